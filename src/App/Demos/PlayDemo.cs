/*
 * Build puts a playable camp together in a fixed order: camera rig, land, sound, backpack, player,
 * stick and HUD, since each later piece is handed the earlier ones. Land records the chunks and
 * what stands on them while BuildCamp lays them out, and its Finish then connects them to the
 * camera and to the handler that opens bought land. The player's actions, the HUD and the Backpack
 * property share one BackpackStorer, so goods gained by one action can be spent by another. At run
 * time Pilot passes the stick to the controller each frame, while the HUD redraws when the
 * backpack raises OnAmountChanged.
 */
using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;
using Brindlecote.Tools;
using InteractType = Brindlecote.Idler.CharacterInteractsWithWarehouseAction.InteractType;

namespace Brindlecote.App.Demos;

/// <summary>
/// A small camp to play: the player's character with its dispatcher and all five actions on one
/// backpack. Chop trees and break rocks, saw Wood into Planks and fire Stone into Brick, build
/// the house for its Coins, buy the land next to the camp, deposit at the warehouse behind it.
/// Steered with WASD or the arrow keys, a gamepad's stick or a stick dragged with the mouse.
/// </summary>
internal sealed class PlayDemo : IDemo
{
    /// <summary>
    /// Grid coordinates times Tile give a chunk's place in the world, and the walls around unbought
    /// land use the same size, so wall and chunk stay matched.
    /// </summary>
    private const float Tile = WorldModels.TileSize;

    public string Name => "play";

    public string Description => "Play the camp: chop, mine, exchange, build, buy land and deposit (WASD/arrows, stick, mouse drag).";

    /// <summary>The player's backpack once built.</summary>
    internal BackpackStorer? Backpack { get; private set; }

    public void Build(Scene scene)
    {
        SceneKit.AddDaylight(scene);
        var icons = ResourceIcons.CreateSettings();
        var rig = WorldPrefabs.CameraRig(Vector3.Zero);

        // The view keeps its heading while the character turns to its work.
        rig.LockXRotation = true;
        rig.LockYRotation = true;
        rig.LockZRotation = true;
        scene.Add(rig.GameObject);
        // The effects must exist before Land, because Tree and Rock dress their object with them
        // as soon as it is built.
        var fx = new GiverEffects(scene.CreateObject("Effects").Transform);

        var land = new Land(scene, rig, icons, fx);
        BuildCamp(land);

        var audio = BuildAudio(scene);
        // The numbers are the starting amount, the minimum and the maximum. The 10 Coins fall
        // short of the cheapest chunk at 15, so the first purchase waits on the camp's house,
        // which pays 30.
        var backpack = new BackpackStorer(
        [
            new(ResourceType.Wood, 0, 0, 20),
            new(ResourceType.Stone, 0, 0, 20),
            new(ResourceType.Planks, 0, 0, 20),
            new(ResourceType.Brick, 0, 0, 20),
            new(ResourceType.Coins, 10, 0, 99999),
        ]);
        Backpack = backpack;
        var player = BuildPlayer(scene, new Vector3(0f, 0f, -2f), backpack, audio);
        rig.SetTarget(player.GameObject);
        // The rig was created at the origin and the player stands at z = -2, so moving it here
        // leaves the camera no gap to close at the start.
        rig.Transform.Position = player.Transform.Position;

        var input = scene.CreateObject("Player input");
        var joystick = input.AddComponent<PlayerJoystick>();
        input.AddComponent<PlayerJoystickView>().Show(joystick);
        // The view and the pilot share one joystick. Pilot was added in BuildPlayer, which the
        // null-forgiving operator relies on, and it does nothing until this assignment.
        player.GameObject.GetComponent<Pilot>()!.Joystick = joystick;

        Hud.Build(scene, backpack, icons);
    }

