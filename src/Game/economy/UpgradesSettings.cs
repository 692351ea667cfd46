using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler;

/// <summary>The authored upgrades: price, icon and texts per type, in the popup's order.</summary>
public sealed class UpgradesSettings
{
#pragma warning disable IDE0044 // the deserialiser fills these
    [SerializeField]
    private Unit[] units;
#pragma warning restore IDE0044

    public UpgradesSettings()
    {
        units = [];
    }

    public UpgradesSettings(Unit[] units)
    {
        this.units = units;
    }

    /// <summary>The authored definitions, in display order.</summary>
    public Unit[] Units => units;

    /// <summary>One upgrade's definition.</summary>
    public sealed class Unit
    {
        public UpgradeType Type = UpgradeType.Logger;

        public Sprite? Icon;

        /// <summary>Base price in Coins.</summary>
        public int Cost = 100;

        /// <summary>Constant factor on the price (not a growth rate per level).</summary>
        public float CostMultiplier = 2f;

        public string Name = "Logger";

        /// <summary>Composite format: {0} = what the worker carries now, {1} = what it carries after the next level.</summary>
        public string Description = "Carries {0}, next {1}";

        /// <summary>
        /// The highest level a player holding at most <paramref name="coinCapacity"/> Coins can reach:
        /// the last level whose price (as <see cref="UpgradesStorer.Unit.GetCost"/> reckons it) fits.
        /// A price that never rises stops where the reckoning would overflow.
        /// </summary>
        public int HighestLevel(int coinCapacity)
        {
            var step = (double)Cost * CostMultiplier;
            if (!(step > 0))
            {
                return Cost == 0 ? int.MaxValue - 1 : (int.MaxValue / Math.Abs(Cost)) - 1;
            }

            // Buying level n costs the price at level n - 1: Cost × n × multiplier.
            var level = (long)Math.Floor(Math.Max(coinCapacity, 0) / step);
            level = Math.Min(level, (int.MaxValue / Math.Max(Cost, 1)) - 1);
            while (level > 0 && PriceOfLevel(level) > coinCapacity)
            {
                level--;
            }

            return (int)level;
        }

        private double PriceOfLevel(long level) => Math.Round((Cost * level) * CostMultiplier, MidpointRounding.ToEven);
    }
}
