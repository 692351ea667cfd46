using System.Text.Json;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Serialization;
using Brindlecote.Engine.Storage;

namespace Brindlecote.Idler;

/// <summary>
/// The application's bindings: the player's preference store, the saved game read from it, and
/// <see cref="App"/>. The saved game is read here, before anything is injected.
/// </summary>
public sealed class AppInstaller : IInstaller
{
    /// <summary>Where a saved game that could not be read is kept, so that a new game does not overwrite it.</summary>
    public const string UnreadableKey = DataStorer.Key + ".unreadable";

    private readonly IPreferenceStore preferences;

    public AppInstaller(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        this.preferences = preferences;
    }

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
            // Taken as read, except that upgrades configured since the save was made are added at level 0.
            container.Bind<DataStorer>().FromMethod(c =>
            {
                if (c.TryResolve<UpgradesSettings>(out var upgrades) && upgrades is not null)
                {
                    stored.UpgradesStorer.AddMissingUnits(upgrades);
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

        try
        {
            return JsonFields.FromJson<DataStorer>(json)
                ?? throw new JsonException("The document is empty.");
        }
        catch (JsonException e)
        {
            // A damaged save must not lock the player out of the game for good: keep it aside
            // untouched (the next save replaces the main key) and start a new game.
            preferences.SetString(UnreadableKey, json);
            Log.Error($"The saved game could not be read ({e.Message}); it is kept under \"{UnreadableKey}\" and a new game starts.");
            return null;
        }
    }
}
