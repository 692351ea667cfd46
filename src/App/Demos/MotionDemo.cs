/*
 * Builds a walled test ground and lets one character be steered by stick or sent along navigation
 * paths. Build creates the ground and obstacles, the character, the camera rig that follows it,
 * the navigation surface and the joystick, then hands them to a Pilot component. Each frame Pilot
 * turns a tap into a path, toggles and draws the mesh overlay, and sends the controller either the
 * stick's input or a step towards the next corner. The Ground layer ties the parts together: it
 * marks what navigation may walk on and what a click can hit.
 */
using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Rendering;
using Brindlecote.Idler;
using Brindlecote.Tools;

namespace Brindlecote.App.Demos;

/// <summary>
/// The character on its own: a capsule walking over tiled ground among walls, crates and a ramp up
/// to a terrace, steered with WASD or the arrow keys, a gamepad's left stick or a floating stick
/// dragged with the mouse, and followed by the game's camera rig from (0, 13.5, −10) at 50°.
/// </summary>
internal sealed class MotionDemo : IDemo
{
    /// <summary>
    /// Half the side of the square ground, which spans -24 to 24 on x and z; tiles, fences and the
    /// tree ring are derived from it.
    /// </summary>
    private const float GroundHalf = 24f;
    /// <summary>
    /// Carried by the ground, the terrace and the ramp. Walls, crates and fences stay off it, so
    /// clicks pass through them and their tops are not walkable.
    /// </summary>
    private const string GroundLayer = "Ground";

    public string Name => "motion";

    /// <summary>Whether the demo opens with the character walking a path up to the terrace.</summary>
    public bool OpeningWalk { get; init; } = true;

    public string Description => "A capsule among walls and a ramp: WASD/arrows, gamepad or mouse drag; click to walk there; F1: navigation mesh.";

    public void Build(Scene scene)
    {
        SceneKit.AddDaylight(scene);
        BuildGround(scene);
        BuildObstacles(scene);

        var player = BuildCharacter(scene, new Vector3(-6f, 0f, -8f));
        var rig = BuildCameraRig(scene);
        rig.SetTarget(player.GameObject);

        var navigation = scene.CreateObject("Navigation").AddComponent<NavMeshSurface>();
        navigation.WalkableLayers = [GroundLayer];

        var input = scene.CreateObject("Player Input");
        var joystick = input.AddComponent<PlayerJoystick>();
        input.AddComponent<PlayerJoystickView>().Show(joystick);
        var pilot = player.GameObject.AddComponent<Pilot>();
        pilot.Joystick = joystick;
        pilot.Controller = player;
        pilot.Navigation = navigation;
        pilot.Camera = rig.Camera;

        // Open with a walk up to the terrace, so the path is there to see.
        pilot.FirstDestination = OpeningWalk ? new Vector3(12.5f, 2f, 10f) : null;
    }

