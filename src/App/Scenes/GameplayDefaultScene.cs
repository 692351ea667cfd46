using Brindlecote.App.Demos;
using Brindlecote.Engine;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.App.Scenes;

/// <summary>The game: the default level played from the saved game in this run's preference store.</summary>
internal sealed class GameplayDefaultScene : IDemo
{
    public string Name => GameplayScene.Name;

    public string Description => "The game: chop, mine, build, buy land and hire workers; saved when the window closes.";

    /// <summary>The parts of the last scene built, for the host and tests.</summary>
    public GameplayScene.Parts? Parts { get; private set; }

    public void Build(Scene scene)
    {
        SceneKit.AddDaylight(scene);

        // A scene built outside the app (a test) keeps its saved game in memory.
        var preferences = scene.FindSystem<AppPaths>()?.Preferences ?? new MemoryPreferenceStore();
        Parts = GameplayScene.Build(scene, preferences);
    }
}
