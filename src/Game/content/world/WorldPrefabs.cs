using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Tools;

namespace Brindlecote.Idler.Content;

/// <summary>
/// Builds the world's objects as the level authors them: each with its model, its shapes on the
/// right layers and tags, and its world-space panel. Objects are built detached and placed under
/// <c>parent</c> (or left as roots to be added to a scene), so the same builders serve the level,
/// the demos, the tests and the benchmarks.
/// </summary>
internal static class WorldPrefabs
{
    public const string ActionLayer = "Action";
    public const string GiverTag = "ResourceGiver";
    public const string TakerTag = "ResourceTaker";
    public const string WarehouseTag = "Warehouse";
    public const string ExchangerTag = "Exchanger";
    public const string GroundTag = "GroundBlock";

    /// <summary>
    /// Where a character stands to deliver to a house, in the house's own frame: a little beyond
    /// its walls, so that beside a house there is still room for the pads at a chunk's edges.
    /// </summary>
    public static readonly Bounds HouseDeliveryArea = Bounds.FromCenter(new Vector3(0f, 1f, 0f), new Vector3(3.6f, 1f, 3.2f));

    /// <summary>Where a character stands to use a warehouse, in its own frame: inside and just in front of the open barn.</summary>
    public static readonly Bounds WarehouseArea = Bounds.FromCenter(new Vector3(0f, 1f, -0.9f), new Vector3(2.6f, 1f, 2.5f));

    /// <summary>Side of the square in which a character stands to use an exchanger.</summary>
    public const float ExchangerReach = 3.6f;

    /// <summary>The price sign lies facing the camera of the default framing (pitched 50° down).</summary>
    private static readonly Quaternion SignFacing = Math3D.Euler(50f, 0f, 0f);

    /// <summary>The look the exchangers' flying icons start from; each exchanger puts its own output icon on a copy.</summary>
    private static readonly Material ExchangeFlightLook = new(ShaderKind.Unlit, Color.White, "Flying icon");

    /// <summary>A tree giving Wood: 5 units, refilling 8 s after it is spent.</summary>
    public static WoodGiver Tree(Vector3 position, Transform? parent = null, int stock = 5, float cooldown = 8f, float yaw = 0f)
    {
        var root = Root("Tree", position, yaw);
        var model = Child("Model", root.Transform);
        Renderer(model, WorldModels.Tree, WorldModels.World, isStatic: true);
        var trunk = model.AddComponent<CapsuleCollider>();
        trunk.SetDimensions(0.3f, 2f, new Vector3(0f, 1f, 0f));
        var giver = root.AddComponent<WoodGiver>();
        giver.Author(ResourceType.Wood, stock, cooldown, ActionShape(root.Transform, GiverTag, 1.1f), model.Transform);
        GiverPanel(giver, 4.6f);
        return Place(giver, parent);
    }

    /// <summary>A rock giving Stone: 5 units, refilling 10 s after it is spent.</summary>
    public static StoneGiver Rock(Vector3 position, Transform? parent = null, int stock = 5, float cooldown = 10f, int variant = 0)
    {
        var root = Root("Rock", position, variant * 67f);
        var model = Child("Model", root.Transform);
        Renderer(model, WorldModels.Rock(variant), WorldModels.World, isStatic: true);
        var body = model.AddComponent<SphereCollider>();
        body.Radius = 0.8f;
        body.Center = new Vector3(0f, 0.5f, 0f);
        var giver = root.AddComponent<StoneGiver>();
        giver.Author(ResourceType.Stone, stock, cooldown, ActionShape(root.Transform, GiverTag, 1.4f), model.Transform);
        GiverPanel(giver, 2.6f);
        return Place(giver, parent);
    }

