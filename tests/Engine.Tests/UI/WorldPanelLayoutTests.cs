using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;

namespace Brindlecote.Engine.Tests.UI;

/// <summary>
/// World panels placed in the window: never over one another, the reserved band or the window's
/// edge, nearest the focus first, compact when far, faded over the focus.
/// </summary>
public sealed class WorldPanelLayoutTests
{
    private const float Band = 90f;

    private readonly HeadlessHost host = new();
    private readonly Transform focus;

    public WorldPanelLayoutTests()
    {
        // The game's framing: 13.5 up, 10 back, pitched 50° down, looking at the focus.
        var camera = host.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 13.5f, -10f);
        camera.Transform.Rotation = Math3D.Euler(50f, 0f, 0f);
        focus = host.Scene.CreateObject("Player").Transform;
        Layout.Focus = focus;
        Layout.ReservedTop = Band;
        Layout.UnitScale = 0.6f;
    }

    private WorldPanelLayout Layout => UISystem.Of(host.Scene).WorldPanels;

    /// <summary>Arrangements of panels (x, height, z of each anchor; width, height in canvas units).</summary>
    public static TheoryData<string, int, int> Crowds()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var crowd in new[] { "stacked", "row", "grove", "edges", "under the band" })
        {
            foreach (var (w, h) in new[] { (800, 600), (1280, 720), (480, 800), (2560, 1440) })
            {
                data.Add(crowd, w, h);
            }
        }

        return data;
    }

    private static (Vector3 At, Vector2 Size)[] Crowd(string name) => name switch
    {
        // Several panels on one spot, as on a house with a sign in front of it.
        "stacked" => [(new(0f, 3f, 1f), new(250f, 140f)), (new(0f, 3f, 1f), new(150f, 46f)), (new(0.3f, 3.2f, 1.2f), new(230f, 76f)), (new(-0.2f, 2.8f, 0.8f), new(160f, 80f))],
        "row" => [(new(-3f, 3f, 2f), new(250f, 140f)), (new(-1f, 3f, 2f), new(250f, 140f)), (new(1f, 3f, 2f), new(250f, 140f)), (new(3f, 3f, 2f), new(250f, 140f))],
        "grove" => [.. Enumerable.Range(0, 12).Select(i => (new Vector3((i % 4) - 1.5f, 4.6f, (i / 4) - 1f), new Vector2(150f, 46f)))],
        "edges" => [(new(-11f, 3f, 0f), new(250f, 140f)), (new(11f, 3f, 0f), new(250f, 140f)), (new(0f, 1f, -5.5f), new(250f, 140f)), (new(6f, 1f, -4f), new(230f, 76f))],
        _ => [(new(0f, 5f, 9f), new(250f, 140f)), (new(2f, 5f, 9f), new(150f, 46f)), (new(-6f, 5f, 9.5f), new(250f, 110f))],
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void PanelsNeverOverlapEachOtherTheBandOrTheWindowEdge(string crowd, int width, int height)
    {
        Screen.Of(host.Scene).SetSize(width, height);

        // The screen interface's scale for the window, as the HUD sets it.
        Layout.UnitScale = MathF.Sqrt(width / 1920f * (height / 1080f));
        foreach (var (at, size) in Crowd(crowd))
        {
            Panel(at, size);
        }

        host.Step(3);

        var shown = Shown();
        Assert.NotEmpty(shown);
        if (crowd == "under the band")
        {
            // Their own spots lie under the band: they were pulled down below it, not dropped.
            Assert.Equal(3, shown.Count);
        }

        foreach (var rect in shown)
        {
            Assert.True(rect.XMin >= 0f && rect.XMax <= width && rect.YMax <= height, $"{rect} leaves the {width}x{height} window");
            Assert.True(rect.YMin >= Band, $"{rect} reaches into the band above {Band}");
        }

        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                Assert.False(WorldPanelLayout.Overlaps(shown[i], shown[j], 0f), $"{shown[i]} overlaps {shown[j]}");
            }
        }
    }

    [Fact]
    public void ThePanelNearestTheFocusKeepsItsSpotAndTheOthersMakeRoom()
    {
        Screen.Of(host.Scene).SetSize(1280, 720);
        var far = Panel(new Vector3(0f, 3f, 1.5f), new Vector2(250f, 140f));
        var near = Panel(new Vector3(0f, 3f, 1f), new Vector2(250f, 140f));
        host.Step(2);
        var alone = Panel(new Vector3(0f, 3f, 1f), new Vector2(250f, 140f));
        alone.GameObject.SetActive(false);

        Assert.Same(near, Layout.GetPanel(0));
        Assert.True(near.Placement.Shown && far.Placement.Shown);
        var own = OwnSpot(near);
        Assert.Equal(own.X, near.Placement.Rect.XMin, 0.01f);
        Assert.Equal(own.Y, near.Placement.Rect.YMin, 0.01f);
        Assert.False(WorldPanelLayout.Overlaps(near.Placement.Rect, far.Placement.Rect, 0f));

        // Nudged beside, not thrown across the window.
        Assert.True(Vector2.Distance(OwnSpot(far), new Vector2(far.Placement.Rect.XMin, far.Placement.Rect.YMin)) < 2f * far.Placement.Rect.Height);

        // The player walks over to the other one: it now comes first and keeps its own spot.
        focus.Position = new Vector3(0f, 0f, 3f);
        host.Step(2);
        Assert.Same(far, Layout.GetPanel(0));
        Assert.Equal(OwnSpot(far).Y, far.Placement.Rect.YMin, 0.01f);
    }

    [Fact]
    public void APanelWithPriorityGoesBeforeANearerOneAndANudgedPanelKeepsItsSideAsTheViewDrifts()
    {
        Screen.Of(host.Scene).SetSize(1280, 720);
        var tree = Panel(new Vector3(0f, 3f, 1f), new Vector2(150f, 46f));
        var house = Panel(new Vector3(0.2f, 3f, 2.5f), new Vector2(250f, 140f));
        house.LayoutPriority = 8f;
        host.Step(2);
        Assert.Same(house, Layout.GetPanel(0));
        Assert.Equal(OwnSpot(house).Y, house.Placement.Rect.YMin, 0.01f);
        Assert.True(tree.Placement.Shown);
        var side = MathF.Sign(tree.Placement.Rect.YMin - house.Placement.Rect.YMin);

        // The camera drifts a little each frame: the tree's panel stays on the same side of the house's.
        var camera = Camera.FindMain(host.Scene)!.Transform;
        for (var i = 0; i < 30; i++)
        {
            camera.Position += new Vector3(0.02f, 0f, 0.01f);
            host.Step();
            Assert.True(tree.Placement.Shown);
            Assert.Equal(side, MathF.Sign(tree.Placement.Rect.YMin - house.Placement.Rect.YMin));
        }
    }

    [Fact]
    public void APinnedLabelIsPlacedFirstAndNeverMovedAndOneWithoutRoomIsLeftOut()
    {
        Screen.Of(host.Scene).SetSize(1280, 720);
        var panel = Panel(new Vector3(0f, 3f, 1f), new Vector2(250f, 140f));
        var sign = Panel(new Vector3(0.1f, 3f, 1.2f), new Vector2(160f, 80f));
        var covered = Panel(new Vector3(0.2f, 3f, 1.3f), new Vector2(160f, 80f));
        sign.Pinned = true;
        covered.Pinned = true;
        host.Step(2);

        // The panel nearer the player makes room for the label that cannot move.
        Assert.True(sign.Placement.Shown);
        Assert.Equal(OwnSpot(sign), new Vector2(sign.Placement.Rect.XMin, sign.Placement.Rect.YMin));
        Assert.True(panel.Placement.Shown);
        Assert.False(WorldPanelLayout.Overlaps(panel.Placement.Rect, sign.Placement.Rect, 0f));

        // A second label on the same spot has nowhere to go.
        Assert.False(covered.Placement.Shown);
    }

    [Fact]
    public void APinnedLabelAtTheWindowsEdgeStaysOnItsThingCutOffByTheEdgeInsteadOfLeftOut()
    {
        Screen.Of(host.Scene).SetSize(1280, 720);
        var sign = Panel(new Vector3(14f, 1f, 1f), new Vector2(250f, 140f));
        var panel = Panel(new Vector3(14f, 1f, 1f), new Vector2(250f, 140f));
        sign.Pinned = true;
        host.Step(2);

        Assert.True(sign.Placement.Shown);
        Assert.Equal(OwnSpot(sign), new Vector2(sign.Placement.Rect.XMin, sign.Placement.Rect.YMin));
        Assert.True(sign.Placement.Rect.XMax > 1280f, $"the label at {sign.Placement.Rect} is not at the edge");

        // A panel that can move is still kept inside, clear of the label.
        Assert.True(panel.Placement.Shown);
        Assert.True(panel.Placement.Rect.XMax <= 1280f);
        Assert.False(WorldPanelLayout.Overlaps(panel.Placement.Rect, sign.Placement.Rect, 0f));
    }

    [Theory]
    [InlineData(0f, 3f, 2f, true, false)]
    [InlineData(16f, 3f, 10f, true, true)]
    [InlineData(0f, 3f, -30f, false, false)]
    [InlineData(60f, 3f, 2f, false, false)]
    public void FarPanelsAreCompactAndPanelsBehindTheCameraOrOffScreenAreLeftOut(float x, float y, float z, bool shown, bool compact)
    {
        Screen.Of(host.Scene).SetSize(1280, 720);
        var panel = Panel(new Vector3(x, y, z), new Vector2(250f, 140f));
        var near = Panel(new Vector3(0f, 3f, -1f), new Vector2(250f, 140f));
        host.Step(2);

        Assert.Equal(shown, panel.Placement.Shown);
        if (shown)
        {
            Assert.Equal(compact, panel.Compact);
            var scale = panel.Placement.Scale / near.Placement.Scale;
            Assert.True(compact ? scale < 0.95f : scale > 0.95f, $"drawn at {scale} of a near panel's size");
        }
    }

    [Fact]
    public void APanelOverTheCharacterFadesAndComesBackWhenItNoLongerIs()
    {
        Screen.Of(host.Scene).SetSize(1280, 720);

        // Anchored at the character's chest: it covers the character.
        var panel = Panel(new Vector3(0f, 1f, 0f), new Vector2(150f, 46f));
        host.RunFor(1f);
        Assert.True(WorldPanelLayout.Overlaps(panel.Placement.Rect, Layout.FocusRect, 0f));
        Assert.Equal(Layout.CoverAlpha, panel.Placement.Alpha, 0.01f);

        focus.Position = new Vector3(6f, 0f, 0f);
        host.RunFor(1f);
        Assert.Equal(1f, panel.Placement.Alpha, 0.01f);
    }

    [Fact]
    public void TheBandAKeptOutPartAndAMarkerAreKeptClearCanvasesKeptInTheWorldAreLeftAloneAndALayoutSwitchedOffPlacesNothing()
    {
        Screen.Of(host.Scene).SetSize(1280, 720);
        var panel = Panel(new Vector3(0f, 5f, 9f), new Vector2(250f, 140f));
        var marking = Panel(new Vector3(0f, 0f, 0f), new Vector2(250f, 140f));
        marking.DrawnInWorld = true;
        Layout.ReservedTop = 300f;
        host.Step(2);
        Assert.True(panel.Placement.Rect.YMin >= 300f);

        // A canvas kept in the 3D scene is no panel of the layout.
        Assert.Equal(1, Layout.Count);
        Assert.False(marking.Placement.Shown);

        // A kept-out part of the window (an open sheet) is stepped round like a panel.
        var sheet = panel.Placement.Rect with { Width = panel.Placement.Rect.Width * 0.5f };
        Layout.KeepOut = sheet;
        host.Step();
        Assert.True(panel.Placement.Shown);
        Assert.False(WorldPanelLayout.Overlaps(panel.Placement.Rect, sheet, 0f));
        Layout.KeepOut = default;

        // So is a marker's part, by a panel that can move; a label pinned to its thing stays on it.
        Layout.ReservedTop = Band;
        var sign = Panel(new Vector3(0f, 5f, 9f), new Vector2(100f, 40f));
        sign.Pinned = true;
        host.Step();
        var signAt = sign.Placement.Rect;
        var panelAt = panel.Placement.Rect;
        var from = new Vector2(signAt.XMin + (signAt.Width * 0.5f), signAt.YMin + (signAt.Height * 0.5f));
        var to = new Vector2(panelAt.XMin + (panelAt.Width * 0.5f), panelAt.YMin + (panelAt.Height * 0.5f));
        var mark = new UIRect(MathF.Min(from.X, to.X) - 5f, MathF.Min(from.Y, to.Y) - 5f, MathF.Abs(to.X - from.X) + 10f, MathF.Abs(to.Y - from.Y) + 10f);
        Assert.True(WorldPanelLayout.Overlaps(panelAt, mark, 0f));
        Layout.MarkerArea = mark;
        host.Step();
        Assert.True(panel.Placement.Shown);
        Assert.False(WorldPanelLayout.Overlaps(panel.Placement.Rect, mark, 0f));
        Assert.True(sign.Placement.Shown);
        Assert.Equal(signAt, sign.Placement.Rect);

        // With no room round the marker a panel is not left out: it stands where it stood without one.
        Layout.MarkerArea = new UIRect(0f, 0f, 1280f, 720f);
        host.Step();
        Assert.True(panel.Placement.Shown);
        Assert.Equal(panelAt, panel.Placement.Rect);
        Layout.MarkerArea = default;
        sign.GameObject.SetActive(false);

        Layout.Enabled = false;
        host.Step();
        Assert.False(Layout.Active);
        Assert.Equal(0, Layout.Count);
    }

    [Theory]
    [InlineData("camera moves")]
    [InlineData("panel moves")]
    [InlineData("panel resized")]
    [InlineData("panel hidden")]
    [InlineData("panel added")]
    [InlineData("panel pinned")]
    [InlineData("focus walks away")]
    [InlineData("band grows")]
    [InlineData("sheet opens")]
    [InlineData("marker shows")]
    [InlineData("window resized")]
    public void AStillViewKeepsItsPlacementsUntilSomethingTheyDependOnChanges(string change)
    {
        Screen.Of(host.Scene).SetSize(1280, 720);
        var near = Panel(new Vector3(0f, 3f, 1f), new Vector2(250f, 140f));
        var far = Panel(new Vector3(0.2f, 3f, 1.4f), new Vector2(250f, 140f));

        // Once the panels have faded in, nothing moves: the placements stand as they are.
        host.RunFor(1f);
        var passes = Layout.PlacingCount;
        var before = (near.Placement, far.Placement);
        host.Step(5);
        Assert.Equal(passes, Layout.PlacingCount);
        Assert.Equal(before, (near.Placement, far.Placement));

        switch (change)
        {
            case "camera moves": Camera.FindMain(host.Scene)!.Transform.Position += new Vector3(0.5f, 0f, 0f); break;
            case "panel moves": far.Transform.Position += new Vector3(1f, 0f, 0f); break;
            case "panel resized": far.RectTransform.SizeDelta = new Vector2(150f, 46f); break;
            case "panel hidden": near.GameObject.SetActive(false); break;
            case "panel added": Panel(new Vector3(0f, 3f, 0.8f), new Vector2(250f, 140f)); break;
            case "panel pinned": far.Pinned = true; break;
            case "focus walks away": focus.Position = new Vector3(0f, 0f, -20f); break;
            case "band grows": Layout.ReservedTop = 400f; break;
            case "sheet opens": Layout.KeepOut = near.Placement.Rect; break;
            case "marker shows": Layout.MarkerArea = near.Placement.Rect; break;
            case "window resized": Screen.Of(host.Scene).SetSize(1000, 720); break;
        }

        host.Step();
        Assert.Equal(passes + 1, Layout.PlacingCount);
        Assert.NotEqual(before, (near.Placement, far.Placement));
    }

    private Canvas Panel(Vector3 at, Vector2 size)
    {
        var canvas = UIFactory.CreateWorldCanvas("Panel", size, 0.02f, null, host.Scene);
        canvas.Transform.Position = at;
        canvas.RectTransform.AddImage(Color32.White);
        return canvas;
    }

    private List<UIRect> Shown()
    {
        var shown = new List<UIRect>();
        for (var i = 0; i < Layout.Count; i++)
        {
            if (Layout.GetPanel(i).Placement is { Shown: true } placement)
            {
                shown.Add(placement.Rect);
            }
        }

        return shown;
    }

    /// <summary>The top-left corner a panel would have at its anchor, at the size it is drawn.</summary>
    private static Vector2 OwnSpot(Canvas canvas)
    {
        var camera = Camera.FindMain(canvas.Scene)!;
        var p = camera.WorldToScreenPoint(canvas.Transform.Position);
        var r = canvas.Placement.Rect;
        return new Vector2(p.X - (canvas.RectTransform.Pivot.X * r.Width), p.Y - ((1f - canvas.RectTransform.Pivot.Y) * r.Height));
    }
}
