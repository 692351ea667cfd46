using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Serialization;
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
    public LevelScene(int loggerLevel = 0, int minerLevel = 0, Level.Serializable? record = null)
    {
        DataStorer = JsonFields.FromJson<DataStorer>(
            $"{{\"upgradesStorer\":{{\"upgrades\":[{{\"type\":0,\"level\":{loggerLevel}}},{{\"type\":1,\"level\":{minerLevel}}}]}}}}")!;
        DataStorer.Level = record;
        var settings = new CharacterSettings { LoggerPrefab = Template("Logger"), MinerPrefab = Template("Miner") };

        var context = new SceneContext(Scene);
        var rig = WorldPrefabs.CameraRig(Vector3.Zero);
        Scene.Add(rig.GameObject);
        Contents = DefaultLevel.Build();
        Scene.Add(Contents.Level.GameObject);
        var player = Scene.CreateObject("Player");
        Player = player.AddComponent<Player>();

        var container = context.Container;
        container.Bind<DataStorer>().FromInstance(DataStorer);
        container.Bind<CharacterSettings>().FromInstance(settings);
        container.Bind<ResourceIconsSettings>().FromInstance(ResourceIcons.CreateSettings());
        container.Bind<MoveToTargetCamera>().FromInstance(rig);
        container.Bind<Player>().FromInstance(Player);
        container.Bind<Level>().FromInstance(Contents.Level);
        container.Bind<AICharacterFactory>().AsSingle();
        context.Run();
        Host.Step();
    }

    public HeadlessHost Host { get; } = new(frameDelta: 1f / 60f);

    public Scene Scene => Host.Scene;

    public DataStorer DataStorer { get; }

    public Player Player { get; }

    public DefaultLevel.Contents Contents { get; }

    public Level Level => Contents.Level;

    public IReadOnlyList<AICharacter> Workers => Scene.FindComponents<AICharacter>();

    /// <summary>The ground block of chunk (x, z), counted in chunks from the camp.</summary>
    public GroundBlock Block(int x, int z) => Contents.Chunks.Single(c => c.Name == $"Chunk {x},{z}").TerraBlock!;

    /// <summary>Every block's state by chunk name, to compare whole levels.</summary>
    public Dictionary<string, GroundState> States() => Contents.Chunks.ToDictionary(c => c.Name, c => c.TerraBlock!.State);

    private static GameObject Template(string name)
    {
        var template = new GameObject(name);
        template.AddComponent<AICharacter>();
        return template;
    }
}
