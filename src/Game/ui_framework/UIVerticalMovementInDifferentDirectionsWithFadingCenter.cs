/*
 * Adds a centre part to the two sliding parts and the backdrop, giving it an alpha and a scale for
 * each pose. Posing and tweening both run the inherited step first and then handle the centre, in
 * the same sequence, so one show or hide drives all the parts together. Without a centre, only the
 * inherited parts animate.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// Moves a top and a bottom part apart while the centre fades and shrinks, and back to show.
/// </summary>
public class UIVerticalMovementInDifferentDirectionsWithFadingCenter : UIVerticalMovementInDifferentDirections
{
    [SerializeField]
    private Ease scaleCenterInEase = Ease.OutBack;
    [SerializeField]
    private Ease scaleCenterOutEase = Ease.OutBack;
    [SerializeField]
    private float shownCenterAlpha = 1f;
    [SerializeField]
    private float hidenCenterAlpha;
    [SerializeField]
    private Vector3 shownCenterScale = Vector3.One;
    /// <summary>
    /// The centre shrinks to 30% and not to nothing; with the defaults it is the alpha of 0 that
    /// makes it disappear.
    /// </summary>
    [SerializeField]
    private Vector3 hidenCenterScale = new(0.3f);
    [SerializeField]
    private CanvasGroup? centerContent;

    public Ease ScaleCenterInEase
    {
        get => scaleCenterInEase;
        set => scaleCenterInEase = value;
    }

    public Ease ScaleCenterOutEase
    {
        get => scaleCenterOutEase;
        set => scaleCenterOutEase = value;
    }

    public float ShownCenterAlpha
    {
        get => shownCenterAlpha;
        set => shownCenterAlpha = value;
    }

    public float HidenCenterAlpha
    {
        get => hidenCenterAlpha;
        set => hidenCenterAlpha = value;
    }

    public Vector3 ShownCenterScale
    {
        get => shownCenterScale;
        set => shownCenterScale = value;
    }

    public Vector3 HidenCenterScale
    {
        get => hidenCenterScale;
        set => hidenCenterScale = value;
    }

    /// <summary>The middle part, faded and scaled.</summary>
    public CanvasGroup? CenterContent
    {
        get => centerContent;
        set => centerContent = value;
    }

    protected override void Pose(bool shown)
    {
        // Places the top, bottom and backdrop; without this call a show would not start them from
        // their hidden pose.
        base.Pose(shown);
        centerContent?.Alpha = shown ? shownCenterAlpha : hidenCenterAlpha;
        centerContent?.Transform.LocalScale = shown ? shownCenterScale : hidenCenterScale;
    }

    protected override void AddTweens(Sequence sequence, bool shown)
    {
        base.AddTweens(sequence, shown);
        // Starts at time 0 whatever the backdrop's delays are, borrowing the backdrop's fade
        // length but the movement's ease.
        sequence.Insert(0f, centerContent?.TweenFade(shown ? shownCenterAlpha : hidenCenterAlpha, FadeDuration).SetEase(shown ? MovementInEase : MovementOutEase) ?? default);
        // Lasts as long as the movement, so with the defaults a hiding centre reaches alpha 0 at
        // 0.2 s and goes on shrinking until 0.6 s.
        sequence.Insert(0f, centerContent?.Transform.TweenScale(shown ? shownCenterScale : hidenCenterScale, MovementDuration).SetEase(shown ? scaleCenterInEase : scaleCenterOutEase) ?? default);
    }
}
