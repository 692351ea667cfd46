using Brindlecote.Engine;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.UI;
using Brindlecote.Tools;

namespace Brindlecote.Idler;

/// <summary>What every world-space panel of the interactables does at set-up.</summary>
internal static class WorldPanel
{
    /// <summary>
    /// Turns the panel once to look the way the camera looks (world up) and makes that camera the
    /// panel's world camera; the panel is not turned again when the camera moves.
    /// </summary>
    public static void FaceCamera(GameObject panel, MoveToTargetCamera? cameraMover)
    {
        var camera = cameraMover?.Camera;
        if (camera is null)
        {
            return;
        }

        panel.Transform.Rotation = Math3D.LookRotation(camera.Transform.Forward, System.Numerics.Vector3.UnitY);
        var canvas = panel.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.WorldCamera = camera;
        }
    }

    /// <summary>A live copy of an entry template, beside it under the same parent, keeping its local placement.</summary>
    public static T MakeEntry<T>(T template, Scene scene)
        where T : Component
    {
        var entry = scene.Instantiate(template, template.Transform.Parent);
        entry.GameObject.SetActive(true);
        return entry;
    }
}
