using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;
using Brindlecote.Tools;

namespace Brindlecote.Idler;

/// <summary>
/// Converts a fixed number of input units of one kind into a fixed number of output units of
/// another, one exchange at a time, on the backpack it is given. It holds no state of its own;
/// the timing, sound and flying icons belong to the exchange action of the character at it.
/// </summary>
public sealed class Exchanger : Component
{
    private ResourceType input;
    private ResourceType output;
    private int inputValue;
    private int outputValue;
    private ParticleSystem? exchangeFX;
    private Canvas? canvas;
    private TextLabel? inputValueView;
    private Image? inputIcon;
    private TextLabel? outputValueView;
    private Image? outputIcon;
    private bool warnedRate;

    /// <summary>Seconds per exchange; also the spacing of the flying icons.</summary>
    public float ExchangeDelay = 0.05f;

    public ResourceType Input => input;

    public ResourceType Output => output;

    public int InputValue => inputValue;

    public int OutputValue => outputValue;

    /// <summary>The flying-icon emitter; the exchange action reads it.</summary>
    public ParticleSystem? ExchangeFX => exchangeFX;

    /// <summary>Sets the authored values; used by the content builders before the exchanger joins a scene.</summary>
    internal void Author(ResourceType from, int fromValue, ResourceType to, int toValue, float delay = 0.05f)
    {
        input = from;
        inputValue = fromValue;
        output = to;
        outputValue = toValue;
        ExchangeDelay = delay;
    }

    /// <summary>Sets the authored panel parts and emitter; used by the content builders.</summary>
    internal void AuthorViews(Canvas? panel, TextLabel? inputLabel, Image? inputImage, TextLabel? outputLabel, Image? outputImage, ParticleSystem? fx)
    {
        canvas = panel;
        inputValueView = inputLabel;
        inputIcon = inputImage;
        outputValueView = outputLabel;
        outputIcon = outputImage;
        exchangeFX = fx;
    }

    public void Construct(MoveToTargetCamera cameraMover, ResourceIconsSettings resourceIconsSettings)
    {
        if (canvas is not null)
        {
            WorldPanel.FaceCamera(canvas.GameObject, cameraMover);
        }

        if (inputValueView is not null)
        {
            inputValueView.Text = CountText.Of(inputValue);
        }

        if (outputValueView is not null)
        {
            outputValueView.Text = CountText.Of(outputValue);
        }

        var outputSprite = resourceIconsSettings.GetResourceIcon(output);
        if (inputIcon is not null)
        {
            inputIcon.Sprite = resourceIconsSettings.GetResourceIcon(input);
        }

        if (outputIcon is not null)
        {
            outputIcon.Sprite = outputSprite;
        }

        if (exchangeFX is not null && outputSprite is not null)
        {
            // The emitter's own copy of its material, so emitters made from the same template keep theirs.
            if (exchangeFX.Look is Material material)
            {
                var own = material.Copy();
                own.MainTexture = outputSprite.Texture;
                exchangeFX.Look = own;
            }
            else
            {
                exchangeFX.Look = outputSprite;
            }
        }
    }

    /// <summary>True when the backpack holds at least one exchange's worth of input.</summary>
    public bool CanExchange(BackpackStorer backpackStorer) =>
        RateIsValid() && backpackStorer.GetResourceAmount(input) >= inputValue;

    /// <summary>One exchange; it does not test <see cref="CanExchange"/>. Output beyond capacity is lost.</summary>
    public void Exchange(BackpackStorer backpackStorer)
    {
        backpackStorer.SetResourceAmount(input, backpackStorer.GetResourceAmount(input) - inputValue);
        backpackStorer.SetResourceAmount(output, backpackStorer.GetResourceAmount(output) + outputValue);
    }

    /// <summary>Seconds that converting all of the backpack's input would take, a fractional last exchange included.</summary>
    public float ExchangeDuration(BackpackStorer backpackStorer) =>
        RateIsValid() ? ExchangeDelay * ((float)backpackStorer.GetResourceAmount(input) / inputValue) : 0f;

    public ParticleSystem? GetExchangeFX() => exchangeFX;

    private bool RateIsValid()
    {
        if (inputValue > 0)
        {
            return true;
        }

        // A rate of zero input would convert nothing into something for ever.
        if (!warnedRate)
        {
            warnedRate = true;
            Log.Warning($"Exchanger '{Name}' consumes {inputValue} {input} per exchange; it does not exchange.");
        }

        return false;
    }
}
