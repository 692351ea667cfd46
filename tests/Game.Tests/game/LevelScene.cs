using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Audio;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Serialization;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;
using Brindlecote.Tools;

namespace Brindlecote.Game.Tests.game;

/// <summary>
/// The default level in a headless scene, injected by a scene container the way the game's
/// composition root does it: the saved game, the settings with worker templates, the player, the
/// worker factory and the follow camera bound, then every component injected and the scene woken.
/// </summary>
internal sealed class LevelScene
{
    public LevelScene(int loggerLevel = 0, int minerLevel = 0, Level.Serializable? record = null, int coins = 10)
    {
        DataStorer = JsonFields.FromJson<DataStorer>(
            $"{{\"backpackStorer\":{{\"resources\":[{Carried(ResourceType.Wood)},{Carried(ResourceType.Stone)},{Carried(ResourceType.Planks)},{Carried(ResourceType.Brick)},"
            + $"{{\"Type\":4,\"amount\":{coins},\"min\":0,\"max\":99999}}]}},"
            + $"\"upgradesStorer\":{{\"upgrades\":[{{\"type\":0,\"level\":{loggerLevel}}},{{\"type\":1,\"level\":{minerLevel}}}]}}}}")!;
        DataStorer.Level = record;
        var settings = CharacterPrefabs.CreateSettings();

        var context = new SceneContext(Scene);
        var rig = WorldPrefabs.CameraRig(Vector3.Zero);
        Scene.Add(rig.GameObject);
        Contents = DefaultLevel.Build();
        Scene.Add(Contents.Level.GameObject);
        var joystick = Scene.CreateObject("Stick").AddComponent<PlayerJoystick>();
        var audio = Scene.CreateObject("Audio");
        var manager = audio.AddComponent<AudioManager>();
        manager.Author([], [audio.AddComponent<AudioSource>()], null);

        var container = context.Container;
        container.Bind<IPreferenceStore>().FromInstance(new MemoryPreferenceStore());
        container.Bind<AudioManager>().FromInstance(manager);
        container.Bind<PlayerJoystick>().FromInstance(joystick);
        container.Bind<DataStorer>().FromInstance(DataStorer);
        container.Bind<CharacterSettings>().FromInstance(settings);
        container.Bind<ResourceIconsSettings>().FromInstance(ResourceIcons.CreateSettings());
        container.Bind<MoveToTargetCamera>().FromInstance(rig);
        container.Bind<Player>().FromComponentInNewTemplate(settings.PlayerPrefab!);
        container.Bind<Level>().FromInstance(Contents.Level);
        container.Bind<AICharacterFactory>().AsSingle();
        context.Run();
        Player = container.Resolve<Player>();
        Host.Step();
    }

    public HeadlessHost Host { get; } = new(frameDelta: 1f / 60f);

    public Scene Scene => Host.Scene;

    public DataStorer DataStorer { get; }

    public Player Player { get; }

    public DefaultLevel.Contents Contents { get; }

    public Level Level => Contents.Level;

    public InputSystem Input => Scene.GetSystem<InputSystem>();

    public IReadOnlyList<AICharacter> Workers => Scene.FindComponents<AICharacter>();

    /// <summary>The player's started backpack: room for 20 of each kind.</summary>
    private static string Carried(ResourceType type) => $"{{\"Type\":{(int)type},\"amount\":0,\"min\":0,\"max\":20}}";

    /// <summary>Puts the player somewhere at once, as a restore does.</summary>
    public void MovePlayer(Vector3 position) => Player.CharacterController!.Motor!.SetPosition(position);

    /// <summary>The ground block of chunk (x, z), counted in chunks from the camp.</summary>
    public GroundBlock Block(int x, int z) => Contents.Chunks.Single(c => c.Name == $"Chunk {x},{z}").TerraBlock!;

    /// <summary>Every block's state by chunk name, to compare whole levels.</summary>
    public Dictionary<string, GroundState> States() => Contents.Chunks.ToDictionary(c => c.Name, c => c.TerraBlock!.State);
}
