using Brindlecote.Engine;

namespace Brindlecote.Idler;

public sealed partial class UpgradesStorer
{
    /// <summary>The saved level of one upgrade.</summary>
    public sealed class Unit
    {
#pragma warning disable IDE0044 // the deserialiser fills these
        [SerializeField]
        private UpgradeType type;

        [SerializeField]
        private int level;
#pragma warning restore IDE0044

        /// <summary>A unit of <see cref="UpgradeType.Logger"/> at level 0, as the serialiser makes before filling it.</summary>
        public Unit()
        {
        }

        public Unit(UpgradeType type, int level)
        {
            this.type = type;
            this.level = level;
        }

        /// <summary>Raised on every write of <see cref="Level"/> with the new level, also when it did not change.</summary>
        public event EventHandler<int>? OnLevelChanged;

        public UpgradeType Type => type;

        public int Level
        {
            get => level;
            set
            {
                level = value;
                OnLevelChanged?.Invoke(this, value);
            }
        }

        /// <summary>
        /// The price of the next level: cost × (level + 1) in 32-bit integers, then × multiplier in
        /// single precision, rounded to the nearest integer with halves to even.
        /// </summary>
        public int GetCost(UpgradesSettings.Unit unit)
        {
            var basePrice = unit.Cost * (level + 1);
            var price = basePrice * unit.CostMultiplier;
            return (int)MathF.Round(price, MidpointRounding.ToEven);
        }
    }
}
