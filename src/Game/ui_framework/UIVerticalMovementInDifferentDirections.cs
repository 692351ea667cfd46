/*
 * Describes two resting poses for a top part, a bottom part and a backdrop, and the tweens that
 * lead to each. A show first snaps the parts to the hidden pose and then tweens them to the shown
 * one; a hide tweens from wherever they are, so an interrupted show does not jump. The settings
 * are read again for each pose and each new sequence, so a change affects the next animation and
 * not one already built. Parts left unset are skipped when posing.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// Moves a top and a bottom part of a view apart to hide it and back together to show it,
/// fading an optional background.
/// </summary>
public class UIVerticalMovementInDifferentDirections : UIPosedTransition
{
    [SerializeField]
    private float movementDuration = 0.6f;
    [SerializeField]
    private float fadeDuration = 0.2f;
    /// <summary>
    /// Seconds from the start of a showing sequence until the backdrop begins to fade; the top and
    /// bottom parts do not wait for it.
    /// </summary>
    [SerializeField]
    private float fadeInDelay;
    [SerializeField]
    private float fadeOutDelay;
    [SerializeField]
    private Ease movementInEase = Ease.OutBack;
    [SerializeField]
    private Ease movementOutEase = Ease.OutBack;
    [SerializeField]
    private float shownBackgroundAlpha = 1f;
    [SerializeField]
    private float hidenBackgroundAlpha;
    [SerializeField]
    private Vector2 topContentShownPosition = Vector2.Zero;
    [SerializeField]
    private Vector2 topContentHidenPosition = new(0f, 1200f);
    [SerializeField]
    private Vector2 bottomContentShownPosition = Vector2.Zero;
    /// <summary>
    /// The Y sign is opposite to the top part's, so with the defaults each part travels 1200 units
    /// and they separate by 2400.
    /// </summary>
    [SerializeField]
    private Vector2 bottomContentHidenPosition = new(0f, -1200f);
    [SerializeField]
    private CanvasGroup? background;
    [SerializeField]
    private RectTransform? topContent;
    [SerializeField]
    private RectTransform? bottomContent;

    public float MovementDuration
    {
        get => movementDuration;
        set => movementDuration = value;
    }

    public float FadeDuration
    {
        get => fadeDuration;
        set => fadeDuration = value;
    }

    public float FadeInDelay
    {
        get => fadeInDelay;
        set => fadeInDelay = value;
    }

    public float FadeOutDelay
    {
        get => fadeOutDelay;
        set => fadeOutDelay = value;
    }

    public Ease MovementInEase
    {
        get => movementInEase;
        set => movementInEase = value;
    }

    public Ease MovementOutEase
    {
        get => movementOutEase;
        set => movementOutEase = value;
    }

    public float ShownBackgroundAlpha
    {
        get => shownBackgroundAlpha;
        set => shownBackgroundAlpha = value;
    }

    public float HidenBackgroundAlpha
    {
        get => hidenBackgroundAlpha;
        set => hidenBackgroundAlpha = value;
    }

    public Vector2 TopContentShownPosition
    {
        get => topContentShownPosition;
        set => topContentShownPosition = value;
    }

    public Vector2 TopContentHidenPosition
    {
        get => topContentHidenPosition;
        set => topContentHidenPosition = value;
    }

    public Vector2 BottomContentShownPosition
    {
        get => bottomContentShownPosition;
        set => bottomContentShownPosition = value;
    }

    public Vector2 BottomContentHidenPosition
    {
        get => bottomContentHidenPosition;
        set => bottomContentHidenPosition = value;
    }

    /// <summary>The dimmed backdrop; may be absent.</summary>
    public CanvasGroup? Background
    {
        get => background;
        set => background = value;
    }

    public RectTransform? TopContent
    {
        get => topContent;
        set => topContent = value;
    }

    public RectTransform? BottomContent
    {
        get => bottomContent;
        set => bottomContent = value;
    }

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        // Copies the movement length into the inherited duration, replacing any value set there
        // before. The tweens below read the movement length itself, so changing the inherited
        // duration later does not alter their speed.
        duration = movementDuration;
        base.Initialize(view, endShowingCallback, endHidingCallback);
    }

    /// <inheritdoc />
    protected override void Pose(bool shown)
    {
        topContent?.AnchoredPosition = shown ? topContentShownPosition : topContentHidenPosition;
        bottomContent?.AnchoredPosition = shown ? bottomContentShownPosition : bottomContentHidenPosition;
        // Written directly, with no delay or easing, so the backdrop is already at its hidden
        // alpha when a show's fade delay starts.
        background?.Alpha = shown ? shownBackgroundAlpha : hidenBackgroundAlpha;
    }

    /// <inheritdoc />
    protected override void AddTweens(Sequence sequence, bool shown)
    {
        var ease = shown ? movementInEase : movementOutEase;
        // Both parts start at time 0 and share one length and ease, which keeps their movements in
        // step. A missing part contributes an empty tween handle.
        sequence.Insert(0f, topContent?.TweenAnchorPos(shown ? topContentShownPosition : topContentHidenPosition, movementDuration).SetEase(ease) ?? default);
        sequence.Insert(0f, bottomContent?.TweenAnchorPos(shown ? bottomContentShownPosition : bottomContentHidenPosition, movementDuration).SetEase(ease) ?? default);
        if (background is not null)
        {
            // The fade has its own start and length: with the defaults it ends at 0.2 s, well
            // before the movement's 0.6 s, while a delay of 0.5 s would end it at 0.7 s, after the
            // parts have arrived.
            sequence.Insert(shown ? fadeInDelay : fadeOutDelay, background.TweenFade(shown ? shownBackgroundAlpha : hidenBackgroundAlpha, fadeDuration).SetEase(Ease.Linear));
        }
    }
}
