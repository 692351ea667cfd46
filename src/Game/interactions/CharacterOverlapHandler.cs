using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Idler;

/// <summary>
/// A character's sense of what it stands at. Every physics step it looks for the shapes of the
/// "Action" layer within one unit of the character, sorts them by tag into givers, exchangers,
/// takers, ground blocks and warehouses, and tells the character's actions which contacts began,
/// which ended and, for exchangers, takers and warehouses, which go on. Within each kind every start comes
/// before every end; the kinds are handled in that order.
/// </summary>
public sealed class CharacterOverlapHandler : Component
{
    public const float Radius = 1.0f;
    public const int BufferSize = 20;

    // Within one unit a character meets a few shapes of each kind at once: the sets start with
    // room for that many (every worker carries eight sets) and grow once for a crowd.
    private const int ExpectedContacts = 8;

    private const string GiverTag = "ResourceGiver";
    private const string ExchangerTag = "Exchanger";
    private const string TakerTag = "ResourceTaker";
    private const string GroundBlockTag = "GroundBlock";
    private const string WarehouseTag = "Warehouse";

    private static readonly Vector3 CenterOffset = new(0f, 0.2f, 0f);

    [NonSerialized]
    private CharacterMiningAction? miningAction;
    [NonSerialized]
    private CharacterExchangeAction? exchangeAction;
    [NonSerialized]
    private CharacterGiveToTakerAction? giveToTakerAction;
    [NonSerialized]
    private CharacterUnlockGroundAction? unlockGroundAction;
    [NonSerialized]
    private CharacterInteractsWithWarehouseAction? interactsWithWarehouseAction;

    // Everything below is made once and refilled every step, so a step allocates nothing.
    [NonSerialized]
    private Collider[] overlapColliders = new Collider[BufferSize];

    // The last step's shapes and their tags: a step that finds the same shapes, tagged the same,
    // sorts them into the same contacts, so it only tells the actions that the contacts go on.
    [NonSerialized]
    private Collider[] lastColliders = new Collider[BufferSize];
    [NonSerialized]
    private readonly string[] lastTags = new string[BufferSize];
    [NonSerialized]
    private int lastCount = -1;
    [NonSerialized]
    private HashSet<ResourceGiver> nearbyGivers = new(ExpectedContacts, ReferenceEqualityComparer.Instance);
    [NonSerialized]
    private HashSet<ResourceGiver> tNearbyGivers = new(ExpectedContacts, ReferenceEqualityComparer.Instance);
    [NonSerialized]
    private HashSet<Exchanger> nearbyExchangers = new(ExpectedContacts, ReferenceEqualityComparer.Instance);
    [NonSerialized]
    private HashSet<Exchanger> tNearbyExchangers = new(ExpectedContacts, ReferenceEqualityComparer.Instance);
    [NonSerialized]
    private readonly List<ResourceTaker> nearbyTakers = new(ExpectedContacts);
    [NonSerialized]
    private HashSet<GroundBlock> nearbyGroundBlocks = new(ExpectedContacts, ReferenceEqualityComparer.Instance);
    [NonSerialized]
    private HashSet<GroundBlock> tNearbyGroundBlocks = new(ExpectedContacts, ReferenceEqualityComparer.Instance);
    [NonSerialized]
    private HashSet<Warehouse> nearbyWarehouses = new(ExpectedContacts, ReferenceEqualityComparer.Instance);
    [NonSerialized]
    private HashSet<Warehouse> tNearbyWarehouse = new(ExpectedContacts, ReferenceEqualityComparer.Instance);

    // Whether the latest sorting found exchangers or warehouses: most steps of a crowd find
    // neither, and then the lasting contacts are told without a visit to the empty sets.
    [NonSerialized]
    private bool anyExchangers;
    [NonSerialized]
    private bool anyWarehouses;

    [NonSerialized]
    private PhysicsWorld? physics;
    [NonSerialized]
    private LayerMask actionLayer;

    /// <summary>Givers found in the latest step, in the order the query first met them.</summary>
    public IReadOnlyCollection<ResourceGiver> NearbyGivers => nearbyGivers;

    /// <summary>Takers found in the latest step, once per shape found.</summary>
    public IReadOnlyList<ResourceTaker> NearbyTakers => nearbyTakers;

    public IReadOnlyCollection<Exchanger> NearbyExchangers => nearbyExchangers;

    public IReadOnlyCollection<GroundBlock> NearbyGroundBlocks => nearbyGroundBlocks;

    public IReadOnlyCollection<Warehouse> NearbyWarehouses => nearbyWarehouses;

    /// <summary>Wires the character's actions; any of them may be missing (workers carry two).</summary>
    public void Initialize(
        CharacterMiningAction? characterMiningAction,
        CharacterExchangeAction? characterExchangeAction,
        CharacterGiveToTakerAction? characterGiveToTakerAction,
        CharacterUnlockGroundAction? characterUnlockGroundAction,
        CharacterInteractsWithWarehouseAction? characterInteractsWithWarehouseAction)
    {
        miningAction = characterMiningAction;
        exchangeAction = characterExchangeAction;
        giveToTakerAction = characterGiveToTakerAction;
        unlockGroundAction = characterUnlockGroundAction;
        interactsWithWarehouseAction = characterInteractsWithWarehouseAction;

        // The next step sorts its shapes afresh for the actions now wired.
        lastCount = -1;
    }

    protected override void Awake()
    {
        physics = Scene.GetSystem<PhysicsWorld>();
        actionLayer = LayerMask.GetMask("Action");
    }

