using System.Collections;
using System.Globalization;
using System.Numerics;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Routines;
using Brindlecote.Engine.UI;

namespace Brindlecote.Tools;

/// <summary>Number rollers for any text label: the label counts from one value to another over a while.</summary>
public static class TextLabelExt
{
    /// <summary>Starts a roll on the label (it lives and dies with the label's object) and returns its handle.</summary>
    public static Routine RouletteTextFilling(this TextLabel text, float startValue, float endValue, float duration = 1f, float delay = 0f, Action? callback = null, string format = "{0}") =>
        text.StartRoutine(RouletteTextFillingCoroutine(text, startValue, endValue, duration, delay, callback, format));

    /// <summary>As <see cref="RouletteTextFilling"/>, and the label grows by <paramref name="scaleOffset"/> over the first half and shrinks back over the second.</summary>
    public static Routine RouletteTextFillingWithScale(this TextLabel text, float startValue, float endValue, Vector3 scaleOffset, float duration = 1f, float delay = 0f, Action? callback = null, string format = "{0}") =>
        text.StartRoutine(RouletteTextFillingWithScaleCoroutine(text, startValue, endValue, scaleOffset, duration, delay, callback, format));

    public static IEnumerator RouletteTextFillingCoroutine(TextLabel text, float startValue, float endValue, float duration = 1f, float delay = 0f, Action? callback = null, string format = "{0}")
    {
        yield return Delay(delay);
        text.Text = Rolling(format, startValue);
        for (var t = 0f; t < duration; t += text.Time.DeltaTime)
        {
            yield return null;
            text.Text = Rolling(format, Math3D.Lerp(startValue, endValue, t / duration));
        }

        text.Text = Final(format, endValue);
        callback?.Invoke();
    }

    public static IEnumerator RouletteTextFillingWithScaleCoroutine(TextLabel text, float startValue, float endValue, Vector3 scaleOffset, float duration = 1f, float delay = 0f, Action? callback = null, string format = "{0}")
    {
        yield return Delay(delay);
        var transform = text.Transform;
        var defaultScale = transform.LocalScale;
        var half = duration * 0.5f;
        text.Text = Rolling(format, startValue);
        for (var t = 0f; t < duration; t += text.Time.DeltaTime)
        {
            yield return null;
            transform.LocalScale = t < half
                ? defaultScale + (scaleOffset * Math3D.Clamp01(t / half))
                : defaultScale + scaleOffset - (scaleOffset * Math3D.Clamp01((t - half) / half));
            text.Text = Rolling(format, Math3D.Lerp(startValue, endValue, t / duration));
        }

        text.Text = Final(format, endValue);
        transform.LocalScale = defaultScale;
        callback?.Invoke();
    }

    /// <summary>A wait of <paramref name="seconds"/>; none at all still lets one frame pass.</summary>
    private static WaitForSeconds? Delay(float seconds) => seconds > 0f ? new WaitForSeconds(seconds) : null;

    // While rolling the placeholder gets the number's text, so a numeric specifier only shapes the final value.
    private static string Rolling(string format, float value) =>
        PlainCount(format, value) ?? string.Format(CultureInfo.InvariantCulture, format, MathF.Floor(value).ToString(CultureInfo.InvariantCulture));

    private static string Final(string format, float value) =>
        PlainCount(format, value) ?? string.Format(CultureInfo.InvariantCulture, format, MathF.Floor(value));

    // The plain number of a whole count, each text made once: a roll shows a new number every frame.
    private static string? PlainCount(string format, float value)
    {
        var floor = MathF.Floor(value);
        return format == "{0}" && floor is >= 0f and < 1_000_000f ? CountText.Of((int)floor) : null;
    }
}
