using System.Numerics;

namespace Brindlecote.Engine;

/// <summary>
/// A named object in the scene hierarchy carrying components. An object created without a scene
/// is detached: it is a template (or not yet placed), and none of its components' callbacks run
/// until it joins a scene, by <see cref="Scene.Add"/>, by parenting under an object of a scene or
/// by being instantiated.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;
    private bool activeInHierarchy = true;

    /// <summary>Creates a detached object with a transform.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform();
        Transform.Bind(this);
        components.Add(Transform);
    }

    /// <summary>Creates an object as the last child of <paramref name="parent"/> (in the parent's scene).</summary>
    public GameObject(string name, Transform? parent)
        : this(name)
    {
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
        }
    }

    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" until set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer number (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value)
            {
                return;
            }

            layer = value;

            // The broad phase lists shapes by layer.
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Physics.Collider collider)
                {
                    collider.World?.LayerChanged(collider);
                }
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null while detached.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>The object's components in the order they were added; the transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetLayerByName(string layerName) => Layer = Layers.NameToLayer(layerName);

    public T AddComponent<T>()
        where T : Component, new()
    {
        if (typeof(T) == typeof(Transform))
        {
            throw new ArgumentException("An object has exactly one transform, made with it.", nameof(T));
        }

        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Bind(this);
        components.Add(component);
        Scene?.Refresh(component);
    }

    /// <summary>Adds a component without lifecycle calls; only for building detached copies.</summary>
    internal void AttachComponentDetached(Component component) => components.Add(component);

    internal void RemoveComponentNow(Component component)
    {
        components.Remove(component);
        component.SceneOfObject = null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or its descendants in
    /// hierarchy order (depth first, children in order); inactive objects only when asked.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> in this subtree, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy)
            {
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Activates or deactivates the object; descendants follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        HierarchyChanged(Scene);
    }

    /// <summary>Destroys the object and its subtree at the end of the frame (at once while detached).</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (Scene is null)
        {
            DestroyNow();
        }
        else
        {
            Scene.QueueDestroy(this);
        }
    }

    /// <summary>Detached object: its scene membership or active state changed above it, so bring the subtree up to date.</summary>
    internal void HierarchyChanged(Scene? newScene)
    {
        var parentActive = Transform.Parent?.GameObject.activeInHierarchy ?? true;
        UpdateSubtree(newScene, parentActive);
        RefreshSubtree();
    }

    private void UpdateSubtree(Scene? newScene, bool parentActive)
    {
        Scene = newScene;
        foreach (var component in components)
        {
            component.SceneOfObject = newScene;
        }

        var nowActive = activeSelf && parentActive;
        var becameInactive = activeInHierarchy && !nowActive;
        activeInHierarchy = nowActive;
        if (becameInactive && newScene is not null)
        {
            // Routines belong to their object's active life.
            foreach (var component in components)
            {
                newScene.Routines.StopAll(component);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.UpdateSubtree(newScene, nowActive);
        }
    }

    private void RefreshSubtree()
    {
        if (Scene is null)
        {
            return;
        }

        // Copy: callbacks may add or remove components and children.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            Scene?.Refresh(components[i]);
        }

        var childCount = Transform.ChildCount;
        for (var i = 0; i < childCount && i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.RefreshSubtree();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Callbacks first, in hierarchy order, while the subtree is still whole.
        var all = new List<GameObject>();
        CollectSubtree(all);
        foreach (var go in all)
        {
            go.IsDestroyed = true;
        }

        foreach (var go in all)
        {
            foreach (var component in go.components.ToArray())
            {
                component.MarkDestroyed();
                go.Scene?.Refresh(component);
                go.Scene?.Routines.StopAll(component);
            }
        }

        foreach (var go in all)
        {
            if (go.Scene is null)
            {
                continue;
            }

            foreach (var component in go.components.ToArray())
            {
                Engine.Scene.CallDestroy(component);
            }
        }

        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
        }

        Transform.DetachFromParentUnchecked();
    }

    private void CollectSubtree(List<GameObject> into)
    {
        into.Add(this);
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectSubtree(into);
        }
    }

    internal void JoinSceneAsRoot(Scene scene)
    {
        HierarchyChanged(scene);
    }

    public override string ToString() => Name;

    /// <summary>Sets the world position; shorthand for templates built in code.</summary>
    public GameObject At(Vector3 position)
    {
        Transform.Position = position;
        return this;
    }
}
