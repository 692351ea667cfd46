/*
 * Runs a whole level with hired workers and waits until a warehouse holds what they should have
 * delivered. The scene is built with the workers' levels, the test changes the world where needed,
 * and only then is time stepped until the condition holds or the limit runs out. A timeout fails
 * with the workers' state, position and load in the message.
 */
using Brindlecote.Game.Tests.game;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.characters;

public sealed class WorkersInTheLevelTests
{
    [Fact]
    public void HiredWorkersFillTheCampWarehouseFromTheCampsTreesAndRocks()
    {
        var level = new LevelScene(loggerLevel: 1, minerLevel: 1);
        var warehouse = level.Contents.Warehouses[0];
        var logger = level.Workers.Single(w => w.TargetResource == ResourceType.Wood);
        var miner = level.Workers.Single(w => w.TargetResource == ResourceType.Stone);

        Assert.True(
            level.Host.StepUntil(() => CharacterScene.Stored(warehouse, ResourceType.Wood) >= 10 && CharacterScene.Stored(warehouse, ResourceType.Stone) >= 10, 60 * 60),
            $"logger {logger.State} at {logger.Transform.Position} with {logger.BackpackStorer.WoodAmount}, miner {miner.State} at {miner.Transform.Position} with {miner.BackpackStorer.StoneAmount}");
    }

    [Fact]
    public void WithTheCampSpentAndItsWarehouseFullTheLoggerWorksOpenLandAndUnloadsAtTheDepot()
    {
        var level = new LevelScene(loggerLevel: 1);
        var campWarehouse = level.Contents.Warehouses[0];
        // The 100 wood put in here must still read 100 at the end, so nothing the logger gathers
        // may land in this warehouse.
        campWarehouse.Take(new ResourceUnit(ResourceType.Wood, 100));
        foreach (var (x, z) in new[] { (0, 1), (0, -1) })
        {
            level.Block(x, z).PayToUnlock(1000);
        }

        var camp = level.Contents.Chunks[0].Transform;
        foreach (var tree in level.Contents.Givers.Where(g => g.Type == ResourceType.Wood && g.Transform.IsChildOf(camp)))
        {
            // Giving out the full remaining amount with no receiver leaves the camp's trees empty
            // before time is stepped.
            tree.Give(tree.AvailableResourcesAmount, null);
        }

        // Chunk 0,-1 is one of the two blocks unlocked above; Single throws unless exactly one
        // warehouse stands in it.
        var depot = level.Contents.Warehouses.Single(w => w.Transform.IsChildOf(level.Contents.Chunks.Single(c => c.Name == "Chunk 0,-1").Transform));
        var logger = Assert.Single(level.Workers);
        var worked = new List<ResourceGiver>();
        logger.GetComponent<CharacterMiningAction>()!.OnMiningStarted += (_, giver) => worked.Add(giver);

        Assert.True(
            level.Host.StepUntil(() => CharacterScene.Stored(depot, ResourceType.Wood) >= 10, 60 * 90),
            $"logger {logger.State} at {logger.Transform.Position} with {logger.BackpackStorer.WoodAmount}");
        Assert.Contains(worked, g => !g.Transform.IsChildOf(camp));
        Assert.Equal(100, CharacterScene.Stored(campWarehouse, ResourceType.Wood));
    }
}
