namespace Brindlecote.Tools;

/// <summary>Which ticker of the <see cref="TimeMachine"/> drives a timer.</summary>
public enum TickInterval
{
    Min = 0,
    Sec = 1,
}
