namespace Brindlecote.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A run of triangles from the vertex buffer, textured with the command's sprite (or plain).</summary>
    Triangles,

    /// <summary>A text label's lines.</summary>
    Text,
}
