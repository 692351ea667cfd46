/*
 * Pins how views, screens and their manager act on each other: the order of show and hide events,
 * when a screen turns active or inactive, how screens and views are collected, and how a tall
 * display insets the root. Each test builds its tree detached with UIFixture, and Start then adds
 * it to the scene and runs one frame. A view without a transition finishes inside the call to Show
 * or Hide, while the popup needs the host to run for its animation to end.
 */
using System.Numerics;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;

namespace Brindlecote.Idler.Tests.ui_framework;

public sealed class ScreenAndViewTests
{
    /// <summary>
    /// The returned list keeps growing as the view raises events, so later assertions must repeat
    /// the earlier entries.
    /// </summary>
    private static List<string> Record(UIBaseView view)
    {
        var events = new List<string>();
        view.OnStartShowingEvent += (s, _) => events.Add("start showing");
        view.OnEndShowingEvent += (s, _) => events.Add("end showing");
        view.OnStartHidingEvent += (s, _) => events.Add("start hiding");
        view.OnEndHidingEvent += (s, _) => events.Add("end hiding");
        return events;
    }

    [Fact]
    public void AViewWithoutATransitionRaisesEachPairWithinTheCall()
    {
        var ui = new UIFixture();
        var screen = UIFixture.Screen("Game", ui.ManagerObject.Transform, active: false);
        var view = UIFixture.View<UIPanelView>("Main", screen);
        ui.Start();
        var events = Record(view);

        view.Show();
        Assert.Equal(["start showing", "end showing"], events);
        Assert.True(view.Displayed);
        Assert.True(view.GameObject.ActiveInHierarchy);
        // This panel was built without a separate content child, and its Content is then its own
        // RectTransform.
        Assert.Same(view.RectTr, view.Content);

        view.Hide();
        Assert.Equal(["start showing", "end showing", "start hiding", "end hiding"], events);
        Assert.False(view.Displayed);
        Assert.False(view.GameObject.ActiveSelf);
        // Hiding the screen's only view switches the screen off as well.
        Assert.False(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheScreenStaysActiveUntilItsLastViewIsHidden()
    {
        var ui = new UIFixture();
        var screen = UIFixture.Screen("Game", ui.ManagerObject.Transform);
        var first = UIFixture.View<UIPanelView>("First", screen);
        var second = UIFixture.View<UIPanelView>("Second", screen);
        ui.Start();

        // Both views were built inactive, so the screen's own Show has to bring up the second one
        // too; otherwise hiding the first would leave nothing displayed.
        screen.Show();
        first.Hide();
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.False(screen.IsEveryoneHidden());

        second.Hide();
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.True(screen.IsEveryoneHidden());
    }

    [Fact]
    public void ShowingIntoAnInactiveScreenActivatesItBeforeTheAnimationStarts()
    {
        var ui = new UIFixture();
        var screen = UIFixture.Screen("Game", ui.ManagerObject.Transform, active: false);
        var view = UIFixture.View<UIPanelView>("Main", screen);
        var probe = view.GameObject.AddComponent<ProbeTransition>();
        ui.Start();

        view.Show();

        Assert.True(probe.ScreenActiveAtShow);
        Assert.True(view.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ScreensAreFoundInHierarchyOrderInactiveOnesTooAndByFirstName()
    {
        var ui = new UIFixture();
        var group = UIFactory.CreateStretched("Group", ui.ManagerObject.Transform);
        var outer = UIFixture.Screen("Menu", group.Transform, active: false);
        var nested = UIFixture.Screen("Settings", outer.Transform);
        var second = UIFixture.Screen("Menu", ui.ManagerObject.Transform);
        var manager = ui.Start();

        // The order is depth first: the inactive Menu inside Group, its nested Settings, then the
        // later Menu. Lookup by name takes the first match in that order and is case-sensitive.
        Assert.Equal([outer, nested, second], manager.Screens);
        Assert.Same(outer, manager.GetScreenByName("Menu"));
        Assert.Null(manager.GetScreenByName("menu"));
        Assert.Null(manager.GetScreenByName("Shop"));
        Assert.Same(manager, nested.BaseManager);
    }

    [Fact]
    public void ViewsBelowRootComeInHierarchyOrderWithNestedAndInactiveOnes()
    {
        var ui = new UIFixture();
        var screen = UIFixture.Screen("Game", ui.ManagerObject.Transform);
        var outer = UIFixture.View<UIPanelView>("Outer", screen);
        // This is a second view on the same object as outer. It is listed right after outer and
        // before the views on child objects.
        var inner = outer.GameObject.AddComponent<UIBaseView>();
        var nested = UIFactory.CreateStretched("Nested", outer.Transform).GameObject.AddComponent<UIPanelView>();
        var last = UIFixture.View<UIPanelView>("Last", screen, active: true);
        // This view hangs beside Root rather than below it, so it must be missing from the
        // screen's Views.
        UIFactory.CreateStretched("Outside", screen.Transform).GameObject.AddComponent<UIPanelView>();
        ui.Start();

        Assert.Equal<UIBaseView>([outer, inner, nested, last], screen.Views);
        Assert.All(screen.Views, v => Assert.Same(screen, v.UIBaseCanvas));
    }

    [Fact]
    public void APopupFindsItsPartsAndToleratesAMissingBackground()
    {
        var ui = new UIFixture();
        var screen = UIFixture.Screen("Game", ui.ManagerObject.Transform);
        // The scaling transition is still added, so showing and hiding must both run to their end
        // with no background to fade.
        var popup = UIFixture.Popup("Popup", screen, background: false);
        ui.Start();

        Assert.Null(popup.Background);
        Assert.Equal("Content", popup.Content!.Name);

        popup.Show();
        ui.Host.RunFor(0.7f);
        Assert.Equal(Vector3.One, popup.Content.Transform.LocalScale);
        popup.Hide();
        ui.Host.RunFor(0.7f);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1000, 1800, false)] // 0.5555556: at the boundary, left alone
    [InlineData(1080, 1920, false)]
    [InlineData(900, 1950, true)] // 9 × 19.5
    public void TallScreensInsetEveryRoot(int width, int height, bool moved)
    {
        var ui = new UIFixture(width, height);
        var screen = UIFixture.Screen("Game", ui.ManagerObject.Transform);
        ui.ManagerObject.AddComponent<UltraWideScreenSupport>();
        // The safe area starts 60 pixels up and is 150 shorter than the screen, which leaves 60
        // unsafe at the bottom and 90 at the top.
        Engine.UI.Screen.Of(ui.Scene).SetSafeArea(new UIRect(0f, 60f, width, height - 150f));
        ui.Start();

        var root = screen.Root!;
        // The same kind of safe area is set for these sizes too, so it is the screen's proportions
        // that decide whether the root moves.
        if (!moved)
        {
            Assert.Equal(Vector2.Zero, root.OffsetMin);
            Assert.Equal(Vector2.Zero, root.OffsetMax);
            return;
        }

        // Bottom: the safe area's own bottom edge; top: half of the whole unsafe height.
        Assert.Equal(60f / height * 1920f, root.OffsetMin.Y, 3);
        // Pixels are scaled to the reference height of 1920: on the 1950 screen the top inset is
        // 75 / 1950 × 1920, about 73.85, and the bottom one about 59.08. The top value is negative
        // because OffsetMax moves inwards from the upper edge.
        Assert.Equal(-(150f * 0.5f / height * 1920f), root.OffsetMax.Y, 3);
        Assert.Equal(0f, root.OffsetMin.X);
    }

    [Fact]
    public void TheParticlesManagerIsTheComponentOnTheManagersObject()
    {
        var ui = new UIFixture();
        var particles = ui.ManagerObject.AddComponent<FrameworkUI.HyperCasual.UIParticles>();
        var manager = ui.Start();

        Assert.Same(particles, manager.ParticlesManager);
    }

    /// <summary>
    /// Reads the screen's active flag on entry to Show, before the base call, so a screen activated
    /// only afterwards would be caught.
    /// </summary>
    private sealed class ProbeTransition : UIViewTransition
    {
        public bool ScreenActiveAtShow { get; private set; }

        public override void Show()
        {
            ScreenActiveAtShow = view!.UIBaseCanvas!.GameObject.ActiveSelf;
            base.Show();
        }
    }
}
