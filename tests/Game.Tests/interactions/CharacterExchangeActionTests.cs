/*
 * Exercises the run that turns two stone into one brick while the character touches an exchanger.
 * Each test builds its scene through AtStonecutter, moves the character to the origin to make
 * contact, steps frames, and then compares stone, bricks, IsExchange, the looping sound and the
 * effect arguments. The timing checks rest on a wait of 0.05 s before each exchange, and other
 * tests disturb that wait by leaving, returning or removing stone. The scene is driven entirely by
 * explicit steps, so an event handler has to be attached before the move it should observe.
 */
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.interactions;

public sealed class CharacterExchangeActionTests
{
    /// <summary>
    /// Parks the character at Far before the exchanger is created at Near, so the two setup steps
    /// pass without contact and the run begins only when a test moves the character in. Slot 1 of
    /// the default backpack has to be the stone entry, because it is picked by index and not by
    /// type.
    /// </summary>
    private static (InteractionScene World, Exchanger Exchanger) AtStonecutter(int stone)
    {
        var backpack = InteractionScene.DefaultBackpack();
        backpack[1].Amount = stone;
        var world = new InteractionScene(withAudio: true, backpack: backpack);
        world.MoveTo(InteractionScene.Far);
        var exchanger = world.Exchanger(InteractionScene.Near, ResourceType.Stone, 2, ResourceType.Brick, 1);
        world.Step(2);
        return (world, exchanger);
    }

    [Fact]
    public void TenStoneBecomeFiveBrickOneExchangeEveryDelayThenTheRunEndsByItself()
    {
        var (world, _) = AtStonecutter(10);
        var exchanges = new List<double>();
        world.Backpack.OnAmountChanged += (_, unit) =>
        {
            if (unit.Type == ResourceType.Brick)
            {
                exchanges.Add(world.Scene.Time.Time);
            }
        };

        world.MoveTo(System.Numerics.Vector3.Zero);
        Assert.True(world.StepUntil(() => world.Exchange.IsExchange));
        // Taken in the frame where IsExchange is first seen, so it is the zero point from which
        // the first wait is measured.
        var begun = world.Scene.Time.Time;
        var loop = world.Exchange.ExchangeAudioSource;
        Assert.NotNull(loop);
        Assert.True(loop.IsPlaying && loop.Loop && loop.Clip?.Name == "exchange");
        // Ten stone at a rate of two gives 10 / 2 = 5 icons, matching the five bricks expected
        // below.
        Assert.Equal(5, world.Exchange.ExchangeFXArgs!.particlesCount);
        world.RunFor(1f);

        Assert.Equal(0, world.Backpack.StoneAmount);
        Assert.Equal(5, world.Backpack.BrickAmount);
        Assert.Equal(5, exchanges.Count);

        // The wait is counted from the frame after the contact, as for every later exchange.
        Assert.InRange(exchanges[0] - begun, 0.05 - 1e-6, 0.05 + 1e-6);
        for (var i = 1; i < 5; i++)
        {
            // A wait can end only on a frame, so a later gap may exceed 0.05 s by up to one frame
            // of 1/60 s but may not fall short of it.
            Assert.InRange(exchanges[i] - exchanges[i - 1], 0.05 - 1e-6, 0.05 + (1.0 / 60) + 1e-6);
        }

        Assert.False(world.Exchange.IsExchange);
        Assert.False(loop.IsPlaying);
        Assert.True(world.Exchange.ExchangeFXArgs.stopEmit);
    }

    [Fact]
    public void StandingOnAtTheExchangerARunThatRanOutOfInputGoesOnWhenMoreIsCarried()
    {
        // One stone is below the rate of two, so the run ends with the character still in contact.
        // The four stone set later must then start a new run without a fresh contact, giving 4 / 2
        // = 2 bricks.
        var (world, _) = AtStonecutter(1);
        world.MoveTo(System.Numerics.Vector3.Zero);
        world.RunFor(0.5f);
        Assert.False(world.Exchange.IsExchange);

        world.Backpack.StoneAmount = 4;
        world.RunFor(0.5f);

        Assert.Equal(0, world.Backpack.StoneAmount);
        Assert.Equal(2, world.Backpack.BrickAmount);
        Assert.False(world.Exchange.IsExchange);
    }

    [Fact]
    public void LeavingAfterTwoOfFiveExchangesPerformsThePendingThirdThenStops()
    {
        var (world, _) = AtStonecutter(10);
        world.MoveTo(System.Numerics.Vector3.Zero);
        Assert.True(world.StepUntil(() => world.Backpack.BrickAmount == 2));

        world.MoveTo(InteractionScene.Far);
        world.RunFor(1f);

        // Two exchanges were done on leaving and the third was already waiting, so 10 - 3 * 2 = 4
        // stone stay and three bricks are held.
        Assert.Equal(4, world.Backpack.StoneAmount);
        Assert.Equal(3, world.Backpack.BrickAmount);
        Assert.False(world.Exchange.IsExchange);
        Assert.False(world.Exchange.ExchangeAudioSource!.IsPlaying);
    }

