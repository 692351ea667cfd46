using Brindlecote.Engine;
using Brindlecote.Engine.Injection;

namespace Brindlecote.Idler;

/// <summary>
/// The gameplay scene's bindings: its game manager, level and audio manager, the player made from
/// its template on first request, the worker factory and the signal bus.
/// </summary>
public sealed class GameplaySceneInstaller : Component, IInstaller
{
    private GameManager? gameManager;
    private Level? level;
    private AudioManager? audioManager;

#pragma warning disable CS0649, IDE0044 // set by the container
    [Inject]
    private CharacterSettings? characterSettings;
#pragma warning restore CS0649, IDE0044

    /// <summary>Sets the scene objects the bindings hand out (scene content).</summary>
    public void Author(GameManager gameManager, Level level, AudioManager audioManager)
    {
        this.gameManager = gameManager;
        this.level = level;
        this.audioManager = audioManager;
    }

    public void InstallBindings(Container container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (gameManager is null || level is null || audioManager is null)
        {
            throw new InvalidOperationException("The gameplay scene installer needs its game manager, level and audio manager.");
        }

        var playerPrefab = characterSettings?.PlayerPrefab
            ?? throw new InvalidOperationException("The character settings name no player template.");

        container.InstallSignalBus();
        container.DeclareSignal<BuildingCompletedSignal>();
        container.Bind<GameManager>().FromInstance(gameManager);
        container.Bind<Level>().FromInstance(level);
        container.Bind<Player>().FromComponentInNewTemplate(playerPrefab);
        container.Bind<AICharacterFactory>().AsSingle();
        container.Bind<AudioManager>().FromInstance(audioManager);
    }
}
