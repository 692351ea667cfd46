using System.Collections;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The scene calls the lifecycle methods a
/// subclass overrides, in this order: <see cref="Awake"/> when the object is first active in a
/// scene; <see cref="OnEnable"/> whenever the component becomes enabled on an active object;
/// <see cref="Start"/> once, before its first <see cref="FixedUpdate"/> or <see cref="Update"/>;
/// <see cref="FixedUpdate"/> every fixed step; <see cref="Update"/> and <see cref="LateUpdate"/>
/// every frame; <see cref="OnDisable"/> when it stops being enabled and active; and
/// <see cref="OnDestroy"/> when it is destroyed after having been awake.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    // The object's transform, which it keeps for life: a component reading where it is, as
    // thousands of characters do every frame, goes straight to it, not through its object.
    private Transform? transform;
    private bool enabled = true;

    /// <summary>The scene of the object while the component is on it, kept by the object: the frame's passes read it without visiting the object.</summary>
    internal Scene? SceneOfObject;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal bool StartQueued;
    internal int FixedSlot = -1;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal int FirstRoutine = -1; // slot in RoutineRunner, -1 while it runs no routine
    internal RoutineRunner? RoutineRunner;

    // Set by the injection container so that a component is injected once, however it is reached.
    internal bool Injected;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => transform ?? GameObject.Transform;

    /// <summary>The object this component is attached to, or null before it is attached.</summary>
    internal GameObject? OwnerOrNull => gameObject;

    /// <summary>The scene of this component's object; throws while the object is detached.</summary>
    public Scene Scene => SceneOfObject ?? GameObject.Scene ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene.");

    /// <summary>The clocks of this component's scene.</summary>
    public GameClock Time => Scene.Time;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the component takes part in the frame; its object must be active too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            gameObject?.Scene?.Refresh(this);
        }
    }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Bind(GameObject owner)
    {
        if (gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{gameObject.Name}'.");
        }

        gameObject = owner;
        transform = this as Transform ?? owner.Transform;
        SceneOfObject = owner.Scene;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first wait, then
    /// resumes from the frame loop; it ends when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var scene = GameObject.Scene;
        if (scene is null || !GameObject.ActiveInHierarchy || IsDestroyed)
        {
            Diagnostics.Log.Warning($"Routine couldn't be started because the game object '{GameObject.Name}' is inactive.");
            return Routine.Finished;
        }

        return scene.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine started by this component; finished or foreign routines are ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is { } running && running.Owner == this)
        {
            running.Stop();
        }
    }

    public void StopAllRoutines() => GameObject.Scene?.Routines.StopAll(this);

    /// <summary>Removes this component at the end of the frame (at once while detached).</summary>
    public void Destroy()
    {
        if (this is Transform)
        {
            throw new InvalidOperationException("A transform is removed only with its object.");
        }

        if (IsDestroyed)
        {
            return;
        }

        var scene = gameObject?.Scene;
        if (scene is null)
        {
            IsDestroyed = true;
            gameObject?.RemoveComponentNow(this);
        }
        else
        {
            scene.QueueDestroy(this);
        }
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
