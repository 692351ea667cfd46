using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;

namespace Brindlecote.Idler.Content;

/// <summary>The shared style of the world-space panels: sizes, colours and the pieces they are made of.</summary>
internal static class PanelKit
{
    /// <summary>World units per reference unit of a world panel: 100 units are 2 world units.</summary>
    public const float WorldScale = 0.02f;

    /// <summary>World units nearer the player a house's or warehouse's panel counts as when panels crowd (trees and rocks give way).</summary>
    public const float BuildingPriority = 8f;

    /// <summary>Likewise for an exchanger's rate.</summary>
    public const float WorkshopPriority = 5f;

    public static readonly Color32 Backdrop = new(38, 32, 28, 215);
    public static readonly Color32 Track = new(0, 0, 0, 120);
    public static readonly Color32 StockFill = new(255, 204, 77, 255);
    public static readonly Color32 ProgressFill = new(120, 205, 90, 255);
    public static readonly Color32 StoreFill = new(96, 178, 230, 255);
    public static readonly Color32 Text = new(255, 250, 238, 255);
    public static readonly Color32 Shadow = new(0, 0, 0, 150);
    public static readonly Color32 SignText = new(74, 52, 30, 255);

    /// <summary>A world canvas of <paramref name="size"/> reference units under <paramref name="parent"/>, <paramref name="height"/> above it.</summary>
    public static Canvas WorldCanvas(string name, Transform parent, Vector2 size, float height)
    {
        var canvas = UIFactory.CreateWorldCanvas(name, size, WorldScale, parent);
        canvas.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return canvas;
    }

    /// <summary>A rounded backdrop stretched over <paramref name="parent"/>.</summary>
    public static Image Backplate(Transform parent, Color32 color, float inset = 0f) =>
        UIFactory.CreateStretched("Backdrop", parent, inset).AddImage(color, ResourceIcons.Panel);

    /// <summary>A bar: a dark track with a fill of <paramref name="fillColor"/> growing from the left.</summary>
    public static Image Bar(Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color32 fillColor)
    {
        var track = UIFactory.CreateElement("Bar", parent, anchor, size, position);
        track.AddImage(Track, ResourceIcons.Panel);
        var fill = UIFactory.CreateStretched("Fill", track.Transform, 3f).AddImage(fillColor, ResourceIcons.Panel);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }

    public static TextLabel Label(Transform parent, Vector2 anchor, Vector2 size, Vector2 position, float fontSize, TextAlignment alignment = TextAlignment.Center)
    {
        var label = UIFactory.CreateElement("Label", parent, anchor, size, position).AddLabel("", fontSize, Text, alignment);
        label.Bold = true;
        label.ShadowColor = Shadow;
        label.ShadowOffset = new Vector2(0f, -2f);
        return label;
    }

    public static Image Icon(Transform parent, Vector2 anchor, float size, Vector2 position, Sprite? sprite = null)
    {
        var icon = UIFactory.CreateElement("Icon", parent, anchor, new Vector2(size), position).AddImage(Color32.White, sprite);
        icon.PreserveAspect = true;
        return icon;
    }
}
