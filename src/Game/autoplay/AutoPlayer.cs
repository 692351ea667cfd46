/*
 * Drives the player character through one errand at a time: choose a target, walk to it along
 * planned corners, stay until the work there is done, choose again. Each frame EarlyUpdate first
 * looks for a person's input, now and then samples the progress record, then lets Think work out a
 * stick vector that Write puts into the input system. Think relies on Plan to fill the shared
 * corner list, on Steer to follow it, and on Touches and WorkDone to tell arrival and completion.
 * A target that cannot be reached goes through Forget, which keeps it out of the choices for a
 * while. The task field is cleared in several of these steps, so code that runs after a plan must
 * check it again.
 */
using System.Globalization;
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Physics;
using Brindlecote.Idler.Content;

namespace Brindlecote.Idler.Autoplay;

/// <summary>
/// Plays the level as a person would, through the same stick: each frame, before anything reads
/// input, it writes a gamepad's left stick into the scene's input and, at the upgrades popup,
/// clicks the buy button through the button's own event. Every target is found in the scene
/// (givers, exchangers, warehouses, houses, and the payment triggers of locked land), so it plays
/// whatever content the level holds, from a fresh game or a save.
/// In attract mode a person's key, click or stick movement ends it and hands control back.
/// </summary>
public sealed class AutoPlayer : SceneSystem
{
    /// <summary>Simulated seconds without anything bought, built or delivered after which the run counts as stuck.</summary>
    public const double StuckSeconds = 600;

    /// <summary>
    /// How near, in the ground plane, a corner must be to count as passed; a detour point counts as
    /// reached at twice this, 0.9.
    /// </summary>
    private const float CornerReach = 0.45f;
    /// <summary>
    /// Time allowed to get at least 0.5 nearer to the goal before the walk counts as blocked.
    /// </summary>
    private const float StuckCheckSeconds = 2.5f;
    private const float ForgetSeconds = 20f;
    /// <summary>
    /// Limits the blocked walks per plan; twice this limits them per errand, whatever was replanned
    /// in between.
    /// </summary>
    private const int MaxRepaths = 3;
    private const float EscapeSeconds = 0.8f;
    /// <summary>
    /// Depths 0 to 3 are explored, so converters that feed each other in a circle cannot recurse
    /// without end.
    /// </summary>
    private const int MaxProduceDepth = 3;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly ResourceType[] ResourceTypes = Enum.GetValues<ResourceType>();

    private readonly GameplayScene.Parts parts;
    private readonly Random random;
    private readonly bool attract;
    private readonly List<Vector3> corners = [];

    // Buffers of the greedy choice, made once: it chooses again at every errand's end.
    private readonly List<House> housesInOrder = [];
    private readonly List<GroundBlock> blocksInOrder = [];
    private readonly List<GroundBlock> affordableInOrder = [];
    /// <summary>
    /// Keys for whichever list is being sorted, matched by index: houses first, then locked blocks,
    /// then affordable ones. Clear and refill it together with that list.
    /// </summary>
    private readonly List<long> sortKeys = [];
    /// <summary>
    /// Shared by BuyTask and PointTask; each clears it before its search, and neither calls the
    /// other while reading it.
    /// </summary>
    private readonly List<Collider> shapes = [];
    private readonly List<Exchanger> chunkExchangers = [];
    private readonly List<House> chunkHouses = [];
    /// <summary>
    /// Maps a given-up target to the game time until which Usable refuses it. Expired entries stay
    /// in the map and simply stop counting.
    /// </summary>
    private readonly Dictionary<object, double> forgotten = new(ReferenceEqualityComparer.Instance);
    private readonly AutoPlayProgress progress;
    private readonly Player player;
    private readonly BackpackStorer backpack;
    /// <summary>
    /// Null when the level's own object has no surface; the Navigation property then searches the
    /// scene.
    /// </summary>
    private readonly NavMeshSurface? navigation;
    private LandRoute? route;
    private AutoPlayWorld.Catalogue? catalogue;
    private CharacterOverlapHandler? senses;
    private AutoPlayTask? task;
    /// <summary>
    /// Index of the corner being walked to. It restarts at 1 with every new route, so the entry at
    /// 0 is not aimed at.
    /// </summary>
    private int corner;
    /// <summary>
    /// Latched at the first touch of the target: from then on the player stands still and only
    /// WorkDone can end the errand.
    /// </summary>
    private bool arrived;
    private bool approaching;
    /// <summary>
    /// Game time at which the fingerprint last changed; WorkDone measures idleness from here.
    /// </summary>
    private double lastChange;
    private int lastFingerprint;
    private double stuckCheckAt;
    /// <summary>
    /// The smallest straight distance to the goal credited as progress; a plan or a step aside sets
    /// it anew.
    /// </summary>
    private float bestDistance;
    private int repaths;
    /// <summary>
    /// Blocked walks over the whole errand. Plan zeroes repaths, also when a detour ends, so
    /// without this second count an errand could alternate between detour and obstacle forever.
    /// </summary>
    private int caught;
    /// <summary>
    /// The raw stick last put into the input, kept so PersonTookOver can tell it from a person's.
    /// </summary>
    private Vector2 written;
    private double escapeUntil;
    private Vector2 escape;
    private bool replanAfterEscape;
    private int givenUp;

