using System.Numerics;
using Brindlecote.Engine;

namespace Brindlecote.Tools;

/// <summary>
/// Development lines for the current frame. A renderer that can show them sets <see cref="Sink"/>;
/// without one, drawing costs a null test and nothing else.
/// </summary>
public static class DebugLines
{
    /// <summary>Receives each line as (from, to, colour) in world units.</summary>
    public static Action<Vector3, Vector3, Color32>? Sink { get; set; }

    public static void Draw(Vector3 from, Vector3 to, Color32 color) => Sink?.Invoke(from, to, color);
}
