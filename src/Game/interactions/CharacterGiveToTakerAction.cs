using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Math;

namespace Brindlecote.Idler;

/// <summary>
/// Delivers the backpack to a taker (a house under construction) one unit every
/// <see cref="ResourceTaker.TakeDelay"/>, the kinds in the taker's order, swinging the hammer at a
/// house; pays a house's reward into the backpack when it completes in play.
/// </summary>
public sealed class CharacterGiveToTakerAction : CharacterAction
{
    public const string BuildingWall = "BuildingWall";
    public const string BuildingHome = "BuildingHome";

    private GameObject? hammerTool;
    [NonSerialized]
    private bool isProcess;

    // The delivery under way, stepped from Update rather than by a routine started per delivery,
    // so building makes no garbage. A delivery ended by leaving still hands over its unit at its
    // next frame; a new one waits for that, or two would deliver side by side.
    [NonSerialized]
    private bool delivering;
    [NonSerialized]
    private ResourceTaker? deliveryTaker;
    [NonSerialized]
    private ResourceUnit[] snapshot = [];
    [NonSerialized]
    private int recorded;
    [NonSerialized]
    private int part;
    [NonSerialized]
    private int unitOfPart;
    [NonSerialized]
    private bool waiting;
    [NonSerialized]
    private float elapsed;
    [NonSerialized]
    private int waitBegan;

    /// <summary>True while a delivery runs or the character waits at takers for something they need; false once it leaves every taker.</summary>
    public bool IsProcess => isProcess;

    /// <summary>Authoring: the hammer held while building.</summary>
    internal void Author(GameObject? hammer) => hammerTool = hammer;

    public void Initialize(Animator? animator, IdlerCharacterController? character, BackpackStorer backpackStorer, AudioManager? audioManager)
    {
        Bind(animator, character, backpackStorer, audioManager);
    }

    protected override void OnEnable() => House.OnConstructionCompleted += Building_OnConstructionCompleted;

    protected override void OnDisable()
    {
        House.OnConstructionCompleted -= Building_OnConstructionCompleted;

        // Switched off, a delivery stops where it is, as a routine of the character would.
        delivering = false;
        waiting = false;
        deliveryTaker = null;
    }

    protected override void Start() => hammerTool?.SetActive(false);

    public void Building_OnConstructionCompleted(object? sender, HouseEventArgs e)
    {
        // The notice is class-wide: a house of another scene (a demo, a test) pays nobody here.
        if (e.IsCalledFromSerializableMethod || sender is not House house || backpackStorer is null || house.GameObject.Scene != GameObject.Scene)
        {
            return;
        }

        var reward = house.BuildingReward;
        backpackStorer.SetResourceAmount(reward.Type, backpackStorer.GetResourceAmount(reward.Type) + reward.Amount);
    }

    /// <summary>Called every physics step with the takers in reach, once per shape found.</summary>
    public void HandleNearbyTakers(List<ResourceTaker> nearbyTakers)
    {
        if (nearbyTakers.Count > 0)
        {
            if (delivering)
            {
                return;
            }

            // Standing at takers with no delivery running: one starts as soon as the backpack holds
            // something a taker in reach needs, without leaving and coming back. The first taker
            // that needs something carried, so that one with nothing to take never holds up another.
            var taker = Wanting(nearbyTakers);
            isProcess = true;
            if (taker is not null)
            {
                BeginDelivery(taker);
            }
        }
        else if (isProcess)
        {
            EndProcess();
        }
    }

    public void EndProcess()
    {
        animator?.SetBool(BuildingWall, false);
        isProcess = false;
        hammerTool?.SetActive(false);
    }

    /// <summary>What the backpack holds of the taker's kinds, in the taker's order, then the first unit's wait.</summary>
    private void BeginDelivery(ResourceTaker taker)
    {
        var required = taker.RequiredResources;
        if (snapshot.Length < required.Length)
        {
            snapshot = new ResourceUnit[required.Length];
        }

        recorded = 0;
        foreach (var need in required)
        {
            var n = backpackStorer?.GetResourceAmount(need.Type) ?? 0;
            if (n > 0 && taker.CanTake(new ResourceUnit(need.Type, n)))
            {
                snapshot[recorded++] = new ResourceUnit(need.Type, n);
            }
        }

        // Nothing to give after all: wait at the takers, looking again every step.
        if (recorded == 0)
        {
            return;
        }

        character?.SetRotation(Math3D.LookRotation(taker.Transform.Position - (character?.Transform ?? Transform).Position, Math3D.Up));
        if (taker is House)
        {
            hammerTool?.SetActive(true);
            animator?.SetBool(BuildingWall, true);
        }

        delivering = true;
        deliveryTaker = taker;
        part = 0;
        unitOfPart = 0;
        waiting = false;
        Deliver();
    }

    protected override void Update()
    {
        // A unit's wait counts from the frame after it began, one frame's time at a time.
        if (!delivering || !waiting || Time.FrameCount == waitBegan)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        if (elapsed < deliveryTaker!.TakeDelay && isProcess)
        {
            return;
        }

        HandOver();
        Deliver();
    }

    /// <summary>Goes through the snapshot's units until one has to wait its delay, or ends the delivery.</summary>
    private void Deliver()
    {
        var taker = deliveryTaker!;
        while (part < recorded && isProcess)
        {
            var (kind, count) = (snapshot[part].Type, snapshot[part].Amount);
            if (unitOfPart >= count)
            {
                part++;
                unitOfPart = 0;
                continue;
            }

            if (!taker.CanTake(new ResourceUnit(kind, 1)) || !Holds(kind))
            {
                unitOfPart++;
                continue;
            }

            elapsed = 0f;
            if (taker.TakeDelay > 0f)
            {
                waiting = true;
                waitBegan = Time.FrameCount;
                return;
            }

            HandOver();
        }

        delivering = false;
        deliveryTaker = null;
        EndProcess();
    }

    /// <summary>Hands the unit waited for to the taker, if the backpack still holds one.</summary>
    private void HandOver()
    {
        waiting = false;
        var kind = snapshot[part].Type;
        unitOfPart++;

        // The snapshot may promise more than is left (a warehouse took some meanwhile):
        // never hand over a unit the backpack no longer holds.
        if (!Holds(kind))
        {
            return;
        }

        deliveryTaker!.Take(new ResourceUnit(kind, 1));
        if (backpackStorer is not null)
        {
            backpackStorer.SetResourceAmount(kind, backpackStorer.GetResourceAmount(kind) - 1);
        }

        audioManager?.PlayAudioClip(BuildingHome);
    }

    private ResourceTaker? Wanting(List<ResourceTaker> takers)
    {
        foreach (var taker in takers)
        {
            if (taker is null || taker.IsDestroyed)
            {
                continue;
            }

            foreach (var need in taker.RequiredResources)
            {
                if (Holds(need.Type) && taker.CanTake(new ResourceUnit(need.Type, 1)))
                {
                    return taker;
                }
            }
        }

        return null;
    }

    private bool Holds(ResourceType kind) => backpackStorer?.GetResourceAmount(kind) >= 1;
}
