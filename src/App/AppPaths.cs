using Brindlecote.Engine;
using Brindlecote.Engine.Storage;

namespace Brindlecote.App;

/// <summary>
/// Where this run keeps its files, and the player's preferences kept there; in every scene the
/// app builds. The store is shared by the scenes of one run and opened on first use; it writes on
/// a thread of its own, so a save never holds up a frame (<see cref="FlushSaves"/> before exiting).
/// </summary>
internal sealed class AppPaths(string dataDirectory, Lazy<BackgroundSavingPreferenceStore> preferences) : SceneSystem
{
    public AppPaths(string dataDirectory)
        : this(dataDirectory, new Lazy<BackgroundSavingPreferenceStore>(() => new BackgroundSavingPreferenceStore(new EncryptedPreferenceStore(dataDirectory))))
    {
    }

    /// <summary>The per-user data folder, or the one given with --data-dir; it exists.</summary>
    public string DataDirectory { get; } = dataDirectory;

    /// <summary>The encrypted preference store in <see cref="DataDirectory"/>.</summary>
    public IPreferenceStore Preferences => preferences.Value;

    /// <summary>The same folder and store for another scene of this run.</summary>
    public AppPaths Share() => new(DataDirectory, preferences);

    /// <summary>Waits until every save asked for is on disk; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool FlushSaves(TimeSpan timeout) => !preferences.IsValueCreated || preferences.Value.Flush(timeout);
}
