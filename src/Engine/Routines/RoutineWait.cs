namespace Brindlecote.Engine.Routines;

/// <summary>What a parked routine waits for.</summary>
internal enum RoutineWait : byte
{
    NextFrame,
    ScaledTime,
    RealTime,
    EndOfFrame,
    Routine,
    Condition,
}
