using Brindlecote.Engine;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler.Content;
using Brindlecote.Tools;
using Pelloran;

namespace Brindlecote.Idler;

/// <summary>
/// The composition root of the game's one scene, "GameplayDefault": builds its content (the
/// default level, the follow camera, the joystick, sound, the interface), declares the bindings
/// (application, settings, scene, interface) and lets the container inject everything before
/// anything wakes. The saved game is read from <c>preferences</c> while the bindings are declared.
/// </summary>
public static class GameplayScene
{
    public const string Name = App.GameplaySceneName;

    /// <summary>What a built scene holds, for the host and for tests.</summary>
    public sealed record Parts(SceneContext Context, Level Level, GameManager GameManager, AudioManager Audio, MoveToTargetCamera CameraRig, PlayerJoystick Joystick, GameScreens Screens, GuidanceBuilder.Parts Guidance)
    {
        public Container Container => Context.Container;

        public DataStorer DataStorer => Container.Resolve<DataStorer>();

        public Player Player => Container.Resolve<Player>();
    }

    /// <summary>Builds the gameplay into <paramref name="scene"/> (an empty scene) and runs its set-up; the scene plays from its next frame.</summary>
    public static Parts Build(Scene scene, IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(preferences);
        var context = new SceneContext(scene);

        // Synthesizing the sounds and painting the icons and screen art are a good share of the
        // start-up and touch nothing of the scene: they run beside the level's building.
        var music = Task.Run(GameSounds.BackgroundMusic);
        var effects = Task.Run(GameAudio.Sounds);
        var art = Task.Run(() => (ScreenArt.Shared, ResourceIcons.CreateSettings()));

        var rig = WorldPrefabs.CameraRig(System.Numerics.Vector3.Zero);

        // The view keeps its heading while the character turns to its work.
        rig.LockXRotation = true;
        rig.LockYRotation = true;
        rig.LockZRotation = true;
        scene.Add(rig.GameObject);

        var input = scene.CreateObject("Player input");
        var joystick = input.AddComponent<PlayerJoystick>();
        var joystickView = input.AddComponent<PlayerJoystickView>();

        var level = DefaultLevel.Build().Level;
        scene.Add(level.GameObject);

        var audio = GameAudio.Build(scene, sounds: effects.GetAwaiter().GetResult(), tune: music.GetAwaiter().GetResult());
        var game = scene.CreateObject("Game");
        var gameManager = game.AddComponent<GameManager>();
        game.AddComponent<GameplaySceneInstaller>().Author(gameManager, level, audio);
        game.AddComponent<PelloranSDK>();

        var icons = art.GetAwaiter().GetResult().Item2;
        var screens = GameScreensBuilder.Build(scene, icons, rig.Camera);
        var guidance = GuidanceBuilder.Build(scene, GameScreensBuilder.ReferenceResolution);

        context.Install(new AppInstaller(preferences));
        context.Install(new GameSettingsInstaller(icons, CharacterPrefabs.CreateSettings(), GameUpgrades.CreateSettings()));
        context.Container.Bind<MoveToTargetCamera>().FromInstance(rig);
        context.Container.Bind<PlayerJoystick>().FromInstance(joystick);
        context.InstallSceneInstallers();
        context.Run();

        // The stick's canvas is laid out by awake components, so it is made once the scene is up.
        joystickView.Show(joystick);
        return new Parts(context, level, gameManager, audio, rig, joystick, screens, guidance);
    }
}
