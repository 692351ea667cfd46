/*
 * Checks the geometry and commands that a canvas writes to its draw list. Each test builds
 * elements under a shared 1000 × 1000 screen canvas, calls Draw to step the host once, and
 * inspects the vertices, commands or label state that result. Covered are group alpha, filled and
 * sliced images, draw order, auto-sized text, culling of world canvases and interface particles.
 * Area adds up the drawn triangles, so coverage can be checked without fixing how a shape is cut
 * into quads.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;

namespace Brindlecote.Engine.Tests.UI;

public sealed class UIDrawListTests
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;

    public UIDrawListTests()
    {
        // Window and reference size are equal, so one reference unit is one window pixel and
        // vertex positions can be compared with element sizes directly.
        Screen.Of(host.Scene).SetSize(1000, 1000);
        canvas = UIFactory.CreateScreenCanvas(host.Scene, "Canvas", new Vector2(1000, 1000));
    }

    /// <summary>
    /// Steps first because the list is filled during the host step; changes made since the last
    /// step are not in it before that.
    /// </summary>
    private UIDrawList Draw()
    {
        host.Step();
        return canvas.DrawList;
    }

    /// <summary>
    /// Expects four vertices per quad. Absolute areas make the winding irrelevant, and a quad with
    /// two equal corners counts as one triangle, but overlapping quads are counted twice. A 200 ×
    /// 200 square gives 20000 + 20000 = 40000.
    /// </summary>
    private static float Area(ReadOnlySpan<UIVertex> v)
    {
        // Each quad as the triangles (a, b, c) and (a, c, d), as it is drawn.
        var area = 0f;
        for (var i = 0; i < v.Length; i += 4)
        {
            area += Triangle(v[i].Position, v[i + 1].Position, v[i + 2].Position) + Triangle(v[i].Position, v[i + 2].Position, v[i + 3].Position);
        }

        return area;

        static float Triangle(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) * 0.5f;
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeAndZeroDrawsNothing()
    {
        var outer = UIFactory.CreateStretched("Outer", canvas.Transform);
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = UIFactory.CreateStretched("Inner", outer.Transform);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.AddImage(new Color32(255, 0, 0, 200));

        var list = Draw();
        // 200 × 0.5 × 0.5 = 50: the image's own alpha times both groups above it.
        Assert.Equal(50, list.Vertices[0].Color.A);

        outerGroup.Alpha = 0f;
        Assert.Equal(0, Draw().VertexCount);
    }

    /// <summary>
    /// The radial amounts are multiples of an eighth because only there does the covered share of a
    /// square equal the amount. An eighth ends at the upper-right corner and covers a triangle of
    /// 100 × 100 / 2 = 5000, which is 0.125 × 40000; an amount of 0.1 would sweep 36 degrees and
    /// cover about 3633 instead of 4000.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0.25f)]
    [InlineData(FillMethod.Vertical, 0.6f, 0.6f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.625f, 0.625f)]
    [InlineData(FillMethod.Radial360, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 0f, 0f)]
    public void FilledImagesCoverTheirFillAmount(FillMethod method, float amount, float coveredFraction)
    {
        var bar = UIFactory.CreateElement("Bar", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
        var image = bar.AddImage(Color32.White);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;

        Assert.Equal(coveredFraction * 200f * 200f, Area(Draw().Vertices), 1);
    }

    [Fact]
    public void RadialFillStartsAtTheTopAndRunsClockwise()
    {
        var ring = UIFactory.CreateElement("Ring", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
        var image = ring.AddImage(Color32.White);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f;

        // A quarter from 12 o'clock clockwise is the upper-right quarter: x right of, y above (smaller pixels) the centre.
        foreach (var v in Draw().Vertices)
        {
            // The ring spans 400 to 600 on both axes around the centre at 500; the small margins
            // absorb rounding.
            Assert.InRange(v.Position.X, 500f - 0.01f, 600.01f);
            Assert.InRange(v.Position.Y, 399.99f, 500.01f);
        }
    }

    [Fact]
    public void DrawOrderIsParentBeforeChildrenAndSiblingsInOrderWithLabelsAsTextSteps()
    {
        var panel = UIFactory.CreateStretched("Panel", canvas.Transform);
        panel.AddImage(Color32.Black);
        var title = UIFactory.CreateElement("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(600f, 80f));
        title.AddLabel("Hello", 40f, Color32.White);
        // An image after the text forces a third command: merging it with the panel's quad would
        // draw it under the title.
        UIFactory.CreateStretched("Front", panel.Transform, 100f).AddImage(Color32.White);

        var commands = Draw().Commands;

        Assert.Equal(3, commands.Length);
        Assert.Equal(UIDrawKind.Quads, commands[0].Kind);
        Assert.Equal(UIDrawKind.Text, commands[1].Kind);
        Assert.Equal("Hello", commands[1].Label!.Text);
        Assert.Equal(UIDrawKind.Quads, commands[2].Kind);
    }

    [Fact]
    public void AutoSizedLabelShrinksToFitAndUnchangedTextKeepsItsLayout()
    {
        var box = UIFactory.CreateElement("Box", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 50f));
        var label = box.AddLabel("Caption", 40f, Color32.White);
        label.AutoSize = true;
        Draw();

        Assert.True(label.EffectiveFontSize < 40f);
        // The width limit is the box's 100 units plus a rounding margin.
        Assert.True(label.Lines[0].Width <= 100.01f);

        var version = label.TextVersion;
        // Writing the same text must not raise TextVersion, since nothing about the label has
        // changed.
        label.Text = "Caption";
        Assert.Equal(version, label.TextVersion);
    }

    [Fact]
    public void SlicedImagesKeepTheirCornersAndShrinkThemOnSmallRectangles()
    {
        var texture = new Texture(32, 32);
        var sprite = new Sprite(texture) { Border = new Vector4(10f) };
        var wide = UIFactory.CreateElement("Wide", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 100f));
        wide.AddImage(Color32.White, sprite);

        var v = Draw().Vertices;
        // Nine slices of four vertices each: four corners, four edges and the middle.
        Assert.Equal(36, v.Length);
        Assert.Equal(300f * 100f, Area(v), 1);

        // The lower-left corner slice is 10 × 10 units showing the sprite's 10 × 10 corner pixels.
        var corner = v[..4];
        Assert.Equal(10f, corner.ToArray().Max(p => p.Position.X) - corner.ToArray().Min(p => p.Position.X), 3);
        // The corner's U runs up to 10 of the texture's 32 pixels, 0.3125, however wide the image
        // is drawn.
        Assert.Equal(10f / 32f, corner.ToArray().Max(p => p.Uv.X), 4);

        // The left and right borders want 10 + 10 units but only 10 are available. The corners
        // have to shrink, or the slices would overlap and the summed area would exceed 10 × 100.
        wide.SizeDelta = new Vector2(10f, 100f);
        var narrow = Draw().Vertices.ToArray();
        Assert.Equal(10f * 100f, Area(narrow), 1);
    }

    [Fact]
    public void ABarOfABorderedSpriteDrawsItsFilledPartSliced()
    {
        var sprite = new Sprite(new Texture(32, 32)) { Border = new Vector4(10f) };
        var bar = UIFactory.CreateElement("Bar", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400f, 40f));
        var image = bar.AddImage(Color32.White, sprite);
        image.Type = ImageType.Filled;
        image.FillAmount = 0.5f;

        var v = Draw().Vertices.ToArray();
        Assert.Equal(200f * 40f, Area(v), 1);
        // The bar is 400 wide around 500, so it starts at 300; half of it is 200 wide and fills
        // from the left edge.
        Assert.Equal(300f, v.Min(p => p.Position.X), 3);

        // Its right end is the sprite's right border, not a cut through the middle of the sprite.
        Assert.Equal(1f, v.Max(p => p.Uv.X), 4);
    }

    [Fact]
    public void WorldCanvasesOutOfTheCamerasViewAreCulled()
    {
        var cameraObject = host.Scene.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 2f, -10f);
        cameraObject.AddComponent<Camera>();
        var seen = UIFactory.CreateWorldCanvas("Seen", new Vector2(200f, 80f), 0.01f, scene: host.Scene);
        UIFactory.CreateStretched("Back", seen.Transform).AddImage(Color32.White);
        var behind = UIFactory.CreateWorldCanvas("Behind", new Vector2(200f, 80f), 0.01f, scene: host.Scene);
        // The camera stands at z = -10 and sees the canvas at z = 0, so z = -20 lies behind it.
        behind.Transform.Position = new Vector3(0f, 2f, -20f);
        UIFactory.CreateStretched("Back", behind.Transform).AddImage(Color32.White);

        Draw();

        Assert.False(seen.Culled);
        Assert.Equal(1, seen.DrawList.CommandCount);
        Assert.True(behind.Culled);
        // Culling leaves the draw list empty although the canvas has an image to draw.
        Assert.Equal(0, behind.DrawList.CommandCount);
    }

    [Fact]
    public void InterfaceParticlesDrawWhereTheirWorldPositionLiesOnTheCanvas()
    {
        var icon = UIFactory.CreateElement("Icon", canvas.Transform, new Vector2(1f, 1f), new Vector2(80f, 80f), new Vector2(-100f, -100f));
        var layer = UIFactory.CreateStretched("Particles", canvas.Transform);
        var system = layer.GameObject.AddComponent<ParticleSystem>();
        layer.GameObject.AddComponent<UIParticleGraphic>();
        // The icon's transform gets its world position from the layout, so a step has to run
        // before that position is used for the particle.
        Draw();

        system.SetParticles([new Particle { Position = icon.Transform.Position, StartSize = 0.5f, StartColor = Color32.White, StartLifetime = 1f, RemainingLifetime = 1f }], 1);
        var v = Draw().Vertices.ToArray();

        // Centred on the icon (900, 100 in window pixels), 0.5 interface units = 50 reference units wide.
        Assert.Equal(4, v.Length);
        Assert.Equal(900f, v.Average(p => p.Position.X), 2);
        Assert.Equal(100f, (v.Min(p => p.Position.Y) + v.Max(p => p.Position.Y)) * 0.5f, 2);
        Assert.Equal(50f, v.Max(p => p.Position.X) - v.Min(p => p.Position.X), 2);
    }
}
