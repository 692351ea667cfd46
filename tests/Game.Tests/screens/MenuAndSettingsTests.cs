using Brindlecote.Engine.Storage;
using Brindlecote.FrameworkUI;
using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler.Tests.screens;

public sealed class MenuAndSettingsTests
{
    [Fact]
    public void TheSoundSwitchSwapsItsIconAndKeepsItsStateAcrossOpenings()
    {
        var s = new ScreensScene();
        var settings = s.Screens.Settings;
        var icon = settings.SoundImage!;
        settings.Show();
        s.Host.RunFor(1f);
        var on = icon.Sprite;
        Assert.NotNull(on);

        settings.ClickSoundButtonHandler();
        var off = icon.Sprite;
        Assert.NotSame(on, off);
        settings.ClickSoundButtonHandler();
        Assert.Same(on, icon.Sprite);

        settings.ClickSoundButtonHandler();
        settings.ClickHideSettingsButtonHandler();
        s.Host.RunFor(1f);
        Assert.False(settings.GameObject.ActiveSelf);
        settings.Show();
        Assert.True(settings.IsMute);
        Assert.Same(off, icon.Sprite);
    }

    [Fact]
    public void WithTheAudioManagerTheSwitchMutesTheGameAndFollowsItsState()
    {
        var store = new MemoryPreferenceStore();
        store.SetBool(AudioManager.MuteKey, true);
        var s = new ScreensScene(audioPreferences: store);
        var settings = s.Screens.Settings;
        settings.Show();
        Assert.True(settings.IsMute);
        var off = settings.SoundImage!.Sprite;

        settings.ClickSoundButtonHandler();
        Assert.False(s.Audio!.IsMute);
        Assert.False(store.GetBool(AudioManager.MuteKey, true));

        // Muted by another way (the key) while the popup is open.
        s.Audio.SetMute(true);
        Assert.True(settings.IsMute);
        Assert.Same(off, settings.SoundImage.Sprite);
    }

    [Fact]
    public void TheTitleViewsWriteTheFixedLevelTitleWhenShown()
    {
        var s = new ScreensScene();
        UIBaseView[] views = [s.Screens.MainMenu, s.Screens.LevelCompleted, s.Screens.LevelFailed];
        foreach (var view in views)
        {
            view.Show();
            s.Host.RunFor(1f);
        }

        Assert.True(s.Screens.Menu.GameObject.ActiveSelf);
        Assert.Equal("LEVEL  01", s.Screens.MainMenu.LevelTitle!.Text);
        Assert.Equal("LEVEL  01", s.Screens.LevelCompleted.LevelTitle!.Text);
        Assert.Equal("LEVEL  01", s.Screens.LevelFailed.LevelTitle!.Text);
    }

    [Fact]
    public void TheSettingsLinksLieUnderTheSite()
    {
        var links = SettingsLinks.FromSite(new Uri("https://example.org/games/"));
        Assert.Equal("https://example.org/terms/", links.TermsOfUse.AbsoluteUri);
        Assert.Equal("https://example.org/privacy/", links.PrivacyPolicy.AbsoluteUri);
    }
}
