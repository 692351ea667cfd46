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
        popup.OnStartShowingEvent += (_, _) => events.Add("start showing");
        popup.OnEndShowingEvent += (_, _) => events.Add("end showing");
        popup.OnStartHidingEvent += (_, _) => events.Add("start hiding");
        popup.OnEndHidingEvent += (_, _) => events.Add("end hiding");
    }

    private float ContentScale => popup.Content!.Transform.LocalScale.X;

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
        Assert.Equal(0.3f, ContentScale, 3);
        Assert.Equal(0f, ContentAlpha);

        ui.Host.RunFor(0.3f);
        Assert.Equal(1f, ContentAlpha);
        Assert.Equal(["start showing"], events);

        ui.Host.RunFor(0.35f);
        Assert.Equal(["start showing", "end showing"], events);
        Assert.Equal(1f, ContentScale, 3);
        Assert.Equal(0.6f, popup.Background!.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void ShowingTwiceRestartsNothingButRaisesTheStartEventAgain()
    {
        popup.Show();
        ui.Host.RunFor(0.3f);
        var scale = ContentScale;

        popup.Show();
        Assert.Equal(scale, ContentScale);
        Assert.Equal(["start showing", "start showing"], events);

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
        Assert.InRange(MathF.Abs(ContentScale - halfway), 0f, 0.1f);
        Assert.True(popup.GameObject.ActiveSelf);

        ui.Host.RunFor(0.6f);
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

        popup.Show();
        Assert.Equal(0.3f, ContentScale, 3);
        Assert.Equal(0f, ContentAlpha);

        ui.Host.RunFor(0.7f);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(1f, ContentScale, 3);
        Assert.Equal(["start showing", "end showing", "start hiding", "start showing", "end showing"], events);
    }

    [Fact]
    public void TheHideKeepsTheContentOpaqueFor03SThenFadesItBy05S()
    {
        popup.Show();
        ui.Host.RunFor(0.7f);
        popup.Hide();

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
        Assert.Equal(new Vector2(0f, 2048f), panel.Content!.AnchoredPosition);
        fixture.Host.RunFor(0.65f);
        Assert.Equal(Vector2.Zero, panel.Content.AnchoredPosition);

        panel.Hide();
        fixture.Host.RunFor(0.65f);
        Assert.Equal(new Vector2(0f, 2048f), panel.Content.AnchoredPosition);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(moving.IsActiveHidingAnim);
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

        Assert.Equal(0.4f, vertical.Duration);
        view.Show();
        Assert.Equal(new Vector2(0f, 1200f), top.AnchoredPosition);
        Assert.Equal(new Vector2(0f, -1200f), bottom.AnchoredPosition);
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
