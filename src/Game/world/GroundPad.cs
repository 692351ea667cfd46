using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>
/// One of a locked block's pads: the marked spot at the middle of one of its edges where a
/// character pays for the block. It faces the neighbour in its direction and is shown only while
/// that neighbour is open land (see <see cref="LandPads"/>); pads of one block never touch.
/// </summary>
public sealed class GroundPad : Component
{
    /// <summary>The four edge directions in chunks (x, z), in the order a block's pads are built.</summary>
    public static readonly (int Dx, int Dz)[] Directions = [(0, -1), (0, 1), (-1, 0), (1, 0)];

    private int dx;
    private int dz;

    /// <summary>The direction of the neighbour this pad faces, in chunks along x.</summary>
    public int Dx => dx;

    /// <summary>The direction of the neighbour this pad faces, in chunks along z.</summary>
    public int Dz => dz;

    public static string NameFor(int dx, int dz) => (dx, dz) switch
    {
        (0, -1) => "Pad south",
        (0, 1) => "Pad north",
        (-1, 0) => "Pad west",
        (1, 0) => "Pad east",
        _ => $"Pad {dx},{dz}",
    };

    internal void Author(int towardsX, int towardsZ)
    {
        dx = towardsX;
        dz = towardsZ;
    }
}
