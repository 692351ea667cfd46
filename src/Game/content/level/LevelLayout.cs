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

/// <summary>What the camp's trading post takes (<see cref="InputValue"/> of <see cref="Input"/>) for <see cref="Coins"/>.</summary>
internal sealed record TradePlan(ResourceType Input, int InputValue, int Coins);

/// <summary>A homestead's house: the Planks and Brick it needs, the Coins it pays, and whether it then serves as a warehouse.</summary>
internal sealed record HousePlan(int Planks, int Brick, int Reward, bool ConvertsToWarehouse = false);

/// <summary>
/// The default level: seven by seven chunks around the camp, each ring mixing groves, quarries,
/// homesteads and depots so that every step outwards offers wood, stone, a house to build and a
/// place to store. Prices rise by ring; every ring's houses pay a little more than its land costs.
/// That alone does not keep a player going (a ring's houses may sit behind the blocks bought last),
/// so the camp's trading post turns Planks into Coins whenever nothing else pays.
/// </summary>
internal static class LevelLayout
{
    /// <summary>Chunks per side of the level.</summary>
    public const int Side = 7;

    /// <summary>
    /// The camp's trading post buys Planks for Coins at any time: the camp's trees never run out,
    /// so whatever was bought in whatever order, the next block can always be earned. It pays less
    /// than a house does for the same Planks, so houses stay the better way.
    /// </summary>
    public static readonly TradePlan TradingPost = new(ResourceType.Planks, 1, 2);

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

        // Ring 2: the houses need a backpack's load or so of each.
        new(-2, 2, ChunkKind.Grove, 65, Count: 7),
        new(-1, 2, ChunkKind.Quarry, 65, Count: 6),
        new(0, 2, ChunkKind.Homestead, 55, House: new(18, 16, 240, ConvertsToWarehouse: true)),
        new(1, 2, ChunkKind.Grove, 65, Count: 8),
        new(2, 2, ChunkKind.Depot, 75, Exchanger: true),
        new(2, 1, ChunkKind.Quarry, 65, Count: 6),
        new(2, 0, ChunkKind.Homestead, 55, House: new(20, 18, 280)),
        new(2, -1, ChunkKind.Grove, 65, Count: 7),
        new(2, -2, ChunkKind.Quarry, 70, Count: 6),
        new(1, -2, ChunkKind.Homestead, 60, House: new(22, 20, 320)),
        new(0, -2, ChunkKind.Grove, 65, Count: 8),
        new(-1, -2, ChunkKind.Depot, 75, Exchanger: false),
        new(-2, -2, ChunkKind.Quarry, 70, Count: 5),
        new(-2, -1, ChunkKind.Grove, 65, Count: 7),
        new(-2, 0, ChunkKind.Quarry, 65, Count: 6),
        new(-2, 1, ChunkKind.Homestead, 60, House: new(24, 22, 360, ConvertsToWarehouse: true)),

        // Ring 3: a house takes two loads of each; the land costs a little less than its houses pay.
        new(-3, 3, ChunkKind.Quarry, 135, Count: 6),
        new(-2, 3, ChunkKind.Grove, 130, Count: 8),
        new(-1, 3, ChunkKind.Homestead, 110, House: new(26, 24, 460)),
        new(0, 3, ChunkKind.Grove, 125, Count: 7),
        new(1, 3, ChunkKind.Quarry, 125, Count: 6),
        new(2, 3, ChunkKind.Homestead, 115, House: new(28, 26, 520, ConvertsToWarehouse: true)),
        new(3, 3, ChunkKind.Grove, 140, Count: 8),
        new(3, 2, ChunkKind.Depot, 130, Exchanger: false),
        new(3, 1, ChunkKind.Homestead, 115, House: new(30, 28, 560)),
        new(3, 0, ChunkKind.Grove, 125, Count: 7),
        new(3, -1, ChunkKind.Quarry, 125, Count: 6),
        new(3, -2, ChunkKind.Grove, 130, Count: 7),
        new(3, -3, ChunkKind.Quarry, 140, Count: 6),
        new(2, -3, ChunkKind.Homestead, 120, House: new(32, 30, 600, ConvertsToWarehouse: true)),
        new(1, -3, ChunkKind.Grove, 130, Count: 8),
        new(0, -3, ChunkKind.Depot, 125, Exchanger: true),
        new(-1, -3, ChunkKind.Quarry, 125, Count: 6),
        new(-2, -3, ChunkKind.Homestead, 120, House: new(34, 32, 640)),
        new(-3, -3, ChunkKind.Grove, 140, Count: 8),
        new(-3, -2, ChunkKind.Quarry, 130, Count: 6),
        new(-3, -1, ChunkKind.Homestead, 115, House: new(36, 34, 700, ConvertsToWarehouse: true)),
        new(-3, 0, ChunkKind.Grove, 125, Count: 7),
        new(-3, 1, ChunkKind.Depot, 125, Exchanger: true),
        new(-3, 2, ChunkKind.Quarry, 135, Count: 6),
    ];
}
