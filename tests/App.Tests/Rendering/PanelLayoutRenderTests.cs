using Brindlecote.App.Scenes;
using Brindlecote.App.Tests.Support;
using Brindlecote.Engine;
using Brindlecote.Engine.Raylib.Hosting;
using Brindlecote.Engine.Raylib.Rendering;
using Brindlecote.Engine.Raylib.UI;
using Brindlecote.Engine.Resources;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Lang;
using Raylib_cs;

namespace Brindlecote.App.Tests.Rendering;

/// <summary>The game in a real window: its panels, drawn where the layout put them, stay apart, inside the window and below the HUD; its price signs stand in the scene.</summary>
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
            var (scene, paths, parts) = Camp($"data-{stage}-{width}");
            if (stage == "grown")
            {
                Grow(scene, parts);
            }

            // Spent a little, the trees and rocks show their panels too, crowding the view.
            foreach (var giver in scene.FindComponents<ResourceGiver>())
            {
                giver.Give(1, null);
            }

            RunInWindow(scene, width, height, frames: 40, shot);
            CheckLayout(scene, width, height, shot, checkHouse: stage == "camp");

            // The writer thread may still be saving into the folder the test deletes at the end.
            Assert.True(paths.FlushSaves(TimeSpan.FromSeconds(30)), "the saves were not written");
        }
    }

    /// <summary>
    /// A price sign is printed on a board standing in the world, so what stands in front of it
    /// hides it, as it hides the board: a panel drawn over the scene would show it on a house's
    /// roof, as if it were the house's price.
    /// </summary>
    [RenderFact]
    public void APriceSignBehindSomethingIsHiddenByIt()
    {
        foreach (var blocked in new[] { false, true })
        {
            var shot = Path.Combine(folder, $"sign-{(blocked ? "blocked" : "clear")}.png");
            var (scene, paths, _) = Camp($"data-sign-{blocked}");
            var layout = UISystem.Of(scene).WorldPanels;
            new Engine.Hosting.HeadlessHost(scene).Step(60);

            // The shown price sign nearest the middle of the view, and a red box halfway to it from the camera.
            var camera = Engine.Rendering.Camera.FindMain(scene)!;
            var middle = new System.Numerics.Vector2(640f, 360f);
            var sign = Enumerable.Range(0, layout.Count).Select(layout.GetPanel)
                .Where(p => p.Pinned && p.Placement.Shown)
                .OrderBy(p => System.Numerics.Vector2.Distance(Centre(p.Placement.Rect), middle))
                .First();
            if (blocked)
            {
                var box = scene.CreateObject("Box in front of the sign");
                box.Transform.Position = System.Numerics.Vector3.Lerp(camera.Transform.Position, sign.Transform.Position, 0.5f);
                box.Transform.LocalScale = new System.Numerics.Vector3(1.5f);
                var renderer = box.AddComponent<Engine.Rendering.MeshRenderer>();
                renderer.Mesh = Engine.Rendering.Mesh.CreateBox();
                renderer.SharedMaterial = new Engine.Rendering.Material(Engine.Rendering.ShaderKind.Unlit, new Engine.Rendering.Color(0.86f, 0.12f, 0.12f), "Red");
            }

            RunInWindow(scene, 1280, 720, frames: 10, shot);
            Assert.True(sign.Placement.Shown, "the layout keeps showing the sign");
            var image = Raylib.LoadImage(shot);
            try
            {
                // Its lock and digits are drawn on a clear canvas: behind the box every pixel of it is the box's.
                var rect = sign.Placement.Rect;
                int red = 0, all = 0;
                for (var y = (int)rect.YMin + 1; y < (int)rect.YMax - 1; y++)
                {
                    for (var x = (int)rect.XMin + 1; x < (int)rect.XMax - 1; x++)
                    {
                        var pixel = Raylib.GetImageColor(image, x, y);
                        red += pixel.R > pixel.G + 100 && pixel.R > pixel.B + 100 ? 1 : 0;
                        all++;
                    }
                }

                var share = (float)red / all;
                Assert.True(blocked ? share > 0.95f : share < 0.05f, $"{share:P1} of the sign {rect} is the box's red with {(blocked ? "the box" : "nothing")} in front of it");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            Assert.True(paths.FlushSaves(TimeSpan.FromSeconds(30)), "the saves were not written");
        }
    }

    /// <summary>The fresh game, saving into a folder of its own under the test's.</summary>
    private (Scene Scene, AppPaths Paths, GameplayScene.Parts Parts) Camp(string data)
    {
        var scene = new Scene(GameplayScene.Name);
        var paths = new AppPaths(Path.Combine(folder, data));
        scene.AddSystem(paths);

        // The texts are process-wide: loaded here, the caption and the hint read what a player of
        // a fresh game reads, whatever test ran before, instead of their keys.
        Localizer.Initialize(ContentResourceLoader.ForApplication(), new MemoryPreferenceStore());
        var setup = new GameplayDefaultScene();
        setup.Build(scene);

        // The frames run unpaced, so a case's may pass before a panel shown late has faded in
        // (0.2 s), and what stands behind it shows through. The fade has a test of its own; here
        // the panels show at full strength from their first frame.
        UISystem.Of(scene).WorldPanels.FadeSpeed = 1e6f;
        return (scene, paths, setup.Parts!);
    }

    /// <summary>Draws <paramref name="frames"/> frames of the scene in a window, panels and sprites included, and screenshots the last.</summary>
    private static void RunInWindow(Scene scene, int width, int height, int frames, string shot)
    {
        using (var host = WindowHost.Open(new WindowOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = shot, PaceFrames = false }))
        {
            Assert.NotNull(host);
            host.Renderer.AddOverlay(new SpriteOverlay());
            using var canvases = new CanvasDrawer(host.Renderer.Textures);
            host.Renderer.AddOverlay(canvases);
            Assert.Equal(0, host.Run(scene));
        }

        // Kept for a person to look at when asked (BRINDLECOTE_SHOTS=folder).
        if (Environment.GetEnvironmentVariable("BRINDLECOTE_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
    }

    private static System.Numerics.Vector2 Centre(UIRect rect) => new(rect.XMin + (rect.Width * 0.5f), rect.YMin + (rect.Height * 0.5f));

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
