/*
 * Fills a scene with a fixed, decorative layout: camera and daylight first, then the ground, five
 * boxes, eight trees and three rocks. Build does it in one pass and keeps nothing in this object.
 * Repeated shapes share one mesh and a few materials, while each box gets its own material and
 * scales a common mesh to size.
 */
using System.Numerics;
using Brindlecote.App.Demos;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.App.Scenes;

/// <summary>
/// What the window shows until the game's level is wired in: a patch of tiled ground under the
/// game's camera angle, a few lit boxes in the kinds' colours and a small grove.
/// </summary>
internal sealed class PlaceholderScene : IDemo
{
    public string Name => "placeholder";

    public string Description => "Tiled ground, a few lit boxes and trees under the game's camera.";

    /// <summary>The line of text shown over the scene.</summary>
    public const string Caption = "Brindlecote — the village is on its way";

    public void Build(Scene scene)
    {
        // The game's framing: 13.5 up and 10 back from the player, pitched 50° down.
        SceneKit.AddCamera(scene, new Vector3(0f, 13.5f, -10f), new Vector3(50f, 0f, 0f));
        SceneKit.AddDaylight(scene);

        // Tiles 2.94 wide on a grid of 3 leave seams of 0.06. At 0.3 thick and centred at -0.15,
        // their tops lie at height 0, where everything else stands.
        var tile = Mesh.CreateBox(new Vector3(2.94f, 0.3f, 2.94f));
        Material[] grass =
        [
            new(ShaderKind.Lit, Color.FromHex("#7DB45A"), "Grass"),
            new(ShaderKind.Lit, Color.FromHex("#76AE55"), "Grass shaded"),
            new(ShaderKind.Lit, Color.FromHex("#84BA5F"), "Grass bright"),
        ];
        var ground = scene.CreateObject("Ground");

        // Soil under the tiles shows in the seams between them.
        SceneKit.AddShape(scene, "Soil", Mesh.CreatePlane(80f, 80f), new Material(ShaderKind.Lit, Color.FromHex("#5C4A36"), "Soil"), new Vector3(0f, -0.28f, 15f), ground.Transform, isStatic: true);
        // The fixed seed repeats the same tile shades on every run.
        var random = new Random(3);
        for (var x = -11; x <= 11; x++)
        {
            for (var z = -5; z <= 14; z++)
            {
                // A chequerboard: even sums take the plain grass, odd ones draw index 1 or 2, as
                // the upper bound of Next is exclusive. The test holds for negative sums too: -11
                // and -4 give -15, which is odd.
                var material = grass[((x + z) & 1) == 0 ? 0 : random.Next(1, 3)];
                SceneKit.AddShape(scene, $"Tile {x},{z}", tile, material, new Vector3(x * 3f, -0.15f, z * 3f), ground.Transform, isStatic: true);
            }
        }

        var box = Mesh.CreateBox();
        (string Name, string Hex, Vector3 Position, float Size)[] crates =
        [
            ("Wood crate", "#B5793F", new Vector3(-4f, 0f, 3f), 1.6f),
            ("Stone block", "#9AA3AD", new Vector3(-1.2f, 0f, 5f), 1.9f),
            ("Planks crate", "#E0B16A", new Vector3(2f, 0f, 3.5f), 1.4f),
            ("Brick block", "#C0573E", new Vector3(4.6f, 0f, 6f), 1.8f),
            ("Coin chest", "#F2C94C", new Vector3(0.6f, 0f, 1.2f), 1.1f),
        ];
        foreach (var (name, hex, position, size) in crates)
        {
            // Raised by half its size so that it rests on the ground: the 1.6 wood crate is
            // centred at 0.8.
            var r = SceneKit.AddShape(scene, name, box, new Material(ShaderKind.Lit, Color.FromHex(hex), name), position + new Vector3(0f, size * 0.5f, 0f));
            r.Transform.LocalScale = new Vector3(size);
            // Turning each box by its own x keeps the row from looking aligned: x = -4 gives -44°,
            // x = 2 gives 22°.
            r.Transform.EulerAngles = new Vector3(0f, position.X * 11f, 0f);
        }

        // The name must match the entry in the table above, since First throws when nothing is
        // found. The boxes are not marked static, unlike the tiles, trees and rocks.
        scene.FindComponents<MeshRenderer>().First(r => r.Name == "Coin chest").GameObject.AddComponent<Spin>();

        var trunk = Mesh.CreateCylinder(0.22f, 1.4f, 8);
        var crown = Mesh.CreateCone(1.1f, 2.6f, 10);
        var bark = new Material(ShaderKind.Lit, Color.FromHex("#7A5230"), "Bark");
        var leaves = new Material(ShaderKind.Lit, Color.FromHex("#3F8C4A"), "Leaves");
        Vector3[] trees = [new(-8f, 0f, 6f), new(-10.5f, 0f, 9f), new(-6.5f, 0f, 10.5f), new(-12f, 0f, 4f), new(8.5f, 0f, 7f), new(11f, 0f, 9.5f), new(7f, 0f, 11f), new(12.5f, 0f, 4.5f)];
        foreach (var p in trees)
        {
            var tree = scene.CreateObject("Tree");
            tree.Transform.Position = p;
            // Offsets are relative to the tree's own object. The trunk, 1.4 tall, spans 0 to 1.4;
            // the crown, 2.6 tall and centred at 2.6, starts at 1.3, so the two overlap slightly
            // and show no gap.
            SceneKit.AddShape(scene, "Trunk", trunk, bark, new Vector3(0f, 0.7f, 0f), tree.Transform, isStatic: true);
            SceneKit.AddShape(scene, "Crown", crown, leaves, new Vector3(0f, 2.6f, 0f), tree.Transform, isStatic: true);
        }

        var rock = Mesh.CreateSphere(0.7f, 8, 6);
        var stone = new Material(ShaderKind.Lit, Color.FromHex("#A3A9B0"), "Stone");
        Vector3[] rocks = [new(-5f, 0.2f, -2f), new(6.5f, 0.2f, 0.5f), new(3f, 0.2f, 9.5f)];
        foreach (var p in rocks)
        {
            var r = SceneKit.AddShape(scene, "Rock", rock, stone, p, isStatic: true);
            // Flattens the sphere into a boulder: its half height becomes 0.7 × 0.8 = 0.56, so
            // with the centre at 0.2 its lower part is sunk in the ground.
            r.Transform.LocalScale = new Vector3(1.3f, 0.8f, 1.1f);
        }
    }
}
