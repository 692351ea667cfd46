/*
 * Covers the ways to bind a contract in a Container and what resolving it then gives. The tests
 * bind small services or the Marker component, resolve them and compare identities, since the main
 * question is whether the same instance comes back. Marker also records whether it was injected
 * before or after it woke. Most tests start from NewContainer, which ties the container to a scene
 * and binds the Client that Marker needs. The last part covers collections, conditional and
 * non-lazy bindings, and bindings that are refused.
 */
using Brindlecote.Engine.Injection;

namespace Brindlecote.Engine.Tests.Injection;

public sealed class BindingTests
{
    public interface IService
    {
    }

    public interface IClock
    {
    }

    public sealed class Service : IService, IClock
    {
    }

    /// <summary>
    /// The clock is optional, so a Client can be made in tests that bind no clock.
    /// </summary>
    public sealed class Client(IClock? clock = null)
    {
        public IClock? Clock { get; } = clock;
    }

    public sealed class Chosen
    {
        /// <summary>
        /// Takes more parameters than the marked constructor. It is the one that sets Clock, so a
        /// null Clock shows that it did not run.
        /// </summary>
        public Chosen(IService service, IClock clock)
        {
            Service = service;
            Clock = clock;
        }

        [Inject]
        public Chosen(IService service) => Service = service;

        public IService Service { get; }

        public IClock? Clock { get; }
    }

    public sealed class Marker : Component, IService
    {
        public int Index { get; set; }

        public Client? Client { get; private set; }

        public bool Woke { get; private set; }

        public bool InjectedAwake { get; private set; }

        public void Construct(Client client)
        {
            // Keeps whether Awake had already run at the time of injection; false together with a
            // non-null Client means injection came first.
            InjectedAwake = Woke;
            Client = client;
        }

        protected internal override void Awake() => Woke = true;
    }

    private static (Container Container, Scene Scene) NewContainer()
    {
        var scene = new Scene();
        var container = new Container { Scene = scene };
        // Marker.Construct asks for a Client, so injecting any Marker would fail without this
        // binding.
        container.Bind<Client>().AsSingle();
        return (container, scene);
    }

    [Fact]
    public void SinglesAreSharedTransientsAreNotAndOneBindingServesSeveralContracts()
    {
        var (container, _) = NewContainer();
        // One binding under three contracts, Service, IService and IClock, with a single instance
        // behind them all.
        container.BindInterfacesAndSelfTo<Service>().AsSingle();
        container.Bind<Chosen>().AsTransient();

        var service = container.Resolve<Service>();
        Assert.Same(service, container.Resolve<IService>());
        Assert.Same(service, container.Resolve<IClock>());
        Assert.Same(service, container.Resolve<Client>().Clock);
        Assert.Same(container.Resolve<Client>(), container.Resolve<Client>());

        var first = container.Resolve<Chosen>();
        Assert.NotSame(first, container.Resolve<Chosen>());
        Assert.Null(first.Clock); // the constructor marked [Inject] wins over the widest one
    }

