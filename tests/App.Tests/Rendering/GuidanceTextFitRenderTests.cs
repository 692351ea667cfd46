/*
 * Checks that guidance texts fit the plates they are drawn on, by laying them out in the game
 * scene's own labels with the font the window uses. The test builds the scene, picks out the
 * caption and the two hint labels by object name and child order, then walks the language folders
 * and passes each text to AssertFits. The labels are shared by all languages, so each check
 * overwrites the text of the one before. A window must be open before the font is made.
 */
using System.Xml.Linq;
using Brindlecote.App.Scenes;
using Brindlecote.App.Tests.Support;
using Brindlecote.Engine;
using Brindlecote.Engine.Raylib.Hosting;
using Brindlecote.Engine.Raylib.UI;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;

namespace Brindlecote.App.Tests.Rendering;

/// <summary>The guidance's caption and first-start hint, measured with the font the window draws, fit their plates in every language.</summary>
[Trait("Category", "Render")]
public sealed class GuidanceTextFitRenderTests
{
    private static readonly string LangFolder = Path.Combine(AppContext.BaseDirectory, "content", "Lang");

    [RenderFact]
    public void EveryGoalCaptionAndHintFitsItsPlateInEveryLanguage()
    {
        var scene = new Scene(GameplayScene.Name);
        new GameplayDefaultScene().Build(scene);
        var transforms = scene.FindComponents<Transform>(includeInactive: true);
        var caption = LabelUnder(transforms.Single(t => t.Name == "Goal"), 0);
        var hint = transforms.Single(t => t.Name == "Controls hint");

        // The hint's lines in the order they were made: the controls above the work.
        var controls = LabelUnder(hint, 0);
        var work = LabelUnder(hint, 1);

        // Raylib needs the window's graphics context to load a font. The using declarations
        // dispose in reverse order, so the font goes before the window.
        using var host = WindowHost.Open(new WindowOptions { Width = 320, Height = 200, Frames = 1, PaceFrames = false });
        Assert.NotNull(host);
        using var font = new RaylibUIFont();
        var checkedTexts = 0;
        foreach (var folder in Directory.GetDirectories(LangFolder))
        {
            var language = Path.GetFileName(folder);
            // A folder named xx must hold xx.xml. ToDictionary throws on a repeated key, so a
            // duplicate text also fails the test.
            var texts = XDocument.Load(Path.Combine(folder, language + ".xml")).Root!.Elements("string")
                .ToDictionary(e => (string)e.Attribute("key")!, e => e.Value, StringComparer.Ordinal);
            var resources = texts.Where(t => t.Key.StartsWith("resource_", StringComparison.Ordinal)).Select(t => t.Value).ToList();
            foreach (var (key, text) in texts.Where(t => t.Key.StartsWith("goal_", StringComparison.Ordinal) || t.Key == "level_completed"))
            {
                // A caption with {0} is measured once for each resource name, so four names give
                // four checks; one without it is measured once.
                foreach (var resource in text.Contains("{0}", StringComparison.Ordinal) ? resources : [string.Empty])
                {
                    AssertFits(caption, text.Replace("{0}", resource, StringComparison.Ordinal), font, $"{language} {key}");
                    checkedTexts++;
                }
            }

            AssertFits(controls, texts["hint_controls"], font, $"{language} hint_controls");
            AssertFits(work, texts["hint_work"], font, $"{language} hint_work");
        }

        // Guards against a pass with nothing measured, as when the key prefixes no longer match.
        Assert.True(checkedTexts > 10, $"only {checkedTexts} captions were read");
    }

    private static TextLabel LabelUnder(Transform parent, int index) => parent.GetChild(index).GetComponent<TextLabel>()!;

    private static void AssertFits(TextLabel label, string text, RaylibUIFont font, string what)
    {
        var size = label.GetComponent<RectTransform>()!.SizeDelta;
        label.Text = text;
        // Layout comes after the text is set, because the lines and font size read below depend on
        // it.
        label.Layout(font, size.X, size.Y);
        // Half a unit of slack absorbs rounding: two lines of 20 need 40 and still pass in a label
        // 39.5 high.
        Assert.True(label.Lines.Length * font.LineHeight(label.EffectiveFontSize) <= size.Y + 0.5f, $"{what}: \"{text}\" takes {label.Lines.Length} lines in a label {size.Y} high");
        foreach (var line in label.Lines)
        {
            Assert.True(line.Width <= size.X + 0.5f, $"{what}: \"{text}\" is {line.Width:0} wide in a label {size.X} wide");
        }
    }
}
