using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.FrameworkUI;

/// <summary>Pulses an element's scale for as long as it is active, starting each time from its rest scale.</summary>
public class UIScaleTween : UILoopingTween
{
    [SerializeField]
    private Vector3 _scaleTo = new(1.1f);
    private Vector3 _defaultScale;

    public UIScaleTween()
        : base(Ease.OutQuad, LoopType.Yoyo)
    {
    }

    public Vector3 ScaleTo
    {
        get => _scaleTo;
        set => _scaleTo = value;
    }

    public Vector3 DefaultScale => _defaultScale;

    protected override void RememberRest() => _defaultScale = Transform.LocalScale;

    protected override void RestoreRest() => Transform.LocalScale = _defaultScale;

    protected override Tween? StartCycle(float duration) => Transform.TweenScale(_scaleTo, duration);
}
