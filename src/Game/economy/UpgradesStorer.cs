using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>The saved level of each upgrade. Prices, icons and texts always come from the settings.</summary>
public sealed partial class UpgradesStorer
{
#pragma warning disable IDE0044 // the deserialiser fills these
    [SerializeField]
    private Unit[] upgrades;
#pragma warning restore IDE0044

    /// <summary>An empty storer, as the serialiser makes before filling it.</summary>
    public UpgradesStorer()
    {
        upgrades = [];
    }

    /// <summary>A fresh storer: one unit per settings unit, in settings order, each at level 0.</summary>
    public UpgradesStorer(UpgradesSettings settings)
    {
        var units = settings.Units;
        upgrades = new Unit[units.Length];
        for (var i = 0; i < units.Length; i++)
        {
            upgrades[i] = new Unit(units[i].Type, 0);
        }
    }

    /// <summary>A copy with units of its own; the source's subscribers are not carried over.</summary>
    public UpgradesStorer(UpgradesStorer source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var units = source.upgrades ?? [];
        upgrades = new Unit[units.Length];
        for (var i = 0; i < units.Length; i++)
        {
            upgrades[i] = units[i] is { } unit ? new Unit(unit.Type, unit.Level) : null!;
        }
    }

    /// <summary>
    /// Adds a unit at level 0 for every upgrade of <paramref name="settings"/> that is not held, so
    /// that a game saved before an upgrade existed can buy it; held units stay as they are.
    /// </summary>
    public void AddMissingUnits(UpgradesSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var unit in settings.Units)
        {
            if (GetUnit(unit.Type) is null)
            {
                upgrades = [.. upgrades ?? [], new Unit(unit.Type, 0)];
            }
        }
    }

    /// <summary>The first unit of <paramref name="type"/>, the same object every time; null when none is held.</summary>
    public Unit? GetUnit(UpgradeType type)
    {
        if (upgrades is null)
        {
            return null;
        }

        foreach (var unit in upgrades)
        {
            if (unit is not null && unit.Type == type)
            {
                return unit;
            }
        }

        return null;
    }
}
