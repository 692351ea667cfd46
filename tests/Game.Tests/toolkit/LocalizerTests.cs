/*
 * Exercises the static Localizer together with LanguageXmlReader, XmlParserUtils and the
 * UILangLabel component. The constructor registers small English and Russian tables in memory and
 * initialises the Localizer with them and an empty preference store, so a test starts in English.
 * From there the tests switch languages, restore a stored one, start in the background or feed in
 * broken tables, then look at texts, labels, the log and the stored name. Localizer state survives
 * a test, while the resources and preferences belong to one test instance.
 */
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Resources;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.UI;
using Brindlecote.Lang;

namespace Brindlecote.Game.Tests.toolkit;

// The localiser is process-wide; its tests live in this one class so they never overlap.
public sealed class LocalizerTests
{
    private readonly ContentResourceLoader resources = new();
    private readonly MemoryPreferenceStore preferences = new();

    public LocalizerTests()
    {
        // The markup entry is escaped twice: XML parsing leaves entities in the text, and a second
        // decoding turns them into a < b & c.
        resources.RegisterText("Lang/English/English", """
            <strings>
              <string key="hello">Hello</string>
              <string key="markup">a &amp;lt; b &amp;amp; c</string>
              <string key="empty"></string>
              <string>no key</string>
              <string key="tail"/>
            </strings>
            """);
        // The element is named s here and string in the English table, so entries are recognised
        // by their key attribute and not by element name.
        resources.RegisterText("Lang/Russian/Russian", """<strings><s key="hello">Привет</s></strings>""");
        Localizer.Initialize(resources, preferences);
    }

    [Theory]
    [InlineData("hello", "Hello")]
    [InlineData("markup", "a < b & c")]
    [InlineData("empty", "")]
    [InlineData("missing", "missing")]
    public void TextsAreDecodedAndUnknownKeysComeBack(string key, string expected) =>
        Assert.Equal(expected, Localizer.GetText(key));

    [Fact]
    public void ASelfClosingEntryOnlyNamesTheKeyForTheNextEndTag()
    {
        // "tail" has no end tag of its own: the root's end tag takes it, with the last text read,
        // which the keyless element before it left behind.
        Assert.Equal("no key", Localizer.GetText("tail"));
    }

    [Fact]
    public void SwitchingLanguageLoadsItsTableStoresItsNameAndRefreshesLabels()
    {
        var host = new HeadlessHost();
        var go = host.Scene.CreateObject("title");
        var label = go.AddComponent<TextLabel>();
        go.AddComponent<UILangLabel>().Key = "hello";
        host.Step();
        Assert.Equal("Hello", label.Text);

        // No frame is stepped between the switch and the check, so the label must be refreshed
        // inside SetLang itself.
        Localizer.SetLang(Language.Russian);

        Assert.Equal("Привет", label.Text);
        Assert.Equal("Russian", preferences.GetString("currentLang"));
        Assert.True(preferences.SaveCount >= 2);
        // The Localizer outlives this test, so the label is destroyed here and not left for later
        // language switches.
        go.Destroy();
        host.Step();
    }

    [Fact]
    public void ADuplicateKeyStopsTheSwitchAndAMissingTableLeavesKeys()
    {
        resources.RegisterText("Lang/German/German", """<t><e key="a">1</e><e key="a">2</e></t>""");
        // The table is read in full before anything is replaced: after the exception both the
        // language and the English texts are still in place.
        var error = Assert.Throws<InvalidDataException>(() => Localizer.SetLang(Language.German));
        Assert.Equal("Key a already exists in string dictionary!", error.Message);
        Assert.Equal(Language.English, Localizer.Language);
        Assert.Equal("Hello", Localizer.GetText("hello"));

        using var log = Log.Capture();
        // A missing table is handled differently from a broken one: nothing is thrown, an error is
        // logged, and the English texts are gone, so a lookup returns its key.
        Localizer.SetLang(Language.Turkish);
        Assert.Contains("File not found at path Lang/Turkish/Turkish", log.Messages(LogLevel.Error));
        Assert.Equal("hello", Localizer.GetText("hello"));
    }

    [Fact]
    public void AStartInTheBackgroundIsWaitedForByEveryLookupAndItsErrorReachesTheFirstWaiter()
    {
        var russianFirst = new MemoryPreferenceStore();
        // The constructor left English active, so getting the Russian text below proves that the
        // lookup waited for the background start.
        russianFirst.SetString("currentLang", "Russian");
        Localizer.StartInBackground(() =>
        {
            // Long enough that a lookup that did not wait would find the table of the last test.
            Thread.Sleep(50);
            Localizer.Initialize(resources, russianFirst);
            Localizer.RestoreStoredLang();
        });

        Assert.Equal("Привет", Localizer.GetText("hello"));
        Assert.Equal(Language.Russian, Localizer.Language);

        // The exception thrown in the background comes out of WaitUntilStarted. It is reported
        // once: the lookup after it succeeds, and the Russian table from the earlier start is
        // still in use.
        Localizer.StartInBackground(() => throw new InvalidDataException("unreadable table"));
        Assert.Equal("unreadable table", Assert.Throws<InvalidDataException>(Localizer.WaitUntilStarted).Message);
        Assert.Equal("Привет", Localizer.GetText("hello"));
    }

