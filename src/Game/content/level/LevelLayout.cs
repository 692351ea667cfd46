namespace Brindlecote.Idler.Content;

/// <summary>What a chunk of the default level holds.</summary>
internal enum ChunkKind
{
    Camp,
    Grove,
    Quarry,
    Homestead,
    Depot,
}

/// <summary>
/// One chunk of the default level: its place in chunks from the camp (x right, z forward), what it
/// holds and its price in Coins. <see cref="Count"/> is the number of trees of a grove or rocks of
/// a quarry; a quarry with <see cref="Exchanger"/> has a stonecutter, a depot's exchanger makes
/// Planks or Brick by <see cref="Exchanger"/>.
/// </summary>
internal sealed record ChunkPlan(int X, int Z, ChunkKind Kind, int Price, int Count = 0, bool Exchanger = false, HousePlan? House = null)
{
    /// <summary>Rings around the camp: 0 is the camp, 1 the eight chunks around it, and so on.</summary>
    public int Ring => Math.Max(Math.Abs(X), Math.Abs(Z));
}

/// <summary>A homestead's house: the Planks and Brick it needs, the Coins it pays, and whether it then serves as a warehouse.</summary>
internal sealed record HousePlan(int Planks, int Brick, int Reward, bool ConvertsToWarehouse = false);

/// <summary>
/// The default level: seven by seven chunks around the camp, each ring mixing groves, quarries,
/// homesteads and depots so that every step outwards offers wood, stone, a house to build and a
/// place to store. Prices rise by ring; every ring's houses pay a little more than its land costs,
/// so the land can always be bought out of what the houses pay.
/// </summary>
internal static class LevelLayout
{
    /// <summary>Chunks per side of the level.</summary>
    public const int Side = 7;

    /// <summary>The camp's first house: Planks only, so the sawmill beside it is all it takes.</summary>
    public static readonly HousePlan CampHouse = new(8, 0, 40);

    /// <summary>
    /// Every chunk of the level, the camp first, then ring by ring. The order is the order of the
    /// chunks in the level and so of the ground blocks and houses in a save: append, never reorder.
    /// </summary>
    public static readonly ChunkPlan[] Chunks =
    [
        new(0, 0, ChunkKind.Camp, 0),

        // Ring 1: the four beside the camp are for sale from the start. Together they cost what
        // the start and the camp's house pay, and the four corners what the homestead pays, so
        // no order of buying leaves the player short before the ring's houses are reached.
        new(0, 1, ChunkKind.Grove, 10, Count: 7),
        new(1, 0, ChunkKind.Quarry, 15, Count: 5, Exchanger: true),
        new(0, -1, ChunkKind.Depot, 10, Exchanger: false),
        new(-1, 0, ChunkKind.Homestead, 15, House: new(10, 6, 90)),
        new(1, 1, ChunkKind.Homestead, 25, House: new(12, 8, 110, ConvertsToWarehouse: true)),
        new(-1, 1, ChunkKind.Quarry, 20, Count: 6),
        new(1, -1, ChunkKind.Grove, 20, Count: 6),
        new(-1, -1, ChunkKind.Homestead, 25, House: new(12, 12, 120)),

        // Ring 2.
        new(-2, 2, ChunkKind.Grove, 70, Count: 7),
        new(-1, 2, ChunkKind.Quarry, 75, Count: 6),
        new(0, 2, ChunkKind.Homestead, 60, House: new(20, 20, 250, ConvertsToWarehouse: true)),
        new(1, 2, ChunkKind.Grove, 70, Count: 8),
        new(2, 2, ChunkKind.Depot, 90, Exchanger: true),
        new(2, 1, ChunkKind.Quarry, 75, Count: 6),
        new(2, 0, ChunkKind.Homestead, 65, House: new(24, 22, 300)),
        new(2, -1, ChunkKind.Grove, 80, Count: 7),
        new(2, -2, ChunkKind.Quarry, 85, Count: 6),
        new(1, -2, ChunkKind.Homestead, 70, House: new(26, 26, 350)),
        new(0, -2, ChunkKind.Grove, 75, Count: 8),
        new(-1, -2, ChunkKind.Depot, 90, Exchanger: false),
        new(-2, -2, ChunkKind.Quarry, 85, Count: 5),
        new(-2, -1, ChunkKind.Grove, 80, Count: 7),
        new(-2, 0, ChunkKind.Quarry, 80, Count: 6),
        new(-2, 1, ChunkKind.Homestead, 75, House: new(30, 28, 400, ConvertsToWarehouse: true)),

        // Ring 3.
        new(-3, 3, ChunkKind.Quarry, 190, Count: 6),
        new(-2, 3, ChunkKind.Grove, 180, Count: 8),
        new(-1, 3, ChunkKind.Homestead, 150, House: new(40, 40, 600)),
        new(0, 3, ChunkKind.Grove, 170, Count: 7),
        new(1, 3, ChunkKind.Quarry, 170, Count: 6),
        new(2, 3, ChunkKind.Homestead, 160, House: new(44, 42, 700, ConvertsToWarehouse: true)),
        new(3, 3, ChunkKind.Grove, 200, Count: 8),
        new(3, 2, ChunkKind.Depot, 180, Exchanger: false),
        new(3, 1, ChunkKind.Homestead, 160, House: new(46, 46, 800)),
        new(3, 0, ChunkKind.Grove, 170, Count: 7),
        new(3, -1, ChunkKind.Quarry, 170, Count: 6),
        new(3, -2, ChunkKind.Grove, 180, Count: 7),
        new(3, -3, ChunkKind.Quarry, 200, Count: 6),
        new(2, -3, ChunkKind.Homestead, 170, House: new(50, 48, 850, ConvertsToWarehouse: true)),
        new(1, -3, ChunkKind.Grove, 180, Count: 8),
        new(0, -3, ChunkKind.Depot, 170, Exchanger: true),
        new(-1, -3, ChunkKind.Quarry, 170, Count: 6),
        new(-2, -3, ChunkKind.Homestead, 170, House: new(54, 52, 900)),
        new(-3, -3, ChunkKind.Grove, 200, Count: 8),
        new(-3, -2, ChunkKind.Quarry, 180, Count: 6),
        new(-3, -1, ChunkKind.Homestead, 160, House: new(60, 58, 1000, ConvertsToWarehouse: true)),
        new(-3, 0, ChunkKind.Grove, 170, Count: 7),
        new(-3, 1, ChunkKind.Depot, 170, Exchanger: true),
        new(-3, 2, ChunkKind.Quarry, 190, Count: 6),
    ];
}
