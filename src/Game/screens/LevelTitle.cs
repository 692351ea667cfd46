using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>The fixed level title of the menu and result views.</summary>
internal static class LevelTitle
{
    public const string Text = "LEVEL " + " 01";

    public static void Write(TextLabel? label)
    {
        if (label is not null)
        {
            label.Text = Text;
        }
    }
}
