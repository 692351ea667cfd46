/// <summary>A bus operation queued while another one runs.</summary>
public interface IDeferredAction
{
    DeferredActions ActionType();
}
