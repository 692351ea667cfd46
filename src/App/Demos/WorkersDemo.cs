using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;
using Brindlecote.Tools;

namespace Brindlecote.App.Demos;

/// <summary>
/// A clearing with a grove, a few rocks and a warehouse, the player and one worker of each kind,
/// put together by a scene container as the game does it: the Logger chops the trees and the
/// Miner breaks the rocks, both carry their loads to the warehouse, and the player walks among
/// them and empties the warehouse.
/// </summary>
internal sealed class WorkersDemo : IDemo
{
    private const float GroundHalf = 18f;

    public string Name => "workers";

    public string Description => "A Logger and a Miner at work and the player among them (WASD/arrows, stick, mouse drag).";

    public void Build(Scene scene)
    {
        // The stick's view builds its canvas at once, so it goes in before the scene is held asleep.
        var input = scene.CreateObject("Player input");
        var joystick = input.AddComponent<PlayerJoystick>();
        input.AddComponent<PlayerJoystickView>().Show(joystick);

        var context = new SceneContext(scene);
        SceneKit.AddDaylight(scene);
        var rig = WorldPrefabs.CameraRig(Vector3.Zero);
        scene.Add(rig.GameObject);
        BuildClearing(scene);

        var characters = CharacterPrefabs.CreateSettings();
        var data = new DataStorer();
        data.Construct(characters, new UpgradesSettings());

        var container = context.Container;
        container.Bind<IPreferenceStore>().FromInstance(scene.FindSystem<AppPaths>()?.Preferences ?? new MemoryPreferenceStore());
        container.Bind<AudioManager>().FromInstance(GameAudio.Build(scene, sources: 6, music: false));
        container.Bind<DataStorer>().FromInstance(data);
        container.Bind<CharacterSettings>().FromInstance(characters);
        container.Bind<ResourceIconsSettings>().FromInstance(ResourceIcons.CreateSettings());
        container.Bind<MoveToTargetCamera>().FromInstance(rig);
        container.Bind<PlayerJoystick>().FromInstance(joystick);
        container.Bind<Player>().FromComponentInNewTemplate(characters.PlayerPrefab!);
        container.Bind<AICharacterFactory>().AsSingle();
        context.Run();

        var player = container.Resolve<Player>();
        player.CharacterController!.Motor!.SetPosition(new Vector3(0f, 0f, -4f));
        var factory = container.Resolve<AICharacterFactory>();
        factory.Create(AICharacterFactory.CharacterType.Logger, new Vector3(-2f, 0f, 1f), Quaternion.Identity);
        factory.Create(AICharacterFactory.CharacterType.Miner, new Vector3(2f, 0f, 1f), Quaternion.Identity);
    }

    // The container gives every giver and panel its camera and icons.
    private static void BuildClearing(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.SetLayerByName("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(GroundHalf * 2f, 1f, GroundHalf * 2f);
        var grass = new Material(ShaderKind.Lit, Color.FromHex("#86C25E"), "Grass");
        SceneKit.AddShape(scene, "Grass", Mesh.CreateBox(new Vector3(GroundHalf * 2f, 0.2f, GroundHalf * 2f)), grass, new Vector3(0f, -0.1f, 0f), isStatic: true);
        scene.CreateObject("Navigation").AddComponent<NavMeshSurface>();

        Vector3[] trees = [new(-9f, 0f, 2f), new(-11f, 0f, 5f), new(-8f, 0f, 7f), new(-12f, 0f, -1f), new(-7f, 0f, -2f)];
        for (var i = 0; i < trees.Length; i++)
        {
            var tree = WorldPrefabs.Tree(trees[i], yaw: i * 67f);
            scene.Add(tree.GameObject);
        }

        Vector3[] rocks = [new(8f, 0f, 2f), new(10f, 0f, 5f), new(9f, 0f, -2f)];
        for (var i = 0; i < rocks.Length; i++)
        {
            var rock = WorldPrefabs.Rock(rocks[i], variant: i);
            scene.Add(rock.GameObject);
        }

        var warehouse = WorldPrefabs.Warehouse(new Vector3(0f, 0f, 9f), [new(ResourceType.Wood, 0, 0, 100), new(ResourceType.Stone, 0, 0, 100)]);
        scene.Add(warehouse.GameObject);
    }
}
