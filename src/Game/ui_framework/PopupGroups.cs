using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>Canvas groups the popup and panel transitions fade.</summary>
internal static class PopupGroups
{
    /// <summary>The canvas group on <paramref name="part"/>'s object, added when it has none; null without a part.</summary>
    public static CanvasGroup? FindOrAdd(RectTransform? part)
    {
        if (part is null)
        {
            return null;
        }

        return part.GameObject.GetComponent<CanvasGroup>() ?? part.GameObject.AddComponent<CanvasGroup>();
    }
}
