/*
 * Checks the time formatting, Unix timestamp and DateTime helpers. Formatting cuts fractions of a
 * second off instead of rounding, and the float and double overloads must agree. The minutes form
 * drops whole hours, so it suits only spans under an hour.
 */
using Brindlecote.Tools;

namespace Brindlecote.Game.Tests.toolkit.Helpers;

public sealed class TimeHelperTests
{
    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.9f, "00:00:59")]
    [InlineData(36000f, "10:00:00")]
    [InlineData(90061f, "25:01:01")]
    public void WithHours(float seconds, string expected)
    {
        Assert.Equal(expected, TimeHelper.FormatTimeWithHours(seconds));
        Assert.Equal(expected, TimeHelper.FormatTimeWithHours((double)seconds));
    }

    /// <summary>
    /// 7199.5 s is 1 h 59 min 59.5 s: the hour and the half second both go, leaving 59:59.
    /// </summary>
    [Theory]
    [InlineData(3725, "02:05")]
    [InlineData(59.9, "00:59")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "00:00")]
    [InlineData(7199.5, "59:59")]
    public void MinutesDropWholeHours(double seconds, string expected)
    {
        Assert.Equal(expected, TimeHelper.FormatTimeWithMinutes((float)seconds));
        Assert.Equal(expected, TimeHelper.FormatMMSS(seconds));
    }

    [Fact]
    public void TimestampsAgreeInUnits()
    {
        // Seconds are read first, so the later millisecond reading should not be the smaller one;
        // up to a second between them is accepted.
        var seconds = TimeHelper.GetUnixTimestamp();
        var milliseconds = TimeHelper.GetMillisecondsTimestamp();

        Assert.InRange(milliseconds - (seconds * 1000d), 0d, 1000d);
        Assert.True(seconds > 1.7e9);
    }

    [Theory]
    [InlineData(1970, 1, 1, 0, 0)]
    [InlineData(1970, 1, 1, 1500, 1)]
    [InlineData(1969, 12, 31, 86399500, 0)] // −0.5 s truncates toward zero
    [InlineData(1969, 12, 31, 86398000, -2)]
    [InlineData(2001, 9, 9, 6_400_000, 1_000_000_000)]
    public void TotalSecondsTruncatesTowardZero(int year, int month, int day, int millisecondsOfDay, long expected)
    {
        // The value is local time, yet the expected numbers hold in any time zone, so TotalSeconds
        // must count from 1970 without converting to UTC.
        var value = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Local).AddMilliseconds(millisecondsOfDay);

        Assert.Equal(expected, value.TotalSeconds());
    }

    [Fact]
    public void ChangeTimeKeepsDateAndKind()
    {
        var value = new DateTime(2024, 2, 29, 23, 59, 59, DateTimeKind.Utc).ChangeTime(7, 8, 9, 10);

        Assert.Equal(new DateTime(2024, 2, 29, 7, 8, 9, 10), value);
        // DateTime equality ignores Kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Utc, value.Kind);
    }
}
