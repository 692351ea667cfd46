/*
 * Keeps the references the HUD works with: Construct receives the player and an optional signal
 * bus, while Initialize picks up the manager through the base view.
 */
using Brindlecote.Engine;
using Brindlecote.Engine.Injection;
using Brindlecote.Idler;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>The HUD: the view that holds the backpack and coin labels while playing.</summary>
public sealed class UIGameplayView : UIBaseView
{
    private UIManager? uiManager;

    public UIManager? UIManager => uiManager;

    public SignalBus? SignalBus { get; private set; }

    public Player? Player { get; private set; }

    public void Construct([Inject(Optional = true)] SignalBus? signalBus, Player player)
    {
        SignalBus = signalBus;
        Player = player;
    }

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        base.Initialize(uiCanvas);
        // A manager of another type, or none, leaves this null instead of throwing.
        uiManager = BaseManager as UIManager;
    }
}
