/*
 * Exercises Container.Instantiate on a copied hierarchy: injection, wake-up, references inside the
 * copy, and failure. Fixture builds a container tied to a scene and a two-level template outside
 * it. Part logs each lifecycle call in Calls, so the tests can compare exact sequences, while
 * Broken asks for something unbound to make injection fail.
 */
using System.Numerics;
using Brindlecote.Engine.Injection;

namespace Brindlecote.Engine.Tests.Injection;

public sealed class InstantiateWithInjectionTests
{
    public sealed class Settings
    {
    }

    public sealed class Part : Component
    {
        public Settings? Settings { get; private set; }

        public Part? Sibling;

        public List<string> Calls { get; } = [];

        public void Construct(Settings settings)
        {
            Settings = settings;
            Calls.Add("Construct");
        }

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");
    }

    /// <summary>
    /// Needs a Part, which Fixture never binds, so injection must throw. Woke is static because a
    /// failed Instantiate returns no copy to inspect.
    /// </summary>
    public sealed class Broken : Component
    {
        public static int Woke { get; set; }

        public void Construct(Part part)
        {
        }

        protected internal override void Awake() => Woke++;
    }

    private static (Container Container, Scene Scene, GameObject Template) Fixture()
    {
        var scene = new Scene();
        var container = new Container { Scene = scene };
        container.Bind<Settings>().AsSingle();
        var template = new GameObject("Worker");
        var head = new GameObject("Head", template.Transform);
        var body = template.AddComponent<Part>();
        // Links the root's Part to the child's, so a copy that kept the old reference would still
        // point into the template.
        body.Sibling = head.AddComponent<Part>();
        return (container, scene, template);
    }

    [Fact]
    public void EveryComponentOfTheCopyIsInjectedBeforeItWakesAndReferencesPointIntoTheCopy()
    {
        var (container, scene, template) = Fixture();

        var copy = container.Instantiate(template.GetComponent<Part>()!, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.Same(scene, copy.GameObject.Scene);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(copy.Transform.GetChild(0).GameObject.GetComponent<Part>(), copy.Sibling);
        foreach (var part in copy.GetComponentsInChildren<Part>())
        {
            Assert.Equal(["Construct", "Awake", "OnEnable"], part.Calls);
            Assert.Same(container.Resolve<Settings>(), part.Settings);
        }

        // Stays empty only if the template was neither injected nor woken and the copy has its own
        // Calls list.
        Assert.Empty(template.GetComponent<Part>()!.Calls);
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInjectedCopyThatStaysAsleep()
    {
        var (container, scene, template) = Fixture();
        template.SetActive(false);
        var parent = scene.CreateObject("Parent");

        var copy = container.Instantiate(template, parent.Transform);
        var part = copy.GetComponent<Part>()!;

        Assert.False(copy.ActiveSelf);
        Assert.Equal(["Construct"], part.Calls);
        // Activation adds Awake and OnEnable but no second Construct.
        copy.SetActive(true);
        Assert.Equal(["Construct", "Awake", "OnEnable"], part.Calls);
    }

    [Fact]
    public void ACopyThatCannotBeInjectedIsDestroyedWithoutWaking()
    {
        var (container, scene, template) = Fixture();
        template.AddComponent<Broken>();
        // Static state outlives a test, so the count starts again from zero here.
        Broken.Woke = 0;

        var error = Assert.Throws<InjectionException>(() => container.Instantiate(template));
        // Gives a wrongly surviving copy one frame in which to wake before the checks.
        scene.Step(1.0 / 60.0);

        Assert.Equal("No binding for Part, needed by Broken.Construct.", error.Message);
        Assert.Equal(0, Broken.Woke);
        Assert.Empty(scene.Roots);
    }
}
