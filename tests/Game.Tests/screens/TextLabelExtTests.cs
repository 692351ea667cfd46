/*
 * Checks the roller that counts a number up in a TextLabel, frame by frame. Each test starts a
 * roll on a fresh label in a headless scene and steps the host by hand, since the roll moves only
 * when frames run. The callback marks the end of a roll.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.UI;
using Brindlecote.Tools;

namespace Brindlecote.Idler.Tests.screens;

public sealed class TextLabelExtTests
{
    private readonly HeadlessHost host = new();
    private readonly TextLabel label;

    public TextLabelExtTests()
    {
        var go = host.Scene.CreateObject("Label");
        go.AddComponent<RectTransform>();
        label = go.AddComponent<TextLabel>();
    }

    [Fact]
    public void TheRollerCountsInTheFormatAndShapesOnlyTheFinalValue()
    {
        var texts = new List<string>();
        var done = 0;
        label.RouletteTextFilling(1000f, 2500f, duration: 0.5f, callback: () => done++, format: "{0:N0} coins");
        // The cap of 100 frames keeps a roll that never calls back from hanging the test; the
        // count check at the end then fails.
        while (done == 0 && texts.Count < 100)
        {
            host.Step();
            texts.Add(label.Text);
        }

        Assert.Equal("1000 coins", texts[0]);
        Assert.Contains(texts, t => t is not "1000 coins" and not "2,500 coins");
        Assert.Equal("2,500 coins", texts[^1]);
        // Half a second is 30 frames at 60 per second, with up to two more allowed.
        Assert.InRange(texts.Count, 30, 32);
    }

    [Fact]
    public void ARollOfNoLengthWritesStartAndEndInOneStepThenCallsBack()
    {
        var seen = new List<string>();
        label.RouletteTextFilling(3f, 9f, duration: 0f, callback: () => seen.Add(label.Text));
        // Nothing is called back inside the call itself; even a roll of zero length needs one
        // frame.
        Assert.Empty(seen);

        host.Step();
        Assert.Equal(["9"], seen);
    }

    [Fact]
    public void TheRollerWithScaleGrowsThenShrinksBackToTheLabelScale()
    {
        label.Transform.LocalScale = new Vector3(2f);
        var peak = 0f;
        var done = false;
        label.RouletteTextFillingWithScale(0f, 10f, new Vector3(0.5f), duration: 0.4f, callback: () => done = true);
        for (var i = 0; i < 60 && !done; i++)
        {
            host.Step();
            peak = MathF.Max(peak, label.Transform.LocalScale.X);
        }

        Assert.True(done);
        // The vector is added to the label's own scale: 2 + 0.5 = 2.5. The lower bound leaves room
        // for frames that miss the exact top.
        Assert.InRange(peak, 2.45f, 2.5f);
        Assert.Equal(new Vector3(2f), label.Transform.LocalScale);
        Assert.Equal("10", label.Text);
    }

    [Fact]
    public void ARollThroughNumbersShownBeforeAllocatesNothingPerFrame()
    {
        label.RouletteTextFilling(10_000f, 10_600f, duration: 1f);
        // The first roll runs to its end in 70 frames, so its numbers have all been shown. The
        // second roll's start and first frame stay outside the measurement.
        host.Step(70);
        label.RouletteTextFilling(10_000f, 10_600f, duration: 1f);
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // After 51 of about 60 frames an even count stands near 10,510, so the range shows that
        // the roll really moved while it was measured.
        Assert.InRange(int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture), 10_400, 10_600);
    }
}
