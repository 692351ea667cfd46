using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>The level-completed panel: the level title and a continue button. The game has one endless level, so the button has nothing to start.</summary>
public sealed class UILevelCompletedView : UIPanelView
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

    public void ClickContinueButtonHandler()
    {
    }

    protected override void OnEnable() => HyperCasual.LevelTitle.Write(levelTitle);
}
