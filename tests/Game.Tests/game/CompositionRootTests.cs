/*
 * Checks how the installers, the scene context and GameManager work together over one preference
 * store, from the first run through pauses to a later run. Fixture builds the scene objects,
 * installs the bindings, runs the context and steps one frame; the tests then pause the scene or
 * resolve services and look at the store. Two fixtures over the same store stand for two runs of
 * the game. What the DataStorer holds is shared by all who receive it, and a pause turns it into
 * the saved document.
 */
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Serialization;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.Tweening;
using Brindlecote.Game.Tests.economy;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.game;

public sealed class CompositionRootTests
{
    /// <summary>A saving world without its player: the level stands outside the scene, so the container hands it out as it is.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// The order matters: the components exist and the bindings are in place before Run, which
        /// passes the services to them. One frame is then stepped, so a test starts with a world
        /// already running.
        /// </summary>
        public Fixture(MemoryPreferenceStore store)
        {
            Store = store;
            Scene = new Scene("GameplayDefault");
            Context = new SceneContext(Scene);
            Level = new GameObject("Level").AddComponent<Level>();
            Audio = Scene.CreateObject("Audio").AddComponent<AudioManager>();
            Manager = Scene.CreateObject("Game manager").AddComponent<GameManager>();
            Reader = Scene.CreateObject("Reader").AddComponent<StorerReader>();

            Context.Install(new AppInstaller(store));
            Context.Install(new GameSettingsInstaller(new ResourceIconsSettings(), DataStorerTests.Characters(), DataStorerTests.Upgrades()));
            Context.Container.Bind<Level>().FromInstance(Level);
            Context.Container.Bind<AudioManager>().FromInstance(Audio);
            Context.Run();
            Host = new HeadlessHost(Scene);
            Host.Step();
        }

        public MemoryPreferenceStore Store { get; }

        public Scene Scene { get; }

        public SceneContext Context { get; }

        public Level Level { get; }

        public AudioManager Audio { get; }

        public GameManager Manager { get; }

