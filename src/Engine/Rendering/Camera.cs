using System.Numerics;
using Brindlecote.Engine.Math;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// A perspective view of the scene from its object's transform, looking along the transform's
/// forward (+z) with its up (+y). Screen positions are in pixels of the view from its top-left
/// corner, y downwards, as <see cref="Input.InputSystem.MousePosition"/> gives them. The view size
/// comes from the scene's <see cref="RenderRegistry"/> (1280×720 until the host sets it).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the scene's main camera when there are several.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest drawn distance along the view direction, in world units.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Furthest drawn distance along the view direction, in world units.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>What the window is cleared to behind everything.</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.72f, 0.86f);

    /// <summary>Width over height of the view.</summary>
    public float Aspect => Registry?.Aspect ?? (1280f / 720f);

    /// <summary>View size in pixels.</summary>
    public Vector2 PixelSize => Registry is { } r ? new Vector2(r.ViewportWidth, r.ViewportHeight) : new Vector2(1280f, 720f);

    /// <summary>World to camera space (left-handed, +z ahead), row-vector convention.</summary>
    public Matrix4x4 WorldToCameraMatrix => Matrix4x4.CreateLookToLeftHanded(Transform.Position, Transform.Forward, Transform.Up);

    /// <summary>Camera to clip space with depth in [0, w], row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * (MathF.PI / 180f), Aspect, NearClipPlane, FarClipPlane);

    /// <summary>The view volume in world space, for culling.</summary>
    public Frustum Frustum => new(GetViewProjection());

    private RenderRegistry? Registry => GameObject.Scene?.FindSystem<RenderRegistry>();

    /// <summary>The main camera of <paramref name="scene"/> (see <see cref="RenderRegistry.MainCamera"/>).</summary>
    public static Camera? FindMain(Scene scene) => scene.FindSystem<RenderRegistry>()?.MainCamera;

    /// <summary>World to clip space, row-vector convention.</summary>
    public Matrix4x4 GetViewProjection() => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>
    /// Where <paramref name="world"/> appears: x and y in pixels from the view's top-left corner,
    /// z the distance in front of the camera along its forward in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewPoint = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(viewPoint, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var size = PixelSize;
        var x = ((clip.X / w * 0.5f) + 0.5f) * size.X;
        var y = (0.5f - (clip.Y / w * 0.5f)) * size.Y;
        return new Vector3(x, y, viewPoint.Z);
    }

    /// <summary>
    /// The ray from the near plane through the pixel <paramref name="screen"/> (from the top-left
    /// corner), with a unit direction, for picking what the pointer is over.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = PixelSize;
        var tanHalf = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var ndcX = (screen.X / size.X * 2f) - 1f;
        var ndcY = 1f - (screen.Y / size.Y * 2f);
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var rotation = Transform.Rotation;
        var direction = Math3D.Rotate(rotation, local);
        var origin = Transform.Position + (direction * NearClipPlane);
        return new Ray(origin, Vector3.Normalize(direction));
    }

    protected internal override void OnEnable() => Scene.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => GameObject.Scene?.FindSystem<RenderRegistry>()?.Remove(this);
}
