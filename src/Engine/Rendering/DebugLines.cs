using System.Numerics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// Lines in world space drawn over the 3D scene for looking at what code does (navigation paths,
/// probe rays). A line given with no duration is drawn in the current frame only; with a duration
/// it stays for that many seconds of real time. Get it with <c>scene.GetSystem&lt;DebugLines&gt;()</c>.
/// </summary>
public sealed class DebugLines : SceneSystem
{
    private readonly List<DebugLine> lines = [];

    /// <summary>The lines to draw this frame.</summary>
    public ListView<DebugLine> Lines => new(lines);

    /// <summary>Whether the window draws the lines (on by default); adding them costs little either way.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>A line from <paramref name="from"/> to <paramref name="to"/> in world units, kept <paramref name="seconds"/> of real time (0: this frame).</summary>
    public void Line(Vector3 from, Vector3 to, Color color, float seconds = 0f) =>
        lines.Add(new DebugLine(from, to, color, Scene.Time.RealtimeSinceStartup + System.Math.Max(0f, seconds)));

    /// <summary>Joined lines through <paramref name="points"/> (a path's corners).</summary>
    public void Path(ReadOnlySpan<Vector3> points, Color color, float seconds = 0f)
    {
        for (var i = 1; i < points.Length; i++)
        {
            Line(points[i - 1], points[i], color, seconds);
        }
    }

    /// <summary>A small cross of three lines of <paramref name="size"/> world units at <paramref name="point"/>.</summary>
    public void Cross(Vector3 point, float size, Color color, float seconds = 0f)
    {
        var h = size * 0.5f;
        Line(point - new Vector3(h, 0f, 0f), point + new Vector3(h, 0f, 0f), color, seconds);
        Line(point - new Vector3(0f, h, 0f), point + new Vector3(0f, h, 0f), color, seconds);
        Line(point - new Vector3(0f, 0f, h), point + new Vector3(0f, 0f, h), color, seconds);
    }

    public void Clear() => lines.Clear();

    /// <summary>Drops the lines whose time is over, after they were drawn.</summary>
    protected internal override void EndOfFrame()
    {
        var now = Scene.Time.RealtimeSinceStartup;
        var kept = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Until > now)
            {
                lines[kept++] = lines[i];
            }
        }

        lines.RemoveRange(kept, lines.Count - kept);
    }
}

/// <summary>One debug line in world space; <paramref name="Until"/> is the real time in seconds after which it goes.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until);
