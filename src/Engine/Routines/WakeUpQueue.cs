using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Routines;

/// <summary>
/// Routines waiting on one clock, filed by wake-up time in a wheel of short slots, so filing one
/// and waking the due ones cost the same however many wait. Each wheel slot is a chain through
/// the routines' own states, so filing allocates nothing. Waits beyond the wheel's reach sit in a
/// list looked at only when the wheel comes round to them. Within a wheel slot routines wake in
/// the order they were filed. Stopped routines are dropped, and handed back to the runner, when
/// their wheel slot comes up.
/// </summary>
internal sealed class WakeUpQueue
{
    private const double SlotsPerSecond = 256;
    private const int SlotCount = 4096; // 16 s of slots
    private const int Mask = SlotCount - 1;

    private readonly RoutineRunner runner;
    private readonly int[] heads = new int[SlotCount];
    private readonly int[] tails = new int[SlotCount];

    // The earliest wake-up filed in each wheel slot. The slot the clock stands in is partly due,
    // and a wait as long as a whole number of frames ends a hair after a frame's time as often
    // as not: without this, every such routine would be looked at, and its state pulled in from
    // memory, on the frame before it is due as well as on its own.
    private readonly double[] firsts = new double[SlotCount];
    private readonly List<int> far = [];
    private long farFirst = long.MaxValue;

    // Every wheel slot before this one has been emptied of due routines.
    private long cursor;

    // No routine is filed before this wheel slot: while slots are being emptied, it is the last of them.
    private long earliest;

    public WakeUpQueue(RoutineRunner runner)
    {
        this.runner = runner;
        Array.Fill(heads, -1);
        Array.Fill(tails, -1);
        Array.Fill(firsts, double.PositiveInfinity);
    }

    private static long SlotOf(double time) => (long)System.Math.Floor(time * SlotsPerSecond);

    public void Add(int routine) => Add(routine, ref runner.SlotAt(routine));

    public void Add(int routine, ref RoutineSlot state)
    {
        state.Place = RoutinePlace.Timed;
        var slot = SlotOf(state.ResumeAt);
        if (slot < earliest)
        {
            slot = earliest;
        }
        else if (slot - cursor >= SlotCount)
        {
            far.Add(routine);
            farFirst = System.Math.Min(farFirst, slot);
            return;
        }

        Append((int)(slot & Mask), routine, ref state);
    }

    /// <summary>
    /// Wakes every routine due by <paramref name="now"/> through the runner, which files it again
    /// under its next wait. Routines filed this frame (resume frame after <paramref name="frame"/>)
    /// wait for the next one.
    /// </summary>
    public void WakeDue(double now, int frame)
    {
        var last = System.Math.Max(SlotOf(now), cursor);
        earliest = last; // routines woken here and filed again never land in an emptied slot
        for (var slot = cursor; slot <= last; slot++)
        {
            cursor = slot;
            var index = (int)(slot & Mask);
            var routine = heads[index];
            if (routine < 0 || firsts[index] > now)
            {
                // Empty, or (only the last slot can be) no one in it is due yet.
                continue;
            }

            heads[index] = -1;
            tails[index] = -1;
            firsts[index] = double.PositiveInfinity;
            var lastIndex = (int)(last & Mask);
            while (routine >= 0)
            {
                ref var state = ref runner.SlotAt(routine);
                var next = state.NextInSlot;
                state.NextInSlot = -1;
                if (!state.IsRunning)
                {
                    runner.Free(routine);
                }
                else if (state.ResumeAt <= now && state.ResumeFrame <= frame)
                {
                    runner.Wake(routine, ref state);
                }
                else
                {
                    // Not due yet, or filed this frame: wait in the last slot reached.
                    Append(lastIndex, routine, ref state);
                }

                routine = next;
            }
        }

        if (farFirst - cursor < SlotCount)
        {
            RefileFar();
        }
    }

    private void RefileFar()
    {
        farFirst = long.MaxValue;
        var write = 0;
        for (var i = 0; i < far.Count; i++)
        {
            var routine = far[i];
            ref var state = ref runner.SlotAt(routine);
            if (!state.IsRunning)
            {
                runner.Free(routine);
                continue;
            }

            var slot = SlotOf(state.ResumeAt);
            if (slot - cursor < SlotCount)
            {
                Append((int)(System.Math.Max(slot, cursor) & Mask), routine, ref state);
            }
            else
            {
                far[write++] = routine;
                farFirst = System.Math.Min(farFirst, slot);
            }
        }

        far.RemoveRange(write, far.Count - write);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)] // a call of its own for every wake-up otherwise
    private void Append(int index, int routine, ref RoutineSlot state)
    {
        state.NextInSlot = -1;
        if (state.ResumeAt < firsts[index])
        {
            firsts[index] = state.ResumeAt;
        }

        if (tails[index] is var tail and >= 0)
        {
            runner.SlotAt(tail).NextInSlot = routine;
        }
        else
        {
            heads[index] = routine;
        }

        tails[index] = routine;
    }
}
