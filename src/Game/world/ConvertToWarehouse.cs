using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>
/// Sits beside a <see cref="House"/> and a disabled <see cref="Warehouse"/>: when that house
/// completes (in play or restored), the object becomes a warehouse and loses its house.
/// </summary>
public sealed class ConvertToWarehouse : Component
{
    private const string WarehouseTag = "Warehouse";

    protected override void OnEnable() => House.OnConstructionCompleted += House_OnConstructionCompleted;

    protected override void OnDisable() => House.OnConstructionCompleted -= House_OnConstructionCompleted;

    private void House_OnConstructionCompleted(object? sender, HouseEventArgs e)
    {
        var house = GetComponent<House>();
        if (house is null || sender != house)
        {
            return;
        }

        GameObject.Tag = WarehouseTag;
        var warehouse = GetComponent<Warehouse>();
        if (warehouse is not null)
        {
            if (warehouse.Coll is not null)
            {
                warehouse.Coll.GameObject.Tag = WarehouseTag;
            }

            warehouse.Enabled = true;
        }

        house.Canvas?.GameObject.SetActive(false);
        house.Destroy();
        Destroy();
    }
}
