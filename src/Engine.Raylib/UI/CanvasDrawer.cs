using System.Numerics;
using Brindlecote.Engine.Raylib.Rendering;
using Brindlecote.Engine.UI;
using Raylib_cs;
using EngineTexture = Brindlecote.Engine.Rendering.Texture;

namespace Brindlecote.Engine.Raylib.UI;

/// <summary>
/// Draws a scene's interface from its canvases' <see cref="Canvas.DrawList"/>s: world canvases where the
/// scene's <see cref="WorldPanelLayout"/> placed them, over the 3D scene and under the screen canvases
/// (or, with the layout off, inside the 3D pass, depth-tested, furthest first:
/// <see cref="DrawWorld(RenderContext)"/>), screen canvases over everything (<see cref="DrawScreen(RenderContext)"/>). Text is drawn glyph by glyph as textured quads from the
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
    // How much nearer the camera each part of a world panel lies than the one before, in world units.
    private const float LayerStep = 0.0004f;

    private int[] worldOrder = new int[64];
    private float[] worldDistance = new float[64];
    private int[] worldLayer = new int[64];
    private uint[] worldTexture = new uint[64];
    private uint[] stepTextures = new uint[16];
    private int stepTextureCount;
    private float[] worldStep = new float[64];
    private float[] worldPixels = new float[64];
    private float[] worldAlpha = new float[64];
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
        DrawPlacedPanels(ui.WorldPanels);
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
                    var flat = default(Layering);
                    DrawQuads(vertices.Slice(command.FirstVertex, command.VertexCount), command.Texture, Matrix4x4.Identity, world: false, ref flat, Matrix3x2.Identity, 1f);
                }
                else
                {
                    var flat = default(Layering);
                    DrawText(command, Matrix4x4.Identity, world: false, 1f, ref flat, Matrix3x2.Identity, 1f);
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

        // Furthest canvases first, so nearer translucent panels blend over them. Panels the layout
        // placed in the window are drawn with the screen canvases instead, except the labels pinned
        // to their things: they stay where they stand, so they are drawn there, and what stands in
        // front of a price sign hides it, as it hides the board it is printed on.
        var placed = ui.WorldPanels.Active;
        worldCount = 0;
        for (var i = 0; i < ui.Canvases.Count; i++)
        {
            var canvas = ui.Canvases[i];
            var pinnedInPlace = placed && IsPinnedInPlace(canvas);
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && (!placed || canvas.DrawnInWorld || pinnedInPlace) && !canvas.Culled && !canvas.IsNested && canvas.DrawList.CommandCount > 0 && canvas.GameObject.ActiveInHierarchy)
            {
                if (worldCount == worldOrder.Length)
                {
                    Array.Resize(ref worldOrder, worldCount * 2);
                    Array.Resize(ref worldDistance, worldCount * 2);
                    Array.Resize(ref worldLayer, worldCount * 2);
                    Array.Resize(ref worldTexture, worldCount * 2);
                    Array.Resize(ref worldStep, worldCount * 2);
                    Array.Resize(ref worldPixels, worldCount * 2);
                    Array.Resize(ref worldAlpha, worldCount * 2);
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

        // Drawn step by step across all panels (every panel's first command, then every second one,
        // ...), and within a step texture by texture: raylib then merges them into a few draw calls
        // instead of several per panel. Each quad and glyph lies a hair nearer the camera than
        // the one before it in its panel and writes depth, so a panel's parts still stack in order
        // and a nearer panel hides a farther one's later parts.
        var maxCommands = 0;
        for (var k = 0; k < worldCount; k++)
        {
            var canvas = ui.Canvases[worldOrder[k]];
            maxCommands = System.Math.Max(maxCommands, canvas.DrawList.CommandCount);
            worldLayer[k] = 0;
            var scale = MathF.Abs(canvas.Transform.LossyScale.X);
            // Towards whichever face of the panel the camera is on.
            var towardCamera = Vector3.Dot(cameraPosition - canvas.Transform.Position, canvas.Transform.Forward) <= 0f ? 1f : -1f;
            worldStep[k] = towardCamera * LayerStep / MathF.Max(MathF.Abs(canvas.Transform.LossyScale.Z), 1e-4f);
            worldPixels[k] = scale * focalPixels / MathF.Max(0.1f, MathF.Sqrt(-worldDistance[k]));

            // A pinned label fades as the layout fades it (over the character, say).
            worldAlpha[k] = placed && IsPinnedInPlace(canvas) ? canvas.Placement.Alpha : 1f;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var step = 0; step < maxCommands; step++)
        {
            // The textures of this step, then each texture's commands together.
            stepTextureCount = 0;
            for (var k = 0; k < worldCount; k++)
            {
                var commands = ui.Canvases[worldOrder[k]].DrawList.Commands;
                if (step < commands.Length)
                {
                    var id = CommandTexture(commands[step], worldPixels[k]);
                    worldTexture[k] = id;
                    AddStepTexture(id);
                }
            }

            for (var t = 0; t < stepTextureCount; t++)
            {
                var texture = stepTextures[t];
                for (var k = 0; k < worldCount; k++)
                {
                    var canvas = ui.Canvases[worldOrder[k]];
                    var commands = canvas.DrawList.Commands;
                    if (step >= commands.Length || worldTexture[k] != texture)
                    {
                        continue;
                    }

                    ref readonly var command = ref commands[step];
                    var toBackend = canvas.Transform.LocalToWorld * WorldToBackend;
                    var layer = new Layering(worldStep[k], worldLayer[k]);
                    if (command.Kind == UIDrawKind.Quads)
                    {
                        DrawQuads(canvas.DrawList.Vertices.Slice(command.FirstVertex, command.VertexCount), command.Texture, toBackend, world: true, ref layer, Matrix3x2.Identity, worldAlpha[k]);
                    }
                    else
                    {
                        DrawText(command, toBackend, world: true, worldPixels[k], ref layer, Matrix3x2.Identity, worldAlpha[k]);
                    }

                    worldLayer[k] = layer.Next;
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Font.Dispose();

    /// <summary>The world panels where the layout put them, the lowest-ranked first so the nearest lie on top.</summary>
    private void DrawPlacedPanels(WorldPanelLayout layout)
    {
        if (!layout.Active)
        {
            return;
        }

        for (var k = layout.Count - 1; k >= 0; k--)
        {
            var canvas = layout.GetPanel(k);
            var placement = canvas.Placement;
            if (!placement.Shown || placement.Alpha <= 0f || IsPinnedInPlace(canvas))
            {
                continue;
            }

            // Canvas units (origin at the pivot, y up) to window pixels (y down).
            var rect = canvas.RectTransform;
            var pivotX = placement.Rect.XMin + (rect.Pivot.X * placement.Rect.Width);
            var pivotY = placement.Rect.YMin + ((1f - rect.Pivot.Y) * placement.Rect.Height);
            var toScreen = new Matrix3x2(placement.Scale, 0f, 0f, -placement.Scale, pivotX, pivotY);
            var commands = canvas.DrawList.Commands;
            var vertices = canvas.DrawList.Vertices;
            for (var i = 0; i < commands.Length; i++)
            {
                ref readonly var command = ref commands[i];
                var flat = default(Layering);
                if (command.Kind == UIDrawKind.Quads)
                {
                    DrawQuads(vertices.Slice(command.FirstVertex, command.VertexCount), command.Texture, Matrix4x4.Identity, world: false, ref flat, toScreen, placement.Alpha);
                }
                else
                {
                    DrawText(command, Matrix4x4.Identity, world: false, 1f, ref flat, toScreen, placement.Alpha);
                }
            }
        }
    }

    // A pinned label the layout shows, drawn where it stands rather than over the scene.
    private static bool IsPinnedInPlace(Canvas canvas) => canvas.Pinned && canvas.Placement.Shown && canvas.Placement.Alpha > 0f;

    private static Color32 Faded(Color32 color, float alpha) =>
        alpha >= 1f ? color : color.WithAlpha((byte)MathF.Round(color.A * alpha));

    /// <summary>The texture a world command draws with: its sprite's, or the glyph atlas its text picks.</summary>
    private uint CommandTexture(in UIDrawCommand command, float pixelsPerUnit)
    {
        if (command.Kind == UIDrawKind.Quads)
        {
            return TextureId(command.Texture);
        }

        var label = command.Label!;
        var unitScale = new Vector2(command.LabelTransform.M11, command.LabelTransform.M12).Length();
        return Font.AtlasFor(label.EffectiveFontSize * unitScale * pixelsPerUnit, label.Bold).Texture.Id;
    }

    private void AddStepTexture(uint id)
    {
        for (var i = 0; i < stepTextureCount; i++)
        {
            if (stepTextures[i] == id)
            {
                return;
            }
        }

        if (stepTextureCount == stepTextures.Length)
        {
            Array.Resize(ref stepTextures, stepTextureCount * 2);
        }

        stepTextures[stepTextureCount++] = id;
    }

    private uint TextureId(EngineTexture? texture) => texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(texture).Id;

    /// <summary>Sends a run of quads; raylib keeps a draw's texture in quad mode, and the texture is set after the mode.</summary>
    private void DrawQuads(ReadOnlySpan<UIVertex> vertices, EngineTexture? texture, in Matrix4x4 toBackend, bool world, ref Layering layer, in Matrix3x2 toScreen, float alpha)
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
            var shown = Faded(color, alpha);
            Rlgl.Color4ub(shown.R, shown.G, shown.B, shown.A);
            for (var i = 0; i < run.Length; i++)
            {
                ref readonly var v = ref run[i];
                if (v.Color != color)
                {
                    color = v.Color;
                    shown = Faded(color, alpha);
                    Rlgl.Color4ub(shown.R, shown.G, shown.B, shown.A);
                }

                if ((i & 3) == 0)
                {
                    layer.Advance();
                }

                Emit(v, toBackend, world, layer.Z, toScreen);
            }

            Rlgl.End();
        }
    }

    private static void Emit(in UIVertex v, in Matrix4x4 toBackend, bool world, float z, in Matrix3x2 toScreen)
    {
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        if (world)
        {
            var p = Vector3.Transform(new Vector3(v.Position, z), toBackend);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        else
        {
            var p = Vector2.Transform(v.Position, toScreen);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Draws a label; <paramref name="pixelsPerUnit"/> is the window pixels per canvas unit of a world canvas.</summary>
    private void DrawText(in UIDrawCommand command, in Matrix4x4 toBackend, bool world, float pixelsPerUnit, ref Layering layer, in Matrix3x2 toScreen, float alpha)
    {
        var label = command.Label!;
        var toSpace = world ? command.LabelTransform : command.LabelTransform * toScreen;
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
            DrawGlyphs(label, command.LabelRect, shadow, Faded(command.ShadowColor, alpha), font, toBackend, world, unitScale, ref layer);
        }

        DrawGlyphs(label, command.LabelRect, toSpace, Faded(command.Color, alpha), font, toBackend, world, unitScale, ref layer);
    }

    private void DrawGlyphs(TextLabel label, in UIRect rect, in Matrix3x2 toSpace, Color32 color, Font font, in Matrix4x4 toBackend, bool world, float unitScale, ref Layering layer)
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
                if (cp is not ' ' and not '\t')
                {
                    var index = Font.GlyphIndex(font, cp);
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
                    layer.Advance();
                    var z = layer.Z;
                    Corner(new Vector2(x0, y0), u0, v0, toSpace, toBackend, world, z);
                    Corner(new Vector2(x0, y1), u0, v1, toSpace, toBackend, world, z);
                    Corner(new Vector2(x1, y1), u1, v1, toSpace, toBackend, world, z);
                    Corner(new Vector2(x1, y0), u1, v0, toSpace, toBackend, world, z);
                }

                pen += advance;
            }

            Rlgl.End();
        }
    }

    private static void Corner(Vector2 local, float u, float v, in Matrix3x2 toSpace, in Matrix4x4 toBackend, bool world, float z)
    {
        var p = Vector2.Transform(local, toSpace);
        Rlgl.TexCoord2f(u, v);
        if (world)
        {
            var w = Vector3.Transform(new Vector3(p, z), toBackend);
            Rlgl.Vertex3f(w.X, w.Y, w.Z);
        }
        else
        {
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>The depth order of a world panel's parts: each part a step nearer the camera (along local z) than the last.</summary>
    private struct Layering(float step, int start)
    {
        public int Next { get; private set; } = start;

        public readonly float Z => -Next * step;

        public void Advance() => Next++;
    }
}
