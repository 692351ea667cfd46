using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// Shows and hides a panel or a popup by taking its <c>Content</c> from a hidden value to a shown
/// one (a position or a scale, see <see cref="UIMovingTransition"/> and <see cref="UIScalingTransition"/>).
/// On a popup the content also fades in over 0.2 s as the background darkens, and on hiding stays
/// opaque for the first 0.3 s before it fades while the background clears; the canvas groups of
/// the popup's <c>Background</c> and <c>Content</c> are added when they are missing. A panel that
/// <see cref="FadesPanel"/> fades as a whole over the main duration.
/// </summary>
/// <typeparam name="T">What the motion animates on the content.</typeparam>
public abstract class UIContentTransition<T> : UIPosedTransition
    where T : struct
{
    private const float PopupFadeDuration = 0.2f;
    private const float PopupFadeOutDelay = 0.3f;

    private readonly bool onPopup;

    [SerializeField]
    private T shownValue;
    [SerializeField]
    private Ease showEase;
    [SerializeField]
    private T hiddenValue;
    [SerializeField]
    private Ease hideEase;
    [SerializeField]
    private float initialBackgroundAlpha;
    [SerializeField]
    private float endBackgroundAlpha = 0.6f;

    private CanvasGroup? cgBackground;
    private CanvasGroup? cgContent;

    /// <param name="onPopup">True for a transition of <see cref="UIPopupView"/>s, false for one of <see cref="UIPanelView"/>s.</param>
    /// <param name="shown">The content's value when shown.</param>
    /// <param name="showEase">The ease toward it.</param>
    /// <param name="hidden">The content's value when hidden.</param>
    /// <param name="hideEase">The ease toward that.</param>
    protected UIContentTransition(bool onPopup, T shown, Ease showEase, T hidden, Ease hideEase)
    {
        this.onPopup = onPopup;
        shownValue = shown;
        this.showEase = showEase;
        hiddenValue = hidden;
        this.hideEase = hideEase;
    }

    public Ease ShowEase
    {
        get => showEase;
        set => showEase = value;
    }

    public Ease HideEase
    {
        get => hideEase;
        set => hideEase = value;
    }

    /// <summary>A popup's background alpha when hidden.</summary>
    public float InitialBackgroundAlpha
    {
        get => initialBackgroundAlpha;
        set => initialBackgroundAlpha = value;
    }

    /// <summary>A popup's background alpha when shown.</summary>
    public float EndBackgroundAlpha
    {
        get => endBackgroundAlpha;
        set => endBackgroundAlpha = value;
    }

    internal CanvasGroup? ContentGroup => cgContent;

    /// <summary>The content's value when shown.</summary>
    protected T ShownValue
    {
        get => shownValue;
        set => shownValue = value;
    }

    /// <summary>The content's value when hidden.</summary>
    protected T HiddenValue
    {
        get => hiddenValue;
        set => hiddenValue = value;
    }

    /// <summary>Whether a panel fades as a whole with the motion.</summary>
    protected virtual bool FadesPanel => false;

    private RectTransform? Content => onPopup ? (view as UIPopupView)?.Content : (view as UIPanelView)?.Content;

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        if (onPopup && view is UIPopupView popup)
        {
            cgBackground = PopupGroups.FindOrAdd(popup.Background);
            cgContent = PopupGroups.FindOrAdd(popup.Content);
        }
        else if (!onPopup && view is UIPanelView panel)
        {
            if (FadesPanel)
            {
                // The panel's content is its own rectangle: the group sits on the panel's object.
                cgContent = GetComponent<CanvasGroup>() ?? PopupGroups.FindOrAdd(panel.Content ?? panel.GetComponent<RectTransform>());
            }
        }
        else
        {
            Log.Error($"'{Name}': {GetType().Name} animates {(onPopup ? "popup" : "panel")} views only; '{view.Name}' is not one.");
        }

        base.Initialize(view, endShowingCallback, endHidingCallback);
    }

    /// <summary>Sets the content to <paramref name="value"/> at once.</summary>
    protected abstract void PoseContent(RectTransform content, T value);

    /// <summary>A tween of the content to <paramref name="value"/> over <paramref name="seconds"/>.</summary>
    protected abstract Tween TweenContent(RectTransform content, T value, float seconds);

    /// <inheritdoc />
    protected sealed override void Pose(bool shown)
    {
        if (Content is { } content)
        {
            PoseContent(content, shown ? shownValue : hiddenValue);
        }

        // A panel's poses leave its fade alone: it runs with the animations only.
        if (onPopup)
        {
            cgContent?.Alpha = shown ? 1f : 0f;
            cgBackground?.Alpha = shown ? endBackgroundAlpha : initialBackgroundAlpha;
        }
    }

    /// <inheritdoc />
    protected sealed override void AddTweens(Sequence sequence, bool shown)
    {
        var content = Content;
        sequence.Insert(0f, content is null ? default : TweenContent(content, shown ? shownValue : hiddenValue, duration).SetEase(shown ? showEase : hideEase));
        if (onPopup)
        {
            sequence.Insert(shown ? 0f : PopupFadeOutDelay, cgContent?.TweenFade(shown ? 1f : 0f, PopupFadeDuration).SetEase(Ease.Linear) ?? default);
            sequence.Insert(0f, cgBackground?.TweenFade(shown ? endBackgroundAlpha : initialBackgroundAlpha, duration) ?? default);
        }
        else
        {
            sequence.Insert(0f, cgContent?.TweenFade(shown ? 1f : 0f, duration).SetEase(Ease.Linear) ?? default);
        }
    }
}
