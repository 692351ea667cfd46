namespace Brindlecote.Engine.UI;

/// <summary>One laid-out line of a label: a range of its code points and its width in reference units.</summary>
public readonly record struct TextLine(int Start, int Count, float Width);