    /// <summary>
    /// Any int will do as a seed: seed * 7919 + 17 wraps on overflow instead of throwing, and seed
    /// 1, for example, gives 7936.
    /// </summary>
    public AutoPlayer(GameplayScene.Parts parts, AutoPlayPolicy policy, int seed, bool attract)
    {
        ArgumentNullException.ThrowIfNull(parts);
        this.parts = parts;
        this.attract = attract;
        Policy = policy;

        // Its own draws, apart from the world's, so choosing never shifts the world's randomness.
        random = new Random(unchecked((seed * 7919) + 17));
        progress = new AutoPlayProgress(parts, seed, policy);

        // Resolved once: the container's look-ups are not for every frame.
        player = parts.Player;
        backpack = parts.DataStorer.BackpackStorer;
        navigation = parts.Level.GetComponent<NavMeshSurface>();
    }

    private BackpackStorer Backpack => backpack;

    public AutoPlayPolicy Policy { get; }

    /// <summary>False once a person has taken over (attract mode) or the run has ended.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>What the run has achieved so far.</summary>
    public AutoPlayRecord Record => progress.Record;

    /// <summary>Every block open and every house complete.</summary>
    public bool IsFinished => progress.IsFinished;

    /// <summary>Nothing bought, built or delivered for <see cref="StuckSeconds"/>.</summary>
    public bool IsStuck => progress.IsStuck;

    /// <summary>The errand under way, if any.</summary>
    public AutoPlayTask? CurrentTask => task;

    /// <summary>Before the interface's pointer handling, so its clicks and stick are this frame's input.</summary>
    public override int Order => -1000;

    /// <summary>Stops playing and lets go of the stick.</summary>
    public void Stop()
    {
        IsPlaying = false;
        // Reports the gamepad as absent with its axes centred; otherwise the last written stick
        // would go on pushing the character.
        Scene.FindSystem<InputSystem>()?.SetGamepad(false, 0f, 0f, 0f, 0f);
    }

    /// <summary>Brings the record up to date (the host calls it before writing the report).</summary>
    public void Finish(double wallSeconds)
    {
        // EarlyUpdate samples only every fifteenth frame, so a last look is needed for the report
        // to include the final frames.
        progress.Observe(Scene.Time.Time);
        progress.Record.WallSeconds = wallSeconds;
    }

    /// <summary>
    /// Takes the baseline before the first Observe; without it the coins held at the start would be
    /// counted as earned.
    /// </summary>
    protected override void OnAttached() => progress.Begin();

    protected override void EarlyUpdate()
    {
        if (!IsPlaying)
        {
            return;
        }

        var input = Scene.GetSystem<InputSystem>();
        // Must come before Write: here the written field still holds the previous frame's stick,
        // which is what the axes are compared with.
        if (attract && PersonTookOver(input))
        {
            Stop();
            return;
        }

        var now = Scene.Time.Time;
        // Observe walks the level's blocks and houses and the upgrade rows, so it runs on every
        // fifteenth frame only; IsFinished and IsStuck can lag by that much.
        if (Scene.Time.FrameCount % 15 == 0)
        {
            progress.Observe(now);
            // Only the first stuck moment is described; later ones leave the text as it is.
            if (progress.IsStuck && Record.StuckDetail is null)
            {
                Record.StuckDetail = StuckDetail();
            }
        }

        var stick = Think(now);
        Write(input, stick);
    }

    private bool PersonTookOver(InputSystem input)
    {
        foreach (var key in AllKeys)
        {
            if (input.IsKeyPressed(key))
            {
                return true;
            }
        }

        if (input.IsMousePressed(MouseButton.Left) || input.IsMousePressed(MouseButton.Right) || input.IsMousePressed(MouseButton.Middle))
        {
            return true;
        }

        // The stick counts as a person's when it lies more than 0.05 from the one last written and
        // is pushed beyond 0.3. The player's own (0.8, 0) read back differs by 0 and passes; a
        // person's (0, 0.5) differs by about 0.94 and takes over.
        var pad = new Vector2(input.GetAxis(GamepadAxis.LeftX), input.GetAxis(GamepadAxis.LeftY));
        return input.GamepadAvailable && Vector2.Distance(pad, written) > 0.05f && pad.Length() > 0.3f;
    }

    private void Write(InputSystem input, Vector2 stick)
    {
        // The stick ignores a dead zone and rescales past it: undo that so the character gets what was meant.
        var deadZone = parts.Joystick.GamepadDeadZone;
        var length = stick.Length();
        // With a dead zone of 0.2, a wanted push of 0.5 is written as 0.2 + 0.5 * 0.8 = 0.6, which
        // rescales to (0.6 - 0.2) / 0.8 = 0.5. Lengths above 1 are capped, and a near-zero stick
        // becomes exactly zero, which also avoids dividing by its length.
        var raw = length < 1e-4f ? Vector2.Zero : stick / length * (deadZone + (MathF.Min(length, 1f) * (1f - deadZone)));
        written = raw;
        input.SetGamepad(true, raw.X, raw.Y, 0f, 0f);
    }

    /// <summary>
    /// Advances the errand by one frame and returns the stick for it, zero while the player works,
    /// waits or has nothing to do. The route must exist before a choice is made, since WanderTask
    /// draws its point from it.
    /// </summary>
    private Vector2 Think(double now)
    {
        route ??= new LandRoute(parts.Level.GroundBlocks);
        // Looked up again each frame until found; until then Touches is false and no errand can
        // arrive.
        senses ??= player.GetComponentInChildren<CharacterOverlapHandler>(includeInactive: true);
        var position = player.Transform.Position;

        if (task is null)
        {
            task = Policy == AutoPlayPolicy.Greedy ? ChooseGreedy(position) : ChooseRandom(position);
            if (Log.IsWanted(LogLevel.Debug))
            {
                Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Autoplay {now:0.0} s at ({position.X:0.0}, {position.Z:0.0}): {task?.Kind.ToString() ?? "nothing to do"} {Describe(task?.Target)} at ({task?.Point.X:0.0}, {task?.Point.Z:0.0}); {Carried()}"));
            }

            // Begin clears the task when no way leads to it, hence the second null check; the next
            // frame then chooses again.
            Begin(position, now);
            if (task is null)
            {
                return Vector2.Zero;
            }
        }

        if (approaching)
        {
            // While heading for the approach point, touching the target is ignored. Once within
            // 0.9 the route is planned anew to the errand's real point; if that fails the task is
            // null, which Steer accepts.
            if (Flat(task.Approach!.Value - position).Length() < CornerReach * 2f)
            {
                approaching = false;
                Plan(position, task.Point, now);
            }
        }
        else if (!arrived && Touches(task))
        {
            arrived = true;
            // The idle time has to start at arrival; an older change would make WorkDone give up
            // before the work had begun.
            lastChange = now;
            lastFingerprint = Fingerprint();
        }

        if (arrived)
        {
            // The frame in which work ends still returns a centred stick; the next errand is
            // chosen on the following frame.
            if (WorkDone(task, now))
            {
                task = null;
            }

            return Vector2.Zero;
        }

        return Steer(position, now);
    }

