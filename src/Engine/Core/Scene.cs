using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Engine;

/// <summary>
/// A live scene: its root objects, its clocks, its routines and its systems, and the frame that
/// drives them. One frame, in this order:
/// <list type="number">
/// <item>the host samples input;</item>
/// <item><see cref="BeginFrame"/>: clocks advance (scaled delta = min(real delta, 1/3 s) × time scale), then the systems' <see cref="SceneSystem.EarlyUpdate"/> (interface pointer events);</item>
/// <item>fixed steps while the accumulator holds one: pending <c>Start</c>s, <c>FixedUpdate</c>, then the systems' <see cref="SceneSystem.FixedStep"/> (character motors, physics sync);</item>
/// <item>pending <c>Start</c>s, <c>Update</c>, routines resume, then the systems' <see cref="SceneSystem.FrameUpdate"/> (tweens);</item>
/// <item><c>LateUpdate</c>, then the systems' <see cref="SceneSystem.LateUpdate"/> (the follow camera runs here);</item>
/// <item>the host renders;</item>
/// <item><see cref="EndFrame"/>: end-of-frame routines resume, requested removals and destructions take effect.</item>
/// </list>
/// </summary>
public sealed class Scene
{
    private static readonly ConcurrentDictionary<Type, Callbacks> CallbacksByType = new();

    private readonly List<GameObject> roots = [];
    private readonly HashSet<GameObject> rootSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> startQueue = [];
    private readonly List<SceneSystem> systems = [];
    private readonly Dictionary<Type, SceneSystem> systemsByType = [];
    private readonly List<object> destroyQueue = [];
    private readonly CallbackList fixedList = new(c => c.FixedSlot, (c, s) => c.FixedSlot = s);
    private readonly CallbackList updateList = new(c => c.UpdateSlot, (c, s) => c.UpdateSlot = s);
    private readonly CallbackList lateList = new(c => c.LateSlot, (c, s) => c.LateSlot = s);
    private int activationHolds;

    public Scene(string name = "Scene")
    {
        Name = name;
        Routines = new RoutineRunner(Time);
    }

    public string Name { get; }

    public GameClock Time { get; } = new();

    /// <summary>The seed a scene's random source starts from until its host gives another.</summary>
    public const int DefaultSeed = 1;

    /// <summary>
    /// The scene's one random source: every draw of the game (chips, sound variation, shuffles,
    /// particle scatter) comes from here, so a seed and the same input give the same run.
    /// </summary>
    public Random Random { get; private set; } = new(DefaultSeed);

    /// <summary>The seed <see cref="Random"/> last started from.</summary>
    public int Seed { get; private set; } = DefaultSeed;

    /// <summary>Restarts <see cref="Random"/> from <paramref name="seed"/>; the host calls it before the first frame.</summary>
    public void SetSeed(int seed)
    {
        Seed = seed;
        Random = new Random(seed);
    }

    public RoutineRunner Routines { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Components whose per-frame <c>Update</c> runs (for diagnostics and tests).</summary>
    public int UpdatingCount => updateList.Count;

    /// <summary>Creates an object at the scene's root (or under <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is null)
        {
            Add(go);
        }
        else
        {
            go.Transform.SetParent(parent, false);
        }

        return go;
    }

    /// <summary>Places a detached object (and its subtree) at the scene's root; its components wake.</summary>
    public void Add(GameObject go)
    {
        if (go.Scene == this && go.Transform.Parent is null)
        {
            return;
        }

        if (go.Transform.Parent is not null)
        {
            go.Transform.SetParent(null, true);
            if (go.Scene == this)
            {
                return;
            }
        }

        AddRoot(go);
        go.JoinSceneAsRoot(this);
    }

