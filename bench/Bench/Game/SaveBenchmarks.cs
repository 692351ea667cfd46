using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.Bench.Game;

/// <summary>
/// What one save of the whole game costs the frame that asks for it: the world record and the JSON
/// of the saved game are filled on the frame; the encryption and the file are the store's. Each save
/// follows a change, so none is skipped as unchanged.
/// </summary>
public abstract class SaveBenchmark : Benchmark
{
    private string folder = "";
    private GameplayScene.Parts parts = null!;
    private IPreferenceStore store = null!;
    private DataStorer data = null!;
    private long coins;

    public override string Unit => "save";

    public override int WarmupIterations => 20;

    public override int MeasuredIterations => 200;

    protected abstract IPreferenceStore Open(string directory);

    public override void Setup()
    {
        folder = Directory.CreateTempSubdirectory("brindlecote-bench-save-").FullName;
        store = Open(folder);
        var scene = new Scene(GameplayScene.Name);
        parts = GameplayScene.Build(scene, store);
        new HeadlessHost(scene).Step();

        // Resolved once: the container's lookup is not the save's cost.
        data = parts.DataStorer;
    }

    public override void Iterate()
    {
        // A saved figure nothing on screen follows (a backpack change would also start the counter's
        // tweens, which without frames in between never finish), in two values of one length so
        // that every document fits the buffers the warm-up grew.
        coins = coins == 1 ? 2 : 1;
        data.CoinsEarned = coins;
        parts.GameManager.Save();
    }

    public override void Teardown()
    {
        (store as IDisposable)?.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>The game's way: the store writes on its own thread, the frame pays for the record and its JSON only.</summary>
public sealed class SaveOnFrameBenchmark : SaveBenchmark
{
    public override string Name => "Game: save, cost on the frame (writer thread)";

    public override double BudgetMicroseconds => 1_000;

    // The record, the document and the hand-over reuse their buffers once the first saves have grown them.
    public override bool MustNotAllocate => true;

    protected override IPreferenceStore Open(string directory) => new BackgroundSavingPreferenceStore(new EncryptedPreferenceStore(directory));
}

/// <summary>For comparison: encryption, file write and flush to disk on the frame.</summary>
public sealed class SaveWrittenOnFrameBenchmark : SaveBenchmark
{
    public override string Name => "Game: save, whole write on the frame (for comparison)";

    protected override IPreferenceStore Open(string directory) => new EncryptedPreferenceStore(directory);
}
