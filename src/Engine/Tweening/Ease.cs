namespace Brindlecote.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over one cycle. <see cref="Default"/> is the value a tween has
/// when no ease is set and stands for <see cref="OutQuad"/>, the library's default.
/// </summary>
public enum Ease : byte
{
    /// <summary>The library's default ease: <see cref="OutQuad"/>.</summary>
    Default = 0,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Pulls back before starting (overshoot 1.70158).</summary>
    InBack,

    /// <summary>Overshoots the end by about 10% and settles back (overshoot 1.70158).</summary>
    OutBack,
    InOutBack,
}