        public StorerReader Reader { get; }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Asks the container on each use, so comparing it with what the reader received shows
        /// whether there is one shared object.
        /// </summary>
        public DataStorer Storer => Context.Container.Resolve<DataStorer>();
    }

    private sealed class StorerReader : Component
    {
        public DataStorer? Storer { get; private set; }

        /// <summary>
        /// Called by the injection while the context runs, not by a test; until then Storer is
        /// null.
        /// </summary>
        public void Construct(DataStorer dataStorer) => Storer = dataStorer;
    }

    [Fact]
    public void FirstRunMakesOneSharedStorerFromTheSettings()
    {
        var fixture = new Fixture(new MemoryPreferenceStore());

        var storer = fixture.Storer;
        Assert.Same(storer, fixture.Reader.Storer);
        Assert.True(storer.NeedToShowTutorial);
        Assert.Equal(10, storer.BackpackStorer.CoinsAmount);

        // One object for everyone: coins spent through one holder are gone for all.
        fixture.Reader.Storer!.BackpackStorer.CoinsAmount = 4;
        // The container's own answer shows the 4 written through the reader. Separate copies would
        // still give 10 here.
        Assert.Equal(4, fixture.Context.Container.Resolve<DataStorer>().BackpackStorer.CoinsAmount);
    }

    /// <summary>
    /// No frame is stepped once the fixture stands, so the counts show what the pause calls write
    /// and nothing else.
    /// </summary>
    [Fact]
    public void EveryPauseWritesAFreshDocumentAndResumingWritesNothing()
    {
        var store = new MemoryPreferenceStore();
        var fixture = new Fixture(store);
        Assert.False(store.HasKey(DataStorer.Key));

        fixture.Scene.SetApplicationPaused(true);
        var first = fixture.Storer.Level;
        Assert.NotNull(first);
        Assert.Equal(1, store.SaveCount);

        fixture.Storer.BackpackStorer.CoinsAmount = 7;
        fixture.Scene.SetApplicationPaused(false);
        // The coins have changed since the first save, yet resuming leaves the count at 1; the 7
        // reaches the store with the next pause.
        Assert.Equal(1, store.SaveCount);

        // A record left in the storer is not written as it stands: the pause takes the world's own.
        fixture.Storer.Level = new Level.Serializable { PlayerPosition = new System.Numerics.Vector3(9f, 9f, 9f) };
        // The planted (9, 9, 9) must disappear from both the storer and the store. With no player
        // in this world, the level reports its spawn point as the player's position.
        fixture.Scene.SetApplicationPaused(true);
        Assert.Equal(2, store.SaveCount);
        Assert.Equal(fixture.Level.PlayerSpawnPoint, fixture.Storer.Level!.PlayerPosition);
        Assert.Equal(fixture.Level.PlayerSpawnPoint, JsonFields.FromJson<DataStorer>(store.GetString(DataStorer.Key))!.Level!.PlayerPosition);
        Assert.Contains("\"level\":{", store.GetString(DataStorer.Key), StringComparison.Ordinal);
        Assert.Equal(7, JsonFields.FromJson<DataStorer>(store.GetString(DataStorer.Key))!.BackpackStorer.CoinsAmount);
    }

    [Fact]
    public void ALaterRunTakesTheStoredDocumentAsItStands()
    {
        var store = new MemoryPreferenceStore();
        var first = new Fixture(store);
        first.Storer.BackpackStorer.CoinsAmount = 42;
        first.Storer.NeedToShowTutorial = false;
        // The pause is what writes the document; without it the second fixture would find an empty
        // store and start a new game.
        first.Scene.SetApplicationPaused(true);

        var second = new Fixture(store);

        // Construct did not run again: it would have brought back the started coins and the tutorial.
        Assert.Equal(42, second.Storer.BackpackStorer.CoinsAmount);
        Assert.False(second.Storer.NeedToShowTutorial);
        Assert.NotNull(second.Storer.Level);
        Assert.Same(second.Storer, second.Reader.Storer);
    }

    [Fact]
    public void AnUpgradeConfiguredAfterTheSaveIsAddedAtLevelZero()
    {
        var store = new MemoryPreferenceStore();
        // Holds Logger alone, with neither Miner nor a tutorial flag. The missing flag reads as
        // false, whereas a new game starts with true, so a player with a save is not shown the
        // tutorial again.
        store.SetString(DataStorer.Key, "{\"upgradesStorer\":{\"upgrades\":[{\"type\":0,\"level\":3}]}}");

        var storer = new Fixture(store).Storer;

        Assert.Equal(3, storer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level);
        Assert.Equal(0, storer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level);
        Assert.False(storer.NeedToShowTutorial);
    }

    [Fact]
    public void AnUnreadableSaveIsKeptAsideAndANewGameStarts()
    {
        var store = new MemoryPreferenceStore();
        // Cut off in the middle of an array, so the document cannot be parsed as a whole. That is
        // a different case from a field of the wrong type, where the rest is kept.
        store.SetString(DataStorer.Key, "{\"backpackStorer\":[1,2");

        using var log = Log.Capture();
        var fixture = new Fixture(store);

        Assert.True(fixture.Storer.NeedToShowTutorial);
        Assert.Equal("{\"backpackStorer\":[1,2", store.GetString(AppInstaller.UnreadableSlot(1)));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(AppInstaller.UnreadableSlot(1), StringComparison.Ordinal));
    }

    /// <summary>
    /// Records the scene names it is asked for and loads nothing, so a reload can be checked by its
    /// request.
    /// </summary>
    private sealed class Loader : ISceneLoader
    {
        public List<string> Loaded { get; } = [];

        public void LoadScene(string sceneName) => Loaded.Add(sceneName);
    }

    [Fact]
    public void TheAppServiceIsMadeOnlyWhenAskedForAndReloadsTheGameplayScene()
    {
        var fixture = new Fixture(new MemoryPreferenceStore());
        // The frame rate is the sign that App exists: it stays at -1 while the fixture is built
        // and becomes 60 once App is resolved.
        Assert.Equal(-1, fixture.Scene.Time.TargetFrameRate);

        var app = fixture.Context.Container.Resolve<App>();
        Assert.Equal(60, fixture.Scene.Time.TargetFrameRate);
        var value = 0f;
        var tweens = fixture.Scene.GetSystem<TweenRunner>();
        // Runs for a second and no frame follows, so it is still active when the reload comes.
        tweens.To(() => value, v => value = v, 1f, 1f);
        using (var log = Log.Capture())
        {
            app.ReloadGameScene();
            // No ISceneLoader is bound yet, so the reload can only warn, but it still has to clear
            // the tweens.
            Assert.Single(log.Messages(LogLevel.Warning));
        }

        // Dropped, not completed.
        Assert.Equal(0, tweens.ActiveCount);
        Assert.Equal(0f, value);

        var loader = new Loader();
        fixture.Context.Container.Bind<ISceneLoader>().FromInstance(loader);
        // Create makes a new App, which receives the loader bound just above; the one resolved
        // earlier was built before that binding.
        fixture.Context.Container.Create<App>().ReloadGameScene();
        Assert.Equal(["GameplayDefault"], loader.Loaded);
    }

    /// <summary>
    /// The same pause writes once while the manager is active, so a count of 0 shows that
    /// deactivating its object cuts it off from the scene's pause.
    /// </summary>
    [Fact]
    public void DisabledManagerNoLongerSaves()
    {
        var store = new MemoryPreferenceStore();
        var fixture = new Fixture(store);

        fixture.Manager.GameObject.SetActive(false);
        fixture.Scene.SetApplicationPaused(true);

        Assert.Equal(0, store.SaveCount);
    }
}
