using System.Text.Json;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Storage;

namespace Brindlecote.Idler;

/// <summary>
/// The application's bindings: the player's preference store, the saved game read from it, and
/// <see cref="App"/>. The saved game is read here, before anything is injected, and is not
/// trusted: fields of the wrong type are lost alone, and what remains is made fit for play, each
/// repair logged once as a warning.
/// </summary>
public sealed class AppInstaller : IInstaller
{
    /// <summary>The first of the keys where saved games that could not be read are kept ("dataStorer.unreadable.1" and on).</summary>
    public const string UnreadableKey = DataStorer.Key + ".unreadable";

    /// <summary>How many set-aside saves are kept; the oldest makes room for a newer one.</summary>
    public const int UnreadableKept = 8;

    private readonly IPreferenceStore preferences;

    public AppInstaller(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        this.preferences = preferences;
    }

    /// <summary>The key of the <paramref name="slot"/>th set-aside save, from 1 (oldest).</summary>
    public static string UnreadableSlot(int slot) => $"{UnreadableKey}.{slot}";

    public void InstallBindings(Container container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<IPreferenceStore>().FromInstance(preferences).IfNotBound();
        var stored = ReadStored();
        if (stored is null)
        {
            // First run: the container makes it and runs its Construct with the settings.
            container.Bind<DataStorer>().AsSingle();
        }
        else
        {
            container.Bind<DataStorer>().FromMethod(c =>
            {
                var characters = c.TryResolve<CharacterSettings>(out var found) && found is not null ? found : new CharacterSettings();
                var upgrades = c.TryResolve<UpgradesSettings>(out var configured) && configured is not null ? configured : new UpgradesSettings();
                var repairs = new List<string>();
                stored.Repair(characters, upgrades, repairs);
                foreach (var repair in repairs)
                {
                    Log.Warning($"The saved game was repaired: {repair}");
                }

                return stored;
            });
        }

        container.Bind<App>().AsSingle();
        container.Bind<PlayerOptions>().FromInstance(new PlayerOptions(preferences)).IfNotBound();
    }

    private DataStorer? ReadStored()
    {
        var json = preferences.GetString(DataStorer.Key, "null");
        if (json == "null")
        {
            return null;
        }

        string problem;
        var dropped = new List<string>();
        try
        {
            if (DataStorer.Read(json, dropped) is { } read)
            {
                if (dropped.Count > 0)
                {
                    // The rest plays on; the document as it was stays where the player can find it.
                    var kept = KeepAside(json);
                    foreach (var field in dropped)
                    {
                        Log.Warning($"The saved game's field {field} could not be read; it takes its started value (the save as it was is kept under \"{kept}\").");
                    }
                }

                return read;
            }

            problem = "it is not a saved game";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }

        // A damaged save must not lock the player out of the game for good: keep it aside
        // untouched (the next save replaces the main key) and start a new game.
        var key = KeepAside(json);
        Log.Error($"The saved game could not be read ({problem}); it is kept under \"{key}\" and a new game starts.");
        return null;
    }

    /// <summary>Keeps <paramref name="json"/> in the first free set-aside slot, dropping the oldest (logged) when all are taken; the key used.</summary>
    private string KeepAside(string json)
    {
        for (var slot = 1; slot <= UnreadableKept; slot++)
        {
            if (!preferences.HasKey(UnreadableSlot(slot)))
            {
                preferences.SetString(UnreadableSlot(slot), json);
                return UnreadableSlot(slot);
            }
        }

        Log.Warning($"{UnreadableKept} set-aside saves are kept already; the oldest, under \"{UnreadableSlot(1)}\", is dropped to make room.");
        for (var slot = 1; slot < UnreadableKept; slot++)
        {
            preferences.SetString(UnreadableSlot(slot), preferences.GetString(UnreadableSlot(slot + 1)));
        }

        preferences.SetString(UnreadableSlot(UnreadableKept), json);
        return UnreadableSlot(UnreadableKept);
    }
}
