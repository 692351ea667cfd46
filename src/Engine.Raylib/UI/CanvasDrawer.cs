using System.Numerics;
using Brindlecote.Engine.Raylib.Rendering;
using Brindlecote.Engine.UI;
using Raylib_cs;
using EngineTexture = Brindlecote.Engine.Rendering.Texture;

namespace Brindlecote.Engine.Raylib.UI;

/// <summary>
/// Draws a scene's interface from its canvases' <see cref="Canvas.DrawList"/>s: world canvases inside the
/// 3D pass (<see cref="DrawWorld(RenderContext)"/>, depth-tested, furthest first), screen canvases over
/// everything (<see cref="DrawScreen(RenderContext)"/>). Text is drawn glyph by glyph as textured quads from the
/// font atlas nearest its size on screen, so it stays sharp and turns with its element. Create
/// it after the window opens and add it to the scene renderer's overlays; it installs its font's
/// measures into each scene it draws.
/// </summary>
public sealed unsafe class CanvasDrawer : IRenderOverlay, IDisposable
{
    // rlgl's default batch holds 8192 quads; runs are split well below that.
    private const int MaxVerticesPerRun = 4 * 2048;

    // The game's world to raylib's: z mirrored (see RaylibSpace).
    private static readonly Matrix4x4 WorldToBackend = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly TextureCache textures;
    private int[] worldOrder = new int[64];
    private float[] worldDistance = new float[64];
    private int worldCount;
    private int preparedFrame = -1;
    private Scene? preparedScene;

    /// <summary>Draws with the renderer's <paramref name="textures"/> (shared with the scene's sprites).</summary>
    public CanvasDrawer(TextureCache textures, RaylibUIFont? font = null)
    {
        this.textures = textures;
        Font = font ?? new RaylibUIFont();
    }

    public RaylibUIFont Font { get; }

    /// <summary>After the scene's other overlays: the interface lies on top.</summary>
    public int Order => 1000;