    protected override void FixedUpdate()
    {
        var count = physics!.OverlapSphere(Transform.Position + CenterOffset, Radius, overlapColliders, actionLayer);
        if (SameAsLastStep(count))
        {
            Array.Clear(overlapColliders, 0, count);
            DispatchStays();
            return;
        }

        RollOver();
        Classify(count);
        Remember(count);
        Dispatch();
    }

    private bool SameAsLastStep(int count)
    {
        if (count != lastCount)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (!ReferenceEquals(overlapColliders[i], lastColliders[i]) || !ReferenceEquals(overlapColliders[i].GameObject.Tag, lastTags[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Remember(int count)
    {
        (lastColliders, overlapColliders) = (overlapColliders, lastColliders);
        Array.Clear(overlapColliders);
        for (var i = 0; i < count; i++)
        {
            lastTags[i] = lastColliders[i].GameObject.Tag;
        }

        Array.Clear(lastTags, count, BufferSize - count);
        lastCount = count;
    }

    private void RollOver()
    {
        // Swapping the sets and clearing the new current one is the copy without the copying.
        (tNearbyGivers, nearbyGivers) = (nearbyGivers, tNearbyGivers);
        nearbyGivers.Clear();
        (tNearbyExchangers, nearbyExchangers) = (nearbyExchangers, tNearbyExchangers);
        nearbyExchangers.Clear();
        (tNearbyGroundBlocks, nearbyGroundBlocks) = (nearbyGroundBlocks, tNearbyGroundBlocks);
        nearbyGroundBlocks.Clear();
        (tNearbyWarehouse, nearbyWarehouses) = (nearbyWarehouses, tNearbyWarehouse);
        nearbyWarehouses.Clear();
        nearbyTakers.Clear();
    }

    private void Classify(int count)
    {
        Sort(count);
        anyExchangers = nearbyExchangers.Count > 0;
        anyWarehouses = nearbyWarehouses.Count > 0;
    }

    private void Sort(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var go = overlapColliders[i].GameObject;
            switch (go.Tag)
            {
                case GiverTag:
                    if (go.GetComponentInParent<ResourceGiver>() is { } giver)
                    {
                        nearbyGivers.Add(giver);
                    }

                    break;
                case ExchangerTag:
                    // Only the shape's own object: an exchanger's child shape does not count.
                    if (go.GetComponent<Exchanger>() is { } exchanger)
                    {
                        nearbyExchangers.Add(exchanger);
                    }

                    break;
                case TakerTag:
                    if (go.GetComponentInParent<ResourceTaker>() is { } taker)
                    {
                        nearbyTakers.Add(taker);
                    }

                    break;
                case GroundBlockTag:
                    if (go.GetComponentInParent<GroundBlock>() is { } block)
                    {
                        nearbyGroundBlocks.Add(block);
                    }

                    break;
                case WarehouseTag:
                    if (go.GetComponentInParent<Warehouse>() is { } warehouse)
                    {
                        nearbyWarehouses.Add(warehouse);
                    }

                    break;
            }
        }
    }

    /// <summary>A step with the contacts of the one before: no contact began or ended, the lasting ones go on.</summary>
    private void DispatchStays()
    {
        if (exchangeAction is not null && anyExchangers)
        {
            foreach (var exchanger in nearbyExchangers)
            {
                exchangeAction.ContactStay(exchanger);
            }
        }

        giveToTakerAction?.HandleNearbyTakers(nearbyTakers);
        if (interactsWithWarehouseAction is not null && anyWarehouses)
        {
            foreach (var warehouse in nearbyWarehouses)
            {
                interactsWithWarehouseAction.ContactStay(warehouse);
            }
        }
    }

    private void Dispatch()
    {
        if (miningAction is not null)
        {
            foreach (var giver in nearbyGivers)
            {
                if (!tNearbyGivers.Contains(giver))
                {
                    miningAction.StartContact(giver);
                }
            }

            foreach (var giver in tNearbyGivers)
            {
                if (!nearbyGivers.Contains(giver))
                {
                    miningAction.EndContact(giver);
                }
            }
        }

        if (exchangeAction is not null)
        {
            foreach (var exchanger in nearbyExchangers)
            {
                if (!tNearbyExchangers.Contains(exchanger))
                {
                    exchangeAction.StartContact(exchanger);
                }
                else
                {
                    exchangeAction.ContactStay(exchanger);
                }
            }

            foreach (var exchanger in tNearbyExchangers)
            {
                if (!nearbyExchangers.Contains(exchanger))
                {
                    exchangeAction.EndContact(exchanger);
                }
            }
        }

        giveToTakerAction?.HandleNearbyTakers(nearbyTakers);

        if (unlockGroundAction is not null)
        {
            foreach (var block in nearbyGroundBlocks)
            {
                if (!tNearbyGroundBlocks.Contains(block))
                {
                    unlockGroundAction.StartContact(block);
                }
            }

            foreach (var block in tNearbyGroundBlocks)
            {
                if (!nearbyGroundBlocks.Contains(block))
                {
                    unlockGroundAction.EndContact(block);
                }
            }
        }

        if (interactsWithWarehouseAction is not null)
        {
            foreach (var warehouse in nearbyWarehouses)
            {
                if (!tNearbyWarehouse.Contains(warehouse))
                {
                    interactsWithWarehouseAction.StartContact(warehouse);
                }

                interactsWithWarehouseAction.ContactStay(warehouse);
            }

            foreach (var warehouse in tNearbyWarehouse)
            {
                if (!nearbyWarehouses.Contains(warehouse))
                {
                    interactsWithWarehouseAction.EndContact(warehouse);
                }
            }
        }
    }
}
