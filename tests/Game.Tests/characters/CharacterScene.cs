/*
 * Assembles the world that the character tests run in and gives them short calls to fill it and
 * let time pass. The constructor makes host, settings and data first, then the ground and the
 * scene services, and last the container bindings and the factory that works with them. The player
 * is made through the container, while trees, rocks and warehouses come from WorldPrefabs and are
 * handed the camera rig directly. Tests then advance the world with Step, RunFor or StepUntil.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Audio;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Storage;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;
using Brindlecote.Tools;

namespace Brindlecote.Game.Tests.characters;

/// <summary>
/// A headless patch of open ground with a baked navigation mesh, a follow camera, a stick, a
/// sound service and a container that knows them, for characters made from the game's templates.
/// The world objects come from the level's own builders, so their shapes and tags are the real ones.
/// </summary>
internal sealed class CharacterScene
{
    public const float GroundHalf = 40f;

    public CharacterScene()
    {
        Host = new HeadlessHost(frameDelta: 1f / 60f);
        Settings = CharacterPrefabs.CreateSettings();
        Icons = ResourceIcons.CreateSettings();
        Data.Construct(Settings, new UpgradesSettings());

        var ground = Scene.CreateObject("Ground");
        ground.SetLayerByName("Ground");
        // A centre at −0.5 with a height of 1 puts the top of the slab at y = 0, the height at
        // which tests place things.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(GroundHalf * 2f, 1f, GroundHalf * 2f);
        Navigation = Scene.CreateObject("Navigation").AddComponent<NavMeshSurface>();

        Rig = WorldPrefabs.CameraRig(Vector3.Zero);
        Scene.Add(Rig.GameObject);
        Joystick = Scene.CreateObject("Stick").AddComponent<PlayerJoystick>();
        Audio = MakeAudio();

        Container = new Container { Scene = Scene };
        Container.Bind<IPreferenceStore>().FromInstance(new MemoryPreferenceStore());
        // Bound as an instance, like the others here, so that what a test changes through the
        // property is the same object that the container hands out.
        Container.Bind<CharacterSettings>().FromInstance(Settings);
        Container.Bind<DataStorer>().FromInstance(Data);
        Container.Bind<AudioManager>().FromInstance(Audio);
        Container.Bind<PlayerJoystick>().FromInstance(Joystick);
        Container.Bind<MoveToTargetCamera>().FromInstance(Rig);
        Factory = new AICharacterFactory(Container, Settings);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public CharacterSettings Settings { get; }

    public ResourceIconsSettings Icons { get; }

    public NavMeshSurface Navigation { get; }

    public MoveToTargetCamera Rig { get; }

    public PlayerJoystick Joystick { get; }

    public AudioManager Audio { get; }

    public DataStorer Data { get; } = new();

    public Container Container { get; }

    public AICharacterFactory Factory { get; }

    public InputSystem Input => Scene.GetSystem<InputSystem>();

    /// <summary>The player copied from its template and injected, as the composition root makes it.</summary>
    public Player Player(Vector3 position)
    {
        var player = Container.Instantiate(Settings.PlayerPrefab!).GetComponent<Player>()!;
        // The position goes in through the motor, which moves the body, and not by writing the
        // Transform alone.
        player.CharacterController!.Motor!.SetPosition(position);
        return player;
    }

    public WoodGiver Tree(Vector3 position, int stock = 5)
    {
        var tree = WorldPrefabs.Tree(position, stock: stock);
        Scene.Add(tree.GameObject);
        // The tree is not made by the container, so the camera rig has to be passed in here.
        tree.Construct(Rig);
        return tree;
    }

    public StoneGiver Rock(Vector3 position, int stock = 5)
    {
        var rock = WorldPrefabs.Rock(position, stock: stock);
        Scene.Add(rock.GameObject);
        rock.Construct(Rig);
        return rock;
    }

    /// <summary>A barn open towards −z, keeping Wood and Stone up to <paramref name="room"/> each.</summary>
    public Warehouse Warehouse(Vector3 position, int room = 100, int woodAlready = 0)
    {
        var warehouse = WorldPrefabs.Warehouse(position, [new(ResourceType.Wood, woodAlready, 0, room), new(ResourceType.Stone, 0, 0, room)]);
        Scene.Add(warehouse.GameObject);
        // The search includes inactive children, so a hidden canvas is found as well; a warehouse
        // without one is left as it is.
        warehouse.GetComponentInChildren<UIWarehouseCanvas>(includeInactive: true)?.Construct(Rig, Icons);
        return warehouse;
    }

    public static int Stored(Warehouse warehouse, ResourceType type) =>
        warehouse.GetStoratedResources().Find(u => u.Type == type).Amount;

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>
    /// Turns the limit into frames at 60 per second, dropping any fraction: 25 s gives 1500. The
    /// factor must match the host's frame time of 1/60 s, or the limits in the tests change their
    /// meaning.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, (int)(seconds * 60f));

    private AudioManager MakeAudio()
    {
        var go = Scene.CreateObject("Audio");
        // ToArray runs the Select at once; the four sources must exist on the object before the
        // manager is given its pool.
        var pool = Enumerable.Range(0, 4).Select(_ => go.AddComponent<AudioSource>()).ToArray();
        var manager = go.AddComponent<AudioManager>();
        manager.Author([], pool, null);
        return manager;
    }
}
