/*
 * Measures the laid-out HUD at several window sizes by comparing the screen boxes of its parts.
 * Carrying gives each resource an amount, since a counter at zero is hidden and would take no
 * room. Quad and Box turn an object into a minimum and a maximum corner, with y growing downwards
 * from the top edge, and the tests compare those boxes with the window, the band and one another.
 */
using System.Numerics;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler.Tests.screens;

/// <summary>The HUD keeps a band of its own along the top: nothing in it overlaps, nothing leaves the window, and world panels stay below it.</summary>
public sealed class HudBandTests
{
    private static UIQuad Quad(Engine.GameObject go) => go.GetComponent<RectTransform>()!.ScreenQuad;

    /// <summary>
    /// Takes the extremes over all four corners, so the result does not depend on their order or on
    /// a rotation.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(UIQuad q) => (
        Vector2.Min(Vector2.Min(q.A, q.B), Vector2.Min(q.C, q.D)),
        Vector2.Max(Vector2.Max(q.A, q.B), Vector2.Max(q.C, q.D)));

    private static ScreensScene Carrying()
    {
        var s = new ScreensScene(coins: 99999, wood: 20);
        foreach (var kind in new[] { ResourceType.Stone, ResourceType.Planks, ResourceType.Brick })
        {
            s.Backpack.SetResourceAmount(kind, 20);
        }

        return s;
    }

    [Theory]
    [InlineData(800, 600, false)]
    [InlineData(1024, 768, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1440, false)]
    [InlineData(480, 800, true)]
    [InlineData(600, 800, true)]
    [InlineData(600, 900, true)]
    public void CountersCoinsAndTheSettingsButtonShareTheBandWithoutOverlapping(int width, int height, bool twoLines)
    {
        var s = Carrying();
        // The size is set before any frame runs, and the three steps let the layout follow it
        // before anything is measured.
        Screen.Of(s.Host.Scene).SetSize(width, height);
        s.Host.Step(3);

        var band = s.Screens.Hud.GetComponent<UIHudBand>()!;
        Assert.Equal(twoLines, band.TwoLines);
        // World panels stay out of the band because the height reserved for them is the band's
        // own.
        Assert.Equal(band.BandHeight, UISystem.Of(s.Host.Scene).WorldPanels.ReservedTop);

        var parts = new List<(string Name, Vector2 Min, Vector2 Max)>
        {
            ("coins", Box(Quad(s.Screens.CoinsLabel.GameObject)).Min, Box(Quad(s.Screens.CoinsLabel.GameObject)).Max),
        };
        var gear = s.Screens.Hud.Transform.Find("Settings button")!.GameObject;
        parts.Add(("settings", Box(Quad(gear)).Min, Box(Quad(gear)).Max));
        foreach (var row in s.Screens.BackpackLabel.Resources)
        {
            // A hidden row would make the checks below meaningless, so each row must be showing
            // first.
            Assert.True(row.Root!.ActiveSelf);
            var (min, max) = Box(Quad(row.Root));
            parts.Add((row.Type.ToString(), min, max));
        }

        foreach (var (name, min, max) in parts)
        {
            Assert.True(min.X >= 0f && max.X <= width && min.Y >= 0f, $"{name} {min}..{max} leaves the {width}x{height} window");
            Assert.True(max.Y <= band.BandHeight, $"{name} reaches below the band ({max.Y} > {band.BandHeight})");
        }

        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i], parts[j]);
                // Boxes overlap only if they do so on both axes. The comparisons are strict, so a
                // part ending at x = 100 may touch one that starts there.
                var overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"{a.Name} {a.Min}..{a.Max} covers {b.Name} {b.Min}..{b.Max} at {width}x{height}");
            }
        }
    }

    [Fact]
    public void ACounterThatEmptiesAndHidesMovesNoneOfTheOthers()
    {
        var s = Carrying();
        s.Host.Step(3);
        var rows = s.Screens.BackpackLabel.Resources;
        // ToArray stores the corners now; a lazy query would read them after the change and
        // compare the new places with themselves.
        var before = rows.Select(r => Box(Quad(r.Root!)).Min).ToArray();

        s.Backpack.SetResourceAmount(ResourceType.Wood, 0);
        s.Host.RunFor(0.5f);

        Assert.False(rows[0].Root!.ActiveSelf);
        // Row 0 is the wood row that has just been hidden, so the comparison starts at 1. It is
        // exact: the slightest shift fails.
        for (var i = 1; i < rows.Count; i++)
        {
            Assert.Equal(before[i], Box(Quad(rows[i].Root!)).Min);
        }
    }
}
