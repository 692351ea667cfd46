/*
 * Pins down the conventions of Math3D: angles in degrees, forward as +Z, up as +Y, right as +X,
 * and turns applied z, then x, then y. Most checks go through Near, which allows a small distance,
 * while exact equality is kept for inputs that must come back untouched or give a fixed value.
 */
using System.Numerics;
using Brindlecote.Engine.Math;

namespace Brindlecote.Engine.Tests.Math;

public sealed class Math3DTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A positive x tips forward downwards and a positive y turns it towards +X. For x = 50 the
    /// result is (0, -sin 50°, cos 50°), about (0, -0.766, 0.643).
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> EulerForwards => new()
    {
        // Euler x, y, z and the forward direction it gives.
        { 0, 90, 0, 1, 0, 0 },
        { 0, -90, 0, -1, 0, 0 },
        { 0, 180, 0, 0, 0, -1 },
        { 90, 0, 0, 0, -1, 0 },
        { -90, 0, 0, 0, 1, 0 },
        { 50, 0, 0, 0, -0.76604444f, 0.64278761f },
        { 0, 0, 90, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(EulerForwards))]
    public void EulerTurnsForwardAsTheWorldExpects(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Math3D.ForwardOf(Math3D.Euler(x, y, z)));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Math3D.Euler(90, 90, 0);
        // x first tips forward down, then y turns it: down stays down; right turns to back.
        Near(new Vector3(0, -1, 0), Math3D.ForwardOf(q));
        Near(new Vector3(0, 0, -1), Math3D.RightOf(q));
        Near(new Vector3(0, 0, 1), Math3D.Rotate(Math3D.Euler(0, 0, 90), Vector3.UnitZ));
        Near(new Vector3(0, 1, 0), Math3D.Rotate(Math3D.Euler(0, 0, 90), Vector3.UnitX));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 180)]
    [InlineData(89.9f, 10, 0)]
    public void ToEulerRoundTripsIntoZeroTo360(float x, float y, float z)
    {
        var back = Math3D.ToEuler(Math3D.Euler(x, y, z));
        Assert.InRange(back.X, 0f, 360f);
        // Compares rotations instead of angles, because different Euler triples can describe the
        // same rotation.
        var again = Math3D.Euler(back);
        Assert.True(Math3D.Angle(Math3D.Euler(x, y, z), again) < 0.05f, $"{back}");
    }

    [Fact]
    public void ToEulerOfPlainTurnsIsExact()
    {
        Near(new Vector3(0, 90, 0), Math3D.ToEuler(Math3D.Euler(0, 90, 0)));
        // Negative angles come back in the 0 to 360 range, so -90 reads as 270.
        Near(new Vector3(0, 270, 0), Math3D.ToEuler(Math3D.Euler(0, -90, 0)));
        Near(new Vector3(50, 0, 0), Math3D.ToEuler(Math3D.Euler(50, 0, 0)));
        // At x = 90 the y and z turns share an axis, so their split is ambiguous; the expected
        // answer puts it all in y. The tolerance is wider here.
        Near(new Vector3(90, 30, 0), Math3D.ToEuler(Math3D.Euler(90, 30, 0)), 1e-2f);
    }

    [Fact]
    public void TheAllZeroQuaternionRotatesNothing()
    {
        var v = new Vector3(1, 2, 3);
        // A default quaternion has W = 0 and is not a unit rotation, yet it must act like the
        // identity.
        Assert.Equal(v, Math3D.Rotate(default, v));
        Assert.Equal(v, Math3D.Rotate(Quaternion.Identity, v));
    }

    [Fact]
    public void LookRotationFacesTheDirectionWithUpKept()
    {
        var q = Math3D.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Math3D.ForwardOf(q));
        Near(Vector3.UnitY, Math3D.UpOf(q));
        Near(new Vector3(0, 45, 0), Math3D.ToEuler(q));
        // A zero direction has no facing, so the result is the identity and not NaN.
        Assert.Equal(Quaternion.Identity, Math3D.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Looking straight along the up axis leaves the roll undefined, so only forward is
        // checked.
        Near(-Vector3.UnitY, Math3D.ForwardOf(Math3D.LookRotation(-Vector3.UnitY, Vector3.UnitY)));
    }

    /// <summary>
    /// Covers a quarter turn, opposite directions (where the cross product gives no axis), equal
    /// directions, and inputs that are not unit length.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(1, 0, 0, 1, 0, 0)]
    [InlineData(2, 0, 0, 0, 0, 5)]
    public void FromToRotationTurnsOneDirectionIntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Near(Vector3.Normalize(to), Math3D.Rotate(Math3D.FromToRotation(from, to), Vector3.Normalize(from)));
    }

    [Fact]
    public void VectorHelpersFollowTheConventions()
    {
        // The cut-off lies between these two lengths: 0.000005 counts as zero, 0.00002 is still
        // normalized.
        Assert.Equal(Vector3.Zero, Math3D.Normalize(new Vector3(0.000005f, 0, 0)));
        Near(Vector3.UnitX, Math3D.Normalize(new Vector3(0.00002f, 0, 0)));
        Near(new Vector3(3, 0, 4) / 5f * 2f, Math3D.ClampMagnitude(new Vector3(3, 0, 4), 2f));
        // Length 0.5 is under the limit of 1, so the vector must come back exactly as given.
        Assert.Equal(new Vector3(0.3f, 0, 0.4f), Math3D.ClampMagnitude(new Vector3(0.3f, 0, 0.4f), 1f));
        Near(new Vector3(1, 0, 3), Math3D.ProjectOnPlane(new Vector3(1, 2, 3), Vector3.UnitY));
        // The normal's length must not matter: (0, 5, 0) gives the same result as the unit vector.
        Near(new Vector3(1, 0, 3), Math3D.ProjectOnPlane(new Vector3(1, 2, 3), new Vector3(0, 5, 0)));

        // Slerp turns on the arc and moves the length linearly.
        Near(new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) * 1.5f, Math3D.Slerp(Vector3.UnitX, Vector3.UnitZ * 2f, 0.5f));
        // A fraction of 3 is clamped to 1, giving the end vector.
        Near(Vector3.UnitZ * 2f, Math3D.Slerp(Vector3.UnitX, Vector3.UnitZ * 2f, 3f));
        Assert.Equal(1f, Math3D.Slerp(Vector3.UnitX, -Vector3.UnitX, 0.5f).Length(), 4);
        // Between opposite horizontal directions the path is ambiguous; it must stay level and not
        // pass through up or down.
        Assert.Equal(0f, Math3D.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f).Y, 5);
    }

    /// <summary>
    /// The result is signed, and a half turn comes out as +180 whichever way it is written: from 90
    /// to -90 the raw difference is -180, but 180 is expected.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(90, -90, 180)]
    public void DeltaAngleIsTheShortWay(float from, float to, float expected)
    {
        Assert.Equal(expected, Math3D.DeltaAngle(from, to), 4);
    }
}
