using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Raylib.Rendering;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.App.Tests.Rendering;

/// <summary>The game's left-handed world against raylib's right-handed one; pure math, no native calls.</summary>
public class RaylibSpaceTests
{
    [Fact]
    public void AModelMatrixPlacesAPointWhereThePointConversionDoes()
    {
        var scene = new Scene();
        var go = scene.CreateObject("Thing");
        go.Transform.Position = new Vector3(3f, 1f, 7f);
        go.Transform.EulerAngles = new Vector3(10f, 40f, -5f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        var local = new Vector3(0.3f, -0.2f, 0.9f);

        // Raylib's matrices are column-vector: transpose back to apply with System.Numerics.
        var model = Matrix4x4.Transpose(RaylibSpace.ModelMatrix(go.Transform.LocalToWorld));
        var viaMatrix = Vector3.Transform(local, model);
        var viaPoint = RaylibSpace.ToRaylib(go.Transform.TransformPoint(local));

        Assert.Equal(viaPoint.X, viaMatrix.X, 4);
        Assert.Equal(viaPoint.Y, viaMatrix.Y, 4);
        Assert.Equal(viaPoint.Z, viaMatrix.Z, 4);
    }

    [Fact]
    public void ForwardBecomesMinusZAndFrontFacesTurnCounterClockwise()
    {
        Assert.Equal(new Vector3(1f, 2f, -3f), RaylibSpace.ToRaylib(new Vector3(1f, 2f, 3f)));

        // A box face turned towards a camera that looks along the game's +z.
        var box = Mesh.CreateBox();
        var facing = -Vector3.UnitZ;
        for (var t = 0; t < box.TriangleCount; t++)
        {
            var a = box.Positions[box.Indices[t * 3]];
            var b = box.Positions[box.Indices[(t * 3) + 1]];
            var c = box.Positions[box.Indices[(t * 3) + 2]];
            if (Vector3.Dot(box.Normals[box.Indices[t * 3]], facing) < 0.99f)
            {
                continue;
            }

            // Uploaded as (a, c, b) and mirrored: OpenGL's front faces are counter-clockwise,
            // so their cross product must point back at the viewer (raylib's +z here).
            var ra = RaylibSpace.ToRaylib(a);
            var rb = RaylibSpace.ToRaylib(RaylibSpace.FlipWinding ? c : b);
            var rc = RaylibSpace.ToRaylib(RaylibSpace.FlipWinding ? b : c);
            var front = Vector3.Cross(rb - ra, rc - ra);
            Assert.True(front.Z > 0f, $"triangle {t} would be culled as a back face");
        }
    }
}
