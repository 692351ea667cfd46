using System.Collections;
using System.Runtime.CompilerServices;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Routines;

/// <summary>
/// Runs the timed routines of one scene. Once per frame after <c>Update</c>, routines waiting for
/// the next frame, a condition or another routine resume in the order they began waiting; then
/// scaled and real-time waits that are due, each clock's in wake-up order (to 1/256 s).
/// End-of-frame waits resume after rendering. Timed waits sit in a queue per clock, so a waiting
/// routine costs nothing per frame; end-of-frame waiters have a list of their own.
/// The state of each routine lives in a slot of the runner's own, reused once the routine has
/// ended: starting one allocates nothing beyond its iterator, and the iterators the frame walks
/// are not spread apart by states allocated between them.
/// </summary>
public sealed class RoutineRunner
{
    // Slots live in fixed blocks that never move, so a reference to one stays good while a
    // routine's step starts others and more blocks are added. The first block is small, for the
    // scenes that never run many; the others are big enough to go to the large-object heap, so
    // the runner's own storage never lands between the iterators callers allocate one after
    // another: walked in a frame, they then lie packed together.
    private const int FirstBlockSize = 256;
    private const int BlockBits = 11;
    private const int BlockSize = 1 << BlockBits;
    private const int BlockMask = BlockSize - 1;

    private readonly GameClock clock;
    private readonly WakeUpQueue scaled;
    private readonly WakeUpQueue real;
    private readonly RoutineList polled;
    private readonly RoutineList endOfFrame;
    private readonly RoutineSlot[] firstBlock = new RoutineSlot[FirstBlockSize];
    private RoutineSlot[]?[] blocks = new RoutineSlot[4][];
    private int slotCount;
    private int[] free = new int[16];
    private int freeCount;
    private bool inEndOfFrame;

    // Where the walk of the polled list stands, kept for going on after an iterator throws.
    private int walkRead;
    private int walkWrite;
    private int walkEnd;
    private int walkFrame;

    internal RoutineRunner(GameClock clock)
    {
        this.clock = clock;
        scaled = new WakeUpQueue(this);
        real = new WakeUpQueue(this);
        polled = new RoutineList(this, RoutinePlace.Polled);
        endOfFrame = new RoutineList(this, RoutinePlace.EndOfFrame);
    }

    /// <summary>Routines started and not yet ended.</summary>
    public int Count { get; private set; }

    internal ref RoutineSlot SlotAt(int slot)
    {
        if (slot < FirstBlockSize)
        {
            return ref firstBlock[slot];
        }

        var index = slot - FirstBlockSize;
        return ref blocks[index >> BlockBits]![index & BlockMask];
    }

    /// <summary>True while the routine that had this slot at this generation runs.</summary>
    internal bool IsLive(int slot, int generation) => SlotAt(slot).Generation == generation && SlotAt(slot).IsRunning;

    internal Component? OwnerOf(int slot) => SlotAt(slot).Owner;

    internal Routine Start(Component owner, IEnumerator enumerator)
    {
        if (owner.RoutineRunner != this)
        {
            // An object that changed scenes leaves the routines of its old scene behind.
            owner.RoutineRunner?.StopAll(owner);
            owner.RoutineRunner = this;
        }

        var slot = Rent();
        ref var routine = ref SlotAt(slot);
        routine.IsRunning = true;
        routine.Place = RoutinePlace.Held;
        routine.Owner = owner;
        routine.Push(enumerator);
        routine.OwnerPrev = -1;
        routine.OwnerNext = owner.FirstRoutine;
        if (owner.FirstRoutine >= 0)
        {
            SlotAt(owner.FirstRoutine).OwnerPrev = slot;
        }

        owner.FirstRoutine = slot;
        Count++;
        var handle = new Routine(this, slot, routine.Generation);
        Step(slot);
        Settle(slot);
        return handle;
    }

    /// <summary>Stops every routine the component started.</summary>
    internal void StopAll(Component owner)
    {
        if (owner.RoutineRunner is { } runner && runner != this)
        {
            runner.StopAll(owner); // the routines it started before it changed scenes
            return;
        }

        while (owner.FirstRoutine >= 0)
        {
            Stop(owner.FirstRoutine);
        }
    }

