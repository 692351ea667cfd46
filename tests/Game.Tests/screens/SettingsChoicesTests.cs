/*
 * Checks the sound, language and guidance choices of the settings panel: the value the game holds,
 * the caption or colour shown, and what reaches the preference store. Each test gets a fresh
 * in-memory store, which backs the Localizer and, where a test passes it on, the audio manager or
 * the player options. The Localizer is shared by the whole process, so the constructor sets it up
 * before each test and Dispose puts English back for the tests that follow.
 */
using Brindlecote.Engine.Resources;
using Brindlecote.Engine.Storage;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Game.Tests;
using Brindlecote.Lang;

namespace Brindlecote.Idler.Tests.screens;

public sealed class SettingsChoicesTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();

    public SettingsChoicesTests() => Localizer.Initialize(ContentResourceLoader.ForApplication(), store);

    public void Dispose() => Localizer.SetLang(Language.English);

    [Fact]
    public void TheSoundSwitchReadsOffWhenMutedGreyKnobLeftAndOff()
    {
        var s = new ScreensScene(audioPreferences: store);
        var settings = s.Screens.Settings;
        settings.Show();
        var sound = settings.SoundSwitch!;
        Assert.True(sound.IsOn);
        Assert.Equal(UIToggleSwitch.OnColor, sound.Track!.Color);
        Assert.Equal("On", sound.Label!.Text);
        Assert.True(sound.KnobOffset > 0f);

        // No frame runs between the click and the checks, so colour, caption and knob must change
        // inside the handler. KnobOffset is above zero when on and below zero when off.
        settings.ClickSoundButtonHandler();
        Assert.True(s.Audio!.IsMute);
        Assert.False(sound.IsOn);
        Assert.Equal(UIToggleSwitch.OffColor, sound.Track.Color);
        Assert.Equal("Off", sound.Label.Text);
        Assert.True(sound.KnobOffset < 0f);
        // This is the same store the audio manager was given, so the check shows that the mute was
        // written and not just held in memory.
        Assert.True(store.GetBool(AudioManager.MuteKey));

        // Read in the language chosen, as every caption is.
        settings.ClickRussianButtonHandler();
        Assert.Equal("Выкл.", sound.Label.Text);
    }

    [Fact]
    public void SwitchingTheLanguageRelabelsEveryCaptionAtOnceAndNoneIsLeftUntranslated()
    {
        var s = new ScreensScene();
        var labels = s.Screens.Gameplay.GetComponentsInChildren<UILangLabel>(includeInactive: true);
        // These two checks also guard the loop below, which would pass without testing anything if
        // no labels were found.
        Assert.Contains(labels, l => l.Key == "pause_resume");
        Assert.Contains(labels, l => l.Key == "controls_fullscreen_keys");

        // Seen once in English, so the switch has texts to change.
        s.EnterWarehouse();
        foreach (var view in new Brindlecote.FrameworkUI.UIBaseView[] { s.Screens.PauseMenu, s.Screens.Controls, s.Screens.Settings })
        {
            view.Show();
        }

        s.Host.Step();

        // What a player can see: templates kept inactive for copying are not on screen.
        labels = [.. labels.Where(l => l.GameObject.ActiveInHierarchy)];
        // The texts start in English, so taking Russian first makes both passes real changes. The
        // way back uses ToggleLanguage, which covers the second way to switch.
        foreach (var language in new[] { Language.Russian, Language.English })
        {
            if (language == Language.Russian)
            {
                s.Screens.Settings.ClickRussianButtonHandler();
            }
            else
            {
                s.Screens.Settings.ToggleLanguage();
            }

            Assert.Equal(language, Localizer.Language);
            Assert.Equal(language.ToString(), store.GetString("currentLang"));
            foreach (var label in labels)
            {
                var text = label.GetComponent<Engine.UI.TextLabel>()!.Text;
                // A text equal to its key counts as untranslated. The comparison after it catches
                // a label that still shows the previous language.
                Assert.True(text != label.Key, $"'{label.Key}' has no {language} text");
                Assert.Equal(Localizer.GetText(label.Key), text);
            }
        }

        // The upgrade rows write their texts from the tables too.
        var logger = s.Row(UpgradeType.Logger);
        s.Screens.Settings.ClickRussianButtonHandler();
        Assert.Equal(("Лесоруб", "Нанять: несёт 10"), (logger.Title!.Text, logger.Description!.Text));
        s.Screens.Settings.ClickEnglishButtonHandler();
        Assert.Equal("Logger", logger.Title.Text);

        var (english, russian) = s.Screens.Settings.LanguageButtons;
        Assert.Equal(UISettingsView.ChosenColor, english!.Color);
        Assert.Equal(UISettingsView.UnchosenColor, russian!.Color);
    }

    [Fact]
    public void TheGuidanceSwitchChangesTheKeptPlayerOptionAndTellsItsListeners()
    {
        var options = new PlayerOptions(store);
        var s = new ScreensScene();
        // Hands the panel this test's own options object, so the click and the listener counted
        // below concern the same instance.
        s.Screens.Settings.Construct(null, null, options, store);
        var heard = 0;
        options.OnGuidanceChanged += (_, _) => heard++;
        s.Screens.Settings.Show();
        Assert.True(s.Screens.Settings.GuidanceSwitch!.IsOn);

        s.Screens.Settings.ClickGuidanceButtonHandler();

        Assert.False(options.GuidanceEnabled);
        Assert.False(s.Screens.Settings.GuidanceSwitch.IsOn);
        Assert.Equal(1, heard);
        // A second PlayerOptions built on the same store reads the choice back, which shows that
        // it was saved.
        Assert.False(new PlayerOptions(store).GuidanceEnabled);
    }

    [Fact]
    public void OpeningAndClosingTheSettingsAgainAllocatesNothingOnceWarm()
    {
        var s = new ScreensScene(audioPreferences: store);
        var settings = s.Screens.Settings;

        // Sixty frames after Show and after Hide give the animations time to end, so each visit
        // starts from the same closed state and repeats the same work.
        void Visit()
        {
            settings.Show();
            s.Host.Step(60);
            settings.Hide();
            s.Host.Step(60);
        }

        Assert.Equal(0, SteadyAllocation.Of(Visit));
        Assert.Equal("On", settings.SoundSwitch!.Label!.Text);
    }
}
