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

/// <summary>The save record of the default level and its JSON.</summary>
public abstract class DefaultLevelSaveBenchmark : Benchmark
{
    public override string Unit => "save";

    public override double BudgetMicroseconds => 2_000;

    public override int WarmupIterations => 50;

    public override int MeasuredIterations => 500;

    protected Level Level { get; private set; } = null!;

    public override void Setup()
    {
        var scene = new Scene("Level");
        var rig = WorldPrefabs.CameraRig(System.Numerics.Vector3.Zero);
        scene.Add(rig.GameObject);
        Level = DefaultLevel.Build().Level;
        var player = scene.CreateObject("Player").AddComponent<Player>();
        var data = JsonFields.FromJson<DataStorer>("{\"upgradesStorer\":{\"upgrades\":[{\"type\":0,\"level\":0},{\"type\":1,\"level\":0}]}}")!;
        Level.Construct(null!, player, data, rig);
        scene.Add(Level.GameObject);
        new HeadlessHost(scene).Step();
    }
}

/// <summary>A new record turned into a new string by the serialiser: what a save did before it reused its buffers.</summary>
public sealed class DefaultLevelSaveAsStringBenchmark : DefaultLevelSaveBenchmark
{
    public override string Name => "Level: save record of the default level as a JSON string";

    public override void Iterate() => JsonFields.ToJson(Level.Serialize());
}

/// <summary>The record filled in place and written into a reused buffer, as a save does now.</summary>
public sealed class DefaultLevelSaveInPlaceBenchmark : DefaultLevelSaveBenchmark
{
    private readonly Level.Serializable record = new();
    private readonly JsonFieldsBuffer buffer = new();

    public override string Name => "Level: save record of the default level into a reused buffer";

    public override string? Baseline => "Level: save record of the default level as a JSON string";

    public override double MaxRatioToBaseline => 1.0;

    public override bool MustNotAllocate => true;

    public override void Iterate()
    {
        Level.SerializeInto(record);
        buffer.Write(record);
    }
}
