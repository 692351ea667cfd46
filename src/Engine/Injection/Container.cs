namespace Brindlecote.Engine.Injection;

/// <summary>
/// The dependency-injection container that assembles a scene. Installers declare bindings
/// (<see cref="Bind{T}"/>): which contracts exist and where their instances come from. The
/// container then hands them to the objects it injects: constructors of the objects it creates,
/// fields and properties marked <see cref="InjectAttribute"/>, and injected methods (any
/// instance method named <c>Construct</c>, of any visibility, or marked
/// <see cref="InjectAttribute"/>), base classes before derived ones, fields before methods.
/// <para>
/// A request for <c>List&lt;T&gt;</c>, <c>IReadOnlyList&lt;T&gt;</c>, <c>IEnumerable&lt;T&gt;</c> or
/// <c>T[]</c> that has no binding of its own gathers every instance bound as <c>T</c>, in binding
/// order (empty when there is none). A request for the <see cref="Container"/> itself answers
/// the injecting container. Bindings of an enclosing container (<see cref="Parent"/>) are seen
/// when this one has none for a contract.
/// </para>
/// <para>
/// A component is injected at most once however it is reached (scene walk, hand-out, template
/// copy), and a component in a scene is injected before it is handed out, so a <c>Construct</c>
/// does not receive a collaborator whose own <c>Construct</c> has not run (short of a cycle).
/// Objects bound from an instance or a method are handed out as they are. Main thread only.
/// </para>
/// </summary>
public sealed partial class Container
{
    private readonly Dictionary<Type, List<Binding>> bindings = [];
    private readonly List<Binding> declared = [];

    /// <param name="parent">An enclosing container whose bindings this one sees (application-wide bindings, say).</param>
    public Container(Container? parent = null)
    {
        Parent = parent;
        Scene = parent?.Scene;
    }

    public Container? Parent { get; }

    /// <summary>The scene templates are instantiated into when no parent object is given.</summary>
    public Scene? Scene { get; set; }

    /// <summary>Declares a binding for <typeparamref name="T"/>.</summary>
    public BindingBuilder<T> Bind<T>() => new(this, Declare([typeof(T)], null));

    /// <summary>Declares one binding answering several contracts with the same instances.</summary>
    public BindingBuilder<object> Bind(params Type[] contracts)
    {
        if (contracts.Length == 0)
        {
            throw new ArgumentException("A binding needs at least one contract.", nameof(contracts));
        }

        return new(this, Declare(contracts, null));
    }

    /// <summary>Binds <typeparamref name="T"/> as every interface it implements (a type without interfaces binds nothing).</summary>
    public BindingBuilder<T> BindInterfacesTo<T>() => new(this, Declare(typeof(T).GetInterfaces(), typeof(T)));

    /// <summary>Binds <typeparamref name="T"/> as itself and as every interface it implements.</summary>
    public BindingBuilder<T> BindInterfacesAndSelfTo<T>() => new(this, Declare([typeof(T), .. typeof(T).GetInterfaces()], typeof(T)));

    /// <summary>True when <paramref name="contract"/> is bound here or in an enclosing container.</summary>
    public bool HasBinding(Type contract) => FindBindings(contract) is not null;

    public bool HasBinding<T>() => HasBinding(typeof(T));

    /// <summary>Injects <paramref name="installer"/> (it may ask for what earlier installers bound), then lets it declare its bindings.</summary>
    public void Install(IInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        Inject(installer);
        installer.InstallBindings(this);
    }

    /// <summary>Binds a new <see cref="SignalBus"/> of this container and returns it.</summary>
    public SignalBus InstallSignalBus()
    {
        var bus = new SignalBus();
        Bind<SignalBus>().FromInstance(bus);
        return bus;
    }

    /// <summary>Declares <typeparamref name="TSignal"/> on the bound <see cref="SignalBus"/>.</summary>
    public void DeclareSignal<TSignal>() => Resolve<SignalBus>().DeclareSignal<TSignal>();

    /// <summary>Makes the instances of the bindings marked <see cref="BindingBuilder{T}.NonLazy"/>, in declaration order.</summary>
    public void ResolveNonLazy()
    {
        for (var i = 0; i < declared.Count; i++)
        {
            var binding = declared[i];
            if (!binding.NonLazy || binding.Removed)
            {
                continue;
            }

            var request = new Request(binding.Subject, false, null, "the container's start-up");
            if (binding.IsMany)
            {
                Collect(binding, request, []);
            }
            else
            {
                Provide(binding, request);
            }
        }
    }

    internal void DropIfAnotherBinds(Binding binding)
    {
        foreach (var contract in binding.Contracts)
        {
            for (var container = this; container is not null && !binding.Removed; container = container.Parent)
            {
                binding.Removed = container.bindings.TryGetValue(contract, out var list) && list.Exists(b => b != binding);
            }
        }

        if (binding.Removed)
        {
            Undeclare(binding);
        }
    }

    /// <summary>Takes a binding back, so that it answers nothing.</summary>
    internal void Undeclare(Binding binding)
    {
        binding.Removed = true;
        foreach (var contract in binding.Contracts)
        {
            bindings[contract].Remove(binding);
        }

        declared.Remove(binding);
    }

    private Binding Declare(Type[] contracts, Type? concrete)
    {
        var binding = new Binding(this, contracts.Distinct().ToArray()) { Concrete = concrete };
        foreach (var contract in binding.Contracts)
        {
            if (!bindings.TryGetValue(contract, out var list))
            {
                list = [];
                bindings.Add(contract, list);
            }

            list.Add(binding);
        }

        declared.Add(binding);
        return binding;
    }

    /// <summary>The bindings of the nearest container that binds <paramref name="contract"/>.</summary>
    private List<Binding>? FindBindings(Type contract)
    {
        for (var container = this; container is not null; container = container.Parent)
        {
            if (container.bindings.TryGetValue(contract, out var list) && list.Count > 0)
            {
                return list;
            }
        }

        return null;
    }
}