    /// <summary>
    /// Three by three chunks: the camp open in the middle, its four neighbours for sale, the corners
    /// hidden until land next to them is bought. Prices follow the default level's first ring.
    /// </summary>
    private static void BuildCamp(Land land)
    {
        // The first two arguments are grid coordinates, with the camp at 0,0. The positions given
        // for trees, rocks and buildings are offsets within their own chunk.
        var camp = land.Chunk(0, 0, GroundState.Displayed, 0);
        land.Tree(camp, new Vector3(-4.2f, 0f, -1.4f));
        land.Tree(camp, new Vector3(-1.8f, 0f, -4.4f), yaw: 40f);
        land.Tree(camp, new Vector3(-4f, 0f, -4f), yaw: 110f);
        land.Rock(camp, new Vector3(2.4f, 0f, -3.6f));
        land.Rock(camp, new Vector3(4f, 0f, -1.2f), variant: 1);
        land.Exchanger(camp, new Vector3(-3.4f, 0f, 3.4f), ResourceType.Wood, 2, ResourceType.Planks, 1);
        // At the exchanger's rate of 2 Wood for 1 Planks, the 4 Planks cost 8 Wood, so this house
        // can be paid for from the camp's own trees.
        land.House(camp, new Vector3(3.2f, 0f, 3.6f), [new(ResourceType.Planks, 4)], new ResourceUnit(ResourceType.Coins, 30));

        var depot = land.Chunk(1, 0, GroundState.Locked, 15);
        // Raw materials only, so a deposit never swallows the Planks and Brick a house is waiting for.
        land.Warehouse(depot, new Vector3(1f, 0f, 2.6f), [new(ResourceType.Wood, 0, 0, 100), new(ResourceType.Stone, 0, 0, 100)]);
        land.Exchanger(depot, new Vector3(-2.6f, 0f, -3f), ResourceType.Stone, 2, ResourceType.Brick, 1);
        land.Rock(depot, new Vector3(3.4f, 0f, -3.6f), variant: 2);

        var grove = land.Chunk(0, 1, GroundState.Locked, 20);
        for (var i = 0; i < 6; i++)
        {
            // Two rows of three: i % 3 picks the column and the integer division i / 3 the row.
            // For i = 4 that is column 1, row 1, so x = 0, z = 2.5 and a yaw of 212 degrees.
            land.Tree(grove, new Vector3(-4f + (i % 3 * 4f), 0f, -2.5f + (i / 3 * 5f)), yaw: i * 53f);
        }

        var quarry = land.Chunk(-1, 0, GroundState.Locked, 20);
        for (var i = 0; i < 5; i++)
        {
            // The same grid with five rocks, so the second row stops after two. For i = 4 the rock
            // lands at x = 0, z = 2 with variant 1.
            land.Rock(quarry, new Vector3(-3.5f + (i % 3 * 3.5f), 0f, -3f + (i / 3 * 5f)), variant: i % 3);
        }

        var homestead = land.Chunk(0, -1, GroundState.Locked, 25);
        // The 6 Brick take 12 Stone at the exchanger on the depot, so the depot has to be bought
        // before this house can be finished.
        land.House(homestead, new Vector3(0f, 0f, -0.5f), [new(ResourceType.Planks, 6), new(ResourceType.Brick, 6)], new ResourceUnit(ResourceType.Coins, 90));

        // Each corner touches two of the chunks for sale. Buying either one changes the corner
        // from Hidden to Locked through GroundBlock_OnStateChanged.
        land.Chunk(1, 1, GroundState.Hidden, 40);
        land.Chunk(-1, 1, GroundState.Hidden, 40);
        land.Chunk(1, -1, GroundState.Hidden, 40);
        var corner = land.Chunk(-1, -1, GroundState.Hidden, 40);
        land.Tree(corner, new Vector3(0f, 0f, 0f));
        // Keep this call last: Finish walks the collected lists once, so anything placed after it
        // would miss its camera, its icons or its wall.
        land.Finish();
    }

    private static AudioManager BuildAudio(Scene scene)
    {
        var manager = GameAudio.Build(scene);
        // When the scene has no AppPaths system, or that system gives no Preferences, a
        // MemoryPreferenceStore takes its place, so the manager is constructed with a store either
        // way.
        manager.Construct(scene.FindSystem<AppPaths>()?.Preferences ?? new MemoryPreferenceStore());
        // MuteToggle looks for the AudioManager with GetComponent, so it has to sit on the
        // manager's own object.
        manager.GameObject.AddComponent<MuteToggle>();

        // Played from the first frame, once the host has put its sound output in place.
        manager.GameObject.AddComponent<MusicAtStart>().Audio = manager;
        return manager;
    }

