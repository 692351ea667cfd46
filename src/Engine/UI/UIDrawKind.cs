namespace Brindlecote.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A run of quads (four corners each, in order around it) from the vertex buffer, textured with the command's texture (or plain).</summary>
    Quads,

    /// <summary>A text label's lines.</summary>
    Text,
}
