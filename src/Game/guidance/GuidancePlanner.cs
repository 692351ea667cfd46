using System.Numerics;
using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>
/// Works out the one next useful step for a character from what it carries and what the open part
/// of the level offers: first what it can hand over (materials a house needs, raw goods an exchanger
/// turns into them), then where to get more (a warehouse holding it, a tree or rock with stock),
/// then land or a hire it can afford, and when nothing left to build needs anything, a way to earn
/// coins (an exchanger that pays Coins) while land or a worker is still to be bought. Only objects
/// on open land are considered, so the step is always one the character can take. Lists are
/// reused: planning allocates nothing.
/// </summary>
public sealed class GuidancePlanner
{
    private const int KindCount = 5;

    // A target in use is kept over a slightly nearer one, so the pointer does not flick between
    // two trees as the player walks.
    private const float KeepBonus = 3f;

    private readonly Scene scene;
    private readonly Level level;
    private readonly UpgradesStorer? upgrades;
    private readonly UpgradesSettings? upgradesSettings;
    private readonly List<ResourceGiver> givers = [];
    private readonly List<Exchanger> exchangers = [];
    private readonly List<Warehouse> warehouses = [];
    private readonly int[] needed = new int[KindCount];
    private readonly List<GroundPad> pads = [];
    private Transform? previous;

    public GuidancePlanner(Scene scene, Level level, UpgradesStorer? upgrades, UpgradesSettings? upgradesSettings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        this.scene = scene;
        this.level = level;
        this.upgrades = upgrades;
        this.upgradesSettings = upgradesSettings;
        Refresh();
    }

    /// <summary>Looks the level's objects up again; call when objects were added (a house became a warehouse).</summary>
    public void Refresh()
    {
        givers.Clear();
        exchangers.Clear();
        warehouses.Clear();
        scene.FindComponents(givers, includeInactive: true);
        scene.FindComponents(exchangers, includeInactive: true);
        scene.FindComponents(warehouses, includeInactive: true);
    }

    /// <summary>The next step for a character at <paramref name="from"/> carrying <paramref name="backpack"/>.</summary>
    public GuidanceGoal Plan(Vector3 from, BackpackStorer backpack)
    {
        ArgumentNullException.ThrowIfNull(backpack);
        CountNeeds();
        var goal = Deliver(from, backpack);
        if (!goal.IsSet)
        {
            goal = Convert(from, backpack, coinsOnly: false);
        }

        if (!goal.IsSet)
        {
            goal = Collect(from, backpack, coinsOnly: false);
        }

        if (!goal.IsSet)
        {
            goal = Gather(from, backpack, coinsOnly: false);
        }

        if (!goal.IsSet)
        {
            goal = Spend(from, backpack);
        }

        if (!goal.IsSet && (HasLandForSale() || CheapestHire(int.MaxValue) >= 0))
        {
            // Nothing open needs anything: earn the coins for the next block or worker.
            goal = Convert(from, backpack, coinsOnly: true);
            if (!goal.IsSet)
            {
                goal = Collect(from, backpack, coinsOnly: true);
            }

            if (!goal.IsSet)
            {
                goal = Gather(from, backpack, coinsOnly: true);
            }
        }

        previous = goal.Target;
        return goal;
    }

    private static bool IsOpen(Component component) => component.GameObject.ActiveInHierarchy;

    // A house on open land that still takes deliveries.
    private static bool IsBuilding(House house) => house.Status != ConstructionStatus.Completed && IsOpen(house);

    private static bool HasRoom(BackpackStorer backpack, ResourceType type)
    {
        var slot = backpack.GetResource(type);
        return slot.Type == type && slot.Max > slot.Amount;
    }

    private void CountNeeds()
    {
        Array.Clear(needed);
        var houses = level.Houses;
        for (var i = 0; i < houses.Count; i++)
        {
            var house = houses[i];
            if (!IsBuilding(house))
            {
                continue;
            }

            var needs = house.CurrentRequiredResources;
            for (var j = 0; j < needs.Count; j++)
            {
                var kind = (int)needs[j].Type;
                if (kind is >= 0 and < KindCount && needs[j].Amount > 0)
                {
                    needed[kind] += needs[j].Amount;
                }
            }
        }
    }

