using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// Slides a popup's content in while it fades in and the background darkens; the reverse on
/// hiding, the content staying opaque for the first 0.3 s.
/// </summary>
public class UIPopupSimpleMoving : UIViewTransition
{
    [SerializeField]
    private Vector2 shownAnchoredPosition = new(0f, 1200f);
    [SerializeField]
    private Ease showPopupEase = Ease.OutBack;
    [SerializeField]
    private Vector2 hidenAnchoredPosition = Vector2.Zero;
    [SerializeField]
    private Ease hidePopupEase = Ease.OutBack;
    [SerializeField]
    private float initialBackgroundAlpha;
    [SerializeField]
    private float endBackgroundAlpha = 0.6f;

    public Vector2 ShownAnchoredPosition
    {
        get => shownAnchoredPosition;
        set => shownAnchoredPosition = value;
    }

    public Ease ShowPopupEase
    {
        get => showPopupEase;
        set => showPopupEase = value;
    }

    public Vector2 HidenAnchoredPosition
    {
        get => hidenAnchoredPosition;
        set => hidenAnchoredPosition = value;
    }

    public Ease HidePopupEase
    {
        get => hidePopupEase;
        set => hidePopupEase = value;
    }

    public float InitialBackgroundAlpha
    {
        get => initialBackgroundAlpha;
        set => initialBackgroundAlpha = value;
    }

    public float EndBackgroundAlpha
    {
        get => endBackgroundAlpha;
        set => endBackgroundAlpha = value;
    }

    private CanvasGroup? cgBackground;
    private CanvasGroup? cgContent;

    private RectTransform? Content => (view as UIPopupView)?.Content;

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        if (view is UIPopupView popup)
        {
            cgBackground = PopupGroups.FindOrAdd(popup.Background);
            cgContent = PopupGroups.FindOrAdd(popup.Content);
        }
        else
        {
            Log.Error($"'{Name}': {GetType().Name} animates popup views only; '{view.Name}' is not one.");
        }

        base.Initialize(view, endShowingCallback, endHidingCallback);
    }

    public override void InitialShowState() => Pose(hidenAnchoredPosition, 0f, initialBackgroundAlpha);

    public override void EndHideState() => Pose(hidenAnchoredPosition, 0f, initialBackgroundAlpha);

    public override void EndShowState() => Pose(shownAnchoredPosition, 1f, endBackgroundAlpha);

    public override void InitialHideState() => Pose(shownAnchoredPosition, 1f, endBackgroundAlpha);

    public override void Show() => RunShow(s =>
    {
        s.Insert(0f, cgContent?.TweenFade(1f, 0.2f).SetEase(Ease.Linear) ?? default);
        s.Insert(0f, Content?.TweenAnchorPos(shownAnchoredPosition, duration).SetEase(showPopupEase) ?? default);
        s.Insert(0f, cgBackground?.TweenFade(endBackgroundAlpha, duration) ?? default);
    });

    public override void Hide() => RunHide(s =>
    {
        s.Insert(0.3f, cgContent?.TweenFade(0f, 0.2f).SetEase(Ease.Linear) ?? default);
        s.Insert(0f, Content?.TweenAnchorPos(hidenAnchoredPosition, duration).SetEase(hidePopupEase) ?? default);
        s.Insert(0f, cgBackground?.TweenFade(initialBackgroundAlpha, duration) ?? default);
    });

    private void Pose(Vector2 position, float contentAlpha, float backgroundAlpha)
    {
        if (Content is { } content)
        {
            content.AnchoredPosition = position;
        }

        cgContent?.Alpha = contentAlpha;
        cgBackground?.Alpha = backgroundAlpha;
    }
}
