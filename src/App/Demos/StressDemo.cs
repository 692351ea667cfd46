/*
 * Builds the scene in a single pass of Build: camera and daylight, then a 240 by 240 ground grid,
 * scattered trees and rocks, houses and warehouses, which together come to 990 shapes. The level
 * hangs under one "Level" object. Meshes and materials are created once before each loop and
 * shared by the shapes in it, except that houses get their own material copies because each has
 * its own cutoff height. Positions come from loop indices or from a random generator with a fixed
 * seed, so repeated runs load the renderer with the same layout.
 */
using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.App.Demos;

/// <summary>
/// A level-sized load for the renderer: 400 ground blocks, 300 trees and rocks, 20 houses cut
/// off at different heights and 10 warehouses, all in view at once. Run it with
/// <c>--demo stress --stats --unpaced --frames 600</c> to read the frame times.
/// </summary>
internal sealed class StressDemo : IDemo
{
    private const int Side = 20;
    private const float Block = 12f;

    public string Name => "stress";

    public string Description => "A level's worth of blocks, trees, rocks, houses and warehouses in view, for frame times.";

    public void Build(Scene scene)
    {
        // Half the level's width: 20 * 12 / 2 = 120, so the ground runs from -120 to 120 on both
        // axes and the scattering below stays within the same limits.
        var half = Side * Block * 0.5f;
        SceneKit.AddCamera(scene, new Vector3(0f, 190f, -175f), new Vector3(48f, 0f, 0f), 55f);
        SceneKit.AddDaylight(scene);
        // The fixed seed keeps frame times comparable between runs. The loop draws x, z and then
        // yaw for each object, so adding, removing or reordering a draw moves everything placed
        // after it.
        var random = new Random(7);

        // Blocks are 0.2 narrower than their 12 unit spacing, which leaves a thin gap between
        // neighbours.
        var blockMesh = Mesh.CreateBox(new Vector3(Block - 0.2f, 1f, Block - 0.2f));
        Material[] grounds =
        [
            new(ShaderKind.Lit, Color.FromHex("#7DB45A"), "Open land"),
            new(ShaderKind.Lit, Color.FromHex("#A4A27A"), "Locked land"),
            new(ShaderKind.Lit, Color.FromHex("#5E6B74"), "Hidden land"),
        ];
        var world = scene.CreateObject("Level").Transform;
        for (var x = 0; x < Side; x++)
        {
            for (var z = 0; z < Side; z++)
            {
                // The larger of the two index distances from block (10, 10) gives square rings.
                // Rings 0 to 4 cover 9 by 9 = 81 open blocks, rings 5 to 7 add 144 locked ones,
                // and the other 175 are hidden land.
                var ring = System.Math.Max(System.Math.Abs(x - (Side / 2)), System.Math.Abs(z - (Side / 2)));
                var material = grounds[ring < 5 ? 0 : ring < 8 ? 1 : 2];
                // The block centre is offset by half a block, so x = 0 lands at -114 and x = 19 at
                // 114. A height of 1 centred at -0.5 puts the walking surface at y = 0, where the
                // other objects stand.
                SceneKit.AddShape(scene, "Ground block", blockMesh, material, new Vector3((x * Block) - half + (Block / 2f), -0.5f, (z * Block) - half + (Block / 2f)), world, isStatic: true);
            }
        }

        var trunk = Mesh.CreateCylinder(0.3f, 1.6f, 8);
        var crown = Mesh.CreateCone(1.4f, 2.8f, 10);
        var rockMesh = Mesh.CreateSphere(0.9f, 8, 6);
        var bark = new Material(ShaderKind.Lit, Color.FromHex("#7A5230"), "Bark");
        var leaves = new Material(ShaderKind.Lit, Color.FromHex("#3F8C4A"), "Leaves");
        var stone = new Material(ShaderKind.Lit, Color.FromHex("#9AA3AD"), "Stone");
        for (var i = 0; i < 300; i++)
        {
            var p = new Vector3(((float)random.NextDouble() * 2f * half) - half, 0f, ((float)random.NextDouble() * 2f * half) - half);
            var giver = scene.CreateObject(i < 200 ? "Tree" : "Rock", world);
            giver.Transform.Position = p;
            giver.Transform.EulerAngles = new Vector3(0f, random.Next(360), 0f);
            // The first 200 objects are trees of two shapes and the last 100 are rocks of one,
            // which makes 500 shapes. The parent object carries position and yaw, so the parts
            // need only local offsets.
            if (i < 200)
            {
                SceneKit.AddShape(scene, "Trunk", trunk, bark, new Vector3(0f, 0.8f, 0f), giver.Transform, isStatic: true);
                SceneKit.AddShape(scene, "Crown", crown, leaves, new Vector3(0f, 2.9f, 0f), giver.Transform, isStatic: true);
            }
            else
            {
                var rock = SceneKit.AddShape(scene, "Rock", rockMesh, stone, new Vector3(0f, 0.5f, 0f), giver.Transform, isStatic: true);
                rock.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1f);
            }
        }

