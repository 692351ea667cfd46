using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Idler.Content;

namespace Brindlecote.App.Demos;

/// <summary>
/// The level-sized world of the world benchmarks (400 ground blocks, 300 givers, 20 houses, 10
/// warehouses), all in view, for window frame times: <c>--demo world-level --stats --unpaced --frames 600</c>.
/// </summary>
internal sealed class WorldLevelDemo : IDemo
{
    public string Name => "world-level";

    public string Description => "The world benchmarks' level of 400 blocks, 300 givers, 20 houses and 10 warehouses, all in view.";

    public void Build(Scene scene)
    {
        SceneKit.AddDaylight(scene);
        var level = SampleLevel.Build(scene);
        var camera = level.Rig.Camera!;
        camera.Transform.LocalPosition = new Vector3(0f, 175f, -160f);
        camera.Transform.LocalEulerAngles = new Vector3(48f, 0f, 0f);
        camera.FarClipPlane = 600f;
    }
}
