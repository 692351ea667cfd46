using Brindlecote.Engine;

namespace Brindlecote.Bench.Core;

/// <summary>10,000 components with a per-frame callback that does almost nothing: the runtime's own cost.</summary>
public sealed class TenThousandUpdatesBenchmark : Benchmark
{
    private Scene scene = null!;

    public override string Name => "core: 10,000 components with Update, one frame";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 100;

    public override string Baseline => "core: 10,000 components with Update, plain calls (baseline)";

    // The scene's frame (clock, lists, stages) around the callbacks, not a copy of them.
    public override double MaxRatioToBaseline => 5;

    public override bool MustNotAllocate => true;

    // CI runs it in a process of its own (.ci/run): after the other cases the frame's calls have
    // been compiled for many kinds of component and the plain loop's for one, and the ratio
    // measured 5x there against 2.5-2.7x alone.
    public override bool RunInCi => false;

    public override void Setup()
    {
        scene = new Scene();
        for (var i = 0; i < 10_000; i++)
        {
            scene.CreateObject("o").AddComponent<Ticker>();
        }

        scene.Time.FixedDeltaTime = 0f; // measure the frame callbacks only
    }

    public override void Iterate() => scene.Step(1.0 / 60.0);

    internal sealed class Ticker : Component
    {
        private int ticks;

        public int Ticks => ticks;

        /// <summary>The same call the frame makes, for the baseline.</summary>
        public void CallUpdate() => Update();

        protected internal override void Update() => ticks++;
    }
}

/// <summary>
/// The same 10,000 components called from a plain array, without a scene: what the callbacks cost
/// by themselves. The frame benchmark above minus this one is the runtime's overhead.
/// </summary>
public sealed class TenThousandUpdatesBaselineBenchmark : Benchmark
{
    private TenThousandUpdatesBenchmark.Ticker[] tickers = null!;

    public override string Name => "core: 10,000 components with Update, plain calls (baseline)";

    public override string Unit => "frame";

    public override void Setup()
    {
        var scene = new Scene();
        tickers = new TenThousandUpdatesBenchmark.Ticker[10_000];
        for (var i = 0; i < tickers.Length; i++)
        {
            tickers[i] = scene.CreateObject("o").AddComponent<TenThousandUpdatesBenchmark.Ticker>();
        }
    }

    public override void Iterate()
    {
        foreach (var ticker in tickers)
        {
            ticker.CallUpdate();
        }
    }
}
