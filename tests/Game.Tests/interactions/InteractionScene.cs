/*
 * Assembles the scene that the interaction tests share: a character with animator, controller,
 * backpack and actions, plus builders that put trees, rocks, houses, exchangers, warehouses and
 * ground around it. The constructor wires the actions first and hands them to the dispatcher last.
 * Builders author a component before its object enters the scene, and houses and ground blocks are
 * initialized after that. Tests then move the character and advance time through Step, RunFor or
 * StepUntil, which pass straight to the headless host.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Audio;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.interactions;

/// <summary>Moves its object along the path, one point after each physics step.</summary>
internal sealed class MoveOnFixedSteps : Component
{
    /// <summary>
    /// Only ever counts up and is not reset when Path is set, so a component walks one path once;
    /// afterwards it leaves the position alone.
    /// </summary>
    private int next;

    public System.Numerics.Vector3[] Path { get; set; } = [];

    protected override void FixedUpdate()
    {
        if (next < Path.Length)
        {
            Transform.Position = Path[next++];
        }
    }
}

/// <summary>
/// A headless scene with one character carrying the dispatcher and all five actions, and builders
/// for the world objects it works with. Objects put at <see cref="Near"/> are within the
/// dispatcher's reach of the character at the origin; <see cref="Far"/> is out of everything's reach.
/// </summary>
internal sealed class InteractionScene
{
    /// <summary>
    /// The constructor gives these lengths to the mining clips, so a test can reckon with the same
    /// numbers the animator has.
    /// </summary>
    public const float WoodCycle = 1.0f;
    public const float StoneCycle = 1.2f;

    public static readonly Vector3 Near = new(1f, 0f, 0f);
    public static readonly Vector3 Far = new(100f, 0f, 0f);

    /// <summary>
    /// An empty backpack argument means the default one, so the scene cannot be built with a
    /// backpack that has no units. The default warehouse mode is Give: the character deposits what
    /// it carries.
    /// </summary>
    public InteractionScene(
        CharacterInteractsWithWarehouseAction.InteractType warehouseMode = CharacterInteractsWithWarehouseAction.InteractType.Give,
        bool withAudio = false,
        params ClampResourceUnit[] backpack)
    {
        // Has to come first: Scene is read through Host, and each CreateObject below needs it.
        Host = new HeadlessHost(frameDelta: 1f / 60f);
        Backpack = new BackpackStorer(backpack.Length > 0 ? backpack : DefaultBackpack());
        if (withAudio)
        {
            // Made before the actions, because they receive it in Initialize; without audio they
            // are given null.
            Audio = MakeAudio();
        }

        Character = Scene.CreateObject("Player");
        Animator = Character.AddComponent<Animator>();
        // The clip names are the mining action's own constants, so the animator knows the clips
        // under the names that action uses.
        Animator.SetClips([new AnimationClip(CharacterMiningAction.WoodClip, WoodCycle), new AnimationClip(CharacterMiningAction.StoneClip, StoneCycle)]);
        Controller = Character.AddComponent<IdlerCharacterController>();
        Axe = Scene.CreateObject("Axe", Character.Transform);
        Pickaxe = Scene.CreateObject("Pickaxe", Character.Transform);
        Hammer = Scene.CreateObject("Hammer", Character.Transform);

        Mining = Character.AddComponent<CharacterMiningAction>();
        // Where an action has tools or a mode, Author sets them before Initialize.
        Mining.Author(Axe, Pickaxe);
        Mining.Initialize(Animator, Controller, Backpack, Audio);
        Exchange = Character.AddComponent<CharacterExchangeAction>();
        Exchange.Initialize(Animator, Controller, Backpack, Audio);
        Building = Character.AddComponent<CharacterGiveToTakerAction>();
        Building.Author(Hammer);
        Building.Initialize(Animator, Controller, Backpack, Audio);
        Unlock = Character.AddComponent<CharacterUnlockGroundAction>();
        Unlock.Initialize(Animator, Controller, Backpack);
        Warehouses = Character.AddComponent<CharacterInteractsWithWarehouseAction>();
        Warehouses.Author(warehouseMode);
        Warehouses.Initialize(Animator, Controller, Backpack);
        Dispatcher = Character.AddComponent<CharacterOverlapHandler>();
        // Comes last, once all five actions exist. A test may call Initialize again with null for
        // some of them to get a character with fewer skills.
        Dispatcher.Initialize(Mining, Exchange, Building, Unlock, Warehouses);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public BackpackStorer Backpack { get; }

    public AudioManager? Audio { get; }

    public GameObject Character { get; }

    public Animator Animator { get; }

    public IdlerCharacterController Controller { get; }

    public GameObject Axe { get; }

    public GameObject Pickaxe { get; }

    public GameObject Hammer { get; }

    public CharacterMiningAction Mining { get; }

    public CharacterExchangeAction Exchange { get; }

    public CharacterGiveToTakerAction Building { get; }

    public CharacterUnlockGroundAction Unlock { get; }

    public CharacterInteractsWithWarehouseAction Warehouses { get; }

    public CharacterOverlapHandler Dispatcher { get; }

    /// <summary>
    /// Goods start at zero and only the coins vary, so any wood or stone found later in the
    /// backpack was gained during the test.
    /// </summary>
    public static ClampResourceUnit[] DefaultBackpack(int coins = 0) =>
    [
        new(ResourceType.Wood, 0, 0, 20),
        new(ResourceType.Stone, 0, 0, 20),
        new(ResourceType.Planks, 0, 0, 20),
        new(ResourceType.Brick, 0, 0, 20),
        new(ResourceType.Coins, coins, 0, 99999),
    ];

    /// <summary>
    /// Sets the position at once, without walking; contacts follow only when the host is stepped.
    /// </summary>
    public void MoveTo(Vector3 position) => Character.Transform.Position = position;

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>
    /// Returns false if the condition is still unmet after maxFrames, so callers assert the result.
    /// At 60 frames a second, 2000 frames are about 33 s of game time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000) => Host.StepUntil(condition, maxFrames);

    /// <summary>A trigger sphere of the "Action" layer with a tag, under <paramref name="parent"/> or at the root.</summary>
    public SphereCollider Shape(string tag, Vector3 position, Transform? parent = null, float radius = 0.5f)
    {
        var go = new GameObject(tag + " shape", parent) { Tag = tag };
        go.SetLayerByName("Action");
        // This is a world position even under a parent, which lets a test hang a shape at Near on
        // an object that stands at Far.
        go.Transform.Position = position;
        var shape = go.AddComponent<SphereCollider>();
        shape.Radius = radius;
        shape.IsTrigger = true;
        // A shape with a parent belongs to the scene through that parent, so only a root shape is
        // added here.
        if (parent is null)
        {
            Scene.Add(go);
        }

        return shape;
    }

    public WoodGiver Tree(Vector3 position, int stock = 5)
    {
        // The shape sits on the tree's own object and is also passed to Author, together with an
        // empty child that serves as the model.
        var (go, shape) = Thing("Tree", "ResourceGiver", position);
        var model = new GameObject("Model", go.Transform);
        var tree = go.AddComponent<WoodGiver>();
        tree.Author(ResourceType.Wood, stock, 8f, shape, model.Transform);
        tree.SuccessfulGotResourceFX = Effect("Leaves");
        tree.ToolHitFX = Effect("Chips");
        Scene.Add(go);
        return tree;
    }

    public StoneGiver Rock(Vector3 position, int stock = 5)
    {
        var (go, shape) = Thing("Rock", "ResourceGiver", position);
        var model = new GameObject("Model", go.Transform);
        var rock = go.AddComponent<StoneGiver>();
        rock.Author(ResourceType.Stone, stock, 10f, shape, model.Transform);
        Scene.Add(go);
        return rock;
    }

    /// <summary>
    /// The reward comes before the needs only because a params list must be last; Author takes them
    /// the other way round.
    /// </summary>
    public House House(Vector3 position, ResourceUnit reward, params ResourceUnit[] needs)
    {
        var go = new GameObject("House");
        go.Transform.Position = position;
        var house = go.AddComponent<House>();
        house.Author(needs, reward, null, null, null, null, null);
        // The trigger is on a child, so the dispatcher has to find the house from the shape's
        // parent. It is attached before Scene.Add, so both enter together.
        Shape("ResourceTaker", position, go.Transform);
        Scene.Add(go);
        house.Initialize();
        return house;
    }

    public Exchanger Exchanger(Vector3 position, ResourceType from, int fromValue, ResourceType to, int toValue)
    {
        // Uses Thing and not Shape, because an exchanger is found only by a shape on its own
        // object.
        var (go, _) = Thing("Exchanger", "Exchanger", position);
        var exchanger = go.AddComponent<Exchanger>();
        exchanger.Author(from, fromValue, to, toValue);
        exchanger.AuthorViews(null, null, null, null, null, Effect("Icons"));
        Scene.Add(go);
        return exchanger;
    }

    public Warehouse Warehouse(Vector3 position, params ClampResourceUnit[] catalogue)
    {
        var go = new GameObject("Warehouse");
        go.Transform.Position = position;
        var warehouse = go.AddComponent<Warehouse>();
        // The shape given to Author is the one a test later reaches through Coll, for instance to
        // change its tag.
        warehouse.Author(Shape("Warehouse", position, go.Transform), catalogue);
        Scene.Add(go);
        return warehouse;
    }

    public GroundBlock Block(Vector3 position, GroundState state, int price)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = position;
        var block = go.AddComponent<GroundBlock>();
        // A bare block with a price and a state but no views; a test that reads the price sign
        // uses Chunk instead.
        block.Author(state, price, null, null, null, null, null, null);
        Shape("GroundBlock", position, go.Transform);
        Scene.Add(go);
        block.Initialize(null);
        return block;
    }

    /// <summary>A whole chunk as the level authors it (price sign and all); its trigger reaches 7.5 units from its centre.</summary>
    public GroundBlock Chunk(Vector3 position, GroundState state, int price)
    {
        var chunk = WorldPrefabs.Chunk(position, state, price);
        Scene.Add(chunk.GameObject);
        // Initialized only after the chunk is in the scene, in the same order as Block.
        chunk.TerraBlock!.Initialize(null);
        return chunk.TerraBlock;
    }

    /// <summary>A detached object with its own trigger shape; the caller adds it to the scene once authored.</summary>
    private static (GameObject Go, SphereCollider Shape) Thing(string name, string tag, Vector3 position)
    {
        var go = new GameObject(name) { Tag = tag };
        go.SetLayerByName("Action");
        go.Transform.Position = position;
        var shape = go.AddComponent<SphereCollider>();
        shape.Radius = 0.5f;
        shape.IsTrigger = true;
        return (go, shape);
    }

    private ParticleSystem Effect(string name)
    {
        var go = Scene.CreateObject(name + " template");
        var fx = go.AddComponent<ParticleSystem>();
        // Switched off once it has its component, so the template stays in the scene but inactive.
        go.SetActive(false);
        return fx;
    }

    private AudioManager MakeAudio()
    {
        var go = Scene.CreateObject("Audio");
        // ToArray matters: the query adds components as it runs, so reading it lazily would add
        // four more sources on each pass.
        var pool = Enumerable.Range(0, 4).Select(_ => go.AddComponent<AudioSource>()).ToArray();
        var manager = go.AddComponent<AudioManager>();
        // Each scene gets an empty store of its own in memory, so a mute setting cannot carry over
        // from one test to another.
        manager.Construct(new MemoryPreferenceStore());
        manager.Author(
            [
                new AudioElement(CharacterMiningAction.MiningWood, Clip("wood")),
                new AudioElement(CharacterMiningAction.MiningStone, Clip("stone")),
                new AudioElement(CharacterGiveToTakerAction.BuildingHome, Clip("home")),
                new AudioElement(CharacterExchangeAction.ExchangeSound, Clip("exchange")),
            ],
            pool,
            null);
        return manager;

        // 44100 zero samples at a rate of 44100 make one second of silence.
        static AudioClip Clip(string name) => new(name, new float[44100], 44100);
    }
}
