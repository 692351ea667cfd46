namespace Brindlecote.Idler;

/// <summary>The state a ground block left and the state it entered; both may be equal.</summary>
public sealed class GroundBlockEventArgs : EventArgs
{
    public GroundBlockEventArgs(GroundState previousState, GroundState currentState)
    {
        PreviousState = previousState;
        CurrentState = currentState;
    }

    public GroundState PreviousState { get; set; }

    public GroundState CurrentState { get; set; }
}
