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

    /// <summary>
    /// Runs <paramref name="loops"/> cycles (−1: without end; 0 counts as 1): each restarting from
    /// the start value, running back and forth, or going on by the same change again.
    /// </summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Configurable("loops") is { } n)
        {
            n.Loops = loops < 0 ? -1 : System.Math.Max(loops, 1);
            n.LoopType = loopType;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (of scaled time, or real time for an unscaled tween) before starting and taking start values.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Configurable("delay") is { } n)
        {
            n.Delay = seconds > 0f ? seconds : 0f;
        }

        return this;
    }

    /// <summary>
    /// Advances by real (unscaled) time, so slowing or pausing the game's time scale does not slow
    /// the tween; its delay is counted in real time too.
    /// </summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (Configurable("clock") is { } n)
        {
            n.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>True while the tween is active and not paused.</summary>
    public bool IsPlaying() => Node is { Paused: false } n && n.Parent is not { Paused: true };

    /// <summary>Holds the tween where it is (its delay too) until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        if (Configurable("pause") is { } n)
        {
            n.Paused = true;
        }

        return this;
    }

    /// <summary>Lets a paused tween go on; a playing one is left as it is (tweens play from the start).</summary>
    public Tween Play()
    {
        if (Configurable("pause") is { } n)
        {
            n.Paused = false;
        }

        return this;
    }

    /// <summary>Stops the tween silently once <paramref name="gameObject"/> is destroyed (instead of its target's object).</summary>
    public Tween SetLink(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return SetLink(gameObject.Transform);
    }

    /// <summary>Stops the tween silently once <paramref name="component"/> (or its object) is destroyed.</summary>
    public Tween SetLink(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (Node is { } n)
        {
            n.Link = component;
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

    /// <summary>Runs <paramref name="callback"/> when the tween takes its start values (after its delay).</summary>
    public Tween OnStart(Action? callback)
    {
        if (Node is { } n)
        {
            n.HooksForWriting.Started = callback;
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> on every frame the tween writes its value, after writing.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Node is { } n)
        {
            n.HooksForWriting.Updated = callback;
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> at the end of every cycle, the last included (before the completion callback).</summary>
    public Tween OnStepComplete(Action? callback)
    {
        if (Node is { } n)
        {
            n.HooksForWriting.StepCompleted = callback;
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
