namespace Brindlecote.Engine.Routines;

/// <summary>Yield to resume after this many seconds of scaled time. Immutable: keep and reuse one.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume after this many seconds of real time. Immutable: keep and reuse one.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume after rendering, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield to resume on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Shared wait objects: a routine can yield these without allocating.</summary>
public static class Wait
{
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;
}
