using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>
/// One step of drawing the interface. Positions are window pixels (y down) for screen canvases and
/// the canvas object's local units (y up) for world canvases; <see cref="Canvas"/> tells which.
/// </summary>
public struct UIDrawCommand
{
    /// <summary>Quads or text.</summary>
    public UIDrawKind Kind;
    /// <summary>The root canvas the command belongs to.</summary>
    public Canvas Canvas;

    /// <summary>Texture of a quad run (the vertices hold coordinates into it); null for plain colour.</summary>
    public Texture? Texture;

    /// <summary>First vertex and number of vertices (a multiple of 4) of a quad run.</summary>
    public int FirstVertex;
    public int VertexCount;

    /// <summary>The label of a text step.</summary>
    public TextLabel? Label;

    /// <summary>The label's rectangle in its local units (pivot at the origin, y up).</summary>
    public UIRect LabelRect;

    /// <summary>Maps the label's local units (pivot at the origin, y up) to the command's space.</summary>
    public Matrix3x2 LabelTransform;

    /// <summary>Text colour with every group alpha applied.</summary>
    public Color32 Color;

    /// <summary>Shadow colour of a text step with every group alpha applied (alpha 0: no shadow).</summary>
    public Color32 ShadowColor;
}
