/*
 * Checks the mesh shapes and the operations that derive one mesh from another: merging parts,
 * cutting below a height, moving and mirroring. Many tests recompute a triangle's front as Cross(b
 * - a, c - a) and compare it with a direction known to point outwards, since a wrong index order
 * would turn the face round. The expected counts rest on the unit box: six faces of four vertices
 * and two triangles, so 24 vertices and 12 triangles, reaching from -0.5 to 0.5 on each axis.
 */
using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Shapes => ["box", "sphere", "capsule", "cylinder", "cone", "plane"];

    /// <summary>
    /// The last arm also takes any name that is not listed, so a new entry in Shapes needs its own
    /// arm here or it silently tests the plane again.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.CreateBox(new Vector3(2f, 1f, 3f)),
        "sphere" => Mesh.CreateSphere(0.5f, 12, 8),
        "capsule" => Mesh.CreateCapsule(0.4f, 1.8f, 12, 4),
        "cylinder" => Mesh.CreateCylinder(0.5f, 2f, 12),
        "cone" => Mesh.CreateCone(0.5f, 1f, 12),
        _ => Mesh.CreatePlane(4f, 4f, 2, 2),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutwardsAndNormalsAreUnit(string shape)
    {
        var mesh = Make(shape);
        var center = mesh.Bounds.Center;
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            var b = mesh.Positions[mesh.Indices[(t * 3) + 1]];
            var c = mesh.Positions[mesh.Indices[(t * 3) + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with next to no area has no usable direction, so its facing is not
            // judged.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // Convex shapes: the front of every face points away from the centre (the plane: up).
            var outwards = shape == "plane" ? Vector3.UnitY : ((a + b + c) / 3f) - center;
            Assert.True(Vector3.Dot(face, outwards) > 0f, $"{shape} triangle {t} faces inwards");
        }

        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }
    }

    /// <summary>
    /// The capsule's height of 1.8 includes its round ends, hence 0.9 up and down and not 0.9 plus
    /// the radius of 0.4. The box has 24 vertices rather than 8 because the faces meeting at a
    /// corner need different normals.
    /// </summary>
    [Fact]
    public void ShapesAreCentredWithTheirHeightAlongY()
    {
        var capsule = Mesh.CreateCapsule(0.4f, 1.8f);
        Assert.Equal(new Vector3(-0.4f, -0.9f, -0.4f), capsule.Bounds.Min, new ToleranceComparer(1e-4f));
        Assert.Equal(new Vector3(0.4f, 0.9f, 0.4f), capsule.Bounds.Max, new ToleranceComparer(1e-4f));
        var box = Mesh.CreateBox(new Vector3(2f, 1f, 3f));
        Assert.Equal(new Vector3(1f, 0.5f, 1.5f), box.Bounds.Max);
        Assert.Equal(24, box.VertexCount);
    }

    [Fact]
    public void CombiningBakesPlacementTintAndSplitsAtTheVertexLimit()
    {
        var box = Mesh.CreateBox();
        // Row vectors apply the left matrix first: the box is mirrored about its own centre and
        // then moved to x = 10. The other way round it would land at -10.
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var parts = new List<MeshPart>
        {
            new(box, Matrix4x4.CreateTranslation(0f, 5f, 0f), new Color(1f, 0f, 0f)),
            new(box, mirror, Color.White),
        };

        // Nothing is left out, as the boxes lie far apart: 2 × 24 = 48 vertices. The highest point
        // is 5 + 0.5 and the rightmost 10 + 0.5.
        var merged = MeshCombiner.Combine(parts);
        var single = Assert.Single(merged);
        Assert.Equal(48, single.VertexCount);
        Assert.Equal(5.5f, single.Bounds.Max.Y);
        Assert.Equal(10.5f, single.Bounds.Max.X);
        Assert.Equal(new Color(1f, 0f, 0f), single.Colors![0]);

        // The mirrored copy keeps its faces pointing outwards.
        for (var t = 12; t < single.TriangleCount; t++)
        {
            var a = single.Positions[single.Indices[t * 3]];
            var b = single.Positions[single.Indices[(t * 3) + 1]];
            var c = single.Positions[single.Indices[(t * 3) + 2]];
            var outwards = ((a + b + c) / 3f) - new Vector3(10f, 0f, 0f);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outwards) > 0f);
        }

        // Both boxes need 48 vertices and the limit is 30, so each gets a mesh of its own; a part
        // of 24 still fits whole.
        var split = MeshCombiner.Combine(parts, maxVertices: 30);
        Assert.Equal(2, split.Count);
    }

    /// <summary>
    /// Triangles expected from two unit boxes: 24 in all, less two for each of the two sides that
    /// meet, gives 20. The quarter turn leaves small rounding errors in the corners, so matching
    /// has to accept those and yet keep a gap of 0.01 apart.
    /// </summary>
    public static TheoryData<string, Matrix4x4, int> Neighbours => new()
    {
        // Face to face the touching sides go, whichever way the second box is turned or mirrored.
        { "side by side", Matrix4x4.CreateTranslation(1f, 0f, 0f), 20 },
        { "turned a quarter", Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 1f), 20 },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(1f, 0f, 0f), 20 },

        // Faces that only partly overlap, or lie apart, both stay.
        { "half a side higher", Matrix4x4.CreateTranslation(1f, 0.5f, 0f), 24 },
        { "a gap apart", Matrix4x4.CreateTranslation(1.01f, 0f, 0f), 24 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void CombiningLeavesOutTheFacesWhereTwoPartsTouch(string placement, Matrix4x4 second, int triangles)
    {
        var box = Mesh.CreateBox();
        var merged = Assert.Single(MeshCombiner.Combine([new(box, Matrix4x4.Identity, Color.White), new(box, second, Color.Gray)]));

        Assert.True(triangles == merged.TriangleCount, placement);
        // Every face that stays has four vertices for two triangles, hence the factor of 2.
        // Together with the count of distinct indices this shows that the vertices of dropped
        // faces are gone too, not merely unused.
        Assert.Equal(triangles * 2, merged.VertexCount);
        var referenced = merged.Indices.Distinct().Count();
        Assert.Equal(merged.VertexCount, referenced);
    }

    /// <summary>
    /// Two triangles on the same three corners with opposite normals look just like a contact
    /// between neighbours. They belong to one part, so the combiner must not cancel them, or thin
    /// two-sided shapes would vanish.
    /// </summary>
    [Fact]
    public void ATwoSidedCardWithinOnePartIsKept()
    {
        var b = new MeshBuilder();
        var corners = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f) };
        b.AddTriangle(b.AddVertex(corners[0], -Vector3.UnitZ, Vector2.Zero), b.AddVertex(corners[1], -Vector3.UnitZ, Vector2.Zero), b.AddVertex(corners[2], -Vector3.UnitZ, Vector2.Zero));
        b.AddTriangle(b.AddVertex(corners[0], Vector3.UnitZ, Vector2.Zero), b.AddVertex(corners[1], Vector3.UnitZ, Vector2.Zero), b.AddVertex(corners[2], Vector3.UnitZ, Vector2.Zero));
        var card = b.Build("Card");

        var merged = Assert.Single(MeshCombiner.Combine([new(card, Matrix4x4.Identity, Color.White)]));

        Assert.Equal(2, merged.TriangleCount);
    }

    /// <summary>
    /// A triangle stays whole if its lowest corner is at or below the cut; nothing is clipped. At
    /// 0.4 the sides stay, since they start at -0.5, and the two triangles of the top go: 12 - 2 =
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 12)] // above the top: nothing to leave out
    [InlineData(0.5f, 12)] // the top itself still reaches the cut
    [InlineData(0.4f, 10)] // the top face lies wholly above
    [InlineData(-0.5f, 10)] // the sides reach down to the bottom
    [InlineData(-0.6f, 0)]
    public void BelowACutKeepsTheTrianglesThatReachDownToIt(float height, int triangles)
    {
        var box = Mesh.CreateBox();

        var below = box.Below(height);

        Assert.Equal(triangles, below.TriangleCount);
        // When nothing is cut away the very same mesh comes back, so a caller must not take the
        // result for a private copy.
        Assert.Equal(triangles == box.TriangleCount, ReferenceEquals(box, below));
        Assert.Equal(12, box.TriangleCount);
    }

    [Fact]
    public void ACutCopyKeepsItsGeometryWhenItsSourceIsMergedAgainInPlace()
    {
        // A merged mesh refilled with a smaller merge must not write into vertices a cut copy draws from.
        var box = Mesh.CreateBox();
        var merged = MeshCombiner.Combine([new(box, Matrix4x4.Identity, Color.White), new(box, Matrix4x4.CreateTranslation(5f, 0f, 0f), Color.White)]);
        // Two boxes have 24 triangles and lose two tops of two each, which gives the 20 checked
        // below.
        var cut = merged[0].Below(0.4f);
        var before = cut.Positions.ToArray();

        // CombineInto reuses the meshes already in the list. The boxes now sit at y = 9, so the
        // merged mesh starts at 8.5 while the cut copy must keep its old positions.
        MeshCombiner.CombineInto([new(box, Matrix4x4.CreateTranslation(0f, 9f, 0f), Color.White), new(box, Matrix4x4.CreateTranslation(5f, 9f, 0f), Color.White)], merged);

        Assert.Equal(before, cut.Positions);
        Assert.Equal(20, cut.TriangleCount);
        Assert.Equal(8.5f, merged[0].Bounds.Min.Y, 5);
    }

    [Fact]
    public void ATransformedCopyMovesTheVerticesAndKeepsTheOriginal()
    {
        var box = Mesh.CreateBox();
        var raised = box.Translated(new Vector3(0f, 0.5f, 0f));
        Assert.Equal(0f, raised.Bounds.Min.Y, 5);
        Assert.Equal(-0.5f, box.Bounds.Min.Y, 5);

        // The factor -2 doubles the width and also mirrors, which would turn the faces inwards
        // unless the index order is reversed with it.
        var mirrored = box.Transformed(Matrix4x4.CreateScale(-2f, 1f, 1f));
        Assert.Equal(2f, mirrored.Bounds.Size.X, 5);
        for (var t = 0; t < mirrored.TriangleCount; t++)
        {
            var a = mirrored.Positions[mirrored.Indices[t * 3]];
            var b = mirrored.Positions[mirrored.Indices[(t * 3) + 1]];
            var c = mirrored.Positions[mirrored.Indices[(t * 3) + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The box is centred on the origin, so a triangle's middle point is itself the outward
            // direction.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, "mirrored faces stay outwards");
            Assert.True(Vector3.Dot(face, mirrored.Normals[mirrored.Indices[t * 3]]) > 0.99f, "normals follow the faces");
        }
    }

    [Fact]
    public void BadGeometryIsRefusedWithAReason()
    {
        // Index 1 needs a second vertex and there is one; the message must name the offending
        // index. The other mesh has one position but no normal.
        var e = Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        Assert.Contains("Index 1", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [], [Vector2.Zero], []));
    }

    /// <summary>
    /// Compares by distance, because computed bounds differ from the written numbers by rounding.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must have equal hash codes, and nearness cannot be read from
        /// the bits, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
