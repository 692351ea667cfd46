/*
 * Turns one image or label at a time into geometry, given its rectangle, its matrix and the alpha
 * gathered from its groups. Layout calls AddImage and AddLabel in drawing order. Labels go
 * straight to the current draw list, while images choose a shape and pass it to a UIMeshBuilder.
 * The draw list and the scratch vertices are shared state, so elements are handled one after
 * another.
 */
using System.Numerics;

namespace Brindlecote.Engine.UI;

// Draw lists: turns images and labels into the quads and glyph runs of their canvas's draw list.
public sealed partial class UISystem
{
    private UIVertex[] scratch = new UIVertex[64];
    private UIDrawList drawList = null!; // the list of the canvas being laid out

    /// <summary>The draw list being filled (valid during a layout).</summary>
    internal UIDrawList DrawList => drawList;

    private void AddLabel(Canvas canvas, TextLabel label, in UIRect rect, in Matrix3x2 toSpace, float alpha)
    {
        // Lay out the text in this rectangle before the codepoint count is read below.
        label.Layout(FontMetrics, rect.Width, rect.Height);
        if (label.CodepointCount == 0)
        {
            return;
        }

        drawList.AddText(canvas, label, rect, toSpace, Tint(label.Color, alpha), Tint(label.ShadowColor, alpha));
    }

    private void AddImage(Canvas canvas, Image image, UIRect rect, in Matrix3x2 toSpace, float alpha)
    {
        var color = Tint(image.Color, alpha);
        // Tested after tinting, so a faint image can drop out too: alpha 1 at group alpha 0.4
        // rounds to 0.
        if (color.A == 0)
        {
            return;
        }

        var sprite = image.Sprite;
        if (image.PreserveAspect && sprite is not null && image.Type != ImageType.Sliced)
        {
            rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
        }

        var uv = UISpriteUv.Of(sprite);
        // Created after the aspect fit because it takes the rectangle that may just have shrunk.
        var builder = new UIMeshBuilder(this, canvas, rect, toSpace, alpha);
        // A sliced image without a sprite or border falls through to the plain quad; a filled one
        // without them, or with a radial fill, goes to AddFilled.
        switch (image.Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                builder.AddSliced(sprite, uv, color, image.PixelsPerUnitMultiplier);
                break;
            case ImageType.Filled when sprite is not null && sprite.Border != Vector4.Zero && image.FillMethod != FillMethod.Radial360:
                // A bar of a bordered sprite keeps its rounded ends: the filled part is drawn sliced.
                if (image.FillAmount > 0f)
                {
                    builder.AddSliced(sprite, uv, color, image.PixelsPerUnitMultiplier, FilledPart(rect, image));
                }

                break;
            case ImageType.Filled:
                builder.AddFilled(sprite, uv, color, image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount);
                break;
            default:
                builder.AddQuad(sprite, rect, uv, color);
                break;
        }
    }

    /// <summary>
    /// Cuts the rectangle down to the filled share, anchored at the right or top when FillOrigin is
    /// 1, otherwise at the left or bottom. A width of 200 at amount 0.25 gives 50, starting at XMax
    /// - 50 for origin 1. Methods other than Horizontal count as vertical, so the caller keeps
    /// Radial360 out.
    /// </summary>
    private static UIRect FilledPart(in UIRect rect, Image image)
    {
        var amount = image.FillAmount;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            return new UIRect(image.FillOrigin == 1 ? rect.XMax - w : rect.XMin, rect.YMin, w, rect.Height);
        }

        var h = rect.Height * amount;
        return new UIRect(rect.XMin, image.FillOrigin == 1 ? rect.YMax - h : rect.YMin, rect.Width, h);
    }

    /// <summary>
    /// Returns the largest centred rectangle of the given width-to-height ratio that fits. For 200
    /// by 100 and aspect 1, the width becomes 100 and the left edge moves in by 50.
    /// </summary>
    private static UIRect FitAspect(in UIRect rect, float aspect)
    {
        if (rect.Height <= 0f || aspect <= 0f)
        {
            return rect;
        }

        var own = rect.Width / rect.Height;
        if (own > aspect)
        {
            var w = rect.Height * aspect;
            return new UIRect(rect.XMin + ((rect.Width - w) * 0.5f), rect.YMin, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new UIRect(rect.XMin, rect.YMin + ((rect.Height - h) * 0.5f), rect.Width, h);
    }

    internal static Color32 Tint(Color32 color, float alpha) =>
        alpha >= 1f ? color : color.WithAlpha((byte)MathF.Round(color.A * alpha));

    /// <summary>
    /// Lends a view of the shared array, which may hold vertices from earlier use, so fill it
    /// before reading. The next call can hand out the same memory; finish with one span before
    /// asking for another.
    /// </summary>
    internal Span<UIVertex> Scratch(int count)
    {
        if (scratch.Length < count)
        {
            scratch = new UIVertex[System.Math.Max(count, scratch.Length * 2)];
        }

        return scratch.AsSpan(0, count);
    }
}