    private bool IsNeeded(ResourceType type) => (int)type is >= 0 and < KindCount && needed[(int)type] > 0;

    // Needed, or it turns into something needed at an open exchanger.
    private bool Feeds(ResourceType type, bool coinsOnly)
    {
        if (!coinsOnly && IsNeeded(type))
        {
            return true;
        }

        for (var i = 0; i < exchangers.Count; i++)
        {
            var exchanger = exchangers[i];
            if (exchanger.Input == type && IsOpen(exchanger) && Wants(exchanger.Output, coinsOnly))
            {
                return true;
            }
        }

        return false;
    }

    private bool Wants(ResourceType output, bool coinsOnly) => coinsOnly ? EarnsCoins(output, 2) : IsNeeded(output);

    // Coins themselves, or goods an open exchanger turns into coins, directly or through one more.
    private bool EarnsCoins(ResourceType type, int steps)
    {
        if (type == ResourceType.Coins)
        {
            return true;
        }

        if (steps == 0)
        {
            return false;
        }

        for (var i = 0; i < exchangers.Count; i++)
        {
            var exchanger = exchangers[i];
            if (exchanger.Input == type && exchanger.Output != type && IsOpen(exchanger) && EarnsCoins(exchanger.Output, steps - 1))
            {
                return true;
            }
        }

        return false;
    }

    private GuidanceGoal Deliver(Vector3 from, BackpackStorer backpack)
    {
        var best = new Pick(from, previous);
        var houses = level.Houses;
        for (var i = 0; i < houses.Count; i++)
        {
            var house = houses[i];
            if (!IsBuilding(house))
            {
                continue;
            }

            var needs = house.CurrentRequiredResources;
            for (var j = 0; j < needs.Count; j++)
            {
                if (needs[j].Amount > 0 && backpack.GetResourceAmount(needs[j].Type) > 0)
                {
                    best.Offer(house.Transform, needs[j].Type);
                }
            }
        }

        return best.Goal(GuidanceGoalKind.Deliver);
    }

    private GuidanceGoal Convert(Vector3 from, BackpackStorer backpack, bool coinsOnly)
    {
        var best = new Pick(from, previous);
        var sells = false;
        for (var i = 0; i < exchangers.Count; i++)
        {
            var exchanger = exchangers[i];
            if (IsOpen(exchanger)
                && exchanger.InputValue > 0
                && backpack.GetResourceAmount(exchanger.Input) >= exchanger.InputValue
                && HasRoom(backpack, exchanger.Output)
                && Wants(exchanger.Output, coinsOnly)
                && best.Offer(exchanger.Transform, exchanger.Input))
            {
                sells = exchanger.Output == ResourceType.Coins;
            }
        }

        // A trading post pays coins; telling the player to "turn goods into materials" there reads wrong.
        return best.Goal(sells ? GuidanceGoalKind.Sell : GuidanceGoalKind.Convert);
    }

    private GuidanceGoal Collect(Vector3 from, BackpackStorer backpack, bool coinsOnly)
    {
        var best = new Pick(from, previous);
        for (var i = 0; i < warehouses.Count; i++)
        {
            var warehouse = warehouses[i];
            if (!IsOpen(warehouse))
            {
                continue;
            }

            var stored = warehouse.StoredResources;
            for (var kind = 0; kind < KindCount; kind++)
            {
                var type = (ResourceType)kind;
                if (stored.TryGetValue(type, out var unit) && unit.Amount > 0 && HasRoom(backpack, type) && Feeds(type, coinsOnly))
                {
                    best.Offer(warehouse.Transform, type);
                }
            }
        }

        return best.Goal(GuidanceGoalKind.Collect);
    }

    private GuidanceGoal Gather(Vector3 from, BackpackStorer backpack, bool coinsOnly)
    {
        var best = new Pick(from, previous);
        for (var i = 0; i < givers.Count; i++)
        {
            var giver = givers[i];
            if (IsOpen(giver) && giver.AvailableResourcesAmount > 0 && HasRoom(backpack, giver.Type) && Feeds(giver.Type, coinsOnly))
            {
                best.Offer(giver.Transform, giver.Type);
            }
        }

        return best.Goal(GuidanceGoalKind.Gather);
    }

