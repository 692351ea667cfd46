using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Idler;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The upgrades popup: one row per authored upgrade; buying takes the price in Coins and raises the
/// level. A purchase the player cannot pay shakes the row's button, says why and sounds a refusal.
/// </summary>
public sealed class UIUpgradesPopupView : UIPopupView
{
    /// <summary>The sound of a purchase refused for want of coins.</summary>
    public const string DeniedSound = "Denied";

    private UIUpgradeUnit? unitPrefab;
    private UIManager? uiManager;
    private DataStorer? dataStorer;
    private readonly List<UIUpgradeUnit> uiUpgradesUnits = [];
    private AudioManager? audioManager;

    public UIManager? UIManager => uiManager;

    /// <summary>Whether the popup is shown or on its way in.</summary>
    public bool IsOpen => Displayed;

    /// <summary>The rows, in settings order.</summary>
    public ListView<UIUpgradeUnit> UIUpgradesUnits => new(uiUpgradesUnits);

    /// <summary>Sets the authored row template (an inactive row in the list container); used by the screen builders.</summary>
    internal void Author(UIUpgradeUnit? rowTemplate) => unitPrefab = rowTemplate;

    public void Construct(DataStorer data, UpgradesSettings settings, AudioManager? audioManager = null)
    {
        dataStorer = data;
        this.audioManager = audioManager;

        // Constructed again (another saved game): the old rows would price the old data.
        foreach (var old in uiUpgradesUnits)
        {
            old.GameObject.Destroy();
        }

        uiUpgradesUnits.Clear();
        if (unitPrefab is null)
        {
            Log.Warning($"Upgrades popup '{Name}' has no row template; it lists nothing.");
            return;
        }

        foreach (var unit in settings.Units)
        {
            var storer = data.UpgradesStorer.GetUnit(unit.Type);
            if (storer is null)
            {
                // A saved game without this upgrade cannot price or raise it.
                Log.Warning($"Upgrades popup '{Name}': the saved game has no level for {unit.Type}; its row is left out.");
                continue;
            }

            // At the origin with no turn, then under the template's parent keeping that local placement.
            var row = Scene.Instantiate(unitPrefab, Vector3.Zero, Quaternion.Identity);
            row.Transform.SetParent(unitPrefab.Transform.Parent, false);
            row.GameObject.SetActive(true);
            row.Initialize(this, data, unit, storer);
            uiUpgradesUnits.Add(row);
        }
    }

    /// <summary>Hides the popup if it is open (the close button, Esc); the next warehouse contact opens it again.</summary>
    public void Close()
    {
        if (Displayed)
        {
            Hide();
        }
    }

    public void ClickCloseButtonHandler() => Close();

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        base.Initialize(uiCanvas);
        uiManager = BaseManager as UIManager;
    }

    public void OnClickedBuyButtonHandler(UIUpgradeUnit uiUpgradeUnit)
    {
        if (dataStorer is null || uiUpgradeUnit.StorerUnit is not { } storer)
        {
            return;
        }

        var backpack = dataStorer.BackpackStorer;
        var coins = backpack.CoinsAmount;
        var price = uiUpgradeUnit.GetCost();
        if (coins < price)
        {
            uiUpgradeUnit.ShowDenied();
            audioManager?.PlayAudioClip(DeniedSound);
            return;
        }

        backpack.CoinsAmount = coins - price;
        storer.Level++;
        uiUpgradeUnit.UpdateAll();
    }
}
