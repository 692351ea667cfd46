using Brindlecote.Engine;

namespace Brindlecote.App;

/// <summary>Where this run keeps its files; in every scene the app builds, for whoever opens the preference store.</summary>
internal sealed class AppPaths(string dataDirectory) : SceneSystem
{
    /// <summary>The per-user data folder, or the one given with --data-dir; it exists.</summary>
    public string DataDirectory { get; } = dataDirectory;
}
