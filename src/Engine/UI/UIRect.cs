namespace Brindlecote.Engine.UI;

/// <summary>An axis-aligned rectangle: lower-left corner and size (y up).</summary>
public readonly record struct UIRect(float XMin, float YMin, float Width, float Height)
{
    public float XMax => XMin + Width;

    public float YMax => YMin + Height;

    public bool Contains(float x, float y) => x >= XMin && x <= XMax && y >= YMin && y <= YMax;
}
