/*
 * Checks the sound switch in the settings popup, the titles of the menu views and the settings
 * links. The popup is tested both without an audio manager, where it keeps the mute state itself,
 * and with one, where it follows the manager and the stored preference. Views are shown and hidden
 * through their own methods, with a second of game time to let them finish opening or closing.
 */
using Brindlecote.Engine.Storage;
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
        // Sprites are compared by reference, so a second click has to bring back the very same
        // icon.
        Assert.NotSame(on, off);
        settings.ClickSoundButtonHandler();
        Assert.Same(on, icon.Sprite);

        // This third click leaves the sound muted before the popup closes, which is the state that
        // must survive the next Show.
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
        // Stored before the scene is built, so the game starts muted and the popup has to pick
        // that up.
        store.SetBool(AudioManager.MuteKey, true);
        var s = new ScreensScene(audioPreferences: store);
        var settings = s.Screens.Settings;
        settings.Show();
        Assert.True(settings.IsMute);
        var off = settings.SoundImage!.Sprite;

        settings.ClickSoundButtonHandler();
        Assert.False(s.Audio!.IsMute);
        // The fallback is true, so this passes only if the click really wrote false to the store.
        Assert.False(store.GetBool(AudioManager.MuteKey, true));

        // Muted by another way (the key) while the popup is open.
        s.Audio.SetMute(true);
        // No frame runs after SetMute, so the open popup has to follow the manager at once.
        Assert.True(settings.IsMute);
        Assert.Same(off, settings.SoundImage.Sprite);
    }

    [Theory]
    [InlineData("main menu")]
    [InlineData("level completed")]
    [InlineData("level failed")]
    public void ATitleViewWritesTheFixedLevelTitleEachTimeItIsShown(string name)
    {
        var s = new ScreensScene();
        UITitleView view = name switch
        {
            "main menu" => s.Screens.MainMenu,
            "level completed" => s.Screens.LevelCompleted,
            _ => s.Screens.LevelFailed,
        };

        view.Show();
        s.Host.RunFor(1f);
        Assert.True(s.Screens.Menu.GameObject.ActiveSelf);
        Assert.Equal("LEVEL  01", view.LevelTitle!.Text);
        Assert.Same(s.Screens.Manager, view.UIManager);

        // Blanking the title makes sure that the second Show writes it again and the old text is
        // not merely left standing.
        view.LevelTitle.Text = "";
        view.Hide();
        s.Host.RunFor(1f);
        view.Show();
        s.Host.RunFor(1f);
        Assert.Equal("LEVEL  01", view.LevelTitle.Text);
    }

    [Fact]
    public void TheSettingsLinksLieUnderTheSite()
    {
        var links = SettingsLinks.FromSite(new Uri("https://example.org/games/"));
        // The site's own path, games, is dropped: both pages lie directly under the host.
        Assert.Equal("https://example.org/terms/", links.TermsOfUse.AbsoluteUri);
        Assert.Equal("https://example.org/privacy/", links.PrivacyPolicy.AbsoluteUri);
    }
}
