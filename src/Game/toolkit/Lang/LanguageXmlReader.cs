using System.Xml;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Resources;

namespace Brindlecote.Lang;

/// <summary>
/// Reads a language's string table: any element with a "key" attribute opens an entry, and the
/// entry is taken, with the last text read as its value, at the next end tag.
/// </summary>
public static class LanguageXmlReader
{
    /// <summary>
    /// The table of <paramref name="lang"/> at rootPath + name + "/" + name; null (and an error in
    /// the log) when the file is missing.
    /// </summary>
    /// <exception cref="InvalidDataException">The table holds a key twice.</exception>
    /// <exception cref="XmlException">The file is not well-formed XML.</exception>
    public static Dictionary<string, string>? Read(IResourceLoader resources, string rootPath, Language lang)
    {
        var path = PathOf(rootPath, lang);
        var text = resources.LoadText(path);
        if (text is null)
        {
            Log.Error("File not found at path " + path);
            return null;
        }

        var table = new Dictionary<string, string>();
        var key = "";
        var value = "";
        using var reader = XmlParserUtils.CreateTextReader(text);
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    key = reader.GetAttribute("key") ?? "";
                    break;
                case XmlNodeType.Text:
                    value = reader.Value;
                    break;
                case XmlNodeType.EndElement:
                    if (key.Length == 0)
                    {
                        break;
                    }

                    if (!table.TryAdd(key, value))
                    {
                        throw new InvalidDataException("Key " + key + " already exists in string dictionary!");
                    }

                    key = "";
                    value = "";
                    break;
            }
        }

        return table;
    }

    /// <summary>Whether the table of <paramref name="lang"/> exists under <paramref name="rootPath"/>.</summary>
    public static bool IssetLangFile(IResourceLoader resources, string rootPath, Language lang) =>
        resources.LoadText(PathOf(rootPath, lang)) is not null;

    private static string PathOf(string rootPath, Language lang)
    {
        var name = lang.ToString();
        return rootPath + name + "/" + name;
    }
}
