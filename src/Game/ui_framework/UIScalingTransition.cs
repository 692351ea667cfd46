/*
 * Supplies the scale-specific half of a content transition: posing writes the content's local
 * scale at once, tweening carries it to the same kind of value over the given seconds, and both
 * scale properties read and write the pose values the base class holds.
 */
using System.Numerics;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>Scales a view's content between a small and its full size.</summary>
public abstract class UIScalingTransition(bool onPopup, Vector3 shown, Ease showEase, Vector3 hidden, Ease hideEase)
    : UIContentTransition<Vector3>(onPopup, shown, showEase, hidden, hideEase)
{
    public Vector3 ShownScale
    {
        get => ShownValue;
        set => ShownValue = value;
    }

    public Vector3 HiddenScale
    {
        get => HiddenValue;
        set => HiddenValue = value;
    }

    protected override void PoseContent(RectTransform content, Vector3 value) => content.Transform.LocalScale = value;

    protected override Tween TweenContent(RectTransform content, Vector3 value, float seconds) => content.Transform.TweenScale(value, seconds);
}
