using Brindlecote.Engine.Input;

namespace Brindlecote.Idler.Tests.screens;

public sealed class PauseMenuTests
{
    [Fact]
    public void Esc_opens_the_pause_menu_and_stops_the_game()
    {
        var s = new ScreensScene();
        Press(s, Key.Escape);
        s.Host.RunFor(1f);
        Assert.True(s.Screens.PauseMenu.Displayed);
        Assert.True(s.Screens.PauseMenu.GameObject.ActiveInHierarchy);
        Assert.True(s.Screens.Pause.IsPaused);
        Assert.Equal(0f, s.Host.Scene.Time.TimeScale);
    }

    private static void Press(ScreensScene s, Key key)
    {
        var input = s.Host.Scene.GetSystem<InputSystem>();
        input.BeginSample();
        input.SetKey(key, true);
        s.Host.Step();
        input.BeginSample();
        input.SetKey(key, false);
        s.Host.Step();
    }
}
