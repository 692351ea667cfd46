/*
 * Shows the default level under a freely moved camera. Build creates the camera rig first, because
 * the level's blocks, givers, houses, exchangers and warehouse canvases are all handed it, then
 * adds a FreeCamera and pays for the blocks already on sale. From then on FreeCamera pans the rig,
 * zooms the camera and buys land each LateUpdate.
 */
using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Input;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;
using Brindlecote.Tools;

namespace Brindlecote.App.Demos;

/// <summary>
/// The default level from above with a free camera: WASD or the arrows pan, the mouse wheel
/// zooms, Space buys the cheapest block for sale so the land and its borders grow outwards.
/// </summary>
internal sealed class LevelDemo : IDemo
{
    public string Name => "level";

    public string Description => "The default level from above: WASD/arrows pan, wheel zooms, Space buys the cheapest block for sale.";

    public void Build(Scene scene)
    {
        SceneKit.AddDaylight(scene);
        var icons = ResourceIcons.CreateSettings();
        var rig = WorldPrefabs.CameraRig(Vector3.Zero);
        scene.Add(rig.GameObject);
        var contents = DefaultLevel.Build();
        scene.Add(contents.Level.GameObject);
        foreach (var chunk in contents.Chunks)
        {
            chunk.TerraBlock!.Initialize(rig);
        }

        foreach (var giver in contents.Givers)
        {
            giver.Construct(rig);
        }

        foreach (var house in contents.Houses)
        {
            house.Construct(rig, icons);
            // The canvas may be inactive, so the search includes inactive children; a house
            // without one is skipped.
            house.GetComponentInChildren<UIWarehouseCanvas>(includeInactive: true)?.Construct(rig, icons);
        }

        foreach (var exchanger in contents.Exchangers)
        {
            exchanger.Construct(rig, icons);
        }

        foreach (var warehouse in contents.Warehouses)
        {
            warehouse.GetComponentInChildren<UIWarehouseCanvas>(includeInactive: true)?.Construct(rig, icons);
        }

        var camera = rig.Camera!;
        // At the highest zoom the camera is about 165 units from the rig's origin, so 400 leaves
        // room for land further off.
        camera.FarClipPlane = 400f;
        var pilot = rig.GameObject.AddComponent<FreeCamera>();
        pilot.Blocks = [.. contents.Chunks.Select(c => c.TerraBlock!)];

        // Open the first ring so the picture shows the three looks of land side by side.
        foreach (var block in pilot.Blocks.Where(b => b.State == GroundState.Locked).ToList())
        {
            block.PayToUnlock(block.CurrentUnlockCost);
        }
    }

    /// <summary>Flies the rig over the level and buys land on request.</summary>
    private sealed class FreeCamera : Component
    {
        private const float PanSpeed = 30f;

        private float height = 95f;

        public GroundBlock[] Blocks = [];

        protected override void Start() => Frame();

        protected override void LateUpdate()
        {
            if (Scene?.GetSystem<InputSystem>() is not { } input)
            {
                return;
            }

            var pan = new Vector3(
                Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left),
                0f,
                Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down));
            // Unscaled time keeps the pan speed independent of the game's time scale.
            Transform.Position += pan * PanSpeed * Time.UnscaledDeltaTime;
            // A wheel value of 1 lowers the camera by 6, from 95 to 89 for example.
            height = Math.Clamp(height - (input.MouseWheel * 6f), 14f, 140f);
            // MinBy gives null when nothing is for sale, so Space then does nothing.
            if (input.IsKeyPressed(Key.Space) && Blocks.Where(b => b.State == GroundState.Locked).MinBy(b => b.CurrentUnlockCost) is { } cheapest)
            {
                cheapest.PayToUnlock(cheapest.CurrentUnlockCost);
            }

            Frame();
        }

        private static float Axis(InputSystem input, Key a, Key b) => input.IsKeyDown(a) || input.IsKeyDown(b) ? 1f : 0f;

        private void Frame()
        {
            if (GetComponent<MoveToTargetCamera>()?.Camera is { } camera)
            {
                // Setting the camera back by 0.62 of its height matches the 58 degree pitch, so
                // zooming keeps the rig's origin near the centre of view: at height 95 the offset
                // is 58.9, and the view ray needs about 59.4.
                camera.Transform.LocalPosition = new Vector3(0f, height, -height * 0.62f);
                camera.Transform.LocalEulerAngles = new Vector3(58f, 0f, 0f);
            }
        }
    }
}
