/*
 * Checks when a level counts as finished and what the stored progress records about it. The tests
 * act on blocks, houses and the backpack of a headless scene, then run the host so that the notice
 * and the played time can follow. Saved state goes through JSON and back, to show that a finished
 * level stays finished without a new notice and that the totals survive.
 */
using Brindlecote.Engine.Serialization;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.game;

public sealed class LevelCompletionTests
{
    /// <summary>Opens every block and completes every house, as a player finishing the level would.</summary>
    internal static void Finish(Level level) => WholeLevel.Open(level);

    [Fact]
    public void TheLastHouseRaisesTheCompletedNoticeOnceAndARestoredFinishedGameNeverDoes()
    {
        var played = new LevelScene();
        var notices = 0;
        played.Level.OnCompleted += (_, _) => notices++;
        Finish(played.Level);
        Assert.True(played.Level.IsFinished);
        // The notice may come some steps after the last delivery, so the host runs until it
        // arrives; if it doesn't within the limit of 10, the 0 fails the comparison.
        Assert.Equal(1, played.Host.StepUntil(() => notices > 0, 10) ? notices : 0);
        Assert.True(played.DataStorer.LevelCompleted);
        // Two more seconds would expose a notice repeated on later frames.
        played.Host.RunFor(2f);
        Assert.Equal(1, notices);

        var saved = JsonFields.FromJson<Level.Serializable>(JsonFields.ToJson(played.Level.Serialize()))!;
        var restored = new LevelScene(record: saved);
        var again = 0;
        restored.Level.OnCompleted += (_, _) => again++;
        restored.Host.RunFor(2f);

        Assert.True(restored.Level.IsFinished);
        Assert.True(restored.DataStorer.LevelCompleted);
        Assert.Equal(0, again);
    }

    [Fact]
    public void NothingIsRaisedWhileOneHouseStillNeedsAPlank()
    {
        var level = new LevelScene();
        var notices = 0;
        level.Level.OnCompleted += (_, _) => notices++;
        var last = level.Level.Houses[^1];
        foreach (var block in level.Level.GroundBlocks)
        {
            // A block with nothing left to pay is still given 1.
            block.PayToUnlock(Math.Max(1, block.CurrentUnlockCost));
        }

        foreach (var house in level.Level.Houses)
        {
            // The list is a copy, so taking goods can't disturb the loop over the needs.
            foreach (var need in house.Serialize().currentRequiredResources.ToList())
            {
                // The last house gets one plank too few, for example 5 of 6, so that plank is all
                // the level lacks.
                house.Take(house == last && need.Type == ResourceType.Planks ? new ResourceUnit(need.Type, need.Amount - 1) : need);
            }
        }

        level.Host.RunFor(1f);
        Assert.False(level.Level.IsFinished);
        Assert.Equal(0, notices);
        Assert.False(level.DataStorer.LevelCompleted);

        last.Take(new ResourceUnit(ResourceType.Planks, 1));
        level.Host.RunFor(0.5f);
        Assert.Equal(1, notices);
    }

    [Fact]
    public void TimePlayedAndCoinsEarnedAddUpAndSpendingDoesNotLowerThem()
    {
        var level = new LevelScene(coins: 10);
        var backpack = level.DataStorer.BackpackStorer;

        level.Host.RunFor(2f);
        backpack.CoinsAmount += 30;
        backpack.CoinsAmount -= 25;
        backpack.CoinsAmount += 5;

        // Two seconds of steps of 1/60, plus the scene's own first step, come to about 2.02.
        Assert.InRange(level.DataStorer.PlayedSeconds, 1.95, 2.1);
        // 30 + 5 = 35: the 10 coins held at the start and the 25 spent don't count.
        Assert.Equal(35, level.DataStorer.CoinsEarned);

        // Saved and read back, an older document without them reads as nothing played.
        var json = JsonFields.ToJson(level.DataStorer);
        var back = JsonFields.FromJson<DataStorer>(json)!;
        Assert.Equal(35, back.CoinsEarned);
        Assert.Equal(level.DataStorer.PlayedSeconds, back.PlayedSeconds);
        var old = JsonFields.FromJson<DataStorer>("{\"currentLevel\":0,\"needToShowTutorial\":false}")!;
        Assert.Equal((0d, 0L, false), (old.PlayedSeconds, old.CoinsEarned, old.LevelCompleted));
    }
}
