namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>The level-failed panel: the level title and a restart button. The game has one endless level, so the button has nothing to start.</summary>
public sealed class UILevelFailedView : UITitleView
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A button of this view calls it; the button hides the view itself.")]
    public void ClickRestartButtonHandler()
    {
    }
}