    /// <summary>
    /// A house needing <paramref name="needs"/> and paying <paramref name="reward"/>; with
    /// <paramref name="convertsToWarehouse"/> it carries a disabled warehouse of
    /// <paramref name="catalogue"/> and becomes it on completion.
    /// </summary>
    public static House House(
        Vector3 position,
        ResourceUnit[] needs,
        ResourceUnit reward,
        Transform? parent = null,
        bool convertsToWarehouse = false,
        ClampResourceUnit[]? catalogue = null,
        float yaw = 0f,
        Bounds? deliveryArea = null)
    {
        var root = Root("House", position, yaw);
        var model = Child("Model", root.Transform);
        var view = Renderer(model, WorldModels.House, WorldModels.HouseInProgress);
        var props = Child("Props", root.Transform);
        Renderer(props, WorldModels.HouseProps, WorldModels.World, isStatic: true);
        Solid(root.Transform, new Vector3(0f, 2.2f, 0f), new Vector3(5.4f, 4.4f, 4.6f));
        var area = deliveryArea ?? HouseDeliveryArea;
        var trigger = Trigger(root.Transform, TakerTag, area.Center, area.Size);

        var house = root.AddComponent<House>();
        house.Author(needs, reward, props, trigger, view, WorldModels.HouseInProgress, WorldModels.HouseCompleted);
        HousePanel(root.Transform);
        if (convertsToWarehouse)
        {
            var warehouse = root.AddComponent<Warehouse>();
            warehouse.Author(trigger, catalogue ?? [new ClampResourceUnit(ResourceType.Wood, 0, 0, 100), new ClampResourceUnit(ResourceType.Stone, 0, 0, 100)]);
            warehouse.Enabled = false;
            WarehousePanel(root.Transform, 6.2f, warehouse.CatalogueLength);
            root.AddComponent<ConvertToWarehouse>();
        }

        return Place(house, parent);
    }

    /// <summary>A storage barn, open towards the viewer, with a panel of its contents.</summary>
    /// <remarks>
    /// A <paramref name="scale"/> below 1 makes a smaller barn for a crowded chunk (its panel keeps
    /// its size); <paramref name="useArea"/> replaces <see cref="WarehouseArea"/>, in the barn's
    /// unscaled frame.
    /// </remarks>
    public static Warehouse Warehouse(Vector3 position, ClampResourceUnit[] catalogue, Transform? parent = null, float yaw = 0f, float scale = 1f, Bounds? useArea = null)
    {
        var root = Root("Warehouse", position, yaw);
        root.Transform.LocalScale = new Vector3(scale);
        root.Tag = WarehouseTag;
        var model = Child("Model", root.Transform);
        Renderer(model, WorldModels.Warehouse, WorldModels.World, isStatic: true);
        Solid(root.Transform, new Vector3(0f, 1.9f, 2.8f), new Vector3(6f, 3.6f, 0.4f));
        Solid(root.Transform, new Vector3(-2.8f, 1.9f, 0f), new Vector3(0.4f, 3.6f, 6f));
        Solid(root.Transform, new Vector3(2.8f, 1.9f, 0f), new Vector3(0.4f, 3.6f, 6f));
        var area = useArea ?? WarehouseArea;
        var trigger = Trigger(root.Transform, WarehouseTag, area.Center, area.Size);
        var warehouse = root.AddComponent<Warehouse>();
        warehouse.Author(trigger, catalogue);
        var panel = WarehousePanel(root.Transform, 5.2f, catalogue.Length);
        panel.LocalScale /= scale;
        return Place(warehouse, parent);
    }

