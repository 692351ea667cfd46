using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Tweening;

/// <summary>The ease curves: progress in [0, 1] of a cycle to the fraction of the way travelled.</summary>
public static class Easing
{
    /// <summary>The standard overshoot of the back eases.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased fraction at <paramref name="t"/> (0 at the start, 1 at the end). Back eases leave
    /// [0, 1] on the way; every curve gives 0 at 0 and 1 at 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad:
                return t * t;
            case Ease.Default:
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = t - 1f;
                    return 1f + (u * u * u);
                }

            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                    {
                        return 4f * t * t * t;
                    }

                    var u = (2f * t) - 2f;
                    return 1f + (u * u * u * 0.5f);
                }

            case Ease.InBack:
                return t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot));
                }

            case Ease.InOutBack:
                {
                    const float Overshoot = BackOvershoot * 1.525f;
                    if (t < 0.5f)
                    {
                        var a = 2f * t;
                        return a * a * (((Overshoot + 1f) * a) - Overshoot) * 0.5f;
                    }

                    var b = (2f * t) - 2f;
                    return ((b * b * (((Overshoot + 1f) * b) + Overshoot)) + 2f) * 0.5f;
                }

            default:
                return t;
        }
    }
}
