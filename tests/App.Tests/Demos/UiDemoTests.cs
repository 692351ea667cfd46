/*
 * Plays the interface demo without a window, feeding mouse samples to its InputSystem and reading
 * the coin text and popup state back from the scene. The constructor builds the demo and steps
 * past its intro, so the test starts from a settled state. Frames and Click both open an input
 * sample before each host step, and the stages of the test build on the coins and popup state left
 * by the one before.
 */
using Brindlecote.App.Demos;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;

namespace Brindlecote.App.Tests.Demos;

/// <summary>The interface demo driven by the mouse as a player would: open the shop, close it, collect coins.</summary>
public sealed class UiDemoTests
{
    private readonly HeadlessHost host = new(new Scene("ui"));
    private readonly InputSystem input;

    public UiDemoTests()
    {
        new UiDemo().Build(host.Scene);
        input = host.Scene.GetSystem<InputSystem>();
        Frames(150); // the intro: a burst, the shop opening, coins spent
    }

    private T Find<T>(string name)
        where T : Component =>
        host.Scene.FindComponents<T>(includeInactive: true).First(c => c.Name == name);

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            input.BeginSample();
            host.Step();
        }
    }

    private void Click(string name)
    {
        var at = Find<RectTransform>(name).ScreenQuad.Center;
        // Press and release go into separate frames, both at the point measured before the press,
        // so one step sees the button down and the next sees it up.
        input.BeginSample();
        input.SetMouse(at, MouseButton.Left, true);
        host.Step();
        input.BeginSample();
        input.SetMouse(at, MouseButton.Left, false);
        host.Step();
    }

    private string Coins => Find<RectTransform>("Coins").Transform.Find("Value")!.GameObject.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void TheShopClosesAndOpensWithItsButtonsAndCollectedCoinsReachTheCounter()
    {
        var shop = Find<UIPopupView>("Shop");
        Assert.True(shop.Displayed);
        Assert.Equal("1 070", Coins); // 1 250, plus 70 collected, less 250 spent

        Click("Close");
        Frames(40);
        Assert.False(shop.GameObject.ActiveSelf);
        Assert.True(Find<UIPanelView>("Main").GameObject.ActiveInHierarchy);

        Click("Shop button");
        Frames(40);
        Assert.True(shop.GameObject.ActiveSelf);
        Click("Close");
        Frames(40);

        Click("Collect button");
        Frames(90);
        // One collection adds 70, so 1 070 becomes 1 140; opening and closing the shop in between
        // cost nothing.
        Assert.Equal("1 140", Coins);
    }
}
