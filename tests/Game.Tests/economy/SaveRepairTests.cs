/*
 * Loads damaged and unreadable saves and checks what is left of them. Each test but one hands a
 * JSON text to Load, which stores it, runs the installers over that store and resolves the
 * DataStorer; the test then compares amounts, levels and logged warnings. Small builders supply
 * the JSON fragments, so one part can be spoiled while the others stay valid. The test of
 * unreadable saves bypasses Load and runs AppInstaller repeatedly on one store, because the kept
 * copies pile up there.
 */
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.economy;

/// <summary>Decrypted saves with bad parts: each is read, repaired where it is wrong and kept where it is right.</summary>
public sealed class SaveRepairTests
{
    /// <summary>
    /// A valid part with Logger (type 0) at level 1. A started Logger stands at 0, so finding 1
    /// afterwards proves that this part was read and not replaced.
    /// </summary>
    private const string Upgrades = "\"upgradesStorer\":{\"upgrades\":[{\"type\":0,\"level\":1},{\"type\":1,\"level\":0}]}";

    // The started backpack is Wood 0..20 and Coins 10 in 0..99999; a Logger costs 100 × n × 2 for level n.
    private static string Backpack(string entries) => $"\"backpackStorer\":{{\"resources\":[{entries}]}}";

    private static string Coins(int amount) => $"{{\"Type\":4,\"amount\":{amount},\"min\":0,\"max\":99999}}";

