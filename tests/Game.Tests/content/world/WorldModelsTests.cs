using System.Numerics;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.Content.World;

public sealed class WorldModelsTests
{
    [Fact]
    public void TheHouseRoofSlopesOnEverySideAndGrowsInOnlyWithTheLastDeliveries()
    {
        var mesh = WorldModels.House;
        var slopes = new List<(Vector3 Normal, float Low, float High)>();
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (MathF.Abs(normal.Y) is > 0.2f and < 0.95f)
            {
                slopes.Add((normal, MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            }
        }

        // Pitched towards all four sides (a hip roof, not a lid), rising well above the eaves.
        Assert.Contains(slopes, s => s.Normal.Z < -0.3f);
        Assert.Contains(slopes, s => s.Normal.Z > 0.3f);
        Assert.Contains(slopes, s => s.Normal.X < -0.3f);
        Assert.Contains(slopes, s => s.Normal.X > 0.3f);
        Assert.True(slopes.Max(s => s.High) - slopes.Min(s => s.Low) > 2f);

        // The roof grows in once the walls are up, and a finished house shows everything up to the chimney.
        Assert.All(slopes, s => Assert.True(s.Low > House.CutoffFor(0.4f)));
        Assert.True(mesh.Positions.Max(p => p.Y) <= House.CutoffFor(1f));
    }
}
