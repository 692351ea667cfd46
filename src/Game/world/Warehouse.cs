using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Physics;
using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler;

/// <summary>
/// A storage building with a fixed catalogue of kinds, each with its own amount and capacity.
/// Characters deposit into it and collect from it; its contents are not saved, so it starts from
/// the authored catalogue at every load.
/// </summary>
public sealed class Warehouse : Component
{
    private readonly List<KeyValuePair<ResourceType, ClampResourceUnit>> snapshot = [];

    private Collider? coll;
    private ClampResourceUnit[] catalogResources = [];
    private UIWarehouseCanvas? canvas;
    private Dictionary<ResourceType, ClampResourceUnit> storedResources = [];

    public UIWarehouseCanvas? Canvas => canvas;

    public Collider? Coll => coll;

    internal int CatalogueLength => catalogResources.Length;

    /// <summary>The live contents, in catalogue order; read only.</summary>
    internal IReadOnlyDictionary<ResourceType, ClampResourceUnit> StoredResources => storedResources;

    /// <summary>Sets the authored values; used by the content builders before the warehouse joins a scene.</summary>
    internal void Author(Collider? trigger, params ClampResourceUnit[] catalogue)
    {
        coll = trigger;
        catalogResources = catalogue;
    }

    /// <summary>Builds the live store from the catalogue and binds the panel; runs at the warehouse's start.</summary>
    public void Initialize()
    {
        storedResources = new Dictionary<ResourceType, ClampResourceUnit>(catalogResources.Length);
        foreach (var entry in catalogResources)
        {
            // Lookups everywhere use the first entry of a kind; a repeat would only hide it.
            if (!storedResources.TryAdd(entry.Type, entry))
            {
                Log.Warning($"Warehouse '{Name}' lists {entry.Type} more than once; only the first entry is used.");
            }
        }

        canvas = GetComponentInChildren<UIWarehouseCanvas>(includeInactive: true);
        if (canvas is null)
        {
            Log.Warning($"Warehouse '{Name}' has no panel; it stores without showing its contents.");
            return;
        }

        canvas.GameObject.SetActive(true);
        canvas.Initialize(storedResources);
    }

    /// <summary>Kinds not yet full in the authored catalogue, with the room they had; ignores what is stored now.</summary>
    public List<ResourceUnit> GetNeededResources()
    {
        var result = new List<ResourceUnit>(catalogResources.Length);
        GetNeededResources(result);
        return result;
    }

    /// <summary>As <see cref="GetNeededResources()"/>, into the caller's list (cleared first), so a step at a warehouse allocates nothing.</summary>
    public void GetNeededResources(List<ResourceUnit> result)
    {
        result.Clear();
        for (var i = 0; i < catalogResources.Length; i++)
        {
            var entry = catalogResources[i];
            if (entry.Amount < entry.Max && !ListedBefore(i))
            {
                result.Add(new ResourceUnit(entry.Type, entry.Max - entry.Amount));
            }
        }
    }

    /// <summary>How much of <paramref name="type"/> is stored; 0 for a kind the warehouse does not keep.</summary>
    public int StoredAmount(ResourceType type) => storedResources.TryGetValue(type, out var entry) ? entry.Amount : 0;

    public List<ResourceUnit> GetStoratedResources()
    {
        var result = new List<ResourceUnit>(storedResources.Count);
        foreach (var (type, entry) in storedResources)
        {
            result.Add(new ResourceUnit(type, entry.Amount));
        }

        return result;
    }

    /// <summary>Stores as much of <paramref name="unit"/> as fits and returns what did not fit.</summary>
    public ResourceUnit Take(ResourceUnit unit)
    {
        if (!storedResources.TryGetValue(unit.Type, out var entry))
        {
            return unit;
        }

        var sum = entry.Amount + unit.Amount;
        entry.Amount = sum;
        storedResources[unit.Type] = entry;
        canvas?.UpdateView();
        return new ResourceUnit(unit.Type, sum > entry.Max ? sum - entry.Max : 0);
    }

    public bool CanTake(ResourceUnit unit) =>
        storedResources.TryGetValue(unit.Type, out var entry) && entry.Amount < entry.Max;

    /// <summary>Empties one stored entry and returns its whole previous content.</summary>
    public ResourceUnit Give(ResourceType type)
    {
        if (!storedResources.TryGetValue(type, out var entry))
        {
            return new ResourceUnit(type, 0);
        }

        var result = new ResourceUnit(entry.Type, entry.Amount);
        storedResources[type] = new ClampResourceUnit(entry.Type, 0, entry.Min, entry.Max);
        canvas?.UpdateView();
        return result;
    }

    /// <summary>Empties every non-empty entry, in catalogue order, and returns what was in them.</summary>
    public List<ResourceUnit> GiveAll()
    {
        var result = new List<ResourceUnit>();
        GiveAll(result);
        return result;
    }

    /// <summary>As <see cref="GiveAll()"/>, into the caller's list (cleared first).</summary>
    public void GiveAll(List<ResourceUnit> result)
    {
        result.Clear();
        snapshot.Clear();
        snapshot.AddRange(storedResources);
        foreach (var (type, entry) in snapshot)
        {
            if (entry.Amount <= 0)
            {
                continue;
            }

            result.Add(new ResourceUnit(type, entry.Amount));
            var emptied = entry;
            emptied.Amount = 0;
            storedResources[type] = emptied;
            canvas?.UpdateView();
        }

        snapshot.Clear();
    }

    protected override void Start() => Initialize();

    // A repeated kind was left out of the store; it is left out of the accepted kinds too.
    private bool ListedBefore(int index)
    {
        for (var i = 0; i < index; i++)
        {
            if (catalogResources[i].Type == catalogResources[index].Type)
            {
                return true;
            }
        }

        return false;
    }
}