    /// <summary>An exchanger of <paramref name="inputValue"/> <paramref name="input"/> into <paramref name="outputValue"/> <paramref name="output"/>.</summary>
    /// <remarks>
    /// With <paramref name="padSide"/> (an axis of the exchanger's own frame) it works only for a
    /// character standing on the golden plate at the middle of that side, pressed against it, as
    /// land is paid for at a pad: walking round it does nothing.
    /// </remarks>
    public static Exchanger Exchanger(Vector3 position, ResourceType input, int inputValue, ResourceType output, int outputValue, Transform? parent = null, float yaw = 0f, Vector3? padSide = null)
    {
        var root = Root(output switch { ResourceType.Brick => "Kiln", ResourceType.Coins => "Trading post", _ => "Sawmill" }, position, yaw);

        // The dispatcher looks an exchanger up on the shape's own object.
        root.Tag = ExchangerTag;
        root.SetLayerByName(ActionLayer);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(ExchangerReach, 2f, ExchangerReach);
        trigger.Center = new Vector3(0f, 1f, 0f);
        var model = Child("Model", root.Transform);
        Renderer(model, WorldModels.Exchanger(output), WorldModels.World, isStatic: true);
        var body = new Vector3(2.8f, 2f, 2.4f);
        Solid(root.Transform, new Vector3(0f, 1f, 0f), body);
        if (padSide is { } side)
        {
            // Just behind the middle of that side, like a land pad's: in the dispatcher's reach of a
            // character pressed against it there, out of reach of one passing the corners.
            var face = (Math.Abs(side.X) * body.X * 0.5f) + (Math.Abs(side.Z) * body.Z * 0.5f);
            trigger.Center = (side * (face - 0.25f)) + new Vector3(0f, 0.5f, 0f);
            trigger.Size = new Vector3(Math.Abs(side.X) > 0.5f ? 0.3f : 0.2f, 1f, Math.Abs(side.X) > 0.5f ? 0.2f : 0.3f);
            var plate = Child("Pad", root.Transform);
            plate.Transform.LocalPosition = side * face;
            plate.Transform.LocalRotation = Math3D.LookRotation(side, Math3D.Up);
            Renderer(plate, WorldModels.Pad, WorldModels.World, isStatic: true);
        }

        var fxObject = Child("Exchange effect", root.Transform);
        fxObject.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var fx = fxObject.AddComponent<ParticleSystem>();
        fx.StartSize = 0.6f;
        fx.StartLifetime = 0.5f;
        fx.Look = ExchangeFlightLook;
        var exchanger = root.AddComponent<Exchanger>();
        exchanger.Author(input, inputValue, output, outputValue);

        var canvas = PanelKit.WorldCanvas("Panel", root.Transform, new Vector2(230f, 76f), 4.3f);
        canvas.LayoutPriority = PanelKit.WorkshopPriority;
        PanelKit.Backplate(canvas.Transform, PanelKit.Backdrop);
        var inputLabel = PanelKit.Label(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(56f, 60f), new Vector2(-84f, 0f), 40f, TextAlignment.Right);
        var inputIcon = PanelKit.Icon(canvas.Transform, new Vector2(0.5f, 0.5f), 54f, new Vector2(-36f, 0f));
        PanelKit.Icon(canvas.Transform, new Vector2(0.5f, 0.5f), 34f, new Vector2(6f, 0f), ResourceIcons.Arrow).Color = PanelKit.Text;
        var outputLabel = PanelKit.Label(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(40f, 60f), new Vector2(44f, 0f), 40f, TextAlignment.Right);
        var outputIcon = PanelKit.Icon(canvas.Transform, new Vector2(0.5f, 0.5f), 54f, new Vector2(86f, 0f));
        exchanger.AuthorViews(canvas, inputLabel, inputIcon, outputLabel, outputIcon, fx);
        return Place(exchanger, parent);
    }

