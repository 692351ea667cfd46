namespace Brindlecote.Tools;

public enum TimerType
{
    /// <summary>Ticks until removed.</summary>
    Infinite = 0,

    /// <summary>Completes once the wall clock reaches its action time.</summary>
    Finite = 1,
}
