/*
 * Checks how a ground block is paid for, opened, animated, saved and restored, and how its chunk
 * and an unlock scenario respond. Build makes a chunk from the prefab, initialises its block and
 * records the block's events, while chunkNotices collects what the static Chunk event reports.
 * World time is advanced by hand, so the pop-in and the price label can be read at known moments.
 */
using System.Numerics;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.world;

public sealed class GroundBlockTests : IDisposable
{
    private readonly WorldScene world = new();
    /// <summary>
    /// The event is static and not tied to one chunk, so tests filter these notices by sender.
    /// </summary>
    private readonly List<(object? Sender, GroundState Previous, GroundState Current)> chunkNotices = [];

    public GroundBlockTests() => Chunk.OnGroundBlockStateChanged += Record;

    /// <summary>
    /// A static event would otherwise hold on to this instance and go on calling Record after the
    /// test.
    /// </summary>
    public void Dispose() => Chunk.OnGroundBlockStateChanged -= Record;

    private (Chunk Chunk, GroundBlock Block, List<GroundBlockEventArgs> Events) Build(GroundState state, int price)
    {
        var chunk = world.Add(WorldPrefabs.Chunk(Vector3.Zero, state, price));
        var block = chunk.TerraBlock!;
        block.Initialize(world.Rig);
        var events = new List<GroundBlockEventArgs>();
        // Subscribed after Initialize, so events holds only what happens once the block is set up.
        block.OnStateChanged += (_, e) => events.Add(e);
        return (chunk, block, events);
    }

    /// <summary>
    /// Joins the names of the active looks, so a result of one name also proves that the other two
    /// are switched off.
    /// </summary>
    private static string Looks(GroundBlock block) =>
        string.Join(",", new[] { "Hidden", "Locked", "Displayed" }.Where(n => block.Transform.Find(n)!.GameObject.ActiveSelf));

    [Fact]
    public void ThreeCoinsOpenABlockOfThreeWithOnePopIn()
    {
        var (chunk, block, events) = Build(GroundState.Locked, 3);
        Assert.Equal("3", block.UnlockCostView!.Text);

        var labels = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The price goes 3, 2, 1, 0. Only the payment that reaches zero changes the state,
            // hence a single event for three coins.
            block.PayToUnlock(1);
            labels.Add(block.UnlockCostView.Text);
        }

        Assert.Equal(["2", "1", "0"], labels);
        var single = Assert.Single(events);
        Assert.Equal((GroundState.Locked, GroundState.Displayed), (single.PreviousState, single.CurrentState));
        Assert.Equal([(chunk, GroundState.Locked, GroundState.Displayed)], chunkNotices.Where(n => n.Sender == chunk));
        Assert.Equal("Displayed", Looks(block));
        Assert.True(chunk.ItemsOnDisplayedGround!.ActiveSelf);

