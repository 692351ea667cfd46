using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Routines;

/// <summary>
/// Routines walked once per frame, in the order they began waiting. The entries the walk reads
/// for every routine and the slots it needs only now and then are kept in arrays side by side.
/// Entries are removed by the walk only; stopping a routine blanks its entry so the next walk
/// drops it.
/// </summary>
internal sealed class RoutineList(RoutineRunner runner, RoutinePlace place)
{
    public RoutineEntry[] Entries = new RoutineEntry[16];
    public int[] Slots = new int[16];
    public int Count;

    public RoutinePlace Place { get; } = place;

    public void Add(int slot)
    {
        if (Count == Entries.Length)
        {
            Array.Resize(ref Entries, Count * 2);
            Array.Resize(ref Slots, Count * 2);
        }

        ref var routine = ref runner.SlotAt(slot);
        Slots[Count] = slot;
        routine.Place = Place;
        routine.ListIndex = Count;
        Refresh(Count++, ref routine);
    }

    /// <summary>Copies the routine's iterator and wait into its entry after it moved on.</summary>
    public void Refresh(int index, ref RoutineSlot routine)
    {
        ref var entry = ref Entries[index];
        entry.Top = routine.Top;
        entry.ResumeFrame = routine.ResumeFrame;
        entry.Wait = routine.Wait;
    }

    /// <summary>Moves a kept entry down into the gap left by the ones dropped before it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // rare, and kept out of the walk's loop
    public void Move(int from, int to)
    {
        Entries[to] = Entries[from];
        var slot = Slots[from];
        Slots[to] = slot;
        runner.SlotAt(slot).ListIndex = to;
    }

    /// <summary>
    /// Closes the gap a walk left: entries [0, kept) stay, and entries added during the walk
    /// (from <paramref name="walked"/> on) move down behind them.
    /// </summary>
    public void Compact(int walked, int kept)
    {
        if (kept == walked)
        {
            return;
        }

        var added = Count - walked;
        for (var i = 0; i < added; i++)
        {
            Move(walked + i, kept + i);
        }

        Count = kept + added;
        Array.Clear(Entries, Count, walked - kept);
    }
}
