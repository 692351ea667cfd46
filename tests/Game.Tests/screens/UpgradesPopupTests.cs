/*
 * Follows the upgrades popup from warehouse contact to purchase: when it opens and closes, what
 * its rows show, what buying changes, how a refusal looks and sounds, and which edge of the window
 * it takes. Each test builds a ScreensScene with the coins it needs. EnterWarehouse and
 * LeaveWarehouse start and end the contact and run one second each, so animations are over when
 * they return. Purchases go through the OnClick of a row's button, and results are read from the
 * stored data as well as from the labels.
 */
using System.Numerics;
using Brindlecote.Engine.Audio;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Game.Tests;
using Brindlecote.Idler.Content;
using Brindlecote.Lang;

namespace Brindlecote.Idler.Tests.screens;

public sealed class UpgradesPopupTests
{
    [Fact]
    public void ThePopupOpensAtAWarehouseAndClosesWhenLeavingWhileTheHudStays()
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
        // The hiring row says what the worker will carry, in whatever language the texts are in.
        var loggerSettings = GameUpgrades.CreateSettings().Units.Single(u => u.Type == UpgradeType.Logger);
        // The expected text comes from Describe as well, so the check holds in any language; the
        // search for 10 then makes sure that the number itself appears.
        Assert.Equal(UIUpgradeUnit.Describe(loggerSettings, 0), logger.Description!.Text);
        Assert.Contains("10", logger.Description.Text, StringComparison.Ordinal);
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
    public void OpeningAndClosingThePopupAgainAllocatesNothingOnceWarm()
    {
        var s = new ScreensScene(coins: 100);

        // The extra 60 frames on each side keep an animation from running over into the next
        // visit, so the visits repeat the same work and can be compared.
        void Visit()
        {
            s.EnterWarehouse();
            s.Host.Step(60);
            s.LeaveWarehouse();
            s.Host.Step(60);
        }

        Assert.Equal(0, SteadyAllocation.Of(Visit));
        // The price is still that of level 0, so the visits filled the row without buying
        // anything.
        Assert.Equal("90", s.Row(UpgradeType.Logger).Cost!.Text);
    }

    [Fact]
    public void BuyingTakesTheCoinsAndRaisesTheLevelAndThePrice()
    {
        var s = new ScreensScene(coins: 200);
        var levels = new List<int>();
        // Subscribed before the click, so the list holds each level reported. The expected [1]
        // means exactly one event for one purchase.
        s.Data.UpgradesStorer.GetUnit(UpgradeType.Logger)!.OnLevelChanged += (_, level) => levels.Add(level);
        s.EnterWarehouse();
        var logger = s.Row(UpgradeType.Logger);
        var miner = s.Row(UpgradeType.Miner);

        logger.BuyButton!.OnClick.Invoke();

        // The logger costs 90, so 200 - 90 = 110 coins remain. Its next price is 180, more than
        // what is left, which is why its own button dims to 0.5 at once.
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
        // The miner costs 120 and only 110 coins remain. Its button was already out of reach after
        // the purchase, but the row learns of it only on this opening.
        Assert.Equal(0.5f, miner.BuyButtonCanvasGroup.Alpha);
    }

    /// <summary>
    /// The two cases sit on either side of the price of 90: exactly 90 coins buy and leave 0, while
    /// 89 buy nothing. The dimmed button is still clicked, so the purchase itself has to refuse.
    /// </summary>
    [Theory]
    [InlineData(90, 1f, 0, 1)]
    [InlineData(89, 0.5f, 89, 0)]
    public void TheBuyButtonIsDimmedWhileCoinsAreShortAndThenBuysNothing(int coins, float alpha, int coinsAfter, int levelAfter)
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
    public void TheContainerBindsTheInterfacePieces()
    {
        var s = new ScreensScene();
        // Same compares references: the container must hand out the very objects the builder made,
        // not new ones of the same type.
        Assert.Same(s.Screens.Manager, s.Container.Resolve<UIManager>());
        Assert.Same(s.Screens.Gameplay, s.Container.Resolve<UIGameplayCanvas>());
        Assert.Same(s.Screens.Hud, s.Container.Resolve<UIGameplayView>());
        // Here the check is on injection: the HUD must have received the player that ScreensScene
        // bound.
        Assert.Same(s.Player, s.Screens.Hud.Player);
        Assert.Same(s.Screens.Manager, s.Screens.UpgradesPopup.UIManager);
    }

