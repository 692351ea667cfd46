namespace Brindlecote.Idler;

/// <summary>A quantity of one kind, without bounds. Saved as <c>Type</c> and <c>Amount</c>.</summary>
public record struct ResourceUnit
{
    public ResourceType Type;
    public int Amount;

    public ResourceUnit(ResourceType type, int amount)
    {
        Type = type;
        Amount = amount;
    }

    public ResourceUnit(ResourceUnit unit)
    {
        Type = unit.Type;
        Amount = unit.Amount;
    }
}
