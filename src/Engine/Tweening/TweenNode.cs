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

    internal bool Started;
    internal bool Paused;

    /// <summary>Advances by the frame's real (unscaled) delta instead of the scaled one.</summary>
    internal bool Unscaled;

    internal Ease Ease;
    internal LoopType LoopType;

    /// <summary>Cycles to run; −1 without end.</summary>
    internal int Loops = 1;

    internal float Delay;
    internal float Duration;

    /// <summary>1 / <see cref="Duration"/> (0 for a zero duration), fixed when the node starts.</summary>
    internal double InverseDuration;

    /// <summary>Where the node starts within its parent sequence, in seconds.</summary>
    internal float StartInParent;

    /// <summary>Seconds since the node's first update, delay included (standalone nodes only).</summary>
    internal double Elapsed;

    /// <summary>The local time the parent last applied (−1: not yet).</summary>
    internal double LastLocal = -1.0;

    /// <summary>The sequence that owns this node, which then advances it instead of the runner.</summary>
    internal SequenceNode? Parent;

    /// <summary>The tween stops silently once this component (a target's or a linked object's) is destroyed.</summary>
    internal Component? Link;

    internal Action? Completed;

    /// <summary>Start, update and step callbacks; kept across pooled lives once made.</summary>
    internal TweenHooks? Hooks;

    /// <summary>Seconds from the start (after the delay) to the end; infinite for endless loops.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal bool LinkDestroyed => Link is { IsDestroyed: true };

    /// <summary>The object the tween animates (null for sequences).</summary>
    internal abstract object? Target { get; }

    internal TweenHooks HooksForWriting => Hooks ??= new TweenHooks();

    /// <summary>Takes the start values from the target.</summary>
    internal abstract void Capture();

    /// <summary>Applies the state at <paramref name="local"/> seconds after the start (delay excluded), in [0, <see cref="FullDuration"/>].</summary>
    internal abstract void Evaluate(double local);

    /// <summary>Clears references and returns the node to its runner's pool.</summary>
    internal abstract void Recycle();

    /// <summary>True when the node animates <paramref name="target"/> (a sequence: any of its children).</summary>
    internal virtual bool Animates(object target) => ReferenceEquals(Target, target);

    /// <summary>One frame of a standalone node, in seconds of its clock.</summary>
    internal void Advance(float deltaTime)
    {
        var local = (Elapsed += deltaTime) - Delay;
        if (local < 0.0)
        {
            return;
        }

        if (LinkDestroyed)
        {
            Die();
            return;
        }

        if (!Started && !Begin())
        {
            return;
        }

        var full = FullDuration;
        if (local >= full)
        {
            Evaluate(full);
            Hooks?.AfterEvaluate(this, full);
            if (Alive)
            {
                Finish();
            }

            return;
        }

        Evaluate(local);
        Hooks?.AfterEvaluate(this, local);
    }

    /// <summary>Takes the start values and runs the start callback; false when that callback ended the node.</summary>
    internal bool Begin()
    {
        Started = true;
        InverseDuration = Duration > 0f ? 1.0 / Duration : 0.0;
        Capture();
        if (Hooks?.Started is { } started)
        {
            Invoke(started);
        }

        return Alive;
    }

    /// <summary>Whole cycles done at <paramref name="local"/> seconds after the start.</summary>
    internal long CompletedCycles(double local)
    {
        if (Loops >= 0 && local >= FullDuration)
        {
            return Loops;
        }

        return Duration > 0f ? (long)(local / Duration) : 0;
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
            return (float)(local * InverseDuration);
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
            var cycles = local * InverseDuration;
            loop = (long)cycles;
            inCycle = cycles - loop;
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
        Hooks?.Clear();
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
        if (!Started && !Begin())
        {
            return;
        }

        if (Loops < 0)
        {
            // An endless loop completes at the end of the cycle it is in.
            var local = System.Math.Max(Elapsed - Delay, 0.0);
            Loops = (int)System.Math.Min(CompletedCycles(local) + 1, int.MaxValue);
        }

        var end = FullDuration;
        Evaluate(end);
        Hooks?.AfterEvaluate(this, end);
        if (Alive)
        {
            Finish();
        }
    }

    internal static void Invoke(Action? callback)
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
            Log.Error($"Tween callback failed: {ex}");
        }
    }

    /// <summary>Resets the shared state for the next life (the version stays: it grew at death).</summary>
    protected void ResetCommon()
    {
        Alive = false;
        Started = false;
        Paused = false;
        Unscaled = false;
        Parent = null;
        Link = null;
        Ease = Ease.Default;
        LoopType = LoopType.Restart;
        Loops = 1;
        Delay = 0f;
        Duration = 0f;
        InverseDuration = 0.0;
        Elapsed = 0.0;
        Completed = null;
        Hooks?.Clear();
        StartInParent = 0f;
        LastLocal = -1.0;
    }
}
