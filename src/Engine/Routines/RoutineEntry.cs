using System.Collections;

namespace Brindlecote.Engine.Routines;

/// <summary>
/// A routine in one of the runner's frame lists: its iterator, wait and resume frame, copied out
/// of its state so that a routine resuming every frame is moved on without reading the state.
/// <see cref="Top"/> is null once the routine has been stopped.
/// </summary>
internal struct RoutineEntry
{
    public IEnumerator? Top;
    public int ResumeFrame;
    public RoutineWait Wait;
}
