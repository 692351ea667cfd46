using Brindlecote.Engine;

namespace Brindlecote.Idler.Autoplay;

/// <summary>What the scene holds right now that a player can work: only things on open land are active.</summary>
/// <remarks>The scene is searched once per player (<see cref="Catalogue"/>); a reading filters that list.</remarks>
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
        public static Catalogue Of(Scene scene) =>
            new(scene.FindComponents<ResourceGiver>(includeInactive: true), scene.FindComponents<Exchanger>(includeInactive: true), scene.FindComponents<Warehouse>(includeInactive: true));
    }

    public static AutoPlayWorld Read(Catalogue catalogue, GameplayScene.Parts parts)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(parts);
        var houses = new List<House>();
        foreach (var house in parts.Level.Houses)
        {
            if (house.GameObject.ActiveInHierarchy && house.Status == ConstructionStatus.InProcess)
            {
                houses.Add(house);
            }
        }

        var locked = new List<GroundBlock>();
        foreach (var block in parts.Level.GroundBlocks)
        {
            if (block.State == GroundState.Locked)
            {
                locked.Add(block);
            }
        }

        return new AutoPlayWorld(Active(catalogue.Givers), Active(catalogue.Exchangers), Active(catalogue.Warehouses), houses, locked);
    }

    private static List<T> Active<T>(List<T> all)
        where T : Component
    {
        var active = new List<T>(all.Count);
        foreach (var item in all)
        {
            if (!item.GameObject.IsDestroyed && item.GameObject.ActiveInHierarchy)
            {
                active.Add(item);
            }
        }

        return active;
    }
}
