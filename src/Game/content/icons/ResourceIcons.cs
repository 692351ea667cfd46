using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler.Content;

/// <summary>
/// The generated pictures of the game's world panels, painted once and shared: the five resource
/// icons, each its own texture (the exchanger's flying icons use the whole texture), and the plain
/// panel pieces in one small atlas.
/// </summary>
internal static class ResourceIcons
{
    private const int Cell = ResourceIconArt.Size;
    private const int AtlasWidth = Cell * 3;
    private const int AtlasHeight = Cell;

    private static readonly Lazy<ResourceIcons.Set> shared = new(Paint);

    /// <summary>The atlas of the panel pieces.</summary>
    public static Texture Atlas => shared.Value.Atlas;

    /// <summary>A white rounded rectangle drawn sliced: panel backgrounds, bars and their fills.</summary>
    public static Sprite Panel => shared.Value.Panel;

    public static Sprite Arrow => shared.Value.Arrow;

    public static Sprite Padlock => shared.Value.Padlock;

    /// <summary>A new settings record with the five icons (the pictures are shared).</summary>
    public static ResourceIconsSettings CreateSettings()
    {
        var set = shared.Value;
        return new ResourceIconsSettings
        {
            coinIcon = set.Icons[(int)ResourceType.Coins],
            stoneIcon = set.Icons[(int)ResourceType.Stone],
            woodIcon = set.Icons[(int)ResourceType.Wood],
            brickIcon = set.Icons[(int)ResourceType.Brick],
            planksIcon = set.Icons[(int)ResourceType.Planks],
        };
    }

    private static Set Paint()
    {
        var kinds = new[] { ResourceType.Brick, ResourceType.Stone, ResourceType.Wood, ResourceType.Planks, ResourceType.Coins };
        var icons = new Sprite[kinds.Length];
        foreach (var kind in kinds)
        {
            var texture = new Texture(Cell, Cell, $"{kind} icon");
            Blit(texture, ResourceIconArt.Paint(kind), Cell, Cell, 0, 0);
            texture.Apply();
            icons[(int)kind] = new Sprite(texture, $"{kind} icon");
        }

        var atlas = new Texture(AtlasWidth, AtlasHeight, "World panel pieces");
        var px = 0;
        Blit(atlas, UiArt.RoundedPanel(), UiArt.PanelSize, UiArt.PanelSize, px, 0);
        var b = UiArt.PanelBorder;
        var panel = new Sprite(atlas, px, 0, UiArt.PanelSize, UiArt.PanelSize, "Panel") { Border = new Vector4(b, b, b, b) };
        Blit(atlas, UiArt.Arrow(Cell), Cell, Cell, Cell, 0);
        var arrow = new Sprite(atlas, Cell, 0, Cell, Cell, "Arrow");
        Blit(atlas, UiArt.Padlock(Cell), Cell, Cell, 2 * Cell, 0);
        var padlock = new Sprite(atlas, 2 * Cell, 0, Cell, Cell, "Padlock");
        atlas.Apply();
        return new Set(atlas, icons, panel, arrow, padlock);
    }

    private static void Blit(Texture target, byte[] source, int width, int height, int x, int y)
    {
        var pixels = target.Pixels;
        for (var row = 0; row < height; row++)
        {
            Buffer.BlockCopy(source, row * width * 4, pixels, (((y + row) * target.Width) + x) * 4, width * 4);
        }
    }

    private sealed record Set(Texture Atlas, Sprite[] Icons, Sprite Panel, Sprite Arrow, Sprite Padlock);
}
