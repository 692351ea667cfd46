using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>The main menu: the level title and a play button. The game has one endless level, so the button has nothing to start.</summary>
public sealed class UIMainMenuView : UIBaseView
{
    private TextLabel? levelTitle;
    private UIManager? uiManager;

    public TextLabel? LevelTitle => levelTitle;

    public UIManager? UIManager => uiManager;

    /// <summary>Sets the authored title label; used by the screen builders.</summary>
    internal void Author(TextLabel? title) => levelTitle = title;

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        base.Initialize(uiCanvas);
        uiManager = BaseManager as UIManager;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A button of this view calls it; the button hides the view itself.")]
    public void ClickPlayGameButtonHandler()
    {
    }

    protected override void OnEnable() => HyperCasual.LevelTitle.Write(levelTitle);
}