    /// <summary>
    /// The quotients are 0.5, 1.5 and 2.5, which round to the even neighbours 0, 2 and 2. Three
    /// stone therefore show two icons though only one brick is made.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    public void TheFlightCarriesTheInputOverTheRateRoundedHalfToEvenIcons(int stone, int icons)
    {
        var (world, _) = AtStonecutter(stone);
        world.MoveTo(System.Numerics.Vector3.Zero);
        // Waits for the effect arguments instead of bricks, since the one-stone case makes no
        // brick yet must still produce arguments with zero icons.
        Assert.True(world.StepUntil(() => world.Exchange.ExchangeFXArgs is not null));

        Assert.Equal(icons, world.Exchange.ExchangeFXArgs!.particlesCount);
        world.RunFor(0.5f);
        Assert.Equal(stone % 2, world.Backpack.StoneAmount);
        Assert.Equal(stone / 2, world.Backpack.BrickAmount);
        Assert.False(world.Exchange.IsExchange);
        Assert.False(world.Exchange.ExchangeAudioSource!.IsPlaying);
    }

    [Fact]
    public void LeavingAndComingBackWithinOneFrameLeavesASingleRunGoing()
    {
        var (world, exchanger) = AtStonecutter(20);
        world.MoveTo(System.Numerics.Vector3.Zero);
        Assert.True(world.StepUntil(() => world.Backpack.BrickAmount == 2));

        // Out and back in within the physics steps of one frame, before the old run resumes.
        world.Host.FrameDelta = 3 * world.Scene.Time.FixedDeltaTime;
        world.Character.AddComponent<MoveOnFixedSteps>().Path = [InteractionScene.Far, System.Numerics.Vector3.Zero];
        world.Step();
        // Back to short frames before counting, so the 0.1 s that follows is made of ordinary
        // frames and has room for two exchanges of a single run.
        world.Host.FrameDelta = 1f / 60f;
        var before = world.Backpack.BrickAmount;
        world.RunFor(0.1f);

        // One run exchanges at most once per frame's 0.05 s: two runs would double that.
        Assert.InRange(world.Backpack.BrickAmount - before, 1, 2);
        // Stone must still be left, otherwise a low brick count could come from lack of input and
        // not from there being a single run.
        Assert.True(exchanger.CanExchange(world.Backpack));
    }

    [Fact]
    public void InputTakenAwayDuringTheWaitIsNotExchangedOutOfNothing()
    {
        var (world, _) = AtStonecutter(4);
        world.MoveTo(System.Numerics.Vector3.Zero);
        Assert.True(world.StepUntil(() => world.Backpack.BrickAmount == 1));

        // The first exchange left 4 - 2 = 2 stone, enough for the pending second one. Dropping to
        // one makes that exchange impossible during its wait, so the amount has to be checked
        // again when the wait ends.
        world.Backpack.StoneAmount = 1; // a warehouse next door took one
        world.RunFor(0.5f);

        Assert.Equal(1, world.Backpack.BrickAmount);
        Assert.Equal(1, world.Backpack.StoneAmount);
        Assert.False(world.Exchange.IsExchange);
    }

    [Fact]
    public void EndingTheRunLeavesALoopSourceTheSoundPoolGaveAwayPlaying()
    {
        var (world, _) = AtStonecutter(20);
        world.MoveTo(System.Numerics.Vector3.Zero);
        Assert.True(world.StepUntil(() => world.Exchange.IsExchange));
        // Held in a local because the source itself is followed after the pool reuses it for
        // another clip.
        var loop = world.Exchange.ExchangeAudioSource!;

        // Four sounds on a pool of four: the last one takes the loop's source.
        foreach (var name in new[] { "MiningWood", "MiningStone", "BuildingHome", "MiningWood" })
        {
            world.Audio!.PlayAudioClip(name);
            world.Step(4);
        }

        Assert.Equal("wood", loop.Clip?.Name);
        world.MoveTo(InteractionScene.Far);
        world.Step(3);
        Assert.False(world.Exchange.IsExchange);
        // Ending the run must not stop this source, as it now plays the "wood" clip and no longer
        // the exchange loop.
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void VisitsOnceWarmAllocateNothing()
    {
        var (world, _) = AtStonecutter(0);
        void Visit()
        {
            world.Backpack.StoneAmount = 6;
            world.MoveTo(System.Numerics.Vector3.Zero);
            world.RunFor(0.5f);
            world.MoveTo(InteractionScene.Far);
            world.RunFor(0.5f);
        }

        Assert.Equal(0, SteadyAllocation.Of(Visit));
        // Six stone make three bricks per visit, so twelve bricks mean Visit ran four times in
        // all, and zero allocation was not reached by visits that did nothing.
        Assert.Equal(12, world.Backpack.BrickAmount);
        Assert.Equal(0, world.Backpack.StoneAmount);
    }
}
