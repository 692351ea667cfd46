using System.Collections;
using System.Drawing;
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Tools;

/// <summary>Small stateless helpers shared by the game and the toolkit.</summary>
public static class Helpers
{
    /// <summary>
    /// Maps <paramref name="currFrom"/> linearly from [minFrom, maxFrom] onto [minTo, maxTo] in
    /// single precision. It does not clamp: values outside the source range map outside the target.
    /// </summary>
    public static float ToAnotherSystemValue(float currFrom, float minFrom, float maxFrom, float minTo, float maxTo)
    {
        var percent = (currFrom - minFrom) * 100f / (maxFrom - minFrom);
        return (percent * (maxTo - minTo) / 100f) + minTo;
    }

    /// <summary>The squared distance in the ground plane (x, z); no square root.</summary>
    public static float DistanceXZ(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>The squared distance in the (x, y) plane; no square root.</summary>
    public static float DistanceXY(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return (dx * dx) + (dy * dy);
    }

    /// <summary>
    /// Picks the word form for <paramref name="n"/> by the Slavic plural rule: form1 for 1, 21, 101;
    /// form2 for 2 to 4, 22 to 24; form3 for 0, 5 to 20, 25 and so on. The sign is ignored.
    /// </summary>
    public static string PluralForm(int n, string form1, string form2, string form3)
    {
        // Widen first: the magnitude of int.MinValue does not fit in an int.
        var m = (int)(Math.Abs((long)n) % 100);
        if (m is >= 11 and <= 19)
        {
            return form3;
        }

        var r = m % 10;
        if (r is >= 2 and <= 4)
        {
            return form2;
        }

        return r == 1 ? form1 : form3;
    }

    /// <summary><paramref name="max"/> when above it, otherwise <paramref name="min"/> when below it, otherwise the value.</summary>
    public static T Clamp<T>(T value, T min, T max)
        where T : IComparable<T>
    {
        if (value.CompareTo(max) > 0)
        {
            return max;
        }

        return value.CompareTo(min) < 0 ? min : value;
    }

    /// <summary>A routine that waits for the end of the current frame, then calls <paramref name="action"/> once.</summary>
    public static IEnumerator ActionAfterEndFrame(Action action)
    {
        yield return Wait.EndOfFrame;
        action();
    }

    /// <summary>A routine that waits <paramref name="delay"/> seconds of game time, then calls <paramref name="action"/> once.</summary>
    public static IEnumerator ActionAfterDelay(float delay, Action action)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    /// <summary>Draws the edges of <paramref name="r"/> as debug lines in the plane z = 0; no effect on play.</summary>
    public static void DrawRectangle(RectangleF r, Color32 c)
    {
        var min = new Vector3(r.X, r.Y, 0f);
        var max = new Vector3(r.X + r.Width, r.Y + r.Height, 0f);
        DebugLines.Draw(min, new Vector3(max.X, min.Y, 0f), c);
        DebugLines.Draw(new Vector3(min.X, max.Y, 0f), max, c);
        DebugLines.Draw(new Vector3(max.X, min.Y, 0f), max, c);
        DebugLines.Draw(min, new Vector3(min.X, max.Y, 0f), c);
    }
}