    internal void Stop(int slot)
    {
        ref var routine = ref SlotAt(slot);
        if (!routine.IsRunning)
        {
            return;
        }

        routine.IsRunning = false;
        routine.Generation++;
        Count--;
        routine.Clear();
        var owner = routine.Owner!;
        if (routine.OwnerPrev >= 0)
        {
            SlotAt(routine.OwnerPrev).OwnerNext = routine.OwnerNext;
        }
        else
        {
            owner.FirstRoutine = routine.OwnerNext;
        }

        if (routine.OwnerNext >= 0)
        {
            SlotAt(routine.OwnerNext).OwnerPrev = routine.OwnerPrev;
        }

        routine.Owner = null;

        // Whatever holds the slot frees it when it next looks: a blanked list entry is dropped by
        // the list's walk, a wake-up slot drops it when it comes up, a step in progress on return.
        switch (routine.Place)
        {
            case RoutinePlace.Polled:
                polled.Entries[routine.ListIndex].Top = null;
                break;
            case RoutinePlace.EndOfFrame:
                endOfFrame.Entries[routine.ListIndex].Top = null;
                break;
        }
    }

    private int Rent()
    {
        if (freeCount > 0)
        {
            return free[--freeCount];
        }

        var slot = slotCount++;
        if (slot >= FirstBlockSize)
        {
            var block = (slot - FirstBlockSize) >> BlockBits;
            if (block == blocks.Length)
            {
                Array.Resize(ref blocks, blocks.Length * 2);
            }

            blocks[block] ??= new RoutineSlot[BlockSize];
        }

        return slot;
    }

    /// <summary>Returns the slot of an ended routine that nothing holds any more.</summary>
    internal void Free(int slot)
    {
        SlotAt(slot).Place = RoutinePlace.Free;
        if (freeCount == free.Length)
        {
            Array.Resize(ref free, freeCount * 2);
        }

        free[freeCount++] = slot;
    }

    /// <summary>Resumes every routine whose wait is over, except end-of-frame waits.</summary>
    internal void ResumeFrame()
    {
        ResumePolled();
        var frame = clock.FrameCount;
        scaled.WakeDue(clock.Time, frame);
        real.WakeDue(clock.RealtimeSinceStartup, frame);
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        inEndOfFrame = true;
        try
        {
            ResumeList(endOfFrame);
        }
        finally
        {
            inEndOfFrame = false;
        }
    }

    /// <summary>
    /// Walks the list of routines polled each frame. Routines added during the walk wait for the
    /// next one. The walk itself is <see cref="WalkPolled"/>; an iterator that throws out of it
    /// fails its routine, and the walk goes on after it.
    /// </summary>
    private void ResumePolled()
    {
        var list = polled;
        var walked = list.Count;
        walkEnd = walked;
        walkFrame = clock.FrameCount;
        walkRead = 0;
        walkWrite = 0;
        while (true)
        {
            try
            {
                WalkPolled();
                break;
            }
            catch (Exception ex)
            {
                var slot = list.Slots[walkRead];
                Fail(slot, ex);
                Free(slot);
                walkRead++;
            }
        }

        list.Compact(walked, walkWrite);
    }

    /// <summary>
    /// Walks the polled list from <see cref="walkRead"/> on. A routine that yields <c>null</c> once
    /// more is moved on from its entry alone and stays in place; everything else is left to
    /// <see cref="AfterStep"/> and <see cref="Visit"/>, kept out of line. The loop keeps as little
    /// as it can in locals and has no handler: what lives across the iterator's call and does not
    /// fit in registers goes to the stack and back for every routine, and a hundred thousand
    /// routines feel that.
    /// </summary>
    private void WalkPolled()
    {
        var write = walkWrite;
        for (var read = walkRead; read < walkEnd; read++)
        {
            ref var entry = ref polled.Entries[read];
            var top = entry.Top;
            if (top is null || entry.Wait != RoutineWait.NextFrame || entry.ResumeFrame > walkFrame)
            {
                write = Visit(polled, read, write, walkFrame);
                continue;
            }

            // Where to go on from should this iterator throw.
            walkRead = read;
            walkWrite = write;
            var moved = top.MoveNext();
            var yielded = moved ? top.Current : null;

            // Looked up again: the step may have grown the list, or stopped this very routine.
            entry = ref polled.Entries[read];
            if (moved && yielded is null && entry.Top is not null)
            {
                entry.ResumeFrame = walkFrame + 1;
                if (write != read)
                {
                    polled.Move(read, write);
                }

                write++;
                continue;
            }

            write = AfterStep(polled, read, write, moved, yielded);
        }

        walkWrite = write;
    }

    /// <summary>
    /// An entry the fast path does not handle: a stopped routine is freed, a due one on another
    /// polled wait resumes when that wait is over. Returns the new write position.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Visit(RoutineList list, int read, int write, int frame)
    {
        if (list.Entries[read].Top is null)
        {
            Free(list.Slots[read]); // stopped while it waited
            return write;
        }

        if (list.Entries[read].ResumeFrame <= frame && !ResumeEntry(list, read))
        {
            return write;
        }

        return Kept(list, read, write);
    }

