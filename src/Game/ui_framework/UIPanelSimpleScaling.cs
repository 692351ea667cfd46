using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// Fades a panel and scales its content between a small and its full size; the poses set the
/// scale only, the fade runs with the animations.
/// </summary>
public class UIPanelSimpleScaling : UIViewTransition
{
    [SerializeField]
    private Vector3 shownScale = Vector3.One;
    [SerializeField]
    private Ease showEase = Ease.OutBack;
    [SerializeField]
    private Vector3 hiddenScale = new(0.3f);
    [SerializeField]
    private Ease hideEase = Ease.OutBack;

    public Vector3 ShownScale
    {
        get => shownScale;
        set => shownScale = value;
    }

    public Ease ShowEase
    {
        get => showEase;
        set => showEase = value;
    }

    public Vector3 HiddenScale
    {
        get => hiddenScale;
        set => hiddenScale = value;
    }

    public Ease HideEase
    {
        get => hideEase;
        set => hideEase = value;
    }

    private CanvasGroup? cgContent;
    private UIPanelView? panelView;

    internal CanvasGroup? ContentGroup => cgContent;

    private RectTransform? Content => panelView?.Content;

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        panelView = view as UIPanelView;
        if (panelView is null)
        {
            Log.Error($"'{Name}': {GetType().Name} animates panel views only; '{view.Name}' is not one.");
        }
        else
        {
            // The panel's content is its own rectangle: the group sits on the panel's object.
            cgContent = GetComponent<CanvasGroup>() ?? PopupGroups.FindOrAdd(panelView.Content ?? panelView.GetComponent<RectTransform>());
        }

        base.Initialize(view, endShowingCallback, endHidingCallback);
    }

    public override void InitialShowState() => Scale(hiddenScale);

    public override void EndHideState() => Scale(hiddenScale);

    public override void EndShowState() => Scale(shownScale);

    public override void InitialHideState() => Scale(shownScale);

    public override void Show() => RunShow(s =>
    {
        s.Insert(0f, cgContent?.TweenFade(1f, duration).SetEase(Ease.Linear) ?? default);
        s.Insert(0f, Content?.Transform.TweenScale(shownScale, duration).SetEase(showEase) ?? default);
    });

    public override void Hide() => RunHide(s =>
    {
        s.Insert(0f, cgContent?.TweenFade(0f, duration).SetEase(Ease.Linear) ?? default);
        s.Insert(0f, Content?.Transform.TweenScale(hiddenScale, duration).SetEase(hideEase) ?? default);
    });

    private void Scale(Vector3 scale)
    {
        if (Content is { } content)
        {
            content.Transform.LocalScale = scale;
        }
    }
}
