namespace Brindlecote.Tools;

public static class DateTimeExt
{
    /// <summary>The same date and kind with the given time of day.</summary>
    public static DateTime ChangeTime(this DateTime dateTime, int hours, int minutes, int seconds, int milliseconds) =>
        new(dateTime.Year, dateTime.Month, dateTime.Day, hours, minutes, seconds, milliseconds, dateTime.Kind);

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to <paramref name="dateTime"/>, truncated toward zero; the kind is ignored.</summary>
    public static long TotalSeconds(this DateTime dateTime) =>
        (dateTime.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
}
