/*
 * Checks how a particle system ages and emits by stepping a headless host with a fixed frame of
 * 0.1 seconds, so each expected count and lifetime follows from the number of steps.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Particles;

namespace Brindlecote.Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    [Fact]
    public void HandWrittenParticlesAgeOutAndTheSystemStopsPlaying()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var fx = host.Scene.CreateObject("fx").AddComponent<ParticleSystem>();
        Particle[] mine =
        [
            new() { Position = Vector3.UnitX, StartLifetime = 0.25f, RemainingLifetime = 0.25f },
            new() { Position = Vector3.UnitY, StartLifetime = 1f, RemainingLifetime = 1f },
        ];
        fx.SetParticles(mine, 2);
        fx.Stop();
        Assert.True(fx.IsPlaying);

        // Three steps make 0.3 seconds, past the first particle's 0.25; the survivor is read at
        // index 0 with 1 - 0.3 = 0.7 left.
        host.Step(3);
        var buffer = new Particle[4];
        Assert.Equal(1, fx.GetParticles(buffer));
        Assert.Equal(Vector3.UnitY, buffer[0].Position);
        Assert.Equal(0.7f, buffer[0].RemainingLifetime, 4);

        host.Step(8);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void BurstAndRateEmitForTheDurationOnly()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var fx = host.Scene.CreateObject("fx").AddComponent<ParticleSystem>();
        fx.BurstCount = 3;
        fx.RateOverTime = 10f;
        fx.Duration = 0.5f;
        fx.StartLifetime = 5f;
        fx.Play();
        Assert.Equal(3, fx.ParticleCount);
        host.Step(10);
        // Play emits the burst of 3 at once; the rate then adds 10 × 0.5 = 5, and lifetimes of 5
        // seconds keep all 8 alive.
        Assert.Equal(8, fx.ParticleCount);
        Assert.False(fx.IsEmitting);
    }
}
