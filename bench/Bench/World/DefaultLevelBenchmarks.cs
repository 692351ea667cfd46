using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Serialization;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Bench.World;

/// <summary>Builds the default level into a new scene and runs its first frame, which bakes its navigation.</summary>
public sealed class DefaultLevelSetupBenchmark : Benchmark
{
    public override string Name => "Level: default level set-up with its navigation bake (49 chunks)";

    public override string Unit => "level";

    public override double BudgetMicroseconds => 150_000;

    public override int WarmupIterations => 2;

    public override int MeasuredIterations => 12;

    public override void Setup()
    {
    }

    public override void Iterate()
    {
        var scene = new Scene("Level");
        scene.Add(DefaultLevel.Build().Level.GameObject);
        new HeadlessHost(scene).Step();
    }
}

/// <summary>The save record of the default level, turned into the document's JSON as a pause does.</summary>
public sealed class DefaultLevelSaveBenchmark : Benchmark
{
    private Level level = null!;

    public override string Name => "Level: save record of the default level as JSON";

    public override string Unit => "save";

    public override double BudgetMicroseconds => 2_000;

    public override int WarmupIterations => 50;

    public override int MeasuredIterations => 500;

    public override void Setup()
    {
        var scene = new Scene("Level");
        var rig = WorldPrefabs.CameraRig(System.Numerics.Vector3.Zero);
        scene.Add(rig.GameObject);
        level = DefaultLevel.Build().Level;
        var player = scene.CreateObject("Player").AddComponent<Player>();
        var data = JsonFields.FromJson<DataStorer>("{\"upgradesStorer\":{\"upgrades\":[{\"type\":0,\"level\":0},{\"type\":1,\"level\":0}]}}")!;
        level.Construct(null!, player, data, rig);
        scene.Add(level.GameObject);
        new HeadlessHost(scene).Step();
    }

    public override void Iterate() => JsonFields.ToJson(level.Serialize());
}
