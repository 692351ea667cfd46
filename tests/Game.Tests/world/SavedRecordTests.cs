/*
 * Checks that the saved forms of a house and a ground block survive a trip through JSON. Each
 * record is written with ToJson, its text is inspected, and FromJson reads it back for comparison.
 * Field names and enum numbers are part of the text, so renaming a field or renumbering a state
 * breaks these checks.
 */
using Brindlecote.Engine.Serialization;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.world;

public sealed class SavedRecordTests
{
    [Fact]
    public void RecordsTravelThroughTheSavedDocumentByTheirFieldNames()
    {
        var house = new House.Serializable { status = ConstructionStatus.Completed, progress = 1f, currentRequiredResources = [new(ResourceType.Planks, 0), new(ResourceType.Brick, 2)] };
        var houseJson = JsonFields.ToJson(house);
        Assert.Contains("\"status\":1", houseJson, StringComparison.Ordinal);
        Assert.Contains("\"currentRequiredResources\"", houseJson, StringComparison.Ordinal);
        var house2 = JsonFields.FromJson<House.Serializable>(houseJson)!;
        Assert.Equal((house.status, house.progress), (house2.status, house2.progress));
        Assert.Equal(house.currentRequiredResources, house2.currentRequiredResources);

        var block = new GroundBlock.Serializable { currentUnlockCost = 40, state = GroundState.Locked };
        var blockJson = JsonFields.ToJson(block);
        // The whole text is compared, so field order and spacing count as well.
        Assert.Equal("{\"currentUnlockCost\":40,\"state\":1}", blockJson);
        var block2 = JsonFields.FromJson<GroundBlock.Serializable>(blockJson)!;
        Assert.Equal((40, GroundState.Locked), (block2.currentUnlockCost, block2.state));
    }
}
