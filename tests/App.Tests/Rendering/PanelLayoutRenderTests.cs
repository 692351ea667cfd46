using Brindlecote.App.Scenes;
using Brindlecote.App.Tests.Support;
using Brindlecote.Engine;
using Brindlecote.Engine.Raylib.Hosting;
using Brindlecote.Engine.Raylib.Rendering;
using Brindlecote.Engine.Raylib.UI;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Raylib_cs;

namespace Brindlecote.App.Tests.Rendering;

/// <summary>The game in a real window: its panels, drawn where the layout put them, stay apart, inside the window and below the HUD.</summary>
[Trait("Category", "Render")]
public sealed class PanelLayoutRenderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brindlecote-panels-").FullName;

    public void Dispose() => TempDataFolder.Delete(folder);

    [RenderFact]
    public void ThePanelsStayApartInsideTheWindowAndBelowTheHudInTheCampAndTheGrownLevel()
    {
        var cases = new[] { ("camp", 1280, 720), ("camp", 800, 600), ("camp", 480, 800), ("grown", 1280, 720), ("grown", 480, 800) };
        foreach (var (stage, width, height) in cases)
        {
            var shot = Path.Combine(folder, $"{stage}-{width}x{height}.png");
            var scene = new Scene(GameplayScene.Name);
            var paths = new AppPaths(Path.Combine(folder, $"data-{stage}-{width}"));
            scene.AddSystem(paths);
            var setup = new GameplayDefaultScene();
            setup.Build(scene);

            // The frames run unpaced, so the forty of a case may pass before a panel shown late has
            // faded in (0.2 s), and the house's wall shows through its backdrop. The fade has a test
            // of its own; here the panels show at full strength from their first frame.
            UISystem.Of(scene).WorldPanels.FadeSpeed = 1e6f;

            if (stage == "grown")
            {
                Grow(scene, setup.Parts!);
            }

            // Spent a little, the trees and rocks show their panels too, crowding the view.
            foreach (var giver in scene.FindComponents<ResourceGiver>())
            {
                giver.Give(1, null);
            }

            using (var host = WindowHost.Open(new WindowOptions { Width = width, Height = height, Frames = 40, ScreenshotPath = shot, PaceFrames = false }))
            {
                Assert.NotNull(host);
                host.Renderer.AddOverlay(new SpriteOverlay());
                using var canvases = new CanvasDrawer(host.Renderer.Textures);
                host.Renderer.AddOverlay(canvases);
                Assert.Equal(0, host.Run(scene));
                // Kept for a person to look at when asked (BRINDLECOTE_SHOTS=folder).
                if (Environment.GetEnvironmentVariable("BRINDLECOTE_SHOTS") is { Length: > 0 } keep)
                {
                    Directory.CreateDirectory(keep);
                    File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
                }

                CheckLayout(scene, width, height, shot, checkHouse: stage == "camp");
            }

            // The writer thread may still be saving into the folder the test deletes at the end.
            Assert.True(paths.FlushSaves(TimeSpan.FromSeconds(30)), "the saves were not written");
        }
    }

    /// <summary>Two rings of land bought, the player in the grove north of the camp with the next homestead's house about 12 units ahead.</summary>
    private static void Grow(Scene scene, GameplayScene.Parts parts)
    {
        for (var i = 0; i < 20; i++)
        {
            GroundBlock? cheapest = null;
            foreach (var block in scene.FindComponents<GroundBlock>())
            {
                if (block.State == GroundState.Locked && (cheapest is null || block.CurrentUnlockCost < cheapest.CurrentUnlockCost))
                {
                    cheapest = block;
                }
            }

            cheapest?.PayToUnlock(cheapest.CurrentUnlockCost);
        }

        var at = new System.Numerics.Vector3(1.5f, 0f, 11f);
        parts.Player.GetComponent<Engine.Motor.CharacterMotor>()!.SetPosition(at);
        parts.CameraRig.Transform.Position = at;
    }

    private static void CheckLayout(Scene scene, int width, int height, string shot, bool checkHouse)
    {
        var layout = UISystem.Of(scene).WorldPanels;
        Assert.True(layout.Active);
        var band = layout.ReservedTop;
        Assert.True(band > 0f, "the HUD reserved no band");
        var shown = new List<(Canvas Canvas, UIRect Rect)>();
        for (var i = 0; i < layout.Count; i++)
        {
            var canvas = layout.GetPanel(i);
            if (canvas.Placement.Shown)
            {
                shown.Add((canvas, canvas.Placement.Rect));
            }
        }

        Assert.True(shown.Count >= 4, $"only {shown.Count} panels shown at {width}x{height}");
        foreach (var (canvas, rect) in shown)
        {
            // A price sign stays on its board and is cut off by the edge with it.
            if (canvas.Pinned)
            {
                continue;
            }

            Assert.True(rect.XMin >= 0f && rect.XMax <= width && rect.YMin >= band && rect.YMax <= height, $"{canvas.Transform.Parent?.Name}'s panel {rect} leaves the window or reaches the HUD band ({band}) at {width}x{height}");
        }

        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                Assert.False(WorldPanelLayout.Overlaps(shown[i].Rect, shown[j].Rect, 0f), $"{shown[i].Rect} overlaps {shown[j].Rect} at {width}x{height}");
            }
        }

        if (!checkHouse)
        {
            return;
        }

        // The camp house's panel is drawn over the house, not hidden by it: the middle of its
        // rectangle's top edge shows the panel's dark backdrop, whatever the house is painted.
        var house = shown.Find(p => p.Canvas.GetComponent<FrameworkUI.HyperCasual.UIHouseCanvas>() is not null);
        Assert.NotNull(house.Canvas);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(width, image.Width);
            var centre = Raylib.GetImageColor(image, (int)(house.Rect.XMin + (house.Rect.Width * 0.5f)), (int)(house.Rect.YMin + (house.Rect.Height * 0.05f)));
            Assert.True(centre.R + centre.G + centre.B < 200, $"the house panel's top is {centre.R},{centre.G},{centre.B}, not its dark backdrop, at {width}x{height} (panel {house.Rect}, alpha {house.Canvas.Placement.Alpha})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
