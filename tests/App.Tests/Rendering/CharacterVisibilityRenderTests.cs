/*
 * Measures whether the player can be seen behind a house and a tree by comparing screenshots pixel
 * by pixel. A HeadlessHost steps the real level, while a separate window only lends its renderer.
 * For each spot, Capture draws the same moment three times: without the player, with it but no
 * silhouette, and with both. ScreenBox limits the comparison to the player's surroundings, and
 * Differing counts the changed pixels there. No step may run between the captures, or movement in
 * the scene would count as a difference.
 */
using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.App.Tests.Support;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Raylib.Hosting;
using Brindlecote.Engine.Rendering;
using Brindlecote.Idler;

namespace Brindlecote.App.Tests.Rendering;

/// <summary>The player stays in sight in the real level, drawn in a window, wherever it walks behind something.</summary>
public sealed class CharacterVisibilityRenderTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;

    private readonly string dataDirectory = Directory.CreateTempSubdirectory("brindlecote-visibility-").FullName;

    public void Dispose() => TempDataFolder.Delete(dataDirectory);

    [RenderFact]
    [Trait("Category", "Render")]
    public void ThePlayerShowsThroughAFinishedHouseAndATree()
    {
        var scene = new Scene(GameplayScene.Name);
        scene.AddSystem(new AppPaths(dataDirectory));
        var setup = new GameplayDefaultScene();
        setup.Build(scene);
        var parts = setup.Parts!;
        var host = new HeadlessHost(scene);
        host.Step();

        using var window = WindowHost.Open(new WindowOptions { Width = Width, Height = Height, PaceFrames = false });
        Assert.NotNull(window);
        var player = parts.Player;
        var spawn = parts.Level.PlayerSpawnPoint;
        var house = Nearest(parts.Level.Houses, spawn);
        // The house is loaded as completed so that its finished form does the hiding.
        house.Deserialize(new House.Serializable { status = ConstructionStatus.Completed, progress = 1f });
        var tree = Nearest(parts.Level.GameObject.GetComponentsInChildren<WoodGiver>(), spawn);

        // Just behind each, seen from the follow camera (which looks along +z).
        foreach (var (what, spot) in new[] { ("house", house.Transform.Position + new Vector3(0f, 0f, 3.6f)), ("tree", tree.Transform.Position + new Vector3(0f, 0f, 0.75f)) })
        {
            player.GetComponent<CharacterMotor>()!.SetPosition(spot);
            // The move is a jump, so 120 frames are given for the camera and the scene to settle
            // before anything is measured.
            host.Step(120);
            // The pattern drops transparent renderers and also those without a material, leaving
            // the opaque parts that Capture switches on and off.
            var figure = player.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.SharedMaterial is { IsTransparent: false }).ToList();
            Assert.NotEmpty(figure);
            var camera = Camera.FindMain(scene)!;

            var without = Capture(window!, scene, figure, show: false, silhouette: true);
            var hidden = Capture(window!, scene, figure, show: true, silhouette: false);
            var shown = Capture(window!, scene, figure, show: true, silhouette: true);
            var box = ScreenBox(camera, player.Transform.Position);

            // Both counts use the picture without the player as their base, so what is left in
            // them comes from the player alone.
            var plainlyVisible = Differing(without, hidden, box);
            var throughSilhouette = Differing(without, shown, box);
            // Guards the fixture itself: if the obstacle hid too little, the silhouette would
            // prove nothing. With 60 pixels shown through the silhouette, at most 19 may show
            // plainly.
            Assert.True(plainlyVisible * 3 < throughSilhouette, $"behind the {what} the fixture should hide most of the player: {plainlyVisible} pixels show plainly, {throughSilhouette} with the silhouette");
            Assert.True(throughSilhouette >= 60, $"behind the {what} only {throughSilhouette} pixels of the player show");
        }
    }

    private static T Nearest<T>(IEnumerable<T> items, Vector3 to)
        where T : Component =>
        items.OrderBy(i => Vector3.DistanceSquared(i.Transform.Position, to)).First();

    /// <summary>One frame of the world (no screen overlays) with the player drawn or not, and its silhouette on or off.</summary>
    private static Raylib_cs.Color[] Capture(WindowHost window, Scene scene, List<MeshRenderer> figure, bool show, bool silhouette)
    {
        // ToList takes the snapshot now; a lazy query would read the silhouettes after the loop
        // below has set them to null.
        var kept = figure.Select(r => r.Silhouette).ToList();
        for (var i = 0; i < figure.Count; i++)
        {
            figure[i].Enabled = show;
            figure[i].Silhouette = silhouette ? kept[i] : null;
        }

        Raylib_cs.Raylib.BeginDrawing();
        window.Renderer.Render(scene, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Raylib_cs.Raylib.EndDrawing();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        // Pixels are stored row by row, so (x, y) sits at y * Width + x; Differing relies on the
        // same layout. The copy is managed and outlives the unloaded image.
        var pixels = new Raylib_cs.Color[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                pixels[(y * Width) + x] = Raylib_cs.Raylib.GetImageColor(image, x, y);
            }
        }

        Raylib_cs.Raylib.UnloadImage(image);
        // The renderers belong to the live scene, so they are put back before the next capture or
        // step uses them.
        for (var i = 0; i < figure.Count; i++)
        {
            figure[i].Enabled = true;
            figure[i].Silhouette = kept[i];
        }

        return pixels;
    }

    /// <summary>Where the standing figure appears on screen, with a margin.</summary>
    private static (int X0, int Y0, int X1, int Y1) ScreenBox(Camera camera, Vector3 feet)
    {
        var bottom = camera.WorldToScreenPoint(feet);
        var top = camera.WorldToScreenPoint(feet + new Vector3(0f, 1.9f, 0f));
        // Screen y grows downwards, so bottom minus top is the figure's height in pixels. Feet at
        // (320, 200) and a head at y 150 give a half width of 30 and a box from (290, 146) to
        // (350, 204). Clamping keeps its corners valid as pixel indices.
        var half = (bottom.Y - top.Y) * 0.6f;
        return (
            Math.Clamp((int)(bottom.X - half), 0, Width - 1),
            Math.Clamp((int)(top.Y - 4f), 0, Height - 1),
            Math.Clamp((int)(bottom.X + half), 0, Width - 1),
            Math.Clamp((int)(bottom.Y + 4f), 0, Height - 1));
    }

    private static int Differing(Raylib_cs.Color[] a, Raylib_cs.Color[] b, (int X0, int Y0, int X1, int Y1) box)
    {
        var count = 0;
        for (var y = box.Y0; y <= box.Y1; y++)
        {
            for (var x = box.X0; x <= box.X1; x++)
            {
                var p = a[(y * Width) + x];
                var q = b[(y * Width) + x];
                // The three channel differences are summed and must exceed 40, so small shifts in
                // shade are ignored: 10 + 10 + 20 does not count, 41 does.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
