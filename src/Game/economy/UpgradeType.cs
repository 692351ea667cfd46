namespace Brindlecote.Idler;

/// <summary>The upgrades bought with Coins; each hires and levels one kind of worker.</summary>
public enum UpgradeType
{
    Logger = 0,
    Miner = 1,
}
