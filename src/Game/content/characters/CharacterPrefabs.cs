using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Rendering;
using InteractType = Brindlecote.Idler.CharacterInteractsWithWarehouseAction.InteractType;

namespace Brindlecote.Idler.Content;

/// <summary>
/// Builds the character templates: the player and the two kinds of worker, each a detached object
/// with its capsule motor, motion controller, look (animator, posing, tools), actions, dispatcher
/// and the behaviour at its root. Templates are copied into a scene through the container, which
/// injects each copy before it wakes; <see cref="CreateSettings"/> bundles them with the started
/// backpacks into the settings record the composition root publishes.
/// </summary>
public static class CharacterPrefabs
{
    public const string CharacterLayer = "Character";

    /// <summary>Capsule of every character: about 1.8 tall and 0.4 round, its feet at the object's origin.</summary>
    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 1.8f;

    /// <summary>Workers stroll a little slower than the player runs, so the player stays the quickest thing on the map.</summary>
    public const float WorkerWalkingSpeed = 7f;

    /// <summary>A worker shows through occluders while this close to the player's spot on screen.</summary>
    public const float WorkerSilhouetteRange = 9f;

    private static readonly Mesh ShadowMesh = Mesh.CreateCylinder(0.45f, 0.02f, 16);
    private static readonly Material ShadowLook = new(ShaderKind.Transparent, new Color(0f, 0f, 0f, 0.22f), "Blob shadow");

    /// <summary>
    /// The player: every action on one backpack, collecting from warehouses (workers fill them,
    /// the player empties them), and facing where it walks.
    /// </summary>
    public static Player Player()
    {
        var root = Body("Player", CharacterPalette.Player, out var look, out var controller);
        controller.OrientationMethod = OrientationMethod.TowardsMovement;
        root.AddComponent<CharacterSilhouette>().Author(SilhouetteOf(CharacterPalette.Player), 0f);

        root.AddComponent<CharacterMiningAction>().Author(look.Axe, look.Pickaxe);
        root.AddComponent<CharacterExchangeAction>();
        root.AddComponent<CharacterGiveToTakerAction>().Author(look.Hammer);
        root.AddComponent<CharacterUnlockGroundAction>();
        root.AddComponent<CharacterInteractsWithWarehouseAction>().Author(InteractType.Take);
        root.AddComponent<CharacterOverlapHandler>();
        return root.AddComponent<Player>();
    }

    /// <summary>A worker gathering Wood.</summary>
    public static AICharacter Logger() => Worker("Logger", CharacterPalette.Logger, ResourceType.Wood);

    /// <summary>A worker gathering Stone.</summary>
    public static AICharacter Miner() => Worker("Miner", CharacterPalette.Miner, ResourceType.Stone);

    /// <summary>
    /// The character settings of the game: fresh templates, the player's first-run backpack
    /// (Wood, Stone, Planks and Brick 0/20, Coins 10) and the workers' (their kind 0/10).
    /// </summary>
    public static CharacterSettings CreateSettings() => new()
    {
        PlayerPrefab = Player().GameObject,
        PlayerStartedBackpack = new BackpackStorer(
        [
            new(ResourceType.Wood, 0, 0, 20),
            new(ResourceType.Stone, 0, 0, 20),
            new(ResourceType.Planks, 0, 0, 20),
            new(ResourceType.Brick, 0, 0, 20),
            new(ResourceType.Coins, 10, 0, 99999),
        ]),
        LoggerPrefab = Logger().GameObject,
        LoggerStartedBackpack = new BackpackStorer([new(ResourceType.Wood, 0, 0, 10)]),
        MinerPrefab = Miner().GameObject,
        MinerStartedBackpack = new BackpackStorer([new(ResourceType.Stone, 0, 0, 10)]),
    };

    // Workers deposit what they gather and only mine: the dispatcher gets two actions.
    private static AICharacter Worker(string name, CharacterPalette palette, ResourceType target)
    {
        var root = Body(name, palette, out var look, out var controller);
        controller.MaxStableMoveSpeed = WorkerWalkingSpeed;
        controller.OrientationMethod = OrientationMethod.TowardsMovement;
        controller.SlidesAlongObstacles = false;
        root.AddComponent<CharacterSilhouette>().Author(SilhouetteOf(palette), WorkerSilhouetteRange);

        root.AddComponent<CharacterMiningAction>().Author(look.Axe, look.Pickaxe);
        root.AddComponent<CharacterInteractsWithWarehouseAction>().Author(InteractType.Give);
        root.AddComponent<CharacterOverlapHandler>();
        var worker = root.AddComponent<AICharacter>();
        worker.Author(target);
        return worker;
    }

    // The shirt's colour, lighter: it reads as that character and stands out against roofs, leaves and barns.
    private static Color SilhouetteOf(CharacterPalette palette)
    {
        var shirt = palette.Shirt;
        return new Color(Lighter(shirt.R), Lighter(shirt.G), Lighter(shirt.B));

        static float Lighter(float c) => c + ((1f - c) * 0.45f);
    }

    private static GameObject Body(string name, CharacterPalette palette, out CharacterRig look, out IdlerCharacterController controller)
    {
        var root = new GameObject(name);
        root.SetLayerByName(CharacterLayer);
        var motor = root.AddComponent<CharacterMotor>();
        motor.SetCapsuleDimensions(CapsuleRadius, CapsuleHeight, CapsuleHeight * 0.5f);

        // Characters walk through one another: a worker mining in a gap or queueing at a warehouse
        // never blocks the player or another worker, and a crowd costs no contacts between them.
        motor.CollidableLayers = new LayerMask(~LayerMask.GetMask(CharacterLayer).Value);
        controller = root.AddComponent<IdlerCharacterController>();
        controller.Motor = motor;
        look = CharacterLook.Build(root, palette);

        var shadow = new GameObject("Shadow", root.Transform);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        var renderer = shadow.AddComponent<MeshRenderer>();
        renderer.Mesh = ShadowMesh;
        renderer.SharedMaterial = ShadowLook;
        return root;
    }
}
