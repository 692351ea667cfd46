using System.Numerics;

namespace Brindlecote.Engine.UI;

/// <summary>
/// A text in the interface. Setting the same text again costs nothing; a new text is decoded to
/// code points once, and its lines are laid out once per text, size and rectangle width, so a
/// label that does not change costs nothing per frame.
/// </summary>
public sealed class TextLabel : Graphic
{
    private const int MinCodepoints = 16;

    private string text = "";
    private int[] codepoints = [];
    private int codepointCount;
    private TextLine[] lines = new TextLine[1];
    private int lineCount;
    private LayoutKey layoutKey;
    private float effectiveFontSize;

    private float fontSize = 36f;
    private TextAlignment alignment = TextAlignment.Center;
    private bool bold;
    private bool wordWrap;
    private bool autoSize;
    private float minFontSize = 10f;
    private Color32 shadowColor = Color32.Clear;
    private Vector2 shadowOffset = new(0f, -3f);

    public TextLabel()
        : base(raycastTarget: false)
    {
    }

    /// <summary>The text; null counts as empty.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal))
            {
                return;
            }

            text = value;
            Decode();
            TextVersion++;
            Changed();
        }
    }

    /// <summary>Grows with every change of <see cref="Text"/>.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Font size in reference units (the height of a line is about 1.17 of it).</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAlignment Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    /// <summary>Drawn with the bold face (and measured with it).</summary>
    public bool Bold
    {
        get => bold;
        set => Set(ref bold, value);
    }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap
    {
        get => wordWrap;
        set => Set(ref wordWrap, value);
    }

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set => Set(ref autoSize, value);
    }

    /// <summary>The smallest size auto-sizing goes down to, in reference units.</summary>
    public float MinFontSize
    {
        get => minFontSize;
        set => Set(ref minFontSize, value);
    }

    /// <summary>Colour of a drop shadow drawn under the text; fully transparent for none.</summary>
    public Color32 ShadowColor
    {
        get => shadowColor;
        set => Set(ref shadowColor, value);
    }

    /// <summary>Offset of the drop shadow in reference units (y up).</summary>
    public Vector2 ShadowOffset
    {
        get => shadowOffset;
        set => Set(ref shadowOffset, value);
    }

    /// <summary>The decoded text (valid up to <see cref="CodepointCount"/>); owned by the label.</summary>
    public ReadOnlySpan<int> Codepoints => codepoints.AsSpan(0, codepointCount);

    /// <summary>Number of decoded code points.</summary>
    public int CodepointCount => codepointCount;

    /// <summary>The font size used by the last layout (smaller than <see cref="FontSize"/> when auto-sized).</summary>
    public float EffectiveFontSize => effectiveFontSize > 0f ? effectiveFontSize : FontSize;

    /// <summary>The lines of the last layout.</summary>
    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, lineCount);

    /// <summary>Lays the text out for a rectangle; does nothing when text, size, rectangle and font are as last time.</summary>
    public void Layout(IFontMetrics metrics, float width, float height)
    {
        var key = new LayoutKey(TextVersion, FontSize, MinFontSize, width, height, metrics.Version, WordWrap, AutoSize, Bold, metrics);
        if (key == layoutKey && lineCount > 0)
        {
            return;
        }

        layoutKey = key;
        var size = FontSize;
        BreakLines(metrics, size, width);
        if (AutoSize)
        {
            while (size > MinFontSize && !Fits(metrics, size, width, height))
            {
                size = MathF.Max(MinFontSize, size * 0.92f);
                BreakLines(metrics, size, width);
            }
        }

        effectiveFontSize = size;
    }

    /// <summary>
    /// The top-left corner of line <paramref name="index"/> of the last layout inside
    /// <paramref name="rect"/> (the label's rectangle, y up), as the alignment places it.
    /// </summary>
    public Vector2 GetLineOrigin(int index, IFontMetrics metrics, in UIRect rect)
    {
        var lineHeight = metrics.LineHeight(EffectiveFontSize);
        var blockHeight = lineCount * lineHeight;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.YMin + ((rect.Height + blockHeight) * 0.5f),
            _ => rect.YMin + blockHeight,
        };
        var width = lines[index].Width;
        var x = column switch
        {
            0 => rect.XMin,
            1 => rect.XMin + ((rect.Width - width) * 0.5f),
            _ => rect.XMax - width,
        };
        return new Vector2(x, top - (index * lineHeight));
    }

    /// <summary>Width of the widest line at <see cref="FontSize"/> without wrapping, in reference units.</summary>
    public float MeasureWidth(IFontMetrics metrics)
    {
        float widest = 0f, current = 0f;
        for (var i = 0; i < codepointCount; i++)
        {
            if (codepoints[i] == '\n')
            {
                widest = MathF.Max(widest, current);
                current = 0f;
                continue;
            }

            current += metrics.Advance(codepoints[i], FontSize, Bold);
        }

        return MathF.Max(widest, current);
    }

    private bool Fits(IFontMetrics metrics, float size, float width, float height)
    {
        if (lineCount * metrics.LineHeight(size) > height + 0.01f)
        {
            return false;
        }

        for (var i = 0; i < lineCount; i++)
        {
            if (lines[i].Width > width + 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    private void BreakLines(IFontMetrics metrics, float size, float width)
    {
        lineCount = 0;
        var start = 0;
        float lineWidth = 0f;
        var lastSpace = -1;
        float widthAtSpace = 0f;
        for (var i = 0; i < codepointCount; i++)
        {
            var c = codepoints[i];
            if (c == '\n')
            {
                AddLine(start, i - start, lineWidth);
                start = i + 1;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = metrics.Advance(c, size, Bold);
            if (WordWrap && c != ' ' && lineWidth + advance > width && lastSpace >= start)
            {
                AddLine(start, lastSpace - start, widthAtSpace);
                lineWidth -= widthAtSpace + metrics.Advance(' ', size, Bold);
                start = lastSpace + 1;
                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }

            lineWidth += advance;
        }

        AddLine(start, codepointCount - start, lineWidth);
    }

    private void AddLine(int start, int count, float width)
    {
        if (lineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }

        lines[lineCount++] = new TextLine(start, count, width);
    }

    private void Decode()
    {
        if (codepoints.Length < text.Length)
        {
            // Room for a short label's every text from its first: a counter that gains a digit
            // late in play ("99/150", "100/150") would otherwise grow its buffer then.
            codepoints = new int[System.Math.Max(System.Math.Max(text.Length, MinCodepoints), codepoints.Length * 2)];
        }

        codepointCount = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            codepoints[codepointCount++] = rune.Value == '\r' ? ' ' : rune.Value;
        }
    }

    private readonly record struct LayoutKey(int TextVersion, float FontSize, float MinFontSize, float Width, float Height, int MetricsVersion, bool Wrap, bool AutoSize, bool Bold, IFontMetrics? Metrics);
}
