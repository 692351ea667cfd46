namespace Brindlecote.Engine.Injection;

/// <summary>
/// Says where the instances of one binding come from. A binding answers with one shared instance
/// made on first request unless <see cref="AsTransient"/> is called; without a <c>From</c> call
/// it creates its type with constructor injection (<see cref="FromNew"/>).
/// </summary>
/// <typeparam name="T">The type every instance of the binding has.</typeparam>
public sealed class BindingBuilder<T>
{
    private readonly Container container;
    private readonly Binding binding;

    internal BindingBuilder(Container container, Binding binding)
    {
        this.container = container;
        this.binding = binding;
    }

    /// <summary>Creates or looks for <typeparamref name="TConcrete"/> in place of the contract itself.</summary>
    public BindingBuilder<T> To<TConcrete>()
        where TConcrete : T => To(typeof(TConcrete));

    /// <summary>Creates or looks for <paramref name="concrete"/>, which must be assignable to every contract.</summary>
    public BindingBuilder<T> To(Type concrete)
    {
        foreach (var contract in binding.Contracts)
        {
            if (!contract.IsAssignableFrom(concrete))
            {
                container.Undeclare(binding);
                throw new InjectionException($"{TypeNames.Of(concrete)} cannot be bound as {TypeNames.Of(contract)}: it is not one.");
            }
        }

        binding.Concrete = concrete;
        return this;
    }

    /// <summary>Created on first request: the constructor marked [Inject] or the one with the most parameters, then fields and <c>Construct</c> methods.</summary>
    public BindingBuilder<T> FromNew() => Set(BindingSource.New);

    /// <summary>
    /// The given object, handed out as it is: the container does not inject it (it is already set
    /// up), except that a component in a scene is injected before it is first handed out.
    /// </summary>
    public BindingBuilder<T> FromInstance(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        foreach (var contract in binding.Contracts)
        {
            if (!contract.IsInstanceOfType(instance))
            {
                container.Undeclare(binding);
                throw new InjectionException($"{TypeNames.Of(instance.GetType())} instance cannot be bound as {TypeNames.Of(contract)}: it is not one.");
            }
        }

        binding.Instance = instance;
        return Set(BindingSource.Instance);
    }

    /// <summary>Whatever <paramref name="method"/> returns when first asked (every time, when transient); the result is not injected.</summary>
    public BindingBuilder<T> FromMethod(Func<Container, T> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        binding.Method = c => method(c);
        return Set(BindingSource.Method);
    }

    /// <summary>The component of the bound type on <paramref name="target"/>, looked up on first request.</summary>
    public BindingBuilder<T> FromComponentOn(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        binding.Target = target;
        return Set(BindingSource.ComponentOn);
    }

    /// <summary>
    /// The first component of the bound type among the descendants of <paramref name="root"/>,
    /// inactive ones included, in hierarchy order; <paramref name="root"/>'s own components only
    /// with <paramref name="includeRoot"/>.
    /// </summary>
    public BindingBuilder<T> FromComponentInDescendants(GameObject root, bool includeRoot = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        binding.Target = root;
        binding.IncludeRoot = includeRoot;
        return Set(BindingSource.ComponentInDescendants);
    }

    /// <summary>
    /// Every component of the bound type among the descendants of <paramref name="root"/>, inactive
    /// ones included, in hierarchy order: asked for as <c>List&lt;T&gt;</c>, <c>IReadOnlyList&lt;T&gt;</c>,
    /// <c>IEnumerable&lt;T&gt;</c> or <c>T[]</c>. Asked for as one <typeparamref name="T"/>, it answers only when exactly one is found.
    /// </summary>
    public BindingBuilder<T> FromComponentsInDescendants(GameObject root, bool includeRoot = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        binding.Target = root;
        binding.IncludeRoot = includeRoot;
        return Set(BindingSource.ComponentsInDescendants);
    }

    /// <summary>
    /// The component of the bound type on a new copy of <paramref name="template"/> made on first
    /// request, keeping the template's local placement, under <paramref name="parent"/> (the
    /// container's scene root when null). The copy is injected before it wakes, as
    /// <see cref="Container.Instantiate(GameObject, Transform?)"/> does.
    /// </summary>
    public BindingBuilder<T> FromComponentInNewTemplate(GameObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        binding.Target = template;
        binding.Parent = parent;
        return Set(BindingSource.ComponentInNewTemplate);
    }

    /// <summary>As <see cref="FromComponentInNewTemplate(GameObject, Transform?)"/> with the template's object.</summary>
    public BindingBuilder<T> FromComponentInNewTemplate(Component template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return FromComponentInNewTemplate(template.GameObject, parent);
    }

    /// <summary>
    /// The first component of the bound type in the container's scene, looked up on first request:
    /// root by root in hierarchy order, inactive ones included.
    /// </summary>
    public BindingBuilder<T> FromComponentInScene() => Set(BindingSource.ComponentInScene);

    /// <summary>
    /// A new component of the bound type (a concrete component class with a parameterless
    /// constructor) on a new object named <paramref name="objectName"/> (the type's name when null),
    /// under <paramref name="parent"/> or at the scene root; injected before it wakes.
    /// </summary>
    public BindingBuilder<T> FromNewComponentOnNewObject(string? objectName = null, Transform? parent = null)
    {
        binding.ObjectName = objectName;
        binding.Parent = parent;
        return Set(BindingSource.NewComponentOnNewObject);
    }

    /// <summary>One shared instance, made on first request (the default).</summary>
    public BindingBuilder<T> AsSingle()
    {
        binding.Transient = false;
        return this;
    }

    /// <summary>A new instance for every request (for sources that create or copy; given objects stay the same).</summary>
    public BindingBuilder<T> AsTransient()
    {
        binding.Transient = true;
        return this;
    }

    /// <summary>Made when <see cref="Container.ResolveNonLazy"/> runs (scene start-up) rather than on first request.</summary>
    public BindingBuilder<T> NonLazy()
    {
        binding.NonLazy = true;
        return this;
    }

    /// <summary>
    /// Keeps the binding only when none of its contracts is bound yet, in this container or an
    /// enclosing one; otherwise the binding is dropped and the earlier one stays.
    /// </summary>
    public BindingBuilder<T> IfNotBound()
    {
        container.DropIfAnotherBinds(binding);
        return this;
    }

    private BindingBuilder<T> Set(BindingSource source)
    {
        binding.Source = source;
        return this;
    }
}