    /// <summary>
    /// The save must be stored before the installers run, because AppInstaller reads it while
    /// installing. The log capture opens before them for the same reason, and the warnings are
    /// copied to a list because the capture ends when this method returns.
    /// </summary>
    private static (DataStorer Storer, MemoryPreferenceStore Store, List<string> Warnings) Load(string json)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(DataStorer.Key, json);
        using var log = Log.Capture();
        var context = new SceneContext(new Scene("Repair"));
        context.Install(new AppInstaller(store));
        context.Install(new GameSettingsInstaller(new ResourceIconsSettings(), DataStorerTests.Characters(), DataStorerTests.Upgrades()));
        var storer = context.Container.Resolve<DataStorer>();
        return (storer, store, [.. log.Messages(LogLevel.Warning)]);
    }

    private static (int Wood, int Coins) Amounts(DataStorer storer) =>
        (storer.BackpackStorer.WoodAmount, storer.BackpackStorer.CoinsAmount);

    /// <summary>
    /// Each row gives the backpack fragment, the expected Wood and Coins, and a word the warning
    /// must carry. Wood 50 in 0..20 comes out as 20, and Coins -500 as 0. In rows without a Wood
    /// entry the expected 0 is the started amount.
    /// </summary>
    public static TheoryData<string, int, int, string> BadBackpacks => new()
    {
        { Backpack(Coins(-500)), 0, 0, "amount" },
        { Backpack(Coins(200_000)), 0, 99_999, "amount" },
        { Backpack("{\"Type\":2,\"amount\":50,\"min\":0,\"max\":20}," + Coins(7)), 20, 7, "amount" },

        // Bounds against each other, and against the authored ones: the authored win, then the amount is held to them.
        { Backpack("{\"Type\":2,\"amount\":15,\"min\":30,\"max\":5}," + Coins(7)), 15, 7, "bounds" },
        { Backpack("{\"Type\":2,\"amount\":900,\"min\":0,\"max\":1000}," + Coins(7)), 20, 7, "bounds" },
        { Backpack("{\"Type\":99,\"amount\":5,\"min\":0,\"max\":9},{\"Type\":-1,\"amount\":5,\"min\":0,\"max\":9}," + Coins(7)), 0, 7, "unknown kind" },

        // A kind the save lacks comes back at its started amount.
        { Backpack(Coins(7)), 0, 7, "no Wood entry" },
        { "\"backpackStorer\":null", 0, 10, "backpackStorer" },
        { "\"backpackStorer\":{}", 0, 10, "resources" },
        { "\"backpackStorer\":{\"resources\":[]}", 0, 10, "resources" },
        { "\"backpackStorer\":{\"resources\":null}", 0, 10, "resources" },
    };

    [Theory]
    [MemberData(nameof(BadBackpacks))]
    public void ABadBackpackIsRepairedAndTheRepairNamed(string backpack, int wood, int coins, string named)
    {
        var (storer, _, warnings) = Load($"{{{backpack},{Upgrades}}}");

        Assert.Equal((wood, coins), Amounts(storer));
        Assert.All(storer.BackpackStorer.Resources.ToArray(), r => Assert.True(r.Min <= r.Amount && r.Amount <= r.Max));
        Assert.Equal(1, storer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level);
        // One warning has to name both the part and the detail; two separate warnings would not
        // do.
        Assert.Contains(warnings, w => w.Contains("backpackStorer", StringComparison.Ordinal) && w.Contains(named, StringComparison.Ordinal));
    }

    /// <summary>
    /// Reaching Logger level n costs 200 × n. Level 499 costs 99,800 and fits the limit of 99,999
    /// coins, level 500 costs 100,000 and does not, so 1e6 falls to 499. The second entry has an
    /// unknown type, which is reported, and Miner, missing from the save, stands at 0.
    /// </summary>
    [Theory]
    [InlineData("-1", 0)]
    [InlineData("1e6", 499)]
    [InlineData("2147483647", 499)]
    [InlineData("499", 499)]
    public void UpgradeLevelsAreHeldToWhatAFullPurseCanBuy(string level, int expected)
    {
        var (storer, _, warnings) = Load($"{{{Backpack(Coins(7))},\"upgradesStorer\":{{\"upgrades\":[{{\"type\":0,\"level\":{level}}},{{\"type\":7,\"level\":3}}]}}}}");

        Assert.Equal(expected, storer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level);
        Assert.Equal(0, storer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level);
        Assert.Contains(warnings, w => w.Contains("upgrades[1].type", StringComparison.Ordinal));
        // A level warning is due exactly when the value changes: -1 becomes 0 and warns, while 499
        // stays and must be silent.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture) != level, warnings.Exists(w => w.Contains("upgrades[0].level", StringComparison.Ordinal)));

        // The last level in reach is really affordable, the next is not.
        var unit = DataStorerTests.Upgrades().Units[0];
        // GetCost takes the level already held, so 498 gives the price of reaching 499.
        Assert.True(new UpgradesStorer.Unit(UpgradeType.Logger, 498).GetCost(unit) <= 99_999);
        Assert.True(new UpgradesStorer.Unit(UpgradeType.Logger, 499).GetCost(unit) > 99_999);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"upgradesStorer\":null,\"backpackStorer\":null}")]
    public void MissingPartsTakeTheStartedValues(string json)
    {
        var (storer, _, _) = Load(json);

        Assert.Equal((0, 10), Amounts(storer));
        Assert.Equal([0, 0], [storer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level, storer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level]);
    }

    /// <summary>
    /// Each row pairs a spoiled field with the path its warning must name. The empty path marks the
    /// row where nothing counts as lost, although Extra holds a lone surrogate escape.
    /// </summary>
    [Theory]
    [InlineData("\"currentLevel\":\"three\"", "currentLevel")]
    [InlineData("\"needToShowTutorial\":5", "needToShowTutorial")]
    [InlineData("\"level\":{\"PlayerPosition\":[1,2],\"Houses\":[],\"GroundBlocks\":[{\"currentUnlockCost\":4,\"state\":1}]}", "level.PlayerPosition")]
    [InlineData("\"level\":{\"Houses\":[{\"status\":0,\"progress\":\"half\",\"currentRequiredResources\":[]}],\"GroundBlocks\":[{\"currentUnlockCost\":4,\"state\":1}]}", "level.Houses[0].progress")]
    [InlineData("\"level\":{\"Houses\":[],\"GroundBlocks\":[{\"currentUnlockCost\":4,\"state\":1}, \"x\"]}", "level.GroundBlocks[1]")]
    [InlineData("\"level\":{\"Houses\":[],\"GroundBlocks\":[{\"currentUnlockCost\":4,\"state\":1}],\"Extra\":\"\\ud800\"}", "")]
    public void AWrongTypedFieldLosesItselfAndTheRestIsKeptAsWasTheOriginal(string field, string lost)
    {
        // The spoiled field stands before the backpack and the upgrades, so their values survive
        // only if reading goes on past it. In the needToShowTutorial row the key occurs twice, the
        // valid value first.
        var json = $"{{\"needToShowTutorial\":false,{field},{Backpack(Coins(42))},{Upgrades}}}";

        var (storer, store, warnings) = Load(json);

        Assert.Equal(42, storer.BackpackStorer.CoinsAmount);
        Assert.Equal(1, storer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level);
        if (lost.StartsWith("level", StringComparison.Ordinal))
        {
            // The sound ground block beside the spoiled value must survive: the loss stops at the
            // named path and does not take the whole level.
            Assert.Equal(4, storer.Level!.GroundBlocks[0].currentUnlockCost);
        }

        if (lost.Length > 0)
        {
            Assert.Contains(warnings, w => w.Contains(lost, StringComparison.Ordinal));
            // The slot holds the full text from before the repair, so what the repair dropped is
            // not lost for good.
            Assert.Equal(json, store.GetString(AppInstaller.UnreadableSlot(1)));
        }
        else
        {
            Assert.False(store.HasKey(AppInstaller.UnreadableSlot(1)));
        }
    }

    [Fact]
    public void UnreadableSavesAreKeptInTurnAndTheOldestGoesOnlyWhenAllPlacesAreTaken()
    {
        var store = new MemoryPreferenceStore();
        for (var i = 1; i <= AppInstaller.UnreadableKept + 1; i++)
        {
            store.SetString(DataStorer.Key, $"not a save {i}");
            using var log = Log.Capture();
            new AppInstaller(store).InstallBindings(new Container());
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(AppInstaller.UnreadableKey, StringComparison.Ordinal));
            // While places are left, nothing has to go and no such warning may appear; it is due
            // on the last turn alone.
            Assert.Equal(i > AppInstaller.UnreadableKept, log.Messages(LogLevel.Warning).Any(m => m.Contains("dropped", StringComparison.Ordinal)));
        }

        // The first is gone, after a warning; the other eight stand in order.
        for (var slot = 1; slot <= AppInstaller.UnreadableKept; slot++)
        {
            // The texts have moved down by one: slot 1 now holds "not a save 2", and the newest
            // stands in the last slot.
            Assert.Equal($"not a save {slot + 1}", store.GetString(AppInstaller.UnreadableSlot(slot)));
        }
    }

    [Fact]
    public void TheDocumentCarriesItsVersionAndASaveWithoutOneLoadsUnrepaired()
    {
        // Complete but for the version. Wood has its own entry because a missing kind would bring
        // a warning, and the null level must pass without one.
        var old = $"{{\"currentLevel\":0,\"needToShowTutorial\":false,{Backpack("{\"Type\":2,\"amount\":3,\"min\":0,\"max\":20}," + Coins(42))},{Upgrades},\"level\":null}}";

        var (storer, _, warnings) = Load(old);

        Assert.Empty(warnings);
        Assert.Equal((3, 42), Amounts(storer));
        Assert.Equal(DataStorer.CurrentVersion, storer.Version);
        Assert.StartsWith("{\"version\":1,", Engine.Serialization.JsonFields.ToJson(storer), StringComparison.Ordinal);

        // A document of a later version is still read for the parts that are known. Its missing
        // Wood entry brings a warning too, so the check looks for the version warning among
        // others.
        var (later, _, laterWarnings) = Load($"{{\"version\":2,{Backpack(Coins(5))},{Upgrades},\"futureField\":[1]}}");
        Assert.Equal(5, later.BackpackStorer.CoinsAmount);
        Assert.Contains(laterWarnings, w => w.Contains("version is 2", StringComparison.Ordinal));
    }
}
