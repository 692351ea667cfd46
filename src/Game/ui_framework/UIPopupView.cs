using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>A view over the others: a dimming "Background" and a "Content" box, its direct children.</summary>
public class UIPopupView : UIBaseView
{
    public RectTransform? Background { get; set; }

    public RectTransform? Content { get; set; }

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        // Found before the transition is set up, so it can use them.
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.Name == "Background")
            {
                Background = child.GetComponent<RectTransform>();
            }
            else if (child.Name == "Content")
            {
                Content = child.GetComponent<RectTransform>();
            }
        }

        base.Initialize(uiCanvas);
    }
}
