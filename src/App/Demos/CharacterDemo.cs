/*
 * Lays out a grid of characters for viewing: one row per palette along z, one column per pose
 * along x. Build sets up camera, light and ground, then for each row places an icon marker and
 * builds five rigs through CharacterLook. Each rig is put into its pose by animator parameters,
 * and the pose's delegate picks which tool of that rig to show.
 */
using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.App.Demos;

/// <summary>
/// The three kinds of character side by side in every pose the game drives: standing, walking,
/// chopping wood, mining stone and hammering, each with the tool it uses.
/// </summary>
internal sealed class CharacterDemo : IDemo
{
    public string Name => "characters";

    public string Description => "Player, logger and miner standing, walking, chopping, mining and hammering.";

    public void Build(Scene scene)
    {
        SceneKit.AddCamera(scene, new Vector3(0f, 6.5f, -8f), new Vector3(33f, 0f, 0f), fieldOfView: 55f);
        SceneKit.AddDaylight(scene);
        var ground = new Material(ShaderKind.Lit, Color.FromHex("#7DB45A"), "Grass");
        // The box is 0.2 high and centred at -0.1, so its top lies at y = 0, where the characters
        // stand.
        SceneKit.AddShape(scene, "Ground", Mesh.CreateBox(new Vector3(16f, 0.2f, 10f)), ground, new Vector3(0f, -0.1f, 2f), isStatic: true);

        (string Pose, Func<CharacterRig, GameObject?> Tool)[] poses =
        [
            ("", _ => null),
            ("Moving", _ => null),
            ("MiningWood", rig => rig.Axe),
            ("MiningStone", rig => rig.Pickaxe),
            ("BuildingWall", rig => rig.Hammer),
        ];
        CharacterPalette[] palettes = [CharacterPalette.Player, CharacterPalette.Logger, CharacterPalette.Miner];
        var icons = ResourceIcons.CreateSettings();
        // Read with the same row index as palettes, so both arrays must keep the same order and
        // length.
        ResourceType[] trades = [ResourceType.Coins, ResourceType.Wood, ResourceType.Stone];
        for (var row = 0; row < palettes.Length; row++)
        {
            // A floating marker of what each kind of character is about.
            var marker = scene.CreateObject($"Marker {row}");
            marker.Transform.Position = new Vector3(-6.6f, 1.2f, row * 2.4f);
            var sprite = marker.AddComponent<SpriteRenderer>();
            sprite.Sprite = icons.GetResourceIcon(trades[row]);
            // Dividing the width by 0.9 makes any icon 0.9 units wide: 90 pixels give 100 pixels
            // per unit. Without a sprite, 100 is used.
            sprite.PixelsPerUnit = sprite.Sprite is null ? 100f : sprite.Sprite.Width / 0.9f;
            sprite.FaceCamera = true;

            for (var column = 0; column < poses.Length; column++)
            {
                var character = scene.CreateObject($"Character {row},{column}");
                character.Transform.Position = new Vector3((column - 2) * 2.1f, 0f, row * 2.4f);
                // Yaw fans from 200 to 160 degrees, so the middle column at 180 looks straight
                // back along -z towards the camera.
                character.Transform.EulerAngles = new Vector3(0f, 200f - (column * 10f), 0f);
                var rig = CharacterLook.Build(character, palettes[row]);
                var (pose, tool) = poses[column];
                // Walking needs a forward velocity besides its flag; an empty pose leaves the
                // animator untouched, which gives standing.
                if (pose == "Moving")
                {
                    rig.Animator.SetBool("Moving", true);
                    rig.Animator.SetFloat("VelocityY", 1f);
                }
                else if (pose.Length > 0)
                {
                    rig.Animator.SetBool(pose, true);
                }

                tool(rig)?.SetActive(true);

                // Start the rows out of step so the picture shows several moments of each move.
                rig.Animator.Speed = 0.8f + (row * 0.15f);
            }
        }
    }
}
