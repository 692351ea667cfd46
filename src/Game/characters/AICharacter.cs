using System.Collections;
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Routines;
using Brindlecote.Tools;

namespace Brindlecote.Idler;

/// <summary>
/// A worker that gathers one kind of raw resource and carries it to a warehouse on its own. It
/// wears the player's machinery (motion controller, mining and warehouse actions, dispatcher) and
/// adds the decisions: once a second it picks a target with a sphere query and asks the
/// navigation mesh for a path, then steers along the path's corners by feeding move and look
/// vectors to its controller every frame. The actions' notices move it from state to state.
/// A decision reuses the worker's own buffers and starts nothing, so a working crew makes no garbage.
/// </summary>
public sealed class AICharacter : Component
{
    public const float ResourceSearchRadius = 20f;
    public const float WarehouseSearchRadius = 50f;

    /// <summary>How far a worker looks for work once nothing is left within <see cref="ResourceSearchRadius"/>.</summary>
    public const float WideSearchRadius = 60f;
    public const float CornerReach = 1.2f;

    // Room for every shape of the open land within the wide search, so none is cut off unseen.
    public const int BufferSize = 512;

    private const string GiverTag = "ResourceGiver";
    private const string WarehouseTag = "Warehouse";

    private static readonly int VelocityY = Animator.StringToHash("VelocityY");
    private static readonly int Moving = Animator.StringToHash("Moving");
    private static readonly int VelocityMultiplier = Animator.StringToHash("VelocityMultiplier");
    private static readonly WaitForSecondsRealtime TickWait = new(1f);

    private ResourceType targetResource;
    private AIState aiState = AIState.Wait;

    // A private copy of the started backpack, made at injection; workers' loads are not saved.
    [NonSerialized]
    private BackpackStorer backpackStorer = new();
    [NonSerialized]
    private IdlerCharacterController? character;
    [NonSerialized]
    private Animator? animator;
    [NonSerialized]
    private Level? level;

    // The queries write into this; at most this many shapes are seen per query. A decision reads
    // it to the end and clears it before anything else can query, so the workers of a thread share
    // one: 4 KB less of each worker's memory, which thousands of workers pay for in the cache.
    [ThreadStatic]
    private static Collider[]? sharedQueryResults;
    [NonSerialized]
    private AICharacterInputs characterInputs;
    [NonSerialized]
    private CharacterMiningAction? characterMiningAction;
    [NonSerialized]
    private CharacterInteractsWithWarehouseAction? characterInteractsWithWarehouseAction;

    // The walk under way: its corners (copied from the path, which the next search overwrites),
    // how many, and the one steered for. Paths are found in the routines' pass, after Update, so
    // the first steering comes in the next frame's Update.
    [NonSerialized]
    private Vector3[] walkCorners = new Vector3[16];
    [NonSerialized]
    private int walkCornerCount;
    [NonSerialized]
    private int walkIndex;
    [NonSerialized]
    private bool walking;

    [NonSerialized]
    private readonly NavMeshPath path = new();
    [NonSerialized]
    private NavMeshSurface? navigation;
    [NonSerialized]
    private PhysicsWorld? physics;
    [NonSerialized]
    private LayerMask actionLayer;
    [NonSerialized]
    private Routine? tick;
    [NonSerialized]
    private string miningStartedLine = "";
    [NonSerialized]
    private string beforeIterationLine = "";
    [NonSerialized]
    private bool subscribed;

    /// <summary>The worker's motion controller.</summary>
    public IdlerCharacterController? CharacterController => character;

    /// <summary>Wood for a Logger, Stone for a Miner.</summary>
    public ResourceType TargetResource => targetResource;

    public AIState State => aiState;

    /// <summary>The worker's own backpack.</summary>
    public BackpackStorer BackpackStorer => backpackStorer;

    /// <summary>The level the worker was hired for, or none.</summary>
    public Level? Level => level;

    /// <summary>Authoring: which resource the worker gathers and the state it starts in.</summary>
    internal void Author(ResourceType target, AIState initialState = AIState.Wait)
    {
        targetResource = target;
        aiState = initialState;
    }

    /// <summary>Lets the worker carry <paramref name="max"/> of what it gathers per trip.</summary>
    public void SetCarryCapacity(int max) => backpackStorer.SetCapacity(targetResource, max);

