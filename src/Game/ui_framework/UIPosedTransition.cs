using Brindlecote.Engine.Tweening;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// A transition with two poses, shown and hidden: the start of showing and the end of hiding are
/// the hidden pose, the end of showing and the start of hiding the shown one, and each animation
/// carries the view from wherever it is to one of them.
/// </summary>
public abstract class UIPosedTransition : UIViewTransition
{
    public override void InitialShowState() => Pose(shown: false);

    public override void EndHideState() => Pose(shown: false);

    public override void EndShowState() => Pose(shown: true);

    public override void InitialHideState() => Pose(shown: true);

    // Made once: a popup opened and closed all game long builds no delegate each time.
    private Action<Sequence>? addShownTweens;
    private Action<Sequence>? addHiddenTweens;

    public override void Show() => RunShow(addShownTweens ??= s => AddTweens(s, shown: true));

    public override void Hide() => RunHide(addHiddenTweens ??= s => AddTweens(s, shown: false));

    /// <summary>Puts the view's parts where they rest when it is shown or hidden.</summary>
    protected abstract void Pose(bool shown);

    /// <summary>Adds the tweens that carry the parts to where they rest when shown or hidden.</summary>
    protected abstract void AddTweens(Sequence sequence, bool shown);
}