    [Fact]
    public void ConstructingThePopupAgainReplacesItsRows()
    {
        var s = new ScreensScene();
        // The parent is fetched before the rows are replaced, because the old first row may no
        // longer lead to the list afterwards.
        var list = s.Screens.UpgradesPopup.UIUpgradesUnits[0].Transform.Parent!;

        s.Screens.UpgradesPopup.Construct(s.Data, s.Upgrades);
        // The children are counted only after a frame has run. If the old rows stayed, the list
        // would hold five: the template, two old rows and two new ones.
        s.Host.Step();

        Assert.Equal(2, s.Screens.UpgradesPopup.UIUpgradesUnits.Count);
        Assert.Equal(3, list.ChildCount); // the inactive template and the two rows
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClosedPopupStaysClosedForTheRestOfTheContactAndOpensAtTheNext(bool byButton)
    {
        var s = new ScreensScene(coins: 100);
        var popup = s.Screens.UpgradesPopup;
        s.EnterWarehouse();
        Assert.True(popup.IsOpen);

        if (byButton)
        {
            // The button is found by object names, so renaming Content, Header or Close button in
            // the builder breaks this case.
            popup.Transform.Find("Content")!.Find("Header")!.Find("Close button")!.GetComponent<UIButton>()!.OnClick.Invoke();
        }
        else
        {
            popup.Close();
        }

        // The contact still lasts during this second. A popup that followed the contact itself,
        // and not its start, would open again here.
        s.Host.RunFor(1f);
        Assert.False(popup.IsOpen);
        Assert.False(popup.GameObject.ActiveSelf);

        // Closing twice, and the end of the contact, change nothing.
        popup.Close();
        s.LeaveWarehouse();
        Assert.False(popup.IsOpen);
        Assert.False(popup.GameObject.ActiveSelf);

        s.EnterWarehouse();
        Assert.True(popup.IsOpen);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void APurchaseShortOfCoinsShakesTheButtonSaysWhyAndSoundsARefusal()
    {
        var s = new ScreensScene(coins: 89, audioPreferences: new MemoryPreferenceStore());
        var source = s.Audio!.GameObject.AddComponent<AudioSource>();
        // The audio manager gets a single sound, under the popup's refusal key, and a single
        // source, so whatever the refusal plays can be read from that source.
        s.Audio.Author([new AudioElement(UIUpgradesPopupView.DeniedSound, GameSounds.Denied())], [source], null);
        s.EnterWarehouse();
        var logger = s.Row(UpgradeType.Logger);
        var button = logger.BuyButton!.GetComponent<RectTransform>()!;
        // Taken before the click, as this is the position the button must return to exactly, both
        // after a full shake and after one cut short.
        var rest = button.AnchoredPosition;
        var notice = logger.DeniedNotice!;
        Assert.Equal(0f, notice.Alpha);
        Assert.Equal("upgrade_not_enough_coins", notice.GetComponent<UILangLabel>()!.Key);

        logger.BuyButton.OnClick.Invoke();
        s.Host.Step(6);

        Assert.Equal(89, s.Backpack.CoinsAmount);
        Assert.Equal(0, logger.StorerUnit!.Level);
        Assert.True(logger.IsShaking);
        // The shake moves the button sideways only. The sixth frame must fall where the offset is
        // not zero, so a change to the shake's timing can upset this check.
        Assert.NotEqual(rest.X, button.AnchoredPosition.X);
        Assert.Equal(rest.Y, button.AnchoredPosition.Y);
        Assert.Equal(1f, notice.Alpha);
        Assert.Equal("Denied", source.Clip!.Name);
        Assert.True(source.IsPlaying);

        // The shake ends where it began; the notice fades a moment later.
        s.Host.RunFor(0.5f);
        Assert.False(logger.IsShaking);
        Assert.Equal(rest, button.AnchoredPosition);
        Assert.Equal(1f, notice.Alpha);
        // The notice outlasts the shake: it is still at full alpha about 0.6 s after the click and
        // gone by about 2.1 s.
        s.Host.RunFor(1.5f);
        Assert.Equal(0f, notice.Alpha);

        // Closing in the middle of a refusal leaves the button in place for the next opening.
        logger.BuyButton.OnClick.Invoke();
        // Three frames are few enough to close the popup while the shake is still running.
        s.Host.Step(3);
        s.Screens.UpgradesPopup.Close();
        s.Host.RunFor(1f);
        s.EnterWarehouse();
        Assert.Equal(rest, button.AnchoredPosition);
        Assert.Equal(0f, notice.Alpha);
    }

    [Fact]
    public void APaidPurchaseNeitherShakesNorRefuses()
    {
        var s = new ScreensScene(coins: 90);
        s.EnterWarehouse();
        var logger = s.Row(UpgradeType.Logger);
        logger.BuyButton!.OnClick.Invoke();
        // A refusal would be shaking the button by now, so the checks look at a moment when a
        // wrong one would show.
        s.Host.Step(3);
        Assert.False(logger.IsShaking);
        Assert.Equal(0f, logger.DeniedNotice!.Alpha);
    }

    /// <summary>
    /// The popup docks as a sheet at an edge, inside the window and clear of its middle (where the
    /// follow camera keeps the player): at the side in wide windows, along the bottom in tall ones.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, SheetEdge.Right)]
    [InlineData(800, 600, SheetEdge.Right)]
    [InlineData(1280, 720, SheetEdge.Right)]
    [InlineData(2560, 1440, SheetEdge.Right)]
    [InlineData(480, 800, SheetEdge.Bottom)]
    [InlineData(600, 900, SheetEdge.Bottom)]
    public void ThePopupIsASheetAtAnEdgeThatLeavesTheMiddleOfTheWindowFree(int width, int height, SheetEdge edge)
    {
        var s = new ScreensScene(coins: 100);
        s.EnterWarehouse();
        // The window changes size while the popup is open, so the sheet has to choose its edge and
        // place itself again without being reopened. The 0.2 s give the layout time to settle.
        Screen.Of(s.Host.Scene).SetSize(width, height);
        s.Host.RunFor(0.2f);

        var sheet = s.Screens.UpgradesPopup.GetComponent<UISideSheet>()!;
        Assert.Equal(edge, sheet.Edge);
        var quad = s.Screens.UpgradesPopup.Content!.ScreenQuad;
        // Taking the smallest and largest of all four corners gives the bounding box without
        // relying on the order of the corners.
        var min = Vector2.Min(Vector2.Min(quad.A, quad.B), Vector2.Min(quad.C, quad.D));
        var max = Vector2.Max(Vector2.Max(quad.A, quad.B), Vector2.Max(quad.C, quad.D));
        Assert.InRange(min.X, 0f, width);
        Assert.InRange(max.X, 0f, width);
        Assert.InRange(min.Y, 0f, height);
        Assert.InRange(max.Y, 0f, height);
        // Y grows downwards from the top of the window, so the sheet clears the HUD when its
        // smallest y is at or below the band's height.
        Assert.True(min.Y >= s.Screens.Hud.GetComponent<UIHudBand>()!.BandHeight, $"sheet {min}..{max} covers the HUD at {width}x{height}");

        // The middle fifth of the window, around the player, stays uncovered.
        var middle = new Vector2(width, height) * 0.5f;
        var clear = new Vector2(width, height) * 0.1f;
        // Two boxes overlap only if they do so on both axes, so a bottom sheet may span the full
        // width as long as it stays below the middle. At 1920x1080 the free box runs from 768 to
        // 1152 across and from 432 to 648 down.
        var overlapsMiddle = min.X < middle.X + clear.X && max.X > middle.X - clear.X && min.Y < middle.Y + clear.Y && max.Y > middle.Y - clear.Y;
        Assert.False(overlapsMiddle, $"sheet {min}..{max} covers the middle of {width}x{height}");

        // World panels keep out from under the open sheet, and may use the room again once it closes.
        var keepOut = UISystem.Of(s.Host.Scene).WorldPanels.KeepOut;
        // The last argument is a tolerance of half a unit, which absorbs rounding between the
        // sheet's corners and the area kept free.
        Assert.Equal(min.X, keepOut.XMin, 0.5f);
        Assert.Equal(max.Y, keepOut.YMax, 0.5f);
        s.Screens.UpgradesPopup.Close();
        s.Host.RunFor(1f);
        Assert.Equal(default, UISystem.Of(s.Host.Scene).WorldPanels.KeepOut);
    }

    [Fact]
    public void APlayerRightOfTheMiddleGetsTheSheetOnTheLeft()
    {
        var s = new ScreensScene(coins: 100);
        var camera = s.Host.Scene.CreateObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // ScreensScene leaves the player outside the scene, so it is added here, next to a camera
        // through which its position can be judged as left or right of the middle.
        s.Host.Scene.Add(s.Player.GameObject);
        s.Player.Transform.Position = new Vector3(4f, 0f, 0f);
        s.EnterWarehouse();
        Assert.Equal(SheetEdge.Left, s.Screens.UpgradesPopup.GetComponent<UISideSheet>()!.Edge);

        s.LeaveWarehouse();
        // The player moves while the popup is closed, so the second opening must work out the side
        // afresh and not keep the earlier one.
        s.Player.Transform.Position = new Vector3(-4f, 0f, 0f);
        s.EnterWarehouse();
        Assert.Equal(SheetEdge.Right, s.Screens.UpgradesPopup.GetComponent<UISideSheet>()!.Edge);
    }
}
