/*
 * Exercises the transfer between backpack and warehouse in its two modes, Give for depositing and
 * Take for collecting. AtWarehouse builds the scene with the character out of reach, then each
 * test subscribes to an event where it needs one, moves to the origin and steps. A frame lasts one
 * physics step, so the number of steps equals the number of attempts at a transfer. The limits of
 * both sides, given as amount, minimum and maximum, decide how much moves.
 */
using System.Numerics;
using Brindlecote.Idler;
using InteractType = Brindlecote.Idler.CharacterInteractsWithWarehouseAction.InteractType;

namespace Brindlecote.Game.Tests.interactions;

public sealed class CharacterInteractsWithWarehouseActionTests
{
    /// <summary>
    /// The backpack holds just the carried entry and coins, so a test controls exactly which kinds
    /// the character has room for. The frame length has to be set before any step, as the tests
    /// count events per step.
    /// </summary>
    private static (InteractionScene World, Warehouse Warehouse) AtWarehouse(InteractType mode, ClampResourceUnit carried, params ClampResourceUnit[] catalogue)
    {
        var world = new InteractionScene(mode, backpack: [carried, new ClampResourceUnit(ResourceType.Coins, 0, 0, 99999)]);
        world.Host.FrameDelta = world.Scene.Time.FixedDeltaTime; // one physics step per frame
        world.MoveTo(InteractionScene.Far);
        var warehouse = world.Warehouse(InteractionScene.Near, catalogue);
        world.Step(2);
        return (world, warehouse);
    }

    /// <summary>
    /// Throws when the warehouse does not list the kind, so ask only for kinds in the catalogue.
    /// </summary>
    private static int Stored(Warehouse warehouse, ResourceType type) =>
        warehouse.GetStoratedResources().First(u => u.Type == type).Amount;

    [Fact]
    public void DepositKeepsWhatDoesNotFitAndAnnouncesTheKindOncePerStep()
    {
        var (world, warehouse) = AtWarehouse(
            InteractType.Give,
            new ClampResourceUnit(ResourceType.Stone, 12, 0, 20),
            new ClampResourceUnit(ResourceType.Stone, 95, 0, 100),
            new ClampResourceUnit(ResourceType.Wood, 0, 0, 100));
        var given = new List<int>();
        // Records the backpack's stone at the moment of the event, which shows that the transfer
        // is already done when listeners hear of it. From 12 stone only 100 - 95 = 5 fit, leaving
        // 7.
        world.Warehouses.OnResourceGiven += (_, _) => given.Add(world.Backpack.StoneAmount);

        world.MoveTo(Vector3.Zero);
        world.Step();
        Assert.Equal([7], given);
        Assert.Equal(100, Stored(warehouse, ResourceType.Stone));

        // Still listed (the catalogue is not full), so every further step tries again and says so.
        world.Step(3);
        Assert.Equal([7, 7, 7, 7], given);
    }

    [Fact]
    public void DepositOfKindsTheWarehouseDoesNotListMovesNothingAndSaysNothing()
    {
        var (world, warehouse) = AtWarehouse(
            InteractType.Give,
            new ClampResourceUnit(ResourceType.Planks, 5, 0, 20),
            new ClampResourceUnit(ResourceType.Wood, 0, 0, 100));
        var given = 0;
        world.Warehouses.OnResourceGiven += (_, _) => given++;

        world.MoveTo(Vector3.Zero);
        world.Step(3);
        Assert.Equal(0, given);
        Assert.Equal(5, world.Backpack.PlanksAmount);
        Assert.Equal(0, Stored(warehouse, ResourceType.Wood));
    }

    [Fact]
    public void CollectingOverCapacityTakesWhatFitsAndLeavesTheRestStored()
    {
        var (world, warehouse) = AtWarehouse(
            InteractType.Take,
            new ClampResourceUnit(ResourceType.Wood, 10, 0, 30),
            new ClampResourceUnit(ResourceType.Wood, 40, 0, 100),
            new ClampResourceUnit(ResourceType.Stone, 7, 0, 100));

        world.MoveTo(Vector3.Zero);
        world.Step(3);

        // The backpack has room for 30 - 10 = 20 wood, so 20 of the stored 40 remain.
        Assert.Equal(30, world.Backpack.WoodAmount);
        Assert.Equal(20, Stored(warehouse, ResourceType.Wood));

        // A kind the backpack has no room for at all stays where it is.
        Assert.Equal(7, Stored(warehouse, ResourceType.Stone));
    }

    [Fact]
    public void CollectingFromAnEmptyWarehouseChangesNothing()
    {
        var (world, _) = AtWarehouse(
            InteractType.Take,
            new ClampResourceUnit(ResourceType.Wood, 10, 0, 30),
            new ClampResourceUnit(ResourceType.Wood, 0, 0, 100));
        // Counts notifications and not amounts, since a transfer of zero units would leave the
        // totals equal but could still raise the event.
        var changes = 0;
        world.Backpack.OnAmountChanged += (_, _) => changes++;

        world.MoveTo(Vector3.Zero);
        world.Step(3);
        Assert.Equal(0, changes);
    }
}
