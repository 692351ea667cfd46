using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;

namespace BCSDK.FrameworkUI;

/// <summary>
/// The popup animation: the content grows from small and fades in while the background darkens;
/// on hiding it shrinks (staying opaque for the first 0.3 s) and fades while the background clears.
/// Both last 0.6 s with the defaults. Used on <see cref="UIPopupView"/> objects.
/// </summary>
public class UIPopupSimpleScaling : UIViewTransition
{
    private CanvasGroup? cgBackground;
    private CanvasGroup? cgContent;

    [SerializeField]
    private Vector3 shownScale = Vector3.One;
    [SerializeField]
    private Ease showPopupEase = Ease.OutBack;
    [SerializeField]
    private Vector3 hiddenScale = new(0.3f);
    [SerializeField]
    private Ease hidePopupEase = Ease.OutBack;
    [SerializeField]
    private float initialBackgroundAlpha;
    [SerializeField]
    private float endBackgroundAlpha = 0.6f;

    public Vector3 ShownScale
    {
        get => shownScale;
        set => shownScale = value;
    }

    public Ease ShowPopupEase
    {
        get => showPopupEase;
        set => showPopupEase = value;
    }

    public Vector3 HiddenScale
    {
        get => hiddenScale;
        set => hiddenScale = value;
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

    internal CanvasGroup? BackgroundGroup => cgBackground;

    internal CanvasGroup? ContentGroup => cgContent;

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

    public override void InitialShowState() => HiddenPose();

    public override void EndHideState() => HiddenPose();

    public override void EndShowState() => ShownPose();

    public override void InitialHideState() => ShownPose();

    public override void Show() => RunShow(s =>
    {
        s.Insert(0f, cgContent?.TweenFade(1f, 0.2f).SetEase(Ease.Linear) ?? default);
        s.Insert(0f, Content?.Transform.TweenScale(shownScale, duration).SetEase(showPopupEase) ?? default);
        s.Insert(0f, cgBackground?.TweenFade(endBackgroundAlpha, duration) ?? default);
    });

    public override void Hide() => RunHide(s =>
    {
        s.Insert(0.3f, cgContent?.TweenFade(0f, 0.2f).SetEase(Ease.Linear) ?? default);
        s.Insert(0f, Content?.Transform.TweenScale(hiddenScale, duration).SetEase(hidePopupEase) ?? default);
        s.Insert(0f, cgBackground?.TweenFade(initialBackgroundAlpha, duration) ?? default);
    });

    private void HiddenPose()
    {
        if (Content is { } content)
        {
            content.Transform.LocalScale = hiddenScale;
        }

        cgContent?.Alpha = 0f;
        cgBackground?.Alpha = initialBackgroundAlpha;
    }

    private void ShownPose()
    {
        if (Content is { } content)
        {
            content.Transform.LocalScale = shownScale;
        }

        cgContent?.Alpha = 1f;
        cgBackground?.Alpha = endBackgroundAlpha;
    }
}
