/*
 * Plays the game without a window to check what pausing, quitting and changing settings do to the
 * character, the workers and the saved data. Most tests start a Run over a temporary folder, act
 * through keys or the menus' click handlers, wait for the save writer, and start a second Run over
 * the same folder to see what survived. Between the two runs only the disk may carry state, so
 * FlushSaves has to come before the second start. The localizer is static and shared with other
 * tests, so Dispose sets it up afresh.
 */
using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.App.Tests.Support;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Resources;
using Brindlecote.Idler;
using Brindlecote.Lang;

namespace Brindlecote.App.Tests.Scenes;

/// <summary>The pause menu and the settings in the game itself, over a real store in a temporary data folder.</summary>
public sealed class DesktopMenusInTheGameTests : IDisposable
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("brindlecote-menus-").FullName;

    public void Dispose()
    {
        // A test here may leave Russian chosen and the localizer tied to this folder's store. A
        // memory store replaces it before the folder is deleted.
        Localizer.Initialize(ContentResourceLoader.ForApplication(), new Engine.Storage.MemoryPreferenceStore());
        TempDataFolder.Delete(dataDirectory);
    }

    /// <summary>One start of the app: the language restored as the app does, then the game scene.</summary>
    private sealed class Run
    {
        public Run(string dataDirectory)
        {
            var paths = new AppPaths(dataDirectory);
            Paths = paths;
            Localizer.Initialize(ContentResourceLoader.ForApplication(), paths.Preferences);
            // The stored language is restored before the scene is built, so the views are made
            // with it already in force.
            Localizer.RestoreStoredLang();
            var scene = new Scene(GameplayScene.Name);
            scene.AddSystem(paths.Share());
            var setup = new GameplayDefaultScene();
            setup.Build(scene);
            Parts = setup.Parts!;
            Host = new HeadlessHost(scene);
            Host.Step();
        }

        public GameplayScene.Parts Parts { get; }

        public HeadlessHost Host { get; }

        /// <summary>The run's data folder; saves reach its disk from a writer thread (the app waits for them before exiting).</summary>
        public AppPaths Paths { get; }

        public Vector3 Position => Parts.Player.GetComponent<CharacterMotor>()!.TransientPosition;

        /// <summary>
        /// Takes two frames, one with the key down and one with it up, so the game sees a full
        /// press.
        /// </summary>
        public void Press(Key key)
        {
            Hold(key, true);
            Hold(key, false);
        }

        /// <summary>
        /// Changes the key and runs one frame. The key then stays as set through later frames until
        /// another call changes it, which is how a walk or a key held during a pause is made.
        /// </summary>
        public void Hold(Key key, bool down)
        {
            var input = Host.Scene.GetSystem<InputSystem>();
            input.BeginSample();
            input.SetKey(key, down);
            Host.Step();
        }

        /// <summary>Walks south a little and settles: where the player stands then, which only a save can keep.</summary>
        public Vector3 WalkAFewSteps()
        {
            Hold(Key.Down, true);
            Host.RunFor(0.6f);
            Hold(Key.Down, false);
            // Half a second without keys lets the character come to rest, so the returned position
            // can be compared with a later one.
            Host.RunFor(0.5f);
            return Position;
        }
    }

    [Fact]
    public void WhilePausedNoKeyReachesTheCharacterAndQuittingSavesWhereItStood()
    {
        var run = new Run(dataDirectory);
        var stood = run.WalkAFewSteps();

        run.Press(Key.Escape);
        var time = run.Host.Scene.Time.Time;
        // Up stays held for the whole two seconds. The frames still run, but neither the position
        // nor the scene's clock may change.
        run.Hold(Key.Up, true);
        run.Host.RunFor(2f);
        Assert.True(Vector3.Distance(stood, run.Position) < 0.001f, $"moved from {stood} to {run.Position} while paused");
        Assert.Equal(time, run.Host.Scene.Time.Time);

        run.Parts.Screens.PauseMenu.ClickQuitButtonHandler();
        Assert.True(run.Host.Scene.GetSystem<ApplicationControl>().QuitRequested);

        // Read back from the disk by the next start, once the last save is written.
        Assert.True(run.Paths.FlushSaves(TimeSpan.FromSeconds(10)));
        var next = new Run(dataDirectory);
        Assert.True(Vector3.Distance(stood, next.Position) < 0.05f, $"the next start stands at {next.Position}, not {stood}");
        Assert.False(next.Parts.Screens.Pause.IsPaused);
        Assert.Equal(1f, next.Host.Scene.Time.TimeScale);
    }

    [Fact]
    public void QuitOnADiskThatRefusesTheSaveSaysSoAndTheClosingSaveWritesItOnceTheDiskTakesIt()
    {
        var run = new Run(dataDirectory);
        var stood = run.WalkAFewSteps();
        // The writer must be idle before the file is swapped for a folder; a save still under way
        // could collide with the swap.
        Assert.True(run.Paths.FlushSaves(TimeSpan.FromSeconds(10)));

        // A folder where the save goes: the real store's every write of it fails, as on a full disk.
        var file = Path.Combine(dataDirectory, Engine.Storage.EncryptedPreferenceStore.DefaultFileName);
        // The file goes first, since a folder cannot be created under a name that a file holds.
        File.Delete(file);
        Directory.CreateDirectory(file);
        run.Press(Key.Escape);
        var menu = run.Parts.Screens.PauseMenu;
        menu.ClickQuitButtonHandler();
        // The first click tries to save, and its failure holds the quit back and shows the message
        // instead.
        Assert.False(run.Host.Scene.GetSystem<ApplicationControl>().QuitRequested);
        var status = menu.GetComponentsInChildren<Engine.UI.TextLabel>().Single(l => l.Name == "Status");
        Assert.Equal(Localizer.GetText(FrameworkUI.HyperCasual.UIPauseMenuView.SaveFailedKey), status.Text);

        // The disk takes writes again; the player leaves anyway, and the window's closing saves.
        Directory.Delete(file);
        menu.ClickQuitButtonHandler();
        Assert.True(run.Host.Scene.GetSystem<ApplicationControl>().QuitRequested);
        // This is the closing save. It runs after the blocking folder is gone, so the position
        // walked to reaches the disk and the next start can find it.
        run.Host.Scene.SetApplicationPaused(true);
        Assert.True(run.Paths.FlushSaves(TimeSpan.FromSeconds(10)));
        var next = new Run(dataDirectory);
        Assert.True(Vector3.Distance(stood, next.Position) < 0.05f, $"the next start stands at {next.Position}, not {stood}");
    }

    /// <summary>A store whose disk is gone: every save fails.</summary>
    private sealed class UnwritableStore : Engine.Storage.IPreferenceStore
    {
        /// <summary>
        /// Reads and writes work in memory, so the game runs normally and only Save fails.
        /// </summary>
        private readonly Engine.Storage.MemoryPreferenceStore values = new();

        public bool HasKey(string key) => values.HasKey(key);

        public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);

        public void SetString(string key, string value) => values.SetString(key, value);

        public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => values.SetInt(key, value);

        public bool GetBool(string key, bool defaultValue = false) => values.GetBool(key, defaultValue);

        public void SetBool(string key, bool value) => values.SetBool(key, value);

        public void DeleteKey(string key) => values.DeleteKey(key);

        public void Save() => throw new IOException("No space left on device");
    }

    [Fact]
    public void WhenTheSaveFailsQuitSaysSoAndLeavesOnlyWhenPressedAgain()
    {
        var scene = new Scene(GameplayScene.Name);
        var parts = GameplayScene.Build(scene, new UnwritableStore());
        var host = new HeadlessHost(scene);
        host.Step();
        var menu = parts.Screens.PauseMenu;
        menu.Show();
        host.RunFor(1f);

        menu.ClickQuitButtonHandler();
        Assert.False(menu.QuitRequested);
        Assert.False(scene.GetSystem<ApplicationControl>().QuitRequested);
        var status = menu.GetComponentsInChildren<Engine.UI.TextLabel>().Single(l => l.Name == "Status");
        Assert.Equal(Localizer.GetText(FrameworkUI.HyperCasual.UIPauseMenuView.SaveFailedKey), status.Text);

        // The store still refuses every save, so this second click shows that a player can leave
        // without one.
        menu.ClickQuitButtonHandler();
        Assert.True(scene.GetSystem<ApplicationControl>().QuitRequested);
    }

    [Fact]
    public void AHiredWorkerStandsStillAndDecidesNothingWhileTheGameIsPaused()
    {
        var run = new Run(dataDirectory);
        // Raising the level from code hires the worker without coins or the popup; the three
        // seconds after it let him appear and start work.
        run.Parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level = 1;
        run.Host.RunFor(3f);
        var worker = Assert.Single(run.Host.Scene.FindComponents<AICharacter>());
        var motor = worker.GetComponent<CharacterMotor>()!;

        run.Press(Key.Escape);
        // Taken after the frames of the Escape press, so whatever the worker did before the pause
        // took hold is not counted against it.
        var (at, state, wood) = (motor.TransientPosition, worker.State, worker.BackpackStorer.WoodAmount);
        run.Host.RunFor(8f);
        Assert.Equal(at, motor.TransientPosition);
        Assert.Equal(state, worker.State);
        Assert.Equal(wood, worker.BackpackStorer.WoodAmount);

        run.Press(Key.Escape);
        run.Host.RunFor(8f);
        // Either change is enough: a worker who is chopping may gain Wood without moving, and one
        // who is walking may move without gaining any.
        Assert.True(motor.TransientPosition != at || worker.BackpackStorer.WoodAmount != wood, "the worker goes on once the game does");
    }

    [Fact]
    public void VolumesLanguageGuidanceAndMuteAreKeptForTheNextStart()
    {
        var run = new Run(dataDirectory);
        Assert.Equal(Language.English, Localizer.Language);
        var settings = run.Parts.Screens.Settings;
        settings.Show();
        run.Host.RunFor(1f);
        // One nudge is a tenth of the range, so from full volume three steps down give 0.7 and six
        // give 0.4, the values expected after the restart.
        settings.MusicSlider!.Nudge(-3);
        settings.EffectsSlider!.Nudge(-6);
        settings.ClickRussianButtonHandler();
        settings.ClickGuidanceButtonHandler();
        settings.ClickSoundButtonHandler();
        settings.ClickHideSettingsButtonHandler();
        run.Host.RunFor(1f);

        Assert.True(run.Paths.FlushSaves(TimeSpan.FromSeconds(10)));
        var next = new Run(dataDirectory);
        Assert.Equal(Language.Russian, Localizer.Language);
        Assert.Equal(0.7f, next.Parts.Audio.MusicVolume, 3);
        Assert.Equal(0.4f, next.Parts.Audio.EffectsVolume, 3);
        Assert.True(next.Parts.Audio.IsMute);
        Assert.False(next.Parts.Container.Resolve<PlayerOptions>().GuidanceEnabled);

        // The settings view is checked as well as the audio, because its controls must show the
        // restored values and not their defaults.
        var shown = next.Parts.Screens.Settings;
        shown.Show();
        next.Host.Step();
        Assert.Equal(0.7f, shown.MusicSlider!.Value, 3);
        Assert.False(shown.SoundSwitch!.IsOn);
        // This one label proves two things: the guidance is off, and the switch is written in the
        // restored Russian.
        Assert.Equal("Выкл.", shown.GuidanceSwitch!.Label!.Text);
    }
}
