using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>Moves an element's anchored position to a target and back to rest, over and over, for as long as it is active.</summary>
public class UIAnchorPositionTween : UILoopingTween
{
    [SerializeField]
    private Vector3 _anchorPositionTo;
    private Vector3 _defaultAnchorPosition;

    public UIAnchorPositionTween()
        : base(Ease.Linear, LoopType.Restart)
    {
    }

    /// <summary>The anchored position of the end of each cycle; only x and y are used.</summary>
    public Vector3 AnchorPositionTo
    {
        get => _anchorPositionTo;
        set => _anchorPositionTo = value;
    }

    public Vector3 DefaultAnchorPosition => _defaultAnchorPosition;

    protected override void RememberRest() => _defaultAnchorPosition = new Vector3(RectTransform?.AnchoredPosition ?? Vector2.Zero, 0f);

    protected override void RestoreRest() => RectTransform?.AnchoredPosition = new Vector2(_defaultAnchorPosition.X, _defaultAnchorPosition.Y);

    protected override Tween? StartCycle(float duration) =>
        RectTransform?.TweenAnchorPos(new Vector2(_anchorPositionTo.X, _anchorPositionTo.Y), duration);
}
