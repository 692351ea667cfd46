/*
 * Lays out eight plots in two rows of four and fills five of them with props, each brought to a
 * chosen state by calling the same methods play would use. Build sets the light and camera first,
 * then the plots through Land, then the givers, workshops and houses as children of their plot's
 * items object. Objects get the camera rig, and icons where they need them, through Construct
 * before Give, Take or Deserialize changes their state. Four of them go to the director, which
 * changes them while the scene runs.
 */
using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;
using Brindlecote.Tools;

namespace Brindlecote.App.Demos;

/// <summary>
/// A small hand-made world with every kind of interactable in each of its states, side by side:
/// trees and rocks full, partly used, spent and growing back; a warehouse, a sawmill and a kiln;
/// houses started, part built, built, and one turned into a warehouse; and land hidden, locked
/// and being bought. A director keeps some of them cycling so the changes can be watched.
/// </summary>
internal sealed class WorldDemo : IDemo
{
    /// <summary>
    /// Land multiplies its column and row by this, so columns -1.5 to 1.5 and rows -0.5 and 0.5
    /// centre the grid on the origin with neighbouring plots one tile apart.
    /// </summary>
    private const float Tile = WorldModels.TileSize;

    public string Name => "world";

    public string Description => "Every world object in each of its states: givers, houses, warehouses, exchangers, land.";

    public void Build(Scene scene)
    {
        SceneKit.AddDaylight(scene);
        var rig = WorldPrefabs.CameraRig(new Vector3(0f, 0f, -1.5f));
        var camera = rig.Camera!;
        // The pose has to be final before the first Land call, because each caption copies the
        // camera's direction when it is made.
        camera.Transform.LocalPosition = new Vector3(0f, 27f, -22.5f);
        camera.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        scene.Add(rig.GameObject);
        var icons = ResourceIcons.CreateSettings();
        var director = scene.CreateObject("Director").AddComponent<WorldDemoDirector>();

        // Front row: the things characters work with. Back row: land and finished houses.
        var grove = Land(scene, -1.5f, -0.5f, GroundState.Displayed, "Trees and rocks", rig);
        var camp = Land(scene, -0.5f, -0.5f, GroundState.Displayed, "Storage and workshops", rig);
        var started = Land(scene, 0.5f, -0.5f, GroundState.Displayed, "House: just started", rig);
        var halfway = Land(scene, 1.5f, -0.5f, GroundState.Displayed, "House: 60 % built", rig);
        Land(scene, -1.5f, 0.5f, GroundState.Hidden, "Hidden land", rig);
        Land(scene, -0.5f, 0.5f, GroundState.Locked, "Locked land", rig, price: 25);
        // The director pays 1 every 0.1 seconds, so a price of 12 keeps the purchase visible for a
        // little over a second.
        var buying = Land(scene, 0.5f, 0.5f, GroundState.Locked, "Land being bought", rig, price: 12);
        var built = Land(scene, 1.5f, 0.5f, GroundState.Displayed, "Built; one became storage", rig);

        var items = grove.ItemsOnDisplayedGround!.Transform;
        var full = Giver(WorldPrefabs.Tree(new Vector3(-3.8f, 0f, 2.6f), items), rig);
        var used = Giver(WorldPrefabs.Tree(new Vector3(-0.4f, 0f, 3.2f), items, yaw: 40f), rig);
        var falling = Giver(WorldPrefabs.Tree(new Vector3(3.2f, 0f, 2.4f), items, cooldown: 3f, yaw: 80f), rig);
        var rising = Giver(WorldPrefabs.Tree(new Vector3(-2.6f, 0f, -1.0f), items, cooldown: 1.2f, yaw: 120f), rig);
        Giver(WorldPrefabs.Rock(new Vector3(0.6f, 0f, -0.4f), items, variant: 0), rig);
        var chipped = Giver(WorldPrefabs.Rock(new Vector3(3.6f, 0f, -1.4f), items, variant: 1), rig);
        // Its cooldown of 1000, against 3 and 1.2 for the cycling trees, keeps this rock down long
        // after the Give below has spent it.
        var sunk = Giver(WorldPrefabs.Rock(new Vector3(-0.8f, 0f, -3.6f), items, cooldown: 1000f, variant: 2), rig);
        _ = full;
        // No character does this mining, hence null; the director passes its woodcutter here
        // instead, whose facing sets the direction of a fall.
        used.Give(2, null);
        chipped.Give(3, null);
        sunk.Give(5, null);

        var campItems = camp.ItemsOnDisplayedGround!.Transform;
        var warehouse = WorldPrefabs.Warehouse(new Vector3(-2.2f, 0f, 1.6f), Catalogue(), campItems);
        // The search must include inactive objects, or a canvas that starts switched off would not
        // be found and Construct would be called on null.
        warehouse.GetComponentInChildren<UIWarehouseCanvas>(includeInactive: true)!.Construct(rig, icons);
        WorldPrefabs.Exchanger(new Vector3(3.6f, 0f, 2.8f), ResourceType.Wood, 2, ResourceType.Planks, 1, campItems).Construct(rig, icons);
        WorldPrefabs.Exchanger(new Vector3(3.6f, 0f, -2.6f), ResourceType.Stone, 2, ResourceType.Brick, 1, campItems).Construct(rig, icons);

        var fresh = House(WorldPrefabs.House(new Vector3(0f, 0f, 0.6f), [new(ResourceType.Planks, 8)], new(ResourceType.Coins, 40), started.ItemsOnDisplayedGround!.Transform), rig, icons);
        var partial = House(WorldPrefabs.House(new Vector3(0f, 0f, 0.6f), [new(ResourceType.Planks, 10), new(ResourceType.Brick, 10)], new(ResourceType.Coins, 100), halfway.ItemsOnDisplayedGround!.Transform), rig, icons);
        // The two deliveries make 8 + 4 = 12 of the 20 units needed, which is the 60 % in the
        // plot's caption.
        partial.Take(new ResourceUnit(ResourceType.Planks, 8));
        partial.Take(new ResourceUnit(ResourceType.Brick, 4));

        var builtItems = built.ItemsOnDisplayedGround!.Transform;
        var done = House(WorldPrefabs.House(new Vector3(-2.6f, 0f, 2.4f), [new(ResourceType.Planks, 4)], new(ResourceType.Coins, 20), builtItems, yaw: 0f), rig, icons);
        var converted = House(
            WorldPrefabs.House(new Vector3(3.2f, 0f, -1.2f), [new(ResourceType.Brick, 4)], new(ResourceType.Coins, 20), builtItems, convertsToWarehouse: true, catalogue: [new(ResourceType.Wood, 24, 0, 100), new(ResourceType.Stone, 60, 0, 100)]),
            rig,
            icons);
        // Built houses come back as a saved game brings them: completed, paying nobody, the second
        // one turning into the warehouse it carries.
        converted.GetComponentInChildren<UIWarehouseCanvas>(includeInactive: true)!.Construct(rig, icons);
        done.Deserialize(Completed(ResourceType.Planks));
        converted.Deserialize(Completed(ResourceType.Brick));

        // Cast has to happen before the director starts: its loops test these references for null
        // and would end at once without them.
        director.Cast(falling, rising, fresh, buying.TerraBlock!);
    }

