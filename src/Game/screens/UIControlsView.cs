namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>The panel that lists the game's controls; opened from the pause menu, closed by its button or Esc.</summary>
public sealed class UIControlsView : UIPopupView
{
    public void ClickHideControlsButtonHandler() => Hide();
}
