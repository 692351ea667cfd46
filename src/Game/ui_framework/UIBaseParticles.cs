using System.Collections;
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Routines;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// Flies interface particles along curves: each particle leaves its start point towards the start
/// moved by an offset and bends onto its end point (a quadratic Bézier curve) while its colour
/// blends to its end colour. Lives on the interface manager's object.
/// </summary>
public class UIBaseParticles : Component
{
    /// <summary>
    /// The point at <paramref name="u"/> in [0, 1] of the curve from <paramref name="start"/> through
    /// the control point <paramref name="start"/> + <paramref name="offset"/> to <paramref name="end"/>.
    /// </summary>
    public static Vector2 CurvePoint(Vector2 start, Vector2 offset, Vector2 end, float u)
    {
        var v = 1f - u;
        return (v * v * start) + (2f * u * v * (start + offset)) + (u * u * end);
    }

    /// <summary>
    /// The flight of the first <paramref name="particlesCount"/> live particles of
    /// <paramref name="particleSystem"/> over <paramref name="duration"/> seconds of scaled time,
    /// stepped at the end of every frame (the first step at once). At the end the particles sit on
    /// their end points, the system stops, its object goes inactive and <paramref name="callback"/> runs.
    /// Start it on this component.
    /// </summary>
    public IEnumerator CurveMovement(ParticleSystem particleSystem, int particlesCount, Vector3 offset, Vector3[] finishPositions, Color32[] finishColors, float duration, Action? callback)
    {
        var particles = new Particle[System.Math.Max(particlesCount, 0)];
        var count = particleSystem.GetParticles(particles);
        var starts = new Vector2[count];
        var colors = new Color32[count];
        for (var i = 0; i < count; i++)
        {
            starts[i] = new Vector2(particles[i].Position.X, particles[i].Position.Y);
            colors[i] = particles[i].StartColor;
        }

        // Shorter end arrays than the burst would index past their end: the extra particles keep still.
        var moved = System.Math.Min(count, System.Math.Min(finishPositions.Length, finishColors.Length));
        var offset2 = new Vector2(offset.X, offset.Y);
        var t = 0f;
        while (t < duration)
        {
            var live = particleSystem.GetParticles(particles);
            if (live > 0)
            {
                var u = t / duration;
                var n = System.Math.Min(live, moved);
                for (var i = 0; i < n; i++)
                {
                    var end = finishPositions[i];
                    var p = CurvePoint(starts[i], offset2, new Vector2(end.X, end.Y), u);
                    particles[i].Position = new Vector3(p, 0f);
                    particles[i].StartColor = Color32.Lerp(colors[i], finishColors[i], u);
                }

                particleSystem.SetParticles(particles, live);
            }

            t += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }

        var left = particleSystem.GetParticles(particles);
        if (left > 0)
        {
            var n = System.Math.Min(left, moved);
            for (var i = 0; i < n; i++)
            {
                particles[i].Position = finishPositions[i];
            }

            particleSystem.SetParticles(particles, left);
        }

        particleSystem.Stop();
        particleSystem.GameObject.SetActive(false);
        callback?.Invoke();
    }
}
