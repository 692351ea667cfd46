/*
 * Drives the pause menu in a headless scene and checks which panels are open, whether game time
 * stands still and where the focus is. Each test builds its own ScreensScene, so no state passes
 * from one test to the next. Input goes in through the two helpers at the end, which run one frame
 * with the button down and one with it up. RunFor then gives panel animations time to end before a
 * panel's active state is read. The Escape table names views by short words that the View helper
 * turns into objects, so both have to use the same words.
 */
using System.Collections;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Routines;
using Brindlecote.FrameworkUI;
using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler.Tests.screens;

public sealed class PauseMenuTests
{
    /// <summary>Something of the game that waits on real time, as givers, timers and workers do.</summary>
    private sealed class RealtimeTicker : Component
    {
        public int Ticks { get; private set; }

        protected override void Start() => StartRoutine(Co_Tick());

        private IEnumerator Co_Tick()
        {
            while (true)
            {
                // The wait comes before the count, so ticks fall at about 0.5 s and 1.0 s. A run
                // of 1.1 s therefore gives 2, with 0.1 s to spare for frame rounding.
                yield return new WaitForSecondsRealtime(0.5f);
                Ticks++;
            }
        }
    }

    [Fact]
    public void ThePausedGameStandsStillWhileTheMenuAnimatesAndTakesKeys()
    {
        var s = new ScreensScene();
        var ticker = s.Host.Scene.CreateObject("Ticker").AddComponent<RealtimeTicker>();
        s.Host.RunFor(1.1f);
        var ticks = ticker.Ticks;
        Assert.Equal(2, ticks);

        Press(s, Key.Escape);
        // Read after the key press, because game time may still move in the frames before the
        // pause takes hold. The tick count could be taken earlier, as the third wait had only
        // about 0.1 s behind it.
        var gameTime = s.Host.Scene.Time.Time;
        var content = s.Screens.PauseMenu.Content!;
        Assert.True(content.Transform.LocalScale.X < 1f, "the menu starts its opening animation small");
        // Five seconds would hold about ten more ticks if real-time waits ran on during the pause.
        // The menu's own scale must still reach 1 in that time, so its animation cannot depend on
        // the stopped game clock.
        s.Host.RunFor(5f);

        Assert.True(s.Screens.Pause.IsPaused);
        Assert.Equal(0f, s.Host.Scene.Time.TimeScale);
        Assert.Equal(gameTime, s.Host.Scene.Time.Time);
        Assert.Equal(ticks, ticker.Ticks);
        Assert.Equal(1f, content.Transform.LocalScale.X, 3);

        // Still answering keys: down to Settings, Enter opens it over the menu.
        Press(s, Key.Down);
        Press(s, Key.Enter);
        Assert.True(s.Screens.Settings.Displayed);

        // The first Escape closes Settings and the second closes the menu, which ends the pause.
        // The 1.1 s that follow have room for two more waits of 0.5 s.
        Press(s, Key.Escape);
        Press(s, Key.Escape);
        s.Host.RunFor(1.1f);
        Assert.False(s.Screens.Pause.IsPaused);
        Assert.Equal(1f, s.Host.Scene.Time.TimeScale);
        Assert.Equal(ticks + 2, ticker.Ticks);
    }

    /// <summary>
    /// The last column follows the menu, not the number of open panels: "upgrades menu" goes back
    /// to "upgrades" and the game runs, while "upgrades menu settings" still has the menu open and
    /// stays paused.
    /// </summary>
    public static TheoryData<string, string, string> EscapeCases => new()
    {
        // Situation (views opened in order), what one Esc leaves open, whether the game is paused after.
        { "", "menu", "paused" },
        { "menu", "", "running" },
        { "settings", "", "running" },
        { "menu settings", "menu", "paused" },
        { "menu controls", "menu", "paused" },
        { "upgrades", "", "running" },
        { "upgrades menu", "upgrades", "running" },
        { "upgrades menu settings", "upgrades menu", "paused" },
    };

    [Theory]
    [MemberData(nameof(EscapeCases))]
    public void EscClosesTheNewestPanelOrOpensTheMenu(string opened, string leftOpen, string state)
    {
        var s = new ScreensScene();
        // RemoveEmptyEntries turns the empty string into no names at all. Without it the first
        // case would pass one empty name to View, which throws.
        foreach (var name in opened.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (name == "upgrades")
            {
                // The popup is opened by a warehouse contact instead of Show, and the call already
                // includes the one second of waiting that the other branch adds itself.
                s.EnterWarehouse();
            }
            else
            {
                View(s, name).Show();
                s.Host.RunFor(1f);
            }
        }

        Press(s, Key.Escape);
        s.Host.RunFor(1f);

        var expected = leftOpen.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        foreach (var name in new[] { "menu", "settings", "controls", "upgrades" })
        {
            // Comparing the two booleans catches both errors: a panel that should be open but
            // closed, and one that should be closed but stayed open.
            Assert.True(expected.Contains(name) == View(s, name).GameObject.ActiveSelf, $"{name} should be {(expected.Contains(name) ? "open" : "closed")}");
        }

        Assert.Equal(state == "paused", s.Screens.Pause.IsPaused);
        // The stack must hold one entry for each open panel, so an entry left behind by a closed
        // panel fails here even when the views look right.
        Assert.Equal(expected.Count, s.Screens.EscapeStack.Count);
    }