        var box = Mesh.CreateBox();
        var roof = Mesh.CreateCone(0.75f, 1f, 4);
        var walls = new Material(ShaderKind.Lit, Color.FromHex("#E8D9B5"), "House walls");
        var roofing = new Material(ShaderKind.Lit, Color.FromHex("#B5553C"), "Roof");
        for (var i = 0; i < 20; i++)
        {
            var house = scene.CreateObject("House", world);
            // Five columns from x = -80 to 80 and four rows from z = -60 to 60, 40 apart. The row
            // relies on integer division: i = 7 gives column 2, row 1, so (0, 0, -20).
            house.Transform.Position = new Vector3(((i % 5) * 40f) - 80f, 0f, ((i / 5) * 40f) - 60f);
            // The copies are needed because the cutoff is written to the material below; with a
            // shared one, the last house's height would apply to every house.
            var body = SceneKit.AddShape(scene, "Body", box, walls.Copy(), new Vector3(0f, 2.5f, 0f), house.Transform);
            body.Transform.LocalScale = new Vector3(6f, 5f, 5f);
            var top = SceneKit.AddShape(scene, "Roof", roof, roofing.Copy(), new Vector3(0f, 6.25f, 0f), house.Transform);
            top.Transform.LocalScale = new Vector3(8.5f, 2.5f, 7f);
            top.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
            // Runs evenly from 1.9 for the first house to 7.5 for the last. The roof is centred at
            // 6.25 and 2.5 high, so 7.5 is its tip and the last house shows whole. Body and roof
            // get the same value so that the cut is level across both.
            var cut = 1.9f + (5.6f * (i / 19f));
            body.SharedMaterial!.SetFloat(Material.CutoffHeightId, cut);
            top.SharedMaterial!.SetFloat(Material.CutoffHeightId, cut);
        }

        var timber = new Material(ShaderKind.Lit, Color.FromHex("#8C6239"), "Warehouse timber");
        for (var i = 0; i < 10; i++)
        {
            var warehouse = scene.CreateObject("Warehouse", world);
            warehouse.Transform.Position = new Vector3((i * 22f) - 100f, 0f, 95f);
            (Vector3 Position, Vector3 Scale)[] parts =
            [
                (new Vector3(0f, 0.1f, 0f), new Vector3(6f, 0.2f, 6f)),
                (new Vector3(-2.9f, 2f, 0f), new Vector3(0.2f, 4f, 6f)),
                (new Vector3(2.9f, 2f, 0f), new Vector3(0.2f, 4f, 6f)),
                (new Vector3(0f, 2f, 2.9f), new Vector3(6f, 4f, 0.2f)),
                (new Vector3(0f, 4.1f, 0f), new Vector3(6.6f, 0.2f, 6.6f)),
            ];
            foreach (var (position, scale) in parts)
            {
                var part = SceneKit.AddShape(scene, "Warehouse part", box, timber, position, warehouse.Transform, isStatic: true);
                part.Transform.LocalScale = scale;
            }
        }
    }
}
