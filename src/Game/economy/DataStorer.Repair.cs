using Brindlecote.Engine.Serialization;

namespace Brindlecote.Idler;

public sealed partial class DataStorer
{
    /// <summary>
    /// Reads a saved document without trusting it: a field of the wrong type is lost alone (see
    /// <see cref="JsonFields.FromJsonLenient{T}"/>), and the backpack and upgrades are then made fit
    /// for play (see <see cref="Repair"/>). The world record is checked by the level that applies it.
    /// </summary>
    /// <param name="json">The decrypted document.</param>
    /// <param name="dropped">Gets the path of every field that was lost.</param>
    /// <returns>The document; null when it is not a document at all.</returns>
    /// <exception cref="System.Text.Json.JsonException">The text is not JSON.</exception>
    public static DataStorer? Read(string json, ICollection<string> dropped) => JsonFields.FromJsonLenient<DataStorer>(json, dropped);

    /// <summary>
    /// Makes a document read from a save fit for play: missing parts take their started values,
    /// the backpack is checked against the started one and the upgrade levels against what the
    /// settings let a full purse buy. A document from a later format is read as far as this one knows.
    /// </summary>
    /// <param name="characterSettings">Holds the started backpack.</param>
    /// <param name="upgradesSettings">The configured upgrades and their prices.</param>
    /// <param name="repairs">Gets one note per repaired field.</param>
    public void Repair(CharacterSettings characterSettings, UpgradesSettings upgradesSettings, ICollection<string> repairs)
    {
        ArgumentNullException.ThrowIfNull(characterSettings);
        ArgumentNullException.ThrowIfNull(upgradesSettings);
        ArgumentNullException.ThrowIfNull(repairs);
        if (version != CurrentVersion)
        {
            repairs.Add(version > CurrentVersion
                ? $"version is {version}, written by a later build; what this build knows of it is read."
                : $"version was {version}; it is read as version {CurrentVersion}.");
            version = CurrentVersion;
        }

        var started = characterSettings.PlayerStartedBackpack ?? new BackpackStorer();
        if (backpackStorer is null)
        {
            repairs.Add("backpackStorer was missing; the started backpack is used.");
            backpackStorer = new BackpackStorer(started);
        }
        else
        {
            backpackStorer.Repair(started, "backpackStorer", repairs);
        }

        if (upgradesStorer is null)
        {
            repairs.Add("upgradesStorer was missing; every upgrade starts at level 0.");
            upgradesStorer = new UpgradesStorer(upgradesSettings);
        }
        else
        {
            var coins = started.GetResource(ResourceType.Coins);
            upgradesStorer.Repair(upgradesSettings, coins.Type == ResourceType.Coins && coins.Max > 0 ? coins.Max : int.MaxValue, repairs);
        }
    }
}