    /// <summary>
    /// Goes on with a routine whose iterator has just moved, or ended, in the fast path.
    /// Returns the new write position.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int AfterStep(RoutineList list, int read, int write, bool moved, object? yielded)
    {
        var slot = list.Slots[read];
        if (list.Entries[read].Top is null)
        {
            Free(slot); // stopped inside its own step
            return write;
        }

        GoOn(slot, ref SlotAt(slot), moved, yielded);
        return Keep(list, read, slot) ? Kept(list, read, write) : write;
    }

    /// <summary>Goes on with a running routine whose iterator has just moved, or ended, outside <see cref="Step(int, ref RoutineSlot)"/>.</summary>
    private void GoOn(int slot, ref RoutineSlot routine, bool moved, object? yielded)
    {
        if (!moved)
        {
            routine.Pop();
            Step(slot, ref routine);
        }
        else if (!Park(slot, ref routine, yielded) && routine.IsRunning)
        {
            Step(slot, ref routine);
        }
    }

    /// <summary>Keeps the entry at <paramref name="read"/>, moved down to <paramref name="write"/>.</summary>
    private static int Kept(RoutineList list, int read, int write)
    {
        if (write != read)
        {
            list.Move(read, write);
        }

        return write + 1;
    }

    /// <summary>Walks the end-of-frame list: resumes the due, keeps those that wait for it again.</summary>
    private void ResumeList(RoutineList list)
    {
        var frame = clock.FrameCount;
        var walked = list.Count;
        var write = 0;
        for (var read = 0; read < walked; read++)
        {
            write = Visit(list, read, write, frame);
        }

        list.Compact(walked, write);
    }

    /// <summary>
    /// Resumes the routine of a due entry if its wait is over. True when it stays in the list;
    /// false when it ended (and was freed) or went to wait elsewhere.
    /// </summary>
    private bool ResumeEntry(RoutineList list, int index)
    {
        var slot = list.Slots[index];
        ref var routine = ref SlotAt(slot);
        var due = routine.Wait switch
        {
            RoutineWait.Routine => !((RoutineRunner)routine.WaitingFor!).IsLive(routine.WaitingOnSlot, routine.WaitingOnGeneration),
            RoutineWait.Condition => Holds(slot, (Func<bool>)routine.WaitingFor!),
            _ => true,
        };

        if (due && routine.IsRunning)
        {
            Step(slot);
        }

        return Keep(list, index, slot);
    }

    /// <summary>
    /// After a routine in a list was stepped: true when it waits on what the list is for (its
    /// entry brought up to date), false when it ended (freed) or was filed under another wait.
    /// </summary>
    private bool Keep(RoutineList list, int index, int slot)
    {
        ref var routine = ref SlotAt(slot);
        if (!routine.IsRunning)
        {
            Free(slot);
            return false;
        }

        if (list.Place == PlaceOf(routine.Wait))
        {
            list.Refresh(index, ref routine);
            return true;
        }

        Enqueue(slot, routine.Wait);
        return false;
    }

    /// <summary>
    /// Resumes a routine whose timed wait is over and files it under its next wait. A routine that
    /// goes on to another timed wait, as mining and delivery cycles do, is moved on and filed
    /// here directly; anything else goes the way every step goes.
    /// </summary>
    internal void Wake(int slot, ref RoutineSlot routine)
    {
        routine.Place = RoutinePlace.Held;
        var top = routine.Top!;
        bool moved;
        object? yielded;

        // Not through TryMove: a method with a handler is not inlined, and this runs for every wake-up.
        try
        {
            moved = top.MoveNext();
            yielded = moved ? top.Current : null;
        }
        catch (Exception ex)
        {
            Fail(slot, ex);
            Free(slot);
            return;
        }

        if (!routine.IsRunning)
        {
            Free(slot); // stopped from inside its own step
            return;
        }

        switch (yielded)
        {
            case WaitForSeconds w:
                WaitScaled(ref routine, w);
                scaled.Add(slot, ref routine);
                return;
            case WaitForSecondsRealtime w:
                WaitReal(ref routine, w);
                real.Add(slot, ref routine);
                return;
        }

        GoOn(slot, ref routine, moved, yielded);
        Settle(slot);
    }

    /// <summary>Files a routine that has just been stepped, or frees it when it ended.</summary>
    private void Settle(int slot)
    {
        ref var routine = ref SlotAt(slot);
        if (routine.IsRunning)
        {
            Enqueue(slot, routine.Wait);
        }
        else
        {
            Free(slot);
        }
    }