    /// <summary>
    /// A chunk of land at <paramref name="position"/>: its ground block in <paramref name="state"/>
    /// costing <paramref name="price"/> Coins, and an inactive group for the items standing on it.
    /// While locked the block shows a pad with the price at the middle of each edge (see
    /// <see cref="GroundPad"/>); the level shows only those facing open land.
    /// </summary>
    public static Chunk Chunk(Vector3 position, GroundState state, int price, Transform? parent = null, string name = "Chunk")
    {
        var root = Root(name, position, 0f);
        var ground = Child("Ground", root.Transform);

        var hidden = Child("Hidden", ground.Transform);
        Renderer(hidden, WorldModels.HiddenTile, WorldModels.World, isStatic: true);

        var locked = Child("Locked", ground.Transform);
        Renderer(locked, WorldModels.LockedTile, WorldModels.World, isStatic: true);
        var signs = new List<(Transform Sign, TextLabel Label)>(GroundPad.Directions.Length);
        foreach (var (dx, dz) in GroundPad.Directions)
        {
            signs.Add(Pad(locked.Transform, dx, dz));
        }

        var displayed = Child("Displayed", ground.Transform);
        var land = Child("Land", displayed.Transform);
        Renderer(land, WorldModels.OpenTile, WorldModels.World, isStatic: true);

        // The floor of open land.
        Solid(displayed.Transform, new Vector3(0f, -0.6f, 0f), new Vector3(WorldModels.TileSize, 1.2f, WorldModels.TileSize));

        var block = ground.AddComponent<GroundBlock>();
        block.Author(state, price, hidden, locked, signs[0].Sign, signs[0].Label, displayed, land.Transform);
        block.AuthorPadLabels([.. signs.Skip(1).Select(s => s.Label)]);
        hidden.SetActive(state == GroundState.Hidden);
        locked.SetActive(state == GroundState.Locked);
        displayed.SetActive(state == GroundState.Displayed);

        var items = Child("Items", root.Transform);
        items.SetActive(state == GroundState.Displayed);
        var chunk = root.AddComponent<Chunk>();
        chunk.Author(block, items);
        return Place(chunk, parent);
    }

