/*
 * Checks how the character's dispatcher sorts the tagged trigger shapes in reach into givers,
 * takers, exchangers and warehouses, and which contacts the actions then see. Each test builds its
 * own InteractionScene, places objects around the character and steps the host, because moving or
 * retagging something shows in the lists only once frames have run. Results are read from the
 * dispatcher's and the actions' lists and from contact events, whose handlers are attached before
 * the step that should raise them.
 */
using System.Numerics;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.interactions;

public sealed class CharacterOverlapHandlerTests
{
    [Fact]
    public void AGiverWithTwoShapesInReachIsStartedOnceAndEndedOnce()
    {
        var world = new InteractionScene();
        var tree = world.Tree(InteractionScene.Near);
        // Hangs a second tagged shape under the tree, half a unit above its own, so two overlaps
        // lead to the same giver.
        world.Shape("ResourceGiver", InteractionScene.Near + new Vector3(0f, 0.5f, 0f), tree.Transform);
        var started = 0;
        world.Mining.OnContactStarted += (_, _) => started++;

        world.Step(5);
        Assert.Equal(1, started);
        Assert.Equal([tree], world.Dispatcher.NearbyGivers);
        Assert.Equal([tree], world.Mining.NearbyResources);

        world.MoveTo(InteractionScene.Far);
        world.Step(5);
        // The end of the contact is read from the emptied list; the unchanged count below shows
        // that leaving raises no second start.
        Assert.Empty(world.Mining.NearbyResources);
        Assert.Equal(1, started);
    }

    [Fact]
    public void ATakerWithTwoShapesInReachIsListedTwice()
    {
        var world = new InteractionScene();
        var house = world.House(InteractionScene.Near, new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Planks, 8));
        // The taker list holds one entry per shape, unlike the giver list, so code that reads it
        // has to expect the same house more than once.
        world.Shape("ResourceTaker", InteractionScene.Near + new Vector3(0f, 0.5f, 0f), house.Transform);

