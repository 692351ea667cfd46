/*
 * Checks how the HUD's counters follow the backpack. A resource row rolls its number towards the
 * new amount over several frames, with a punch in scale, while the coin counter is rewritten at
 * once. Tests change the backpack, then either read the row immediately or let Roll step the host
 * until the row is at rest and return what it showed on the way.
 */
using System.Numerics;
using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler.Tests.screens;

public sealed class HudLabelTests
{
    private static UIBackpackLabel.Item WoodRow(ScreensScene s) => s.Screens.BackpackLabel.Resources.Single(r => r.Type == ResourceType.Wood);

    /// <summary>Steps until the row's roll ends; returns the text of every frame and the largest scale seen.</summary>
    private static (List<string> Texts, float PeakScale, int Frames) Roll(ScreensScene s, UIBackpackLabel.Item row)
    {
        var texts = new List<string>();
        var peak = 0f;
        var frames = 0;
        // The limit of 600 frames, ten seconds, ends the loop if a roll never does. A row that is
        // not rolling gives an empty list, so the change must come before the call.
        while (row.IsRolling && frames < 600)
        {
            s.Host.Step();
            frames++;
            texts.Add(row.AmountView!.Text);
            peak = MathF.Max(peak, row.AmountView.Transform.LocalScale.X);
        }

        return (texts, peak, frames);
    }

    [Fact]
    public void AChangeCountsTheNumberUpToTheNewAmountWithAPunch()
    {
        var s = new ScreensScene(wood: 3);
        var row = WoodRow(s);
        Assert.Equal("3", row.AmountView!.Text);
        Assert.True(row.Root!.ActiveSelf);

        s.Backpack.WoodAmount = 8;
        var (texts, peak, frames) = Roll(s, row);

        var numbers = texts.Select(int.Parse).ToList();
        Assert.Equal(3, numbers[0]);
        Assert.Contains(5, numbers);
        // Equal to its own sorted copy, so the number never runs backwards; repeated values are
        // allowed.
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal("8", texts[^1]);
        Assert.InRange(peak, 1.12f, 1.15f);
        Assert.Equal(Vector3.One, row.AmountView.Transform.LocalScale);

        // 0.22 s of counting and 0.1 s of shrinking, at 60 frames a second.
        Assert.InRange(frames, 19, 22);
    }

    [Fact]
    public void ChangesDuringARollLengthenItTowardTheLastAmount()
    {
        var s = new ScreensScene();
        var row = WoodRow(s);

        // No frame runs between the three changes, so they join into one roll that adds 0.22 s of
        // counting for each: 0.76 s in all, about 45.6 frames.
        s.Backpack.WoodAmount = 4;
        s.Backpack.WoodAmount = 5;
        s.Backpack.WoodAmount = 6;
        var (texts, _, frames) = Roll(s, row);

        Assert.Equal("0", texts[0]);
        Assert.Equal("6", texts[^1]);

        // One roll of 0.66 s counting plus 0.1 s shrinking.
        Assert.InRange(frames, 45, 48);
    }

    [Fact]
    public void ZeroHidesTheRowAndTheNextRollStartsFromTheLastAmount()
    {
        var s = new ScreensScene(wood: 5);
        var row = WoodRow(s);

        s.Backpack.WoodAmount = 0;
        // Hiding happens at once, without a roll or a frame.
        Assert.False(row.Root!.ActiveSelf);
        Assert.False(row.IsRolling);

        s.Backpack.WoodAmount = 7;
        Assert.True(row.Root.ActiveSelf);
        var (texts, _, _) = Roll(s, row);
        // The row kept 5 as its last shown number, so it counts from 5 to 7 and not up from zero.
        Assert.Equal("5", texts[0]);
        Assert.Equal("7", texts[^1]);
    }

    [Fact]
    public void ALabelSwitchedOffMidRollRollsAgainWhenBack()
    {
        var s = new ScreensScene(wood: 2);
        var row = WoodRow(s);
        s.Backpack.WoodAmount = 9;
        // Three frames are 0.05 s, so the label is switched off in the middle of its count.
        s.Host.Step(3);

        s.Screens.Hud.GameObject.SetActive(false);
        s.Screens.Hud.GameObject.SetActive(true);
        // Switching off and on drops the rest of the roll: the final amount and the normal scale
        // are there without another frame.
        Assert.Equal("9", row.AmountView!.Text);
        Assert.Equal(Vector3.One, row.AmountView.Transform.LocalScale);

        s.Backpack.WoodAmount = 12;
        Assert.True(row.IsRolling);
        Assert.Equal("12", Roll(s, row).Texts[^1]);
    }

    [Fact]
    public void AnyBackpackChangeRewritesTheCoinCounter()
    {
        var s = new ScreensScene(coins: 25);
        var coins = s.Screens.CoinsLabel.CoinsValue!;
        Assert.Equal("25", coins.Text);

        s.Backpack.CoinsAmount = 40;
        Assert.Equal("40", coins.Text);

        // A text that no amount could give shows that the wood change really rewrites the counter,
        // though the coins stayed at 40.
        coins.Text = "stale";
        s.Backpack.WoodAmount = 1;
        Assert.Equal("40", coins.Text);
    }
}
