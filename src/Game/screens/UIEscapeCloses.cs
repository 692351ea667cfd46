using Brindlecote.Engine;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// Puts the view on its object onto the <see cref="UIEscapeStack"/> while it is shown, so Esc
/// closes it, and (for menus) holds the game paused for as long.
/// </summary>
public sealed class UIEscapeCloses : Component
{
    private UIBaseView? view;
    private UIEscapeStack? stack;
    private GamePause? pause;
    private Action? close;

    /// <summary>Whether the game stands still while the view is open.</summary>
    public bool PausesGame { get; private set; }

    /// <summary>
    /// Follows <paramref name="target"/>'s showing and hiding; <paramref name="closeAction"/> is what
    /// Esc does (the view's own hide when null).
    /// </summary>
    internal void Author(UIBaseView target, UIEscapeStack escapeStack, GamePause? gamePause, bool pausesGame, Action? closeAction = null)
    {
        if (view is not null)
        {
            view.OnStartShowingEvent -= View_OnStartShowingEvent;
            view.OnStartHidingEvent -= View_OnStartHidingEvent;
        }

        view = target;
        stack = escapeStack;
        pause = gamePause;
        PausesGame = pausesGame;
        // Made here once rather than at every opening.
        close = closeAction ?? target.Hide;

        // Subscribed for the view's whole life: it is inactive while hidden.
        view.OnStartShowingEvent += View_OnStartShowingEvent;
        view.OnStartHidingEvent += View_OnStartHidingEvent;
    }

    protected override void OnDestroy()
    {
        if (view is not null)
        {
            view.OnStartShowingEvent -= View_OnStartShowingEvent;
            view.OnStartHidingEvent -= View_OnStartHidingEvent;
            View_OnStartHidingEvent(view, EventArgs.Empty);
        }
    }

    private void View_OnStartShowingEvent(object? sender, EventArgs e)
    {
        stack?.Push(view!, close!);
        if (PausesGame)
        {
            pause?.Hold(view!);
        }
    }

    private void View_OnStartHidingEvent(object? sender, EventArgs e)
    {
        stack?.Remove(view!);
        pause?.Release(view!);
    }
}