    private static RoutinePlace PlaceOf(RoutineWait wait) => wait switch
    {
        RoutineWait.ScaledTime or RoutineWait.RealTime => RoutinePlace.Timed,
        RoutineWait.EndOfFrame => RoutinePlace.EndOfFrame,
        _ => RoutinePlace.Polled,
    };

    private void Enqueue(int slot, RoutineWait wait)
    {
        switch (wait)
        {
            case RoutineWait.ScaledTime:
                scaled.Add(slot);
                break;
            case RoutineWait.RealTime:
                real.Add(slot);
                break;
            case RoutineWait.EndOfFrame:
                endOfFrame.Add(slot);
                break;
            default:
                polled.Add(slot);
                break;
        }
    }

    private void Step(int slot) => Step(slot, ref SlotAt(slot));

    // The slot's block never moves, so the reference holds across the routine's own code.
    private void Step(int slot, ref RoutineSlot routine)
    {
        routine.WaitingFor = null;
        while (routine.Top is { } enumerator)
        {
            if (!TryMove(slot, enumerator, out var moved, out var yielded))
            {
                return;
            }

            if (!routine.IsRunning)
            {
                return; // stopped from inside its own step
            }

            if (!moved)
            {
                routine.Pop();
                continue;
            }

            if (Park(slot, ref routine, yielded) || !routine.IsRunning)
            {
                return;
            }
        }

        Stop(slot);
    }

    /// <summary>Moves the iterator on; false when it threw, which fails its routine.</summary>
    private bool TryMove(int slot, IEnumerator enumerator, out bool moved, out object? yielded)
    {
        try
        {
            moved = enumerator.MoveNext();
            yielded = moved ? enumerator.Current : null;
            return true;
        }
        catch (Exception ex)
        {
            Fail(slot, ex);
            moved = false;
            yielded = null;
            return false;
        }
    }

    private void Fail(int slot, Exception ex)
    {
        Log.Error($"Routine of {SlotAt(slot).Owner} failed: {ex}");
        Stop(slot);
    }

    /// <summary>Asks a wait's condition; one that throws fails its routine (and does not hold).</summary>
    private bool Holds(int slot, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            Fail(slot, ex);
            return false;
        }
    }

    /// <summary>Records what the routine waits for; false when it goes on at once.</summary>
    private bool Park(int slot, ref RoutineSlot routine, object? yielded)
    {
        var nextFrame = clock.FrameCount + 1;
        switch (yielded)
        {
            case null:
                routine.Wait = RoutineWait.NextFrame;
                routine.ResumeFrame = nextFrame;
                return true;
            case WaitForSeconds w:
                WaitScaled(ref routine, w);
                return true;
            case WaitForSecondsRealtime w:
                WaitReal(ref routine, w);
                return true;
            case WaitForEndOfFrame:
                routine.Wait = RoutineWait.EndOfFrame;
                routine.ResumeFrame = inEndOfFrame ? nextFrame : clock.FrameCount;
                return true;
            case WaitUntil until:
                if (Holds(slot, until.Condition))
                {
                    return false;
                }

                routine.Wait = RoutineWait.Condition;
                routine.WaitingFor = until.Condition;
                routine.ResumeFrame = nextFrame;
                return true;
            case Routine other:
                if (!other.IsRunning || (other.Runner == this && other.Slot == slot))
                {
                    return false;
                }

                routine.Wait = RoutineWait.Routine;
                routine.WaitingFor = other.Runner;
                routine.WaitingOnSlot = other.Slot;
                routine.WaitingOnGeneration = other.Generation;
                routine.ResumeFrame = clock.FrameCount;
                return true;
            case IEnumerator nested:
                routine.Push(nested);
                return false;
            default:
                routine.Wait = RoutineWait.NextFrame;
                routine.ResumeFrame = nextFrame;
                return true;
        }
    }

    private void WaitScaled(ref RoutineSlot routine, WaitForSeconds wait)
    {
        routine.Wait = RoutineWait.ScaledTime;
        routine.ResumeAt = clock.Time + wait.Seconds;
        routine.ResumeFrame = clock.FrameCount + 1;
    }

    private void WaitReal(ref RoutineSlot routine, WaitForSecondsRealtime wait)
    {
        routine.Wait = RoutineWait.RealTime;
        routine.ResumeAt = clock.RealtimeSinceStartup + wait.Seconds;
        routine.ResumeFrame = clock.FrameCount + 1;
    }
}
