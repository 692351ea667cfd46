using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Tests.Rendering;

public class DebugLinesTests
{
    [Fact]
    public void ALineWithoutDurationLastsItsFrameAndOneWithADurationLastsThatLongInRealTime()
    {
        var scene = new Scene();
        scene.Time.TimeScale = 0.25f;
        var lines = scene.GetSystem<DebugLines>();
        var host = new HeadlessHost(scene, 0.1f);
        var seen = new List<int>();
        host.Render = _ => seen.Add(lines.Lines.Count);

        lines.Path([Vector3.Zero, Vector3.UnitX, Vector3.One], Color.White, seconds: 0.25f);
        lines.Line(Vector3.Zero, Vector3.UnitY, Color.Black);
        host.Step(4);

        // Frame 1 draws all three; the 0.25 s of real time (not of scaled time) end during frame 3.
        Assert.Equal([3, 2, 2, 0], seen);
    }
}
