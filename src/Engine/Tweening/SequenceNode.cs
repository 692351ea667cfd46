namespace Brindlecote.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks, each placed at a start time. The sequence owns its
/// children: it advances them, and they end and return to the pool with it. A child takes its
/// start values when the timeline first reaches its start.
/// </summary>
internal sealed class SequenceNode : TweenNode
{
    /// <summary>Ordered by start time; among equal start times in the order they were added.</summary>
    /// <remarks>Room for a sequence's usual few steps from the start: a spare node first used late in play grows nothing then.</remarks>
    internal readonly List<TweenNode> Children = new(4);

    /// <summary>Start time of the child placed last, where a join places the next one.</summary>
    internal float LastStart;

    private double lastPosition;
    private long lastLoop;
    private bool hasCallbacks;

    internal override object? Target => null;

    internal override bool Animates(object target)
    {
        foreach (var child in Children)
        {
            if (child.Animates(target))
            {
                return true;
            }
        }

        return false;
    }

    internal void Add(TweenNode child, float startTime)
    {
        child.Parent = this;
        child.StartInParent = startTime;
        child.LastLocal = -1.0;
        hasCallbacks |= child is CallbackNode;
        LastStart = startTime;
        var index = Children.Count;
        while (index > 0 && Children[index - 1].StartInParent > startTime)
        {
            index--;
        }

        Children.Insert(index, child);
        var end = (double)startTime + child.Delay + child.FullDuration;
        if (end > Duration)
        {
            Duration = (float)end;
        }
    }

    internal override void Capture()
    {
        lastPosition = 0.0;
        lastLoop = 0;
    }

    internal override void Evaluate(double local)
    {
        var fraction = CycleFraction(local, out var loop);
        if (loop != lastLoop)
        {
            // Close the cycle we were in, then (unless a yoyo turns round) rewind every child to its start.
            var wasBackward = LoopType == LoopType.Yoyo && (lastLoop & 1) == 1;
            if (!MoveTo(wasBackward ? 0.0 : Duration))
            {
                return;
            }

            if (LoopType != LoopType.Yoyo)
            {
                if (!MoveTo(0.0))
                {
                    return;
                }

                RearmCallbacks();
            }

            lastLoop = loop;
        }

        MoveTo((double)fraction * Duration);
    }

    private void RearmCallbacks()
    {
        if (!hasCallbacks)
        {
            return;
        }

        foreach (var child in Children)
        {
            if (child is CallbackNode)
            {
                child.LastLocal = -1.0;
            }
        }
    }

    /// <summary>Moves the timeline to <paramref name="position"/>; false once the sequence has been ended by a callback.</summary>
    private bool MoveTo(double position)
    {
        var forward = position >= lastPosition;
        lastPosition = position;

        // Backwards the later children go first, so the earliest one writes last, as it did when it started.
        var count = Children.Count;
        for (var i = 0; i < count; i++)
        {
            UpdateChild(Children[forward ? i : count - 1 - i], position, forward);
            if (!Alive)
            {
                return false;
            }
        }

        return true;
    }

    private static void UpdateChild(TweenNode child, double position, bool forward)
    {
        if (!child.Alive)
        {
            return;
        }

        var raw = position - child.StartInParent - child.Delay;
        if (child is CallbackNode)
        {
            // Armed (−1) while the timeline is before the callback; fires when passed going forward.
            var armed = child.LastLocal < 0.0;
            child.LastLocal = raw < 0.0 || (!forward && raw == 0.0) ? -1.0 : 0.0;
            if (forward && armed && raw >= 0.0)
            {
                Invoke(child.Completed);
            }

            return;
        }

        if (!child.Started)
        {
            if (raw < 0.0)
            {
                return;
            }

            if (child.LinkDestroyed)
            {
                child.Die();
                return;
            }

            if (!child.Begin())
            {
                return;
            }
        }

        var full = child.FullDuration;
        var local = raw < 0.0 ? 0.0 : raw > full ? full : raw;
        if (local == child.LastLocal)
        {
            return;
        }

        if (child.LinkDestroyed)
        {
            child.Die();
            return;
        }

        var reachedEnd = forward && local >= full && child.LastLocal < full;
        child.LastLocal = local;
        child.Evaluate(local);
        child.Hooks?.AfterEvaluate(child, local);
        if (reachedEnd && child.Alive)
        {
            Invoke(child.Completed);
        }
    }

    internal override void Die()
    {
        if (!Alive)
        {
            return;
        }

        base.Die();
        foreach (var child in Children)
        {
            child.Die();
        }
    }

    internal override void Recycle()
    {
        foreach (var child in Children)
        {
            child.Die();
            child.Parent = null;

            // A child still in the runner's list is recycled when the runner drops it.
            if (!child.InList)
            {
                child.Recycle();
            }
        }

        Children.Clear();
        ResetCommon();
        LastStart = 0f;
        lastPosition = 0.0;
        lastLoop = 0;
        hasCallbacks = false;
        Runner.Return(this);
    }
}
