using System.Numerics;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on its own object as part of the interface, in drawing
/// order, instead of in the 3D scene: each particle a square of its size (world units of the
/// interface world, see <see cref="Canvas"/>) showing <see cref="Sprite"/>, in its colour times the
/// groups' alpha. The 3D renderer leaves particle systems that carry one of these alone.
/// </summary>
public sealed class UIParticleGraphic : Graphic, ICustomGraphic
{
    private ParticleSystem? system;

    public UIParticleGraphic()
        : base(raycastTarget: false)
    {
    }

    /// <summary>The picture of one particle; null takes the system's look when it is a sprite, else plain squares.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Whether <paramref name="system"/> is drawn by the interface.</summary>
    public static bool DrawsInInterface(ParticleSystem system) => system.GameObject.GetComponent<UIParticleGraphic>() is { Enabled: true };

    /// <inheritdoc />
    public void Build(UIMeshBuilder builder)
    {
        system ??= GetComponent<ParticleSystem>();
        if (system is null || system.ParticleCount == 0)
        {
            return;
        }

        var transform = Transform;
        if (!Matrix4x4.Invert(transform.LocalToWorld, out var worldToLocal))
        {
            return;
        }

        var unitsPerWorld = 1f / MathF.Max(MathF.Abs(transform.LossyScale.X), 1e-6f);
        var tint = Color;
        var sprite = Sprite ?? system.Look as Sprite;
        foreach (ref readonly var p in system.Particles)
        {
            var local = Vector3.Transform(p.Position, worldToLocal);
            var half = system.SizeOf(p) * unitsPerWorld * 0.5f;
            var color = Multiply(system.ColorOf(p), tint);
            builder.AddQuad(sprite, new Vector2(local.X, local.Y), new Vector2(half), p.Rotation, builder.Tint(color));
        }
    }

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