    // The cheapest thing the coins in hand buy: a block for sale, or a worker not yet hired.
    private GuidanceGoal Spend(Vector3 from, BackpackStorer backpack)
    {
        var coins = backpack.CoinsAmount;
        GroundBlock? cheapestBlock = null;
        Transform? cheapestPad = null;
        var padDistance = float.MaxValue;
        var blocks = level.GroundBlocks;
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (block.State != GroundState.Locked || block.CurrentUnlockCost > coins
                || (cheapestBlock is not null && block.CurrentUnlockCost > cheapestBlock.CurrentUnlockCost)
                || LandTarget(block, from) is not { } pad)
            {
                continue;
            }

            // The cheapest; between equals, the one whose pad is nearest.
            var d = Distance(from, pad);
            if (cheapestBlock is null || block.CurrentUnlockCost < cheapestBlock.CurrentUnlockCost || d < padDistance)
            {
                cheapestBlock = block;
                cheapestPad = pad;
                padDistance = d;
            }
        }

        var hireCost = CheapestHire(coins);
        if (hireCost >= 0 && (cheapestBlock is null || hireCost < cheapestBlock.CurrentUnlockCost))
        {
            var best = new Pick(from, previous);
            for (var i = 0; i < warehouses.Count; i++)
            {
                if (IsOpen(warehouses[i]))
                {
                    best.Offer(warehouses[i].Transform, ResourceType.Coins);
                }
            }

            var hire = best.Goal(GuidanceGoalKind.Hire);
            if (hire.IsSet)
            {
                return hire;
            }
        }

        return cheapestPad is null ? GuidanceGoal.None : new GuidanceGoal(GuidanceGoalKind.BuyLand, cheapestPad, ResourceType.Coins);
    }

    // The price of the cheapest worker not yet hired that the coins cover, or -1.
    private int CheapestHire(int coins)
    {
        if (upgrades is null || upgradesSettings is null)
        {
            return -1;
        }

        var cheapest = -1;
        foreach (var setting in upgradesSettings.Units)
        {
            if (upgrades.GetUnit(setting.Type) is { Level: 0 } unit)
            {
                var cost = unit.GetCost(setting);
                if (cost <= coins && (cheapest < 0 || cost < cheapest))
                {
                    cheapest = cost;
                }
            }
        }

        return cheapest;
    }

    private bool HasLandForSale()
    {
        var blocks = level.GroundBlocks;
        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].State == GroundState.Locked)
            {
                return true;
            }
        }

        return false;
    }

    // Where a block is paid for: the nearest of its pads that face open land, or none when no pad
    // can be reached (a block next to nothing open).
    private Transform? LandTarget(GroundBlock block, Vector3 from)
    {
        pads.Clear();
        block.GameObject.GetComponentsInChildren(pads, includeInactive: false);
        Transform? best = null;
        var nearest = float.MaxValue;
        for (var i = 0; i < pads.Count; i++)
        {
            var d = Distance(from, pads[i].Transform);
            if (d < nearest)
            {
                nearest = d;
                best = pads[i].Transform;
            }
        }

        pads.Clear();
        return best;
    }

    private static float Distance(Vector3 from, Transform to)
    {
        var d = to.Position - from;
        return MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
    }

    // The nearest of the offered targets on the ground plane, the one in use favoured a little.
    private struct Pick(Vector3 from, Transform? previous)
    {
        private Transform? target;
        private ResourceType resource;
        private float distance = float.MaxValue;

        /// <returns>True when <paramref name="candidate"/> is now the pick.</returns>
        public bool Offer(Transform candidate, ResourceType type)
        {
            var d = Distance(from, candidate);
            if (ReferenceEquals(candidate, previous))
            {
                d -= KeepBonus;
            }

            if (d < distance)
            {
                distance = d;
                target = candidate;
                resource = type;
                return true;
            }

            return false;
        }

        public readonly GuidanceGoal Goal(GuidanceGoalKind kind) => target is null ? GuidanceGoal.None : new GuidanceGoal(kind, target, resource);
    }
}
