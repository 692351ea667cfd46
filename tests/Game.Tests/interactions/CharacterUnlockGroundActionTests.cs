/*
 * Checks how coins flow from the backpack into a locked ground block while the character stands on
 * its trigger. Each test starts out of reach through WithCoins, adds blocks, moves the character
 * on and steps the host, then compares the coins left with the block's remaining cost and state. A
 * cheap block takes one coin every tenth of a second, while a dear one takes more per payment so
 * that the whole price still goes in about two seconds. A payment already pending when the
 * character steps off is still made.
 */
using System.Numerics;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.interactions;

public sealed class CharacterUnlockGroundActionTests
{
    // Against the west edge of a chunk centred at x = 20, in the middle of the edge: on its pad.
    private static readonly Vector3 OnWestPad = new(13.6f, 0f, 0f);

    /// <summary>
    /// Parks the character at Far, so a block can be added and settle before the test chooses the
    /// moment of contact. The pad position above is 6.4 units from the chunk's centre, inside the
    /// 7.5 its trigger reaches.
    /// </summary>
    private static InteractionScene WithCoins(int coins)
    {
        var world = new InteractionScene(backpack: InteractionScene.DefaultBackpack(coins));
        world.MoveTo(InteractionScene.Far);
        return world;
    }

    [Fact]
    public void ThreeCoinsGoIntoABlockOfCostFiveOneEveryTenthOfASecondUnderAnEnlargedSign()
    {
        var world = WithCoins(3);
        var block = world.Chunk(new Vector3(20f, 0f, 0f), GroundState.Locked, 5);
        var sign = block.UnlockCostView!;
        world.Step(2);
        var payments = new List<double>();
        world.Backpack.OnAmountChanged += (_, _) => payments.Add(world.Scene.Time.Time);

        world.MoveTo(OnWestPad);
        Assert.True(world.StepUntil(() => world.Unlock.IsUnlocking));
        var start = world.Scene.Time.Time;
        // A quarter of a second falls between the second coin (0.2 s) and the third (0.3 s), so
        // the sign is still enlarged when it is measured.
        world.RunFor(0.25f);
        Assert.Equal(1.3f, sign.Transform.LocalScale.X, 2);
        world.RunFor(1f);

        Assert.Equal(0, world.Backpack.CoinsAmount);
        Assert.Equal(2, block.CurrentUnlockCost);
        Assert.Equal("2", sign.Text);
        Assert.Equal(1f, sign.Transform.LocalScale.X, 2);
        Assert.Equal(GroundState.Locked, block.State);
        Assert.False(world.Unlock.IsUnlocking);
        Assert.Equal(3, payments.Count);
        for (var i = 0; i < 3; i++)
        {
            // Each payment may come up to one frame late, never early: the first between 0.1 and
            // 0.1167 s, the third between 0.3 and 0.3167 s. The 1e-6 absorbs rounding.
            Assert.InRange(payments[i] - start, (0.1 * (i + 1)) - 1e-6, (0.1 * (i + 1)) + (1.0 / 60) + 1e-6);
        }

        // Coins earned while standing there do not restart the payment.
        world.Backpack.CoinsAmount = 10;
        world.RunFor(1f);
        Assert.Equal(2, block.CurrentUnlockCost);
    }

    [Fact]
    public void SteppingOffMidPaymentPaysOneMoreCoinThenStops()
    {
        var world = WithCoins(10);
        var block = world.Block(InteractionScene.Near, GroundState.Locked, 10);
        world.MoveTo(Vector3.Zero);
        Assert.True(world.StepUntil(() => world.Backpack.CoinsAmount == 8));
        // Two frames are about 0.033 s, well inside the tenth of a second between coins, so the
        // third coin is pending when the character leaves.
        world.Step(2);

        world.MoveTo(InteractionScene.Far);
        world.RunFor(1f);

        Assert.Equal(7, world.Backpack.CoinsAmount);
        Assert.Equal(7, block.CurrentUnlockCost);
        Assert.False(world.Unlock.IsUnlocking);
    }

