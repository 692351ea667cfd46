using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Brindlecote.Engine.Injection;

public sealed partial class Container
{
    /// <summary>
    /// Injects the fields, properties and injected methods of <paramref name="target"/>. A
    /// component is injected once in its life: later calls for it do nothing. A plain object is
    /// injected on every call.
    /// </summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is Component component)
        {
            InjectComponent(component);
        }
        else
        {
            InjectMembers(target, InjectionInfo.Of(target.GetType()));
        }
    }

    /// <summary>
    /// Injects every component of <paramref name="root"/> and its descendants, inactive ones
    /// included, in hierarchy order (an object's components in order, then its children depth
    /// first). Objects added during the walk are visited too.
    /// </summary>
    public void InjectGameObject(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            InjectComponent(components[i]);
        }

        var transform = root.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            InjectGameObject(transform.GetChild(i).GameObject);
        }
    }

    /// <summary>
    /// Injects every component of every object of <paramref name="scene"/>, root by root in
    /// hierarchy order, inactive ones included. Components that already woke are injected after
    /// their <c>Awake</c>; <see cref="SceneContext"/> sets a scene up so that nothing wakes first.
    /// </summary>
    public void InjectScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            InjectGameObject(roots[i]);
        }
    }

    /// <summary>
    /// Copies <paramref name="template"/> into the scene at a world position and rotation, under
    /// <paramref name="parent"/> when given (the container's <see cref="Scene"/> root otherwise),
    /// and injects every component of the copy before any of them wakes: the copy is placed
    /// inactive, injected in hierarchy order, then activated (unless the template itself is
    /// inactive), so each component's <c>Construct</c> runs before its <c>Awake</c> and
    /// <c>OnEnable</c>. References inside the template point at the copy.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, (position, rotation), parent, null);

    /// <summary>As <see cref="Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>, keeping the template's local placement under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) =>
        InstantiateCore(template, null, parent, null);

    /// <summary>Instantiates the object of <paramref name="template"/> with injection and returns the copy's matching component.</summary>
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => CopyOf(template, InstantiateCore(template.GameObject, (position, rotation), parent, null));

    /// <inheritdoc cref="Instantiate{T}(T, Vector3, Quaternion, Transform?)"/>
    public T Instantiate<T>(T template, Transform? parent = null)
        where T : Component => CopyOf(template, InstantiateCore(template.GameObject, null, parent, null));

    /// <summary>Injects a component handed out by a binding if it lives in a scene and has not been injected yet.</summary>
    private void HandOut(object? value)
    {
        if (value is Component { Injected: false } component && component.OwnerOrNull?.Scene is not null)
        {
            InjectComponent(component);
        }
    }

    private void InjectComponent(Component component)
    {
        if (component.Injected || component.IsDestroyed)
        {
            return;
        }

        component.Injected = true;
        var info = InjectionInfo.Of(component.GetType());
        if (!info.IsEmpty)
        {
            InjectMembers(component, info);
        }
    }

    private void InjectMembers(object target, InjectionInfo info)
    {
        foreach (var member in info.Members)
        {
            if (TryResolve(member.Request, out var value))
            {
                member.Set(target, value);
            }
        }

        foreach (var method in info.Methods)
        {
            var parameters = method.Parameters;
            var arguments = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                TryResolve(parameters[i], out arguments[i]);
            }

            try
            {
                method.Invoker.Invoke(target, arguments.AsSpan());
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
    }

    private GameObject InstantiateCore(GameObject template, (Vector3 Position, Quaternion Rotation)? placement, Transform? parent, Action<GameObject>? beforeInject)
    {
        ArgumentNullException.ThrowIfNull(template);
        return PlaceAndInject(ObjectCloner.Clone(template), placement, parent, beforeInject);
    }

    /// <summary>
    /// Puts a detached object into the scene asleep, injects its subtree, then lets it wake: it is
    /// held inactive while it joins (no callbacks), so each component's <c>Construct</c> runs before
    /// its <c>Awake</c> and <c>OnEnable</c>.
    /// </summary>
    private GameObject PlaceAndInject(GameObject detached, (Vector3 Position, Quaternion Rotation)? placement, Transform? parent, Action<GameObject>? beforeInject)
    {
        var scene = parent is null ? Scene : parent.GameObject.Scene;
        if (parent is null && scene is null)
        {
            throw new InvalidOperationException($"The container has no scene to put '{detached.Name}' into.");
        }

        var active = detached.ActiveSelf;
        detached.SetActive(false);
        if (placement is { } place)
        {
            detached.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        }

        if (parent is null)
        {
            scene!.Add(detached);
        }
        else
        {
            detached.Transform.SetParent(parent, worldPositionStays: placement is not null);
        }

        try
        {
            beforeInject?.Invoke(detached);
            InjectGameObject(detached);
        }
        catch
        {
            // A half-injected object must not wake.
            detached.Destroy();
            throw;
        }

        detached.SetActive(active);
        return detached;
    }

    private static T CopyOf<T>(T template, GameObject copy)
        where T : Component
    {
        var components = template.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] == template)
            {
                return (T)copy.Components[i];
            }
        }

        throw new InvalidOperationException("The template component is not on its own object.");
    }
}
