using System.Drawing;

namespace Brindlecote.Tools;

/// <summary>Rectangles as x, y, width, height with y growing upwards (yMin = y, yMax = y + height).</summary>
public static class RectExt
{
    /// <summary>Turns negative widths and heights positive in place, keeping the covered area.</summary>
    public static void FlipNegative(this ref RectangleF rect)
    {
        if (rect.Width < 0)
        {
            rect.X += rect.Width;
            rect.Width = -rect.Width;
        }

        if (rect.Height < 0)
        {
            rect.Y += rect.Height;
            rect.Height = -rect.Height;
        }
    }

    /// <summary>
    /// Whether the two overlap, after flipping negative sizes; rectangles that only touch do not.
    /// Called as <c>RectExt.Intersect(a, b)</c>: <see cref="RectangleF"/>'s own Intersect clips in place.
    /// </summary>
    public static bool Intersect(RectangleF a, RectangleF b)
    {
        a.FlipNegative();
        b.FlipNegative();
        return a.X + a.Width > b.X
            && a.X < b.X + b.Width
            && a.Y < b.Y + b.Height
            && a.Y + a.Height > b.Y;
    }
}
