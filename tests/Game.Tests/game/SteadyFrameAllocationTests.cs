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
        GameplayScene.Build(scene, new MemoryPreferenceStore());
        var host = new HeadlessHost(scene);
        host.Step(300);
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
}
