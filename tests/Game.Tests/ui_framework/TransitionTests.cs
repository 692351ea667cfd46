/*
 * Runs show and hide transitions against the host's clock and checks scale, position, alpha and
 * event order at chosen moments. The popup tests share the popup, its scaling transition and the
 * events list set up by the constructor; the panel, table-driven and vertical tests build a
 * fixture of their own. Show puts the content in its hidden pose within the call, and the
 * following frames carry it to the shown pose. Waits meant to reach the end run slightly past the
 * duration, such as 0.65 s for 0.6 s, so that the final frame is included.
 */
using System.Numerics;
using BCSDK.FrameworkUI;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;

namespace Brindlecote.Idler.Tests.ui_framework;

public sealed class TransitionTests
{
    private readonly UIFixture ui = new();
    private readonly UIPopupView popup;
    private readonly UIPopupSimpleScaling scaling;
    private readonly List<string> events = [];

    public TransitionTests()
    {
        var screen = UIFixture.Screen("Game", ui.ManagerObject.Transform);
        popup = UIFixture.Popup("Popup", screen);
        scaling = popup.GetComponent<UIPopupSimpleScaling>()!;
        ui.Start();
        // Subscribing after Start keeps anything raised during start-up out of the list.
        popup.OnStartShowingEvent += (_, _) => events.Add("start showing");
        popup.OnEndShowingEvent += (_, _) => events.Add("end showing");
        popup.OnStartHidingEvent += (_, _) => events.Add("start hiding");
        popup.OnEndHidingEvent += (_, _) => events.Add("end hiding");
    }

    private float ContentScale => popup.Content!.Transform.LocalScale.X;

    /// <summary>
    /// UIFixture.Popup adds no CanvasGroup, so this getter depends on the transition having added
    /// one by the end of Start.
    /// </summary>
    private float ContentAlpha => popup.Content!.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void MissingCanvasGroupsAreAddedToBackgroundAndContent()
    {
        Assert.NotNull(popup.Background!.GetComponent<CanvasGroup>());
        Assert.NotNull(popup.Content!.GetComponent<CanvasGroup>());
        Assert.Same(popup.Content.GetComponent<CanvasGroup>(), scaling.ContentGroup);
    }

