using System.Collections;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Routines;

/// <summary>
/// Runs the timed routines of one scene. Once per frame after <c>Update</c>, routines waiting for
/// the next frame, a condition or another routine resume in the order they began waiting; then
/// scaled and real-time waits that are due, each clock's in wake-up order (to 1/256 s).
/// End-of-frame waits resume after rendering. Timed waits sit in a queue per clock, so a waiting
/// routine costs nothing per frame; end-of-frame waiters have a list of their own.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameClock clock;
    private readonly WakeUpQueue scaled = new();
    private readonly WakeUpQueue real = new();
    private Routine[] polled = new Routine[16];
    private int polledCount;
    private Routine[] endOfFrame = new Routine[16];
    private int endOfFrameCount;
    private bool inEndOfFrame;

    internal RoutineRunner(GameClock clock)
    {
        this.clock = clock;
    }

    /// <summary>Routines started and not yet ended.</summary>
    public int Count { get; private set; }

    internal Routine Start(Component owner, IEnumerator enumerator)
    {
        var routine = new Routine { Owner = owner, IsRunning = true, Runner = this };
        routine.Push(enumerator);
        routine.OwnerNext = owner.FirstRoutine;
        if (owner.FirstRoutine is not null)
        {
            owner.FirstRoutine.OwnerPrev = routine;
        }

        owner.FirstRoutine = routine;
        Count++;
        Step(routine);
        if (routine.IsRunning)
        {
            Enqueue(routine);
        }

        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        routine.IsRunning = false;
        (routine.Runner ?? this).Count--;
        // Queued routines are dropped when their list or slot is next walked.
        routine.Clear();
        routine.WaitingOn = null;
        routine.Condition = null;
        var owner = routine.Owner;
        if (owner is not null)
        {
            if (routine.OwnerPrev is not null)
            {
                routine.OwnerPrev.OwnerNext = routine.OwnerNext;
            }
            else
            {
                owner.FirstRoutine = routine.OwnerNext;
            }

            if (routine.OwnerNext is not null)
            {
                routine.OwnerNext.OwnerPrev = routine.OwnerPrev;
            }
        }

        routine.OwnerPrev = null;
        routine.OwnerNext = null;
    }

    internal void StopAll(Component owner)
    {
        while (owner.FirstRoutine is not null)
        {
            Stop(owner.FirstRoutine);
        }
    }

    /// <summary>Resumes every routine whose wait is over, except end-of-frame waits.</summary>
    internal void ResumeFrame()
    {
        ResumeList(ref polled, ref polledCount, endOfFrame: false);
        var frame = clock.FrameCount;
        scaled.WakeDue(clock.Time, frame, this);
        real.WakeDue(clock.RealtimeSinceStartup, frame, this);
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        inEndOfFrame = true;
        try
        {
            ResumeList(ref endOfFrame, ref endOfFrameCount, endOfFrame: true);
        }
        finally
        {
            inEndOfFrame = false;
        }
    }

    /// <summary>
    /// Walks one of the frame lists: resumes the due, keeps those that wait on the same kind of
    /// thing in place, and files the rest under their new wait. Routines added during the walk
    /// wait for the next one.
    /// </summary>
    private void ResumeList(ref Routine[] items, ref int count, bool endOfFrame)
    {
        var frame = clock.FrameCount;
        var walked = count;
        var write = 0;
        for (var read = 0; read < walked; read++)
        {
            var routine = items[read];
            if (!routine.IsRunning)
            {
                continue;
            }

            if (frame >= routine.ResumeFrame)
            {
                if (endOfFrame)
                {
                    Step(routine);
                }
                else if (routine.Wait == RoutineWait.NextFrame)
                {
                    // The common case inline: a routine that yields null once more stays put.
                    var top = routine.Top!;
                    bool moved;
                    try
                    {
                        moved = top.MoveNext();
                    }
                    catch (Exception ex)
                    {
                        Fail(routine, ex);
                        continue;
                    }

                    if (!routine.IsRunning)
                    {
                        continue;
                    }

                    if (!moved)
                    {
                        routine.Pop();
                        Step(routine);
                    }
                    else if (top.Current is not { } yielded)
                    {
                        routine.ResumeFrame = frame + 1;
                    }
                    else if (!Park(routine, yielded))
                    {
                        Step(routine);
                    }
                }
                else if (IsPolledDue(routine))
                {
                    Step(routine);
                }

                if (!routine.IsRunning)
                {
                    continue;
                }

                if (endOfFrame ? routine.Wait != RoutineWait.EndOfFrame : !IsPolled(routine.Wait))
                {
                    Enqueue(routine);
                    continue;
                }
            }

            // Write only when something before has left: stores into a reference array are not free.
            if (write != read)
            {
                items[write] = routine;
            }

            write++;
        }

        count = Compact(items, count, walked, write);
    }

    /// <summary>
    /// Closes the gap a pass left: entries [0, kept) stay, and entries added during the pass
    /// (from <paramref name="walked"/> on) move down behind them. Returns the new count.
    /// </summary>
    private static int Compact(Routine[] items, int count, int walked, int kept)
    {
        var added = count - walked;
        if (kept != walked)
        {
            Array.Copy(items, walked, items, kept, added);
            Array.Clear(items, kept + added, walked - kept);
        }

        return kept + added;
    }

    /// <summary>Resumes a routine whose timed wait is over and files it under its next wait.</summary>
    internal void Wake(Routine routine)
    {
        Step(routine);
        if (routine.IsRunning)
        {
            Enqueue(routine);
        }
    }

    private static bool IsPolled(RoutineWait wait) =>
        wait is RoutineWait.NextFrame or RoutineWait.Routine or RoutineWait.Condition;

    private static bool IsPolledDue(Routine routine) => routine.Wait switch
    {
        RoutineWait.NextFrame => true,
        RoutineWait.Routine => !routine.WaitingOn!.IsRunning,
        RoutineWait.Condition => routine.Condition!(),
        _ => false,
    };

    private void Enqueue(Routine routine)
    {
        switch (routine.Wait)
        {
            case RoutineWait.ScaledTime:
                scaled.Add(routine);
                break;
            case RoutineWait.RealTime:
                real.Add(routine);
                break;
            case RoutineWait.EndOfFrame:
                Append(ref endOfFrame, ref endOfFrameCount, routine);
                break;
            default:
                Append(ref polled, ref polledCount, routine);
                break;
        }
    }

    private static void Append(ref Routine[] items, ref int count, Routine routine)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        items[count++] = routine;
    }

    private void Step(Routine routine)
    {
        if (routine.Wait >= RoutineWait.Routine)
        {
            routine.WaitingOn = null;
            routine.Condition = null;
        }

        while (routine.Top is { } enumerator)
        {
            if (!MoveNext(routine, enumerator, out var moved) || !routine.IsRunning)
            {
                return; // failed, or stopped from inside its own step
            }

            if (!moved)
            {
                routine.Pop();
                continue;
            }

            if (Park(routine, enumerator.Current))
            {
                return;
            }
        }

        Stop(routine);
    }

    /// <summary>Moves the iterator on; a routine that throws is logged and stopped (false).</summary>
    private bool MoveNext(Routine routine, IEnumerator enumerator, out bool moved)
    {
        try
        {
            moved = enumerator.MoveNext();
            return true;
        }
        catch (Exception ex)
        {
            Fail(routine, ex);
            moved = false;
            return false;
        }
    }

    private void Fail(Routine routine, Exception ex)
    {
        Log.Error($"Routine of {routine.Owner} failed: {ex}");
        Stop(routine);
    }

    /// <summary>Records what the routine waits for; false when it goes on at once.</summary>
    private bool Park(Routine routine, object? yielded)
    {
        var nextFrame = clock.FrameCount + 1;
        switch (yielded)
        {
            case null:
                routine.Wait = RoutineWait.NextFrame;
                routine.ResumeFrame = nextFrame;
                return true;
            case WaitForSeconds w:
                routine.Wait = RoutineWait.ScaledTime;
                routine.ResumeAt = clock.Time + w.Seconds;
                routine.ResumeFrame = nextFrame;
                return true;
            case WaitForSecondsRealtime w:
                routine.Wait = RoutineWait.RealTime;
                routine.ResumeAt = clock.RealtimeSinceStartup + w.Seconds;
                routine.ResumeFrame = nextFrame;
                return true;
            case WaitForEndOfFrame:
                routine.Wait = RoutineWait.EndOfFrame;
                routine.ResumeFrame = inEndOfFrame ? nextFrame : clock.FrameCount;
                return true;
            case IEnumerator nested:
                routine.Push(nested);
                return false;
            case Routine other:
                if (!other.IsRunning || other == routine)
                {
                    return false;
                }

                routine.Wait = RoutineWait.Routine;
                routine.WaitingOn = other;
                routine.ResumeFrame = clock.FrameCount;
                return true;
            case WaitUntil until:
                if (until.Condition())
                {
                    return false;
                }

                routine.Wait = RoutineWait.Condition;
                routine.Condition = until.Condition;
                routine.ResumeFrame = nextFrame;
                return true;
            default:
                routine.Wait = RoutineWait.NextFrame;
                routine.ResumeFrame = nextFrame;
                return true;
        }
    }
}
