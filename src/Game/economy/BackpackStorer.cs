namespace Brindlecote.Idler;

/// <summary>
/// A character's inventory and wallet: one clamped entry per kind it can hold. Every change goes
/// through <see cref="SetResourceAmount"/>, which raises <see cref="OnAmountChanged"/>.
/// </summary>
public sealed partial class BackpackStorer
{
#pragma warning disable IDE0044 // the deserialiser fills these
    [Engine.SerializeField]
    private ClampResourceUnit[] resources;
#pragma warning restore IDE0044

    public BackpackStorer()
    {
        resources = [];
    }

    /// <summary>A copy with its own entries; the source's subscribers are not carried over.</summary>
    public BackpackStorer(BackpackStorer backpackStorer)
        : this(backpackStorer.resources ?? [])
    {
    }

    public BackpackStorer(ClampResourceUnit[] resources)
    {
        this.resources = (ClampResourceUnit[])(resources ?? []).Clone();
    }

    /// <summary>Raised on every successful <see cref="SetResourceAmount"/> with the stored (clamped) amount.</summary>
    public event EventHandler<ResourceUnit>? OnAmountChanged;

    /// <summary>The entries in authored order (read only: the entries are copies).</summary>
    public ReadOnlySpan<ClampResourceUnit> Resources => resources ?? [];

    public int CoinsAmount
    {
        get => GetResourceAmount(ResourceType.Coins);
        set => SetResourceAmount(ResourceType.Coins, value);
    }

    public int WoodAmount
    {
        get => GetResourceAmount(ResourceType.Wood);
        set => SetResourceAmount(ResourceType.Wood, value);
    }

    public int StoneAmount
    {
        get => GetResourceAmount(ResourceType.Stone);
        set => SetResourceAmount(ResourceType.Stone, value);
    }

    public int BrickAmount
    {
        get => GetResourceAmount(ResourceType.Brick);
        set => SetResourceAmount(ResourceType.Brick, value);
    }

    public int PlanksAmount
    {
        get => GetResourceAmount(ResourceType.Planks);
        set => SetResourceAmount(ResourceType.Planks, value);
    }

    /// <summary>A copy of the first entry of <paramref name="type"/>; the all-zero value when there is none.</summary>
    public ClampResourceUnit GetResource(ResourceType type)
    {
        var index = IndexOf(type);
        return index < 0 ? default : resources[index];
    }

    /// <summary>The amount of <paramref name="type"/>; 0 for a kind without an entry.</summary>
    public int GetResourceAmount(ResourceType type) => GetResource(type).Amount;

    /// <summary>
    /// Stores <paramref name="amount"/>, clamped to the entry's bounds, and tells the subscribers,
    /// also when the value did not change. A kind without an entry is ignored silently.
    /// </summary>
    public void SetResourceAmount(ResourceType type, int amount)
    {
        var index = IndexOf(type);
        if (index < 0)
        {
            return;
        }

        resources[index].Amount = amount;
        OnAmountChanged?.Invoke(this, new ResourceUnit(type, resources[index].Amount));
    }

    /// <summary>Gives the entry of <paramref name="type"/> room for <paramref name="max"/>, keeping what it holds up to that; a kind without an entry is ignored.</summary>
    public void SetCapacity(ResourceType type, int max)
    {
        var index = IndexOf(type);
        if (index < 0)
        {
            return;
        }

        var entry = resources[index];
        resources[index] = new ClampResourceUnit(type, Math.Min(entry.Amount, max), entry.Min, max);
        OnAmountChanged?.Invoke(this, new ResourceUnit(type, resources[index].Amount));
    }

    private int IndexOf(ResourceType type)
    {
        // A hand-edited save may carry "resources": null; read it as an empty backpack.
        if (resources is null)
        {
            return -1;
        }

        for (var i = 0; i < resources.Length; i++)
        {
            if (resources[i].Type == type)
            {
                return i;
            }
        }

        return -1;
    }
}