    /// <summary>
    /// Takes a private copy of the started backpack of its kind and wires its two actions and its
    /// dispatcher to it. Workers only mine and deposit: the dispatcher's other slots stay empty.
    /// </summary>
    public void Construct(CharacterSettings settings, Level? level = null)
    {
        ArgumentNullException.ThrowIfNull(settings);

        // Injected after waking (a worker set up by hand): follow the new backpack, not the old one.
        var wasSubscribed = subscribed;
        Unsubscribe();

        this.level = level;
        backpackStorer = new BackpackStorer(targetResource == ResourceType.Stone ? settings.MinerStartedBackpack : settings.LoggerStartedBackpack);
        characterInputs = default;

        animator = GetComponent<Animator>();
        character = GetComponent<IdlerCharacterController>();
        characterMiningAction = GetComponent<CharacterMiningAction>();
        characterInteractsWithWarehouseAction = GetComponent<CharacterInteractsWithWarehouseAction>();

        // Worker mining is silent.
        characterMiningAction?.Initialize(animator, character, backpackStorer, null);
        characterInteractsWithWarehouseAction?.Initialize(animator, character, backpackStorer);
        GetComponentInChildren<CharacterOverlapHandler>(includeInactive: true)?.Initialize(characterMiningAction, null, null, null, characterInteractsWithWarehouseAction);

        if (wasSubscribed)
        {
            Subscribe();
        }
    }

    /// <summary>Sets the state directly.</summary>
    public void UpdateAIState(AIState state) => aiState = state;

    /// <summary>
    /// Puts the worker at <paramref name="position"/> standing still, its walk dropped and nothing
    /// decided, as when it was hired: its next tick decides afresh from there.
    /// </summary>
    public void StartOverAt(Vector3 position)
    {
        StopMove();
        aiState = AIState.Wait;
        if (character is not null)
        {
            character.PlaceAt(position);
        }
        else
        {
            Transform.Position = position;
        }
    }

    /// <summary>True when the target resource's entry is at its maximum; a backpack without one counts as full.</summary>
    public bool IsBackpackFull()
    {
        var entry = backpackStorer.GetResource(targetResource);
        return entry.Amount == entry.Max;
    }

    protected override void Awake()
    {
        physics = Scene.GetSystem<PhysicsWorld>();
        actionLayer = LayerMask.GetMask("Action");

        // Written on every mining cycle; made once rather than each time.
        miningStartedLine = "[" + Name + "] --- Character_OnMiningStarted";
        beforeIterationLine = "[" + Name + "] --- Character_OnBeforeMiningIteration";
    }

    protected override void OnEnable()
    {
        // Routines end with the object's activity; a worker switched off and on again keeps thinking.
        if (tick is not { IsRunning: true })
        {
            tick = StartRoutine(Co_UpdateAI());
        }

        Subscribe();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        walking = false;
        characterInputs = default;
    }

    protected override void Update()
    {
        if (character is null)
        {
            return;
        }

        if (animator is not null && character.Motor is { } motor)
        {
            var velocity = Helpers.ToAnotherSystemValue(motor.Velocity.Length(), 0f, character.MaxStableMoveSpeed, 0f, 1f);
            animator.SetFloat(VelocityY, velocity);
            animator.SetFloat(VelocityMultiplier, 1.5f);
            animator.SetBool(Moving, velocity > 0.05f);
        }

        character.SetInputs(characterInputs);

        // Steered after the inputs are handed over: this frame's steering moves the next frame.
        Walk();
    }