        world.Step(5);
        Assert.Equal([house, house], world.Dispatcher.NearbyTakers);
    }

    [Fact]
    public void WhenOneGiverLeavesReachAsAnotherEntersTheNewContactStartsFirst()
    {
        var world = new InteractionScene();
        var first = world.Tree(InteractionScene.Near);
        var second = world.Tree(new Vector3(3.5f, 0f, 0f));
        world.Step(5);
        Assert.Equal([first], world.Mining.NearbyResources);

        var inContactWhenSecondStarted = new List<ResourceGiver>();
        world.Mining.OnContactStarted += (_, giver) =>
        {
            if (giver == second)
            {
                // Copies the list while the event is being raised, as it changes right afterwards.
                // The copy holds only the first tree: the old contact has not ended yet, and the
                // new giver is not listed yet either.
                inContactWhenSecondStarted.AddRange(world.Mining.NearbyResources);
            }
        };
        // From x = 2.6 the first tree is 1.6 away and the second 0.9, so one step both loses a
        // giver and gains one.
        world.MoveTo(new Vector3(2.6f, 0f, 0f));
        world.Step(5);

        Assert.Equal([first], inContactWhenSecondStarted);
        Assert.Equal([second], world.Mining.NearbyResources);
    }

    [Fact]
    public void AnExchangerIsFoundOnlyByAShapeOnItsOwnObject()
    {
        var world = new InteractionScene();
        var exchanger = world.Exchanger(InteractionScene.Far, ResourceType.Stone, 2, ResourceType.Brick, 1);
        // The child shape is in reach while the exchanger's own object stays at Far. A giver or
        // taker would be found through such a child; an exchanger is not.
        world.Shape("Exchanger", InteractionScene.Near, exchanger.Transform);

        world.Step(5);
        Assert.Empty(world.Dispatcher.NearbyExchangers);
    }

    [Fact]
    public void AWarehouseIsStartedAndStayedInTheSameStepThenStayedEveryStep()
    {
        var world = new InteractionScene(CharacterInteractsWithWarehouseAction.InteractType.Take);
        world.Host.FrameDelta = world.Scene.Time.FixedDeltaTime; // one physics step per frame
        world.MoveTo(InteractionScene.Far);
        var warehouse = world.Warehouse(InteractionScene.Near, new ClampResourceUnit(ResourceType.Wood, 0, 0, 100));
        var calls = new List<string>();
        world.Warehouses.OnStartContact += (_, _) => calls.Add("start");
        world.Warehouses.OnEndContact += (_, _) => calls.Add("end");
        // A stay has no event here, so it is seen through the wood it moves into the backpack.
        // That is why one wood is put in before each step that should count.
        world.Backpack.OnAmountChanged += (_, _) => calls.Add("stay");
        world.Step(2);

        // Every step of the contact collects what was put in since, the first step included.
        warehouse.Take(new ResourceUnit(ResourceType.Wood, 1));
        world.MoveTo(Vector3.Zero);
        world.Step();
        Assert.Equal(["start", "stay"], calls);
        warehouse.Take(new ResourceUnit(ResourceType.Wood, 1));
        world.Step();
        // Leaving gives an end without another stay, so two steps in contact bring exactly two
        // wood.
        world.MoveTo(InteractionScene.Far);
        world.Step();

        Assert.Equal(["start", "stay", "stay", "end"], calls);
        Assert.Equal(2, world.Backpack.WoodAmount);
    }

    [Fact]
    public void AWorkersDispatcherReportsOnlyGiversAndWarehouses()
    {
        var world = new InteractionScene(backpack: InteractionScene.DefaultBackpack(coins: 10));
        // Initializes the dispatcher a second time, replacing the five actions wired by the scene
        // with mining and warehouses only; null stands for an action this character lacks.
        world.Dispatcher.Initialize(world.Mining, null, null, null, world.Warehouses);
        var tree = world.Tree(InteractionScene.Near);
        var warehouse = world.Warehouse(-InteractionScene.Near, new ClampResourceUnit(ResourceType.Wood, 0, 0, 100));
        world.Exchanger(new Vector3(0f, 0f, 1f), ResourceType.Wood, 2, ResourceType.Planks, 1);
        world.House(new Vector3(0f, 0f, -1f), new ResourceUnit(ResourceType.Coins, 40), new ResourceUnit(ResourceType.Wood, 8));
        // The block lies underfoot at a price of 5 and the backpack holds 10 coins, so only the
        // missing unlock action keeps the coins at 10.
        world.Block(Vector3.Zero, GroundState.Locked, 5);
        var warehouseStarts = 0;
        world.Warehouses.OnStartContact += (_, _) => warehouseStarts++;

        world.RunFor(2f);

        Assert.Equal([tree], world.Mining.NearbyResources);
        Assert.Equal(1, warehouseStarts);

        // What was mined went straight on into the warehouse (a worker deposits).
        Assert.Equal(tree.MaxResourcesAmount - tree.AvailableResourcesAmount, warehouse.GetStoratedResources()[0].Amount);
        // Without this check the equality above would also hold at 0 = 0, when nothing was mined
        // at all.
        Assert.True(warehouse.GetStoratedResources()[0].Amount > 0);
        Assert.False(world.Exchange.IsExchange);
        Assert.False(world.Building.IsProcess);
        Assert.Empty(world.Unlock.NearbyGroundBlocks);
        Assert.Equal(10, world.Backpack.CoinsAmount);
    }

    [Fact]
    public void AShapeInReachThatIsTaggedAnewIsSortedAnew()
    {
        // A house that becomes a warehouse keeps its shapes and changes their tag.
        var world = new InteractionScene(CharacterInteractsWithWarehouseAction.InteractType.Take);
        var warehouse = world.Warehouse(InteractionScene.Near, new ClampResourceUnit(ResourceType.Wood, 0, 0, 100));
        var calls = new List<string>();
        world.Warehouses.OnStartContact += (_, _) => calls.Add("start");
        world.Warehouses.OnEndContact += (_, _) => calls.Add("end");
        world.Step(5);

        var shape = warehouse.Coll!.GameObject;
        // Only the tag changes and nothing moves, so the contact has to end through the tag being
        // read again during the overlap.
        shape.Tag = "Untagged";
        world.Step(5);
        Assert.Empty(world.Dispatcher.NearbyWarehouses);

        shape.Tag = "Warehouse";
        world.Step(5);
        Assert.Equal([warehouse], world.Dispatcher.NearbyWarehouses);
        // Losing the tag counts as leaving and regaining it as a fresh contact, hence the second
        // start.
        Assert.Equal(["start", "end", "start"], calls);
    }
}
