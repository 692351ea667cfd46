using System.Numerics;
using System.Runtime.CompilerServices;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Tweening;

/// <summary>
/// Runs the tweens of one scene: once per frame, after <c>Update</c> and the routines, every tween
/// advances by the frame's scaled delta (or, set to unscaled time, by the real delta), in the order
/// the tweens were started (so the newest tween of a property writes last), and callbacks run there.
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

    // Nodes made so far by pool slot: their pool has room for all of them.
    private int[] madeCounts = new int[8];

    /// <summary>Tweens and sequences started and not yet ended (children of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var active = 0;
            for (var i = 0; i < count; i++)
            {
                if (nodes[i] is { Alive: true, Parent: null })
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

    /// <summary>
    /// Starts a tween of a value reached through <paramref name="getter"/> (read once, when the tween
    /// starts) and <paramref name="setter"/> (written every frame) to <paramref name="endValue"/>
    /// over <paramref name="duration"/> seconds of scaled time. Values of type <see cref="float"/>,
    /// <see cref="System.Numerics.Vector2"/>, <see cref="System.Numerics.Vector3"/>,
    /// <see cref="System.Numerics.Vector4"/>, <see cref="Color32"/>, <see cref="Rendering.Color"/>
    /// and <see cref="System.Numerics.Quaternion"/> are supported. Nothing ends it but its end, a kill or
    /// <see cref="Tween.SetLink(Component)"/>.
    /// </summary>
    public Tween To<TValue>(Func<TValue> getter, Action<TValue> setter, TValue endValue, float duration)
        where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!TweenValues.IsBuiltIn<TValue>())
        {
            throw new ArgumentException($"Values of type {typeof(TValue).Name} have no built-in interpolation; tween them through a TweenProperty.", nameof(endValue));
        }

        var node = Rent<ValueTween<TValue>>();
        node.Getter = getter;
        node.Setter = setter;
        node.To = endValue;
        node.Duration = duration > 0f ? duration : 0f;
        Add(node);
        return new Tween(node, node.Version);
    }

    /// <summary>
    /// Starts a punch of <paramref name="property"/>: the value swings away from where it is by up
    /// to <paramref name="punch"/>, <paramref name="vibrato"/> half swings dying down over
    /// <paramref name="duration"/> seconds, and comes to rest where it started. Swings back past the
    /// start reach <paramref name="elasticity"/> (0 to 1) of the forward ones. The ease is
    /// <see cref="Ease.Linear"/> unless set.
    /// </summary>
    public Tween Punch<TTarget>(TTarget target, TweenProperty<TTarget, Vector3> property, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(property);
        var node = Rent<PunchTween<TTarget>>();
        node.TargetObject = target;
        node.Property = property;
        node.Punch = punch;
        node.Vibrato = System.Math.Max(vibrato, 1);
        node.Elasticity = System.Math.Clamp(elasticity, 0f, 1f);
        node.Ease = Ease.Linear;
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
            if (nodes[i] is { Alive: true, Parent: null } node)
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
            if (nodes[i] is { Alive: true, Parent: null } node && node.Animates(target))
            {
                node.Die();
                killed++;
            }
        }

        return killed;
    }

    protected internal override void FrameUpdate(float deltaTime)
    {
        var unscaledDeltaTime = Scene.Time.UnscaledDeltaTime;

        // Tweens started during this pass (from callbacks) are kept, not advanced: they start next frame.
        var end = count;
        var write = 0;
        var read = 0;
        while (read < end)
        {
            try
            {
                AdvanceRange(ref read, ref write, end, deltaTime, unscaledDeltaTime);
            }
            catch (Exception ex)
            {
                var node = nodes[read]!;
                Log.Error($"Tween of {node.Target ?? "a sequence"} failed and was stopped: {ex}");
                node.Die();
                Pack(ref write, read);
                read++;
            }
        }

        for (; read < count; read++)
        {
            Pack(ref write, read);
        }

        count = write;
    }

    private void AdvanceRange(ref int read, ref int write, int end, float deltaTime, float unscaledDeltaTime)
    {
        for (; read < end; read++)
        {
            // Read the field each time: a callback may start tweens and so grow the array.
            var node = nodes[read]!;
            if (node.Alive && node.Parent is null)
            {
                if (!node.Paused)
                {
                    node.Advance(node.Unscaled ? unscaledDeltaTime : deltaTime);
                }

                // Most frames nothing ends, and the list stays as it is.
                if (node.Alive)
                {
                    if (write != read)
                    {
                        nodes[write] = node;
                        nodes[read] = null;
                    }

                    write++;
                    continue;
                }
            }

            Pack(ref write, read);
        }
    }

    /// <summary>Keeps the node at <paramref name="read"/> by moving it down to <paramref name="write"/>, or drops it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Pack(ref int write, int read)
    {
        var node = nodes[read]!;
        if (node.Alive && node.Parent is null)
        {
            if (write != read)
            {
                nodes[write] = node;
                nodes[read] = null;
            }

            write++;
            return;
        }

        nodes[read] = null;
        node.InList = false;
        if (!node.Alive && node.Parent is null)
        {
            node.Recycle();
        }
    }

    /// <summary>A pooled callback point for a sequence; it never joins the runner's list.</summary>
    internal CallbackNode RentCallback(Action callback)
    {
        var node = Rent<CallbackNode>();
        node.Completed = callback;
        return node;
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
        var pool = PoolOf<T>();
        if (pool.TryPop(out var node))
        {
            node.Alive = true;
            return node;
        }

        // More of this kind run at once than ever before: as many again are made as spares, so
        // that a new high, some moment of play when more tweens than ever overlap, comes ever
        // more rarely. The pool's room for all of them is made with them, so that their return,
        // perhaps minutes later, allocates nothing.
        ref var made = ref madeCounts[PoolSlotOf<T>.Index];
        var spares = made;
        made += spares + 1;
        pool.EnsureCapacity(made);
        for (var i = 0; i < spares; i++)
        {
            pool.Push(new T { Runner = this });
        }

        return new T { Runner = this, Alive = true };
    }

    internal void Return<T>(T node)
        where T : TweenNode => PoolOf<T>().Push(node);

    private Stack<T> PoolOf<T>()
        where T : TweenNode
    {
        var slot = PoolSlotOf<T>.Index;
        if (slot >= pools.Length)
        {
            var length = System.Math.Max(slot + 1, pools.Length * 2);
            Array.Resize(ref pools, length);
            Array.Resize(ref madeCounts, length);
        }

        if (pools[slot] is not Stack<T> pool)
        {
            pool = new Stack<T>();
            pools[slot] = pool;
        }

        return pool;
    }
}
