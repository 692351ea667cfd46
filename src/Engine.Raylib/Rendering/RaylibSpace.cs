using System.Numerics;
using Raylib_cs;
using EngineColor = Brindlecote.Engine.Rendering.Color;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// The one place where the game's left-handed world (x right, y up, +z forward) becomes raylib's
/// right-handed one: z is mirrored. Mirroring turns the front faces' winding around too, so mesh
/// uploads reverse every triangle (<see cref="FlipWinding"/>) and the model matrices carry the
/// mirror (<see cref="ModelMatrix"/>); everything else (normals, culling, the camera) then agrees.
/// </summary>
public static class RaylibSpace
{
    /// <summary>The mirror z → −z, row-vector convention.</summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Triangles are uploaded as (a, c, b) instead of (a, b, c).</summary>
    public const bool FlipWinding = true;

    /// <summary>A game-space point or direction in raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The raylib model matrix (raylib's column-vector layout) for geometry given in game space
    /// and placed by <paramref name="localToWorld"/> (the engine's row-vector matrix).
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>The raylib model matrix for geometry already in game world space (merged batches).</summary>
    public static Matrix4x4 WorldModelMatrix => Matrix4x4.Transpose(Mirror);

    /// <summary>The raylib camera that shows what <paramref name="camera"/> sees.</summary>
    public static Camera3D ToRaylib(Brindlecote.Engine.Rendering.Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D(ToRaylib(position), ToRaylib(position + t.Forward), ToRaylib(t.Up), camera.FieldOfView, CameraProjection.Perspective);
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));

    public static Raylib_cs.Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);
}
