using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Tweening;

/// <summary>
/// The pooled body of a tween or a sequence. Handles point at a node together with the
/// <see cref="Version"/> they were made for; the version grows when the node dies, so a handle
/// kept past its tween's end can never reach the node's next life.
/// </summary>
internal abstract class TweenNode
{
    internal TweenRunner Runner = null!;
    internal int Version;
    internal bool Alive;

    /// <summary>True while the node sits in the runner's list (it is recycled only once dropped from it).</summary>
    internal bool InList;

    /// <summary>The sequence that owns this node, which then advances it instead of the runner.</summary>
    internal SequenceNode? Parent;

    /// <summary>The tween stops silently once this component (a target's or a linked object's) is destroyed.</summary>
    internal Component? Link;

    internal Ease Ease;
    internal LoopType LoopType;

    /// <summary>Cycles to run; −1 without end.</summary>
    internal int Loops = 1;

    internal float Delay;
    internal float Duration;

    /// <summary>Seconds since the node's first update, delay included (standalone nodes only).</summary>
    internal double Elapsed;

    internal bool Started;
    internal Action? Completed;

    /// <summary>Where the node starts within its parent sequence, in seconds.</summary>
    internal float StartInParent;

    /// <summary>The local time the parent last applied (−1: not yet).</summary>
    internal double LastLocal = -1.0;

    /// <summary>Seconds from the start (after the delay) to the end; infinite for endless loops.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal bool LinkDestroyed => Link is not null && Link.IsDestroyed;

    /// <summary>The object the tween animates (null for sequences).</summary>
    internal abstract object? Target { get; }

    /// <summary>Takes the start values from the target.</summary>
    internal abstract void Capture();

    /// <summary>Applies the state at <paramref name="local"/> seconds after the start (delay excluded), in [0, <see cref="FullDuration"/>].</summary>
    internal abstract void Evaluate(double local);

    /// <summary>Clears references and returns the node to its runner's pool.</summary>
    internal abstract void Recycle();

    /// <summary>True when the node animates <paramref name="target"/> (a sequence: any of its children).</summary>
    internal virtual bool Animates(object target) => ReferenceEquals(Target, target);

    /// <summary>One frame of a standalone node, in seconds of scaled time.</summary>
    internal void Advance(float deltaTime)
    {
        Elapsed += deltaTime;
        var local = Elapsed - Delay;
        if (local < 0.0)
        {
            return;
        }

        if (LinkDestroyed)
        {
            Die();
            return;
        }

        if (!Started)
        {
            Started = true;
            Capture();
        }

        var full = FullDuration;
        if (local >= full)
        {
            Evaluate(full);
            if (Alive)
            {
                Finish();
            }

            return;
        }

        Evaluate(local);
    }

    /// <summary>
    /// The fraction of the current cycle at <paramref name="local"/> seconds after the start, already
    /// mirrored for the backward half of a yoyo, and which cycle it is.
    /// </summary>
    protected float CycleFraction(double local, out long loop)
    {
        if (Loops == 1 && local < Duration)
        {
            loop = 0;
            return (float)(local / Duration);
        }

        double inCycle;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            inCycle = 1.0;
        }
        else if (Loops >= 0 && local >= (double)Duration * Loops)
        {
            loop = Loops - 1;
            inCycle = 1.0;
        }
        else
        {
            loop = (long)(local / Duration);
            inCycle = (local - ((double)loop * Duration)) / Duration;
        }

        var t = (float)inCycle;
        return LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - t : t;
    }

    /// <summary>Ends the node without its completion callback; a sequence takes its children with it.</summary>
    internal virtual void Die()
    {
        if (!Alive)
        {
            return;
        }

        Alive = false;
        Version++;
        Completed = null;
    }

    /// <summary>Ends the node and runs its completion callback.</summary>
    internal void Finish()
    {
        var callback = Completed;
        Die();
        Invoke(callback);
    }

    /// <summary>Jumps to the end (of the current cycle for endless loops) and completes.</summary>
    internal void CompleteNow()
    {
        if (!Started)
        {
            Started = true;
            Capture();
        }

        Evaluate(Loops < 0 ? Duration : FullDuration);
        if (Alive)
        {
            Finish();
        }
    }

    protected static void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error($"Tween completion callback failed: {ex}");
        }
    }

    /// <summary>Resets the shared state for the next life (the version stays: it grew at death).</summary>
    protected void ResetCommon()
    {
        Alive = false;
        Parent = null;
        Link = null;
        Ease = Ease.Default;
        LoopType = LoopType.Restart;
        Loops = 1;
        Delay = 0f;
        Duration = 0f;
        Elapsed = 0.0;
        Started = false;
        Completed = null;
        StartInParent = 0f;
        LastLocal = -1.0;
    }
}
