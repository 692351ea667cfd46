/*
 * Plugs anchored positions into the base transition, which calls PoseContent to place the content
 * at once and TweenContent to build the move it inserts at time 0 of a sequence.
 */
using System.Numerics;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>Slides a view's content between its shown and hidden anchored positions.</summary>
public abstract class UIMovingTransition(bool onPopup, Vector2 shown, Ease showEase, Vector2 hidden, Ease hideEase)
    : UIContentTransition<Vector2>(onPopup, shown, showEase, hidden, hideEase)
{
    /// <summary>
    /// Stored in the base and read at each pose or animation build, so a change doesn't alter a
    /// tween already built.
    /// </summary>
    public Vector2 ShownAnchoredPosition
    {
        get => ShownValue;
        set => ShownValue = value;
    }

    public Vector2 HidenAnchoredPosition
    {
        get => HiddenValue;
        set => HiddenValue = value;
    }

    protected override void PoseContent(RectTransform content, Vector2 value) => content.AnchoredPosition = value;

    /// <summary>
    /// Sets no ease here: the base applies the show or hide ease to the returned tween.
    /// </summary>
    protected override Tween TweenContent(RectTransform content, Vector2 value, float seconds) => content.TweenAnchorPos(value, seconds);
}
