using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.Idler;

/// <summary>
/// The application service: the frame rate the game runs at and the reload of the gameplay scene.
/// Bound to be made on first request; the game's own flow never asks for it.
/// </summary>
public sealed class App
{
    public const string GameplaySceneName = "GameplayDefault";

    private readonly Scene scene;
    private readonly ISceneLoader? sceneLoader;

    /// <param name="scene">The scene the service belongs to.</param>
    /// <param name="sceneLoader">The host's scene switch, when it can switch scenes.</param>
    public App(Scene scene, [Inject(Optional = true)] ISceneLoader? sceneLoader = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
        this.sceneLoader = sceneLoader;
        scene.Time.TargetFrameRate = 60;

        // Multi-touch has nothing to turn off here: the desktop build reads one pointer only.
    }

    public static string GetGameplaySceneName() => GameplaySceneName;

    /// <summary>Drops every running tween without completing it, then loads the gameplay scene afresh.</summary>
    public void ReloadGameScene()
    {
        scene.FindSystem<TweenRunner>()?.KillAll();
        if (sceneLoader is null)
        {
            Log.Warning($"The scene \"{GameplaySceneName}\" cannot be reloaded: this host switches no scenes.");
            return;
        }

        sceneLoader.LoadScene(GameplaySceneName);
    }
}