        var land = block.DisplayedView!;
        // The land pops in from nothing, overshoots to 1.05 at 0.3 s and settles at exactly one by
        // 0.5 s.
        Assert.Equal(Vector3.Zero, land.LocalScale);
        world.Seconds(0.3f);
        Assert.Equal(1.05f, land.LocalScale.X, 3);
        world.Seconds(0.2f);
        Assert.Equal(Vector3.One, land.LocalScale);
    }

    [Fact]
    public void PaymentBeyondThePriceOpensAndAPaidBlockIgnoresPayments()
    {
        var (_, block, events) = Build(GroundState.Locked, 3);
        // Paying 10 for a price of 3 leaves a cost of 0, not -7.
        block.PayToUnlock(10);
        Assert.Equal(0, block.CurrentUnlockCost);
        Assert.Equal(GroundState.Displayed, block.State);

        // The one event is still the opening; a coin paid to an open block raises nothing.
        block.PayToUnlock(1);
        Assert.Single(events);
    }

    [Fact]
    public void PriceLabelGrowsWhilePaying()
    {
        var (_, block, _) = Build(GroundState.Locked, 5);
        block.StartPayingForUnlock();
        // Growth from 1 to 1.3 takes 0.2 s, so 1.15 is the halfway point.
        world.Seconds(0.1f);
        Assert.Equal(1.15f, block.UnlockCostView!.Transform.LocalScale.X, 2);
        world.Seconds(0.1f);
        Assert.Equal(1.3f, block.UnlockCostView.Transform.LocalScale.X, 3);
        block.EndPayingForUnlock();
        world.Seconds(0.2f);
        Assert.Equal(1f, block.UnlockCostView.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(40, GroundState.Locked, "Locked", false)]
    [InlineData(0, GroundState.Displayed, "Displayed", true)]
    [InlineData(100, GroundState.Hidden, "Hidden", false)]
    public void RestoreShowsTheSavedLookAndReportsNoChange(int cost, GroundState state, string look, bool itemsShown)
    {
        var (chunk, block, events) = Build(GroundState.Hidden, 100);
        // The block starts Hidden at 100, so the first two rows must overwrite both values.
        block.Deserialize(new GroundBlock.Serializable { currentUnlockCost = cost, state = state });

        Assert.Equal(look, Looks(block));
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), block.UnlockCostView!.Text);
        var e = Assert.Single(events);
        // Restoring does raise an event, but with the same state on both sides, so a listener can
        // tell it from a real unlock.
        Assert.Equal((state, state), (e.PreviousState, e.CurrentState));
        Assert.Equal(itemsShown, chunk.ItemsOnDisplayedGround!.ActiveSelf);

        var saved = block.Serialize();
        Assert.Equal((cost, state), (saved.currentUnlockCost, saved.state));
    }

    [Fact]
    public void UpdatingToTheSameStateReportsAgain()
    {
        var (chunk, block, events) = Build(GroundState.Locked, 10);
        // The block is already Locked, yet neither call is dropped as a repeat: two updates give
        // two events.
        chunk.UpdateGroundBlockState(GroundState.Locked);
        chunk.UpdateGroundBlockState(GroundState.Locked);
        Assert.Equal(2, events.Count(e => e.PreviousState == GroundState.Locked && e.CurrentState == GroundState.Locked));
        Assert.Equal("Locked", Looks(block));
    }

    [Fact]
    public void ChunkWithoutGroundIgnoresUpdates()
    {
        // A bare chunk has no TerraBlock, so the update has nothing to change and must raise no
        // notice.
        var chunk = world.Scene.CreateObject("Bare chunk").AddComponent<Chunk>();
        chunk.UpdateGroundBlockState(GroundState.Displayed);
        Assert.Null(chunk.TerraBlock);
        Assert.DoesNotContain(chunkNotices, n => n.Sender == chunk);
    }

    [Fact]
    public void LockedBlockWithoutPriceOpensOnTheFirstCoin()
    {
        // Capturing has to begin before Build, because the warning about the missing price is
        // logged while the block is being set up.
        using var log = Log.Capture();
        var (_, block, events) = Build(GroundState.Locked, 0);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("'Ground'", StringComparison.Ordinal));

        // A price of zero does not open the block by itself; it stays Locked until a payment comes
        // in.
        block.PayToUnlock(1);
        Assert.Equal(GroundState.Displayed, block.State);
        Assert.Single(events);
    }

    [Fact]
    public void ScenarioSetsTheAffectedGroundWhenTheWatchedGroundMatches()
    {
        var (watched, block, _) = Build(GroundState.Locked, 1);
        var (affected, affectedBlock, _) = Build(GroundState.Hidden, 5);
        var scenario = new UnlockChunkScenario
        {
            Scenario =
            [
                new UnlockChunkScenario.Item
                {
                    TargetState = GroundState.Locked,
                    AffectedObjects = [affected],
                    Criteria = new UnlockChunkScenario.Criteria { Chunk = watched, Condition = UnlockChunkScenario.ConditionType.ChangedGroundBlockToDisplayedState },
                },
            ],
        };

        // The watched ground is still Locked, so the condition is not met and the affected chunk
        // stays Hidden.
        scenario.RaiseChangedGroundBlockStateCriteria(watched);
        Assert.Equal(GroundState.Hidden, affectedBlock.State);

        block.PayToUnlock(1);
        // The ground is open by now, but a building notice does not satisfy a ground condition.
        // Only the ground call that follows applies TargetState.
        scenario.RaiseChangedBuildingStateCriteria(watched);
        Assert.Equal(GroundState.Hidden, affectedBlock.State);
        scenario.RaiseChangedGroundBlockStateCriteria(watched);
        Assert.Equal(GroundState.Locked, affectedBlock.State);
        Assert.Equal("Locked", Looks(affectedBlock));
    }

    /// <summary>
    /// A named method rather than a lambda, so that Dispose can remove the same handler the
    /// constructor added.
    /// </summary>
    private void Record(object? sender, GroundBlockEventArgs e) => chunkNotices.Add((sender, e.PreviousState, e.CurrentState));
}
