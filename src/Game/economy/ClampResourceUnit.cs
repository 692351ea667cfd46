using Brindlecote.Engine;
using Brindlecote.Tools;

namespace Brindlecote.Idler;

/// <summary>
/// A quantity of one kind held between <see cref="Min"/> and <see cref="Max"/> (the capacity).
/// Every write through a constructor or <see cref="Amount"/> is clamped, the lower bound first;
/// entries read from settings or a saved game are taken as they stand.
/// </summary>
public record struct ClampResourceUnit
{
    public ResourceType Type;

#pragma warning disable IDE0044 // the deserialiser fills these
    [SerializeField]
    private int amount;

    [SerializeField]
    private int min;

    [SerializeField]
    private int max;
#pragma warning restore IDE0044

    /// <summary>An entry bounded by 0 and <see cref="int.MaxValue"/>.</summary>
    public ClampResourceUnit(ResourceType type, int amount)
        : this(type, amount, 0, int.MaxValue)
    {
    }

    public ClampResourceUnit(ResourceType type, int amount, int min, int max)
    {
        Type = type;
        this.min = min;
        this.max = max;
        Amount = amount;
    }

    public int Amount
    {
        readonly get => amount;
        set
        {
            if (value < min)
            {
                amount = min;
            }
            else if (value > max)
            {
                amount = max;
            }
            else
            {
                amount = value;
            }
        }
    }

    public readonly int Min => min;

    public readonly int Max => max;

    /// <summary>
    /// The amount mapped from [min, max] onto [0, 1], unclamped, for fill bars. An entry without
    /// room (min equal to max) reads 0 rather than the division's NaN or infinity.
    /// </summary>
    public readonly float NormalizeAmount => min == max ? 0f : Helpers.ToAnotherSystemValue(amount, min, max, 0f, 1f);
}
