/*
 * Pins the price formula of an upgrade, the defaults of its settings, and how UpgradesStorer
 * makes, finds, announces and saves its units. A storer is built from settings and gives out its
 * units by type; writing a unit's Level raises OnLevelChanged. The saved form carries types and
 * levels but no subscribers.
 */
using Brindlecote.Engine.Serialization;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.economy;

public sealed class UpgradesTests
{
    /// <summary>
    /// Miner comes first although its type number is the higher one, so the saved form shows
    /// whether the order of the settings or that of the types is kept.
    /// </summary>
    private static UpgradesSettings Settings() => new(
    [
        new UpgradesSettings.Unit { Type = UpgradeType.Miner, Name = "Miner" },
        new UpgradesSettings.Unit(),
    ]);

    /// <summary>
    /// The price is cost × multiplier × (level + 1), so 150 × 1.5 × 3 = 675 at level 2. Both half
    /// cases are needed: 7.5 goes up to 8 and 22.5 down to 22, which neither truncating nor
    /// rounding halves up would give.
    /// </summary>
    [Theory]
    [InlineData(100, 2f, 0, 200)]
    [InlineData(100, 2f, 1, 400)]
    [InlineData(100, 2f, 2, 600)]
    [InlineData(100, 2f, 3, 800)]
    [InlineData(150, 1.5f, 0, 225)]
    [InlineData(150, 1.5f, 1, 450)]
    [InlineData(150, 1.5f, 2, 675)]
    [InlineData(150, 1.5f, 3, 900)]
    [InlineData(5, 1.5f, 0, 8)] // 7.5: halves to even
    [InlineData(5, 1.5f, 1, 15)]
    [InlineData(5, 1.5f, 2, 22)] // 22.5: halves to even
    [InlineData(5, 1.5f, 3, 30)]
    public void CostIsLinearInTheLevelWithHalvesToEven(int cost, float multiplier, int level, int expected)
    {
        var settings = new UpgradesSettings.Unit { Cost = cost, CostMultiplier = multiplier };

        Assert.Equal(expected, new UpgradesStorer.Unit(UpgradeType.Logger, level).GetCost(settings));
    }

    [Fact]
    public void NewSettingsUnitHasTheDefaults()
    {
        var unit = new UpgradesSettings.Unit();

        Assert.Equal((UpgradeType.Logger, 100, 2f, "Logger"), (unit.Type, unit.Cost, unit.CostMultiplier, unit.Name));
        Assert.Null(unit.Icon);
        // Description is a format string with two places, filled here with 0 and 1.
        Assert.Equal("Carries 0, next 1", string.Format(unit.Description, 0, 1));
        Assert.Equal(200, new UpgradesStorer.Unit(UpgradeType.Logger, 0).GetCost(unit));
    }

    [Fact]
    public void FreshStorerHoldsOneUnitPerSettingsUnitAtLevelZero()
    {
        var storer = new UpgradesStorer(Settings());

        var miner = storer.GetUnit(UpgradeType.Miner);
        var logger = storer.GetUnit(UpgradeType.Logger);

        Assert.NotNull(miner);
        Assert.NotNull(logger);
        Assert.Equal((0, 0), (miner.Level, logger.Level));
        // Repeated lookups must give the same object, or a level written or a handler added
        // through one lookup would be missing from the next.
        Assert.Same(miner, storer.GetUnit(UpgradeType.Miner));
    }

    [Fact]
    public void UnitOfATypeNotHeldIsNone()
    {
        var storer = new UpgradesStorer(new UpgradesSettings([new UpgradesSettings.Unit()]));

        Assert.Null(storer.GetUnit(UpgradeType.Miner));
        Assert.Null(new UpgradesStorer().GetUnit(UpgradeType.Logger));
    }

    [Fact]
    public void EveryLevelWriteRaisesTheNewLevelAlsoWhenUnchanged()
    {
        var unit = new UpgradesStorer.Unit(UpgradeType.Miner, 2);
        var raised = new List<int>();
        unit.OnLevelChanged += (sender, level) =>
        {
            Assert.Same(unit, sender);
            raised.Add(level);
        };

        // Writing 2 over 2 still has to raise, so a handler cannot take the event as proof of a
        // change.
        unit.Level = 2;
        unit.Level = 3;

        Assert.Equal([2, 3], raised);
        Assert.Equal(3, unit.Level);
    }

    [Fact]
    public void SavedFormKeepsTheSettingsOrderAndReadsBackWithoutSubscribers()
    {
        var storer = new UpgradesStorer(Settings());
        var heard = 0;
        storer.GetUnit(UpgradeType.Logger)!.OnLevelChanged += (_, _) => heard++;
        storer.GetUnit(UpgradeType.Logger)!.Level = 3;

        var json = JsonFields.ToJson(storer);
        Assert.Equal("""{"upgrades":[{"type":1,"level":0},{"type":0,"level":3}]}""", json);

        var back = JsonFields.FromJson<UpgradesStorer>(json)!;
        var logger = back.GetUnit(UpgradeType.Logger)!;
        Assert.Equal(3, logger.Level);
        // The write to level 3 raised the count to 1. This write goes to the unit read back, which
        // has no handler, so the count must stay at 1.
        logger.Level = 4;
        Assert.Equal(1, heard);
    }
}
