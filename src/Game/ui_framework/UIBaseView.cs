using Brindlecote.Engine;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// A rectangle of the interface shown and hidden through four events, in this order over a full
/// cycle: start of showing, end of showing, start of hiding, end of hiding. A transition on the
/// view's object animates the two changes; without one each pair is raised within the one call.
/// <see cref="Show"/> and <see cref="Hide"/> do not check the current state.
/// </summary>
public class UIBaseView : Component
{
    private RectTransform? rectTr;
    private UIBaseCanvas? uiBaseCanvas;
    private UIViewTransition? transition;

    public event EventHandler? OnStartShowingEvent;

    public event EventHandler? OnEndShowingEvent;

    public event EventHandler? OnStartHidingEvent;

    public event EventHandler? OnEndHidingEvent;

    public RectTransform? RectTr => rectTr;

    public UIBaseCanvas? UIBaseCanvas => uiBaseCanvas;

    public UIBaseManager? BaseManager => uiBaseCanvas?.BaseManager;

    /// <summary>Whether the view is shown or being shown; set at the start of <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool Displayed { get; set; }

    /// <summary>Called once by the view's screen.</summary>
    public virtual void Initialize(UIBaseCanvas uiCanvas)
    {
        uiBaseCanvas = uiCanvas;
        transition = GetComponent<UIViewTransition>();
        transition?.Initialize(this, () => OnEndShowing(), () => OnEndHiding());
        rectTr = GetComponent<RectTransform>();
    }

    public virtual void Show()
    {
        Displayed = true;
        var animated = transition is not null;
        OnStartShowing();
        if (animated)
        {
            transition!.Show();
        }
        else
        {
            OnEndShowing();
        }
    }

    public virtual void Hide()
    {
        Displayed = false;
        var animated = transition is not null;
        OnStartHiding();
        if (animated)
        {
            transition!.Hide();
        }
        else
        {
            OnEndHiding();
        }
    }

    /// <summary>Makes the view's object active, then raises <see cref="OnStartShowingEvent"/>.</summary>
    public virtual void OnStartShowing()
    {
        GameObject.SetActive(true);
        OnStartShowingEvent?.Invoke(this, EventArgs.Empty);
    }

    public virtual void OnEndShowing() => OnEndShowingEvent?.Invoke(this, EventArgs.Empty);

    public virtual void OnStartHiding() => OnStartHidingEvent?.Invoke(this, EventArgs.Empty);

    /// <summary>Makes the view's object inactive, then raises <see cref="OnEndHidingEvent"/>.</summary>
    public virtual void OnEndHiding()
    {
        GameObject.SetActive(false);
        OnEndHidingEvent?.Invoke(this, EventArgs.Empty);
    }
}