    private static void BuildGround(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.SetLayerByName(GroundLayer);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // One collider serves the whole floor: 1 high and centred at y = -0.5, so its top is at 0,
        // level with the tops of the tiles.
        ground.AddComponent<BoxCollider>().Size = new Vector3(GroundHalf * 2f, 1f, GroundHalf * 2f);

        // Chunky tiles in two greens, like the level's ground blocks.
        const float tile = 4f;
        // Each tile is 0.06 smaller than its 4 unit cell, which leaves a thin gap between
        // neighbours.
        var tileMesh = Mesh.CreateBox(new Vector3(tile - 0.06f, 0.4f, tile - 0.06f));
        var grassA = new Material(ShaderKind.Lit, Color.FromHex("#7DB45A"), "Grass");
        var grassB = new Material(ShaderKind.Lit, Color.FromHex("#72A852"), "Grass dark");
        var soil = new Material(ShaderKind.Lit, Color.FromHex("#8A6A48"), "Soil");
        var count = (int)(GroundHalf * 2f / tile);
        for (var x = 0; x < count; x++)
        {
            for (var z = 0; z < count; z++)
            {
                // The half step puts the tile in the middle of its cell: with 12 cells a side, x =
                // 0 gives -22 and x = 11 gives 22.
                var centre = new Vector3(-GroundHalf + ((x + 0.5f) * tile), -0.2f, -GroundHalf + ((z + 0.5f) * tile));
                // An even x + z picks the first green, giving a checkerboard. The world position
                // is set after parenting so that the ground object's -0.5 offset does not shift
                // the tile.
                SceneKit.AddShape(scene, "Tile", tileMesh, ((x + z) & 1) == 0 ? grassA : grassB, centre, ground.Transform, isStatic: true).Transform.Position = centre;
            }
        }

        // Meadow and trees beyond the fence, so the world does not end at the edge of the view.
        var meadow = new Material(ShaderKind.Lit, Color.FromHex("#5E9A48"), "Meadow");
        // The meadow's top ends at y = -0.35, below the tile tops and at the height where the
        // trees are planted.
        SceneKit.AddShape(scene, "Meadow", Mesh.CreateBox(new Vector3(220f, 0.2f, 220f)), meadow, Vector3.Zero, ground.Transform, isStatic: true).Transform.Position = new Vector3(0f, -0.45f, 0f);
        var trunk = Mesh.CreateCylinder(0.25f, 1.4f, 8);
        var crown = Mesh.CreateCone(1.3f, 3f, 10);
        var bark = new Material(ShaderKind.Lit, Color.FromHex("#7A5230"), "Bark");
        var leaves = new Material(ShaderKind.Lit, Color.FromHex("#3F8C4A"), "Leaves");
        // A fixed seed gives the same trees on each run. Adding or reordering the random calls in
        // the loop changes the whole layout.
        var random = new Random(11);
        for (var i = 0; i < 90; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var reach = GroundHalf + 3f + (random.NextSingle() * 14f);
            // Dividing by the larger of |cos| and |sin| stretches the circle into a square, so
            // trees keep at least 3 units from the ground's edge even at the corners. At 45
            // degrees, side is 0.707 and a reach of 27 lands at (27, 0, 27). The divisor never
            // drops below 0.707.
            var side = MathF.Max(MathF.Abs(MathF.Cos(angle)), MathF.Abs(MathF.Sin(angle)));
            var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (reach / side);
            var tree = scene.CreateObject("Tree", ground.Transform);
            tree.Transform.Position = at + new Vector3(0f, -0.35f, 0f);
            tree.Transform.LocalScale = new Vector3(0.8f + (random.NextSingle() * 0.5f));
            SceneKit.AddShape(scene, "Trunk", trunk, bark, new Vector3(0f, 0.7f, 0f), tree.Transform, isStatic: true);
            SceneKit.AddShape(scene, "Crown", crown, leaves, new Vector3(0f, 1.3f, 0f), tree.Transform, isStatic: true);
        }

        var skirt = SceneKit.AddShape(scene, "Soil", Mesh.CreateBox(new Vector3(GroundHalf * 2f + 0.4f, 1.2f, GroundHalf * 2f + 0.4f)), soil, Vector3.Zero, ground.Transform, isStatic: true);
        skirt.Transform.Position = new Vector3(0f, -1.02f, 0f);
    }