    /// <summary>
    /// Assembles the player detached and adds it to the scene at the end, once the motor,
    /// controller, actions, overlap handler and pilot refer to each other. The joystick is the one
    /// link left to the caller.
    /// </summary>
    private static IdlerCharacterController BuildPlayer(Scene scene, Vector3 position, BackpackStorer backpack, AudioManager audio)
    {
        var go = new GameObject("Player");
        go.SetLayerByName("Character");
        go.Transform.Position = position;
        var motor = go.AddComponent<CharacterMotor>();
        motor.SetCapsuleDimensions(0.4f, 1.8f, 0.9f);
        var controller = go.AddComponent<IdlerCharacterController>();
        controller.Motor = motor;
        controller.OrientationMethod = OrientationMethod.TowardsMovement;
        var look = CharacterLook.Build(go, CharacterPalette.Player);
        var shadow = new Material(ShaderKind.Transparent, new Color(0f, 0f, 0f, 0.22f), "Blob shadow");
        // The shadow disc is a child of the player, so it follows without any code of its own. It
        // is raised by 0.01 to keep it off the ground's surface.
        SceneKit.AddShape(scene, "Shadow", Mesh.CreateCylinder(0.45f, 0.02f, 16), shadow, new Vector3(0f, 0.01f, 0f), go.Transform);

        var mining = go.AddComponent<CharacterMiningAction>();
        mining.Author(look.Axe, look.Pickaxe);
        var exchange = go.AddComponent<CharacterExchangeAction>();
        var building = go.AddComponent<CharacterGiveToTakerAction>();
        building.Author(look.Hammer);
        var unlock = go.AddComponent<CharacterUnlockGroundAction>();
        var warehouses = go.AddComponent<CharacterInteractsWithWarehouseAction>();
        warehouses.Author(InteractType.Give);
        // All five actions receive the same animator, controller and backpack, which is how
        // chopped Wood becomes available to the exchange and deposit actions. Only the first three
        // take the audio manager.
        mining.Initialize(look.Animator, controller, backpack, audio);
        exchange.Initialize(look.Animator, controller, backpack, audio);
        building.Initialize(look.Animator, controller, backpack, audio);
        unlock.Initialize(look.Animator, controller, backpack);
        warehouses.Initialize(look.Animator, controller, backpack);
        // The handler is given the actions after each has been initialized, so it starts out with
        // actions that already have their backpack.
        go.AddComponent<CharacterOverlapHandler>().Initialize(mining, exchange, building, unlock, warehouses);

        var pilot = go.AddComponent<Pilot>();
        pilot.Controller = controller;
        pilot.Animator = look.Animator;
        scene.Add(go);
        return controller;
    }

    /// <summary>The land and what stands on it, built chunk by chunk and wired once complete.</summary>
    private sealed class Land(Scene scene, MoveToTargetCamera rig, ResourceIconsSettings icons, GiverEffects fx)
    {
        /// <summary>
        /// Two indexes over the same chunks: chunks finds a neighbour from its coordinates, and
        /// places leads from the block that raised an event back to its coordinates. Chunk fills
        /// both and they must stay in step.
        /// </summary>
        private readonly Dictionary<(int X, int Z), Chunk> chunks = [];
        private readonly Dictionary<GroundBlock, (int X, int Z)> places = [];
        /// <summary>
        /// Holds an entry only while a block is walled off; the entry is removed when the land is
        /// bought.
        /// </summary>
        private readonly Dictionary<GroundBlock, BoxCollider> borders = [];
        private readonly List<ResourceGiver> givers = [];
        private readonly List<House> houses = [];
        private readonly List<Exchanger> exchangers = [];
        private readonly List<Warehouse> warehouses = [];

        /// <summary>
        /// Call once per coordinate pair. A second call would replace the first chunk in the
        /// dictionary, and Finish would then never add the first one to the scene.
        /// </summary>
        public Chunk Chunk(int x, int z, GroundState state, int price)
        {
            var chunk = WorldPrefabs.Chunk(new Vector3(x * Tile, 0f, z * Tile), state, price, name: $"Chunk {x},{z}");
            chunks[(x, z)] = chunk;
            places[chunk.TerraBlock!] = (x, z);
            return chunk;
        }

        public void Tree(Chunk chunk, Vector3 at, float yaw = 0f)
        {
            var tree = WorldPrefabs.Tree(at, Items(chunk), yaw: yaw);
            fx.Dress(tree);
            givers.Add(tree);
        }

        public void Rock(Chunk chunk, Vector3 at, int variant = 0)
        {
            var rock = WorldPrefabs.Rock(at, Items(chunk), variant: variant);
            fx.Dress(rock);
            givers.Add(rock);
        }

