/*
 * Answers requests for types with a kept instance, a component it finds or an object it makes. The
 * request form of TryResolve is the centre: it goes through ProvideOne or Collect to Provide,
 * which looks up components itself and leaves creation to Make on the container that owns the
 * binding. Construct calls TryResolve again for each parameter, so a graph of objects is built by
 * recursion. The Creating count on a binding reveals a cycle in it, and the per-thread making
 * stack gives error messages their path.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Brindlecote.Engine.Injection;

public sealed partial class Container
{
    private const string DirectRequest = "Container.Resolve";

    // What is being made right now on this thread, outermost first: for cycle and missing-binding messages.
    [ThreadStatic]
    private static List<(Binding? Binding, string What, string AskedBy)>? making;

    /// <summary>The instance bound as <typeparamref name="T"/>; throws <see cref="InjectionException"/> when there is none.</summary>
    public T Resolve<T>() => (T)Resolve(typeof(T))!;

    /// <summary>The instance bound as <paramref name="contract"/> (or the collection asked for).</summary>
    public object? Resolve(Type contract)
    {
        TryResolve(new Request(contract, false, null, DirectRequest), out var value);
        return value;
    }

    /// <summary>The instance bound as <typeparamref name="T"/>, or false when nothing is bound.</summary>
    public bool TryResolve<T>(out T? value)
    {
        // Optional covers a missing binding only: several bindings for one T, a cycle or a failing
        // constructor still throw. A collection type counts as found even when it comes back
        // empty.
        var found = TryResolve(new Request(typeof(T), true, null, DirectRequest), out var result);
        value = found ? (T?)result : default;
        return found;
    }

    /// <summary>Every instance bound as <typeparamref name="T"/>, in binding order; a new list the caller owns.</summary>
    public List<T> ResolveAll<T>() => Resolve<List<T>>();

    /// <summary>
    /// Creates a <typeparamref name="T"/> that need not be bound: constructor injection, then its
    /// fields and injected methods. For factories that make objects on demand.
    /// </summary>
    public T Create<T>() => (T)Create(typeof(T));

    /// <inheritdoc cref="Create{T}"/>
    public object Create(Type type)
    {
        // Bindings of the type itself are not looked at and nothing is kept, so each call makes a
        // new object; only its parameters and members come from bindings.
        var info = ConstructionInfo.Of(type);
        if (info.Error is not null)
        {
            throw new InjectionException(info.Error);
        }

        var instance = Construct(info, type);
        InjectMembers(instance, InjectionInfo.Of(type));
        return instance;
    }

    /// <summary>Answers <paramref name="request"/>; false (with the request's default) when it is optional and unbound.</summary>
    internal bool TryResolve(Request request, out object? value)
    {
        // A binding of the exact type comes first, so a List of T that is bound itself is returned
        // as bound and the bindings of T are not gathered.
        var list = FindBindings(request.Type);
        if (list is not null)
        {
            value = ProvideOne(list, request);
            return true;
        }

        if (request.Shape != RequestShape.Single)
        {
            // A collection request does not fail for want of bindings: none gives an empty
            // collection. One plain binding and one that finds three components give four items.
            var items = new List<object?>();
            var elements = FindBindings(request.ElementType);
            if (elements is not null)
            {
                foreach (var binding in elements)
                {
                    Collect(binding, request, items);
                }
            }

            value = request.MakeCollection(items);
            return true;
        }

        if (request.Type == typeof(Container))
        {
            value = this;
            return true;
        }

        if (request.Optional)
        {
            value = request.DefaultValue;
            return false;
        }

        throw new InjectionException($"No binding for {TypeNames.Of(request.Type)}, needed by {request.AskedBy}{Context()}.");
    }

    private object? ProvideOne(List<Binding> list, Request request)
    {
        if (list.Count > 1)
        {
            throw new InjectionException($"{TypeNames.Of(request.Type)} has {list.Count} bindings, needed by {request.AskedBy}{Context()}: ask for List<{TypeNames.Of(request.Type)}> or keep one binding.");
        }

        var binding = list[0];
        if (!binding.IsMany)
        {
            return Provide(binding, request);
        }

        var items = new List<object?>();
        Collect(binding, request, items);
        if (items.Count != 1)
        {
            var found = items.Count == 0 ? "none was found" : $"{items.Count} were found";
            throw new InjectionException($"{TypeNames.Of(request.Type)} is bound to every one among the descendants of '{binding.Target!.Name}' and {found}, needed by {request.AskedBy}{Context()}: ask for List<{TypeNames.Of(request.Type)}>.");
        }

        return items[0];
    }

    /// <summary>Adds the instances of <paramref name="binding"/> to <paramref name="into"/>.</summary>
    private void Collect(Binding binding, Request request, List<object?> into)
    {
        if (!binding.IsMany)
        {
            into.Add(Provide(binding, request));
            return;
        }

        // Null means not searched yet, or transient, which searches on each request. A kept empty
        // list counts as searched, so a shared binding does not see components added later.
        var made = binding.CachedMany;
        if (made is null)
        {
            made = [];
            FindInDescendants(binding.Target!, binding.Subject, binding.IncludeRoot, made, firstOnly: false);
            binding.CacheMany(made);
        }

        foreach (var item in made)
        {
            HandOut(item);
            into.Add(item);
        }
    }

    /// <summary>The single instance of <paramref name="binding"/>, made when first asked.</summary>
    private object? Provide(Binding binding, Request request)
    {
        if (binding.TryGetCached(out var cached))
        {
            // A kept component may have joined a scene since it was last given out, so its pending
            // injection is tried again; once injected, this does nothing.
            HandOut(cached);
            return cached;
        }

        object? value;
        switch (binding.Source)
        {
            case BindingSource.Instance:
                value = binding.Instance;
                break;
            case BindingSource.ComponentOn:
                value = binding.Target!.GetComponent(binding.Subject)
                    ?? throw new InjectionException($"No {binding.Describe()} on '{binding.Target.Name}', needed by {request.AskedBy}{Context()}.");
                break;
            case BindingSource.ComponentInDescendants:
                var found = new List<object?>(1);
                FindInDescendants(binding.Target!, binding.Subject, binding.IncludeRoot, found, firstOnly: true);
                value = found.Count > 0 ? found[0]
                    : throw new InjectionException($"No {binding.Describe()} among the descendants of '{binding.Target!.Name}', needed by {request.AskedBy}{Context()}.");
                break;
            case BindingSource.ComponentInScene:
                value = FindInScene(binding, request);
                break;
            default:
                // The owner makes it, so dependencies are looked up from the container that
                // declared the binding, not from the one asked. Make also keeps the instance, at a
                // moment that depends on the source, hence the return past the caching below.
                return binding.Owner.Make(binding, request);
        }

        // Kept before injection, so a component that asks for its own binding while being injected
        // gets this instance without a second search.
        binding.Cache(value);
        HandOut(value);
        return value;
    }

    /// <summary>Makes a new instance for a binding that creates, calls a factory or copies a template.</summary>
    private object? Make(Binding binding, Request request)
    {
        // Provide has already missed the cache, so a count above zero means the instance is needed
        // before it exists: A's constructor wants B, whose constructor wants A. A transient
        // binding is not kept, so asking for it from its own Construct method ends here as well.
        if (binding.Creating > 0)
        {
            throw Cycle(binding, request);
        }

        making ??= [];
        making.Add((binding, binding.Describe(), request.AskedBy));
        binding.Creating++;
        try
        {
            switch (binding.Source)
            {
                case BindingSource.Method:
                    // Kept only after the factory returns, so a factory that asks for its own
                    // binding ends in the cycle error.
                    var made = binding.Method!(this);
                    binding.Cache(made);
                    return made;
                case BindingSource.ComponentInNewTemplate:
                    return MakeFromTemplate(binding, request);
                case BindingSource.NewComponentOnNewObject:
                    return MakeOnNewObject(binding, request);
                default:
                    return MakeNew(binding, request);
            }
        }
        catch
        {
            // The instance may have been kept before its injection failed; forgetting it makes the
            // next request start afresh instead of getting a half-injected object.
            binding.ForgetCached();
            throw;
        }
        finally
        {
            // Undone on failure too, or the next request would be taken for a cycle. Nested calls
            // have removed their own entries by now, so the last entry is this one.
            binding.Creating--;
            making.RemoveAt(making.Count - 1);
        }
    }

    private object MakeNew(Binding binding, Request request)
    {
        var type = binding.Subject;
        var info = ConstructionInfo.Of(type);
        if (info.Error is not null)
        {
            throw new InjectionException($"{info.Error} It is bound as {string.Join(", ", binding.Contracts.Select(TypeNames.Of))}, needed by {request.AskedBy}{Context()}.");
        }

        var instance = Construct(info, type);

        // Kept before its members are injected, so that a Construct may ask for its own binding's instance.
        binding.Cache(instance);
        InjectMembers(instance, InjectionInfo.Of(type));
        return instance;
    }

    private Component MakeFromTemplate(Binding binding, Request request)
    {
        var template = binding.Target!;
        // Found on the template but used on the copy, so it counts all components, destroyed ones
        // included, and relies on both lists having the same order.
        var index = IndexOfComponent(template, binding.Subject);
        if (index < 0)
        {
            throw new InjectionException($"Template '{template.Name}' has no {binding.Describe()}, needed by {request.AskedBy}{Context()}.");
        }

        Component? component = null;
        InstantiateCore(template, null, binding.Parent, copy =>
        {
            // Runs when the copy is in the scene but still inactive and not yet injected, so its
            // components can ask for this binding during injection and get this one.
            component = copy.Components[index];
            binding.Cache(component);
        });
        return component!;
    }

    private Component MakeOnNewObject(Binding binding, Request request)
    {
        var type = binding.Subject;
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new InjectionException($"{binding.Describe()} is not a component class that can be added to a new object, needed by {request.AskedBy}{Context()}.");
        }

        var go = new GameObject(binding.ObjectName ?? type.Name);
        var component = go.AddComponent(type);
        // Kept before PlaceAndInject injects and wakes it, so both its Construct and its Awake can
        // resolve this binding.
        binding.Cache(component);
        PlaceAndInject(go, null, binding.Parent, null);
        return component;
    }

    private static object FindInScene(Binding binding, Request request)
    {
        var scene = binding.Owner.Scene
            ?? throw new InjectionException($"{binding.Describe()} is bound from the scene, but the container has no scene; needed by {request.AskedBy}{Context()}.");
        var found = new List<object?>(1);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count && found.Count == 0; i++)
        {
            FindInDescendants(roots[i], binding.Subject, includeRoot: true, found, firstOnly: true);
        }

        return found.Count > 0 ? found[0]!
            : throw new InjectionException($"No {binding.Describe()} in scene '{scene.Name}', needed by {request.AskedBy}{Context()}.");
    }

    private object Construct(ConstructionInfo info, Type type)
    {
        // Both callers have checked info.Error, so Invoker is null only in this case.
        if (info.IsDefaultValue)
        {
            return Activator.CreateInstance(type)!;
        }

        var parameters = info.Parameters;
        var arguments = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            // The result can be ignored: an optional parameter without a binding gets its default
            // in the array, and a required one throws.
            TryResolve(parameters[i], out arguments[i]);
        }

        try
        {
            return info.Invoker!.Invoke(arguments.AsSpan())!;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Rethrows the constructor's own exception with its stack trace, so callers see that
            // and not the reflection wrapper.
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    /// <summary>
    /// Depth first, an object before its children: root R with children A (holding A1) and B is
    /// searched R, A, A1, B. The firstOnly test looks at the count of the list, so that list must
    /// be empty at the start.
    /// </summary>
    private static void FindInDescendants(GameObject root, Type type, bool includeRoot, List<object?> into, bool firstOnly)
    {
        if (includeRoot)
        {
            AddComponentsOf(root, type, into);
            if (firstOnly && into.Count > 0)
            {
                return;
            }
        }

        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindInDescendants(children[i].GameObject, type, includeRoot: true, into, firstOnly);
            if (firstOnly && into.Count > 0)
            {
                return;
            }
        }
    }

    private static void AddComponentsOf(GameObject go, Type type, List<object?> into)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsDestroyed && type.IsInstanceOfType(component))
            {
                into.Add(component);
            }
        }
    }

    private static int IndexOfComponent(GameObject go, Type type)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed && type.IsInstanceOfType(components[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private static InjectionException Cycle(Binding binding, Request request)
    {
        var frames = making!;
        // Entries that only led to the cycle are cut: with Game, A, B on the stack and A needed
        // again, start is 1 and the path reads A -> B -> A.
        var start = frames.FindIndex(f => f.Binding == binding);
        var path = string.Join(" -> ", frames.Skip(start).Select(f => f.What).Append(binding.Describe()));
        return new InjectionException($"Cycle in constructor injection: {path} ({binding.Describe()} is needed again by {request.AskedBy}).");
    }

    /// <summary>
    /// Lists the stack innermost first: A made for X, then B made for Y, gives "while creating B
    /// for Y, A for X". The leading space lets it follow the asker's name in a message.
    /// </summary>
    private static string Context()
    {
        if (making is null || making.Count == 0)
        {
            return "";
        }

        var parts = new List<string>();
        for (var i = making.Count - 1; i >= 0; i--)
        {
            parts.Add($"{making[i].What} for {making[i].AskedBy}");
        }

        return " (while creating " + string.Join(", ", parts) + ")";
    }
}
