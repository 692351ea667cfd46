using System.Numerics;

namespace Brindlecote.Idler.Autoplay;

/// <summary>
/// One errand: where to go, and the thing to work there (a giver, exchanger, warehouse, house or
/// block); with an <see cref="Approach"/> the way in starts from that point.
/// </summary>
public sealed record AutoPlayTask(AutoPlayTaskKind Kind, Vector3 Point, object? Target, ResourceType Resource = ResourceType.Coins, int Amount = 0, Vector3? Approach = null);
