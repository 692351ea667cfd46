using System.Numerics;

namespace Brindlecote.Engine.UI;

/// <summary>
/// Scales a screen canvas with the window. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the factor blends, in logarithmic space, the width ratio (match 0) and the height ratio
/// (match 1) of the window to <see cref="ReferenceResolution"/>, so a half-way match keeps the
/// area roughly constant.
/// </summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolution = new(1080f, 1920f);
    private float matchWidthOrHeight;
    private float scaleFactor = 1f;

    /// <summary>How reference units become window pixels.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            scaleMode = value;
            Changed();
        }
    }

    /// <summary>The window size the layout was designed for, in reference units.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = value;
            Changed();
        }
    }

    /// <summary>0: follow the width; 1: follow the height; clamped to [0, 1].</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = value;
            Changed();
        }
    }

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            scaleFactor = value;
            Changed();
        }
    }

    /// <summary>Window pixels per reference unit for a window of the given size in pixels.</summary>
    public float ScaleFactorFor(float width, float height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || width <= 0f || height <= 0f)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }

        var match = System.Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(width / ReferenceResolution.X);
        var logHeight = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    private void Changed()
    {
        if (GameObject.Scene is not null && GetComponent<Canvas>() is { } canvas)
        {
            canvas.MarkDirty();
        }
    }
}
