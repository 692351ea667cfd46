using Brindlecote.Engine.Animation;

namespace Brindlecote.Idler;

/// <summary>
/// Moves resources between the backpack and a warehouse in every physics step of the contact:
/// deposit unloads the backpack into the warehouse, collect empties the warehouse into the
/// backpack. Announces contacts and deposits for the worker's decisions and the upgrades popup.
/// </summary>
public sealed class CharacterInteractsWithWarehouseAction : CharacterAction
{
    public enum InteractType
    {
        /// <summary>Deposit: backpack to warehouse.</summary>
        Give = 0,

        /// <summary>Collect: warehouse to backpack.</summary>
        Take = 1,
    }

    // Refilled at every step at a warehouse, so standing there allocates nothing.
    [NonSerialized]
    // Room for every kind from the start, so the first visits do not grow it.
    private readonly List<ResourceUnit> units = new(Enum.GetValues<ResourceType>().Length);

    private InteractType interactType;

    /// <summary>After each deposit attempt of a kind the backpack held.</summary>
    public event EventHandler? OnResourceGiven;

    public event EventHandler<Warehouse>? OnStartContact;

    public event EventHandler<Warehouse>? OnEndContact;

    public InteractType Mode => interactType;

    /// <summary>Authoring: the character template's mode.</summary>
    internal void Author(InteractType mode) => interactType = mode;

    public void Initialize(Animator? animator, IdlerCharacterController? character, BackpackStorer backpackStorer)
    {
        Bind(animator, character, backpackStorer);
    }

    public void StartContact(Warehouse warehouse) => OnStartContact?.Invoke(this, warehouse);

    public void EndContact(Warehouse warehouse) => OnEndContact?.Invoke(this, warehouse);

    public void ContactStay(Warehouse warehouse)
    {
        if (backpackStorer is null)
        {
            return;
        }

        switch (interactType)
        {
            case InteractType.Give:
                Deposit(warehouse, backpackStorer);
                break;
            case InteractType.Take:
                Collect(warehouse, backpackStorer);
                break;
        }
    }

    private void Deposit(Warehouse warehouse, BackpackStorer backpack)
    {
        warehouse.GetNeededResources(units);
        foreach (var entry in units)
        {
            var n = backpack.GetResourceAmount(entry.Type);
            if (n <= 0)
            {
                continue;
            }

            var rest = warehouse.Take(new ResourceUnit(entry.Type, n));
            backpack.SetResourceAmount(entry.Type, rest.Amount);
            OnResourceGiven?.Invoke(this, EventArgs.Empty);
        }
    }

    private void Collect(Warehouse warehouse, BackpackStorer backpack)
    {
        warehouse.GiveAll(units);
        foreach (var unit in units)
        {
            // Only what fits leaves the warehouse: the rest goes back instead of vanishing.
            var entry = backpack.GetResource(unit.Type);
            var fits = Math.Clamp(entry.Max - entry.Amount, 0, unit.Amount);
            if (fits > 0)
            {
                backpack.SetResourceAmount(unit.Type, entry.Amount + fits);
            }

            if (unit.Amount > fits)
            {
                warehouse.Take(new ResourceUnit(unit.Type, unit.Amount - fits));
            }
        }
    }
}