        public void House(Chunk chunk, Vector3 at, ResourceUnit[] needs, ResourceUnit reward) =>
            houses.Add(WorldPrefabs.House(at, needs, reward, Items(chunk)));

        public void Exchanger(Chunk chunk, Vector3 at, ResourceType input, int inputValue, ResourceType output, int outputValue) =>
            exchangers.Add(WorldPrefabs.Exchanger(at, input, inputValue, output, outputValue, Items(chunk)));

        public void Warehouse(Chunk chunk, Vector3 at, ClampResourceUnit[] catalogue) =>
            warehouses.Add(WorldPrefabs.Warehouse(at, catalogue, Items(chunk)));

        /// <summary>Adds everything to the scene, gives each object its camera and icons, and fences in the open land.</summary>
        public void Finish()
        {
            // Only the chunks are added here, because the trees, rocks and buildings were built
            // under their chunk's Items transform.
            foreach (var chunk in chunks.Values)
            {
                scene.Add(chunk.GameObject);
            }

            foreach (var giver in givers)
            {
                giver.Construct(rig);
            }

            foreach (var house in houses)
            {
                house.Construct(rig, icons);
            }

            foreach (var exchanger in exchangers)
            {
                exchanger.Construct(rig, icons);
            }

            foreach (var warehouse in warehouses)
            {
                // The search includes inactive objects so that a canvas that is switched off at
                // this point is still found and given its camera and icons.
                warehouse.GetComponentInChildren<UIWarehouseCanvas>(includeInactive: true)?.Construct(rig, icons);
            }

            foreach (var (block, place) in places)
            {
                block.Initialize(rig);
                // Subscribing after Initialize keeps the handler from reacting to state changes
                // raised during that call; the walls below are based on the state it leaves.
                block.OnStateChanged += GroundBlock_OnStateChanged;
                // Locked and Hidden land both get a wall, so with this layout every chunk but the
                // camp starts out closed.
                if (block.State != GroundState.Displayed)
                {
                    borders[block] = Border(place);
                }
            }
        }

        private static Transform Items(Chunk chunk) => chunk.ItemsOnDisplayedGround!.Transform;

        // Land not yet bought is walled off; the block's own trigger reaches past the wall into the
        // open land, so a player standing at the wall pays for what lies behind it.
        private BoxCollider Border((int X, int Z) place)
        {
            var go = scene.CreateObject($"Border {place.X},{place.Z}");
            // With a height of 3, a centre at 1.5 makes the wall reach from the ground at 0 up to
            // 3, over the chunk's full width and depth.
            go.Transform.Position = new Vector3(place.X * Tile, 1.5f, place.Z * Tile);
            var wall = go.AddComponent<BoxCollider>();
            wall.Size = new Vector3(Tile, 3f, Tile);
            return wall;
        }

