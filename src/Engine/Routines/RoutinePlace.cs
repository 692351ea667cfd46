namespace Brindlecote.Engine.Routines;

/// <summary>Which of the runner's structures holds a routine's state.</summary>
internal enum RoutinePlace : byte
{
    /// <summary>In the pool, free for the next start.</summary>
    Free,

    /// <summary>Being stepped; whoever steps it files or frees it afterwards.</summary>
    Held,

    /// <summary>In the list walked after <c>Update</c>.</summary>
    Polled,

    /// <summary>In the list walked at the end of the frame.</summary>
    EndOfFrame,

    /// <summary>In one of the wake-up queues.</summary>
    Timed,
}
