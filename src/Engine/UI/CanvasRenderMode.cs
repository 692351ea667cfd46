namespace Brindlecote.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, after the 3D scene; laid out by the canvas scaler.</summary>
    ScreenSpaceOverlay,

    /// <summary>A panel in the 3D world, placed by the canvas object's transform.</summary>
    WorldSpace,
}
