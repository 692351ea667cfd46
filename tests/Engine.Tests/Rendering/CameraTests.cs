/*
 * Checks how Camera maps between world space and screen pixels, which boxes its Frustum keeps, and
 * how FindMain picks a camera. MakeCamera places a camera object in the given Scene. The test with
 * fixed pixel values first sets the viewport on the scene's RenderRegistry, because the projection
 * depends on its size.
 */
using System.Numerics;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Scene scene, Vector3 position, Vector3 euler, string tag = "Untagged")
    {
        var go = scene.CreateObject("Camera");
        go.Tag = tag;
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void ThePointAheadIsAtTheCentreAndRightIsRight()
    {
        var scene = new Scene();
        scene.GetSystem<RenderRegistry>().SetViewport(800, 600);
        var camera = MakeCamera(scene, Vector3.Zero, Vector3.Zero);

        // An 800 by 600 view has its centre at (400, 300). Z carries the distance ahead in world
        // units, here 10, not a normalised depth.
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(400f, centre.X, 3);
        Assert.Equal(300f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);

        var rightUp = camera.WorldToScreenPoint(new Vector3(1f, 1f, 10f));
        Assert.True(rightUp.X > 400f);
        Assert.True(rightUp.Y < 300f, "screen y grows downwards");

        // The top edge of the view is half the vertical field of view up.
        var top = camera.WorldToScreenPoint(new Vector3(0f, MathF.Tan(MathF.PI / 6f) * 10f, 10f));
        // At depth 10 the point lies tan 30° × 10 ≈ 5.77 up, so a vertical field of view of 60°
        // puts it on pixel row 0.
        Assert.Equal(0f, top.Y, 2);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);
    }

    /// <summary>
    /// A round trip: the point 25 units along the ray must project back to the pixel the ray came
    /// from. That holds for whatever viewport is in force, so none is set. The camera is moved,
    /// pitched and turned, so a wrong order of transforms would show.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(10f, 700f)]
    [InlineData(1200f, 40f)]
    public void ARayThroughAPixelPassesOverWhatShowsThere(float x, float y)
    {
        var scene = new Scene();
        var camera = MakeCamera(scene, new Vector3(3f, 13.5f, -10f), new Vector3(50f, 20f, 0f));

        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        var seen = camera.WorldToScreenPoint(ray.GetPoint(25f));
        Assert.Equal(x, seen.X, 1);
        Assert.Equal(y, seen.Y, 1);
    }

    [Fact]
    public void TheFrustumKeepsWhatIsAheadAndDropsWhatIsBehind()
    {
        var scene = new Scene();
        var frustum = MakeCamera(scene, Vector3.Zero, Vector3.Zero).Frustum;
        Assert.True(frustum.Intersects(new Bounds(new Vector3(-1f, -1f, 9f), new Vector3(1f, 1f, 11f))));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(-1f, -1f, -11f), new Vector3(1f, 1f, -9f))));
        // At depth 10 a box 100 units to the side is outside the view; the next one is straight
        // ahead but beyond the far plane.
        Assert.False(frustum.Intersects(new Bounds(new Vector3(100f, -1f, 9f), new Vector3(102f, 1f, 11f))));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(-1f, -1f, 2000f), new Vector3(1f, 1f, 2002f))));
    }

    [Fact]
    public void TheMainCameraIsTheTaggedOneElseTheFirstEnabled()
    {
        var scene = new Scene();
        Assert.Null(Camera.FindMain(scene));
        var first = MakeCamera(scene, Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.FindMain(scene));
        var tagged = MakeCamera(scene, Vector3.Zero, Vector3.Zero, Camera.MainCameraTag);
        Assert.Same(tagged, Camera.FindMain(scene));
        tagged.Enabled = false;
        Assert.Same(first, Camera.FindMain(scene));
    }
}
