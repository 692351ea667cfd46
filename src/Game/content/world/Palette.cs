/*
 * Names the colours that the model builders pass to their mesh calls, so one entry often shades
 * several models. The builders in WorldModels run lazily and keep their meshes, so a colour is
 * read when a model is first built. Those meshes share a white material, which leaves the contrast
 * between neighbouring parts to the values here.
 */
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler.Content;

/// <summary>The colours of the world's models: warm, soft and told apart at a glance.</summary>
internal static class Palette
{
    /// <summary>
    /// Colours both the tree trunk and the log on the sawmill's bench.
    /// </summary>
    public static readonly Color Bark = Color.FromHex("#7a4f2e");
    /// <summary>
    /// The three leaf shades run from the lowest cone of a tree to the top one, so the crown
    /// lightens upwards; this darkest one also colours the islands' firs.
    /// </summary>
    public static readonly Color LeafDark = Color.FromHex("#2f7d3a");
    public static readonly Color Leaf = Color.FromHex("#3f9a45");
    public static readonly Color LeafLight = Color.FromHex("#5cb552");
    public static readonly Color Rock = Color.FromHex("#8d949c");
    public static readonly Color RockLight = Color.FromHex("#a9b0b7");
    public static readonly Color Foundation = Color.FromHex("#9a9590");
    public static readonly Color Wall = Color.FromHex("#f2e3c6");
    public static readonly Color Timber = Color.FromHex("#6e4a2f");
    public static readonly Color Door = Color.FromHex("#5a3a22");
    public static readonly Color WindowFrame = Color.FromHex("#fdf6e8");
    public static readonly Color Window = Color.FromHex("#7fb6d9");
    public static readonly Color Roof = Color.FromHex("#c4523a");
    public static readonly Color Chimney = Color.FromHex("#8c4b3a");
    public static readonly Color Scaffold = Color.FromHex("#c9a06a");
    public static readonly Color Plank = Color.FromHex("#e2b36e");
    /// <summary>
    /// Alternates with Plank in the house's plank pile: layers 0 and 2 take Plank, 1 and 3 this.
    /// </summary>
    public static readonly Color PlankDark = Color.FromHex("#c6924e");
    public static readonly Color Brick = Color.FromHex("#c65a35");
    public static readonly Color BrickDark = Color.FromHex("#9c4127");
    public static readonly Color BarnWall = Color.FromHex("#a8633c");
    public static readonly Color BarnRoof = Color.FromHex("#44695a");
    public static readonly Color Crate = Color.FromHex("#d3a463");
    public static readonly Color CrateDark = Color.FromHex("#b78546");
    public static readonly Color Barrel = Color.FromHex("#8f5b34");
    public static readonly Color Steel = Color.FromHex("#d7dde3");
    /// <summary>
    /// Colours the saw blade's other face, so its two sides differ.
    /// </summary>
    public static readonly Color SteelDark = Color.FromHex("#9aa3ad");
    public static readonly Color Ember = Color.FromHex("#ff8a2a");
    public static readonly Color Grass = Color.FromHex("#7cc35a");
    public static readonly Color GrassEdge = Color.FromHex("#5fa447");
    public static readonly Color GrassTuft = Color.FromHex("#5aa63f");
    /// <summary>
    /// Sides of both open and locked tiles.
    /// </summary>
    public static readonly Color Soil = Color.FromHex("#8a6a48");
    public static readonly Color LockedGround = Color.FromHex("#cdbf8e");
    public static readonly Color LockedEdge = Color.FromHex("#b2a274");
    public static readonly Color Fog = Color.FromHex("#5d7d8c");
    public static readonly Color FogEdge = Color.FromHex("#4f6b79");
    /// <summary>
    /// Also the rim of locked tiles, 0.06 below their LockedGround top.
    /// </summary>
    public static readonly Color Rope = Color.FromHex("#e8d8a8");
    public static readonly Color SignBoard = Color.FromHex("#f3e2b5");
    public static readonly Color Pad = Color.FromHex("#ffd24a");
    public static readonly Color PadEdge = Color.FromHex("#d89a1e");
    public static readonly Color Coin = Color.FromHex("#f5c542");
    public static readonly Color Awning = Color.FromHex("#3d7fc4");
    public static readonly Color AwningLight = Color.FromHex("#f4f1e8");
}
