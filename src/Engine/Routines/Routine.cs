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

    internal IEnumerator?[] Stack = new IEnumerator?[2];
    internal int Depth;
    internal RoutineWait Wait;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Routine? WaitingOn;
    internal Func<bool>? Condition;
    internal Routine? OwnerPrev;
    internal Routine? OwnerNext;

    /// <summary>The component that started the routine.</summary>
    public Component? Owner { get; internal set; }

    public bool IsRunning { get; internal set; }

    internal void Push(IEnumerator enumerator)
    {
        if (Depth == Stack.Length)
        {
            Array.Resize(ref Stack, Depth * 2);
        }

        Stack[Depth++] = enumerator;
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
