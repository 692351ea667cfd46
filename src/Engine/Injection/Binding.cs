namespace Brindlecote.Engine.Injection;

/// <summary>
/// One declaration made through <see cref="Container.Bind{T}"/>: the contracts it answers, where
/// its instances come from and, for a single instance, the instance once made.
/// </summary>
internal sealed class Binding
{
    private object? value;
    private List<object?>? values;
    private bool hasValue;

    public Binding(Container owner, Type[] contracts)
    {
        Owner = owner;
        Contracts = contracts;
    }

    /// <summary>The container the binding was declared in; it creates the binding's objects.</summary>
    public Container Owner { get; }

    public Type[] Contracts { get; }

    public Type? Concrete { get; set; }

    public BindingSource Source { get; set; } = BindingSource.New;

    public object? Instance { get; set; }

    public Func<Container, object?>? Method { get; set; }

    public GameObject? Target { get; set; }

    public Transform? Parent { get; set; }

    public bool IncludeRoot { get; set; }

    /// <summary>The name of the object a <see cref="BindingSource.NewComponentOnNewObject"/> binding makes.</summary>
    public string? ObjectName { get; set; }

    public bool Transient { get; set; }

    public bool NonLazy { get; set; }

    /// <summary>Dropped by <see cref="BindingBuilder{T}.IfNotBound"/>: answers nothing.</summary>
    public bool Removed { get; set; }

    /// <summary>Nonzero while the binding's constructor (or factory) is running.</summary>
    public int Creating { get; set; }

    /// <summary>The type the binding creates or looks for.</summary>
    public Type Subject => Concrete ?? Contracts[0];

    public string Describe() => TypeNames.Of(Subject);

    public bool IsMany => Source == BindingSource.ComponentsInDescendants;

    public bool TryGetCached(out object? cached)
    {
        cached = value;
        return hasValue && !Transient;
    }

    public void Cache(object? made)
    {
        if (!Transient)
        {
            value = made;
            hasValue = true;
        }
    }

    public void ForgetCached()
    {
        value = null;
        hasValue = false;
    }

    public List<object?>? CachedMany => Transient ? null : values;

    public void CacheMany(List<object?> made)
    {
        if (!Transient)
        {
            values = made;
        }
    }
}
