using System.Collections;

namespace Brindlecote.Engine.Routines;

/// <summary>
/// The state of one routine, in a slot of its runner: reused for a later start once the routine
/// has ended and nothing holds it. <see cref="Generation"/> moves on when the routine ends, which
/// makes every handle to it stale. Links to other routines are slot numbers, -1 for none.
/// </summary>
internal struct RoutineSlot
{
    // The innermost iterator; the ones it was nested in wait below it (kept apart so that the
    // common, un-nested routine resumes without a trip through an array).
    public IEnumerator? Top;
    public IEnumerator?[]? Outer;
    public int OuterCount;

    public int Generation;
    public bool IsRunning;
    public Component? Owner;
    public int OwnerPrev;
    public int OwnerNext;

    public RoutineWait Wait;
    public double ResumeAt;
    public int ResumeFrame;

    /// <summary>The condition of a condition wait, or the runner of the routine waited on.</summary>
    public object? WaitingFor;
    public int WaitingOnSlot;
    public int WaitingOnGeneration;

    public RoutinePlace Place;

    /// <summary>The index of this routine's entry while <see cref="Place"/> is one of the lists.</summary>
    public int ListIndex;

    /// <summary>The next routine in the same wake-up slot.</summary>
    public int NextInSlot;

    public void Push(IEnumerator enumerator)
    {
        if (Top is not null)
        {
            Outer ??= new IEnumerator?[2];
            if (OuterCount == Outer.Length)
            {
                Array.Resize(ref Outer, OuterCount * 2);
            }

            Outer[OuterCount++] = Top;
        }

        Top = enumerator;
    }

    /// <summary>Ends the innermost iterator; the one it was nested in goes on.</summary>
    public void Pop()
    {
        if (OuterCount == 0)
        {
            Top = null;
            return;
        }

        Top = Outer![--OuterCount];
        Outer[OuterCount] = null;
    }

    /// <summary>Lets go of the iterators and whatever the routine waited on.</summary>
    public void Clear()
    {
        Top = null;
        if (OuterCount > 0)
        {
            Array.Clear(Outer!, 0, OuterCount);
            OuterCount = 0;
        }

        WaitingFor = null;
    }
}
