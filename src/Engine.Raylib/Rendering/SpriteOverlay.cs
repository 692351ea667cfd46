/*
 * Collects the scene's drawable sprites into a list reused between frames, sorts it, and sends
 * each one to rlgl as a single quad. DrawWorld selects, orders and sets the GL state, Draw works
 * out corners and texture coordinates in game space, and Vertex mirrors each corner into raylib's
 * space. SceneRenderer calls DrawWorld while its 3D mode is active, which supplies the camera
 * matrices; nothing is drawn on the screen layer.
 */
using System.Numerics;
using Brindlecote.Engine.Rendering;
using Raylib_cs;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// Draws the scene's <see cref="SpriteRenderer"/>s as textured quads in the world, after the
/// meshes and farthest first so their edges blend over one another. Depth is tested but not
/// written, so a sprite never hides what lies behind its transparent corners.
/// </summary>
public sealed class SpriteOverlay : IRenderOverlay
{
    private readonly List<(float Distance, int Order, SpriteRenderer Sprite)> visible = [];

    /// <summary>Under the world panels, which draw at order 0 and up.</summary>
    public int Order => -100;

    public void DrawWorld(RenderContext context)
    {
        var registry = context.Scene.FindSystem<RenderRegistry>();
        if (registry is null || registry.Sprites.Count == 0 || context.Camera is null)
        {
            return;
        }

        var eye = context.Camera.Transform.Position;
        visible.Clear();
        var sprites = registry.Sprites;
        for (var i = 0; i < sprites.Count; i++) // foreach over the read-only list would box its enumerator
        {
            var sprite = sprites[i];
            if (sprite.Sprite is not null && sprite.Color.A > 0)
            {
                visible.Add((Vector3.DistanceSquared(eye, sprite.Transform.Position), sprite.SortingOrder, sprite));
            }
        }

        // Squared distances sort like real ones. Sorting order only decides between exactly equal
        // distances, where the higher order is drawn later and so on top.
        visible.Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));

        // rlgl queues vertices, so earlier geometry must be flushed before the state changes, and
        // the sprites flushed again before it is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (_, _, sprite) in visible)
        {
            Draw(context, sprite, context.Camera.Transform);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void DrawScreen(RenderContext context)
    {
    }

    private static void Draw(RenderContext context, SpriteRenderer renderer, Transform camera)
    {
        var sprite = renderer.Sprite!;
        var transform = renderer.Transform;
        var scale = transform.LossyScale;
        var size = renderer.Size * new Vector2(scale.X, scale.Y);

        var (right, up) = renderer.FaceCamera ? (camera.Right, camera.Up) : (transform.Right, transform.Up);
        var pivot = sprite.Pivot;
        // The pivot is a fraction of the size, with y counted from the bottom: pivot (0.5, 0) and
        // size 2 × 4 put the top left corner 1 left of and 4 above the position.
        var origin = transform.Position - (right * (pivot.X * size.X)) + (up * ((1f - pivot.Y) * size.Y));
        var topLeft = origin;
        var topRight = origin + (right * size.X);
        var bottomRight = topRight - (up * size.Y);
        var bottomLeft = origin - (up * size.Y);

        var texture = context.Textures.Get(sprite.Texture);
        // Pixel rectangle to 0..1 coordinates: X 32 and width 16 in a 64-wide texture give 0.5 to
        // 0.75.
        float u0 = (float)sprite.X / sprite.Texture.Width, u1 = (float)(sprite.X + sprite.Width) / sprite.Texture.Width;
        float v0 = (float)sprite.Y / sprite.Texture.Height, v1 = (float)(sprite.Y + sprite.Height) / sprite.Texture.Height;
        var c = renderer.Color;

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(topLeft, u0, v0);
        Vertex(bottomLeft, u0, v1);
        Vertex(bottomRight, u1, v1);
        Vertex(topRight, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 position, float u, float v)
    {
        var p = RaylibSpace.ToRaylib(position);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
