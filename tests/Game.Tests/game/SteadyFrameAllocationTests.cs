using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;
using Brindlecote.Particles;

namespace Brindlecote.Game.Tests.game;

/// <summary>Frames in steady play allocate nothing, so the collector never pauses the game.</summary>
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void TheDefaultLevelAtRestAllocatesNothingPerFrame()
    {
        // The whole game runs (interface, panels, tweens, dispatcher, physics, routines) with
        // nobody walking into anything, which would start routines of its own.
        var scene = new Scene(GameplayScene.Name);
        var parts = GameplayScene.Build(scene, new MemoryPreferenceStore());
        var host = new HeadlessHost(scene);
        host.Step(300);
        SavedOnce(parts);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Both workers hired, on the fresh level and on the whole level open: once the pools of
    /// effects and the stock texts have grown to what the crew needs, gathering, walking, unloading
    /// and the flights of gathered units allocate nothing, also minutes later, when the runs of
    /// the crew fall closer together than ever before or a tree's sign first shows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDefaultLevelWithBothWorkersAtWorkAllocatesNothingPerFrame(bool wholeLevelOpen)
    {
        var scene = new Scene(GameplayScene.Name);
        scene.SetSeed(7);
        var parts = GameplayScene.Build(scene, new MemoryPreferenceStore());
        var host = new HeadlessHost(scene);
        host.Step();
        if (wholeLevelOpen)
        {
            WholeLevel.Open(parts.Level);
        }

        parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level = 1;
        parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level = 1;
        host.Step();
        var workers = scene.FindComponents<AICharacter>();
        Assert.Equal(2, workers.Count);
        var mined = 0;
        var unloaded = 0;
        foreach (var worker in workers)
        {
            worker.GetComponent<CharacterMiningAction>()!.OnAfterMiningIteration += (_, _) => mined++;
            worker.GetComponent<CharacterInteractsWithWarehouseAction>()!.OnResourceGiven += (_, _) => unloaded++;
        }

        // Two simulated minutes: every effect's pool has reached the most copies in flight at once.
        host.Step(7_200);
        SavedOnce(parts);
        mined = unloaded = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(36_000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(mined > 0 && unloaded > 0, $"the crew mined {mined} units and unloaded {unloaded} times");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheWholeLevelOpenAtRestAllocatesNothingPerFrame()
    {
        var scene = new Scene(GameplayScene.Name);
        scene.SetSeed(7);
        var parts = GameplayScene.Build(scene, new MemoryPreferenceStore());
        var host = new HeadlessHost(scene);
        host.Step();
        WholeLevel.Open(parts.Level);
        host.Step(300);
        Assert.True(parts.Level.IsFinished);
        SavedOnce(parts);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void FlightsFlownAgainOnAPooledEmitterAllocateNothing()
    {
        var host = new HeadlessHost(frameDelta: 0.05f);
        var collector = host.Scene.CreateObject("collector").Transform;
        var fx = host.Scene.CreateObject("fx").AddComponent<ParticleSystem>();
        var flight = fx.GameObject.AddComponent<ScatterAndCollectFlight>();

        void Fly()
        {
            var args = flight.Prepare(3);
            args.collectTo = collector;
            args.scatterPhaseDuration = 0.3f;
            args.delayBetweenPhases = 0.2f;
            args.collectPhaseDuration = 0.3f;
            for (var i = 0; i < 3; i++)
            {
                args.scatterFromPositions[i] = Vector3.Zero;
                args.scatterToPositions[i] = new Vector3(i, 0.2f, 1f);
            }

            flight.Fly();
            var frames = 0;
            while (flight.Flying && frames++ < 100)
            {
                host.Step();
            }
        }

        Fly();
        Assert.False(flight.Flying);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            Fly();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(flight.Flying);
    }

    // The autosave runs on real time: on a busy machine it may fall in the measured frames. Saved
    // once before them, it finds its buffers grown, as every save after a game's first does.
    private static void SavedOnce(GameplayScene.Parts parts) => Assert.True(parts.GameManager.Save());
}