    [Fact]
    public void TheClosedUpgradesPopupOpensAgainAtTheNextWarehouseContact()
    {
        var s = new ScreensScene();
        s.EnterWarehouse();
        Press(s, Key.Escape);
        s.Host.RunFor(1f);
        Assert.False(s.Screens.UpgradesPopup.GameObject.ActiveSelf);

        s.LeaveWarehouse();
        s.EnterWarehouse();
        Assert.True(s.Screens.UpgradesPopup.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMenuIsDrivenByKeysWithTheFocusWrappingRound()
    {
        var s = new ScreensScene();
        var menu = s.Screens.PauseMenu;
        var navigator = menu.GetComponent<UIMenuNavigator>()!;
        Press(s, Key.P);
        Assert.True(menu.Displayed);
        Assert.Equal(0, navigator.Focus);

        // Focus counts from 0. Up from 0 wraps to 3, Tab wraps from 3 back to 0, and S and Down
        // then move one step each, to 2.
        Press(s, Key.Up);
        Assert.Equal(3, navigator.Focus);
        Press(s, Key.Tab);
        Assert.Equal(0, navigator.Focus);
        Press(s, Key.S);
        Press(s, Key.Down);
        Assert.Equal(2, navigator.Focus);

        // Enter opens the controls; the key that opened them does not also press the panel's own button.
        Press(s, Key.Enter);
        s.Host.RunFor(1f);
        Assert.True(s.Screens.Controls.GameObject.ActiveSelf);
        Press(s, Key.Enter);
        s.Host.RunFor(1f);
        Assert.False(s.Screens.Controls.GameObject.ActiveSelf);
        Assert.True(menu.Displayed);

        // P on the menu resumes; focus starts at the top next time.
        Press(s, Key.P);
        s.Host.RunFor(1f);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.False(s.Screens.Pause.IsPaused);
        Press(s, Key.Escape);
        Assert.Equal(0, navigator.Focus);
    }

    [Fact]
    public void AGamepadOpensTheMenuMovesInItPressesAndGoesBack()
    {
        // ScreensScene creates an AudioManager only when it is given a preference store; without
        // one, s.Audio is null and the volume check below cannot run.
        var s = new ScreensScene(audioPreferences: new Engine.Storage.MemoryPreferenceStore());
        // FaceRight only goes back. With nothing open it must not bring up the menu, which is
        // where it differs from Escape.
        Pad(s, GamepadButton.FaceRight);
        Assert.False(s.Screens.PauseMenu.Displayed);

        Pad(s, GamepadButton.Start);
        Assert.True(s.Screens.PauseMenu.Displayed);
        Pad(s, GamepadButton.DpadDown);
        Pad(s, GamepadButton.FaceDown);
        Assert.True(s.Screens.Settings.Displayed);

        // In the settings the d-pad's sideways buttons move a slider.
        var slider = s.Screens.Settings.MusicSlider!;
        Pad(s, GamepadButton.DpadDown);
        Pad(s, GamepadButton.DpadLeft);
        Pad(s, GamepadButton.DpadLeft);
        Assert.Equal(0.8f, slider.Value, 3);
        Assert.Equal(0.8f, s.Audio!.MusicVolume, 3);

        Pad(s, GamepadButton.FaceRight);
        Assert.False(s.Screens.Settings.Displayed);
        Pad(s, GamepadButton.Start);
        Assert.False(s.Screens.PauseMenu.Displayed);
    }

    [Fact]
    public void AltAndEnterIsTheFullscreenSwitchAndPressesNothing()
    {
        var s = new ScreensScene();
        Press(s, Key.Escape);
        var input = s.Host.Scene.GetSystem<InputSystem>();
        // Alt goes down in a sample of its own and is not let go in this test. Press changes only
        // the Enter key, so Enter arrives while Alt is held.
        input.BeginSample();
        input.SetKey(Key.LeftAlt, true);
        s.Host.Step();
        Press(s, Key.Enter);
        Assert.True(s.Screens.PauseMenu.Displayed);
        Assert.True(s.Screens.Pause.IsPaused);
    }

    [Fact]
    public void QuitAsksTheHostToClose()
    {
        var s = new ScreensScene();
        s.Screens.PauseMenu.Show();
        s.Screens.PauseMenu.ClickQuitButtonHandler();
        // No frame runs after the handler, so the view's flag and the host's flag must both be set
        // by the time it returns.
        Assert.True(s.Screens.PauseMenu.QuitRequested);
        Assert.True(s.Host.Scene.GetSystem<ApplicationControl>().QuitRequested);
    }

    /// <summary>
    /// An unknown name throws, so a misspelt word in the case table fails the test instead of
    /// skipping a panel.
    /// </summary>
    private static UIBaseView View(ScreensScene s, string name) => name switch
    {
        "menu" => s.Screens.PauseMenu,
        "settings" => s.Screens.Settings,
        "controls" => s.Screens.Controls,
        "upgrades" => s.Screens.UpgradesPopup,
        _ => throw new ArgumentException(name),
    };

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    private static void Press(ScreensScene s, Key key)
    {
        // Each change gets its own sample and its own frame, so the key is seen going down and
        // then up. A call therefore moves the scene on by two frames.
        var input = s.Host.Scene.GetSystem<InputSystem>();
        input.BeginSample();
        input.SetKey(key, true);
        s.Host.Step();
        input.BeginSample();
        input.SetKey(key, false);
        s.Host.Step();
    }

    /// <summary>
    /// Works as Press does. SetGamepad is called for the first sample only, and the release builds
    /// on the state it left.
    /// </summary>
    private static void Pad(ScreensScene s, GamepadButton button)
    {
        var input = s.Host.Scene.GetSystem<InputSystem>();
        input.BeginSample();
        input.SetGamepad(true, 0f, 0f, 0f, 0f);
        input.SetGamepadButton(button, true);
        s.Host.Step();
        input.BeginSample();
        input.SetGamepadButton(button, false);
        s.Host.Step();
    }
}
