namespace Brindlecote.Engine.Raylib.Hosting;

/// <summary>A monitor's rectangle on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    /// <summary>The area, in square pixels, that a rectangle shares with this monitor.</summary>
    public long Overlap(int x, int y, int width, int height)
    {
        var w = System.Math.Min(X + Width, x + width) - System.Math.Max(X, x);
        var h = System.Math.Min(Y + Height, y + height) - System.Math.Max(Y, y);
        return w > 0 && h > 0 ? (long)w * h : 0;
    }
}
