using System.Numerics;

namespace Brindlecote.Engine.UI;

/// <summary>What a pointer notification is about. One instance per pointer is reused: read it during the call, do not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press started, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer when the notification was made.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that received the current press.</summary>
    public GameObject? Pressed { get; internal set; }

    /// <summary>Real seconds since the start of the scene when the press began.</summary>
    public double PressTime { get; internal set; }
}
