using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Storage;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Idler.Content;

namespace Brindlecote.Idler.Tests.screens;

/// <summary>
/// The game's interface set up the way the game does it: built by the screens builder into a
/// held scene, bound and injected by a scene context, then woken. The player stays outside the
/// scene (only its warehouse action is needed), so only the interface is injected.
/// </summary>
internal sealed class ScreensScene
{
    public ScreensScene(int coins = 10, int wood = 0, MemoryPreferenceStore? audioPreferences = null)
    {
        Host = new HeadlessHost();
        Engine.UI.Screen.Of(Host.Scene).SetSize(1920, 1080);
        var started = new BackpackStorer(
        [
            new(ResourceType.Wood, wood, 0, 20),
            new(ResourceType.Stone, 0, 0, 20),
            new(ResourceType.Planks, 0, 0, 20),
            new(ResourceType.Brick, 0, 0, 20),
            new(ResourceType.Coins, coins, 0, 99999),
        ]);
        Upgrades = GameUpgrades.CreateSettings();
        Data = new DataStorer();
        Data.Construct(new CharacterSettings { PlayerStartedBackpack = started }, Upgrades);
        Backpack = Data.BackpackStorer;

        var playerObject = new GameObject("Player");
        Player = playerObject.AddComponent<Player>();
        WarehouseAction = playerObject.AddComponent<CharacterInteractsWithWarehouseAction>();
        Player.CharacterInteractsWithWarehouseAction = WarehouseAction;
        Warehouse = new GameObject("Warehouse").AddComponent<Warehouse>();

        var icons = ResourceIcons.CreateSettings();
        var context = new SceneContext(Host.Scene);
        context.Container.Bind<DataStorer>().FromInstance(Data);
        context.Container.Bind<ResourceIconsSettings>().FromInstance(icons);
        context.Container.Bind<UpgradesSettings>().FromInstance(Upgrades);
        context.Container.Bind<Player>().FromInstance(Player);
        if (audioPreferences is not null)
        {
            context.Container.Bind<IPreferenceStore>().FromInstance(audioPreferences);
            Audio = Host.Scene.CreateObject("Audio").AddComponent<AudioManager>();
            context.Container.Bind<AudioManager>().FromInstance(Audio);
        }

        Screens = GameScreensBuilder.Build(Host.Scene, icons);
        context.InstallSceneInstallers();
        context.Run();
        Container = context.Container;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Container Container { get; }

    public AudioManager? Audio { get; }

    public BackpackStorer Backpack { get; }

    public UpgradesSettings Upgrades { get; }

    public DataStorer Data { get; }

    public Player Player { get; }

    public CharacterInteractsWithWarehouseAction WarehouseAction { get; }

    public Warehouse Warehouse { get; }

    public GameScreens Screens { get; }

    public UIUpgradeUnit Row(UpgradeType type) => Screens.UpgradesPopup.UIUpgradesUnits.Single(r => r.StorerUnit!.Type == type);

    /// <summary>Opens the popup as standing at a warehouse does, and lets its animation finish.</summary>
    public void EnterWarehouse()
    {
        WarehouseAction.StartContact(Warehouse);
        Host.RunFor(1f);
    }

    public void LeaveWarehouse()
    {
        WarehouseAction.EndContact(Warehouse);
        Host.RunFor(1f);
    }
}