    /// <summary>
    /// Once a second: an idle worker decides whether to gather or to unload, and a deciding worker
    /// looks for its target and a path. Deciding and path finding take a tick each.
    /// </summary>
    private IEnumerator Co_UpdateAI()
    {
        while (true)
        {
            yield return TickWait;
            switch (aiState)
            {
                case AIState.Wait:
                    aiState = IsBackpackFull() ? AIState.CalculatePathToWarehouse : AIState.CalculatePathToResource;
                    break;
                case AIState.CalculatePathToResource:
                    aiState = FindAndGoToResource() ? AIState.MoveToResource : AIState.Wait;
                    break;
                case AIState.CalculatePathToWarehouse:
                    aiState = FindAndGoToWarehouse() ? AIState.MoveToWarehouse : AIState.Wait;
                    break;
                case AIState.MoveToResource when !walking && characterMiningAction is not { IsMining: true }:
                    // Arrived, and no run is going: the run that began before the walk (the giver
                    // was already in reach) has ended, or the contact ended before one began.
                    // Without this the worker would stand at the spent giver for good.
                    aiState = AIState.Wait;
                    break;
                case AIState.MoveToWarehouse when !walking && characterMiningAction is not { IsMining: true }:
                    // A giver passed on the way stopped the walk, and its kind did not fit the
                    // backpack, so no notice came to move on. Decide afresh once the run is over.
                    aiState = AIState.Wait;
                    break;
                case AIState.TakeToWarehouse:
                    // A delivery is reported in the very step the contact starts; still waiting a
                    // tick later means nothing was deliverable here (an empty backpack passing by,
                    // or a kind this warehouse does not keep). Decide afresh instead of standing forever.
                    aiState = AIState.Wait;
                    break;
            }
        }
    }

    /// <summary>
    /// The nearest giver of the target kind that can give: close by first, and once the land
    /// round about is spent, anywhere on the open land, so workers follow the land as it opens.
    /// </summary>
    private ResourceGiver? GetNearbyResources() => NearestGiver(ResourceSearchRadius) ?? NearestGiver(WideSearchRadius);

    private ResourceGiver? NearestGiver(float radius)
    {
        var results = QueryResults;
        var count = Query(radius, results);
        ResourceGiver? found = null;
        var best = float.MaxValue;
        var here = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var go = results[i].GameObject;
            if (go.CompareTag(GiverTag) && go.GetComponentInParent<ResourceGiver>() is { } giver && giver.Type == targetResource && giver.CanGive(1))
            {
                var distance = Vector3.DistanceSquared(here, giver.Transform.Position);
                if (distance < best)
                {
                    best = distance;
                    found = giver;
                }
            }
        }

