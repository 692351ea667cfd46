using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>Shrinks an element while the button is held (to 0.94 of its rest size with the defaults).</summary>
public class UIButtonScaleTransition : UIButtonTransition
{
    [SerializeField]
    private RectTransform? scaleRectTr;
    [SerializeField]
    private Vector3 scaleOffset = new(-0.06f);
    [SerializeField]
    private float scaleDuration = 0.1f;
    private Vector3 scaleDefault = Vector3.One;

    /// <summary>The element to scale.</summary>
    public RectTransform? ScaleRectTr
    {
        get => scaleRectTr;
        set => scaleRectTr = value;
    }

    /// <summary>Added to the rest scale while pressed.</summary>
    public Vector3 ScaleOffset
    {
        get => scaleOffset;
        set => scaleOffset = value;
    }

    /// <summary>Length of each scale tween, in seconds.</summary>
    public float ScaleDuration
    {
        get => scaleDuration;
        set => scaleDuration = value;
    }

    /// <summary>The rest scale, taken at <see cref="Initialize"/>.</summary>
    public Vector3 ScaleDefault => scaleDefault;

    public override void Initialize(UIButton button)
    {
        if (scaleRectTr is not null)
        {
            scaleDefault = scaleRectTr.Transform.LocalScale;
        }

        base.Initialize(button);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        scaleRectTr?.Transform.TweenScale(scaleDefault + scaleOffset, scaleDuration).SetUnscaledTime();
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        scaleRectTr?.Transform.TweenScale(scaleDefault, scaleDuration).SetUnscaledTime();
        base.OnPointerUp(eventData);
    }
}
