using System.Globalization;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Tools;

/// <summary>Wall-clock timestamps and clock-face formatting of durations.</summary>
public static class TimeHelper
{
    // Persisted timers count real days across sessions: the real date is the point, so these read
    // the engine's one wall clock, never the scene's.

    /// <summary>Seconds from 1970-01-01 00:00:00 UTC to now, with fraction.</summary>
    public static double GetUnixTimestamp() => (WallClock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Milliseconds from 1970-01-01 00:00:00 UTC to now, with fraction.</summary>
    public static double GetMillisecondsTimestamp() => (WallClock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>HH:MM:SS of <paramref name="seconds"/>, in single precision.</summary>
    public static string FormatTimeWithHours(float seconds)
    {
        var hours = MathF.Floor(seconds / 3600f);
        seconds -= hours * 3600f;
        var minutes = MathF.Floor(seconds / 60f);
        var secs = MathF.Floor(seconds - (minutes * 60f));
        return Two(hours) + ":" + Two(minutes) + ":" + Two(secs);
    }

    /// <summary>HH:MM:SS of <paramref name="seconds"/>, converted to single precision first.</summary>
    public static string FormatTimeWithHours(double seconds) => FormatTimeWithHours((float)seconds);

    /// <summary>MM:SS of the part of <paramref name="seconds"/> below one hour, in single precision.</summary>
    public static string FormatTimeWithMinutes(float seconds)
    {
        seconds -= MathF.Floor(seconds / 3600f) * 3600f;
        var minutes = MathF.Floor(seconds / 60f);
        var secs = MathF.Floor(seconds - (minutes * 60f));
        return Two(minutes) + ":" + Two(secs);
    }

    /// <summary>MM:SS of the part of <paramref name="seconds"/> below one hour, in double precision.</summary>
    public static string FormatMMSS(double seconds)
    {
        seconds -= Math.Floor(seconds / 3600d) * 3600d;
        var minutes = Math.Floor(seconds / 60d);
        var secs = Math.Floor(seconds - (minutes * 60d));
        return Two(minutes) + ":" + Two(secs);
    }

    private static string Two(double value)
    {
        var text = value.ToString("0", CultureInfo.InvariantCulture);
        return value <= 9 ? "0" + text : text;
    }
}
