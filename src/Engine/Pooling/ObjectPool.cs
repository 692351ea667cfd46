using System.Numerics;

namespace Brindlecote.Engine.Pooling;

/// <summary>
/// Reuses copies of templates (effects, flying icons) instead of creating and destroying them.
/// A returned copy is deactivated and waits under the pool's holder for the next take.
/// </summary>
public sealed class ObjectPool : SceneSystem
{
    private readonly Dictionary<GameObject, Stack<GameObject>> free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> templateOf = new(ReferenceEqualityComparer.Instance);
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

        var copy = Scene.Instantiate(template, position, rotation);
        if (!copy.ActiveSelf)
        {
            copy.SetActive(true);
        }

        templateOf[copy] = template;
        CreatedCount++;
        return copy;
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

        if (!free.TryGetValue(template, out var stack))
        {
            free[template] = stack = new Stack<GameObject>();
        }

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
