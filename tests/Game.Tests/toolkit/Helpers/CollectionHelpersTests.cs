/*
 * Checks the collection, rectangle and transform-tree helpers against small inputs whose results
 * can be worked out by hand. Order matters in most of these checks: duplicates are dropped without
 * reordering, a shuffle must repeat for one seed, and tree walks list a parent before its
 * children. The rectangle cases fix touching as not intersecting and negative sizes as valid
 * input.
 */
using System.Drawing;
using Brindlecote.Engine;
using Brindlecote.Tools;

namespace Brindlecote.Game.Tests.toolkit.Helpers;

public sealed class CollectionHelpersTests
{
    [Fact]
    public void RemoveDuplicatesKeepsFirstOccurrencesInOrder()
    {
        string?[] items = ["b", "a", "b", null, "c", "a", null];

        Assert.Equal(["b", "a", null, "c"], items.RemoveDuplicates());
    }

    [Fact]
    public void ShuffleKeepsEveryElementAndRepeatsForOneSeed()
    {
        var list = Enumerable.Range(0, 100).ToList();
        var again = Enumerable.Range(0, 100).ToList();

        list.Shuffle(new Random(5));
        again.Shuffle(new Random(5));

        // Sorting the shuffled list must give back 0 to 99, which shows that nothing was lost or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 100), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 100), list); // 1 in 100! of failing by chance
        Assert.Equal(list, again);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 1, 0, 1, 1, false)] // share an edge
    [InlineData(0, 0, 1, 1, 1, 1, 1, 1, false)] // share a corner
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 1, 1, true)]
    [InlineData(0, 0, 2, 2, 0.5f, 0.5f, 1, 1, true)] // one inside the other
    [InlineData(1, 1, -1, -1, 0.5f, 0.5f, 1, 1, true)] // negative size flips to (0, 0, 1, 1)
    [InlineData(1, 0, -1, 1, 1, 0, 1, 1, false)] // flipped, then touching
    public void IntersectIsStrict(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool expected)
    {
        var a = new RectangleF(ax, ay, aw, ah);
        var b = new RectangleF(bx, by, bw, bh);

        Assert.Equal(expected, RectExt.Intersect(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, RectExt.Intersect(b, a));
    }

    [Fact]
    public void FlipNegativeKeepsTheCoveredArea()
    {
        var rect = new RectangleF(5f, 5f, -2f, -3f);

        // RectangleF is a struct, yet the variable itself changes. The corner moves by the
        // negative size, 5 - 2 = 3 and 5 - 3 = 2, and the size turns positive.
        rect.FlipNegative();

        Assert.Equal(new RectangleF(3f, 2f, 2f, 3f), rect);
    }

    [Fact]
    public void GetAllChildrenIsDepthFirstPreOrder()
    {
        var root = new GameObject("root");
        var a = new GameObject("A", root.Transform);
        _ = new GameObject("A1", a.Transform);
        _ = new GameObject("B", root.Transform);
        // The passed list is appended to and returned, so the root appears only because it was put
        // there first. Without a list the result holds descendants alone. A breadth-first walk
        // would put B before A1.
        var list = new List<Transform> { root.Transform };

        var result = root.Transform.GetAllChildren(list);

        Assert.Same(list, result);
        Assert.Equal(["root", "A", "A1", "B"], result.Select(t => t.Name));
        Assert.Equal(["A", "A1", "B"], root.Transform.GetAllChildren().Select(t => t.Name));
    }
}
