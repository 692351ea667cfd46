using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Tweening;

/// <summary>
/// Runs the tweens of one scene: once per frame, after <c>Update</c> and the routines, every tween
/// advances by the frame's scaled delta, in the order the tweens were started (so the newest tween
/// of a property writes last), and completion callbacks run there.
/// <para>
/// A tween takes its start values on its first update after its delay: a tween started before the
/// tween stage of a frame starts and advances in that same frame; one started from a completion
/// callback waits for the next frame. A tween whose target component or object (or linked object)
/// is destroyed stops silently.
/// </para>
/// <para>
/// Tween and sequence bodies are pooled per runner; starting a tween allocates nothing once the pool
/// holds a body of its kind. Handles (<see cref="Tween"/>, <see cref="Tweening.Sequence"/>) carry a
/// version, so a handle kept after its tween ended never reaches the body's next use.
/// </para>
/// </summary>
public sealed class TweenRunner : SceneSystem
{
    private TweenNode?[] nodes = new TweenNode?[64];
    private int count;
    private object?[] pools = new object?[8];

    /// <summary>Tweens and sequences started and not yet ended (children of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var active = 0;
            for (var i = 0; i < count; i++)
            {
                var node = nodes[i]!;
                if (node.Alive && node.Parent is null)
                {
                    active++;
                }
            }

            return active;
        }
    }

    /// <summary>The runner of <paramref name="component"/>'s scene, or null while its object is detached.</summary>
    public static TweenRunner? Of(Component component) => component.GameObject.Scene?.GetSystem<TweenRunner>();

    /// <summary>
    /// Starts a tween of <paramref name="property"/> of <paramref name="target"/> from its value at
    /// the start to <paramref name="endValue"/> over <paramref name="duration"/> seconds of scaled
    /// time, with the default ease (<see cref="Ease.OutQuad"/>) and a single cycle.
    /// </summary>
    public Tween To<TTarget, TValue>(TTarget target, TweenProperty<TTarget, TValue> property, TValue endValue, float duration)
        where TTarget : class
        where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(property);
        var node = Rent<PropertyTween<TTarget, TValue>>();
        node.TargetObject = target;
        node.Property = property;
        node.To = endValue;
        node.Duration = duration > 0f ? duration : 0f;
        node.Link = target as Component ?? (target as GameObject)?.Transform;
        Add(node);
        return new Tween(node, node.Version);
    }

    /// <summary>An empty sequence, started on its first update; fill it in the same frame.</summary>
    public Sequence CreateSequence()
    {
        var node = Rent<SequenceNode>();
        Add(node);
        return new Sequence(node, node.Version);
    }

    /// <summary>Ends every tween and sequence without completing them; returns how many ended.</summary>
    public int KillAll()
    {
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var node = nodes[i]!;
            if (node.Alive && node.Parent is null)
            {
                node.Die();
                killed++;
            }
        }

        return killed;
    }

    /// <summary>
    /// Ends, without completing, every tween of <paramref name="target"/> and every sequence holding
    /// one; returns how many ended.
    /// </summary>
    public int KillAll(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var node = nodes[i]!;
            if (node.Alive && node.Parent is null && node.Animates(target))
            {
                node.Die();
                killed++;
            }
        }

        return killed;
    }

    protected internal override void FrameUpdate(float deltaTime)
    {
        // Tweens started during this pass are kept, not advanced: they start next frame.
        var end = count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var node = nodes[read]!;
            if (read < end && node.Alive && node.Parent is null)
            {
                try
                {
                    node.Advance(deltaTime);
                }
                catch (Exception ex)
                {
                    Log.Error($"Tween of {node.Target ?? "a sequence"} failed and was stopped: {ex}");
                    node.Die();
                }
            }

            if (node.Alive && node.Parent is null)
            {
                nodes[write++] = node;
                continue;
            }

            node.InList = false;
            if (!node.Alive && node.Parent is null)
            {
                node.Recycle();
            }
        }

        Array.Clear(nodes, write, count - write);
        count = write;
    }

    private void Add(TweenNode node)
    {
        if (count == nodes.Length)
        {
            Array.Resize(ref nodes, nodes.Length * 2);
        }

        nodes[count++] = node;
        node.InList = true;
    }

    private T Rent<T>()
        where T : TweenNode, new()
    {
        var slot = PoolSlotOf<T>.Index;
        if (slot < pools.Length && pools[slot] is Stack<T> pool && pool.TryPop(out var node))
        {
            node.Alive = true;
            return node;
        }

        return new T { Runner = this, Alive = true };
    }

    internal void Return<T>(T node)
        where T : TweenNode
    {
        var slot = PoolSlotOf<T>.Index;
        if (slot >= pools.Length)
        {
            Array.Resize(ref pools, System.Math.Max(slot + 1, pools.Length * 2));
        }

        if (pools[slot] is not Stack<T> pool)
        {
            pool = new Stack<T>();
            pools[slot] = pool;
        }

        pool.Push(node);
    }
}
