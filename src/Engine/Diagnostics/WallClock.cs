namespace Brindlecote.Engine.Diagnostics;

/// <summary>
/// The real date and time, for what is about the world outside the game: the time of a log line,
/// the name of a file set aside. Game time never comes from here; it is the scene's clock.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the one reader of the real date, for logs and file names
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
