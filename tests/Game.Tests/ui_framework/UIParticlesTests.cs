/*
 * Checks how UIParticles launches reward bursts from a pool of particle systems, moves the
 * particles along a curve and reports their arrival. The constructor makes two inactive systems,
 * hands them over as the pool and steps the host once, so each test begins with both free. A
 * launched burst occupies a system until it lands; the system is then inactive again and the
 * callback has run.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Particles;
using Brindlecote.FrameworkUI;
using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler.Tests.ui_framework;

public sealed class UIParticlesTests
{
    private static readonly Vector3 Start = new(-2f, -4f, 0f);
    private static readonly Vector3 End = new(4f, 6f, 0f);
    private readonly HeadlessHost host = new();
    private readonly UIParticles particles;
    private readonly ParticleSystem[] pool;

    public UIParticlesTests()
    {
        var go = host.Scene.CreateObject("UI");
        particles = go.AddComponent<UIParticles>();
        // A fixed seed makes the random scatter and sizes the same on each run.
        particles.Random = new Random(7);
        pool = new ParticleSystem[2];
        for (var i = 0; i < pool.Length; i++)
        {
            var slot = host.Scene.CreateObject($"Coins {i}", go.Transform);
            pool[i] = slot.AddComponent<ParticleSystem>();
            slot.SetActive(false);
        }

        particles.CoinsParticleSystems = pool;
        host.Step();
    }

    /// <summary>
    /// All particles of a burst share one start and one end, so any scatter seen in a test comes
    /// from UIParticles and not from the input.
    /// </summary>
    private static ParticlesArgs Burst(int count)
    {
        var starts = Enumerable.Repeat(Start, count).ToArray();
        var ends = Enumerable.Repeat(End, count).ToArray();
        var white = Enumerable.Repeat(Color32.White, count).ToArray();
        var gold = Enumerable.Repeat(new Color32(255, 200, 0, 255), count).ToArray();
        return new ParticlesArgs(starts, ends, white, gold);
    }

    [Fact]
    public void WithEverySystemInFlightTheCallbackRunsAtOnceAndNothingLaunches()
    {
        var arrived = 0;
        particles.RewardGems(Burst(5), 1f, () => arrived++);
        particles.RewardGems(Burst(5), 1f, () => arrived++);
        Assert.Equal(0, arrived);

        // Both systems are busy, so this third reward has no flight to wait for and its callback
        // runs inside the call.
        particles.RewardGems(Burst(5), 1f, () => arrived++);
        Assert.Equal(1, arrived);

        // The two flights land after 1 s. A total of 3 also shows that the refused reward did not
        // call back a second time.
        host.RunFor(1.05f);
        Assert.Equal(3, arrived);
        Assert.All(pool, p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void ABurstOfDurationZeroLandsFreesItsSlotAndCallsBackInTheSameFrame()
    {
        var arrived = false;
        // No host step follows, so landing, release of the slot and callback must all happen
        // within this call.
        particles.RewardGems(Burst(3), 0f, () => arrived = true);

        Assert.True(arrived);
        Assert.False(pool[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void ParticlesStartScatteredAndFollowTheCurveBendingOntoTheirEnd()
    {
        particles.RewardGems(Burst(4), 1f, null);
        var system = pool[0];
        // The launch positions are kept because the curve starts from each particle's scattered
        // position, not from Start itself.
        var scattered = system.Particles.ToArray();
        Assert.Equal(4, scattered.Length);
        Assert.All(scattered, p =>
        {
            Assert.InRange(p.Position.X, Start.X - 1f, Start.X + 1f);
            Assert.InRange(p.Position.Y, Start.Y - 1f, Start.Y + 1f);
            Assert.InRange(p.StartSize, 0.6f, 0.8f);
            Assert.Equal(1.1f, p.StartLifetime, 4);
        });

        // Stepped at the end of each frame with the frame's delta: after 30 frames u is 0.5.
        host.Step(30);
        var s = new Vector2(scattered[0].Position.X, scattered[0].Position.Y);
        // A quadratic curve at u = 0.5 weighs start, control point and end by 0.25, 0.5 and 0.25,
        // the control point being the start plus (3, 1.5). From an unscattered (-2, -4) that gives
        // (1, -0.75).
        var expected = (0.25f * s) + (0.5f * (s + new Vector2(3f, 1.5f))) + (0.25f * new Vector2(End.X, End.Y));
        var p0 = system.Particles[0];
        Assert.Equal(expected.X, p0.Position.X, 3);
        Assert.Equal(expected.Y, p0.Position.Y, 3);
        Assert.Equal(0f, p0.Position.Z);
        // CurvePoint takes the bend as an offset from the start, not as a finished control point.
        Assert.Equal(expected, UIBaseParticles.CurvePoint(s, new Vector2(3f, 1.5f), new Vector2(End.X, End.Y), 0.5f));
    }
}
