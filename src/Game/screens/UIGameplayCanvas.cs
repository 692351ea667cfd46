using Brindlecote.Engine.UI;
using Brindlecote.Idler;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The in-play screen: the HUD, and the upgrades popup that opens when the player steps into a
/// warehouse and closes when the player leaves it (or sooner, by its close button; it opens again
/// at the next step in). Showing the screen shows the HUD only; hiding it changes nothing, so the
/// HUD stays up for the whole game.
/// </summary>
public sealed class UIGameplayCanvas : UIBaseCanvas
{
    private UIBaseView? mainView;
    private UIPopupView? upgradesPopupView;
    private Player? player;

    public UIBaseView? MainView => mainView;

    public UIPopupView? UpgradesPopupView => upgradesPopupView;

    /// <summary>Sets the authored views; used by the screen builders.</summary>
    internal void Author(UIBaseView? main, UIPopupView? upgradesPopup)
    {
        mainView = main;
        upgradesPopupView = upgradesPopup;
    }

    public void Construct(Player player)
    {
        this.player = player;
        upgradesPopupView?.GetComponent<UISideSheet>()?.Follow(player.Transform);
    }

    public void ShowUpgradesPopup() => upgradesPopupView?.Show();

    public void HideUpgradesPopup() => upgradesPopupView?.Hide();

    public override void Show() => mainView?.Show();

    public override void Hide()
    {
    }

    protected override void OnEnable()
    {
        // The world panels rank and fade around the player.
        if (player is not null)
        {
            UISystem.Of(Scene).WorldPanels.Focus = player.Transform;
        }

        if (player?.CharacterInteractsWithWarehouseAction is { } action)
        {
            action.OnStartContact += Player_OnWarehouseStartContact;
            action.OnEndContact += Player_OnWarehouseEndContact;
        }
    }

    protected override void OnDisable()
    {
        if (player?.CharacterInteractsWithWarehouseAction is { } action)
        {
            action.OnStartContact -= Player_OnWarehouseStartContact;
            action.OnEndContact -= Player_OnWarehouseEndContact;
        }
    }

    private void Player_OnWarehouseStartContact(object? sender, Warehouse e) => upgradesPopupView?.Show();

    private void Player_OnWarehouseEndContact(object? sender, Warehouse e)
    {
        // Already closed by its button: nothing to animate away.
        if (upgradesPopupView is { Displayed: true } popup)
        {
            popup.Hide();
        }
    }
}
