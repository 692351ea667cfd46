/*
 * Runs the container, its installers and SceneContext against a headless scene, then reads the
 * outcome from resolved objects and from Journal, which components write to as they are
 * constructed, woken and started. Build does the shared work in a fixed order: clear Journal,
 * install the app bindings, create the scene content, install the scene's bindings, then Run. It
 * returns a Game holding the objects the tests inspect. The name in Settings drives the numbers:
 * its length becomes SaveData.Coins, and Level makes that many workers.
 */
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Injection;

namespace Brindlecote.Engine.Tests.Injection;

/// <summary>
/// A small game assembled the way the real one is: app-wide bindings in a parent container,
/// settings that bind themselves only if not bound yet, a scene installer component injected
/// before it binds, a player made from a template on first request, a factory of workers that
/// are injected as they are made, and interface components bound from the interface root.
/// </summary>
public sealed class SceneSetUpTests
{
    /// <summary>
    /// Shared by all instances of the test class, so a test must clear it before recording; Build
    /// does so, and the failure test does it for itself. xUnit runs the tests of one class one
    /// after another, so their entries don't mix.
    /// </summary>
    private static readonly List<string> Journal = [];

    public sealed class Settings
    {
        public Settings(string name) => Name = name;

        public string Name { get; }

        public GameObject? PlayerTemplate { get; set; }

        public GameObject? WorkerTemplate { get; set; }
    }

    public sealed class SaveData
    {
        /// <summary>
        /// Tells an object the container made and injected (1) from an instance it was merely given
        /// (0).
        /// </summary>
        public int ConstructCalls { get; private set; }

        public int Coins { get; set; }

        public void Construct(Settings settings)
        {
            ConstructCalls++;
            // The name "abc" gives 3 coins, and so 3 workers in Level.Construct.
            Coins = settings.Name.Length;
        }
    }

    public sealed class SettingsInstaller(Settings settings) : IInstaller
    {
        /// <summary>
        /// Build installs this twice, first into the app container and then through the context.
        /// IfNotBound makes the second a no-op, so "abc" stays the resolved name.
        /// </summary>
        public void InstallBindings(Container container) => container.Bind<Settings>().FromInstance(settings).IfNotBound();
    }

    public sealed class AppInstaller(SaveData? stored) : IInstaller
    {
        public void InstallBindings(Container container)
        {
            // Without stored data the container makes SaveData and runs its Construct; with stored
            // data it hands out that instance and Construct must not run, or it would overwrite
            // Coins.
            if (stored is null)
            {
                container.Bind<SaveData>().AsSingle();
            }
            else
            {
                container.Bind<SaveData>().FromInstance(stored);
            }
        }
    }

    public sealed class WorkerFactory(Container container, Settings settings)
    {
        /// <summary>
        /// Copying through the container means the Worker already has its Level when Create
        /// returns.
        /// </summary>
        public Worker Create() => container.Instantiate(settings.WorkerTemplate!).GetComponent<Worker>()!;
    }

    /// <summary>
    /// Base for components that check their own order: a derived class sets Constructed once
    /// injected, and Awake fails the test if that hasn't happened yet.
    /// </summary>
    public abstract class Recorded : Component
    {
        public bool Constructed { get; protected set; }

        protected internal override void Awake()
        {
            Assert.True(Constructed, $"{GetType().Name} woke before it was injected");
            Journal.Add("Awake " + Name);
        }
    }

    public sealed class Camera : Recorded
    {
        /// <summary>
        /// Takes no arguments but still has to run, since Awake asserts the flag it sets. The
        /// attribute marks this private method for injection.
        /// </summary>
        [Inject]
        private void Construct() => Constructed = true;
    }

    public sealed class Player : Recorded
    {
        public SaveData? Data { get; private set; }

        public Camera? Camera { get; private set; }

