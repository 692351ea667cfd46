/*
 * Runs the automatic player in the game's own scene and judges it by what happens there: the
 * world's hash, the backpack, the upgrades and the run's record. AutoPlayScene gives one seed to
 * both the scene and the player, and each instance gets its own store unless a test passes one in.
 * Simulated time advances only through RunFor, StepUntil and Host.Step. The last test needs no
 * scene and checks the record's JSON alone.
 */
using System.Text.Json;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;
using Brindlecote.Idler.Autoplay;

namespace Brindlecote.Game.Tests.autoplay;

public sealed class AutoPlayerTests
{
    [Theory]
    [InlineData(AutoPlayPolicy.Greedy)]
    [InlineData(AutoPlayPolicy.Random)]
    public void TheSameSeedAndTheSamePlayerGiveTheSameWorld(AutoPlayPolicy policy)
    {
        var first = new AutoPlayScene(policy, seed: 11);
        var second = new AutoPlayScene(policy, seed: 11);

        first.RunFor(180f);
        second.RunFor(180f);

        // HashCode is seeded afresh in each process, so two hashes can be compared within one run
        // but not against a number written into the test.
        Assert.Equal(first.WorldHash(), second.WorldHash());
    }

    [Fact]
    public void AnotherSeedGivesACarelessPlayerAnotherRun()
    {
        // Only the seed differs, 11 against 12; since it feeds the scene as well as the player,
        // the two runs may part through either.
        var first = new AutoPlayScene(AutoPlayPolicy.Random, seed: 11);
        var second = new AutoPlayScene(AutoPlayPolicy.Random, seed: 12);

        first.RunFor(120f);
        second.RunFor(120f);

        Assert.NotEqual(first.WorldHash(), second.WorldHash());
    }

    [Fact]
    public void AFreshGameIsPlayedThroughTheStickToTheFirstHouse()
    {
        var play = new AutoPlayScene(AutoPlayPolicy.Greedy, seed: 1);
        var start = play.Parts.Player.Transform.Position;

        // The player has to take the stick as a gamepad within 60 frames, one second at 60 Hz; the
        // move away from the start is checked a second later.
        Assert.True(play.Host.StepUntil(() => play.Parts.Joystick.Source == JoystickSource.Gamepad, maxFrames: 60));
        play.RunFor(1f);
        Assert.NotEqual(start, play.Parts.Player.Transform.Position);

        play.RunFor(60f);
        // The record is closed before its milestones and house count are read.
        play.Player.Finish(0);
        var record = play.Player.Record;
        Assert.NotNull(record.Milestone("first_wood"));
        Assert.NotNull(record.Milestone("first_planks"));
        Assert.NotNull(record.Milestone("first_house"));
        Assert.True(record.HousesCompleted >= 1);
    }

    [Fact]
    public void WithThePriceInHandItHiresAWorkerThroughTheUpgradesPopup()
    {
        var play = new AutoPlayScene(AutoPlayPolicy.Greedy, seed: 2);
        play.RunFor(0.1f);
        // The coins are put in after a few frames, once the game is under way. Any earnings during
        // the next 30 seconds add to the 500, so ending below it shows that more was spent than
        // earned.
        play.Parts.DataStorer.BackpackStorer.CoinsAmount = 500;

        play.RunFor(30f);

        var logger = play.Parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!;
        Assert.Equal(1, logger.Level);
        Assert.NotEmpty(play.Scene.FindComponents<AICharacter>());
        Assert.True(play.Parts.DataStorer.BackpackStorer.CoinsAmount < 500);
    }

    [Fact]
    public void StartedOnASavedGameItGoesOnFromThere()
    {
        var store = new MemoryPreferenceStore();
        // Both scenes share this store: Close saves the first game into it and the second is built
        // from it.
        var first = new AutoPlayScene(AutoPlayPolicy.Greedy, seed: 1, store);
        first.RunFor(12f);
        var wood = first.Parts.DataStorer.BackpackStorer.WoodAmount;
        first.Close();
        // Without this check, two empty backpacks would match and the comparison below would prove
        // nothing.
        Assert.True(wood > 0);

        var second = new AutoPlayScene(AutoPlayPolicy.Greedy, seed: 1, store);
        // Kept to 0.1 s so that the wood is compared before the second player has time to gather
        // or spend any.
        second.RunFor(0.1f);
        Assert.Equal(wood, second.Parts.DataStorer.BackpackStorer.WoodAmount);

        second.RunFor(40f);
        Assert.True(second.Player.Record.HousesCompleted >= 1);
    }

    [Fact]
    public void InAttractModeAKeyPressHandsTheStickBack()
    {
        var play = new AutoPlayScene(AutoPlayPolicy.Greedy, seed: 1, attract: true);
        play.RunFor(1f);
        Assert.True(play.Player.IsPlaying);

        var input = play.Scene.GetSystem<InputSystem>();
        // Each key change is put in a sample of its own and followed by a frame, so the scene sees
        // the press and the release separately. The player stops on the press; the stick is
        // checked for having no source after the release.
        input.BeginSample();
        input.SetKey(Key.Space, true);
        play.Host.Step();

        Assert.False(play.Player.IsPlaying);
        input.BeginSample();
        input.SetKey(Key.Space, false);
        play.Host.Step();
        Assert.Equal(JoystickSource.None, play.Parts.Joystick.Source);
    }

    [Fact]
    public void TheReportNamesEveryFieldAndLeavesUnreachedMilestonesNull()
    {
        var record = new AutoPlayRecord { Seed = 7, Policy = AutoPlayPolicy.Greedy, SimulatedSeconds = 1534.24, WallSeconds = 1.21, BlocksOpened = 48, HousesCompleted = 13, CoinsEarned = 5210, CoinsSpent = 5200, Completed = true };
        record.Reach("first_wood", 4.12);
        // Reaching a milestone again must not move it: 4.12 stays and is reported as 4.1, not 9.
        record.Reach("first_wood", 9.0);

        using var json = JsonDocument.Parse(record.ToJson());
        var root = json.RootElement;

        // The sequences are compared in order, so moving a field fails this as surely as renaming
        // one. The list has no stuck_detail because no detail has been set yet.
        Assert.Equal(["seed", "policy", "completed", "stuck", "simulated_seconds", "wall_seconds", "milestones", "blocks_opened", "houses_completed", "coins_earned", "coins_spent"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(AutoPlayRecord.MilestoneNames, root.GetProperty("milestones").EnumerateObject().Select(p => p.Name));
        Assert.Equal("greedy", root.GetProperty("policy").GetString());
        Assert.Equal(1534.2, root.GetProperty("simulated_seconds").GetDouble());
        Assert.Equal(4.1, root.GetProperty("milestones").GetProperty("first_wood").GetDouble());
        // An unreached milestone keeps its name with a null value, so a reader of the report finds
        // the same keys in each run.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("milestones").GetProperty("first_house").ValueKind);
        Assert.True(root.GetProperty("completed").GetBoolean());

        // A stuck run says where and how, after every field of the report.
        record.Stuck = true;
        record.StuckDetail = "at (1.0, 2.0)";
        using var stuck = JsonDocument.Parse(record.ToJson());
        Assert.Equal("stuck_detail", stuck.RootElement.EnumerateObject().Last().Name);
    }
}
