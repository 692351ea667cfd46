using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// A screen: one canvas object whose views live under its direct child "Root". The screen's
/// object is active while at least one of its views is shown or showing: a view starting to show
/// switches it on, the end of a hide switches it off once no view is displayed.
/// </summary>
public class UIBaseCanvas : Component
{
    private UIBaseManager? uiManager;
    private UIBaseView[] views = [];
    private RectTransform? root;
    private Canvas? canvas;

    public UIBaseManager? BaseManager => uiManager;

    /// <summary>Every view below "Root" in hierarchy order, inactive and nested ones included.</summary>
    public IReadOnlyList<UIBaseView> Views => views;

    /// <summary>The rectangle of the direct child "Root".</summary>
    public RectTransform? Root => root;

    /// <summary>The canvas on the screen's own object (looked up on first use).</summary>
    public Canvas? Canvas => canvas ??= GetComponent<Canvas>();

    /// <summary>Called once by the manager.</summary>
    public virtual void Initialize(UIBaseManager uiManager)
    {
        this.uiManager = uiManager;
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.GameObject.Name == "Root")
            {
                root = child.GameObject.GetComponent<RectTransform>();
                break;
            }
        }

        if (root is null)
        {
            // The framework needs a "Root"; without one the screen has no views.
            Log.Error($"Screen '{Name}' has no child named \"Root\" with a rectangle; it has no views.");
            views = [];
        }
        else
        {
            views = [.. root.GameObject.GetComponentsInChildren<UIBaseView>(includeInactive: true)];
        }

        canvas = GetComponent<Canvas>();
        foreach (var view in views)
        {
            view.Initialize(this);
            view.OnStartShowingEvent += View_OnStartShowingEvent;
            view.OnEndHidingEvent += View_OnEndHidingEvent;
        }
    }

    /// <summary>Shows every view, in order.</summary>
    public virtual void Show()
    {
        foreach (var view in views)
        {
            view.Show();
        }
    }

    /// <summary>Hides every view, in order.</summary>
    public virtual void Hide()
    {
        foreach (var view in views)
        {
            view.Hide();
        }
    }

    /// <summary>True when no view is displayed.</summary>
    public bool IsEveryoneHidden()
    {
        foreach (var view in views)
        {
            if (view.Displayed)
            {
                return false;
            }
        }

        return true;
    }

    private void View_OnStartShowingEvent(object? sender, EventArgs e) => GameObject.SetActive(true);

    private void View_OnEndHidingEvent(object? sender, EventArgs e)
    {
        if (IsEveryoneHidden())
        {
            GameObject.SetActive(false);
        }
    }
}
