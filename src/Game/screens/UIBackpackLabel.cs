using System.Collections;
using System.Globalization;
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Routines;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// What the player carries: one row per resource kind, visible while its amount is above zero.
/// A change counts the number up or down to the new amount with a short punch of its scale;
/// changes during a roll lengthen it and move its target.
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

    /// <summary>The roll of one row: count over the row's (growing) duration while punching the scale up, then shrink back.</summary>
    public IEnumerator RouletteTextFillingCoroutine(Item item, float scaleDuration, float delay)
    {
        yield return delay > 0f ? new WaitForSeconds(delay) : null;
        var number = item.amountView?.Transform;
        var defaultScale = number?.LocalScale ?? Vector3.One;
        var increased = defaultScale + new Vector3(ScaleIncrease);
        item.defaultScale = defaultScale;
        item.SetText(item.startAmount);

        var t = 0f;
        while (t < item.duration)
        {
            yield return null;
            if (number is not null && t < scaleDuration)
            {
                number.LocalScale = defaultScale + ((increased - defaultScale) * Math3D.Clamp01(t / scaleDuration));
            }

            item.SetText((int)MathF.Floor(Math3D.Lerp(item.startAmount, item.endAmount, t / item.duration)));
            t += Time.DeltaTime;
        }

        t = 0f;
        while (t < scaleDuration)
        {
            yield return null;
            if (number is not null)
            {
                number.LocalScale = increased + ((defaultScale - increased) * Math3D.Clamp01(t / scaleDuration));
            }

            t += Time.DeltaTime;
        }

        item.SetText(item.endAmount);
        if (number is not null)
        {
            number.LocalScale = defaultScale;
        }

        item.startAmount = item.endAmount;
        item.fillingCoroutine = null;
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

        // The engine ends our routines with the object; forget them and undo a half-done punch,
        // so the rows roll again once the label is back (activation re-reads every row).
        foreach (var row in resources)
        {
            if (row.fillingCoroutine is null)
            {
                continue;
            }

            row.fillingCoroutine = null;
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

        if (row.fillingCoroutine is not null)
        {
            row.duration += CountDuration;
            row.endAmount = unit.Amount;
            return;
        }

        row.endAmount = unit.Amount;
        row.duration = CountDuration;
        row.fillingCoroutine = StartRoutine(RouletteTextFillingCoroutine(row, ScaleDuration, 0f));
        if (row.fillingCoroutine is not { IsRunning: true })
        {
            // The label is inactive and the roll could not start: show the amount as it is.
            row.fillingCoroutine = null;
            row.startAmount = row.endAmount;
            row.SetText(row.endAmount);
        }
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
        internal Routine? fillingCoroutine;
        internal float duration;
        internal Vector3 defaultScale = Vector3.One;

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
        public bool IsRolling => fillingCoroutine is not null;

        internal void SetText(int amount)
        {
            if (amountView is not null)
            {
                amountView.Text = amount.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
