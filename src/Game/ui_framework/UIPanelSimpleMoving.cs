using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// Slides a panel's content between its shown and hidden anchored positions.
/// </summary>
public class UIPanelSimpleMoving : UIViewTransition
{
    [SerializeField]
    private Vector2 shownAnchoredPosition = Vector2.Zero;
    [SerializeField]
    private Ease showPanelEase = Ease.InSine;
    [SerializeField]
    private Vector2 hidenAnchoredPosition = new(0f, 2048f);
    [SerializeField]
    private Ease hidePanelEase = Ease.OutSine;

    public Vector2 ShownAnchoredPosition
    {
        get => shownAnchoredPosition;
        set => shownAnchoredPosition = value;
    }

    public Ease ShowPanelEase
    {
        get => showPanelEase;
        set => showPanelEase = value;
    }

    public Vector2 HidenAnchoredPosition
    {
        get => hidenAnchoredPosition;
        set => hidenAnchoredPosition = value;
    }

    public Ease HidePanelEase
    {
        get => hidePanelEase;
        set => hidePanelEase = value;
    }

    private UIPanelView? panelView;

    private RectTransform? Content => panelView?.Content;

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        panelView = view as UIPanelView;
        if (panelView is null)
        {
            Log.Error($"'{Name}': {GetType().Name} animates panel views only; '{view.Name}' is not one.");
        }

        base.Initialize(view, endShowingCallback, endHidingCallback);
    }

    public override void InitialShowState() => Place(hidenAnchoredPosition);

    public override void EndHideState() => Place(hidenAnchoredPosition);

    public override void EndShowState() => Place(shownAnchoredPosition);

    public override void InitialHideState() => Place(shownAnchoredPosition);

    public override void Show() => RunShow(s =>
        s.Insert(0f, Content?.TweenAnchorPos(shownAnchoredPosition, duration).SetEase(showPanelEase) ?? default));

    public override void Hide() => RunHide(s =>
        s.Insert(0f, Content?.TweenAnchorPos(hidenAnchoredPosition, duration).SetEase(hidePanelEase) ?? default));

    private void Place(Vector2 anchoredPosition)
    {
        if (Content is { } content)
        {
            content.AnchoredPosition = anchoredPosition;
        }
    }
}
