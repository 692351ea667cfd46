namespace Brindlecote.Idler;

/// <summary>What a worker is doing; the worker's decision tick and its event reactions move it on.</summary>
public enum AIState
{
    /// <summary>Idle; at the next tick it decides where to go.</summary>
    Wait = 0,

    /// <summary>At the next tick it looks for a resource and a path to it.</summary>
    CalculatePathToResource = 1,

    /// <summary>Walking along a path towards a resource.</summary>
    MoveToResource = 2,

    /// <summary>A mining run is under way.</summary>
    MiningResource = 3,

    /// <summary>Kept for stored values; nothing enters it.</summary>
    CheckBackpack = 4,

    /// <summary>At the next tick it looks for a warehouse and a path to it.</summary>
    CalculatePathToWarehouse = 5,

    /// <summary>Walking along a path towards a warehouse.</summary>
    MoveToWarehouse = 6,

    /// <summary>Touching a warehouse, waiting for the delivery.</summary>
    TakeToWarehouse = 7,
}
