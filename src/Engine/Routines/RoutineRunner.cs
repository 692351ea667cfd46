using System.Collections;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Routines;

/// <summary>
/// Runs the timed routines of one scene. Routines resume in the order they were started: once
/// per frame after <c>Update</c> (next-frame, scaled, real-time and condition waits), and after
/// rendering for end-of-frame waits. Waiting routines cost a test per frame and allocate nothing.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];
    private readonly GameClock clock;
    private bool inEndOfFrame;

    internal RoutineRunner(GameClock clock)
    {
        this.clock = clock;
    }

    /// <summary>Routines started and not yet ended.</summary>
    public int Count { get; private set; }

    internal Routine Start(Component owner, IEnumerator enumerator)
    {
        var routine = new Routine { Owner = owner, IsRunning = true };
        routine.Push(enumerator);
        routine.OwnerNext = owner.FirstRoutine;
        if (owner.FirstRoutine is not null)
        {
            owner.FirstRoutine.OwnerPrev = routine;
        }

        owner.FirstRoutine = routine;
        routines.Add(routine);
        Count++;
        Step(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        routine.IsRunning = false;
        Count--;
        Array.Clear(routine.Stack);
        routine.Depth = 0;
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
    internal void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        inEndOfFrame = true;
        try
        {
            Resume(endOfFrame: true);
        }
        finally
        {
            inEndOfFrame = false;
        }
    }

    private void Resume(bool endOfFrame)
    {
        var frame = clock.FrameCount;
        var time = clock.Time;
        var realTime = clock.RealtimeSinceStartup;
        var write = 0;
        for (var read = 0; read < routines.Count; read++)
        {
            var routine = routines[read];
            if (routine.IsRunning && frame >= routine.ResumeFrame && IsDue(routine, endOfFrame, time, realTime))
            {
                Step(routine);
            }

            if (routine.IsRunning)
            {
                // Write only when something before has ended: stores into a reference array are not free.
                if (write != read)
                {
                    routines[write] = routine;
                }

                write++;
            }
        }

        if (write < routines.Count)
        {
            routines.RemoveRange(write, routines.Count - write);
        }
    }

    private static bool IsDue(Routine routine, bool endOfFrame, double time, double realTime)
    {
        return routine.Wait switch
        {
            RoutineWait.NextFrame => !endOfFrame,
            RoutineWait.ScaledTime => !endOfFrame && time >= routine.ResumeAt,
            RoutineWait.RealTime => !endOfFrame && realTime >= routine.ResumeAt,
            RoutineWait.EndOfFrame => endOfFrame,
            RoutineWait.Routine => !endOfFrame && !routine.WaitingOn!.IsRunning,
            RoutineWait.Condition => !endOfFrame && routine.Condition!(),
            _ => false,
        };
    }

    private void Step(Routine routine)
    {
        routine.WaitingOn = null;
        routine.Condition = null;
        while (routine.IsRunning && routine.Depth > 0)
        {
            var enumerator = routine.Stack[routine.Depth - 1]!;
            bool moved;
            try
            {
                moved = enumerator.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine of {routine.Owner} failed: {ex}");
                Stop(routine);
                return;
            }

            if (!routine.IsRunning)
            {
                return; // stopped from inside its own step
            }

            if (!moved)
            {
                routine.Stack[--routine.Depth] = null;
                continue;
            }

            if (Park(routine, enumerator.Current))
            {
                return;
            }
        }

        if (routine.IsRunning)
        {
            Stop(routine);
        }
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