    [Fact]
    public void AShowGrowsTheContentFadesItInAndDarkensTheBackgroundOver06S()
    {
        popup.Show();
        // No frame has run since Show, so the call itself must have set the starting scale and
        // alpha.
        Assert.Equal(0.3f, ContentScale, 3);
        Assert.Equal(0f, ContentAlpha);

        ui.Host.RunFor(0.3f);
        // The content is fully opaque after 0.3 s, although the show as a whole is still running
        // and has not raised its end event.
        Assert.Equal(1f, ContentAlpha);
        Assert.Equal(["start showing"], events);

        ui.Host.RunFor(0.35f);
        Assert.Equal(["start showing", "end showing"], events);
        Assert.Equal(1f, ContentScale, 3);
        // The background stops at an alpha of 0.6, so it dims what lies behind without covering
        // it.
        Assert.Equal(0.6f, popup.Background!.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void ShowingTwiceRestartsNothingButRaisesTheStartEventAgain()
    {
        popup.Show();
        ui.Host.RunFor(0.3f);
        var scale = ContentScale;

        popup.Show();
        // The comparison is exact, because a second Show during the animation must leave the pose
        // alone.
        Assert.Equal(scale, ContentScale);
        Assert.Equal(["start showing", "start showing"], events);

        // Counted from the first Show this is 0.65 s. The end event arrives on the first call's
        // schedule, and only once for two starts.
        ui.Host.RunFor(0.35f);
        Assert.Equal(["start showing", "start showing", "end showing"], events);
    }

    [Fact]
    public void HidingHalfwayThroughAShowCutsItShortAndHidesFromTheCurrentScale()
    {
        popup.Show();
        ui.Host.RunFor(0.3f);
        var halfway = ContentScale;

        popup.Hide();
        ui.Host.Step();
        // One frame into the hide the scale may be at most 0.1 away from where the show was
        // interrupted.
        Assert.InRange(MathF.Abs(ContentScale - halfway), 0f, 0.1f);
        Assert.True(popup.GameObject.ActiveSelf);

        ui.Host.RunFor(0.6f);
        // A show that is cut short does not raise its end event, so listeners cannot count on each
        // start being followed by an end.
        Assert.Equal(["start showing", "start hiding", "end hiding"], events);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(scaling.IsActiveShowingAnim);
    }

    [Fact]
    public void ShowingHalfwayThroughAHideSnapsToTheHiddenPoseAndGrowsAgain()
    {
        popup.Show();
        ui.Host.RunFor(0.7f);
        popup.Hide();
        ui.Host.RunFor(0.3f);

        // Unlike a hide during a show, a show during a hide does not go on from the current pose:
        // it jumps back to scale 0.3 and alpha 0.
        popup.Show();
        Assert.Equal(0.3f, ContentScale, 3);
        Assert.Equal(0f, ContentAlpha);

        ui.Host.RunFor(0.7f);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(1f, ContentScale, 3);
        // The interrupted hide leaves no "end hiding", and the popup stays active instead of being
        // switched off by it.
        Assert.Equal(["start showing", "end showing", "start hiding", "start showing", "end showing"], events);
    }

    [Fact]
    public void TheHideKeepsTheContentOpaqueFor03SThenFadesItBy05S()
    {
        popup.Show();
        ui.Host.RunFor(0.7f);
        popup.Hide();

        // The samples sit just inside the limits: 0.29 s is before the fade begins, and 0.29 +
        // 0.22 = 0.51 s is just after it ends.
        ui.Host.RunFor(0.29f);
        Assert.Equal(1f, ContentAlpha);
        ui.Host.RunFor(0.22f);
        Assert.Equal(0f, ContentAlpha);
    }

    [Fact]
    public void PanelMovingSlidesThePanelBetweenItsPositions()
    {
        var fixture = new UIFixture();
        var screen = UIFixture.Screen("Game", fixture.ManagerObject.Transform);
        var panel = UIFixture.View<UIPanelView>("Panel", screen);
        var moving = panel.GameObject.AddComponent<UIPanelSimpleMoving>();
        fixture.Start();

        panel.Show();
        // The panel waits 2048 units above its resting place and slides down to zero.
        Assert.Equal(new Vector2(0f, 2048f), panel.Content!.AnchoredPosition);
        fixture.Host.RunFor(0.65f);
        Assert.Equal(Vector2.Zero, panel.Content.AnchoredPosition);

        panel.Hide();
        fixture.Host.RunFor(0.65f);
        Assert.Equal(new Vector2(0f, 2048f), panel.Content.AnchoredPosition);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(moving.IsActiveHidingAnim);
    }

    /// <summary>Each panel and popup transition between its own hidden and shown values, with the fades of its kind.</summary>
    public static TheoryData<string, Vector3, Vector3> PanelAndPopupTransitions => new()
    {
        { nameof(UIPanelSimpleMoving), new Vector3(0f, 2048f, 0f), Vector3.Zero },
        { nameof(UIPanelSimpleScaling), new Vector3(0.3f), Vector3.One },
        { nameof(UIPopupSimpleMoving), Vector3.Zero, new Vector3(0f, 1200f, 0f) },
        { nameof(UIPopupSimpleScaling), new Vector3(0.3f), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(PanelAndPopupTransitions))]
    public void PanelAndPopupTransitionsTakeTheContentBetweenTheirHiddenAndShownValues(string name, Vector3 hidden, Vector3 shown)
    {
        var fixture = new UIFixture();
        var screen = UIFixture.Screen("Game", fixture.ManagerObject.Transform);
        // The type's name decides the kind of view it is tested on. The popup is built with
        // scaling: false, so that the transition added below is the only one on it.
        var onPopup = name.StartsWith("UIPopup", StringComparison.Ordinal);
        UIBaseView view = onPopup ? UIFixture.Popup("View", screen, scaling: false) : UIFixture.View<UIPanelView>("View", screen);
        // The default arm builds UIPopupSimpleScaling, so a new row in PanelAndPopupTransitions
        // needs an arm of its own here.
        UIViewTransition transition = name switch
        {
            nameof(UIPanelSimpleMoving) => view.GameObject.AddComponent<UIPanelSimpleMoving>(),
            nameof(UIPanelSimpleScaling) => view.GameObject.AddComponent<UIPanelSimpleScaling>(),
            nameof(UIPopupSimpleMoving) => view.GameObject.AddComponent<UIPopupSimpleMoving>(),
            _ => view.GameObject.AddComponent<UIPopupSimpleScaling>(),
        };
        fixture.Start();
        var content = onPopup ? ((UIPopupView)view).Content! : ((UIPanelView)view).Content!;
        var moves = name.Contains("Moving", StringComparison.Ordinal);
        // Moving transitions are measured by anchored position and the others by scale. Padding
        // the position with a zero Z lets both be compared with the same Vector3 columns.
        Vector3 Value() => moves ? new Vector3(content.AnchoredPosition, 0f) : content.Transform.LocalScale;
        // The group may sit on the content or on the view. The moving panel has neither, so group
        // is null and the fallbacks after ?? supply the expected alpha in the assertions below.
        var group = content.GetComponent<CanvasGroup>() ?? view.GetComponent<CanvasGroup>();
        var background = onPopup ? ((UIPopupView)view).Background!.GetComponent<CanvasGroup>() : null;

        // Only the scaling panel fades as a whole; popups fade their content and background.
        Assert.Equal(name != nameof(UIPanelSimpleMoving), group is not null);
        view.Show();
        Assert.Equal(hidden, Value());
        // The scaling panel is opaque from the first moment of a show, while popup content starts
        // transparent and fades in.
        Assert.Equal(onPopup ? 0f : 1f, group?.Alpha ?? 1f);
        Assert.Equal(0f, background?.Alpha ?? 0f);

        fixture.Host.RunFor(0.65f);
        Assert.Equal(shown, Value());
        Assert.Equal(1f, group?.Alpha ?? 1f, 3);
        Assert.Equal(onPopup ? 0.6f : 0f, background?.Alpha ?? 0f, 3);

        view.Hide();
        fixture.Host.RunFor(0.25f);
        // After 0.25 s of the hide, popup content has not begun to fade. The scaling panel fades
        // evenly over 0.6 s, so it stands at 1 - 0.25 / 0.6, about 0.58.
        Assert.Equal(onPopup ? 1f : 0.58f, group?.Alpha ?? 0.58f, 2);
        fixture.Host.RunFor(0.4f);
        Assert.Equal(hidden, Value());
        Assert.Equal(0f, group?.Alpha ?? 0f, 3);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.False(transition.IsActiveHidingAnim);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VerticalTransitionMovesBothPartsAndTakesItsDurationFromTheMovement(bool fadingCenter)
    {
        var fixture = new UIFixture();
        var screen = UIFixture.Screen("Game", fixture.ManagerObject.Transform);
        var view = UIFixture.View<UIBaseView>("Result", screen);
        var top = UIFactory.CreateStretched("Top", view.Transform);
        var bottom = UIFactory.CreateStretched("Bottom", view.Transform);
        var center = UIFactory.CreateStretched("Center", view.Transform).GameObject.AddComponent<CanvasGroup>();
        // The fading type converts to the plain one, so one variable serves both runs, and the
        // pattern match below reaches the extra CenterContent.
        var vertical = fadingCenter
            ? view.GameObject.AddComponent<UIVerticalMovementInDifferentDirectionsWithFadingCenter>()
            : view.GameObject.AddComponent<UIVerticalMovementInDifferentDirections>();
        vertical.TopContent = top;
        vertical.BottomContent = bottom;
        vertical.MovementDuration = 0.4f;
        if (vertical is UIVerticalMovementInDifferentDirectionsWithFadingCenter withCenter)
        {
            withCenter.CenterContent = center;
        }

        fixture.Start();

        // The transition's Duration follows MovementDuration, which was set before Start.
        Assert.Equal(0.4f, vertical.Duration);
        view.Show();
        Assert.Equal(new Vector2(0f, 1200f), top.AnchoredPosition);
        Assert.Equal(new Vector2(0f, -1200f), bottom.AnchoredPosition);
        // Without the fading type nothing refers to the center, so its alpha and scale must remain
        // at 1 throughout.
        Assert.Equal(fadingCenter ? 0f : 1f, center.Alpha);
        Assert.Equal(fadingCenter ? 0.3f : 1f, center.Transform.LocalScale.X, 4);
        fixture.Host.RunFor(0.45f);
        Assert.Equal(Vector2.Zero, top.AnchoredPosition);
        Assert.Equal(Vector2.Zero, bottom.AnchoredPosition);
        Assert.Equal(1f, center.Alpha, 4);
        Assert.Equal(1f, center.Transform.LocalScale.X, 4);

        view.Hide();
        fixture.Host.RunFor(0.45f);
        Assert.Equal(new Vector2(0f, 1200f), top.AnchoredPosition);
        Assert.Equal(fadingCenter ? 0f : 1f, center.Alpha, 4);
    }
}
