/// <summary>A listener removal queued while the bus is busy.</summary>
public sealed class RemoveDeferredAction(Handler handlerToRemove) : IDeferredAction
{
    public readonly Handler HandlerToRemove = handlerToRemove;

    public DeferredActions ActionType() => DeferredActions.Remove;
}
