namespace Brindlecote.Engine.Storage;

/// <summary>
/// Where per-user data lives: XDG_DATA_HOME (or ~/.local/share) on Linux and other Unix systems,
/// ~/Library/Application Support on macOS, the local application data folder on Windows; each
/// with the application's own folder inside.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder of the application named <paramref name="appFolderName"/>, or the full path of
    /// <paramref name="overrideDirectory"/> when one is given (a relative one is taken from the
    /// current directory). The folder is not created here.
    /// </summary>
    /// <exception cref="InvalidOperationException">The user has no home folder and no override was given.</exception>
    public static string Resolve(string appFolderName, string? overrideDirectory = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolderName);
        if (!string.IsNullOrEmpty(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appFolderName);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException("No home folder is known for this user; give a data folder explicitly.");
        }

        return OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Application Support", appFolderName)
            : ForXdg(appFolderName, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>Name starts of the files the engine keeps in a data folder (store, key, backup, lock, log).</summary>
    private static readonly string[] OwnFilePrefixes = ["secure-prefs", "prefs.json", "brindlecote.log"];

    /// <summary>
    /// Makes sure <paramref name="folder"/> exists, created readable by its owner only (0700) on Unix.
    /// An existing folder with wider rights is tightened when it is the game's own: always when
    /// <paramref name="own"/> (the per-user data folder), otherwise only when it holds nothing but the
    /// game's files, so a folder the player shares for other things (or /tmp) keeps its rights.
    /// </summary>
    /// <returns>True when an existing folder's rights were tightened.</returns>
    /// <exception cref="IOException">The folder cannot be made or tightened.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be made or tightened.</exception>
    public static bool Prepare(string folder, bool own)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return false;
        }

        const UnixFileMode OwnerAll = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, OwnerAll);
            return false;
        }

        var mode = File.GetUnixFileMode(folder);
        if ((mode & ~OwnerAll) == 0 || (mode & UnixFileMode.StickyBit) != 0 || !(own || HoldsOnlyOwnFiles(folder)))
        {
            return false;
        }

        File.SetUnixFileMode(folder, OwnerAll);
        return true;
    }

    private static bool HoldsOnlyOwnFiles(string folder) =>
        Directory.EnumerateFileSystemEntries(folder)
            .Select(Path.GetFileName)
            .All(name => OwnFilePrefixes.Any(prefix => name!.StartsWith(prefix, StringComparison.Ordinal)));

    /// <summary>
    /// Where per-user caches of the application live (files it can always make again): XDG_CACHE_HOME
    /// (or ~/.cache) on Linux and other Unix systems, ~/Library/Caches on macOS, a folder in the local
    /// application data on Windows. Apart from the data folder, so a cache is never taken for the
    /// player's data and a fresh data folder still finds it. Not created here; null when the user
    /// has no home folder.
    /// </summary>
    public static string? ResolveCache(string appFolderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolderName);
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, appFolderName, "Cache");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            return null;
        }

        return OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Caches", appFolderName)
            : ForXdg(appFolderName, Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), home, cache: true);
    }

    /// <summary>The XDG rule: XDG_DATA_HOME (XDG_CACHE_HOME for a cache) when set to an absolute path, else ~/.local/share (~/.cache).</summary>
    internal static string ForXdg(string appFolderName, string? xdgHome, string home, bool cache = false) =>
        !string.IsNullOrEmpty(xdgHome) && Path.IsPathRooted(xdgHome)
            ? Path.Combine(xdgHome, appFolderName)
            : cache ? Path.Combine(home, ".cache", appFolderName) : Path.Combine(home, ".local", "share", appFolderName);
}
