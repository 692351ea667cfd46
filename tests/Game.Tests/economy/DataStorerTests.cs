/*
 * Checks the saved game document: what a new game starts with, and the exact text it is written
 * as. Each test makes a DataStorer and calls Construct with settings, which fills the backpack and
 * the upgrade levels; the level record stays null until one is assigned. The two helpers build new
 * settings on every call, so a test that changes them cannot affect another.
 */
using System.Numerics;
using Brindlecote.Engine.Serialization;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.economy;

public sealed class DataStorerTests
{
    internal static CharacterSettings Characters() => new()
    {
        PlayerStartedBackpack = new BackpackStorer(
        [
            new(ResourceType.Wood, 0, 0, 20),
            new(ResourceType.Coins, 10, 0, 99999),
        ]),
    };

    internal static UpgradesSettings Upgrades() => new(
    [
        new UpgradesSettings.Unit { Type = UpgradeType.Logger },
        new UpgradesSettings.Unit { Type = UpgradeType.Miner, Name = "Miner" },
    ]);

    [Fact]
    public void FirstRunStartsFromACopyOfTheSettings()
    {
        // Kept in a variable so that the template can be read again after the saved backpack is
        // changed.
        var characters = Characters();
        var storer = new DataStorer();
        storer.Construct(characters, Upgrades());

        Assert.Equal((0, true), (storer.CurrentLevel, storer.NeedToShowTutorial));
        Assert.Null(storer.Level);
        Assert.Equal(10, storer.BackpackStorer.CoinsAmount);
        Assert.Equal((0, 0), (storer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level, storer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level));

        // Playing spends the saved backpack, never the template a later new game starts from.
        storer.BackpackStorer.CoinsAmount = 3;
        Assert.Equal(10, characters.PlayerStartedBackpack.CoinsAmount);
    }

    [Fact]
    public void DocumentIsCompactWithTheFieldNamesInOrderAndEnumsAsIntegers()
    {
        var storer = new DataStorer();
        storer.Construct(Characters(), Upgrades());
        storer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level = 2;
        storer.Level = new Level.Serializable
        {
            PlayerPosition = new Vector3(1.5f, 0f, -2f),
            Houses = [new House.Serializable { status = ConstructionStatus.Completed, progress = 1f, currentRequiredResources = [new(ResourceType.Planks, 0)] }],
            GroundBlocks = [new GroundBlock.Serializable { currentUnlockCost = 15, state = GroundState.Locked }],
        };

        var json = JsonFields.ToJson(storer);

        // The whole text is compared, so a renamed, reordered or added field fails here. Enums
        // appear as numbers, such as 1 for Miner and 3 for Planks, whole floats are written
        // without decimals, and the upgrade's Name from the settings is not written.
        Assert.Equal(
            "{\"version\":1,\"currentLevel\":0,\"needToShowTutorial\":true,"
            + "\"backpackStorer\":{\"resources\":[{\"Type\":2,\"amount\":0,\"min\":0,\"max\":20},{\"Type\":4,\"amount\":10,\"min\":0,\"max\":99999}]},"
            + "\"upgradesStorer\":{\"upgrades\":[{\"type\":0,\"level\":0},{\"type\":1,\"level\":2}]},"
            + "\"level\":{\"PlayerPosition\":{\"x\":1.5,\"y\":0,\"z\":-2},"
            + "\"Houses\":[{\"status\":1,\"progress\":1,\"currentRequiredResources\":[{\"Type\":3,\"Amount\":0}]}],"
            + "\"GroundBlocks\":[{\"currentUnlockCost\":15,\"state\":1}]},"
            + "\"playedSeconds\":0,\"coinsEarned\":0,\"levelCompleted\":false}",
            json);

        var read = JsonFields.FromJson<DataStorer>(json)!;
        Assert.Equal(ConstructionStatus.Completed, read.Level!.Houses[0].status);
        Assert.Equal(GroundState.Locked, read.Level.GroundBlocks[0].state);
        Assert.Equal(2, read.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level);
        Assert.Equal(10, read.BackpackStorer.CoinsAmount);
        // Writing the read document again must give the same text, which covers the fields not
        // checked one by one above.
        Assert.Equal(json, JsonFields.ToJson(read));
    }

    [Fact]
    public void FirstDocumentHasNoWorldRecord()
    {
        var storer = new DataStorer();
        storer.Construct(Characters(), Upgrades());

        // Only the tail is compared: an unset level is written as null rather than left out.
        Assert.EndsWith(",\"level\":null,\"playedSeconds\":0,\"coinsEarned\":0,\"levelCompleted\":false}", JsonFields.ToJson(storer), StringComparison.Ordinal);
    }
}
