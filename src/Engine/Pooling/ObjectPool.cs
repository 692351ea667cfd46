using System.Numerics;
using System.Runtime.InteropServices;

namespace Brindlecote.Engine.Pooling;

/// <summary>
/// Reuses copies of templates (effects, flying icons) instead of creating and destroying them.
/// A returned copy is deactivated and waits under the pool's holder for the next take.
/// </summary>
public sealed class ObjectPool : SceneSystem
{
    private readonly Dictionary<GameObject, Stack<GameObject>> free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, int> madeCounts = new(ReferenceEqualityComparer.Instance);
    private readonly List<(GameObject Instance, double At)> pendingReturns = [];
    private GameObject? holder;

    /// <summary>Copies made so far (for diagnostics).</summary>
    public int CreatedCount { get; private set; }

    /// <summary>A copy of <paramref name="template"/>, active, at a world position and rotation.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (free.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var reused = stack.Pop();
            reused.Transform.SetParent(null, true);
            reused.Transform.SetPositionAndRotation(position, rotation);
            reused.SetActive(true);
            return reused;
        }

        var copy = Make(template, position, rotation);
        if (!copy.ActiveSelf)
        {
            copy.SetActive(true);
        }

        return copy;
    }

    /// <summary>
    /// Makes <paramref name="count"/> more copies of <paramref name="template"/> now and puts them
    /// back at once, for a user that will soon have that many in use: making them when it starts
    /// is better than making each one later, at a moment of play when more are in use than ever.
    /// </summary>
    /// <remarks><paramref name="prepare"/>, when given, readies each copy for its first use (the parts its user adds).</remarks>
    public void Reserve(GameObject template, int count, Action<GameObject>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        for (var i = 0; i < count; i++)
        {
            var copy = Make(template, Vector3.Zero, Quaternion.Identity);
            prepare?.Invoke(copy);
            Return(copy);
        }
    }

    private GameObject Make(GameObject template, Vector3 position, Quaternion rotation)
    {
        var copy = Scene.Instantiate(template, position, rotation);
        templateOf[copy] = template;
        CreatedCount++;

        // Room on the shelf, and among the timed returns, for every copy made, so that a return
        // never grows them.
        ref var made = ref CollectionsMarshal.GetValueRefOrAddDefault(madeCounts, template, out _);
        FreeOf(template).EnsureCapacity(++made);
        pendingReturns.EnsureCapacity(CreatedCount);
        return copy;
    }

    private Stack<GameObject> FreeOf(GameObject template)
    {
        if (!free.TryGetValue(template, out var stack))
        {
            free[template] = stack = new Stack<GameObject>();
        }

        return stack;
    }

    /// <summary>Takes a copy and its component of type <typeparamref name="T"/>.</summary>
    public T? Take<T>(GameObject template, Vector3 position, Quaternion rotation)
        where T : class => Take(template, position, rotation).GetComponent<T>();

    /// <summary>Puts a copy back at once.</summary>
    public void Return(GameObject instance)
    {
        if (instance.IsDestroyed || !templateOf.TryGetValue(instance, out var template))
        {
            return;
        }

        var stack = FreeOf(template);
        if (stack.Contains(instance))
        {
            return;
        }

        instance.SetActive(false);
        holder ??= Scene.CreateObject("[Pool]");
        instance.Transform.SetParent(holder.Transform, true);
        stack.Push(instance);
    }

    /// <summary>Puts a copy back after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Return(GameObject instance, float delaySeconds) =>
        pendingReturns.Add((instance, Scene.Time.Time + delaySeconds));

    protected internal override void FrameUpdate(float deltaTime)
    {
        var now = Scene.Time.Time;
        for (var i = 0; i < pendingReturns.Count; i++)
        {
            var (instance, at) = pendingReturns[i];
            if (at <= now)
            {
                pendingReturns.RemoveAt(i--);
                Return(instance);
            }
        }
    }
}
