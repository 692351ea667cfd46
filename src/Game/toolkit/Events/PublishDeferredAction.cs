/// <summary>A publication queued while the bus is busy.</summary>
public sealed class PublishDeferredAction(IEvent e) : IDeferredAction
{
    public readonly IEvent Event = e;

    public DeferredActions ActionType() => DeferredActions.Publish;
}