    [Fact]
    public void SteppingFromOneBlockOntoAnotherWithinOneFramePaysTheOldOneOnlyItsPendingCoin()
    {
        var world = WithCoins(20);
        var left = world.Block(InteractionScene.Near, GroundState.Locked, 10);
        var entered = world.Block(new Vector3(-3f, 0f, 0f), GroundState.Locked, 10);
        world.MoveTo(Vector3.Zero);
        Assert.True(world.StepUntil(() => left.CurrentUnlockCost == 8));

        // Off the first block, then onto the second, in the physics steps of one frame.
        world.Host.FrameDelta = 3 * world.Scene.Time.FixedDeltaTime;
        // Each point is set after a physics step, so two points need three steps: one at the
        // origin, one at -1.2 and one at -2.6.
        world.Character.AddComponent<MoveOnFixedSteps>().Path = [new Vector3(-1.2f, 0f, 0f), new Vector3(-2.6f, 0f, 0f)];
        world.Step();
        world.Host.FrameDelta = 1f / 60f;
        world.RunFor(0.5f);

        Assert.Equal(7, left.CurrentUnlockCost);
        // Coins are conserved across both blocks: 20, less 3 for the old one, less whatever the
        // new one got. If its cost is down to 6, four coins went in and 13 remain.
        Assert.Equal(20 - 3 - (10 - entered.CurrentUnlockCost), world.Backpack.CoinsAmount);
        Assert.InRange(entered.CurrentUnlockCost, 5, 7);
        Assert.Same(entered, world.Unlock.UnlockingGroundBlock);
    }

    [Fact]
    public void OpeningOneBlockGoesOnWithTheOtherLockedBlockUnderfoot()
    {
        var world = WithCoins(10);
        var first = world.Block(InteractionScene.Near, GroundState.Locked, 2);
        var second = world.Block(-InteractionScene.Near, GroundState.Locked, 3);
        world.MoveTo(Vector3.Zero);
        // The prices 2 and 3 need about half a second together. The character does not move, so
        // the second block is paid without a new contact.
        world.RunFor(1f);

        Assert.Equal(GroundState.Displayed, first.State);
        Assert.Equal(GroundState.Displayed, second.State);
        Assert.Equal(5, world.Backpack.CoinsAmount);
    }

    [Fact]
    public void WithNoCoinsNothingStarts()
    {
        var world = WithCoins(0);
        var block = world.Block(InteractionScene.Near, GroundState.Locked, 2);
        world.MoveTo(Vector3.Zero);
        world.RunFor(0.5f);

        Assert.False(world.Unlock.IsUnlocking);
        Assert.Equal(2, block.CurrentUnlockCost);
        // The block is listed as in contact, so it is the lack of coins that stops the payment and
        // not a missed overlap.
        Assert.Contains(block, world.Unlock.NearbyGroundBlocks);
    }

    /// <summary>
    /// Price 20 takes twenty payments of one coin, 2 s. Price 200 in the same time means 10 a
    /// payment, so 35 coins last four payments (10, 10, 10, 5), 0.4 s, and leave the block locked
    /// at 165.
    /// </summary>
    [Theory]
    [InlineData(20, 100, 2.0f, 80)]
    [InlineData(200, 300, 2.0f, 100)]
    [InlineData(250, 300, 2.0f, 50)]
    [InlineData(200, 35, 0.4f, 0)]
    public void ADearBlockTakesNoLongerThanACheapOneAndNeverMoreThanIsInHand(int price, int coins, float seconds, int left)
    {
        var world = WithCoins(coins);
        var block = world.Block(InteractionScene.Near, GroundState.Locked, price);
        world.MoveTo(Vector3.Zero);
        world.Step();
        var start = world.Scene.Time.Time;

        // IsUnlocking is also false before the first payment begins, so the extra 0.05 s keeps the
        // wait from ending at once.
        Assert.True(world.StepUntil(() => !world.Unlock.IsUnlocking && world.Scene.Time.Time > start + 0.05, 600));

        Assert.InRange(world.Scene.Time.Time - start, seconds - 0.05, seconds + 0.1);
        Assert.Equal(left, world.Backpack.CoinsAmount);
        Assert.Equal(price - (coins - left), block.CurrentUnlockCost);
        Assert.Equal(block.CurrentUnlockCost == 0 ? GroundState.Displayed : GroundState.Locked, block.State);
    }

    [Fact]
    public void PaymentsOnceWarmAllocateNothing()
    {
        var world = WithCoins(0);
        var block = world.Chunk(new Vector3(20f, 0f, 0f), GroundState.Locked, 1_000);
        world.Step(2);
        // One full visit: refill, step on, pay all three coins, step off. Leaving matters, since
        // coins gained while standing on the block would not start a payment again.
        void Visit()
        {
            world.Backpack.CoinsAmount = 3;
            world.MoveTo(OnWestPad);
            world.RunFor(0.5f);
            world.MoveTo(InteractionScene.Far);
            world.RunFor(0.2f);
        }

        // Each price shown is a text made once; the payments must add nothing of their own.
        for (var price = 0; price <= 1_000; price++)
        {
            _ = Brindlecote.Tools.CountText.Of(price);
        }

        Assert.Equal(0, SteadyAllocation.Of(Visit));
        // Twelve coins at three a visit make four runs of Visit, so this number depends on how
        // often SteadyAllocation.Of calls it.
        Assert.Equal(1_000 - 12, block.CurrentUnlockCost);
        Assert.Equal(0, world.Backpack.CoinsAmount);
    }
}
