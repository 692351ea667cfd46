using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>A full-screen or docked view; its content is its own rectangle.</summary>
public class UIPanelView : UIBaseView
{
    private RectTransform? content;

    public RectTransform? Content => content;

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        base.Initialize(uiCanvas);
        content = GetComponent<RectTransform>();
    }
}
