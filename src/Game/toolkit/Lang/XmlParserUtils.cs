using System.Globalization;
using System.Xml;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Resources;

namespace Brindlecote.Lang;

/// <summary>Forward-only XML readers over files, addresses or text resources.</summary>
public static class XmlParserUtils
{
    /// <summary>
    /// A reader over the file or address <paramref name="filePath"/> when
    /// <paramref name="isExternalLocation"/>, otherwise over the text resource at that path; null
    /// (and an error in the log) when the resource is missing. The caller disposes the reader.
    /// </summary>
    public static XmlReader? CreateReader(IResourceLoader resources, string filePath, bool isExternalLocation)
    {
        if (isExternalLocation)
        {
            return XmlReader.Create(filePath, Settings());
        }

        var text = resources.LoadText(filePath);
        if (text is null)
        {
            Log.Error("Can't load local resource from " + filePath);
            return null;
        }

        return CreateTextReader(text);
    }

    /// <summary>A reader over XML held in memory.</summary>
    public static XmlReader CreateTextReader(string text) => XmlReader.Create(new StringReader(text), Settings());

    /// <summary>
    /// <paramref name="value"/> = the current element's <paramref name="attribute"/> as a number;
    /// −1 and false when the element has no such attribute or it is not a number.
    /// </summary>
    public static bool TryGetFloatValue(XmlReader reader, string attribute, out float value)
    {
        var text = reader.GetAttribute(attribute);
        if (text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        value = -1f;
        return false;
    }

    // Document type declarations are refused: a table never needs them, and they are the door to
    // entity expansion and external fetches.
    private static XmlReaderSettings Settings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };
}
