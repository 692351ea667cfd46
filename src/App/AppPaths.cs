using Brindlecote.Engine;
using Brindlecote.Engine.Storage;

namespace Brindlecote.App;

/// <summary>
/// Where this run keeps its files, and the player's preferences kept there; in every scene the
/// app builds. The store is shared by the scenes of one run and opened on first use.
/// </summary>
internal sealed class AppPaths(string dataDirectory, Lazy<IPreferenceStore> preferences) : SceneSystem
{
    public AppPaths(string dataDirectory)
        : this(dataDirectory, new Lazy<IPreferenceStore>(() => new EncryptedPreferenceStore(dataDirectory)))
    {
    }

    /// <summary>The per-user data folder, or the one given with --data-dir; it exists.</summary>
    public string DataDirectory { get; } = dataDirectory;

    /// <summary>The encrypted preference store in <see cref="DataDirectory"/>.</summary>
    public IPreferenceStore Preferences => preferences.Value;

    /// <summary>The same folder and store for another scene of this run.</summary>
    public AppPaths Share() => new(DataDirectory, preferences);
}
