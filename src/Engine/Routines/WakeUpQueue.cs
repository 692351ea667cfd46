namespace Brindlecote.Engine.Routines;

/// <summary>
/// Routines waiting on one clock, filed by wake-up time in a wheel of short slots, so filing one
/// and waking the due ones cost the same however many wait. Each slot is a chain through the
/// routines themselves, so filing allocates nothing. Waits beyond the wheel's reach sit in a list
/// looked at only when the wheel comes round to them. Within a slot routines wake in the order
/// they were filed. Stopped routines are dropped when their slot comes up.
/// </summary>
internal sealed class WakeUpQueue
{
    private const double SlotsPerSecond = 256;
    private const int SlotCount = 4096; // 16 s of slots
    private const int Mask = SlotCount - 1;

    private readonly Routine?[] heads = new Routine?[SlotCount];
    private readonly Routine?[] tails = new Routine?[SlotCount];
    private readonly List<Routine> far = [];
    private long farFirst = long.MaxValue;

    // Every slot before this one has been emptied of due routines.
    private long cursor;

    // No routine is filed before this slot: while slots are being emptied, it is the last of them.
    private long earliest;

    private static long SlotOf(double time) => (long)System.Math.Floor(time * SlotsPerSecond);

    public void Add(Routine routine)
    {
        var slot = SlotOf(routine.ResumeAt);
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

        Append((int)(slot & Mask), routine);
    }

    /// <summary>
    /// Wakes every routine due by <paramref name="now"/> through the runner, which files it again
    /// under its next wait. Routines filed this frame (resume frame after <paramref name="frame"/>)
    /// wait for the next one.
    /// </summary>
    public void WakeDue(double now, int frame, RoutineRunner runner)
    {
        var last = System.Math.Max(SlotOf(now), cursor);
        earliest = last; // routines woken here and filed again never land in an emptied slot
        for (var slot = cursor; slot <= last; slot++)
        {
            cursor = slot;
            var index = (int)(slot & Mask);
            var routine = heads[index];
            if (routine is null)
            {
                continue;
            }

            heads[index] = null;
            tails[index] = null;
            var lastIndex = (int)(last & Mask);
            while (routine is not null)
            {
                var next = routine.NextInSlot;
                routine.NextInSlot = null;
                if (routine.IsRunning)
                {
                    if (routine.ResumeAt <= now && routine.ResumeFrame <= frame)
                    {
                        runner.Wake(routine);
                    }
                    else
                    {
                        // Not due yet, or filed this frame: wait in the last slot reached.
                        Append(lastIndex, routine);
                    }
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
            if (!routine.IsRunning)
            {
                continue;
            }

            var slot = SlotOf(routine.ResumeAt);
            if (slot - cursor < SlotCount)
            {
                Append((int)(System.Math.Max(slot, cursor) & Mask), routine);
            }
            else
            {
                far[write++] = routine;
                farFirst = System.Math.Min(farFirst, slot);
            }
        }

        far.RemoveRange(write, far.Count - write);
    }

    private void Append(int index, Routine routine)
    {
        if (tails[index] is { } tail)
        {
            tail.NextInSlot = routine;
        }
        else
        {
            heads[index] = routine;
        }

        tails[index] = routine;
    }
}
