using System.Numerics;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.Engine.UI;

/// <summary>Starting tweens on interface elements (durations in seconds of scaled time, default ease).</summary>
public static class UITweenExtensions
{
    /// <summary>Moves the anchored position.</summary>
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 anchoredPosition, float duration) =>
        rect.TweenTo(UIProperties.AnchoredPosition, anchoredPosition, duration);

    /// <summary>Resizes through the size delta.</summary>
    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 sizeDelta, float duration) =>
        rect.TweenTo(UIProperties.SizeDelta, sizeDelta, duration);

    /// <summary>Fades a whole subtree.</summary>
    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        group.TweenTo(UIProperties.GroupAlpha, alpha, duration);

    /// <summary>Fades one graphic's colour.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration) =>
        graphic.TweenTo(UIProperties.ColorAlpha, alpha, duration);

    /// <summary>Runs an image's fill amount.</summary>
    public static Tween TweenFillAmount(this Image image, float fillAmount, float duration) =>
        image.TweenTo(UIProperties.FillAmount, fillAmount, duration);
}
