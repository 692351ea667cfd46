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

    /// <summary>The XDG rule: XDG_DATA_HOME when set to an absolute path, else ~/.local/share.</summary>
    internal static string ForXdg(string appFolderName, string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, appFolderName)
            : Path.Combine(home, ".local", "share", appFolderName);
}
