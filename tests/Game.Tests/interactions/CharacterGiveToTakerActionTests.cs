/*
 * Exercises the handing over of carried resources, one unit per 0.5 s, to a house that still needs
 * them, and the coin reward paid when the house is complete. WithBackpack sets up the carried
 * amount, a house is placed in or out of reach, and stepping the scene drives the delivery. The
 * tests read the backpack, the house's remaining needs, the hammer and the animator flag to tell
 * an active delivery from mere waiting. IsProcess stays true while the character stands at an
 * unfinished house, even with nothing to give, and drops once it leaves. The last two tests
 * concern only the reward and need no contact.
 */
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.interactions;

public sealed class CharacterGiveToTakerActionTests
{
    /// <summary>
    /// Overwrites the amount of the matching entry in the default backpack and leaves the other
    /// entries at their defaults. A kind the default backpack does not list would change nothing,
    /// without any error.
    /// </summary>
    private static InteractionScene WithBackpack(ResourceType kind, int amount)
    {
        var backpack = InteractionScene.DefaultBackpack();
        for (var i = 0; i < backpack.Length; i++)
        {
            if (backpack[i].Type == kind)
            {
                backpack[i].Amount = amount;
            }
        }

        return new InteractionScene(withAudio: true, backpack: backpack);
    }

    [Fact]
    public void TwentyBricksAtAHouseNeedingFourDeliverFourOnePerDelayThenSkipTheRest()
    {
        var world = WithBackpack(ResourceType.Brick, 20);
        world.MoveTo(InteractionScene.Far);
        // The first unit is the reward, 40 coins, and the units after it are the needs. That is
        // why CurrentRequiredResources[0] is the first material and not the coins.
        var house = world.House(InteractionScene.Near, new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Brick, 4));
        world.Step(2);
        var deliveries = new List<double>();
        world.Backpack.OnAmountChanged += (_, unit) =>
        {
            if (unit.Type == ResourceType.Brick)
            {
                deliveries.Add(world.Scene.Time.Time);
            }
        };

        world.MoveTo(System.Numerics.Vector3.Zero);
        Assert.True(world.StepUntil(() => world.Building.IsProcess));
        var start = world.Scene.Time.Time;
        Assert.True(world.Hammer.ActiveSelf);
        Assert.True(world.Animator.GetBool("BuildingWall"));
        world.RunFor(3f);

        Assert.Equal(16, world.Backpack.BrickAmount);
        Assert.Equal(4, deliveries.Count);
        for (var i = 0; i < 4; i++)
        {
            // Delivery i is due 0.5 * (i + 1) s after the start and may be one frame late. All are
            // measured from the same start, so lateness may not add up: the fourth must fall
            // between 2.0 and about 2.017 s.
            Assert.InRange(deliveries[i] - start, (0.5 * (i + 1)) - 1e-6, (0.5 * (i + 1)) + (1.0 / 60) + 1e-6);
        }