    /// <summary>The system of type <typeparamref name="T"/>, created on first request.</summary>
    public T GetSystem<T>()
        where T : SceneSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = new T();
        AddSystem(system);
        return system;
    }

    /// <summary>The system of type <typeparamref name="T"/> if one was added.</summary>
    public T? FindSystem<T>()
        where T : SceneSystem => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(SceneSystem system)
    {
        if (!systemsByType.TryAdd(system.GetType(), system))
        {
            throw new InvalidOperationException($"{system.GetType().Name} is already in scene '{Name}'.");
        }

        var index = systems.FindIndex(s => s.Order > system.Order);
        systems.Insert(index < 0 ? systems.Count : index, system);
        system.Attach(this);
    }

    /// <summary>Stages 2 to 5 of the frame; <paramref name="realDelta"/> is in seconds of real time.</summary>
    public void BeginFrame(double realDelta)
    {
        Time.BeginFrame(realDelta);
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].EarlyUpdate();
        }

        var step = Time.FixedDeltaTime;
        if (step > 0f && Time.Accumulator >= step)
        {
            RunStarts();
            while (Time.Accumulator >= step)
            {
                Time.Accumulator -= step;
                Time.InFixedStep = true;
                try
                {
                    fixedList.ForEach(default(FixedUpdateInvoker));
                    for (var i = 0; i < systems.Count; i++)
                    {
                        systems[i].FixedStep(step);
                    }
                }
                finally
                {
                    Time.InFixedStep = false;
                }
            }
        }

        RunStarts();
        updateList.ForEach(default(UpdateInvoker));
        Routines.ResumeFrame();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].FrameUpdate(Time.DeltaTime);
        }

        lateList.ForEach(default(LateUpdateInvoker));
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].LateUpdate();
        }
    }

    /// <summary>Stage 7 of the frame: end-of-frame routines, then removals and destructions.</summary>
    public void EndFrame()
    {
        Routines.ResumeEndOfFrame();
        ProcessDestroyQueue();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].EndOfFrame();
        }
    }

    /// <summary>
    /// Raised when the application goes to the background or is closing (true) and when it comes
    /// back (false); the host tells the scene through <see cref="SetApplicationPaused"/>.
    /// </summary>
    public event Action<bool>? ApplicationPause;

    /// <summary>True between a pause and the next resume.</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>
    /// Tells the scene's listeners that the application was paused (sent to the background, its
    /// window minimised or closing) or resumed; repeated news of the same state is passed on too,
    /// since a listener saving on pause must save on every one.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        IsApplicationPaused = paused;
        ApplicationPause?.Invoke(paused);
    }

    /// <summary>
    /// Raised when the application's window gains (true) or loses (false) the keyboard focus; the
    /// host tells the scene through <see cref="SetApplicationFocused"/>. Losing the focus is not a pause.
    /// </summary>
    public event Action<bool>? ApplicationFocus;

    /// <summary>Tells the scene's listeners that the window gained or lost the focus.</summary>
    public void SetApplicationFocused(bool focused) => ApplicationFocus?.Invoke(focused);

    /// <summary>A whole frame without rendering.</summary>
    public void Step(double realDelta)
    {
        BeginFrame(realDelta);
        EndFrame();
    }

    /// <summary>
    /// Copies <paramref name="template"/> with all its components and their field values into this
    /// scene, at a world position and rotation, under <paramref name="parent"/> when given.
    /// References inside the template point at the copy; references outside are kept.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Place(copy, parent, worldPositionStays: true);
        return copy;
    }

    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/> keeping its local placement.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        Place(copy, parent, worldPositionStays: false);
        return copy;
    }

    public T Instantiate<T>(T template, Transform? parent = null)
        where T : Component
    {
        var copy = Instantiate(template.GameObject, parent);
        return (T)copy.Components[IndexOf(template)];
    }

    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var copy = Instantiate(template.GameObject, position, rotation, parent);
        return (T)copy.Components[IndexOf(template)];
    }

    private static int IndexOf(Component component)
    {
        var list = component.GameObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == component)
            {
                return i;
            }
        }

        throw new InvalidOperationException("Component is not on its own object.");
    }

    private void Place(GameObject copy, Transform? parent, bool worldPositionStays)
    {
        if (parent is null)
        {
            Add(copy);
        }
        else
        {
            copy.Transform.SetParent(parent, worldPositionStays);
            if (copy.Scene is null)
            {
                // The parent is itself detached: the copy waits with it.
                return;
            }
        }
    }

    /// <summary>Every active object (and its descendants) with the given tag, in hierarchy order.</summary>
    public void FindObjectsWithTag(string tag, List<GameObject> results)
    {
        foreach (var root in roots)
        {
            Collect(root, tag, results);
        }

        static void Collect(GameObject go, string tag, List<GameObject> results)
        {
            if (!go.ActiveInHierarchy)
            {
                return;
            }

            if (go.Tag == tag)
            {
                results.Add(go);
            }

            foreach (var child in go.Transform.Children)
            {
                Collect(child.GameObject, tag, results);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, in hierarchy order.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        FindComponents(results, includeInactive);
        return results;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> in the scene to <paramref name="results"/> (the caller's list, not cleared), in hierarchy order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    /// <summary>
    /// While held, nothing in the scene wakes or is enabled: a scene is assembled and injected
    /// first, and its components wake together, in hierarchy order, when the last hold is released.
    /// </summary>
    internal void HoldActivation() => activationHolds++;

    internal void ReleaseActivation()
    {
        if (activationHolds == 0 || --activationHolds > 0)
        {
            return;
        }

        foreach (var root in roots.ToArray())
        {
            root.HierarchyChanged(this);
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (rootSet.Add(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go)
    {
        if (rootSet.Remove(go))
        {
            roots.Remove(go);
        }
    }

    internal void QueueDestroy(object target) => destroyQueue.Add(target);

    private void ProcessDestroyQueue()
    {
        // Destructions may queue more (OnDestroy destroying others): keep going until it is empty.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go:
                    go.DestroyNow();
                    break;
                case Component component when !component.IsDestroyed:
                    component.MarkDestroyed();
                    Refresh(component);
                    Routines.StopAll(component);
                    CallDestroy(component);
                    component.GameObject.RemoveComponentNow(component);
                    break;
            }
        }

        destroyQueue.Clear();
    }

    internal static void CallDestroy(Component component)
    {
        if (!component.Awoken)
        {
            return;
        }

        component.Awoken = false;
        Invoke(component, static c => c.OnDestroy());
    }

    /// <summary>
    /// Brings a component's callbacks in line with its state: wakes it the first time its object
    /// is active in the scene, and enables or disables it as its object's activity and its own
    /// flag say.
    /// </summary>
    internal void Refresh(Component component)
    {
        // Held: nothing wakes or enables; what already lives may still be disabled.
        if (activationHolds > 0 && !component.Live)
        {
            return;
        }

        var go = component.GameObject;
        var inScene = go.Scene == this && !component.IsDestroyed;
        if (inScene && go.ActiveInHierarchy && !component.Awoken)
        {
            component.Awoken = true;
            Invoke(component, static c => c.Awake());
        }

        var shouldLive = inScene && go.ActiveInHierarchy && component.Enabled && component.Awoken && go.Scene == this && !component.IsDestroyed;
        if (shouldLive && !component.Live)
        {
            component.Live = true;
            if (component.Started)
            {
                Register(component);
            }
            else if (!component.StartQueued)
            {
                component.StartQueued = true;
                startQueue.Add(component);
            }

            Invoke(component, static c => c.OnEnable());
        }
        else if (!shouldLive && component.Live)
        {
            component.Live = false;
            Unregister(component);
            Invoke(component, static c => c.OnDisable());
        }
    }

    private void RunStarts()
    {
        // Starts may create components that start in the same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var component = startQueue[i];
            component.StartQueued = false;
            if (!component.Live || component.Started)
            {
                continue;
            }

            component.Started = true;
            Invoke(component, static c => c.Start());
            if (component.Live)
            {
                Register(component);
            }
        }

        startQueue.Clear();
    }

    private void Register(Component component)
    {
        var callbacks = CallbacksOf(component.GetType());
        if ((callbacks & Callbacks.Fixed) != 0)
        {
            fixedList.Add(component);
        }

        if ((callbacks & Callbacks.Update) != 0)
        {
            updateList.Add(component);
        }

        if ((callbacks & Callbacks.Late) != 0)
        {
            lateList.Add(component);
        }
    }

    private void Unregister(Component component)
    {
        fixedList.Remove(component);
        updateList.Remove(component);
        lateList.Remove(component);
    }

    private static void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception ex)
        {
            Diagnostics.Log.Error($"{component}: {ex}");
        }
    }

    private static Callbacks CallbacksOf(Type type) => CallbacksByType.GetOrAdd(type, static t =>
    {
        var result = Callbacks.None;
        if (Overrides(t, nameof(Component.FixedUpdate)))
        {
            result |= Callbacks.Fixed;
        }

        if (Overrides(t, nameof(Component.Update)))
        {
            result |= Callbacks.Update;
        }

        if (Overrides(t, nameof(Component.LateUpdate)))
        {
            result |= Callbacks.Late;
        }

        return result;
    });

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Component);
    }

    [Flags]
    private enum Callbacks
    {
        None = 0,
        Fixed = 1,
        Update = 2,
        Late = 4,
    }
}
