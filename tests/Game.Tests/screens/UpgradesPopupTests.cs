using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler.Tests.screens;

public sealed class UpgradesPopupTests
{
    [Fact]
    public void The_popup_opens_at_a_warehouse_and_closes_when_leaving_while_the_hud_stays()
    {
        var s = new ScreensScene(coins: 100);
        var popup = s.Screens.UpgradesPopup;
        Assert.True(s.Screens.Hud.Displayed);
        Assert.False(popup.GameObject.ActiveSelf);

        s.EnterWarehouse();
        Assert.True(popup.Displayed);
        Assert.True(popup.GameObject.ActiveSelf);
        var logger = s.Row(UpgradeType.Logger);
        Assert.Equal(["Logger", "Miner"], popup.UIUpgradesUnits.Select(r => r.Title!.Text));
        Assert.Equal("Carries 0, next 10", logger.Description!.Text);
        Assert.Equal("90", logger.Cost!.Text);
        Assert.Equal("120", s.Row(UpgradeType.Miner).Cost!.Text);

        s.LeaveWarehouse();
        Assert.False(popup.Displayed);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(s.Screens.Hud.GameObject.ActiveSelf);
        Assert.True(s.Screens.Gameplay.GameObject.ActiveSelf);

        // Hiding the gameplay screen changes no view.
        s.Screens.Gameplay.Hide();
        Assert.True(s.Screens.Hud.Displayed);
    }

    [Fact]
    public void Buying_takes_the_coins_and_raises_the_level_and_the_price()
    {
        var s = new ScreensScene(coins: 200);
        var levels = new List<int>();
        s.Data.UpgradesStorer.GetUnit(UpgradeType.Logger)!.OnLevelChanged += (_, level) => levels.Add(level);
        s.EnterWarehouse();
        var logger = s.Row(UpgradeType.Logger);
        var miner = s.Row(UpgradeType.Miner);

        logger.BuyButton!.OnClick.Invoke();

        Assert.Equal(110, s.Backpack.CoinsAmount);
        Assert.Equal("110", s.Screens.CoinsLabel.CoinsValue!.Text);
        Assert.Equal([1], levels);
        Assert.Equal(0, miner.StorerUnit!.Level);
        Assert.Equal("Carries 10, next 15", logger.Description!.Text);
        Assert.Equal("180", logger.Cost!.Text);
        Assert.Equal(0.5f, logger.BuyButtonCanvasGroup!.Alpha);

        // Only the bought row is refreshed; the miner is dimmed the next time the popup opens.
        Assert.Equal(1f, miner.BuyButtonCanvasGroup!.Alpha);
        s.LeaveWarehouse();
        s.EnterWarehouse();
        Assert.Equal(0.5f, miner.BuyButtonCanvasGroup.Alpha);
    }

    [Theory]
    [InlineData(90, 1f, 0, 1)]
    [InlineData(89, 0.5f, 89, 0)]
    public void The_buy_button_is_dimmed_while_coins_are_short_and_then_buys_nothing(int coins, float alpha, int coinsAfter, int levelAfter)
    {
        var s = new ScreensScene(coins: coins);
        s.EnterWarehouse();
        var logger = s.Row(UpgradeType.Logger);
        Assert.Equal(alpha, logger.BuyButtonCanvasGroup!.Alpha);

        logger.BuyButton!.OnClick.Invoke();

        Assert.Equal(coinsAfter, s.Backpack.CoinsAmount);
        Assert.Equal(levelAfter, logger.StorerUnit!.Level);
    }

    [Fact]
    public void The_container_binds_the_interface_pieces()
    {
        var s = new ScreensScene();
        Assert.Same(s.Screens.Manager, s.Container.Resolve<UIManager>());
        Assert.Same(s.Screens.Gameplay, s.Container.Resolve<UIGameplayCanvas>());
        Assert.Same(s.Screens.Hud, s.Container.Resolve<UIGameplayView>());
        Assert.Same(s.Player, s.Screens.Hud.Player);
        Assert.Same(s.Screens.Manager, s.Screens.UpgradesPopup.UIManager);
    }

    [Fact]
    public void Constructing_the_popup_again_replaces_its_rows()
    {
        var s = new ScreensScene();
        var list = s.Screens.UpgradesPopup.UIUpgradesUnits[0].Transform.Parent!;

        s.Screens.UpgradesPopup.Construct(s.Data, s.Upgrades);
        s.Host.Step();

        Assert.Equal(2, s.Screens.UpgradesPopup.UIUpgradesUnits.Count);
        Assert.Equal(3, list.ChildCount); // the inactive template and the two rows
    }
}