    /// <summary>A camera rig with the default framing: the camera 13.5 up and 10 back, pitched 50° down.</summary>
    public static MoveToTargetCamera CameraRig(Vector3 position, Transform? parent = null)
    {
        var rig = Root("Camera rig", position, 0f);
        var cameraObject = Child("Camera", rig.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 13.5f, -10f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        var mover = rig.AddComponent<MoveToTargetCamera>();
        mover.Author(camera);
        return Place(mover, parent);
    }

    private static void GiverPanel(ResourceGiver giver, float height)
    {
        var canvas = PanelKit.WorldCanvas("Panel", giver.Transform, new Vector2(150f, 46f), height);
        PanelKit.Backplate(canvas.Transform, PanelKit.Backdrop);
        var bar = PanelKit.Bar(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(134f, 30f), Vector2.Zero, PanelKit.StockFill);
        var text = PanelKit.Label(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(134f, 34f), Vector2.Zero, 26f);

        // The whole panel is the recovery sign: a full giver shows none, so a grove of full trees costs no interface.
        giver.AuthorPanel(canvas, bar, text, canvas.GameObject);

        // Above the stock bar: why a spent giver that is due to regrow still waits. A panel of its
        // own, wider than the bar's, so the layout keeps the panels around clear of all of it.
        var sign = PanelKit.WorldCanvas("Step away", giver.Transform, new Vector2(330f, 44f), height + 1.1f);
        sign.LayoutPriority = PanelKit.BuildingPriority;
        PanelKit.Backplate(sign.Transform, PanelKit.Backdrop);
        var signText = PanelKit.Label(sign.Transform, new Vector2(0.5f, 0.5f), new Vector2(316f, 40f), Vector2.Zero, 24f);
        sign.GameObject.SetActive(false);
        giver.AuthorStepAwaySign(sign.GameObject, signText);
    }

    private static void HousePanel(Transform house)
    {
        // In front of the roof, towards the camera (world −z, whichever way the house is turned), so
        // it stays in view while the player stands before the house.
        var canvas = PanelKit.WorldCanvas("Panel", house, new Vector2(250f, 140f), 5.6f);
        canvas.LayoutPriority = PanelKit.BuildingPriority;
        canvas.Transform.Position += new Vector3(0f, 0f, -2.6f);
        var panel = canvas.GameObject.AddComponent<UIHouseCanvas>();
        PanelKit.Backplate(canvas.Transform, PanelKit.Backdrop);
        var bar = PanelKit.Bar(canvas.Transform, new Vector2(0.5f, 1f), new Vector2(226f, 40f), new Vector2(0f, -32f), PanelKit.ProgressFill);
        var percent = PanelKit.Label(canvas.Transform, new Vector2(0.5f, 1f), new Vector2(226f, 40f), new Vector2(0f, -32f), 30f);

        var row = UIFactory.CreateElement("Needs", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(230f, 64f), new Vector2(0f, 44f));
        row.GameObject.AddComponent<UILineLayout>().Spacing = 6f;
        var entry = UIFactory.CreateElement("Need", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(104f, 60f));
        var icon = PanelKit.Icon(entry.Transform, new Vector2(0f, 0.5f), 54f, new Vector2(28f, 0f));
        var amount = PanelKit.Label(entry.Transform, new Vector2(1f, 0.5f), new Vector2(50f, 56f), new Vector2(-25f, 0f), 34f, TextAlignment.Left);
        var unit = entry.GameObject.AddComponent<UIResourceUnit>();
        unit.Author(icon, amount);
        entry.GameObject.SetActive(false);
        panel.Author(unit, bar, percent);

        // Far from the player only the progress bar and its percentage are shown.
        canvas.GameObject.AddComponent<UIWorldPanelForm>().Author(new Vector2(250f, 140f), new Vector2(250f, 64f), row.GameObject);
    }

    private static Transform WarehousePanel(Transform warehouse, float height, int rows)
    {
        var size = new Vector2(250f, 16f + (Math.Max(1, rows) * 44f));
        var canvas = PanelKit.WorldCanvas("Warehouse panel", warehouse, size, height);
        canvas.LayoutPriority = PanelKit.BuildingPriority;
        canvas.Transform.LocalPosition += new Vector3(0f, 0f, -2.4f);
        var panel = canvas.GameObject.AddComponent<UIWarehouseCanvas>();
        PanelKit.Backplate(canvas.Transform, PanelKit.Backdrop);
        var column = UIFactory.CreateStretched("Stored", canvas.Transform, 8f);
        var layout = column.GameObject.AddComponent<UILineLayout>();
        layout.Horizontal = false;
        layout.Spacing = 4f;
        var entry = UIFactory.CreateElement("Stored kind", column.Transform, new Vector2(0.5f, 0.5f), new Vector2(232f, 40f));
        var icon = PanelKit.Icon(entry.Transform, new Vector2(0f, 0.5f), 40f, new Vector2(22f, 0f));
        var fill = PanelKit.Bar(entry.Transform, new Vector2(1f, 0.5f), new Vector2(180f, 32f), new Vector2(-92f, 0f), PanelKit.StoreFill);
        var amount = PanelKit.Label(entry.Transform, new Vector2(1f, 0.5f), new Vector2(180f, 32f), new Vector2(-92f, 0f), 24f);
        var unit = entry.GameObject.AddComponent<UIClampResourceUnitWithFiller>();
        unit.Author(icon, amount, fill);
        entry.GameObject.SetActive(false);
        panel.Author(unit);
        canvas.GameObject.AddComponent<UIWorldPanelForm>().Author(size, size);

        // Shown by the warehouse once it has built its store; a house's warehouse waits for the house.
        canvas.GameObject.SetActive(false);
        return canvas.Transform;
    }

    /// <summary>
    /// The pad on the edge towards (<paramref name="dx"/>, <paramref name="dz"/>): the marked plate
    /// reaching into the open land, its price sign just behind it on the land for sale, and the
    /// shape a character touches only when it stands on the plate against the border.
    /// </summary>
    private static (Transform Sign, TextLabel Label) Pad(Transform locked, int dx, int dz)
    {
        var half = WorldModels.TileSize * 0.5f;
        var pad = Child(GroundPad.NameFor(dx, dz), locked);
        pad.Transform.LocalPosition = new Vector3(dx * half, 0f, dz * half);
        pad.Transform.LocalRotation = Math3D.LookRotation(new Vector3(dx, 0f, dz), Math3D.Up);
        pad.AddComponent<GroundPad>().Author(dx, dz);
        Renderer(pad, WorldModels.Pad, WorldModels.World, isStatic: true);

        // Behind the edge, inside the border: a character pressed against the border on the plate
        // is within the dispatcher's reach of it, one that merely walks along the edge is not.
        Trigger(pad.Transform, GroundTag, new Vector3(0f, 0.5f, -0.25f), new Vector3(0.2f, 1f, 0.3f));

        var sign = Child("Price sign", pad.Transform);
        sign.Transform.LocalPosition = new Vector3(0f, 0.05f, -1.5f);
        sign.Transform.Rotation = GroundBlock.SignRotation;
        var (_, label) = PriceSign(sign.Transform);
        return (sign.Transform, label);
    }

    private static (GameObject Face, TextLabel Label) PriceSign(Transform sign)
    {
        // The sign node's world rotation is fixed by the block; its face is turned back to lie
        // facing the camera, whatever that fixed rotation is.
        var face = Child("Face", sign);
        face.Transform.LocalRotation = Quaternion.Inverse(GroundBlock.SignRotation) * SignFacing;
        var board = Child("Board", face.Transform);
        board.Transform.LocalRotation = Math3D.Euler(-90f, 0f, 0f);
        Renderer(board, WorldModels.SignPost, WorldModels.World, isStatic: true);
        var canvas = UIFactory.CreateWorldCanvas("Price", new Vector2(160f, 80f), PanelKit.WorldScale, face.Transform);
        canvas.Transform.LocalPosition = new Vector3(0f, 0f, -0.45f);
        canvas.Pinned = true;
        canvas.CompactScale = 1f;
        PanelKit.Icon(canvas.Transform, new Vector2(0f, 0.5f), 60f, new Vector2(34f, 0f), ResourceIcons.Padlock).Color = PanelKit.SignText;
        var label = UIFactory.CreateElement("Cost", canvas.Transform, new Vector2(1f, 0.5f), new Vector2(96f, 70f), new Vector2(-50f, 0f))
            .AddLabel("", 52f, PanelKit.SignText);
        label.Bold = true;
        return (face, label);
    }

    // Objects are put together detached and placed under their parent at the end (see Place), so
    // they wake with every authored value in place, also when the parent is already in a scene.
    private static GameObject Root(string name, Vector3 position, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        if (yaw != 0f)
        {
            go.Transform.LocalRotation = Math3D.Euler(0f, yaw, 0f);
        }

        return go;
    }

    private static T Place<T>(T component, Transform? parent)
        where T : Component
    {
        if (parent is not null)
        {
            component.Transform.Root.SetParent(parent, false);
        }

        return component;
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    private static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material, bool isStatic = false)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.IsStatic = isStatic;
        return renderer;
    }

    private static SphereCollider ActionShape(Transform parent, string tag, float radius)
    {
        var go = Child("Action", parent);
        go.Tag = tag;
        go.SetLayerByName(ActionLayer);
        var shape = go.AddComponent<SphereCollider>();
        shape.IsTrigger = true;
        shape.Radius = radius;
        shape.Center = new Vector3(0f, 0.5f, 0f);
        return shape;
    }

    private static BoxCollider Trigger(Transform parent, string tag, Vector3 center, Vector3 size)
    {
        var go = Child("Action", parent);
        go.Tag = tag;
        go.SetLayerByName(ActionLayer);
        var shape = go.AddComponent<BoxCollider>();
        shape.IsTrigger = true;
        shape.Size = size;
        shape.Center = center;
        return shape;
    }

    private static void Solid(Transform parent, Vector3 center, Vector3 size)
    {
        var go = Child("Solid", parent);
        var shape = go.AddComponent<BoxCollider>();
        shape.Size = size;
        shape.Center = center;
    }
}