    /// <summary>
    /// Resets what belongs to a whole errand, while Plan resets what belongs to one route; a detour
    /// goes through Plan alone so that the caught count survives it.
    /// </summary>
    private void Begin(Vector3 position, double now)
    {
        arrived = false;
        caught = 0;
        approaching = task?.Approach is not null;
        if (task is not null)
        {
            Plan(position, task.Approach ?? task.Point, now);
        }
    }

    /// <summary>
    /// Starts a fresh route to the point: the blocked-walk count, any step aside and the progress
    /// deadline are reset and the corners refilled. When no route is found the target is forgotten
    /// and the task cleared, so callers must not assume it is still there.
    /// </summary>
    private void Plan(Vector3 position, Vector3 point, double now)
    {
        repaths = 0;
        escapeUntil = 0;
        replanAfterEscape = false;
        corner = 1;
        stuckCheckAt = now + StuckCheckSeconds;
        // Any real distance is smaller, so the first Steer after a plan records the true distance
        // as its starting mark.
        bestDistance = float.MaxValue;
        if (task is null || !route!.Plan(position, point, Navigation, corners))
        {
            Forget(task, now);
            task = null;
        }
    }

    /// <summary>
    /// The approach point while one is being walked to, else the errand's own point; the origin
    /// without a task, which is why Steer checks for null first.
    /// </summary>
    private Vector3 Goal => approaching && task?.Approach is { } from ? from : task?.Point ?? default;

    private NavMeshSurface? Navigation => navigation ?? Scene.FindComponent<NavMeshSurface>();

    /// <summary>
    /// Turns the current route into a stick vector. In order: drop passed corners, continue a step
    /// aside, replan after one, check for being blocked, and only then walk towards the next
    /// corner.
    /// </summary>
    private Vector2 Steer(Vector3 position, double now)
    {
        if (task is null)
        {
            return Vector2.Zero;
        }

        // Several close corners may be dropped in one frame, but not the last one: reaching that
        // is judged further down, where the errand may end.
        while (corner < corners.Count - 1 && Flat(corners[corner] - position).Length() < CornerReach)
        {
            corner++;
        }

        // A step aside runs its full time and overrides the route; replanning waits until it is
        // over.
        if (now < escapeUntil)
        {
            return escape;
        }

        // The step aside moved the player off the old route, so the corners are computed again
        // from where it now stands.
        if (replanAfterEscape)
        {
            replanAfterEscape = false;

            // Caught again on the same way: go round by a point nearby first.
            if (repaths >= 2 && !approaching && Detour(position) is { } detour)
            {
                // Plan sets repaths to zero. Restoring the count keeps the attempts already made
                // within the limit while the player walks the detour.
                var kept = repaths;
                task = task with { Approach = detour };
                approaching = true;
                Plan(position, detour, now);
                repaths = kept;
                return Vector2.Zero;
            }

            if (!route!.Plan(position, Goal, Navigation, corners))
            {
                Forget(task, now);
                task = null;
                return Vector2.Zero;
            }

            corner = 1;
        }

        var toTarget = Flat(Goal - position).Length();
        // A gain of half a unit is needed, so jitter against an obstacle does not count: from a
        // best of 10, reaching 9.6 leaves the deadline alone and 9.4 renews it.
        if (toTarget < bestDistance - 0.5f)
        {
            bestDistance = toTarget;
            stuckCheckAt = now + StuckCheckSeconds;
        }
        else if (now >= stuckCheckAt)
        {
            // No way forward for a while (caught on something the mesh does not know): step aside
            // for a moment, find the way again, and after a few tries give the errand up.
            if (++repaths > MaxRepaths || ++caught > MaxRepaths * 2)
            {
                // Reached on the fourth blocked walk since the count was last reset, or the
                // seventh of the errand.
                Forget(task, now);
                task = null;
                return Vector2.Zero;
            }

            var ahead = corner < corners.Count ? Flat(corners[corner] - position) : Vector3.UnitX;
            // One to three quarter turns from the way ahead: 90, 180 or 270 degrees, so the step
            // goes sideways or back and never straight on into the obstacle.
            var angle = (random.Next(3) + 1) * MathF.PI / 2f;
            var heading = MathF.Atan2(ahead.Z, ahead.X) + angle;
            // Stick X moves along world X and stick Y along world Z; cosine and sine make this a
            // full push.
            escape = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
            escapeUntil = now + EscapeSeconds;
            replanAfterEscape = true;
            // Progress is measured afresh from here, even if the player has drifted further from
            // the goal than its earlier best.
            bestDistance = toTarget;
            // The 0.8 s of stepping aside is added to the 2.5 s, so the new route gets its whole
            // allowance, 3.3 s from now.
            stuckCheckAt = now + EscapeSeconds + StuckCheckSeconds;
            return escape;
        }

        var aim = corner < corners.Count ? corners[corner] : Goal;
        var offset = Flat(aim - position);
        var distance = offset.Length();
        if (corner >= corners.Count - 1 && distance < CornerReach)
        {
            // Think switches to the real point once the approach is within 0.9. If the route ends
            // short of that, the player waits here and the blocked check above still applies.
            if (approaching)
            {
                return Vector2.Zero;
            }

            // A walk with nothing to work at its end is finished, not failed, so it is not counted
            // as given up.
            if (task.Kind == AutoPlayTaskKind.Wander || task.Target is null)
            {
                task = null;
                return Vector2.Zero;
            }

            // At the point but not touching: the shape is further in than the walkable land; give it up.
            Forget(task, now);
            task = null;
            return Vector2.Zero;
        }

        var direction = offset / distance;
        // Full speed between corners; on the last leg the push shrinks with the distance so the
        // player does not overshoot. At 0.75 left it is 0.5, and below about 0.53 it stays at 0.35
        // to keep the character moving.
        var speed = corner >= corners.Count - 1 ? Math.Clamp(distance / 1.5f, 0.35f, 1f) : 1f;
        return new Vector2(direction.X, direction.Z) * speed;
    }