        Assert.Equal(ConstructionStatus.Completed, house.Status);
        Assert.Equal(40, world.Backpack.CoinsAmount);
        Assert.False(world.Hammer.ActiveSelf);
        Assert.False(world.Animator.GetBool("BuildingWall"));
        Assert.Contains(world.Audio!.Sources, s => s.Clip?.Name == "home");
    }

    [Fact]
    public void WalkingAwayMidWaitDeliversTheUnitInHandAtTheNextFrameThenStops()
    {
        var world = WithBackpack(ResourceType.Planks, 6);
        var house = world.House(InteractionScene.Near, new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Planks, 10));
        // The character is never moved here, so it is in reach of the house from the first step.
        Assert.True(world.StepUntil(() => world.Backpack.PlanksAmount == 5));
        // Half of the 0.5 s wait, which puts the departure clearly between two deliveries.
        world.RunFor(0.25f);

        world.MoveTo(InteractionScene.Far);
        world.Step(2);
        // The second plank goes over within two frames of leaving, well before its wait would have
        // ended, and the two further seconds must move no more. The need falls accordingly from 10
        // to 8.
        Assert.Equal(4, world.Backpack.PlanksAmount);
        Assert.False(world.Hammer.ActiveSelf);
        world.RunFor(2f);

        Assert.Equal(4, world.Backpack.PlanksAmount);
        Assert.Equal(8, house.CurrentRequiredResources[0].Amount);
        Assert.False(world.Building.IsProcess);
    }

    [Fact]
    public void LeavingAndComingBackWithinOneFrameKeepsASingleDeliveryGoing()
    {
        var world = WithBackpack(ResourceType.Planks, 12);
        world.House(InteractionScene.Near, new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Planks, 12));
        Assert.True(world.StepUntil(() => world.Backpack.PlanksAmount == 11));
        world.RunFor(0.25f);

        // Out and back in within the physics steps of one frame, before the old delivery resumes.
        world.Host.FrameDelta = 3 * world.Scene.Time.FixedDeltaTime;
        world.Character.AddComponent<MoveOnFixedSteps>().Path = [InteractionScene.Far, System.Numerics.Vector3.Zero];
        world.Step();
        world.Host.FrameDelta = 1f / 60f;
        var before = world.Backpack.PlanksAmount;
        world.RunFor(1.1f);

        // A single delivery fits at most two 0.5 s waits into 1.1 s, whereas two running side by
        // side would hand over about four planks. The lower bound shows that delivery did not stop
        // altogether.
        Assert.InRange(before - world.Backpack.PlanksAmount, 1, 2);
    }

    [Fact]
    public void PlanksTakenAwayMidDeliveryAreNotDeliveredOutOfNothing()
    {
        var world = WithBackpack(ResourceType.Planks, 3);
        var house = world.House(InteractionScene.Near, new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Planks, 10));
        Assert.True(world.StepUntil(() => world.Backpack.PlanksAmount == 2));

        world.Backpack.PlanksAmount = 0; // a warehouse next door took them
        world.RunFor(2f);

        // The one plank delivered earlier takes the need from 10 to 9. The unit whose wait was
        // running when the backpack was emptied must not count.
        Assert.Equal(9, house.CurrentRequiredResources[0].Amount);
    }

    [Fact]
    public void StandingAtATakerWithNothingItNeedsWaitsAndDeliversOnceTheBackpackHoldsIt()
    {
        var world = WithBackpack(ResourceType.Wood, 3);
        var house = world.House(InteractionScene.Near, new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Planks, 8));
        world.RunFor(1f);
        // The process is on but the hammer stays hidden, because the wood carried is not among the
        // house's needs.
        Assert.True(world.Building.IsProcess);
        Assert.False(world.Hammer.ActiveSelf);

        // Still standing there: what it needs arrives, and the delivery goes on without leaving.
        world.Backpack.PlanksAmount = 2;
        // Two planks need 2 * 0.5 = 1 s, so 1.5 s leaves a margin. The need drops from 8 to 6.
        world.RunFor(1.5f);
        Assert.Equal(0, world.Backpack.PlanksAmount);
        Assert.Equal(6, house.CurrentRequiredResources[0].Amount);

        world.MoveTo(InteractionScene.Far);
        world.Step(3);
        Assert.False(world.Building.IsProcess);
    }

    [Fact]
    public void ATakerInReachThatNeedsNothingCarriedDoesNotHoldUpTheOneBesideItThatDoes()
    {
        var world = WithBackpack(ResourceType.Planks, 4);
        world.MoveTo(InteractionScene.Far);
        // This house lists planks with zero outstanding and still wants bricks, so being listed
        // must not be taken for being needed. Its bricks are therefore at index 1. The other house
        // stands on the opposite side, with both in reach from the origin.
        var bricks = world.House(InteractionScene.Near, new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Planks, 0), new ResourceUnit(ResourceType.Brick, 8));
        var planks = world.House(-InteractionScene.Near, new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Planks, 8));
        world.Step(2);

        world.MoveTo(System.Numerics.Vector3.Zero);
        world.RunFor(3f);

        Assert.Equal(0, world.Backpack.PlanksAmount);
        Assert.Equal(4, planks.CurrentRequiredResources[0].Amount);
        Assert.Equal(8, bricks.CurrentRequiredResources[1].Amount);
    }

    [Fact]
    public void AHouseRestoredAsCompletedPaysNoReward()
    {
        var world = WithBackpack(ResourceType.Planks, 0);
        var house = world.House(InteractionScene.Far, new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Planks, 8));
        world.Step();

        // Loading the state sets the house to completed without a delivery, and the reward belongs
        // to the act of completing, so the coins must stay at zero.
        house.Deserialize(new House.Serializable { status = ConstructionStatus.Completed, currentRequiredResources = [new ResourceUnit(ResourceType.Planks, 0)] });
        world.Step();

        Assert.Equal(ConstructionStatus.Completed, house.Status);
        Assert.Equal(0, world.Backpack.CoinsAmount);
    }

    [Fact]
    public void AHouseCompletedInAnotherScenePaysNothingHere()
    {
        var world = WithBackpack(ResourceType.Planks, 0);
        // Both scenes are alive at once, so a completion announced beyond its own scene would show
        // up as coins in the wrong backpack.
        var elsewhere = new InteractionScene();
        var house = elsewhere.House(InteractionScene.Far, new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Planks, 1));
        world.Step();
        elsewhere.Step();

        // The house needs a single plank, so this one call completes it without a character
        // bringing anything.
        house.Take(new ResourceUnit(ResourceType.Planks, 1));

        Assert.Equal(ConstructionStatus.Completed, house.Status);
        Assert.Equal(0, world.Backpack.CoinsAmount);
        Assert.Equal(40, elsewhere.Backpack.CoinsAmount);
    }
}
