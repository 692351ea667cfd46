namespace Brindlecote.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One reference unit is one window pixel (times the scale factor).</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the window, matched between width and height.</summary>
    ScaleWithScreenSize,
}
