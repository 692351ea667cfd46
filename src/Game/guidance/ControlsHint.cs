using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.UI;
using Brindlecote.Lang;

namespace Brindlecote.Idler;

/// <summary>
/// The first start's short hint of the controls. It shows until the player has walked a few steps
/// or gathered something, then goes for good (remembered in the preference store); a game restored from a save never shows it.
/// </summary>
public sealed class ControlsHint : Component
{
    /// <summary>The preference remembering that the hint was seen.</summary>
    public const string SeenKey = "controls_hint_seen";

    /// <summary>How far (on the ground) the player walks before the hint goes.</summary>
    public const float StepsDistance = 3f;

    private GameObject? box;
    private TextLabel? controls;
    private TextLabel? work;
    private IPreferenceStore? preferences;
    private Player? player;
    private bool restored;
    private BackpackStorer? backpack;
    private Vector3 start;

    /// <summary>True while the hint is on screen.</summary>
    public bool IsShown => box is { ActiveSelf: true };

    internal void Author(GameObject hintBox, TextLabel controlsLine, TextLabel workLine)
    {
        box = hintBox;
        controls = controlsLine;
        work = workLine;
    }

    public void Construct(IPreferenceStore preferences, Player player, DataStorer dataStorer)
    {
        this.preferences = preferences;
        this.player = player;
        restored = dataStorer?.Level is not null;
        backpack = dataStorer?.BackpackStorer;
    }

    protected override void OnEnable()
    {
        Localizer.OnChangedLanguage += Localizer_OnChangedLanguage;
        if (backpack is not null)
        {
            backpack.OnAmountChanged += BackpackStorer_OnAmountChanged;
        }
    }

    protected override void OnDisable()
    {
        Localizer.OnChangedLanguage -= Localizer_OnChangedLanguage;
        if (backpack is not null)
        {
            backpack.OnAmountChanged -= BackpackStorer_OnAmountChanged;
        }
    }

    protected override void Start()
    {
        var show = !restored && preferences is not null && !preferences.GetBool(SeenKey) && player is not null;
        box?.SetActive(show);
        if (show)
        {
            start = player!.Transform.Position;
            ShowTexts();
        }
    }

    protected override void Update()
    {
        if (!IsShown || player is null)
        {
            return;
        }

        var moved = player.Transform.Position - start;
        if ((moved.X * moved.X) + (moved.Z * moved.Z) >= StepsDistance * StepsDistance)
        {
            Dismiss();
        }
    }

    private void Dismiss()
    {
        if (!IsShown)
        {
            return;
        }

        box!.SetActive(false);
        preferences?.SetBool(SeenKey, true);
    }

    private void BackpackStorer_OnAmountChanged(object? sender, ResourceUnit e)
    {
        if (e.Type != ResourceType.Coins)
        {
            Dismiss();
        }
    }

    private void ShowTexts()
    {
        if (controls is not null)
        {
            controls.Text = Localizer.GetText("hint_controls");
        }

        if (work is not null)
        {
            work.Text = Localizer.GetText("hint_work");
        }
    }

    private void Localizer_OnChangedLanguage(object? sender, LanguageEventArgs e) => ShowTexts();
}