    private static void BuildObstacles(Scene scene)
    {
        var stone = new Material(ShaderKind.Lit, Color.FromHex("#B9B2A5"), "Stone wall");
        var stoneTop = new Material(ShaderKind.Lit, Color.FromHex("#D8D2C4"), "Stone cap");
        var wood = new Material(ShaderKind.Lit, Color.FromHex("#B5793F"), "Wood");
        var planks = new Material(ShaderKind.Lit, Color.FromHex("#E0B16A"), "Planks");
        var brick = new Material(ShaderKind.Lit, Color.FromHex("#C0573E"), "Brick");
        var terrace = new Material(ShaderKind.Lit, Color.FromHex("#9AA3AD"), "Terrace");

        // A low fence round the edge keeps the character on the ground.
        const float h = GroundHalf;
        Solid(scene, "Fence north", new Vector3(0f, 0.6f, h - 0.3f), new Vector3(h * 2f, 1.2f, 0.6f), stone, stoneTop);
        Solid(scene, "Fence south", new Vector3(0f, 0.6f, -h + 0.3f), new Vector3(h * 2f, 1.2f, 0.6f), stone, stoneTop);
        // East and west are 1.2 shorter, twice the fence's thickness, so they fit between the
        // north and south fences without overlapping them at the corners.
        Solid(scene, "Fence east", new Vector3(h - 0.3f, 0.6f, 0f), new Vector3(0.6f, 1.2f, h * 2f - 1.2f), stone, stoneTop);
        Solid(scene, "Fence west", new Vector3(-h + 0.3f, 0.6f, 0f), new Vector3(0.6f, 1.2f, h * 2f - 1.2f), stone, stoneTop);

        // An L of walls to slide along, and one at an angle.
        Solid(scene, "Wall long", new Vector3(-6f, 1.25f, -4f), new Vector3(9f, 2.5f, 0.8f), stone, stoneTop);
        // Starts at z = -3.6, where the long wall's face ends, and shares its outer edge at x =
        // -10.5, so the two close into a corner without a gap.
        Solid(scene, "Wall short", new Vector3(-10.1f, 1.25f, -0.4f), new Vector3(0.8f, 2.5f, 6.4f), stone, stoneTop);
        Solid(scene, "Wall slanted", new Vector3(-7f, 1.25f, 8f), new Vector3(7f, 2.5f, 0.8f), stone, stoneTop, yaw: 35f);

        // Crates to walk round.
        Solid(scene, "Crate", new Vector3(4f, 0.7f, -3.5f), new Vector3(1.4f, 1.4f, 1.4f), wood, null, yaw: 12f);
        Solid(scene, "Crate", new Vector3(5.6f, 0.55f, -2.4f), new Vector3(1.1f, 1.1f, 1.1f), planks, null, yaw: -20f);
        Solid(scene, "Brick stack", new Vector3(-3f, 0.6f, 4.5f), new Vector3(2.2f, 1.2f, 1.2f), brick, null, yaw: 5f);

        // A terrace two units up with a ramp of about 18 degrees climbing to it along +x.
        const float height = 2f;
        const float rampLength = 6.2f;
        var terraceCentre = new Vector3(10.5f, height * 0.5f, 7.5f);
        // Covers x 7 to 14 and z 4 to 11 with its collider's top at y = 2, so the opening
        // destination (12.5, 2, 10) lies on it. Moving the terrace means moving that point too.
        Solid(scene, "Terrace", terraceCentre, new Vector3(7f, height, 7f), terrace, stoneTop).GameObject.SetLayerByName(GroundLayer);
        var slope = MathF.Atan2(height, rampLength) * (180f / MathF.PI);
        // The slab must be as long as the slope, not its footprint: a run of 6.2 and a rise of 2
        // give about 6.52.
        var length = MathF.Sqrt((rampLength * rampLength) + (height * height));
        // The middle of the sloping top face, not of the slab. With the terrace's edge at x = 7
        // this is (3.9, 1, 7.5), so the ramp's foot is at x = 0.8.
        var rampMiddle = new Vector3(terraceCentre.X - 3.5f - (rampLength * 0.5f), height * 0.5f, terraceCentre.Z);

        // The ramp's slab is thick, sunk so its top face runs from the ground to the terrace's edge.
        var rotation = Math3D.Euler(0f, 0f, slope);
        // Half the slab's thickness, turned into the slab's own tilt, roughly (0.15, -0.48, 0). A
        // straight drop would push the top face out of line with the terrace's edge.
        var down = Math3D.Rotate(rotation, new Vector3(0f, -0.5f, 0f));
        Solid(scene, "Ramp", rampMiddle + down, new Vector3(length, 1f, 3f), planks, null, rotation: rotation).GameObject.SetLayerByName(GroundLayer);
    }

