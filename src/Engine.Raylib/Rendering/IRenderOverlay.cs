namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// Something the window draws on top of a scene's meshes each frame: world-space panels and
/// screen canvases (the canvas drawer implements it), tools, labels. Register one with
/// <see cref="SceneRenderer.AddOverlay"/>; overlays run in ascending <see cref="Order"/>, each
/// frame after the scene's opaque and transparent meshes.
/// </summary>
public interface IRenderOverlay
{
    /// <summary>Place among the overlays; lower draws first (and so lies underneath).</summary>
    int Order => 0;

    /// <summary>
    /// Called inside raylib's 3D mode of the main camera, after the meshes, with depth testing on.
    /// Geometry given to raylib here is in raylib's space: convert game positions with
    /// <see cref="RaylibSpace.ToRaylib(System.Numerics.Vector3)"/>. Not called without a camera.
    /// </summary>
    void DrawWorld(RenderContext context)
    {
    }

    /// <summary>Called after the 3D pass, in window pixels from the top-left corner.</summary>
    void DrawScreen(RenderContext context);
}
