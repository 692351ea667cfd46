using System.Collections;
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Routines;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Tools;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// What the player carries: one row per resource kind, visible while its amount is above zero.
/// A change counts the number up or down to the new amount with a short punch of its scale;
/// changes during a roll lengthen it and move its target. The rows roll from <see cref="Update"/>,
/// not by a routine started per change, so gathering makes no garbage in the interface.
/// </summary>
public sealed class UIBackpackLabel : Component
{
    private const float CountDuration = 0.22f;
    private const float ScaleDuration = 0.1f;
    private const float ScaleIncrease = 0.15f;

    private Item[] resources = [];
    private DataStorer? dataStorer;

    /// <summary>The rows, in authored order.</summary>
    public IReadOnlyList<Item> Resources => resources;

    /// <summary>Sets the authored rows; used by the screen builders.</summary>
    internal void Author(Item[] rows) => resources = rows;

    public void Construct(DataStorer dataStorer, ResourceIconsSettings resourceIcons)
    {
        this.dataStorer = dataStorer;
        foreach (var row in resources)
        {
            row.startAmount = 0;
            if (row.icon is not null)
            {
                row.icon.Sprite = resourceIcons.GetResourceIcon(row.type);
            }
        }
    }

    /// <summary>Shows every row's amount at once, without rolling.</summary>
    public void UpdateAll(BackpackStorer backpack)
    {
        foreach (var row in resources)
        {
            var amount = backpack.GetResource(row.type).Amount;
            row.startAmount = amount;
            row.endAmount = amount;
            row.SetText(amount);
            row.root?.SetActive(amount > 0);
        }
    }

    /// <summary>The roll of one row as a routine: count over the row's (growing) duration while punching the scale up, then shrink back.</summary>
    public IEnumerator RouletteTextFillingCoroutine(Item item, float scaleDuration, float delay)
    {
        ArgumentNullException.ThrowIfNull(item);
        yield return delay > 0f ? new WaitForSeconds(delay) : null;
        item.BeginRoll(scaleDuration, -1, byLabel: false);
        while (!item.StepRoll(Time.DeltaTime))
        {
            yield return null;
        }
    }

    protected override void Update()
    {
        foreach (var row in resources)
        {
            // A roll takes its first step in the frame after the change, as a routine would.
            if (row.rolling && row.rolledByLabel && row.rollBegan != Time.FrameCount)
            {
                row.StepRoll(Time.DeltaTime);
            }
        }
    }

    protected override void OnEnable()
    {
        if (dataStorer is null)
        {
            return;
        }

        dataStorer.BackpackStorer.OnAmountChanged += BackpackStorer_OnAmountChanged;
        UpdateAll(dataStorer.BackpackStorer);
    }

    protected override void OnDisable()
    {
        if (dataStorer is not null)
        {
            dataStorer.BackpackStorer.OnAmountChanged -= BackpackStorer_OnAmountChanged;
        }

        // Switched off, the rolls stop; undo a half-done punch, so the rows roll again once the
        // label is back (activation re-reads every row).
        foreach (var row in resources)
        {
            if (!row.rolling)
            {
                continue;
            }

            row.rolling = false;
            if (row.amountView is not null)
            {
                row.amountView.Transform.LocalScale = row.defaultScale;
            }
        }
    }

    private void BackpackStorer_OnAmountChanged(object? sender, ResourceUnit unit)
    {
        var row = Find(unit.Type);
        if (row is null)
        {
            // A kind without a row has nothing to show.
            return;
        }

        row.root?.SetActive(unit.Amount > 0);
        if (unit.Amount <= 0)
        {
            return;
        }

        if (row.rolling)
        {
            row.duration += CountDuration;
            row.endAmount = unit.Amount;
            return;
        }

        row.endAmount = unit.Amount;
        row.duration = CountDuration;
        if (!IsActiveAndEnabled)
        {
            // The label is inactive and the roll could not start: show the amount as it is.
            row.startAmount = row.endAmount;
            row.SetText(row.endAmount);
            return;
        }

        row.BeginRoll(ScaleDuration, Time.FrameCount, byLabel: true);
    }

    private Item? Find(ResourceType type)
    {
        foreach (var row in resources)
        {
            if (row.type == type)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>One row of the label: its object, kind, number and icon, and the state of its roll.</summary>
    public sealed class Item
    {
        internal readonly GameObject? root;
        internal readonly ResourceType type;
        internal readonly TextLabel? amountView;
        internal readonly Image? icon;
        internal int startAmount;
        internal int endAmount;
        internal bool rolling;
        internal bool rolledByLabel;
        internal int rollBegan;
        internal float duration;
        internal Vector3 defaultScale = Vector3.One;
        private RollPhase phase;
        private float scaleDuration;
        private float t;
        private Vector3 increased;

        public Item(GameObject? root, ResourceType type, TextLabel? amountView, Image? icon)
        {
            this.root = root;
            this.type = type;
            this.amountView = amountView;
            this.icon = icon;
        }

        public GameObject? Root => root;

        public ResourceType Type => type;

        public TextLabel? AmountView => amountView;

        public Image? Icon => icon;

        /// <summary>True while a roll of this row runs.</summary>
        public bool IsRolling => rolling;

        private enum RollPhase
        {
            Starting,
            Counting,
            Shrinking,
        }

        /// <summary>Starts a roll, stepped by the label's Update (<paramref name="byLabel"/>) or by a routine.</summary>
        internal void BeginRoll(float punchDuration, int frame, bool byLabel)
        {
            rolling = true;
            rolledByLabel = byLabel;
            rollBegan = frame;
            phase = RollPhase.Starting;
            scaleDuration = punchDuration;
        }

        /// <summary>One frame of the roll; true once it has ended.</summary>
        internal bool StepRoll(float deltaTime)
        {
            var number = amountView?.Transform;
            switch (phase)
            {
                case RollPhase.Starting:
                    defaultScale = number?.LocalScale ?? Vector3.One;
                    increased = defaultScale + new Vector3(ScaleIncrease);
                    SetText(startAmount);
                    t = 0f;
                    phase = RollPhase.Counting;
                    return false;
                case RollPhase.Counting:
                    if (number is not null && t < scaleDuration)
                    {
                        number.LocalScale = defaultScale + ((increased - defaultScale) * Math3D.Clamp01(t / scaleDuration));
                    }

                    SetText((int)MathF.Floor(Math3D.Lerp(startAmount, endAmount, t / duration)));
                    t += deltaTime;
                    if (t >= duration)
                    {
                        t = 0f;
                        phase = RollPhase.Shrinking;
                    }

                    return false;
                default:
                    if (number is not null)
                    {
                        number.LocalScale = increased + ((defaultScale - increased) * Math3D.Clamp01(t / scaleDuration));
                    }

                    t += deltaTime;
                    if (t < scaleDuration)
                    {
                        return false;
                    }

                    SetText(endAmount);
                    if (number is not null)
                    {
                        number.LocalScale = defaultScale;
                    }

                    startAmount = endAmount;
                    rolling = false;
                    return true;
            }
        }

        internal void SetText(int amount)
        {
            if (amountView is not null)
            {
                amountView.Text = CountText.Of(amount);
            }
        }
    }
}
