namespace Brindlecote.Idler;

public sealed partial class UpgradesStorer
{
    /// <summary>
    /// Makes upgrades read from a save fit for play: missing, unknown and repeated units are
    /// dropped, every configured upgrade is held (at level 0 when the save lacks it), and each
    /// level is held between 0 and the highest level its price lets a full purse buy.
    /// </summary>
    /// <param name="settings">The configured upgrades and their prices.</param>
    /// <param name="coinCapacity">The most Coins the player can hold.</param>
    /// <param name="repairs">Gets one note per repaired field.</param>
    public void Repair(UpgradesSettings settings, int coinCapacity, ICollection<string> repairs)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(repairs);
        var kept = new List<Unit>();
        var index = 0;
        foreach (var unit in upgrades ?? [])
        {
            var field = $"upgradesStorer.upgrades[{index++}]";
            if (unit is null)
            {
                repairs.Add($"{field} was null; it is dropped.");
            }
            else if (!Enum.IsDefined(unit.Type))
            {
                repairs.Add($"{field}.type was the unknown upgrade {(int)unit.Type}; it is dropped.");
            }
            else if (kept.Exists(k => k.Type == unit.Type))
            {
                repairs.Add($"{field} repeats the {unit.Type} upgrade; the first is kept.");
            }
            else
            {
                var max = Array.Find(settings.Units, u => u.Type == unit.Type) is { } configured ? configured.HighestLevel(coinCapacity) : int.MaxValue;
                var level = Math.Clamp(unit.Level, 0, max);
                if (level != unit.Level)
                {
                    repairs.Add($"{field}.level ({unit.Type}) was {unit.Level}, outside 0..{max}; it is {level} now.");
                }

                kept.Add(new Unit(unit.Type, level));
            }
        }

        upgrades = [.. kept];
        AddMissingUnits(settings);
    }
}