    /// <summary>
    /// Creates an obstacle whose collider and mesh share one size and one world pose. A given
    /// rotation replaces yaw altogether. The cap is a child, so it turns with the obstacle, and it
    /// sinks 0.06 into the top so no faces coincide there.
    /// </summary>
    private static BoxCollider Solid(Scene scene, string name, Vector3 centre, Vector3 size, Material material, Material? cap, float yaw = 0f, Quaternion? rotation = null)
    {
        var go = scene.CreateObject(name);
        go.Transform.SetPositionAndRotation(centre, rotation ?? Math3D.Euler(0f, yaw, 0f));
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateBox(size);
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
        if (cap is not null)
        {
            // A lighter coping on top reads as the wall's height from the camera's angle.
            SceneKit.AddShape(scene, name + " cap", Mesh.CreateBox(new Vector3(size.X + 0.1f, 0.16f, size.Z + 0.1f)), cap, new Vector3(0f, (size.Y * 0.5f) + 0.02f, 0f), go.Transform, isStatic: true);
        }

        return box;
    }

    private static IdlerCharacterController BuildCharacter(Scene scene, Vector3 position)
    {
        var go = scene.CreateObject("Player");
        go.SetLayerByName("Character");
        go.Transform.Position = position;
        var motor = go.AddComponent<CharacterMotor>();
        // Radius 0.4, height 1.8 and centre 0.9 up put the capsule's bottom at the object's
        // origin, so the object's position is the character's feet. The body mesh uses the same
        // numbers.
        motor.SetCapsuleDimensions(0.4f, 1.8f, 0.9f);
        var controller = go.AddComponent<IdlerCharacterController>();
        controller.Motor = motor;
        controller.OrientationMethod = OrientationMethod.TowardsMovement;

        var body = new Material(ShaderKind.Lit, Color.FromHex("#3F7FD0"), "Player body");
        var visor = new Material(ShaderKind.Lit, Color.FromHex("#F4E9D8"), "Player visor");
        var shadow = new Material(ShaderKind.Transparent, new Color(0f, 0f, 0f, 0.22f), "Blob shadow");
        SceneKit.AddShape(scene, "Body", Mesh.CreateCapsule(0.4f, 1.8f, 16, 5), body, new Vector3(0f, 0.9f, 0f), go.Transform);
        // Reaches z = 0.42, just past the body's radius of 0.4, so one can see which way the
        // otherwise round capsule faces.
        SceneKit.AddShape(scene, "Visor", Mesh.CreateBox(new Vector3(0.5f, 0.18f, 0.2f)), visor, new Vector3(0f, 1.38f, 0.32f), go.Transform);
        SceneKit.AddShape(scene, "Shadow", Mesh.CreateCylinder(0.45f, 0.02f, 16), shadow, new Vector3(0f, 0.01f, 0f), go.Transform);
        return controller;
    }

    private static MoveToTargetCamera BuildCameraRig(Scene scene)
    {
        var rigObject = scene.CreateObject("Camera Rig");
        var camera = SceneKit.AddCamera(scene, Vector3.Zero, Vector3.Zero);
        // False drops the camera's world pose in favour of a local one; the next two lines then
        // fix its offset from the rig, which it keeps as the rig follows the target.
        camera.Transform.SetParent(rigObject.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 13.5f, -10f);
        camera.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        var rig = rigObject.AddComponent<MoveToTargetCamera>();
        rig.Author(camera);

        // The view keeps its heading while the character turns.
        rig.LockXRotation = true;
        rig.LockYRotation = true;
        rig.LockZRotation = true;
        return rig;
    }

