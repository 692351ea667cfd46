/*
 * Compares each language's XML table with the English one, which serves as the reference. The
 * languages are found from the folders beside the test binaries, so a new folder becomes a new
 * test case by itself.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Brindlecote.Game.Tests.content;

// A text added to one language and forgotten in another shows its key to those players.
public sealed partial class LanguageTablesTests
{
    private static readonly string LangFolder = Path.Combine(AppContext.BaseDirectory, "content", "Lang");

    public static TheoryData<string> OtherLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var folder in Directory.GetDirectories(LangFolder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            if (name != "English")
            {
                data.Add(name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EveryLanguageHasTheEnglishKeysWithTheSamePlaceholders(string language)
    {
        var english = Read("English");
        var other = Read(language);

        // Sorted key lists are compared, so file order does not matter and a missing or an extra
        // key fails. Passing this also means the other[key] lookups below find their entry.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), other.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in english)
        {
            Assert.True(Placeholders(text) == Placeholders(other[key]), $"\"{key}\" in {language} fills in {Placeholders(other[key])}, English {Placeholders(text)}");
        }
    }

    private static Dictionary<string, string> Read(string language)
    {
        var document = XDocument.Load(Path.Combine(LangFolder, language, language + ".xml"));
        // ToDictionary throws on a repeated key, so a duplicate entry fails the test as well.
        return document.Root!.Elements("string").ToDictionary(e => (string)e.Attribute("key")!, e => e.Value, StringComparer.Ordinal);
    }

    /// <summary>
    /// Sorting lets a translation reorder its values: "{1} of {0}" and "{0} of {1}" both give
    /// "{0},{1}", while using {0} twice gives "{0},{0}" and differs from using it once.
    /// </summary>
    private static string Placeholders(string text) =>
        string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
