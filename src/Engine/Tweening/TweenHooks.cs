namespace Brindlecote.Engine.Tweening;

/// <summary>
/// The callbacks few tweens use, kept apart so the body of every tween stays small. A node keeps
/// its hooks object across its pooled lives (cleared on recycling), so setting a hook allocates only
/// the first time a body gets one.
/// </summary>
internal sealed class TweenHooks
{
    internal Action? Started;
    internal Action? Updated;
    internal Action? StepCompleted;

    /// <summary>Cycles already reported to <see cref="StepCompleted"/>.</summary>
    internal long StepsDone;

    /// <summary>Runs the per-frame hooks after <paramref name="node"/> was evaluated at <paramref name="local"/>.</summary>
    internal void AfterEvaluate(TweenNode node, double local)
    {
        if (StepCompleted is not null)
        {
            var steps = node.CompletedCycles(local);
            if (steps < StepsDone)
            {
                StepsDone = steps; // rewound by a looping sequence
            }

            while (StepsDone < steps && node.Alive)
            {
                StepsDone++;
                TweenNode.Invoke(StepCompleted);
            }
        }

        if (Updated is not null && node.Alive)
        {
            TweenNode.Invoke(Updated);
        }
    }

    internal void Clear()
    {
        Started = null;
        Updated = null;
        StepCompleted = null;
        StepsDone = 0;
    }
}
