/*
 * Flies particles through the routines of ParticleSystemExt on a headless host and checks where
 * they are after a known number of frames. Fixture supplies the scene, a component to run the
 * routine, the particle system and the two end points; a test then starts a routine and steps the
 * host. Times are counted in frames of 0.05 s, so a changed duration or frame length shifts the
 * expected counts.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Particles;
using Brindlecote.Particles;

namespace Brindlecote.Game.Tests.effects;

public sealed class ParticleSystemExtTests
{
    /// <summary>
    /// Has no behaviour of its own; it is there because a routine is started on a component.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    private static (HeadlessHost Host, Owner Owner, ParticleSystem Fx, Transform From, Transform To) Fixture(float delta)
    {
        var host = new HeadlessHost(frameDelta: delta);
        host.Scene.Time.FixedDeltaTime = 0f;
        var owner = host.Scene.CreateObject("owner").AddComponent<Owner>();
        var fx = host.Scene.CreateObject("fx").AddComponent<ParticleSystem>();
        var from = host.Scene.CreateObject("from").Transform;
        var to = host.Scene.CreateObject("to").Transform;
        to.Position = new Vector3(4, 0, 0);
        return (host, owner, fx, from, to);
    }

    /// <summary>
    /// The values fit a quadratic curve with its middle point 5 above the start: x = 4t² and y =
    /// 10t(1 − t), so t = 0.5 gives (1, 2.5). Time is not held to 0..1: at 1.5 the point has gone
    /// past the target to (9, -7.5).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 4f, 0f, 0f)]
    [InlineData(0.5f, 1f, 2.5f, 0f)]
    [InlineData(1.5f, 9f, -7.5f, 0f)]
    public void CustomLerpIsTheArcThroughFiveUnitsAboveTheStart(float time, float x, float y, float z)
    {
        var p = ParticleSystemExt.CustomLerp(Vector3.Zero, new Vector3(4, 0, 0), ParticleSystemExt.ArcOffset, time);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void SequentialFlightReleasesOnePerDelayAndEachArrivesAfterItsLifetime()
    {
        var (host, owner, fx, from, to) = Fixture(0.05f);
        var args = new SequentialParticlesMovementArgs { from = from, to = to, particlesCount = 5, particleLifetime = 0.3f, delayBetweenParticles = 0.05f };
        var routine = owner.StartRoutine(ParticleSystemExt.SequentialParticlesMovementToTransform(fx, args));
        // The duration is set before the first frame and comes to 5 × (0.3 + 0.05) = 1.75 s.
        Assert.Equal(1.75f, fx.Duration, 4);
        Assert.Equal(0, fx.ParticleCount);

        host.Step();
        Assert.Equal(1, fx.ParticleCount);
        host.Step(4);
        Assert.Equal(5, fx.ParticleCount);

        // The target moves: the arcs end at its new place.
        to.Position = new Vector3(0, 0, 8);
        host.Step(5);
        Assert.True(fx.Particles.Length > 0);
        // The newest particle was released on the fifth frame and has flown about 0.25 of its 0.3
        // s. It is therefore near the end of its arc, and an arc still aimed at the old target
        // would show a clear X.
        var last = fx.Particles[^1];
        Assert.True(MathF.Abs(last.Position.X) < 1e-3f && last.Position.Z > 4f, $"{last.Position}");
        // With the 0.5 s already stepped this makes 1.8 s, just past the duration.
        host.RunFor(1.3f);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void StopEmitKeepsTheFlyingParticlesAndReleasesNoMore()
    {
        var (host, owner, fx, from, to) = Fixture(0.05f);
        var args = new SequentialParticlesMovementArgs { from = from, to = to, particlesCount = 5, particleLifetime = 0.3f, delayBetweenParticles = 0.05f };
        owner.StartRoutine(ParticleSystemExt.SequentialParticlesMovementToTransform(fx, args));
        host.Step(2);
        // The running routine sees this change because it works with the same args object.
        args.stopEmit = true;
        host.Step(2);
        Assert.Equal(2, fx.ParticleCount);
        host.RunFor(0.3f);
        Assert.Equal(0, fx.ParticleCount);

        // With no particles to release, the routine is over before StartRoutine returns.
        var empty = new SequentialParticlesMovementArgs { from = from, to = to, particlesCount = 0, particleLifetime = 0.3f, delayBetweenParticles = 0.05f };
        Assert.False(owner.StartRoutine(ParticleSystemExt.SequentialParticlesMovementToTransform(fx, empty)).IsRunning);
    }

    [Fact]
    public void ScatterAndCollectRestsOnTheGroundThenGathersIntoTheCollector()
    {
        var (host, owner, fx, _, to) = Fixture(0.05f);
        var landing = new[] { new Vector3(2, 0.2f, 0), new Vector3(-2, 0.2f, 0), new Vector3(0, 0.2f, 2) };
        var args = new ScatterAndCollectArgs
        {
            particlesCount = 3,
            scatterFromPositions = [Vector3.Zero, Vector3.Zero, Vector3.Zero],
            scatterToPositions = landing,
            collectTo = to,
            collectToOffset = new Vector3(0, 2, 0),
            scatterPhaseDuration = 0.8f,
            delayBetweenPhases = 1f,
            collectPhaseDuration = 0.5f,
        };
        var routine = owner.StartRoutine(ParticleSystemExt.ScatterAndCollectToTransform(fx, args));
        // The three phases add up: 0.8 + 1 + 0.5 = 2.3 s.
        Assert.Equal(2.3f, fx.Duration, 4);
        // Sixteen frames are the 0.8 s of scattering, after which particle 1 has to lie on landing
        // place 1.
        host.Step(16);
        Assert.True(Vector3.Distance(landing[1], fx.Particles[1].Position) < 1e-4f);
        var resting = fx.Particles[1].Position;
        // Nineteen frames are 0.95 s, one frame short of the pause's end, so the particle may not
        // have moved at all.
        host.Step(19);
        Assert.Equal(resting, fx.Particles[1].Position);
        var collectFrames = 0;
        var nearest = float.MaxValue;
        // The limit of 40 frames makes a routine that does not end fail the range check below
        // instead of hanging the run.
        while (routine.IsRunning && collectFrames < 40)
        {
            host.Step();
            collectFrames++;
            if (fx.ParticleCount > 0)
            {
                // The goal is the collector at (4, 0, 0) plus the offset of 2 upwards. The closest
                // approach is recorded because the particle may be gone when the routine ends.
                nearest = MathF.Min(nearest, Vector3.Distance(new Vector3(4, 2, 0), fx.Particles[0].Position));
            }
        }

        // About 2.3 s in all: 35 frames so far, then the half-second gather; the particles age
        // out with the run, a frame or two before the very end of the gather.
        Assert.InRange(35 + collectFrames, 45, 49);
        Assert.True(nearest < 1f, $"closest approach {nearest}");
    }
}
