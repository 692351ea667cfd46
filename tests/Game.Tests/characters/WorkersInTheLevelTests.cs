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
}
