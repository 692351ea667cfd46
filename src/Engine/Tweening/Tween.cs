using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Tweening;

/// <summary>
/// A handle to a running tween (or, converted from a <see cref="Sequence"/>, a sequence). The
/// settings return the handle for chaining and are meant for the frame the tween starts in. A handle
/// whose tween has ended, and the default handle, answer <see cref="IsActive"/> with false and
/// ignore every call. A tween inside a sequence belongs to the sequence: kill the sequence instead.
/// </summary>
public readonly struct Tween
{
    private readonly TweenNode? node;
    private readonly int version;

    internal Tween(TweenNode node, int version)
    {
        this.node = node;
        this.version = version;
    }

    /// <summary>The live body, or null when the handle is stale or empty.</summary>
    internal TweenNode? Node => node is not null && node.Version == version ? node : null;

    /// <summary>The body the handle was made for, live or not (for tests of pooling).</summary>
    internal TweenNode? Body => node;

    /// <summary>True from the start until the tween completes or is killed.</summary>
    public bool IsActive() => Node is not null;

    /// <summary>The length of one cycle in seconds (0 for an ended tween).</summary>
    public float Duration => Node?.Duration ?? 0f;

    /// <summary>The ease of each cycle; <see cref="Ease.Default"/> is <see cref="Ease.OutQuad"/>.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Node is { } n)
        {
            n.Ease = ease;
        }

        return this;
    }

    /// <summary>Runs <paramref name="loops"/> cycles (−1: without end; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Configurable("loops") is { } n)
        {
            n.Loops = loops < 0 ? -1 : System.Math.Max(loops, 1);
            n.LoopType = loopType;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> of scaled time before starting (and taking start values).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Configurable("delay") is { } n)
        {
            n.Delay = seconds > 0f ? seconds : 0f;
        }

        return this;
    }

    /// <summary>Stops the tween silently once <paramref name="gameObject"/> is destroyed (instead of its target's object).</summary>
    public Tween SetLink(GameObject gameObject)
    {
        if (Node is { } n)
        {
            n.Link = gameObject.Transform;
        }

        return this;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> on the frame loop when the tween completes (replacing an
    /// earlier one). A killed tween never runs it; a tween in a sequence runs it when the
    /// sequence's timeline reaches the tween's end.
    /// </summary>
    public Tween OnComplete(Action? callback)
    {
        if (Node is { } n)
        {
            n.Completed = callback;
        }

        return this;
    }

    /// <summary>
    /// Ends the tween where it is, without its completion callback; with <paramref name="complete"/>
    /// it jumps to its end value (an endless loop: the end of a cycle) and runs the callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        var n = Node;
        if (n is null)
        {
            return;
        }

        if (n.Parent is not null)
        {
            Log.Warning("A tween inside a sequence is killed with its sequence.");
            return;
        }

        if (complete)
        {
            n.CompleteNow();
        }
        else
        {
            n.Die();
        }
    }

    private TweenNode? Configurable(string setting)
    {
        var n = Node;
        if (n is not null && n.Parent is not null)
        {
            Log.Warning($"The {setting} of a tween inside a sequence are fixed when it is added; set them before.");
            return null;
        }

        return n;
    }
}