    /// <summary>
    /// The caption comes last because it reads the chunk's position and the rig's camera. Hidden
    /// and displayed plots simply take the default price.
    /// </summary>
    private static Chunk Land(Scene scene, float column, float row, GroundState state, string caption, MoveToTargetCamera rig, int price = 10)
    {
        var chunk = WorldPrefabs.Chunk(new Vector3(column * Tile, 0f, row * Tile), state, price, name: caption);
        scene.Add(chunk.GameObject);
        chunk.TerraBlock!.Initialize(rig);
        Caption(chunk.Transform, caption, rig);
        return chunk;
    }

    private static void Caption(Transform chunk, string text, MoveToTargetCamera rig)
    {
        var canvas = UIFactory.CreateWorldCanvas("Caption", new Vector2(440f, 60f), 0.02f, chunk);
        // Front-row captions sit on the near edge, back-row ones on the far edge, clear of what stands in front.
        var edge = chunk.Position.Z < 0f ? -1f : 1f;
        // A plot in row -0.5 has negative z, so its caption lies 0.9 inside the front border; one
        // in row 0.5 lies 0.9 inside the back border.
        canvas.Transform.LocalPosition = new Vector3(0f, 0.3f, edge * ((Tile * 0.5f) - 0.9f));
        // Facing along the camera's forward keeps the text square to the view. It is worked out
        // once here, so turning the camera later would leave captions at the old angle.
        canvas.Transform.Rotation = Math3D.LookRotation(rig.Camera!.Transform.Forward, Vector3.UnitY);
        canvas.WorldCamera = rig.Camera;
        UIFactory.CreateStretched("Back", canvas.Transform).AddImage(new Color32(30, 26, 22, 170), ResourceIcons.Panel);
        var label = UIFactory.CreateStretched("Text", canvas.Transform, 6f).AddLabel(text, 36f, new Color32(255, 250, 238, 255));
        label.AutoSize = true;
    }

    /// <summary>
    /// Generic so that a tree keeps its own type: Cast takes WoodGiver, which a plain ResourceGiver
    /// result would not satisfy.
    /// </summary>
    private static T Giver<T>(T giver, MoveToTargetCamera rig)
        where T : ResourceGiver
    {
        giver.Construct(rig);
        return giver;
    }

    private static House House(House house, MoveToTargetCamera rig, ResourceIconsSettings icons)
    {
        house.Construct(rig, icons);
        return house;
    }

    /// <summary>
    /// Nothing is left to deliver, so the remaining amount is 0 at progress 1; need should name the
    /// resource the house was created with.
    /// </summary>
    private static House.Serializable Completed(ResourceType need) =>
        new() { status = ConstructionStatus.Completed, progress = 1f, currentRequiredResources = [new(need, 0)] };

    /// <summary>
    /// Each entry holds an amount, then its lower and upper bounds: wood starts at 30 within 0 to
    /// 100, and brick starts empty.
    /// </summary>
    private static ClampResourceUnit[] Catalogue() =>
    [
        new(ResourceType.Wood, 30, 0, 100),
        new(ResourceType.Stone, 70, 0, 100),
        new(ResourceType.Planks, 8, 0, 50),
        new(ResourceType.Brick, 0, 0, 50),
    ];
}
