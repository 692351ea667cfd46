namespace Brindlecote.Idler.Content;

/// <summary>The game's two upgrades as authored: the logger and the miner, each hiring its worker at level 1.</summary>
public static class GameUpgrades
{
    public static UpgradesSettings CreateSettings()
    {
        var art = ScreenArt.Shared;
        return new UpgradesSettings(
        [
            new UpgradesSettings.Unit { Type = UpgradeType.Logger, Icon = art.Axe, Cost = 60, CostMultiplier = 1.5f, Name = "Logger", Description = "Carries {0}, next {1}" },
            new UpgradesSettings.Unit { Type = UpgradeType.Miner, Icon = art.Pickaxe, Cost = 80, CostMultiplier = 1.5f, Name = "Miner", Description = "Carries {0}, next {1}" },
        ]);
    }
}
