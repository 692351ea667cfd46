/*
 * Checks the general helpers: range mapping, plural forms, clamping, planar distances, delayed
 * actions and debug rectangles. The arithmetic ones are plain calls with expected numbers. The
 * delayed actions are routines, so they need a component to own them and a HeadlessHost to step
 * the frames. The drawing tests go through the static DebugLines.Sink, which has to be cleared
 * afterwards or later drawing would still reach a finished test.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Tools;

namespace Brindlecote.Game.Tests.toolkit.Helpers;

public sealed class HelpersTests
{
    /// <summary>
    /// In the third row 0.5 lies halfway through 0 to 1, so the result is 1.9 + 0.5 * (7.5 - 1.9) =
    /// 4.7. In the fourth row -3 lies half a range below the start, giving 10 - 0.5 * 10 = 5.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 6f, 0f, 1f, 0.5f)]
    [InlineData(9f, 0f, 6f, 0f, 1f, 1.5f)] // no clamp
    [InlineData(0.5f, 0f, 1f, 1.9f, 7.5f, 4.7f)]
    [InlineData(-3f, 0f, 6f, 10f, 20f, 5f)]
    public void ToAnotherSystemValueMapsLinearlyWithoutClamping(float curr, float minFrom, float maxFrom, float minTo, float maxTo, float expected)
    {
        Assert.Equal(expected, Tools.Helpers.ToAnotherSystemValue(curr, minFrom, maxFrom, minTo, maxTo), 5);
    }

    /// <summary>
    /// The last digit picks the form, except that the tested endings 11, 12, 14 and 19 give many:
    /// 21 is one but 111 is many. The sign is ignored, and int.MinValue matters because Math.Abs
    /// throws on it.
    /// </summary>
    [Theory]
    [InlineData(1, "one")]
    [InlineData(21, "one")]
    [InlineData(101, "one")]
    [InlineData(2, "few")]
    [InlineData(3, "few")]
    [InlineData(4, "few")]
    [InlineData(22, "few")]
    [InlineData(104, "few")]
    [InlineData(0, "many")]
    [InlineData(5, "many")]
    [InlineData(11, "many")]
    [InlineData(12, "many")]
    [InlineData(14, "many")]
    [InlineData(19, "many")]
    [InlineData(25, "many")]
    [InlineData(111, "many")]
    [InlineData(-21, "one")]
    [InlineData(-12, "many")]
    [InlineData(int.MinValue, "many")] // ...648: no overflow on the sign
    public void PluralFormFollowsTheSlavicRule(int n, string expected)
    {
        Assert.Equal(expected, Tools.Helpers.PluralForm(n, "one", "few", "many"));
    }

    /// <summary>
    /// In the last row the bounds are reversed: 3 is above the max of 0, so 0 comes back. Testing
    /// min first would return 10.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-1, 0, 10, 0)]
    [InlineData(11, 0, 10, 10)]
    [InlineData(3, 10, 0, 0)] // max is tested first
    public void ClampTestsMaxThenMin(int value, int min, int max, int expected)
    {
        Assert.Equal(expected, Tools.Helpers.Clamp(value, min, max));
    }

    [Fact]
    public void PlanarDistancesAreSquaredAndIgnoreTheThirdAxis()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(4f, 6f, 7f);

        // The differences are 3, 4 and 4, so both planes give 9 + 16 = 25. No square root is
        // taken, so callers must compare against squared limits.
        Assert.Equal(25f, Tools.Helpers.DistanceXZ(a, b));
        Assert.Equal(25f, Tools.Helpers.DistanceXY(a, b));
        Assert.Equal(0f, Tools.Helpers.DistanceXZ(a, a with { Y = 100f }));
    }

    [Fact]
    public void DelayedActionsRunOnceAtTheirTime()
    {
        var host = new HeadlessHost(frameDelta: 0.25f);
        var owner = host.Scene.CreateObject("owner").AddComponent<Probe>();
        var delayed = 0;
        var endOfFrame = 0;
        owner.StartRoutine(Tools.Helpers.ActionAfterDelay(1f, () => delayed++));
        owner.StartRoutine(Tools.Helpers.ActionAfterEndFrame(() => endOfFrame++));

        // Three frames make 0.75 s: the end-of-frame action has run and the 1 s one has not. Five
        // more frames pass the delay, and neither counter may go beyond one.
        host.Step(3);
        Assert.Equal((0, 1), (delayed, endOfFrame));

        host.Step(5);
        Assert.Equal((1, 1), (delayed, endOfFrame));
    }

    [Fact]
    public void DrawRectangleSendsTheFourEdges()
    {
        var lines = new List<(Vector3 From, Vector3 To)>();
        DebugLines.Sink = (from, to, _) => lines.Add((from, to));
        try
        {
            Tools.Helpers.DrawRectangle(new System.Drawing.RectangleF(1f, 2f, 3f, 4f), new Engine.Color32(255, 0, 0));
        }
        finally
        {
            DebugLines.Sink = null;
        }

        // The rectangle spans x from 1 to 1 + 3 = 4 and y from 2 to 2 + 4 = 6. The comparison also
        // fixes the order of the edges and their directions.
        Assert.Equal(
        [
            (new Vector3(1f, 2f, 0f), new Vector3(4f, 2f, 0f)),
            (new Vector3(1f, 6f, 0f), new Vector3(4f, 6f, 0f)),
            (new Vector3(4f, 2f, 0f), new Vector3(4f, 6f, 0f)),
            (new Vector3(1f, 2f, 0f), new Vector3(1f, 6f, 0f)),
        ],
            lines);
    }

    [Fact]
    public void DrawnLinesReachTheScenesDebugLines()
    {
        var host = new HeadlessHost();
        var lines = host.Scene.GetSystem<Engine.Rendering.DebugLines>();
        DebugLines.DrawInto(lines);
        try
        {
            Tools.Helpers.DrawRectangle(new System.Drawing.RectangleF(0f, 0f, 2f, 1f), new Engine.Color32(255, 0, 0));
        }
        finally
        {
            DebugLines.Sink = null;
        }

        Assert.Equal(4, lines.Lines.Count);
        Assert.All(lines.Lines, l => Assert.Equal(Engine.Rendering.Color.FromBytes(255, 0, 0), l.Color));
        // One step empties the collected lines, so they have to be read before the host moves on.
        host.Step();
        Assert.Empty(lines.Lines);
    }

    /// <summary>
    /// Exists only to give StartRoutine a component to run on.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