    /// <summary>
    /// Hands the stick to the character's controller each frame, as the player does; a click on
    /// walkable ground sends the character there along a navigation path, drawn as a line, which it
    /// follows the way a worker does. Any stick input takes over at once.
    /// </summary>
    private sealed class Pilot : Component
    {
        // A worker counts a corner as reached within 1.2; the last one is held to closer.
        private const float CornerReach = 1.2f;
        private const float ArrivalReach = 0.25f;
        private static readonly Color PathColor = Color.FromHex("#FFE15A");
        private static readonly Color TargetColor = Color.FromHex("#FFFFFF");
        private static readonly Color MeshColor = Color.FromHex("#5AB4FF");

        /// <summary>
        /// Reused for each request, as is the corners buffer, so a new walk rarely allocates here.
        /// </summary>
        private readonly NavMeshPath path = new();
        private LayerMask groundMask;
        /// <summary>
        /// Only the first cornerCount entries belong to the current path; the rest may be left from
        /// earlier ones.
        /// </summary>
        private Vector3[] corners = new Vector3[16];
        private int cornerCount;
        /// <summary>
        /// A path is being walked only while this is below cornerCount, so setting cornerCount to 0
        /// is enough to cancel it.
        /// </summary>
        private int nextCorner;
        /// <summary>
        /// Null means the overlay is off. The mesh the loops came from is kept beside them so that
        /// a change of mesh can be noticed.
        /// </summary>
        private Vector3[][]? outlines;
        private NavMesh? outlined;

        public PlayerJoystick? Joystick;
        public IdlerCharacterController? Controller;
        public NavMeshSurface? Navigation;
        public Camera? Camera;
        /// <summary>
        /// Walked to once, as soon as a navigation mesh exists, then cleared.
        /// </summary>
        public Vector3? FirstDestination;

        protected override void Start() => groundMask = LayerMask.GetMask(GroundLayer);

        protected override void Update()
        {
            if (Joystick is null || Controller is null)
            {
                return;
            }

            if (FirstDestination is { } first && Navigation?.NavMesh is not null)
            {
                // Cleared before the attempt, so a destination without a path is not retried every
                // frame.
                FirstDestination = null;
                WalkTo(first);
            }

            // The tap is taken even when the ray finds no ground; a walk already under way then
            // carries on.
            if (Joystick.TryTakeTap(out var tap) && PickGround(tap, out var point))
            {
                WalkTo(point);
            }

            var keys = Scene.FindSystem<InputSystem>();
            if (keys?.IsKeyPressed(Key.F1) == true)
            {
                // Toggles the overlay: shown loops are dropped, otherwise they are built from the
                // current mesh. With no mesh yet, the key leaves it off.
                outlines = outlines is null && Navigation?.NavMesh is { } mesh ? mesh.CreateOutlines() : null;
                outlined = Navigation?.NavMesh;
            }

            DrawMesh();

            var stick = Joystick.Direction;
            // Moving the stick discards the path, so letting go does not resume the walk. With no
            // path and no stick the same branch sends zero axes, which ends any earlier movement
            // input.
            if (stick != Vector2.Zero || nextCorner >= cornerCount)
            {
                cornerCount = 0;
                Controller.SetInputs(new PlayerCharacterInputs { MoveAxisRight = stick.X, MoveAxisForward = stick.Y });
                return;
            }

            Follow();
        }

        private void DrawMesh()
        {
            if (outlines is null)
            {
                return;
            }

            if (!ReferenceEquals(outlined, Navigation?.NavMesh))
            {
                // Rebaked since it was shown: show the new one.
                outlined = Navigation?.NavMesh;
                outlines = outlined?.CreateOutlines();
                if (outlines is null)
                {
                    return;
                }
            }

            var lines = Scene.GetSystem<Engine.Rendering.DebugLines>();
            foreach (var loop in outlines)
            {
                for (var i = 0; i < loop.Length; i++)
                {
                    // The modulo closes the loop: with four points, the last line runs from point
                    // 3 back to point 0.
                    lines.Line(loop[i], loop[(i + 1) % loop.Length], MeshColor);
                }
            }
        }

