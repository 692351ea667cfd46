namespace Brindlecote.Tools;

/// <summary>Event data carrying a timer.</summary>
public sealed class TimerEventArgs(Timer data) : EventArgs
{
    public Timer Data { get; } = data;
}
