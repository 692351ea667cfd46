using Brindlecote.Engine;

namespace Brindlecote.Idler.Autoplay;

/// <summary>What the scene holds right now that a player can work: only things on open land are active.</summary>
/// <remarks>
/// The scene is searched once per player (<see cref="Catalogue"/>); a reading filters that list
/// into the catalogue's own lists, which the next reading fills again: a reading is used at once.
/// </remarks>
public sealed record AutoPlayWorld(
    IReadOnlyList<ResourceGiver> Givers,
    IReadOnlyList<Exchanger> Exchangers,
    IReadOnlyList<Warehouse> Warehouses,
    IReadOnlyList<House> Houses,
    IReadOnlyList<GroundBlock> LockedBlocks)
{
    /// <summary>Every giver, exchanger and warehouse of the scene, open land or not.</summary>
    public sealed record Catalogue(List<ResourceGiver> Givers, List<Exchanger> Exchangers, List<Warehouse> Warehouses)
    {
        private readonly List<ResourceGiver> activeGivers = [];
        private readonly List<Exchanger> activeExchangers = [];
        private readonly List<Warehouse> activeWarehouses = [];
        private readonly List<House> houses = [];
        private readonly List<GroundBlock> locked = [];
        private AutoPlayWorld? reading;

        public static Catalogue Of(Scene scene) =>
            new(scene.FindComponents<ResourceGiver>(includeInactive: true), scene.FindComponents<Exchanger>(includeInactive: true), scene.FindComponents<Warehouse>(includeInactive: true));

        internal AutoPlayWorld Read(GameplayScene.Parts parts)
        {
            // Indexed: a foreach over the level's read-only lists would box their enumerators.
            houses.Clear();
            var allHouses = parts.Level.Houses;
            for (var i = 0; i < allHouses.Count; i++)
            {
                var house = allHouses[i];
                if (house.GameObject.ActiveInHierarchy && house.Status == ConstructionStatus.InProcess)
                {
                    houses.Add(house);
                }
            }

            locked.Clear();
            var blocks = parts.Level.GroundBlocks;
            for (var i = 0; i < blocks.Count; i++)
            {
                var block = blocks[i];
                if (block.State == GroundState.Locked)
                {
                    locked.Add(block);
                }
            }

            Active(Givers, activeGivers);
            Active(Exchangers, activeExchangers);
            Active(Warehouses, activeWarehouses);
            return reading ??= new AutoPlayWorld(activeGivers, activeExchangers, activeWarehouses, houses, locked);
        }

        private static void Active<T>(List<T> all, List<T> active)
            where T : Component
        {
            active.Clear();
            foreach (var item in all)
            {
                if (!item.GameObject.IsDestroyed && item.GameObject.ActiveInHierarchy)
                {
                    active.Add(item);
                }
            }
        }
    }

    /// <summary>Reads the scene through <paramref name="catalogue"/>; the reading holds until the catalogue's next one.</summary>
    public static AutoPlayWorld Read(Catalogue catalogue, GameplayScene.Parts parts)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(parts);
        return catalogue.Read(parts);
    }
}