        private bool PickGround(Vector2 screen, out Vector3 point)
        {
            point = default;
            if (Camera is null)
            {
                return false;
            }

            var ray = Camera.ScreenPointToRay(screen);
            var world = Scene.GetSystem<PhysicsWorld>();
            // Only walkable ground counts: a click just behind a wall picks the ground there, not the wall's top.
            if (!world.Raycast(ray.Origin, ray.Direction, out var hit, 500f, groundMask, QueryTriggerInteraction.Ignore))
            {
                return false;
            }

            point = hit.Point;
            return true;
        }

        private void WalkTo(Vector3 destination)
        {
            // The old path is dropped before the new one is requested, so an unreachable
            // destination leaves the character without a walk.
            cornerCount = 0;
            nextCorner = 0;
            if (Navigation is null || !Navigation.CalculatePath(Controller!.Motor!.TransientPosition, destination, path))
            {
                return;
            }

            if (corners.Length < path.CornerCount)
            {
                // Growing to twice the need spares later reallocations: 20 corners give room for
                // 40. Nothing is copied, as the buffer is filled afresh below.
                corners = new Vector3[path.CornerCount * 2];
            }

            // Corner 0 is skipped when there are more, since Follow should head for the first real
            // turn.
            cornerCount = path.GetCornersNonAlloc(corners);

            // The first corner is where the character already stands.
            nextCorner = cornerCount > 1 ? 1 : 0;
        }

        /// <summary>
        /// Takes one step of the walk. It must run only while nextCorner is below cornerCount,
        /// which Update checks first.
        /// </summary>
        private void Follow()
        {
            var position = Controller!.Motor!.TransientPosition;
            var last = nextCorner == cornerCount - 1;
            var toCorner = corners[nextCorner] - position;
            // The wide reach lets the character cut past turns, while the last corner uses 0.25 so
            // it stops close to the goal. At most one corner is passed per frame.
            if (toCorner.Length() < (last ? ArrivalReach : CornerReach))
            {
                nextCorner++;
                if (nextCorner >= cornerCount)
                {
                    // Default inputs hold zero vectors, so the last direction sent does not carry
                    // on after arrival.
                    Controller.SetInputs(default(AICharacterInputs));
                    return;
                }

                toCorner = corners[nextCorner] - position;
            }

            var direction = Math3D.Normalize(toCorner);
            // Height is removed after normalising, so the vector is a little shorter than 1 on a
            // slope: about 0.95 on the 18 degree ramp.
            var flat = new Vector3(direction.X, 0f, direction.Z);
            Controller.SetInputs(new AICharacterInputs { MoveVector = flat, LookVector = flat });

            var lines = Scene.GetSystem<Engine.Rendering.DebugLines>();
            var lift = new Vector3(0f, 0.08f, 0f);
            // The first band starts at the character and shrinks as it walks; the loop adds only
            // the corners still ahead. The lift of 0.08 keeps the lines from sinking into the
            // surface.
            Band(lines, position + lift, corners[nextCorner] + lift);
            for (var i = nextCorner + 1; i < cornerCount; i++)
            {
                Band(lines, corners[i - 1] + lift, corners[i] + lift);
            }

            lines.Cross(corners[cornerCount - 1] + lift, 0.7f, TargetColor);
        }

        /// <summary>A line drawn three times side by side, so it reads from the camera's height.</summary>
        private static void Band(Engine.Rendering.DebugLines lines, Vector3 from, Vector3 to)
        {
            // Swapping x and z and negating one gives a horizontal vector at right angles to the
            // line: a run along +x is offset along z by 0.05 each way.
            var side = Math3D.Normalize(new Vector3(to.Z - from.Z, 0f, from.X - to.X)) * 0.05f;
            lines.Line(from, to, PathColor);
            lines.Line(from + side, to + side, PathColor);
            lines.Line(from - side, to - side, PathColor);
        }
    }
}
