/// <summary>What a queued bus operation does once the running one has finished.</summary>
public enum DeferredActions
{
    Remove = 0,
    Publish = 1,
}