        Array.Clear(results, 0, count);
        return found;
    }

    /// <summary>
    /// The nearest open warehouse with room for what the worker carries; when all are full, the
    /// nearest one, where the worker waits for room.
    /// </summary>
    private Warehouse? GetNearbyWarehouse()
    {
        var results = QueryResults;
        var count = Query(WarehouseSearchRadius, results);
        Warehouse? roomy = null;
        Warehouse? any = null;
        var bestRoomy = float.MaxValue;
        var bestAny = float.MaxValue;
        var here = Transform.Position;
        var load = new ResourceUnit(targetResource, 1);
        for (var i = 0; i < count; i++)
        {
            var go = results[i].GameObject;
            if (!go.CompareTag(WarehouseTag) || go.GetComponentInParent<Warehouse>() is not { IsActiveAndEnabled: true } warehouse)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(here, warehouse.Transform.Position);
            if (distance < bestAny)
            {
                bestAny = distance;
                any = warehouse;
            }

            if (distance < bestRoomy && warehouse.CanTake(load))
            {
                bestRoomy = distance;
                roomy = warehouse;
            }
        }

        Array.Clear(results, 0, count);
        return roomy ?? any;
    }

    private static Collider[] QueryResults => sharedQueryResults ??= new Collider[BufferSize];

    private int Query(float radius, Collider[] results) =>
        physics?.OverlapSphere(Transform.Position, radius, results, actionLayer) ?? 0;

    private bool FindAndGoToResource() => GetNearbyResources() is { } giver && GoTo(giver.Transform.Position);

    private bool FindAndGoToWarehouse() => GetNearbyWarehouse() is { } warehouse && GoTo(warehouse.Transform.Position);

    /// <summary>Starts walking a path to <paramref name="target"/>; a partial path ends at the nearest reachable point. False when there is none.</summary>
    private bool GoTo(Vector3 target)
    {
        navigation ??= Scene.FindComponent<NavMeshSurface>();
        if (navigation is null || !navigation.CalculatePath(Transform.Position, target, path) || path.Status == NavMeshPathStatus.Invalid)
        {
            return false;
        }

        var corners = path.Corners;
        if (corners.Length > walkCorners.Length)
        {
            walkCorners = new Vector3[Math.Max(corners.Length, walkCorners.Length * 2)];
        }

        corners.CopyTo(walkCorners);
        walkCornerCount = corners.Length;
        walkIndex = 0;
        walking = true;
        if (walkCornerCount == 0)
        {
            EndWalk();
        }

        return true;
    }

    /// <summary>
    /// Steers towards each corner in turn, one frame at a time, and moves on once within reach in
    /// three dimensions. The input is the three-dimensional direction laid flat, so it shrinks
    /// where the corner lies above or below.
    /// </summary>
    private void Walk()
    {
        if (!walking)
        {
            return;
        }

        var position = Transform.Position;
        var corner = walkCorners[walkIndex];
        var direction = Math3D.Normalize(corner - position);
        characterInputs.MoveVector = new Vector3(direction.X, 0f, direction.Z);
        characterInputs.LookVector = characterInputs.MoveVector;
        if (Vector3.Distance(position, corner) < CornerReach && ++walkIndex == walkCornerCount)
        {
            EndWalk();
        }
    }

    private void EndWalk()
    {
        walking = false;
        characterInputs = default;
        if (characterMiningAction is null || characterMiningAction.NearbyResources.Count == 0)
        {
            aiState = AIState.Wait;
        }
    }

    private void StopMove()
    {
        walking = false;
        characterInputs = default;
    }

    private void Subscribe()
    {
        if (subscribed)
        {
            return;
        }

        subscribed = true;
        if (characterMiningAction is not null)
        {
            characterMiningAction.OnMiningStarted += Character_OnMiningStarted;
            characterMiningAction.OnBeforeMiningIteration += Character_OnBeforeMiningIteration;
            characterMiningAction.OnMiningEnded += Character_OnMiningEnded;
        }

        backpackStorer.OnAmountChanged += BackpackStorer_OnAmountChanged;
        if (characterInteractsWithWarehouseAction is not null)
        {
            characterInteractsWithWarehouseAction.OnStartContact += CharacterInteractsWithWarehouseAction_OnStartContact;
            characterInteractsWithWarehouseAction.OnResourceGiven += CharacterInteractsWithWarehouseAction_OnResourceGiven;
        }
    }

    private void Unsubscribe()
    {
        if (!subscribed)
        {
            return;
        }

        subscribed = false;
        if (characterMiningAction is not null)
        {
            characterMiningAction.OnMiningStarted -= Character_OnMiningStarted;
            characterMiningAction.OnBeforeMiningIteration -= Character_OnBeforeMiningIteration;
            characterMiningAction.OnMiningEnded -= Character_OnMiningEnded;
        }

        backpackStorer.OnAmountChanged -= BackpackStorer_OnAmountChanged;
        if (characterInteractsWithWarehouseAction is not null)
        {
            characterInteractsWithWarehouseAction.OnStartContact -= CharacterInteractsWithWarehouseAction_OnStartContact;
            characterInteractsWithWarehouseAction.OnResourceGiven -= CharacterInteractsWithWarehouseAction_OnResourceGiven;
        }
    }

    private void Character_OnMiningStarted(object? sender, ResourceGiver e)
    {
        Log.Debug(miningStartedLine);
        StopMove();

        // A run on the way to a warehouse (a tree passed by) only stops the worker.
        if (aiState == AIState.MoveToResource)
        {
            aiState = AIState.MiningResource;
        }
    }

    private void Character_OnBeforeMiningIteration(object? sender, ResourceGiver e) => Log.Debug(beforeIterationLine);

    private void Character_OnMiningEnded(object? sender, ResourceGiver e)
    {
        if (aiState == AIState.MiningResource)
        {
            aiState = AIState.Wait;
        }
    }

    private void BackpackStorer_OnAmountChanged(object? sender, ResourceUnit e)
    {
        if (e.Type == targetResource && IsBackpackFull())
        {
            aiState = AIState.CalculatePathToWarehouse;
        }
    }

    private void CharacterInteractsWithWarehouseAction_OnStartContact(object? sender, Warehouse e)
    {
        StopMove();
        aiState = AIState.TakeToWarehouse;
    }

    private void CharacterInteractsWithWarehouseAction_OnResourceGiven(object? sender, EventArgs e) => aiState = AIState.Wait;
}
