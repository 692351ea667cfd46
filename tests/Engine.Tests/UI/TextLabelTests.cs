/*
 * Checks how a TextLabel splits its text into lines and where it places them in a rectangle. Label
 * builds a label and lays it out once against the approximate font metrics; the tests then read
 * Lines, Codepoints and GetLineOrigin, which reflect that layout.
 */
using Brindlecote.Engine.UI;

namespace Brindlecote.Engine.Tests.UI;

public sealed class TextLabelTests
{
    private static readonly ApproximateFontMetrics Metrics = ApproximateFontMetrics.Instance;
    private static readonly UIRect Box = new(-100f, -25f, 200f, 50f);

    private static TextLabel Label(string text, TextAlignment alignment = TextAlignment.Center, bool wrap = false)
    {
        var label = new GameObject("Label").AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 20f;
        label.Alignment = alignment;
        label.WordWrap = wrap;
        label.Layout(Metrics, Box.Width, Box.Height);
        return label;
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 1f)]
    [InlineData(TextAlignment.Center, 0.5f, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1f, 0f)]
    public void AlignmentPlacesTheLineInTheRectangle(TextAlignment alignment, float fx, float fy)
    {
        var label = Label("Wood 12", alignment);
        var width = label.Lines[0].Width;
        var height = Metrics.LineHeight(20f);

        var origin = label.GetLineOrigin(0, Metrics, Box);

        // fx and fy are the shares of the free space left of and below the line. With fy = 1 the
        // expected Y is the top of the box, 25, so the origin marks the line's upper edge.
        Assert.Equal(Box.XMin + ((Box.Width - width) * fx), origin.X, 3);
        Assert.Equal(Box.YMin + height + ((Box.Height - height) * fy), origin.Y, 3);
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndKeepsExplicitLineBreaks()
    {
        var label = Label("Hires a stone miner for the quarry\nNow", TextAlignment.TopLeft, wrap: true);

        // The explicit break alone gives two lines, so a third proves a break at a space.
        Assert.True(label.Lines.Length >= 3);
        foreach (var line in label.Lines)
        {
            Assert.True(line.Width <= Box.Width + 0.01f);
        }

        var last = label.Lines[^1];
        Assert.Equal("Now", string.Concat(label.Codepoints.Slice(last.Start, last.Count).ToArray().Select(c => (char)c)));
        // Y points up here, so the second line's origin is one line height less than the first's.
        Assert.Equal(label.GetLineOrigin(0, Metrics, Box).Y - Metrics.LineHeight(20f), label.GetLineOrigin(1, Metrics, Box).Y, 3);
    }
}
