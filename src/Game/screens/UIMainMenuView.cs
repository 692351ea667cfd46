namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>The main menu: the level title and a play button. The game has one endless level, so the button has nothing to start.</summary>
public sealed class UIMainMenuView : UITitleView
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A button of this view calls it; the button hides the view itself.")]
    public void ClickPlayGameButtonHandler()
    {
    }
}
