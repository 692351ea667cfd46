using Brindlecote.Tools;

namespace Brindlecote.Game.Tests.toolkit.Helpers;

/// <summary>Label texts made once and shown again: the same text as formatting anew, on both sides of every table's edge.</summary>
public sealed class CountTextTests
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 5)]
    [InlineData(99, 150)]
    [InlineData(1000, 1000)]
    [InlineData(1000, 1001)]
    [InlineData(7, 1_000_000)]
    [InlineData(6, 5)]
    [InlineData(-1, 5)]
    [InlineData(3, -2)]
    public void RatioTextsReadAmountSlashMax(int amount, int max)
    {
        Assert.Equal($"{amount}/{max}", RatioText.Of(amount, max));
        Assert.Same(RatioText.Of(amount, max), RatioText.Of(amount, max));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(99_999)]
    [InlineData((1 << 20) - 1)]
    [InlineData(1 << 20)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void CountTextsReadTheCount(int count)
    {
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), CountText.Of(count));

        // Coins roll through thousands: up to a million each text is made once.
        if (count is >= 0 and < 1 << 20)
        {
            Assert.Same(CountText.Of(count), CountText.Of(count));
        }
    }
}
