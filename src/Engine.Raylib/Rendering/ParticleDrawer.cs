using System.Numerics;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Brindlecote.Engine.Rendering.Material;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// Draws the scene's particles as camera-facing quads, unlit and blended, after the transparent
/// meshes. A system's <see cref="ParticleSystem.Look"/> picks the picture: a <see cref="Sprite"/>,
/// a <see cref="EngineMaterial"/> (its main texture, tinted by its colour) or, with neither, a soft dot.
/// Quads go through raylib's batch, so a system costs about one draw call per picture.
/// </summary>
internal sealed class ParticleDrawer
{
    private readonly TextureCache textures;
    private readonly Texture dot;

    public ParticleDrawer(TextureCache textures)
    {
        this.textures = textures;
        dot = new Texture(32, 32, "Particle dot");
        dot.Fill(Brindlecote.Engine.Rendering.Color.Clear);
        for (var r = 15f; r > 0f; r -= 1f)
        {
            // Rings from the rim inwards: opaque in the middle, fading to the edge.
            dot.FillCircle(16f, 16f, r, Brindlecote.Engine.Rendering.Color.White.WithAlpha(0.18f));
        }

        dot.Apply();
    }

    /// <summary>Particles drawn by the last call.</summary>
    public int LastCount { get; private set; }

    /// <summary>Draws every playing system of <paramref name="scene"/>; call inside 3D mode of <paramref name="camera"/>.</summary>
    public void Draw(Scene scene, Camera3D camera, Vector3 cameraUp)
    {
        LastCount = 0;
        if (scene.FindSystem<ParticleSimulation>() is not { } simulation || simulation.Systems.Count == 0)
        {
            return;
        }

        var any = false;
        var systems = simulation.Systems;
        for (var i = 0; i < systems.Count; i++) // foreach over the read-only list would box its enumerator
        {
            var system = systems[i];
            if (system.ParticleCount == 0 || !system.IsActiveAndEnabled || Engine.UI.UIParticleGraphic.DrawsInInterface(system))
            {
                continue;
            }

            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }

            var (texture, source, tint) = Picture(system.Look);
            foreach (ref readonly var p in system.Particles)
            {
                var size = system.SizeOf(p);
                if (size <= 0f)
                {
                    continue;
                }

                var c = system.ColorOf(p);
                var colour = new Raylib_cs.Color(
                    (byte)(c.R * tint.R / 255),
                    (byte)(c.G * tint.G / 255),
                    (byte)(c.B * tint.B / 255),
                    (byte)(c.A * tint.A / 255));
                var extent = new Vector2(size, size);
                Raylib_cs.Raylib.DrawBillboardPro(camera, texture, source, RaylibSpace.ToRaylib(p.Position), cameraUp, extent, extent * 0.5f, p.Rotation, colour);
                LastCount++;
            }
        }

        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    private (Texture2D Texture, Rectangle Source, Raylib_cs.Color Tint) Picture(object? look)
    {
        return look switch
        {
            Sprite sprite => (textures.Get(sprite.Texture), new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height), Raylib_cs.Color.White),
            EngineMaterial { MainTexture: { } texture } material => (textures.Get(texture), new Rectangle(0, 0, texture.Width, texture.Height), RaylibSpace.ToRaylib(material.Color)),
            EngineMaterial material => (textures.Get(dot), new Rectangle(0, 0, dot.Width, dot.Height), RaylibSpace.ToRaylib(material.Color)),
            _ => (textures.Get(dot), new Rectangle(0, 0, dot.Width, dot.Height), Raylib_cs.Color.White),
        };
    }
}
