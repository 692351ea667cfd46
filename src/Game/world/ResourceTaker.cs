using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>
/// A world object that needs a fixed quantity of resources and counts down what it still needs as
/// characters deliver. Its needs list exists once <see cref="Initialize"/> has run.
/// </summary>
public class ResourceTaker : Component
{
    /// <summary>Seconds between single-unit deliveries by the building action.</summary>
    public float TakeDelay = 0.5f;

    /// <summary>The full quantity needed of each kind, in display order; each kind at most once.</summary>
    public ResourceUnit[] RequiredResources = [];

    private protected List<ResourceUnit> currentRequiredResources = [];
    private protected bool isInit;

    /// <summary>What is still needed, parallel to <see cref="RequiredResources"/>; the list itself, not a copy.</summary>
    public List<ResourceUnit> CurrentRequiredResources => currentRequiredResources;

    /// <summary>Copies the needs once; later calls do nothing.</summary>
    public virtual void Initialize()
    {
        if (isInit)
        {
            return;
        }

        currentRequiredResources = [.. RequiredResources];
        isInit = true;
    }

    /// <summary>True when a kind is still needed; the amount offered is not looked at.</summary>
    public virtual bool CanTake(ResourceUnit unit)
    {
        var index = IndexOf(unit.Type);
        return index >= 0 && currentRequiredResources[index].Amount > 0;
    }

    /// <summary>Reduces the matching need by the amount delivered, not below 0.</summary>
    public virtual void Take(ResourceUnit unit)
    {
        var index = IndexOf(unit.Type);
        if (index < 0)
        {
            return;
        }

        var need = currentRequiredResources[index];
        need.Amount = Math.Max(0, need.Amount - unit.Amount);
        currentRequiredResources[index] = need;
    }

    private protected int IndexOf(ResourceType type)
    {
        for (var i = 0; i < currentRequiredResources.Count; i++)
        {
            if (currentRequiredResources[i].Type == type)
            {
                return i;
            }
        }

        return -1;
    }
}
