using System.Numerics;

namespace Brindlecote.Engine.UI;

/// <summary>Short ways to build interface objects in code (templates, demos, tests).</summary>
public static class UIFactory
{
    /// <summary>
    /// A screen canvas at the scene's root with a canvas scaler for <paramref name="referenceResolution"/>
    /// matched by <paramref name="matchWidthOrHeight"/> (0: width, 1: height).
    /// </summary>
    public static Canvas CreateScreenCanvas(Scene scene, string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        scene.Add(go);
        return canvas;
    }

    /// <summary>
    /// A world canvas of <paramref name="size"/> reference units under <paramref name="parent"/>
    /// (or at the root), scaled so one reference unit is <paramref name="worldUnitsPerUnit"/> world units.
    /// </summary>
    public static Canvas CreateWorldCanvas(string name, Vector2 size, float worldUnitsPerUnit, Transform? parent = null, Scene? scene = null)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        go.Transform.LocalScale = new Vector3(worldUnitsPerUnit);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        else
        {
            scene?.Add(go);
        }

        return canvas;
    }

    /// <summary>An element (an object with a rectangle transform) as the last child of <paramref name="parent"/>.</summary>
    public static RectTransform CreateElement(string name, Transform parent)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        return rect;
    }

    /// <summary>An element pinned at <paramref name="anchor"/> of its parent with a fixed <paramref name="size"/>.</summary>
    public static RectTransform CreateElement(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rect = CreateElement(name, parent);
        rect.Pin(anchor, size, position);
        return rect;
    }

    /// <summary>An element stretched over its parent, inset by <paramref name="inset"/> units on every side.</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float inset = 0f)
    {
        var rect = CreateElement(name, parent);
        rect.Stretch(inset);
        return rect;
    }

    /// <summary>Adds an image of <paramref name="color"/> (and a sprite) to the element.</summary>
    public static Image AddImage(this RectTransform rect, Color32 color, Rendering.Sprite? sprite = null)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        if (sprite is not null && sprite.Border != Vector4.Zero)
        {
            image.Type = ImageType.Sliced;
        }

        return image;
    }

    /// <summary>Adds a label to the element.</summary>
    public static TextLabel AddLabel(this RectTransform rect, string text, float fontSize, Color32 color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}
