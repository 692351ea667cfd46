using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>Pushes an element (a button face above its shadow) down while the button is held.</summary>
public class UIButtonPressedTransition : UIButtonTransition
{
    [SerializeField]
    private RectTransform? forward;
    [SerializeField]
    private Vector2 offset = new(0f, 10f);
    [SerializeField]
    private float duration = 0.08f;
    private Vector2 anchoredPositionDefault = Vector2.One;

    /// <summary>The element to move.</summary>
    public RectTransform? Forward
    {
        get => forward;
        set => forward = value;
    }

    /// <summary>Subtracted from the rest anchored position while pressed.</summary>
    public Vector2 Offset
    {
        get => offset;
        set => offset = value;
    }

    /// <summary>Length of each move tween, in seconds.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    /// <summary>The rest anchored position, taken at <see cref="Initialize"/>.</summary>
    public Vector2 AnchoredPositionDefault => anchoredPositionDefault;

    public override void Initialize(UIButton button)
    {
        if (forward is not null)
        {
            anchoredPositionDefault = forward.AnchoredPosition;
        }

        base.Initialize(button);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        forward?.TweenAnchorPos(anchoredPositionDefault - offset, duration).SetUnscaledTime();
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        forward?.TweenAnchorPos(anchoredPositionDefault, duration).SetUnscaledTime();
        base.OnPointerUp(eventData);
    }
}
