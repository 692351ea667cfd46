using System.Collections;

namespace Brindlecote.Engine.Routines;

/// <summary>
/// A running timed routine: a C# iterator resumed by the frame loop. Yield <c>null</c> for the
/// next frame, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, another iterator (run nested, at
/// once) or another <see cref="Routine"/> (wait for it to finish).
/// </summary>
public sealed class Routine
{
    /// <summary>A routine that has already ended (returned when one cannot be started).</summary>
    public static readonly Routine Finished = new();

    // The innermost iterator; the ones it was nested in wait below it (kept apart so that the
    // common, un-nested routine resumes without a trip through an array).
    internal IEnumerator? Top;
    internal IEnumerator?[]? Outer;
    internal RoutineWait Wait;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Routine? WaitingOn;
    internal Func<bool>? Condition;
    internal Routine? OwnerPrev;
    internal Routine? OwnerNext;

    /// <summary>The next routine in the same wake-up slot.</summary>
    internal Routine? NextInSlot;

    /// <summary>The runner whose queues hold this routine.</summary>
    internal RoutineRunner? Runner;

    /// <summary>The component that started the routine.</summary>
    public Component? Owner { get; internal set; }

    public bool IsRunning { get; internal set; }

    private int outerCount;

    internal void Push(IEnumerator enumerator)
    {
        if (Top is not null)
        {
            Outer ??= new IEnumerator?[2];
            if (outerCount == Outer.Length)
            {
                Array.Resize(ref Outer, outerCount * 2);
            }

            Outer[outerCount++] = Top;
        }

        Top = enumerator;
    }

    /// <summary>Ends the innermost iterator; the one it was nested in goes on.</summary>
    internal void Pop()
    {
        if (outerCount == 0)
        {
            Top = null;
            return;
        }

        Top = Outer![--outerCount];
        Outer[outerCount] = null;
    }

    internal void Clear()
    {
        Top = null;
        if (Outer is not null)
        {
            Array.Clear(Outer);
        }

        outerCount = 0;
    }
}

internal enum RoutineWait : byte
{
    NextFrame,
    ScaledTime,
    RealTime,
    EndOfFrame,
    Routine,
    Condition,
}