        public void Construct(SaveData data, Camera camera)
        {
            Data = data;
            Camera = camera;
            Constructed = true;
            Journal.Add("Construct Player");
        }
    }

    public sealed class Worker : Recorded
    {
        public Level? Level { get; private set; }

        /// <summary>
        /// Level is bound as an existing instance, so it can be supplied here even though that
        /// level is still inside its own Construct.
        /// </summary>
        public void Construct(Settings settings, Level level)
        {
            Assert.NotNull(settings);
            Level = level;
            Constructed = true;
            Journal.Add("Construct Worker");
        }
    }

    public sealed class Level : Recorded
    {
        public Player? Player { get; private set; }

        public List<Worker> Workers { get; } = [];

        /// <summary>
        /// The arguments are resolved before the body runs, so the player is made and injected
        /// first: the journal reads "Construct Player", then "Construct Level", then one "Construct
        /// Worker" per coin.
        /// </summary>
        public void Construct(WorkerFactory factory, Player player, SaveData data)
        {
            Journal.Add("Construct Level");
            Player = player;
            for (var i = 0; i < data.Coins; i++)
            {
                // Workers ask for this level while its own Construct is still running.
                Workers.Add(factory.Create());
            }

            Constructed = true;
        }

        protected internal override void Start() => Journal.Add("Start Level");
    }

    /// <summary>
    /// Both a scene component and an installer, so it needs its settings injected before
    /// InstallBindings runs, and later wakes like the other components.
    /// </summary>
    public sealed class SceneInstaller : Recorded, IInstaller
    {
        public Level? LevelObject;

        // Readonly is fine: the container sets it through reflection before the installer binds.
        [Inject]
        private readonly Settings? settings = null;

        public void InstallBindings(Container container)
        {
            // There is no Construct here, so the flag that Awake checks is set while binding.
            // UIInstaller does the same.
            Constructed = true;
            container.InstallSignalBus();
            // Reads LevelObject at once, so the field must be assigned before the installers run.
            // Binding the instance also lets workers resolve the level while it is being
            // constructed.
            container.Bind<Level>().FromInstance(LevelObject!);
            container.Bind<Player>().FromComponentInNewTemplate(settings!.PlayerTemplate!);
            container.Bind<WorkerFactory>().AsSingle();
            container.Bind<Camera>().FromComponentInScene();
        }
    }

    public sealed class CoinsLabel : Recorded
    {
        public SaveData? Data { get; private set; }

        public void Construct(SaveData data)
        {
            Data = data;
            Constructed = true;
        }
    }

    public sealed class Hud : Recorded
    {
        public List<CoinsLabel>? Labels { get; private set; }

        public SignalBus? Signals { get; private set; }

        /// <summary>
        /// The list gathers every bound CoinsLabel, in the order the binding finds them.
        /// </summary>
        public void Construct(SignalBus signals, List<CoinsLabel> labels)
        {
            Signals = signals;
            Labels = labels;
            Constructed = true;
        }
    }

    /// <summary>
    /// Binds from its own GameObject downwards, so the interface components must sit below the
    /// object that carries this installer.
    /// </summary>
    public sealed class UIInstaller : Recorded, IInstaller
    {
        public void InstallBindings(Container container)
        {
            Constructed = true;
            container.Bind<Hud>().FromComponentInDescendants(GameObject);
            container.Bind<CoinsLabel>().FromComponentsInDescendants(GameObject);
        }
    }

    private sealed class Game
    {
        public required HeadlessHost Host { get; init; }

        public required SceneContext Context { get; init; }

        public required Level Level { get; init; }

        public required Hud Hud { get; init; }

        public required CoinsLabel[] Labels { get; init; }
    }

