/*
 * Measures dependency injection on generated scenes, first on its own and then as part of a whole
 * set-up. InjectionFixture holds the component kinds, the installer that binds what they ask for,
 * and Build, which fills a scene and returns the camera object. The installer takes that object,
 * so Build has to run before the bindings can be installed, and the bindings before injection. The
 * first benchmark keeps one scene and injects it again on each pass. SceneSetUpBenchmark makes a
 * new scene per iteration and leaves the number of objects to its subclasses.
 */
using Brindlecote.Engine;
using Brindlecote.Engine.Injection;

namespace Brindlecote.Bench.Injection;

/// <summary>Shared scene content: world objects of a few kinds, most with an injected Construct, as a level has them.</summary>
internal static class InjectionFixture
{
    public sealed class CameraRig : Component
    {
    }

    public sealed class IconSettings
    {
    }

    public sealed class SaveData
    {
    }

    public sealed class Resource : Component
    {
        private CameraRig? camera;

        public void Construct(CameraRig cameraRig) => camera = cameraRig;

        public bool Ready => camera is not null;
    }

    public sealed class Building : Component
    {
        private CameraRig? camera;
        private IconSettings? icons;

        public void Construct(CameraRig cameraRig, IconSettings iconSettings)
        {
            camera = cameraRig;
            icons = iconSettings;
        }

        public bool Ready => camera is not null && icons is not null;
    }

    public sealed class Label : Component
    {
        /// <summary>
        /// No code here assigns this field after its initialiser, so Ready turns true only if the
        /// container fills it. This kind covers field injection, where Resource and Building cover
        /// Construct.
        /// </summary>
        [Inject]
        private readonly SaveData? data = null;

        public bool Ready => data is not null;
    }

    /// <summary>Plain scenery: nothing to inject.</summary>
    public sealed class Prop : Component
    {
    }

    public sealed class Installer(GameObject camera) : IInstaller
    {
        public void InstallBindings(Container container)
        {
            // The rig is taken from the object passed in, which therefore needs a CameraRig; Build
            // adds one to the object it returns.
            container.Bind<CameraRig>().FromComponentOn(camera);
            container.Bind<IconSettings>().AsSingle();
            container.Bind<SaveData>().AsSingle();
        }
    }

    /// <summary>Lays out <paramref name="count"/> objects in groups of 100 under a few roots, each with one component.</summary>
    public static GameObject Build(Scene scene, int count)
    {
        var camera = scene.CreateObject("Camera");
        camera.AddComponent<CameraRig>();
        Transform? group = null;
        for (var i = 0; i < count; i++)
        {
            // True at i = 0 as well, so group is set before the first object uses it. A count of
            // 1,000 gives 10 groups, 100,000 gives 1,000.
            if (i % 100 == 0)
            {
                group = scene.CreateObject("Group").Transform;
            }

            var go = new GameObject("Object", group);
            // The kinds take turns, so 1,000 objects hold 250 of each and three in four have
            // something to inject.
            switch (i % 4)
            {
                case 0:
                    go.AddComponent<Resource>();
                    break;
                case 1:
                    go.AddComponent<Building>();
                    break;
                case 2:
                    go.AddComponent<Label>();
                    break;
                default:
                    go.AddComponent<Prop>();
                    break;
            }
        }

        return camera;
    }
}

/// <summary>Injection alone: the walk and the Construct calls over 1,000 components of a built scene.</summary>
public sealed class InjectThousandComponentsBenchmark : Benchmark
{
    private readonly List<Component> components = [];
    private Scene scene = null!;
    private Container container = null!;

    public override string Name => "injection: inject 1,000 components of a scene";

    public override string Unit => "scene";

    public override double BudgetMicroseconds => 5_000;

    public override void Setup()
    {
        scene = new Scene();
        var camera = InjectionFixture.Build(scene, 1_000);
        container = new Container { Scene = scene };
        container.Install(new InjectionFixture.Installer(camera));
        foreach (var root in scene.Roots)
        {
            root.GetComponentsInChildren(components, includeInactive: true);
        }
    }

    public override void Iterate()
    {
        // Forget the previous pass so that every iteration injects the whole scene again.
        foreach (var component in components)
        {
            // The reset is part of the iteration, so its loop over the list counts towards the
            // measured time.
            component.Injected = false;
        }

        container.InjectScene(scene);
    }
}

/// <summary>A whole set-up: the scene is built while held, installed, injected and woken.</summary>
public abstract class SceneSetUpBenchmark : Benchmark
{
    protected abstract int ObjectCount { get; }

    public override string Unit => "scene";

    /// <summary>
    /// Nothing is prepared here, because each iteration builds its own scene.
    /// </summary>
    public override void Setup()
    {
    }

    public override void Iterate()
    {
        var scene = new Scene();
        // Created before Build adds the objects; Run comes last, once the bindings are installed.
        var context = new SceneContext(scene);
        var camera = InjectionFixture.Build(scene, ObjectCount);
        context.Install(new InjectionFixture.Installer(camera));
        context.Run();
        // The pattern also fails on null, so a scene without a Building throws just like one whose
        // Building was not injected. Only the one found is checked.
        if (scene.FindComponent<InjectionFixture.Building>() is not { Ready: true })
        {
            throw new InvalidOperationException("The scene was not injected.");
        }
    }
}

public sealed class SetUpThousandObjectsBenchmark : SceneSetUpBenchmark
{
    public override string Name => "injection: set up a scene of 1,000 objects";

    public override double BudgetMicroseconds => 5_000;

    protected override int ObjectCount => 1_000;
}

public sealed class SetUpHundredThousandObjectsBenchmark : SceneSetUpBenchmark
{
    public override string Name => "injection: set up a scene of 100,000 objects";

    /// <summary>
    /// 100 times the objects of the smaller scene but 400 times its budget: 20 µs per object
    /// instead of 5.
    /// </summary>
    public override double BudgetMicroseconds => 2_000_000;

    /// <summary>
    /// At the full budget of 2 s each, 2 warm-up and 7 measured iterations take 18 s.
    /// </summary>
    public override int WarmupIterations => 2;

    public override int MeasuredIterations => 7;

    protected override int ObjectCount => 100_000;
}
