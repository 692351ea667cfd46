using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// Moves a top and a bottom part apart while the centre fades and shrinks, and back to show.
/// </summary>
public class UIVerticalMovementInDifferentDirectionsWithFadingCenter : UIViewTransition
{
    [SerializeField]
    private float movementDuration = 0.6f;
    [SerializeField]
    private float fadeDuration = 0.2f;
    [SerializeField]
    private Ease movementInEase = Ease.OutBack;
    [SerializeField]
    private Ease movementOutEase = Ease.OutBack;
    [SerializeField]
    private Ease scaleCenterInEase = Ease.OutBack;
    [SerializeField]
    private Ease scaleCenterOutEase = Ease.OutBack;
    [SerializeField]
    private float shownBackgroundAlpha = 1f;
    [SerializeField]
    private float hidenBackgroundAlpha;
    [SerializeField]
    private Vector2 topContentShownPosition = Vector2.Zero;
    [SerializeField]
    private Vector2 topContentHidenPosition = new(0f, 1200f);
    [SerializeField]
    private float shownCenterAlpha = 1f;
    [SerializeField]
    private float hidenCenterAlpha;
    [SerializeField]
    private Vector3 shownCenterScale = Vector3.One;
    [SerializeField]
    private Vector3 hidenCenterScale = new(0.3f);
    [SerializeField]
    private Vector2 bottomContentShownPosition = Vector2.Zero;
    [SerializeField]
    private Vector2 bottomContentHidenPosition = new(0f, -1200f);
    [SerializeField]
    private CanvasGroup? background;
    [SerializeField]
    private RectTransform? topContent;
    [SerializeField]
    private CanvasGroup? centerContent;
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

    /// <summary>The middle part, faded and scaled.</summary>
    public CanvasGroup? CenterContent
    {
        get => centerContent;
        set => centerContent = value;
    }

    public RectTransform? BottomContent
    {
        get => bottomContent;
        set => bottomContent = value;
    }

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        duration = movementDuration;
        base.Initialize(view, endShowingCallback, endHidingCallback);
    }

    public override void InitialShowState() => HiddenPose();

    public override void EndHideState() => HiddenPose();

    public override void EndShowState() => ShownPose();

    public override void InitialHideState() => ShownPose();

    public override void Show() => RunShow(s =>
    {
        s.Insert(0f, topContent?.TweenAnchorPos(topContentShownPosition, movementDuration).SetEase(movementInEase) ?? default);
        s.Insert(0f, bottomContent?.TweenAnchorPos(bottomContentShownPosition, movementDuration).SetEase(movementInEase) ?? default);
        s.Insert(0f, centerContent?.TweenFade(shownCenterAlpha, fadeDuration).SetEase(movementInEase) ?? default);
        s.Insert(0f, centerContent?.Transform.TweenScale(shownCenterScale, movementDuration).SetEase(scaleCenterInEase) ?? default);
        if (background is not null)
        {
            s.Insert(0f, background.TweenFade(shownBackgroundAlpha, fadeDuration).SetEase(Ease.Linear));
        }
    });

    public override void Hide() => RunHide(s =>
    {
        s.Insert(0f, topContent?.TweenAnchorPos(topContentHidenPosition, movementDuration).SetEase(movementOutEase) ?? default);
        s.Insert(0f, bottomContent?.TweenAnchorPos(bottomContentHidenPosition, movementDuration).SetEase(movementOutEase) ?? default);
        s.Insert(0f, centerContent?.TweenFade(hidenCenterAlpha, fadeDuration).SetEase(movementOutEase) ?? default);
        s.Insert(0f, centerContent?.Transform.TweenScale(hidenCenterScale, movementDuration).SetEase(scaleCenterOutEase) ?? default);
        if (background is not null)
        {
            s.Insert(0f, background.TweenFade(hidenBackgroundAlpha, fadeDuration).SetEase(Ease.Linear));
        }
    });

    private void HiddenPose()
    {
        topContent?.AnchoredPosition = topContentHidenPosition;
        bottomContent?.AnchoredPosition = bottomContentHidenPosition;
        background?.Alpha = hidenBackgroundAlpha;
        centerContent?.Alpha = hidenCenterAlpha;
        centerContent?.Transform.LocalScale = hidenCenterScale;
    }

    private void ShownPose()
    {
        topContent?.AnchoredPosition = topContentShownPosition;
        bottomContent?.AnchoredPosition = bottomContentShownPosition;
        background?.Alpha = shownBackgroundAlpha;
        centerContent?.Alpha = shownCenterAlpha;
        centerContent?.Transform.LocalScale = shownCenterScale;
    }
}