    [Fact]
    public void InstancesAndFactoriesAreHandedOutAsTheyAre()
    {
        var (container, _) = NewContainer();
        var given = new Service();
        var calls = 0;
        container.Bind<IService>().FromInstance(given);
        container.Bind<IClock>().FromMethod(c =>
        {
            // Counts the runs of the factory: two requests must leave it at 1, because the first
            // result is kept.
            calls++;
            Assert.Same(given, c.Resolve<IService>());
            return new Service();
        });

        Assert.Same(given, container.Resolve<IService>());
        Assert.Same(container.Resolve<IClock>(), container.Resolve<IClock>());
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ComponentsComeFromSceneObjectsInHierarchyOrderInactiveIncluded()
    {
        var (container, scene) = NewContainer();
        var root = scene.CreateObject("root");
        root.AddComponent<Marker>().Index = -1; // the root itself is excluded
        var hidden = scene.CreateObject("hidden", root.Transform);
        // Everything below this object is inactive in the hierarchy, and the search must still
        // find the marker there.
        hidden.SetActive(false);
        var deep = scene.CreateObject("deep", hidden.Transform).AddComponent<Marker>();
        deep.Index = 1;
        scene.CreateObject("second", root.Transform).AddComponent<Marker>().Index = 2;
        // Each lookup gets a child container of its own, so bindings of the same contract do not
        // add up to several. Client still comes from the parent container.
        var other = new Container(container);
        other.Bind<Marker>().FromComponentInDescendants(root);
        var many = new Container(container);
        many.Bind<Marker>().FromComponentsInDescendants(root);
        var on = new Container(container);
        on.Bind<IService>().FromComponentOn(root);
        var inScene = new Container(container);
        inScene.Bind<IService>().FromComponentInScene();

        // Depth first, the marker under the hidden object (1) comes before the root's second child
        // (2), although it lies deeper.
        Assert.Same(deep, other.Resolve<Marker>());
        Assert.Equal([1, 2], many.Resolve<List<Marker>>().Select(m => m.Index));
        Assert.Equal([1, 2], many.Resolve<Marker[]>().Select(m => m.Index));
        // Looking on the object, or through the scene, does include the root, hence its -1.
        Assert.Equal(-1, ((Marker)on.Resolve<IService>()).Index);
        Assert.Equal(-1, ((Marker)inScene.Resolve<IService>()).Index);
        Assert.Same(container.Resolve<Client>(), deep.Client); // handed out injected
    }

    [Fact]
    public void ComponentsOnNewObjectsAreInjectedBeforeTheyWake()
    {
        var (container, scene) = NewContainer();
        var template = new GameObject("template");
        template.AddComponent<Marker>().Index = 7;
        var parent = scene.CreateObject("parent");
        container.Bind<Marker>().FromComponentInNewTemplate(template, parent.Transform);
        container.Bind<IService>().To<Marker>().FromNewComponentOnNewObject("made");

        var copy = container.Resolve<Marker>();
        var made = (Marker)container.Resolve<IService>();

        Assert.Same(copy, container.Resolve<Marker>());
        Assert.Equal(7, copy.Index);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(copy.Woke);
        Assert.False(copy.InjectedAwake);
        Assert.NotNull(copy.Client);
        // Only the copy is injected; the template stays as it was and can be copied again.
        Assert.Null(template.GetComponent<Marker>()!.Client);
        Assert.Equal("made", made.Name);
        Assert.True(made.Woke);
        // Holds for a component added to a new object as well as for one copied from a template.
        Assert.False(made.InjectedAwake);
        Assert.NotNull(made.Client);
    }

    [Fact]
    public void SeveralBindingsOfOneContractAreGatheredAsACollection()
    {
        var (container, _) = NewContainer();
        var a = new Service();
        var b = new Service();
        container.Bind<IService>().FromInstance(a);
        container.Bind<IService>().FromInstance(b);

        // Collections keep the order in which the bindings were made.
        Assert.Equal([a, b], container.ResolveAll<IService>());
        Assert.Equal([a, b], container.Resolve<IEnumerable<IService>>());
        // A collection of a contract nobody bound is empty, whereas a single request for it would
        // be an error.
        Assert.Empty(container.Resolve<IReadOnlyList<IClock>>());
        var error = Assert.Throws<InjectionException>(() => container.Resolve<IService>());
        Assert.Equal("IService has 2 bindings, needed by Container.Resolve: ask for List<IService> or keep one binding.", error.Message);
    }

    [Fact]
    public void IfNotBoundKeepsTheFirstBindingHereOrInAnEnclosingContainer()
    {
        var (parent, _) = NewContainer();
        var first = new Service();
        parent.Bind<IService>().FromInstance(first);
        var child = new Container(parent);
        // The parent's binding counts as present, so this one is dropped and the child hands out
        // the parent's instance.
        child.Bind<IService>().FromInstance(new Service()).IfNotBound();
        child.Bind<IClock>().FromInstance(first).IfNotBound();
        // Dropped as well, this time because of the line above in the same container.
        child.Bind<IClock>().FromInstance(new Service()).IfNotBound();

        Assert.Same(first, child.Resolve<IService>());
        Assert.Same(first, child.Resolve<IClock>());
    }

    [Fact]
    public void NonLazyBindingsAreMadeAtStartUp()
    {
        var (container, _) = NewContainer();
        var made = 0;
        container.Bind<IService>().FromMethod(_ =>
        {
            made++;
            return new Service();
        }).NonLazy();

        // Nothing has asked for IService by now, so the count of 1 comes from this call alone.
        container.ResolveNonLazy();

        Assert.Equal(1, made);
    }

    [Fact]
    public void BindingsThatCannotHoldTheirContractAreRefused()
    {
        var container = new Container();

        // Client implements neither contract, and the mismatch is reported while binding, not at
        // the first request.
        Assert.Throws<InjectionException>(() => container.Bind(typeof(IService), typeof(IClock)).FromInstance(new Client()));
        Assert.Throws<InjectionException>(() => container.Bind<IService>().To(typeof(Client)));
        // Binding an interface to nothing is accepted here, since a target could still follow; the
        // error comes on resolving.
        container.Bind<IService>();
        var error = Assert.Throws<InjectionException>(() => container.Resolve<IService>());
        Assert.StartsWith("IService is an interface: bind it to a class or from an instance.", error.Message, StringComparison.Ordinal);
    }
}