    /// <summary>
    /// Both the hyphen and the underscore form of a locale are accepted, as is a plain language
    /// name. German falls back to English although Language has a member for it.
    /// </summary>
    [Theory]
    [InlineData("en-US", Language.English)]
    [InlineData("ru_RU.UTF-8", Language.Russian)]
    [InlineData("Russian", Language.Russian)]
    [InlineData("de-DE", Language.English)]
    public void SystemLanguages(string system, Language expected) =>
        Assert.Equal(expected, Localizer.ConvertSystemLanguage(system));

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Russian)]
    public void TheShippedTablesLoad(Language language)
    {
        // Reads real files, so the content folder must sit beside the test binaries.
        var shipped = new ContentResourceLoader(Path.Combine(AppContext.BaseDirectory, "content"));
        var table = LanguageXmlReader.Read(shipped, "Lang/", language);
        Assert.NotNull(table);
        Assert.NotEmpty(table);
    }

    [Fact]
    public void AnEmptyKeyOnAComponentWarnsAndLeavesTheLabel()
    {
        using var log = Log.Capture();
        var host = new HeadlessHost();
        var go = host.Scene.CreateObject("badge");
        var label = go.AddComponent<TextLabel>();
        label.Text = "as authored";
        // The warning is already in the log when AddComponent returns, since no frame is stepped
        // here.
        go.AddComponent<UILangLabel>();

        Assert.Equal("as authored", label.Text);
        Assert.Contains("Key in the UILangLabel component on badge is null or empty", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void XmlReadersComeFromFilesOrResourcesAndMissingOnesAreLogged()
    {
        // The random name keeps parallel runs from sharing a file. The inner block disposes the
        // reader before the finally block deletes the file.
        var file = Path.Combine(Path.GetTempPath(), $"strings-{Guid.NewGuid():N}.xml");
        File.WriteAllText(file, """<cell size="2.5" name="x"/>""");
        try
        {
            using (var external = XmlParserUtils.CreateReader(resources, file, isExternalLocation: true)!)
            {
                // Moves past any prolog to the root element, whose attributes are then read.
                external.MoveToContent();
                Assert.True(XmlParserUtils.TryGetFloatValue(external, "size", out var size));
                Assert.Equal(2.5f, size);
                // A missing attribute gives false and sets the out value to -1, so callers should
                // go by the return value.
                Assert.False(XmlParserUtils.TryGetFloatValue(external, "width", out var width));
                Assert.Equal(-1f, width);
            }

            using var local = XmlParserUtils.CreateReader(resources, "Lang/English/English", isExternalLocation: false)!;
            local.MoveToContent();
            Assert.Equal("strings", local.Name);

            using var log = Log.Capture();
            Assert.Null(XmlParserUtils.CreateReader(resources, "Lang/Nowhere", isExternalLocation: false));
            Assert.Equal(["Can't load local resource from Lang/Nowhere"], log.Messages(LogLevel.Error));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AMissingPictureWarnsAndGivesNone()
    {
        using var log = Log.Capture();

        Assert.Null(Localizer.GetSprite("flag"));
        Assert.Equal(["Sprite flag not found in English language"], log.Messages(LogLevel.Warning));
        Assert.True(LanguageXmlReader.IssetLangFile(resources, "Lang/", Language.Russian));
        Assert.False(LanguageXmlReader.IssetLangFile(resources, "Lang/", Language.Italian));
    }

    /// <summary>
    /// German is a known language, but this instance has registered no table for it; Klingon and
    /// the empty text are not languages at all. All three are refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("Russian", true, Language.Russian)]
    [InlineData("German", false, Language.English)]
    [InlineData("Klingon", false, Language.English)]
    [InlineData("", false, Language.English)]
    public void TheLanguageOfAnEarlierRunIsTakenUpWhenItsTableShips(string stored, bool restored, Language expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("currentLang", stored);
        Localizer.Initialize(resources, store);

        Assert.Equal(restored, Localizer.RestoreStoredLang());
        Assert.Equal(expected, Localizer.Language);
        // After a refused name the store holds English, so the unusable value does not come back
        // on the next run.
        Assert.Equal(expected.ToString(), store.GetString("currentLang"));
        // Puts the process-wide Localizer back to English after the Russian row.
        Localizer.SetLang(Language.English);
    }
}