        /// <summary>
        /// Acts only when a block becomes Displayed. Buying the depot at 1,0 drops its wall and
        /// checks four neighbours: 2,0 does not exist, the camp at 0,0 is not Hidden, and the
        /// corners 1,1 and 1,-1 become Locked. If those updates raise this event again, the first
        /// check ends the call.
        /// </summary>
        private void GroundBlock_OnStateChanged(object? sender, GroundBlockEventArgs e)
        {
            if (sender is not GroundBlock block || block.State != GroundState.Displayed || !places.TryGetValue(block, out var place))
            {
                return;
            }

            // Taking the entry out as the wall is switched off means a repeated Displayed event
            // finds nothing more to open. The neighbours keep their own walls, even when they now
            // come up for sale.
            if (borders.Remove(block, out var wall))
            {
                wall.Enabled = false;
            }

            // Bought land shows the hidden land beside it, for sale.
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                if (chunks.TryGetValue((place.X + dx, place.Z + dz), out var next) && next.TerraBlock is { State: GroundState.Hidden } hidden)
                {
                    hidden.UpdateState(GroundState.Locked);
                }
            }
        }
    }

    private sealed class MusicAtStart : Component
    {
        public AudioManager? Audio;

        protected override void Start() => Audio?.PlayBackgroundMusic();
    }

    /// <summary>Hands the stick to the controller and the walk to the animator every frame.</summary>
    private sealed class Pilot : Component
    {
        /// <summary>
        /// The parameter names are hashed once here, so Update does not hash strings every frame.
        /// </summary>
        private static readonly int Moving = Animator.StringToHash("Moving");
        private static readonly int VelocityY = Animator.StringToHash("VelocityY");

        public PlayerJoystick? Joystick;
        public IdlerCharacterController? Controller;
        public Animator? Animator;

        protected override void Update()
        {
            if (Joystick is null || Controller is null)
            {
                return;
            }

            var stick = Joystick.Direction;
            // Sent on every frame, also with the stick at rest, so letting go reaches the
            // controller as zero movement.
            Controller.SetInputs(new PlayerCharacterInputs { MoveAxisRight = stick.X, MoveAxisForward = stick.Y });
            if (Animator is not null && Controller.Motor is { } motor)
            {
                var velocity = motor.Velocity;
                // Horizontal speed as a share of the top speed; Y is left out so that falling does
                // not look like walking. Half the top speed gives 0.5. Below 0.05 the figure
                // counts as standing, and the clamp below holds the animator's value at 1 if the
                // motor goes faster.
                var speed = new Vector2(velocity.X, velocity.Z).Length() / Controller.MaxStableMoveSpeed;
                Animator.SetBool(Moving, speed > 0.05f);
                Animator.SetFloat(VelocityY, Math3D.Clamp01(speed));
            }
        }
    }

    /// <summary>The backpack along the top of the screen: an icon and the amount of each kind.</summary>
    private sealed class Hud : Component
    {
        /// <summary>
        /// The order here sets the plates from left to right, and labels runs parallel to it:
        /// labels[i] belongs to Shown[i].
        /// </summary>
        private static readonly ResourceType[] Shown = [ResourceType.Coins, ResourceType.Wood, ResourceType.Stone, ResourceType.Planks, ResourceType.Brick];

        private readonly TextLabel?[] labels = new TextLabel?[Shown.Length];
        private BackpackStorer? backpack;

        public static void Build(Scene scene, BackpackStorer backpack, ResourceIconsSettings icons)
        {
            var canvas = UIFactory.CreateScreenCanvas(scene, "HUD", new Vector2(1280f, 720f));
            var hud = canvas.GameObject.AddComponent<Hud>();
            hud.backpack = backpack;
            for (var i = 0; i < Shown.Length; i++)
            {
                // x is the plate's left edge and the 70 added below is half its width. Plates are
                // 140 wide and start 150 apart, leaving gaps of 10; the fifth runs from 624 to 764
                // on the 1280 wide canvas.
                var x = 24f + (i * 150f);
                var plate = UIFactory.CreateElement(Shown[i].ToString(), canvas.Transform, new Vector2(0f, 1f), new Vector2(140f, 56f), new Vector2(x + 70f, -40f));
                plate.AddImage(new Color32(38, 32, 28, 200), ResourceIcons.Panel);
                var icon = UIFactory.CreateElement("Icon", plate.Transform, new Vector2(0f, 0.5f), new Vector2(46f, 46f), new Vector2(30f, 0f));
                icon.AddImage(Color32.White, icons.GetResourceIcon(Shown[i]));
                var amount = UIFactory.CreateElement("Amount", plate.Transform, new Vector2(1f, 0.5f), new Vector2(84f, 50f), new Vector2(-46f, 0f));
                hud.labels[i] = amount.AddLabel("", 30f, new Color32(255, 250, 238, 255), TextAlignment.Left);
            }

            // Subscribed only after the loop has made every label, since Refresh relies on none
            // being null. The direct call then fills in the starting amounts, for which no event
            // arrives.
            backpack.OnAmountChanged += hud.BackpackStorer_OnAmountChanged;
            hud.Refresh();
        }

        /// <summary>
        /// The changed unit is ignored and all the labels are read afresh, so the display does not
        /// depend on what the event carries.
        /// </summary>
        private void BackpackStorer_OnAmountChanged(object? sender, ResourceUnit e) => Refresh();

        private void Refresh()
        {
            if (backpack is null)
            {
                return;
            }

            for (var i = 0; i < Shown.Length; i++)
            {
                var entry = backpack.GetResource(Shown[i]);
                // Coins appear as a bare number, the other kinds with their limit: at the start
                // that is 10 for Coins and 0/20 for Wood.
                labels[i]!.Text = Shown[i] == ResourceType.Coins ? entry.Amount.ToString() : $"{entry.Amount}/{entry.Max}";
            }
        }
    }
}