    /// <inheritdoc />
    public void DrawWorld(RenderContext context)
    {
        if (context.Camera is { } camera && context.Scene.FindSystem<UISystem>() is { } ui)
        {
            Prepare(context.Scene, ui);
            // Pixels per world unit at one unit's distance, to pick glyph atlases by their size on screen.
            var focal = context.Height / (2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)));
            DrawWorld(context.Scene, camera.Transform.Position, focal);
        }
    }

    /// <inheritdoc />
    public void DrawScreen(RenderContext context)
    {
        var ui = context.Scene.FindSystem<UISystem>();
        if (ui is null)
        {
            return;
        }

        Prepare(context.Scene, ui);
        DrawScreen(context.Scene);
    }

    /// <summary>
    /// Once per drawn frame: installs the font and refreshes the layout, so a window resized since
    /// the frame's update, or the first frame's text, is drawn laid out for what is on screen. The
    /// refresh costs little when nothing changed.
    /// </summary>
    private void Prepare(Scene scene, UISystem ui)
    {
        if (preparedFrame == scene.Time.FrameCount && ReferenceEquals(preparedScene, scene))
        {
            return;
        }

        preparedFrame = scene.Time.FrameCount;
        preparedScene = scene;
        Attach(scene);
        ui.Refresh();
    }

    /// <summary>Makes <paramref name="scene"/>'s interface lay text out with this drawer's font.</summary>
    public void Attach(Scene scene)
    {
        var ui = scene.GetSystem<UISystem>();
        if (!ReferenceEquals(ui.FontMetrics, Font))
        {
            ui.FontMetrics = Font;
        }
    }

    /// <summary>Draws the screen canvases in window pixels. Call after the 3D pass (outside 3D mode), before the frame ends.</summary>
    public void DrawScreen(Scene scene)
    {
        var ui = scene.FindSystem<UISystem>();
        if (ui is null)
        {
            return;
        }

        Attach(scene);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || canvas.IsNested || !canvas.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var commands = canvas.DrawList.Commands;
            var vertices = canvas.DrawList.Vertices;
            for (var i = 0; i < commands.Length; i++)
            {
                ref readonly var command = ref commands[i];
                if (command.Kind == UIDrawKind.Quads)
                {
                    DrawQuads(vertices.Slice(command.FirstVertex, command.VertexCount), command.Texture, Matrix4x4.Identity, world: false);
                }
                else
                {
                    DrawText(command, Matrix4x4.Identity, world: false, 1f);
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the world canvases in the current 3D mode, seen from <paramref name="cameraPosition"/>
    /// (engine world space) through a lens of <paramref name="focalPixels"/> pixels per unit at a
    /// distance of one unit.
    /// </summary>
    public void DrawWorld(Scene scene, Vector3 cameraPosition, float focalPixels)
    {
        var ui = scene.FindSystem<UISystem>();
        if (ui is null)
        {
            return;
        }

        Attach(scene);

        // Furthest canvases first, so nearer translucent panels blend over them.
        worldCount = 0;
        for (var i = 0; i < ui.Canvases.Count; i++)
        {
            var canvas = ui.Canvases[i];
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && !canvas.Culled && !canvas.IsNested && canvas.DrawList.CommandCount > 0 && canvas.GameObject.ActiveInHierarchy)
            {
                if (worldCount == worldOrder.Length)
                {
                    Array.Resize(ref worldOrder, worldCount * 2);
                    Array.Resize(ref worldDistance, worldCount * 2);
                }

                // Negative, so the ascending sort puts the furthest first.
                worldOrder[worldCount] = i;
                worldDistance[worldCount++] = -Vector3.DistanceSquared(canvas.Transform.Position, cameraPosition);
            }
        }

        if (worldCount == 0)
        {
            return;
        }

        Array.Sort(worldDistance, worldOrder, 0, worldCount);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var k = 0; k < worldCount; k++)
        {
            var canvas = ui.Canvases[worldOrder[k]];
            var toBackend = canvas.Transform.LocalToWorld * WorldToBackend;
            var distance = MathF.Max(0.1f, MathF.Sqrt(-worldDistance[k]));
            var pixelsPerUnit = MathF.Abs(canvas.Transform.LossyScale.X) * focalPixels / distance;
            var commands = canvas.DrawList.Commands;
            var vertices = canvas.DrawList.Vertices;
            for (var i = 0; i < commands.Length; i++)
            {
                ref readonly var command = ref commands[i];

                if (command.Kind == UIDrawKind.Quads)
                {
                    DrawQuads(vertices.Slice(command.FirstVertex, command.VertexCount), command.Texture, toBackend, world: true);
                }
                else
                {
                    DrawText(command, toBackend, world: true, pixelsPerUnit);
                }
            }
        }

        // Panels write no depth, so drawn far to near in one batch they blend right over each other.
        Rlgl.DrawRenderBatchActive();

        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Font.Dispose();

    private uint TextureId(EngineTexture? texture) => texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(texture).Id;

    /// <summary>Sends a run of quads; raylib keeps a draw's texture in quad mode, and the texture is set after the mode.</summary>
    private void DrawQuads(ReadOnlySpan<UIVertex> vertices, EngineTexture? texture, in Matrix4x4 toBackend, bool world)
    {
        var id = TextureId(texture);
        for (var start = 0; start + 3 < vertices.Length; start += MaxVerticesPerRun)
        {
            var run = vertices.Slice(start, System.Math.Min(MaxVerticesPerRun, vertices.Length - start) & ~3);
            Rlgl.CheckRenderBatchLimit(run.Length);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.SetTexture(id);
            // rlgl keeps the colour between vertices: most quads are one colour, so set it only when it changes.
            var color = run[0].Color;
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            foreach (ref readonly var v in run)
            {
                if (v.Color != color)
                {
                    color = v.Color;
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                }

                Emit(v, toBackend, world);
            }

            Rlgl.End();
        }
    }

    private static void Emit(in UIVertex v, in Matrix4x4 toBackend, bool world)
    {
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        if (world)
        {
            var p = Vector3.Transform(new Vector3(v.Position, 0f), toBackend);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        else
        {
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
    }

    /// <summary>Draws a label; <paramref name="pixelsPerUnit"/> is the window pixels per canvas unit of a world canvas.</summary>
    private void DrawText(in UIDrawCommand command, in Matrix4x4 toBackend, bool world, float pixelsPerUnit)
    {
        var label = command.Label!;
        var toSpace = command.LabelTransform;
        var size = label.EffectiveFontSize;

        // Screen: label units to pixels along the baseline; world: label units to canvas units, then to pixels.
        var unitScale = new Vector2(toSpace.M11, toSpace.M12).Length();
        var pixelSize = size * unitScale * (world ? pixelsPerUnit : 1f);
        if (pixelSize < 1f)
        {
            return;
        }

        var font = Font.AtlasFor(pixelSize, label.Bold);
        if (command.ShadowColor.A > 0)
        {
            var offset = label.ShadowOffset;
            var shadow = Matrix3x2.CreateTranslation(offset) * toSpace;
            DrawGlyphs(label, command.LabelRect, shadow, command.ShadowColor, font, toBackend, world, unitScale);
        }

        DrawGlyphs(label, command.LabelRect, toSpace, command.Color, font, toBackend, world, unitScale);
    }

    private void DrawGlyphs(TextLabel label, in UIRect rect, in Matrix3x2 toSpace, Color32 color, Font font, in Matrix4x4 toBackend, bool world, float unitScale)
    {
        var size = label.EffectiveFontSize;
        var lineHeight = Font.LineHeight(size);
        var atlasScale = size / font.BaseSize; // label units per atlas pixel
        var padding = font.GlyphPadding;
        var topGap = (lineHeight - size) * 0.5f;
        var axisAligned = !world && MathF.Abs(toSpace.M12) < 1e-4f && MathF.Abs(toSpace.M21) < 1e-4f;
        float atlasW = font.Texture.Width, atlasH = font.Texture.Height;
        var codepoints = label.Codepoints;
        var lines = label.Lines;

        for (var li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            var origin = label.GetLineOrigin(li, Font, rect);
            var cellTop = origin.Y - topGap;
            if (axisAligned)
            {
                // Whole pixels keep small text crisp.
                var px = Vector2.Transform(new Vector2(origin.X, cellTop), toSpace);
                var snapped = new Vector2(MathF.Round(px.X), MathF.Round(px.Y));
                var delta = (snapped - px) / unitScale;
                origin.X += delta.X;
                cellTop -= delta.Y;
            }

            var pen = origin.X;
            Rlgl.CheckRenderBatchLimit(line.Count * 4);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (var k = 0; k < line.Count; k++)
            {
                var cp = codepoints[line.Start + k];
                var advance = Font.Advance(cp, size, label.Bold);
                if (cp != ' ' && cp != '\t')
                {
                    var index = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
                    var glyph = font.Glyphs[index];
                    var src = font.Recs[index];
                    var x0 = pen + ((glyph.OffsetX - padding) * atlasScale);
                    var y0 = cellTop - ((glyph.OffsetY - padding) * atlasScale);
                    var x1 = x0 + ((src.Width + (2 * padding)) * atlasScale);
                    var y1 = y0 - ((src.Height + (2 * padding)) * atlasScale);
                    var u0 = (src.X - padding) / atlasW;
                    var v0 = (src.Y - padding) / atlasH;
                    var u1 = (src.X + src.Width + padding) / atlasW;
                    var v1 = (src.Y + src.Height + padding) / atlasH;
                    Corner(new Vector2(x0, y0), u0, v0, toSpace, toBackend, world);
                    Corner(new Vector2(x0, y1), u0, v1, toSpace, toBackend, world);
                    Corner(new Vector2(x1, y1), u1, v1, toSpace, toBackend, world);
                    Corner(new Vector2(x1, y0), u1, v0, toSpace, toBackend, world);
                }

                pen += advance;
            }

            Rlgl.End();
        }
    }

    private static void Corner(Vector2 local, float u, float v, in Matrix3x2 toSpace, in Matrix4x4 toBackend, bool world)
    {
        var p = Vector2.Transform(local, toSpace);
        Rlgl.TexCoord2f(u, v);
        if (world)
        {
            var w = Vector3.Transform(new Vector3(p, 0f), toBackend);
            Rlgl.Vertex3f(w.X, w.Y, w.Z);
        }
        else
        {
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }
}
