using System.Collections;
using Brindlecote.Engine;
using Brindlecote.Engine.Routines;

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

/// <summary>100,000 routines parked on long scaled and real-time waits.</summary>
public sealed class HundredThousandRoutinesBenchmark : Benchmark
{
    private static readonly WaitForSeconds Scaled = new(1_000f);
    private static readonly WaitForSecondsRealtime Real = new(1_000f);
    private Scene scene = null!;

    public override string Name => "core: 100,000 waiting routines, one frame";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 5_000;

    public override string Baseline => "core: 100,000 waiting routines, plain scheduler (baseline)";

    public override double MaxRatioToBaseline => 1.5;

    public override int WarmupIterations => 200; // long enough for the loops' final compilation

    public override bool MustNotAllocate => true;

    public override void Setup()
    {
        scene = new Scene();
        scene.Time.FixedDeltaTime = 0f;
        var owners = new Owner[100];
        for (var i = 0; i < owners.Length; i++)
        {
            owners[i] = scene.CreateObject("owner").AddComponent<Owner>();
        }

        for (var i = 0; i < 100_000; i++)
        {
            owners[i % owners.Length].StartRoutine(Waiting(i % 2 == 0));
        }
    }

    public override void Iterate() => scene.Step(1.0 / 60.0);

    private static IEnumerator Waiting(bool scaled)
    {
        while (true)
        {
            yield return scaled ? Scaled : Real;
        }
    }

    private sealed class Owner : Component
    {
    }
}

/// <summary>100,000 routines that resume every frame (yield null): the resume path itself.</summary>
public sealed class HundredThousandResumingRoutinesBenchmark : Benchmark
{
    private Scene scene = null!;

    public override string Name => "core: 100,000 routines resuming every frame";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 5_000;

    public override string Baseline => "core: 100,000 routines resuming every frame, plain scheduler (baseline)";

    // Measured at 1.9-2.1x: each routine carries its owner links and wait state beside the
    // iterator, and a hundred thousand of them resuming every frame are bound by memory.
    public override double MaxRatioToBaseline => 2.5;

    public override int WarmupIterations => 200; // long enough for the loops' final compilation

    public override bool MustNotAllocate => true;

    public override void Setup()
    {
        scene = new Scene();
        scene.Time.FixedDeltaTime = 0f;
        var owner = scene.CreateObject("owner").AddComponent<Owner>();
        for (var i = 0; i < 100_000; i++)
        {
            owner.StartRoutine(Forever());
        }
    }

    public override void Iterate() => scene.Step(1.0 / 60.0);

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Owner : Component
    {
    }
}

/// <summary>
/// 100,000 routines going round short scaled and real-time waits (0.1 s and 0.15 s), so every
/// frame some of them resume and wait again, as mining cycles and deliveries do.
/// </summary>
public sealed class HundredThousandCyclingRoutinesBenchmark : Benchmark
{
    private static readonly WaitForSeconds Scaled = new(0.1f);
    private static readonly WaitForSecondsRealtime Real = new(0.15f);
    private Scene scene = null!;

    public override string Name => "core: 100,000 routines on short scaled and real waits";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 5_000;

    public override string Baseline => "core: 100,000 routines on short waits, plain scheduler (baseline)";

    // Measured at 0.9-1.4x in full runs; a short run on a loaded machine has reached 1.8x.
    public override double MaxRatioToBaseline => 2;

    public override int WarmupIterations => 200; // long enough for the loops' final compilation

    public override bool MustNotAllocate => true;

    public override void Setup()
    {
        scene = new Scene();
        scene.Time.FixedDeltaTime = 0f;
        var owners = new Owner[100];
        for (var i = 0; i < owners.Length; i++)
        {
            owners[i] = scene.CreateObject("owner").AddComponent<Owner>();
        }

        for (var i = 0; i < 100_000; i++)
        {
            owners[i % owners.Length].StartRoutine(Cycling(i % 2 == 0));

            // Spread the starts over a few frames so the resumes are spread too.
            if (i % 10_000 == 9_999)
            {
                scene.Step(1.0 / 60.0);
            }
        }
    }

    public override void Iterate() => scene.Step(1.0 / 60.0);

    private static IEnumerator Cycling(bool scaled)
    {
        while (true)
        {
            yield return scaled ? Scaled : Real;
        }
    }

    private sealed class Owner : Component
    {
    }
}
