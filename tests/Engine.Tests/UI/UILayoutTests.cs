/*
 * Checks how canvases and RectTransforms turn anchors, pivots, offsets, scale and rotation into
 * rectangles, window quads and transforms. NewCanvas sets the window size and creates a screen
 * canvas with a 1080 × 1920 reference size; each test adds elements, steps the host to run the
 * layout and then reads the results. Rect is relative to the element's pivot with y up, while
 * ScreenQuad is in window pixels with y down.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.UI;

namespace Brindlecote.Engine.Tests.UI;

public sealed class UILayoutTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// With the default arguments the window equals the reference size, so the scale is 1 and
    /// expected values can be written in reference units.
    /// </summary>
    private Canvas NewCanvas(int width = 1080, int height = 1920, float match = 0.5f)
    {
        Screen.Of(host.Scene).SetSize(width, height);
        return UIFactory.CreateScreenCanvas(host.Scene, "Canvas", new Vector2(1080, 1920), match);
    }

    /// <summary>
    /// For 2160 × 1920 the width ratio is 2 and the height ratio 1. A match of 0.5 blends their
    /// logarithms, giving 2^0.5 × 1^0.5 = 1.414 and not the plain average 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 1920, 0f, 2f)]
    [InlineData(2160, 1920, 1f, 1f)]
    [InlineData(2160, 1920, 0.5f, 1.41421354f)]
    public void ScalerMatchesWidthOrHeightInLogSpace(int width, int height, float match, float expected)
    {
        var canvas = NewCanvas(width, height, match);
        host.Step();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures the window in scaled units: 2160 / 1.414 is about 1527 wide.
        Assert.Equal(width / expected, canvas.RectTransform.Rect.Width, 2);
    }

    [Fact]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle()
    {
        var canvas = NewCanvas();
        var panel = UIFactory.CreateStretched("Panel", canvas.Transform, inset: 40f);
        var corner = UIFactory.CreateElement("Corner", panel.Transform, new Vector2(1f, 1f), new Vector2(100f, 50f), new Vector2(-10f, -20f));
        // The anchored position places the pivot, so with the pivot at the top-right corner the
        // offset (-10, -20) applies to that corner and not to the centre.
        corner.Pivot = new Vector2(1f, 1f);
        host.Step();

        // The panel covers the canvas less 40 units on every side.
        Assert.Equal(new UIRect(-500f, -920f, 1000f, 1840f), panel.Rect);
        Assert.Equal(new Vector2(40f, 40f), panel.OffsetMin);
        Assert.Equal(new Vector2(-40f, -40f), panel.OffsetMax);

        // Its top-right corner, 10 units in and 20 down, in window pixels (y down): the canvas maps 1:1 here.
        var quad = corner.ScreenQuad;
        // C is the top-right corner and A the bottom-left one, 100 to the left and 50 further
        // down: (1030, 60) and (930, 110).
        Assert.Equal(new Vector2(1080f - 40f - 10f, 40f + 20f), quad.C);
        Assert.Equal(new Vector2(1080f - 40f - 110f, 40f + 70f), quad.A);
    }

    [Fact]
    public void OffsetsWrittenKeepTheOppositeEdge()
    {
        var canvas = NewCanvas();
        var root = UIFactory.CreateStretched("Root", canvas.Transform);
        root.OffsetMin = new Vector2(0f, 120f);
        root.OffsetMax = new Vector2(0f, -60f);
        host.Step();

        // Rect is measured from the pivot, so the local position is added to get the edge in the
        // canvas's space. The root is 1740 high and centred at y = 30, which puts its edges at
        // -840 and 900.
        Assert.Equal(-960f + 120f, root.Rect.YMin + root.Transform.LocalPosition.Y, 3);
        Assert.Equal(960f - 60f, root.Rect.YMax + root.Transform.LocalPosition.Y, 3);
        // Writing OffsetMax afterwards must leave the lower edge where OffsetMin put it.
        Assert.Equal(new Vector2(0f, 120f), root.OffsetMin);
    }

    [Fact]
    public void ScaleAndRotationOfTheTransformTurnTheQuadAboutThePivot()
    {
        var canvas = NewCanvas();
        var box = UIFactory.CreateElement("Box", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 40f));
        box.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        box.Transform.LocalRotation = Math3D.Euler(0f, 0f, 90f);
        host.Step();

        // Turned a quarter counter-clockwise and doubled: 80 wide, 200 tall around the window's centre.
        var quad = box.ScreenQuad;
        var xs = new[] { quad.A.X, quad.B.X, quad.C.X, quad.D.X };
        var ys = new[] { quad.A.Y, quad.B.Y, quad.C.Y, quad.D.Y };
        Assert.Equal(80f, xs.Max() - xs.Min(), 2);
        Assert.Equal(200f, ys.Max() - ys.Min(), 2);
        Assert.Equal(new Vector2(540f, 960f), quad.Center);
        Assert.Equal(90f, box.RotationZ, 3);
    }

    [Fact]
    public void ElementTransformsFollowTheLayoutInTheInterfaceWorld()
    {
        var canvas = NewCanvas();
        var icon = UIFactory.CreateElement("Icon", canvas.Transform, new Vector2(1f, 1f), new Vector2(80f, 80f), new Vector2(-100f, -100f));
        host.Step();

        // 100 reference units per unit, origin at the window's centre.
        var p = icon.Transform.Position;
        // From the centre, 540 - 100 = 440 and 960 - 100 = 860 reference units, divided by 100.
        Assert.Equal(4.4f, p.X, 4);
        Assert.Equal(8.6f, p.Y, 4);

        // A step without changes must not write the transform again, because that would raise its
        // version for everything that watches it.
        var version = icon.Transform.Version;
        host.Step();
        Assert.Equal(version, icon.Transform.Version);
    }

    [Fact]
    public void InactiveSubtreesAndObjectsWithoutARectangleAreSkipped()
    {
        var canvas = NewCanvas();
        var shown = UIFactory.CreateElement("Shown", canvas.Transform);
        var hidden = UIFactory.CreateElement("Hidden", canvas.Transform);
        UIFactory.CreateElement("Child", hidden.Transform);
        // Has a transform under the canvas but no RectTransform, so it must not be counted as an
        // element.
        new GameObject("Plain", canvas.Transform).AddComponent<Tag>();
        hidden.GameObject.SetActive(false);
        host.Step();

        Assert.Equal(2, UISystem.Of(host.Scene).ElementCount); // the canvas and "Shown"
        Assert.Same(canvas, shown.Canvas);
    }

    /// <summary>
    /// Gives the plain object a component that takes no part in the layout.
    /// </summary>
    private sealed class Tag : Component
    {
    }
}
