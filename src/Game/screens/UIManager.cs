namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>The game's interface root: once everything exists it shows the gameplay screen.</summary>
public sealed class UIManager : UIBaseManager
{
    private UIGameplayCanvas? gameplayCanvas;

    public UIGameplayCanvas? GameplayCanvas => gameplayCanvas;

    public void Construct(UIGameplayCanvas gameplayCanvas) => this.gameplayCanvas = gameplayCanvas;

    protected override void Start() => gameplayCanvas?.Show();
}
