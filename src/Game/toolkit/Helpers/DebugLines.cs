using System.Numerics;
using Brindlecote.Engine;

namespace Brindlecote.Tools;

/// <summary>
/// Development lines for the current frame. Whoever sets up the scene points <see cref="Sink"/> at
/// something that shows them (<see cref="DrawInto"/>); without one, drawing costs a null test.
/// </summary>
public static class DebugLines
{
    /// <summary>Receives each line as (from, to, colour) in world units.</summary>
    public static Action<Vector3, Vector3, Color32>? Sink { get; set; }

    public static void Draw(Vector3 from, Vector3 to, Color32 color) => Sink?.Invoke(from, to, color);

    /// <summary>Sends every line from now on to a scene's debug lines, which the window draws over the 3D view.</summary>
    public static void DrawInto(Engine.Rendering.DebugLines lines) =>
        Sink = (from, to, color) => lines.Line(from, to, Engine.Rendering.Color.FromBytes(color.R, color.G, color.B, color.A));
}
