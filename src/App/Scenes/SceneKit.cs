using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.App.Scenes;

/// <summary>Small helpers for building hand-made scenes (the placeholder, demos): a camera, the light, a shape.</summary>
internal static class SceneKit
{
    /// <summary>A main camera at <paramref name="position"/> turned by <paramref name="euler"/> degrees (x pitches down).</summary>
    public static Camera AddCamera(Scene scene, Vector3 position, Vector3 euler, float fieldOfView = 60f)
    {
        var go = scene.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>A warm sun from the upper left behind the viewer, and a sky/ground ambient.</summary>
    public static Light AddDaylight(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 0.75f;

        var sky = scene.CreateObject("Sky light");
        var ambient = sky.AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Color = new Color(0.5f, 0.55f, 0.62f);
        ambient.GroundColor = new Color(0.33f, 0.3f, 0.26f);
        return light;
    }

    /// <summary>An object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer AddShape(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null, bool isStatic = false)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.IsStatic = isStatic;
        return renderer;
    }
}
