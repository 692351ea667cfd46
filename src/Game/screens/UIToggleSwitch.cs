using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.UI;
using Brindlecote.Lang;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// A switch that reads as what it is: a track with a knob, green with the knob at the right and
/// "On" when on, grey with the knob at the left and "Off" when off. It only shows a state; its
/// owner flips that state when the switch's button is pressed.
/// </summary>
public sealed class UIToggleSwitch : Component
{
    public const string OnKey = "switch_on";
    public const string OffKey = "switch_off";

    public static readonly Color32 OnColor = new(76, 178, 86);
    public static readonly Color32 OffColor = new(150, 150, 156);

    private Image? track;
    private RectTransform? knob;
    private TextLabel? label;
    private float knobTravel;

    public bool IsOn { get; private set; }

    public Image? Track => track;

    public TextLabel? Label => label;

    /// <summary>The knob's distance from the track's middle; negative at the left (off).</summary>
    public float KnobOffset => knob?.AnchoredPosition.X ?? 0f;

    internal void Author(Image trackImage, RectTransform knobRect, TextLabel stateLabel, float travel)
    {
        track = trackImage;
        knob = knobRect;
        label = stateLabel;
        knobTravel = travel;
        Refresh();
    }

    public void SetIsOn(bool on)
    {
        IsOn = on;
        Refresh();
    }

    // Heard for the switch's whole life: the settings open and close often, and joining a
    // class-wide event makes a new delegate list each time.
    protected override void Awake() => Localizer.OnChangedLanguage += Localizer_OnChangedLanguage;

    protected override void OnDestroy() => Localizer.OnChangedLanguage -= Localizer_OnChangedLanguage;

    protected override void OnEnable() => Refresh();

    private void Localizer_OnChangedLanguage(object? sender, LanguageEventArgs e) => Refresh();

    private void Refresh()
    {
        track?.Color = IsOn ? OnColor : OffColor;
        knob?.AnchoredPosition = new Vector2(IsOn ? knobTravel : -knobTravel, 0f);
        label?.Text = Localizer.GetText(IsOn ? OnKey : OffKey);
    }
}
