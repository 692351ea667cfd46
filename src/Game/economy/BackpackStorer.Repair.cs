namespace Brindlecote.Idler;

public sealed partial class BackpackStorer
{
    /// <summary>
    /// Makes a backpack read from a save fit for play against the <paramref name="authored"/> one:
    /// entries of unknown or repeated kinds are dropped, bounds that contradict each other or the
    /// authored ones take the authored ones, amounts are held to their bounds, and an authored kind
    /// the save lacks comes back with its started amount. Nothing saved at all gives the started backpack.
    /// </summary>
    /// <param name="authored">The started backpack of the settings.</param>
    /// <param name="path">The backpack's name in the document, for the repair notes.</param>
    /// <param name="repairs">Gets one note per repaired field.</param>
    public void Repair(BackpackStorer authored, string path, ICollection<string> repairs)
    {
        ArgumentNullException.ThrowIfNull(authored);
        ArgumentNullException.ThrowIfNull(repairs);
        var model = authored.Resources;
        if (resources is not { Length: > 0 })
        {
            repairs.Add($"{path}.resources was {(resources is null ? "null" : "empty")}; the started backpack is used.");
            resources = model.ToArray();
            return;
        }

        var kept = new List<ClampResourceUnit>(resources.Length + model.Length);
        foreach (var saved in resources)
        {
            var field = $"{path}.resources[{(int)saved.Type}]";
            if (!Enum.IsDefined(saved.Type))
            {
                repairs.Add($"{field} has the unknown kind {(int)saved.Type}; it is dropped.");
                continue;
            }

            if (kept.Exists(k => k.Type == saved.Type))
            {
                repairs.Add($"{path}.resources holds {saved.Type} more than once; the first entry is kept.");
                continue;
            }

            var (min, max) = (saved.Min, saved.Max);
            var reference = IndexIn(model, saved.Type) is var at and >= 0 ? model[at] : (ClampResourceUnit?)null;
            if (reference is { } r && (min != r.Min || max != r.Max))
            {
                repairs.Add($"{field} ({saved.Type}) had the bounds {min}..{max}; the authored {r.Min}..{r.Max} are used.");
                (min, max) = (r.Min, r.Max);
            }
            else if (min > max || min < 0)
            {
                repairs.Add($"{field} ({saved.Type}) had the bounds {min}..{max}; they are 0..{Math.Max(max, 0)} now.");
                (min, max) = (0, Math.Max(max, 0));
            }

            var entry = new ClampResourceUnit(saved.Type, saved.Amount, min, max);
            if (entry.Amount != saved.Amount)
            {
                repairs.Add($"{field}.amount ({saved.Type}) was {saved.Amount}, outside {min}..{max}; it is {entry.Amount} now.");
            }

            kept.Add(entry);
        }

        foreach (var unit in model)
        {
            if (!kept.Exists(k => k.Type == unit.Type))
            {
                repairs.Add($"{path}.resources had no {unit.Type} entry; it starts at {unit.Amount}.");
                kept.Add(unit);
            }
        }

        resources = [.. kept];
    }

    private static int IndexIn(ReadOnlySpan<ClampResourceUnit> units, ResourceType type)
    {
        for (var i = 0; i < units.Length; i++)
        {
            if (units[i].Type == type)
            {
                return i;
            }
        }

        return -1;
    }
}
