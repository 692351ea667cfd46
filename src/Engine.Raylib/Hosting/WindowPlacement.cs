namespace Brindlecote.Engine.Raylib.Hosting;

/// <summary>
/// Where the window sits on the desktop and whether it covers its monitor. Position and size are
/// of the client area in screen pixels; while fullscreen they are the window's place to return to.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>
    /// This placement moved and shrunk as little as needed to lie wholly on one of
    /// <paramref name="monitors"/>: the one it overlaps most, or the first (the primary) when it
    /// overlaps none, where it is centred. Sizes never go below the minimum nor above the monitor.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        var width = System.Math.Max(Width, minWidth);
        var height = System.Math.Max(Height, minHeight);
        if (monitors.Count == 0)
        {
            return this with { Width = width, Height = height };
        }

        var best = -1;
        long bestOverlap = 0;
        for (var i = 0; i < monitors.Count; i++)
        {
            var overlap = monitors[i].Overlap(X, Y, width, height);
            if (overlap > bestOverlap)
            {
                best = i;
                bestOverlap = overlap;
            }
        }

        var monitor = monitors[best < 0 ? 0 : best];
        width = System.Math.Clamp(width, 1, System.Math.Max(1, monitor.Width));
        height = System.Math.Clamp(height, 1, System.Math.Max(1, monitor.Height));
        if (best < 0)
        {
            return new WindowPlacement(monitor.X + ((monitor.Width - width) / 2), monitor.Y + ((monitor.Height - height) / 2), width, height, Fullscreen);
        }

        var x = System.Math.Clamp(X, monitor.X, monitor.X + monitor.Width - width);
        var y = System.Math.Clamp(Y, monitor.Y, monitor.Y + monitor.Height - height);
        return new WindowPlacement(x, y, width, height, Fullscreen);
    }
}
