namespace Brindlecote.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens and callbacks placed on one timeline, which starts on the runner's
/// first update after the sequence was created. Fill it in the frame it is created. The sequence
/// owns the tweens added to it: they advance, end and are killed with it, and each takes its start
/// values when the timeline reaches it. The sequence lasts until the latest end of its tweens (and
/// appended intervals). Stale and default handles ignore every call.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceNode? node;
    private readonly int version;

    internal Sequence(SequenceNode node, int version)
    {
        this.node = node;
        this.version = version;
    }

    private SequenceNode? Node => node is not null && node.Version == version ? node : null;

    /// <summary>True from creation until the sequence completes or is killed.</summary>
    public bool IsActive() => Node is not null;

    /// <summary>The length of one cycle in seconds: the latest end among the tweens and intervals.</summary>
    public float Duration => Node?.Duration ?? 0f;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (Editable() is { } s)
        {
            Place(s, s.Duration, tween);
        }

        return this;
    }

    /// <summary>Places <paramref name="tween"/> to start <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Editable() is { } s)
        {
            Place(s, atTime > 0f ? atTime : 0f, tween);
        }

        return this;
    }

    /// <summary>Places <paramref name="tween"/> to start together with the tween placed last (at 0 in an empty sequence).</summary>
    public Sequence Join(Tween tween)
    {
        if (Editable() is { } s)
        {
            Place(s, s.LastStart, tween);
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Node?.Duration ?? 0f, callback);

    /// <summary>
    /// Runs <paramref name="callback"/> whenever the timeline passes <paramref name="atTime"/> seconds
    /// going forward (once per cycle of a looping sequence).
    /// </summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Editable() is { } s)
        {
            s.Add(s.Runner.RentCallback(callback), atTime > 0f ? atTime : 0f);
        }

        return this;
    }

    /// <summary>Lengthens the sequence by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Editable() is { } s && seconds > 0f)
        {
            s.Duration += seconds;
        }

        return this;
    }

    /// <summary>
    /// Runs <paramref name="loops"/> cycles of the whole timeline (−1: without end; 0 counts as 1);
    /// <see cref="LoopType.Incremental"/> plays as <see cref="LoopType.Restart"/>.
    /// </summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        ((Tween)this).SetLoops(loops, loopType);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (of scaled time, or real time when unscaled) before the timeline starts.</summary>
    public Sequence SetDelay(float seconds)
    {
        ((Tween)this).SetDelay(seconds);
        return this;
    }

    /// <summary>Advances by real (unscaled) time, whatever the time scale; the clocks of its tweens do not matter.</summary>
    public Sequence SetUnscaledTime(bool unscaled = true)
    {
        ((Tween)this).SetUnscaledTime(unscaled);
        return this;
    }

    /// <summary>True while the sequence is active and not paused.</summary>
    public bool IsPlaying() => ((Tween)this).IsPlaying();

    /// <summary>Holds the sequence and its tweens where they are until <see cref="Play"/>.</summary>
    public Sequence Pause()
    {
        ((Tween)this).Pause();
        return this;
    }

    /// <summary>Lets a paused sequence go on; sequences play from their creation without being told.</summary>
    public Sequence Play()
    {
        ((Tween)this).Play();
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline starts (after the delay).</summary>
    public Sequence OnStart(Action? callback)
    {
        ((Tween)this).OnStart(callback);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> on every frame the timeline moves, after its tweens wrote.</summary>
    public Sequence OnUpdate(Action? callback)
    {
        ((Tween)this).OnUpdate(callback);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> at the end of every cycle of the timeline.</summary>
    public Sequence OnStepComplete(Action? callback)
    {
        ((Tween)this).OnStepComplete(callback);
        return this;
    }

    /// <summary>Stops the sequence silently once <paramref name="gameObject"/> is destroyed.</summary>
    public Sequence SetLink(GameObject gameObject)
    {
        ((Tween)this).SetLink(gameObject);
        return this;
    }

    /// <summary>Stops the sequence silently once <paramref name="component"/> (or its object) is destroyed.</summary>
    public Sequence SetLink(Component component)
    {
        ((Tween)this).SetLink(component);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the whole sequence completes; never when it is killed.</summary>
    public Sequence OnComplete(Action? callback)
    {
        ((Tween)this).OnComplete(callback);
        return this;
    }

    /// <summary>
    /// Ends the sequence and its tweens where they are, running no completion callback; with
    /// <paramref name="complete"/> it jumps to the end and runs them.
    /// </summary>
    public void Kill(bool complete = false) => ((Tween)this).Kill(complete);

    /// <summary>The sequence as a tween, to nest it in another sequence.</summary>
    public static implicit operator Tween(Sequence sequence) =>
        sequence.node is null ? default : new Tween(sequence.node, sequence.version);

    private SequenceNode? Editable()
    {
        var s = Node;
        if (s is null)
        {
            return null;
        }

        if (s.Started)
        {
            throw new InvalidOperationException("A sequence takes no new tweens once it has started.");
        }

        if (s.Parent is not null)
        {
            throw new InvalidOperationException("A sequence inside another sequence takes no new tweens.");
        }

        return s;
    }

    private static void Place(SequenceNode sequence, float atTime, Tween tween)
    {
        var child = tween.Node;
        if (child is null)
        {
            return; // an ended tween has nothing left to place
        }

        if (child == sequence)
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }

        if (child.Runner != sequence.Runner)
        {
            throw new ArgumentException("The tween belongs to another scene.", nameof(tween));
        }

        if (child.Parent is not null)
        {
            throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        }

        if (child.Started)
        {
            throw new ArgumentException("A tween that has started cannot join a sequence.", nameof(tween));
        }

        if (child.Loops < 0)
        {
            throw new ArgumentException("A tween that loops without end cannot join a sequence.", nameof(tween));
        }

        sequence.Add(child, atTime);
    }
}