    /// <summary>
    /// Asks the character's own sensing lists whether the target is in contact, so arrival depends
    /// on the trigger shapes and not on distance. A wander has no target and ends in Steer instead.
    /// </summary>
    private bool Touches(AutoPlayTask errand)
    {
        if (senses is null)
        {
            return false;
        }

        return errand.Target switch
        {
            ResourceGiver giver => Contains(senses.NearbyGivers, giver),
            Exchanger exchanger => Contains(senses.NearbyExchangers, exchanger),
            Warehouse warehouse => Contains(senses.NearbyWarehouses, warehouse),
            House house => Contains(senses.NearbyTakers, house),
            GroundBlock block => Contains(senses.NearbyGroundBlocks, block),
            _ => false,
        };
    }

    private static bool Contains<T>(IEnumerable<T> items, T item)
        where T : class
    {
        // The senses keep sets by reference and lists: asked directly, neither boxes an enumerator.
        if (items is HashSet<T> set && ReferenceEquals(set.Comparer, ReferenceEqualityComparer.Instance))
        {
            // Only a set that compares by reference gives the same answer as the scans below; a
            // set with another comparer is walked item by item.
            return set.Contains(item);
        }

        if (items is IReadOnlyList<T> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], item))
                {
                    return true;
                }
            }

            return false;
        }

        foreach (var x in items)
        {
            if (ReferenceEquals(x, item))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Tells whether to leave the target the player is touching. Any change in the fingerprint
    /// restarts the idle clock, and each kind of target has an idle limit, so work that stalls
    /// cannot hold the player for good.
    /// </summary>
    private bool WorkDone(AutoPlayTask errand, double now)
    {
        var fingerprint = Fingerprint();
        if (fingerprint != lastFingerprint)
        {
            lastFingerprint = fingerprint;
            lastChange = now;
        }

        var idle = now - lastChange;
        // A giver is left once the wanted amount is held, limited to what fits: 20 wanted with a
        // capacity of 10 ends at 10, and 0 wanted still waits for 1. An exchanger is left when the
        // input no longer makes one batch or the output is full. The hire arm must precede the
        // plain warehouse arm, which matches the same targets.
        return errand.Target switch
        {
            ResourceGiver giver => backpack.GetResourceAmount(giver.Type) >= Math.Max(1, Math.Min(errand.Amount, Capacity(giver.Type)))
                                || giver.AvailableResourcesAmount == 0 || idle > 4.0,
            Exchanger exchanger => backpack.GetResourceAmount(exchanger.Input) < exchanger.InputValue
                                || backpack.GetResourceAmount(exchanger.Output) >= Capacity(exchanger.Output) || idle > 3.0,
            Warehouse when errand.Kind == AutoPlayTaskKind.Hire => ClickHire(errand) || idle > 2.0,
            Warehouse => idle > 1.5,
            House house => house.Status == ConstructionStatus.Completed || !HoldsAnythingFor(house) || idle > 3.0,
            GroundBlock block => block.State != GroundState.Locked || backpack.CoinsAmount <= 0 || idle > 3.0,
            _ => true,
        };
    }

    /// <summary>
    /// For a hire, Amount holds the unit's type as an int, not a quantity. Until the popup is
    /// displayed this returns false, and WorkDone waits up to its idle limit.
    /// </summary>
    private bool ClickHire(AutoPlayTask errand)
    {
        var popup = parts.Screens.UpgradesPopup;
        if (!popup.Displayed)
        {
            return false;
        }

        foreach (var row in popup.UIUpgradesUnits)
        {
            if (row.StorerUnit is { } unit && (int)unit.Type == errand.Amount && row.BuyButton is { IsEnable: true } button && row.GameObject.ActiveInHierarchy)
            {
                // Comparing levels shows whether the purchase went through; a click without effect
                // returns false and is tried again on the next frame.
                var before = unit.Level;
                button.OnClick.Invoke();
                return unit.Level != before;
            }
        }

        return false;
    }

    /// <summary>
    /// Condenses the amounts carried and the upgrade levels into one number, so progress of any
    /// kind shows as a difference. HashCode is seeded per process: compare the values only within a
    /// run, never store them.
    /// </summary>
    private int Fingerprint()
    {
        var hash = new HashCode();
        foreach (var unit in Backpack.Resources)
        {
            hash.Add(unit.Amount);
        }

        foreach (var row in parts.Screens.UpgradesPopup.UIUpgradesUnits)
        {
            hash.Add(row.StorerUnit?.Level ?? 0);
        }

        return hash.ToHashCode();
    }

    // ---- choosing ----

    private AutoPlayTask? ChooseGreedy(Vector3 position)
    {
        // The order of the checks below is the strategy: a first hire, then houses, affordable
        // land, earning for the cheapest block, a part payment, collecting from warehouses, and a
        // walk. Each step is tried only when those before it gave no errand.
        var world = AutoPlayWorld.Read(catalogue ??= AutoPlayWorld.Catalogue.Of(Scene), parts);
        if (HireTask(world, position, onlyFirst: true) is { } hire)
        {
            return hire;
        }

        // The house nearest completion first: its reward pays for the next land.
        housesInOrder.Clear();
        sortKeys.Clear();
        for (var i = 0; i < world.Houses.Count; i++)
        {
            housesInOrder.Add(world.Houses[i]);
            sortKeys.Add(Remaining(world.Houses[i]));
        }

        SortByKeys(housesInOrder, sortKeys);
        foreach (var house in housesInOrder)
        {
            // A house for which nothing can be produced or delivered now yields null, and the next
            // one is tried.
            if (Usable(house) && PlanHouse(world, house, position) is { } work)
            {
                return work;
            }
        }

        var coins = Backpack.CoinsAmount;
        var blocks = blocksInOrder;
        blocks.Clear();
        sortKeys.Clear();
        for (var i = 0; i < world.LockedBlocks.Count; i++)
        {
            var block = world.LockedBlocks[i];
            if (Usable(block))
            {
                blocks.Add(block);
                // Sorting by price puts the cheapest usable block at index 0, which the earning
                // and part-payment steps below rely on.
                sortKeys.Add(block.CurrentUnlockCost);
            }
        }

        SortByKeys(blocks, sortKeys);

        // The most helpful first, the cheaper among equals.
        affordableInOrder.Clear();
        sortKeys.Clear();
        foreach (var block in blocks)
        {
            if (block.CurrentUnlockCost <= coins)
            {
                affordableInOrder.Add(block);
                // Worth fills the high 32 bits and the price the low ones, so price decides only
                // between equal worths: worth 1 at 500 gives 4294967796, which sorts after worth 0
                // at 2000000.
                sortKeys.Add(((long)Worth(world, block) << 32) + block.CurrentUnlockCost);
            }
        }

        SortByKeys(affordableInOrder, sortKeys);
        foreach (var block in affordableInOrder)
        {
            if (BuyTask(block, position) is { } buy)
            {
                return buy;
            }
        }

        if (blocks.Count > 0 && Produce(world, ResourceType.Coins, blocks[0].CurrentUnlockCost, position, 0) is { } earn)
        {
            return earn;
        }

        // Short of every price and nothing else pays: put what there is towards the cheapest.
        if (blocks.Count > 0 && coins > 0 && BuyTask(blocks[0], position) is { } partial)
        {
            return partial;
        }

        if (CollectAnything(world, position) is { } collect)
        {
            return collect;
        }

        return WanderTask();
    }

    /// <summary>
    /// How much a block helps, lower first: 0 holds a converter making what no open one makes and
    /// a house needs, 1 holds a house (its reward pays for more land), 2 anything else.
    /// </summary>
    private int Worth(AutoPlayWorld world, GroundBlock block)
    {
        // The block's parent stands for its whole piece of land. The searches below include
        // inactive objects, because things on land not yet open are inactive.
        var chunk = block.Transform.Parent?.GameObject ?? block.GameObject;
        chunkExchangers.Clear();
        chunk.GetComponentsInChildren(chunkExchangers, includeInactive: true);
        foreach (var exchanger in chunkExchangers)
        {
            // Both conditions are needed: a second converter for the same output, or one whose
            // output no unfinished house asks for, does not make the block urgent.
            if (!AnyMakes(world, exchanger.Output) && AnyHouseNeeds(exchanger.Output))
            {
                return 0;
            }
        }

        chunkHouses.Clear();
        chunk.GetComponentsInChildren(chunkHouses, includeInactive: true);
        foreach (var house in chunkHouses)
        {
            if (house.Status == ConstructionStatus.InProcess)
            {
                return 1;
            }
        }

        return 2;
    }

    /// <summary>
    /// The reading lists active exchangers only, so a converter on closed land does not count as
    /// making anything.
    /// </summary>
    private static bool AnyMakes(AutoPlayWorld world, ResourceType output)
    {
        for (var i = 0; i < world.Exchangers.Count; i++)
        {
            if (world.Exchangers[i].Output == output)
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyHouseNeeds(ResourceType type)
    {
        // Takes the level's full list and not the reading's, so unfinished houses on closed land
        // count as needing too.
        var houses = parts.Level.Houses;
        for (var i = 0; i < houses.Count; i++)
        {
            if (houses[i].Status != ConstructionStatus.InProcess)
            {
                continue;
            }

            foreach (var need in houses[i].CurrentRequiredResources)
            {
                if (need.Type == type && need.Amount > 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Puts <paramref name="items"/> in the order of their <paramref name="keys"/> (same index), keeping the order of equal ones as a stable sort does.</summary>
    private static void SortByKeys<T>(List<T> items, List<long> keys)
    {
        // A handful of houses or blocks: insertion sort, stable and without a comparer to allocate.
        for (var i = 1; i < items.Count; i++)
        {
            var (item, key) = (items[i], keys[i]);
            var j = i - 1;
            // The strict comparison keeps equal keys in order: 5, 3a, 3b becomes 3a, 5, 3b and
            // then 3a, 3b, 5.
            while (j >= 0 && keys[j] > key)
            {
                items[j + 1] = items[j];
                keys[j + 1] = keys[j];
                j--;
            }

            items[j + 1] = item;
            keys[j + 1] = key;
        }
    }

    /// <summary>
    /// A careless player: a uniform draw among the kinds of thing it can do now (gather each
    /// resource, convert, collect, deliver, buy land, hire, wander), then among the places to do it.
    /// </summary>
    private AutoPlayTask? ChooseRandom(Vector3 position)
    {
        var world = AutoPlayWorld.Read(catalogue ??= AutoPlayWorld.Catalogue.Of(Scene), parts);
        // Grouping by kind and resource keeps numbers from weighing in: with ten Wood givers and a
        // wander on offer, gathering and wandering each have an even chance, and each giver one in
        // twenty. The functions are stored so that, hires aside, only the drawn errand is built.
        var kinds = new Dictionary<(AutoPlayTaskKind, ResourceType), List<Func<AutoPlayTask?>>>();
        void Offer(AutoPlayTaskKind kind, ResourceType resource, Func<AutoPlayTask?> make)
        {
            if (!kinds.TryGetValue((kind, resource), out var list))
            {
                kinds[(kind, resource)] = list = [];
            }

            list.Add(make);
        }

        foreach (var giver in world.Givers)
        {
            if (Usable(giver) && giver.AvailableResourcesAmount > 0 && Room(giver.Type) > 0)
            {
                Offer(AutoPlayTaskKind.Gather, giver.Type, () => GiverTask(giver, Capacity(giver.Type)));
            }
        }

        foreach (var exchanger in world.Exchangers)
        {
            // Offered only when at least one batch can be converted and some output fits.
            if (Usable(exchanger) && Backpack.GetResourceAmount(exchanger.Input) >= exchanger.InputValue && Room(exchanger.Output) > 0)
            {
                Offer(AutoPlayTaskKind.Convert, exchanger.Output, () => PointTask(AutoPlayTaskKind.Convert, exchanger, exchanger.GameObject, WorldPrefabs.ExchangerTag));
            }
        }

        foreach (var warehouse in world.Warehouses)
        {
            if (Usable(warehouse) && HoldsAnythingWanted(warehouse))
            {
                Offer(AutoPlayTaskKind.Collect, ResourceType.Coins, () => PointTask(AutoPlayTaskKind.Collect, warehouse, warehouse.GameObject, WorldPrefabs.WarehouseTag));
            }
        }

        foreach (var house in world.Houses)
        {
            if (Usable(house) && HoldsAnythingFor(house))
            {
                Offer(AutoPlayTaskKind.Deliver, ResourceType.Coins, () => PointTask(AutoPlayTaskKind.Deliver, house, house.GameObject, WorldPrefabs.TakerTag));
            }
        }

        // Any coins at all will do: the careless player also pays towards land it cannot afford in
        // full.
        if (Backpack.CoinsAmount > 0)
        {
            foreach (var block in world.LockedBlocks)
            {
                if (Usable(block))
                {
                    Offer(AutoPlayTaskKind.Buy, ResourceType.Coins, () => BuyTask(block, position));
                }
            }
        }

        // With onlyFirst false, further levels of a unit already hired are offered as well. The
        // task is built here because only building it shows whether a hire is possible.
        if (HireTask(world, position, onlyFirst: false) is { } hire)
        {
            Offer(AutoPlayTaskKind.Hire, ResourceType.Coins, () => hire);
        }

        // Offered unconditionally, so there is at least one kind to draw from below.
        Offer(AutoPlayTaskKind.Wander, ResourceType.Coins, WanderTask);

        // Drawn in a fixed order, so a seed repeats its run.
        var choices = kinds.OrderBy(k => k.Key.Item1).ThenBy(k => k.Key.Item2).Select(k => k.Value).ToList();
        var places = choices[random.Next(choices.Count)];
        return places[random.Next(places.Count)]();
    }

    /// <summary>
    /// Returns the first errand that brings a missing material closer, and a delivery only when no
    /// such errand exists. A full load of one material therefore does not send the player off while
    /// another can still be gathered.
    /// </summary>
    private AutoPlayTask? PlanHouse(AutoPlayWorld world, House house, Vector3 position)
    {
        var holdsEnough = false;
        foreach (var need in house.CurrentRequiredResources)
        {
            if (need.Amount <= 0)
            {
                continue;
            }

            // What cannot be carried at once is not asked for: a need of 50 with a capacity of 20
            // is met at 20, and the rest takes further trips.
            var want = Math.Min(need.Amount, Capacity(need.Type));
            var have = backpack.GetResourceAmount(need.Type);
            if (have >= want)
            {
                holdsEnough = true;
                continue;
            }

            if (Produce(world, need.Type, want, position, 0) is { } work)
            {
                return work;
            }
        }

        // Reached when nothing more can be produced; even a partial load is then worth delivering.
        return holdsEnough || HoldsAnythingFor(house) ? PointTask(AutoPlayTaskKind.Deliver, house, house.GameObject, WorldPrefabs.TakerTag) : null;
    }

    /// <summary>The next errand towards holding <paramref name="want"/> of <paramref name="type"/>, or null when nothing open makes it.</summary>
    private AutoPlayTask? Produce(AutoPlayWorld world, ResourceType type, int want, Vector3 position, int depth)
    {
        if (depth > MaxProduceDepth)
        {
            return null;
        }

        // Coins skip the warehouses and givers in this method and come from exchangers alone.
        if (type != ResourceType.Coins && Room(type) > 0)
        {
            // Workers' output first: it is already made.
            var store = Nearest(world.Warehouses, position, (Player: this, Type: type), static (s, w) => s.Player.Usable(w) && Stored(w, s.Type) > 0);
            if (store is not null)
            {
                return PointTask(AutoPlayTaskKind.Collect, store, store.GameObject, WorldPrefabs.WarehouseTag);
            }
        }

        // An exchanger that turns the type into itself is ruled out, since it would ask for what
        // it is meant to supply.
        var exchanger = Nearest(world.Exchangers, position, (Player: this, Type: type), static (s, e) => s.Player.Usable(e) && e.Output == s.Type && e.Input != s.Type);
        if (exchanger is not null && Room(type) > 0)
        {
            var have = backpack.GetResourceAmount(type);
            // Rounds up to whole batches: wanting 10 with 3 held and 2 made per batch gives 7 / 2,
            // so 4 batches.
            var batches = (int)Math.Ceiling(Math.Max(1, want - have) / (double)Math.Max(1, exchanger.OutputValue));
            // The input is limited to the whole batches that can be carried: 4 batches of 3 need
            // 12, but a capacity of 10 holds only 10 / 3 * 3 = 9. Asking for 10 would carry one
            // unit to no use.
            var inputWant = Math.Min(batches * exchanger.InputValue, Capacity(exchanger.Input) / Math.Max(1, exchanger.InputValue) * exchanger.InputValue);
            var input = backpack.GetResourceAmount(exchanger.Input);
            // At least one batch is required even when the computed amount is 0.
            if (input >= Math.Max(exchanger.InputValue, inputWant))
            {
                return PointTask(AutoPlayTaskKind.Convert, exchanger, exchanger.GameObject, WorldPrefabs.ExchangerTag);
            }

            // Fetching the input is the same problem one step down the chain, so its answer is
            // simply passed up.
            if (Produce(world, exchanger.Input, inputWant, position, depth + 1) is { } more)
            {
                return more;
            }

            // No more input can be had, but one batch is already in hand, so convert what there
            // is.
            if (input >= exchanger.InputValue)
            {
                return PointTask(AutoPlayTaskKind.Convert, exchanger, exchanger.GameObject, WorldPrefabs.ExchangerTag);
            }
        }

        if (type != ResourceType.Coins && Room(type) > 0)
        {
            // An empty giver is taken only when no usable one has stock; if it is still empty on
            // arrival, WorkDone ends the errand at once.
            var giver = Nearest(world.Givers, position, (Player: this, Type: type), static (s, g) => s.Player.Usable(g) && g.Type == s.Type && g.AvailableResourcesAmount > 0)
                ?? Nearest(world.Givers, position, (Player: this, Type: type), static (s, g) => s.Player.Usable(g) && g.Type == s.Type);
            if (giver is not null)
            {
                return GiverTask(giver, want);
            }
        }

        return null;
    }

    /// <summary>
    /// Looks for the first affordable upgrade and sends the player to the nearest usable warehouse
    /// for it. With onlyFirst, units that already have a level are passed over.
    /// </summary>
    private AutoPlayTask? HireTask(AutoPlayWorld world, Vector3 position, bool onlyFirst)
    {
        var coins = Backpack.CoinsAmount;
        foreach (var row in parts.Screens.UpgradesPopup.UIUpgradesUnits)
        {
            if (row.StorerUnit is not { } unit || (onlyFirst && unit.Level > 0) || row.GetCost() > coins || row.BuyButton is null)
            {
                continue;
            }

            var warehouse = Nearest(world.Warehouses, position, this, static (player, w) => player.Usable(w));
            if (warehouse is not null && PointTask(AutoPlayTaskKind.Hire, warehouse, warehouse.GameObject, WorldPrefabs.WarehouseTag) is { } go)
            {
                // ClickHire finds the popup row again by this number.
                return go with { Amount = (int)unit.Type };
            }
        }

        return null;
    }

    private AutoPlayTask? CollectAnything(AutoPlayWorld world, Vector3 position)
    {
        var store = Nearest(world.Warehouses, position, this, static (player, w) => player.Usable(w) && player.HoldsAnythingWanted(w));
        return store is null ? null : PointTask(AutoPlayTaskKind.Collect, store, store.GameObject, WorldPrefabs.WarehouseTag);
    }

    /// <summary>
    /// Adds the wanted amount to the plain errand; WorkDone needs it to know when enough has been
    /// gathered.
    /// </summary>
    private AutoPlayTask? GiverTask(ResourceGiver giver, int want) =>
        PointTask(AutoPlayTaskKind.Gather, giver, giver.GameObject, WorldPrefabs.GiverTag) is { } t ? t with { Resource = giver.Type, Amount = want } : null;

    private AutoPlayTask? BuyTask(GroundBlock block, Vector3 position)
    {
        // Whatever trigger takes this block's payment, nearest first: the whole edge or a pad.
        var chunk = block.Transform.Parent?.GameObject ?? block.GameObject;
        Collider? best = null;
        var bestDistance = float.MaxValue;
        shapes.Clear();
        chunk.GetComponentsInChildren(shapes);
        foreach (var shape in shapes)
        {
            // The search starts from the block's parent and can bring in unrelated shapes, so both
            // the tag and the owning block must match.
            if (shape.GameObject.Tag != WorldPrefabs.GroundTag || shape.GameObject.GetComponentInParent<GroundBlock>() != block)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(Flat(shape.Bounds.Center), Flat(position));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = shape;
            }
        }

        // Without a payment trigger there is no place to pay, and the caller moves on to another
        // block. The price goes along as Amount, but WorkDone judges a purchase by the block's
        // state and the coins left.
        return best is null ? null : new AutoPlayTask(AutoPlayTaskKind.Buy, Flat(best.Bounds.Center), block, ResourceType.Coins, block.CurrentUnlockCost);
    }

    private AutoPlayTask? WanderTask()
    {
        if (route!.RandomOpenPoint(random) is not { } point)
        {
            return null;
        }

        // A point inside a building is no place to walk to: the nearest walkable one instead.
        if (Navigation?.NavMesh is { } mesh && mesh.SamplePosition(point, 3f, out var hit))
        {
            // When nothing walkable lies within the search distance, the drawn point is kept.
            point = Flat(hit.Position);
        }

        return new AutoPlayTask(AutoPlayTaskKind.Wander, point, null);
    }

    private AutoPlayTask? PointTask(AutoPlayTaskKind kind, object target, GameObject owner, string tag)
    {
        // The centre of the shape the character's senses react to; the object's own position without one.
        shapes.Clear();
        owner.GetComponentsInChildren(shapes);
        foreach (var shape in shapes)
        {
            // The first trigger with the right tag wins; solid shapes are passed over. An errand
            // is returned in either case, so callers get no null from here.
            if (shape.GameObject.Tag == tag && shape.IsTrigger)
            {
                return new AutoPlayTask(kind, Flat(shape.Bounds.Center), target);
            }
        }

        return new AutoPlayTask(kind, Flat(owner.Transform.Position), target);
    }

    /// <summary>A point on open land a few steps from <paramref name="position"/>, drawn at random.</summary>
    private Vector3? Detour(Vector3 position)
    {
        // Up to twelve draws, each 3 to 6 units away in any direction. When none lands on open
        // land the result is null and Steer replans the direct way.
        for (var i = 0; i < 12; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var distance = 3f + (random.NextSingle() * 3f);
            var point = position + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            if (route!.IsOnOpenLand(point))
            {
                return Flat(point);
            }
        }

        return null;
    }

    // ---- helpers ----

    private bool Usable(Component thing) =>
        thing.GameObject.ActiveInHierarchy && (!forgotten.TryGetValue(thing, out var until) || Scene.Time.Time >= until);

    /// <summary>
    /// Must also work before the first choice: without a route the land is reported as open, since
    /// only a definite false reads as closed.
    /// </summary>
    private string StuckDetail()
    {
        var at = player.Transform.Position;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"at ({at.X:0.0}, {at.Z:0.0}) on {(route?.IsOnOpenLand(at) == false ? "closed" : "open")} land, {(task is null ? "no errand" : $"{task.Kind} {Describe(task.Target)}")}, {givenUp} errands given up; {Carried()}");
    }

    private string Carried() => string.Create(
        CultureInfo.InvariantCulture,
        $"coins {backpack.CoinsAmount}, Wood {backpack.WoodAmount}, Stone {backpack.GetResourceAmount(ResourceType.Stone)}, Planks {backpack.PlanksAmount}, Brick {backpack.GetResourceAmount(ResourceType.Brick)}");

    /// <summary>A thing's name and its chunk's, for the debug log.</summary>
    private static string Describe(object? o) => o is Component c ? $"{c.GameObject.Name} in {c.GetComponentInParent<Chunk>()?.Name ?? "the level"}" : "";

    private void Forget(AutoPlayTask? errand, double now)
    {
        // Counts every errand given up, including wanders, which have no target to set aside.
        givenUp++;
        if (Log.IsWanted(LogLevel.Debug))
        {
            Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Autoplay {now:0.0} s at ({player.Transform.Position.X:0.0}, {player.Transform.Position.Z:0.0}): gave up {errand?.Kind} {Describe(errand?.Target)}"));
        }

        if (errand?.Target is { } target)
        {
            // Keyed by the target and not the task, so other kinds of errand to the same object
            // are held back too; a repeat replaces the earlier time.
            forgotten[target] = now + ForgetSeconds;
        }
    }

    private int Capacity(ResourceType type) => Backpack.GetResource(type).Max;

    /// <summary>
    /// Callers test for more than zero, which also covers a store holding its maximum or beyond.
    /// </summary>
    private int Room(ResourceType type) => Capacity(type) - Backpack.GetResourceAmount(type);

    private bool HoldsAnythingFor(House house)
    {
        foreach (var need in house.CurrentRequiredResources)
        {
            if (need.Amount > 0 && Backpack.GetResourceAmount(need.Type) > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Wanted here means only that something stored still fits in the backpack; whether a house
    /// needs it is not asked.
    /// </summary>
    private bool HoldsAnythingWanted(Warehouse warehouse)
    {
        foreach (var type in ResourceTypes)
        {
            if (warehouse.StoredAmount(type) > 0 && Room(type) > 0)
            {
                return true;
            }
        }

        return false;
    }

    private static int Stored(Warehouse warehouse, ResourceType type) => warehouse.StoredAmount(type);

    /// <summary>
    /// Units of all materials count alike: 5 Wood and 3 Planks make 8.
    /// </summary>
    private static int Remaining(House house)
    {
        var sum = 0;
        foreach (var need in house.CurrentRequiredResources)
        {
            sum += need.Amount;
        }

        return sum;
    }

    /// <summary>The nearest of <paramref name="items"/> that <paramref name="accept"/> takes (a static lambda given its state: nothing is captured).</summary>
    private static T? Nearest<T, TState>(IReadOnlyList<T> items, Vector3 position, TState state, Func<TState, T, bool> accept)
        where T : Component
    {
        T? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!accept(state, item))
            {
                continue;
            }

            // Measured to the object's own position, not its trigger, with height left out.
            // Squared distances rank the same without a root, and of two equally near items the
            // earlier one stays.
            var d = Vector3.DistanceSquared(Flat(item.Transform.Position), Flat(position));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = item;
            }
        }

        return best;
    }

    /// <summary>
    /// Drops the height, so distances and reach checks hold on the ground plane whatever the
    /// objects' elevation.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
