using System.Numerics;

namespace Brindlecote.Engine.UI;

/// <summary>One corner of a drawn quad: position, texture coordinate (v down from the sprite's top) and colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public UIVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
