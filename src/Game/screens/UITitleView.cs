using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// A view that carries the fixed level title (the main menu and the result panels): it writes the
/// title each time it is shown and keeps the screen's manager. The game has one endless level, so
/// the title does not depend on what is played.
/// </summary>
public abstract class UITitleView : UIPanelView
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

    protected override void OnEnable() => HyperCasual.LevelTitle.Write(levelTitle);
}
