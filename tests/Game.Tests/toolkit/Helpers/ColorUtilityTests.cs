/*
 * Fixes how ColorUtility turns hex text into colours and back. Parsing does not throw on the
 * malformed texts listed: a wrong length gives opaque black, and an unrecognised digit counts as
 * zero in its own place. The three-channel form sets alpha to 255, while the four-channel form
 * reads it from the last two digits.
 */
using Brindlecote.Engine;
using Brindlecote.Tools;

namespace Brindlecote.Game.Tests.toolkit.Helpers;

public sealed class ColorUtilityTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff8000", 0, 128, 0, 255)] // lower-case digits count as 0
    [InlineData("#0A1B2C", 10, 27, 44, 255)]
    [InlineData("xFF8000", 255, 128, 0, 255)] // character 0 is not examined
    [InlineData("FF8000", 0, 0, 0, 255)]
    [InlineData("#FF80001", 0, 0, 0, 255)]
    [InlineData("", 0, 0, 0, 255)]
    public void RgbParsing(string hex, int r, int g, int b, int a)
    {
        Assert.Equal((r, g, b, a), Channels(ColorUtility.RGBToColor(hex)));
    }

    [Theory]
    [InlineData("#FF800080", 255, 128, 0, 128)]
    [InlineData("#FF8000", 0, 0, 0, 255)]
    [InlineData("#ff8000FF", 0, 128, 0, 255)]
    public void RgbaParsing(string hex, int r, int g, int b, int a)
    {
        Assert.Equal((r, g, b, a), Channels(ColorUtility.RGBAToColor(hex)));
    }

    [Fact]
    public void FormatsInUpperCaseHex()
    {
        // The alpha of 10 must come out as 0A, so single-digit values need their leading zero to
        // survive the round trip.
        var color = new Color32(255, 128, 0, 10);

        Assert.Equal("#FF8000", ColorUtility.ColorToRGB(color));
        Assert.Equal("#FF80000A", ColorUtility.ColorToRGBA(color));
        Assert.Equal((255, 128, 0, 10), Channels(ColorUtility.RGBAToColor(ColorUtility.ColorToRGBA(color))));
    }

    private static (int R, int G, int B, int A) Channels(Color32 c) => (c.R, c.G, c.B, c.A);
}
