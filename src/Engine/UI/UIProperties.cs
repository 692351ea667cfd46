/*
 * Gives tweens a common way to read and write single values on interface components. Each nested
 * class pairs a Get, which reads the current value from the target passed in, with a Set that
 * writes a value straight back to it. The classes add no fields of their own, so one static
 * instance can serve many targets.
 */
using System.Numerics;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.Engine.UI;

/// <summary>The tweenable values of interface elements, one shared instance each.</summary>
public static class UIProperties
{
    /// <summary>A rectangle's anchored position in reference units.</summary>
    public static readonly TweenProperty<RectTransform, Vector2> AnchoredPosition = new AnchoredPositionProperty();

    /// <summary>A rectangle's size delta in reference units.</summary>
    public static readonly TweenProperty<RectTransform, Vector2> SizeDelta = new SizeDeltaProperty();

    /// <summary>A canvas group's alpha.</summary>
    public static readonly TweenProperty<CanvasGroup, float> GroupAlpha = new GroupAlphaProperty();

    /// <summary>An image's fill amount.</summary>
    public static readonly TweenProperty<Image, float> FillAmount = new FillAmountProperty();

    /// <summary>The alpha of a graphic's colour, in [0, 1].</summary>
    public static readonly TweenProperty<Graphic, float> ColorAlpha = new ColorAlphaProperty();

    private sealed class AnchoredPositionProperty : TweenProperty<RectTransform, Vector2>
    {
        public override Vector2 Get(RectTransform target) => target.AnchoredPosition;

        /// <summary>
        /// Writes both axes at once, so two tweens moving X and Y of one rectangle separately would
        /// overwrite each other.
        /// </summary>
        public override void Set(RectTransform target, Vector2 value) => target.AnchoredPosition = value;
    }

    private sealed class SizeDeltaProperty : TweenProperty<RectTransform, Vector2>
    {
        public override Vector2 Get(RectTransform target) => target.SizeDelta;

        public override void Set(RectTransform target, Vector2 value) => target.SizeDelta = value;
    }

    private sealed class GroupAlphaProperty : TweenProperty<CanvasGroup, float>
    {
        public override float Get(CanvasGroup target) => target.Alpha;

        /// <summary>
        /// Layout multiplies this value into the group's whole subtree; at 0 nothing there is
        /// drawn, yet its elements can still take the pointer.
        /// </summary>
        public override void Set(CanvasGroup target, float value) => target.Alpha = value;
    }

    private sealed class FillAmountProperty : TweenProperty<Image, float>
    {
        public override float Get(Image target) => target.FillAmount;

        public override void Set(Image target, float value) => target.FillAmount = value;
    }

    private sealed class ColorAlphaProperty : TweenProperty<Graphic, float>
    {
        /// <summary>
        /// Turns the stored byte into a fraction: 51 reads as 0.2.
        /// </summary>
        public override float Get(Graphic target) => target.Color.A / 255f;

        /// <summary>
        /// Starts from the colour the target has now, so a red, green or blue change made during
        /// the tween survives.
        /// </summary>
        public override void Set(Graphic target, float value) => target.Color = target.Color.WithAlpha(value);
    }
}