    /// <summary>
    /// Passing in an app container lets a caller keep it and attach a second SceneContext to the
    /// same app-wide bindings.
    /// </summary>
    private static Game Build(SaveData? stored, Container? app = null)
    {
        Journal.Clear();
        var settings = new Settings("abc");
        // Templates are created outside the scene, so they don't wake and scene searches don't
        // count them.
        settings.PlayerTemplate = new GameObject("Player");
        settings.PlayerTemplate.AddComponent<Player>();
        settings.WorkerTemplate = new GameObject("Worker");
        settings.WorkerTemplate.AddComponent<Worker>();

        // The saved data is app-wide, so the settings its first-run Construct reads must be too.
        app ??= new Container();
        app.Install(new SettingsInstaller(settings));
        app.Install(new AppInstaller(stored));

        var host = new HeadlessHost();
        var scene = host.Scene;
        var context = new SceneContext(scene, app);

        // Content built before the installers run: nothing of it may wake yet.
        var installerObject = scene.CreateObject("Installers");
        var installer = installerObject.AddComponent<SceneInstaller>();
        var level = scene.CreateObject("Level").AddComponent<Level>();
        // Must come before InstallSceneInstallers, which leads to the binding that reads this
        // field.
        installer.LevelObject = level;
        scene.CreateObject("Camera").AddComponent<Camera>();
        var ui = scene.CreateObject("UI");
        ui.AddComponent<UIInstaller>();
        var hud = scene.CreateObject("Hud", ui.Transform);
        // Makes the Hud and "Coins A" below it inactive: both are still injected, but neither
        // wakes. "Coins B" hangs directly from the UI object and does wake.
        hud.SetActive(false);
        var hudView = hud.AddComponent<Hud>();
        var labels = new[]
        {
            scene.CreateObject("Coins A", hud.Transform).AddComponent<CoinsLabel>(),
            scene.CreateObject("Coins B", ui.Transform).AddComponent<CoinsLabel>(),
        };
        Assert.Empty(Journal);

        context.Install(new SettingsInstaller(new Settings("ignored, already bound")));
        // Installers have to finish before Run, because Run injects the scene's components from
        // these bindings and then wakes them.
        context.InstallSceneInstallers();
        context.Run();
        return new Game { Host = host, Context = context, Level = level, Hud = hudView, Labels = labels };
    }

    [Fact]
    public void EveryComponentIsInjectedBeforeAnyWakesAndStartsAfterTheSetUp()
    {
        var game = Build(stored: null);

        var firstAwake = Journal.FindIndex(e => e.StartsWith("Awake", StringComparison.Ordinal));
        var lastConstruct = Journal.FindLastIndex(e => e.StartsWith("Construct", StringComparison.Ordinal));
        // One comparison covers every pair: if the last Construct entry precedes the first Awake
        // entry, no component woke early.
        Assert.True(lastConstruct < firstAwake, string.Join(", ", Journal));
        // Objects placed in the scene wake in creation order, followed by the player and the three
        // workers made during injection. Hud and "Coins A" are missing because they are inactive.
        Assert.Equal(
            ["Awake Installers", "Awake Level", "Awake Camera", "Awake UI", "Awake Coins B", "Awake Player", "Awake Worker", "Awake Worker", "Awake Worker"],
            Journal.Where(e => e.StartsWith("Awake", StringComparison.Ordinal)));
        // Waking belongs to the set-up, but Start waits for the first host step.
        Assert.DoesNotContain("Start Level", Journal);

        game.Host.Step();
        Assert.Equal("Start Level", Journal[^1]);
    }

    [Fact]
    public void SharedObjectsAreMadeOnceAndSeenByEveryone()
    {
        var game = Build(stored: null);
        var container = game.Context.Container;
        var data = container.Resolve<SaveData>();

        Assert.Equal(1, data.ConstructCalls);
        Assert.Equal(3, data.Coins);
        Assert.Same(data, game.Level.Player!.Data);
        Assert.All(game.Labels, label => Assert.Same(data, label.Data));
        Assert.Same(container.Resolve<Player>(), game.Level.Player);
        // Includes inactive objects so that a second, hidden player would be caught as well.
        Assert.Single(game.Context.Scene.FindComponents<Player>(includeInactive: true));
        Assert.Same(game.Context.Scene.FindComponent<Camera>(), game.Level.Player.Camera);
        Assert.Equal("abc", container.Resolve<Settings>().Name);
        Assert.Same(container.Resolve<SignalBus>(), game.Hud.Signals);
    }

