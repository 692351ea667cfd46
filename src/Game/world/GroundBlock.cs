using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;
using Brindlecote.Tools;

namespace Brindlecote.Idler;

/// <summary>
/// A purchasable tile of land with three looks: hidden, locked (with a price sign) and displayed.
/// A locked block is opened by paying Coins into it one at a time; its state and remaining price
/// are saved with the level.
/// </summary>
public sealed partial class GroundBlock : Component
{
    /// <summary>The world rotation the price sign is given at initialisation.</summary>
    internal static readonly Quaternion SignRotation = Math3D.Euler(new Vector3(-90f, 0f, -90f));

    private GroundState state;
    private GroundState authoredState;
    private GameObject? hidden;
    private GameObject? locked;
    private Transform? lockedView;
    private int unlockCost = 100;
    private TextLabel? unlockCostView;
    private GameObject? displayed;
    private Transform? displayedView;
    private int currentUnlockCost;
    private TextLabel[] padLabels = [];

    /// <summary>Raised by every <see cref="UpdateState"/>, also when the state does not change.</summary>
    public event EventHandler<GroundBlockEventArgs>? OnStateChanged;

    public GroundState State => state;

    /// <summary>The Coins still to pay before the block opens.</summary>
    public int CurrentUnlockCost => currentUnlockCost;

    /// <summary>The authored full price in Coins.</summary>
    public int UnlockCost => unlockCost;

    internal TextLabel? UnlockCostView => unlockCostView;

    internal Transform? DisplayedView => displayedView;

    /// <summary>Sets the authored values; used by the content builders before the block joins a scene.</summary>
    internal void Author(
        GroundState startState,
        int price,
        GameObject? hiddenLook,
        GameObject? lockedLook,
        Transform? priceSign,
        TextLabel? priceLabel,
        GameObject? displayedLook,
        Transform? displayedModel)
    {
        state = startState;
        authoredState = startState;
        unlockCost = price;
        hidden = hiddenLook;
        locked = lockedLook;
        lockedView = priceSign;
        unlockCostView = priceLabel;
        displayed = displayedLook;
        displayedView = displayedModel;
    }

    /// <summary>The price labels of the block's other pads, kept showing the same remaining price as the main one.</summary>
    internal void AuthorPadLabels(TextLabel[] labels) => padLabels = labels;

    /// <summary>Takes the full price and fixes the price sign's rotation; the state is not touched.</summary>
    public void Initialize(MoveToTargetCamera? cameraMover)
    {
        _ = cameraMover;
        if (unlockCost < 0)
        {
            Log.Warning($"Ground block '{Name}' has a negative price {unlockCost}; it is treated as 0.");
            unlockCost = 0;
        }

        if (unlockCost == 0 && state == GroundState.Locked)
        {
            // Otherwise nothing could ever open it: payments to a spent price are ignored.
            Log.Warning($"Ground block '{Name}' is locked with a price of 0; it opens on the first coin paid.");
        }

        currentUnlockCost = unlockCost;
        UpdateUnlockCostView();
        if (lockedView is not null)
        {
            lockedView.Rotation = SignRotation;
        }
    }

    public void UpdateUnlockCostView()
    {
        var text = CountText.Of(currentUnlockCost);
        if (unlockCostView is not null)
        {
            unlockCostView.Text = text;
        }

        foreach (var label in padLabels)
        {
            label.Text = text;
        }
    }

    /// <summary>The same refresh as <see cref="UpdateUnlockCostView"/>; the number changes without animation.</summary>
    public void UpdateUnlockCostViewWithTween() => UpdateUnlockCostView();

    public void UpdateState(GroundState newState)
    {
        var previous = state;
        state = newState;
        switch (newState)
        {
            case GroundState.Hidden:
                Show(hidden, true);
                Show(locked, false);
                Show(displayed, false);
                break;
            case GroundState.Locked:
                Show(locked, true);
                Show(hidden, false);
                Show(displayed, false);
                break;
            case GroundState.Displayed:
                Show(displayed, true);
                Show(hidden, false);
                Show(locked, false);
                break;
        }

        OnStateChanged?.Invoke(this, new GroundBlockEventArgs(previous, newState));
    }

    /// <summary>Enlarges the price label while a character pays.</summary>
    public void StartPayingForUnlock()
    {
        ScaleLabels(1.3f);
    }

    public void EndPayingForUnlock()
    {
        ScaleLabels(1f);
    }

    /// <summary>Pays <paramref name="value"/> Coins; the payment that brings the price to 0 opens the block.</summary>
    public void PayToUnlock(int value)
    {
        if (currentUnlockCost == 0)
        {
            // A locked block authored or restored without a price would never open otherwise.
            if (state == GroundState.Locked)
            {
                Open();
            }

            return;
        }

        currentUnlockCost = Math.Max(currentUnlockCost - value, 0);
        UpdateUnlockCostViewWithTween();
        if (currentUnlockCost > 0)
        {
            return;
        }

        Open();
    }

    public Serializable Serialize() => new() { currentUnlockCost = currentUnlockCost, state = state };

    /// <summary>Fills <paramref name="record"/> in place, as <see cref="Serialize"/> would a new one.</summary>
    public void SerializeInto(Serializable record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.currentUnlockCost = currentUnlockCost;
        record.state = state;
    }

    /// <summary>Restores a saved record; the change it reports carries equal previous and current states.</summary>
    public void Deserialize(Serializable? record)
    {
        if (record is null)
        {
            Log.Warning($"Ground block '{Name}' has no saved record; it keeps its authored state.");
            return;
        }

        var restored = record.state;
        if (!Enum.IsDefined(restored))
        {
            Log.Warning($"The saved game was repaired: ground block '{Name}' has the unknown state {(int)restored}; it takes its authored state {authoredState}.");
            restored = authoredState;
        }

        state = restored;
        currentUnlockCost = Math.Clamp(record.currentUnlockCost, 0, Math.Max(unlockCost, 0));
        if (currentUnlockCost != record.currentUnlockCost)
        {
            Log.Warning($"The saved game was repaired: ground block '{Name}' was saved with the price {record.currentUnlockCost}, outside 0..{unlockCost}; it is {currentUnlockCost}.");
        }

        UpdateUnlockCostView();
        UpdateState(restored);
    }

    private void Open()
    {
        if (displayedView is not null)
        {
            displayedView.LocalScale = Vector3.Zero;
            TweenRunner.Of(this)?.CreateSequence()
                .Append(displayedView.TweenScale(1.05f, 0.3f))
                .Append(displayedView.TweenScale(1f, 0.2f));
        }

        UpdateState(GroundState.Displayed);
    }

    private void ScaleLabels(float scale)
    {
        unlockCostView?.Transform.TweenScale(scale, 0.2f).SetEase(Ease.Linear);
        foreach (var label in padLabels)
        {
            label.Transform.TweenScale(scale, 0.2f).SetEase(Ease.Linear);
        }
    }

    private static void Show(GameObject? go, bool value) => go?.SetActive(value);
}
