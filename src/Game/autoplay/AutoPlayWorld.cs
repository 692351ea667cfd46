using Brindlecote.Engine;

namespace Brindlecote.Idler.Autoplay;

/// <summary>What the scene holds right now that a player can work: only things on open land are active.</summary>
public sealed record AutoPlayWorld(
    IReadOnlyList<ResourceGiver> Givers,
    IReadOnlyList<Exchanger> Exchangers,
    IReadOnlyList<Warehouse> Warehouses,
    IReadOnlyList<House> Houses,
    IReadOnlyList<GroundBlock> LockedBlocks)
{
    public static AutoPlayWorld Read(Scene scene, GameplayScene.Parts parts)
    {
        ArgumentNullException.ThrowIfNull(scene);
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

        return new AutoPlayWorld(scene.FindComponents<ResourceGiver>(), scene.FindComponents<Exchanger>(), scene.FindComponents<Warehouse>(), houses, locked);
    }
}