    [Fact]
    public void StoredDataIsHandedOutAsItStands()
    {
        // One coin gives one worker. Had Construct run on this object, Coins would have become 3.
        var stored = new SaveData { Coins = 1 };
        var game = Build(stored);

        Assert.Equal(0, stored.ConstructCalls);
        Assert.Same(stored, game.Level.Player!.Data);
        Assert.Single(game.Level.Workers);
    }

    [Fact]
    public void WorkersMadeDuringInjectionAreInjectedAtOnceWithTheLevelThatMakesThem()
    {
        var game = Build(stored: null);

        Assert.Equal(3, game.Level.Workers.Count);
        Assert.All(game.Level.Workers, w => Assert.Same(game.Level, w.Level));
        Assert.All(game.Level.Workers, w => Assert.True(w.GameObject.ActiveInHierarchy));
        Assert.Equal(
            ["Construct Player", "Construct Level", "Construct Worker", "Construct Worker", "Construct Worker"],
            Journal.Where(e => e.StartsWith("Construct", StringComparison.Ordinal)));
    }

    [Fact]
    public void InterfaceBindingsComeFromTheInterfaceRootInHierarchyOrderInactiveIncluded()
    {
        var game = Build(stored: null);

        Assert.Same(game.Hud, game.Context.Container.Resolve<Hud>());
        // "Coins A" comes first because it lies under the Hud, which precedes "Coins B" among the
        // UI object's children.
        Assert.Equal(game.Labels, game.Hud.Labels);
        Assert.All(game.Labels, label => Assert.True(label.Constructed));
    }

    [Fact]
    public void ObjectsInstantiatedAfterSetUpThroughTheContainerAreInjectedBeforeTheyWake()
    {
        var game = Build(stored: null);
        // Stepping first puts the copy clearly after set-up, when no later injection pass of Run
        // could fill it in.
        game.Host.Step();
        var template = new GameObject("Late worker");
        template.AddComponent<Worker>();

        var copy = game.Context.Container.Instantiate(template.GetComponent<Worker>()!);

        Assert.Same(game.Level, copy.Level);
        Assert.Equal("Awake Late worker", Journal[^1]);
        Assert.False(template.GetComponent<Worker>()!.Constructed);
    }

    [Fact]
    public void AppWideBindingsSurviveANewSceneContext()
    {
        var app = new Container();
        var first = Build(stored: null, app);
        var data = first.Context.Container.Resolve<SaveData>();

        // A new scene and context over the same app container. SaveData was bound in the app
        // container and stays the same object, while Level was bound in the first context's
        // container and is unknown here.
        var scene = new Scene("Reloaded");
        var second = new SceneContext(scene, app);
        second.Run();

        Assert.Same(data, second.Container.Resolve<SaveData>());
        Assert.False(second.Container.HasBinding<Level>());
    }

    [Fact]
    public void AFailedSetUpLeavesTheSceneAsleep()
    {
        Journal.Clear();
        var scene = new Scene();
        var context = new SceneContext(scene);
        var level = scene.CreateObject("Level").AddComponent<Level>();

        // No installer ran, so the level's first Construct parameter, WorkerFactory, is the one
        // the error names. The exception also has to leave the level unwoken.
        var error = Assert.Throws<InjectionException>(context.Run);

        Assert.Contains("No binding for WorkerFactory, needed by Level.Construct", error.Message, StringComparison.Ordinal);
        Assert.False(level.Constructed);
        Assert.DoesNotContain("Awake Level", Journal);
    }
}
