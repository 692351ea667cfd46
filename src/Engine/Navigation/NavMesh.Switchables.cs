namespace Brindlecote.Engine.Navigation;

public sealed partial class NavMesh
{
    // For each switchable obstacle, the polygons it covers (a run of switchPolygons from switchFirst[i]).
    private int[] switchFirst = [0];
    private int[] switchPolygons = [];
    private bool[] switchBlocking = [];

    // How many blocking switchable obstacles cover each polygon; a covered polygon is left out of every query.
    private int[] blockedBy = [];
    private int[] islandStack = [];
    private bool islandsStale;

    /// <summary>Number of switchable obstacles the mesh was baked with (see <see cref="NavMeshBuildInput.AddSwitchableObstacle"/>).</summary>
    public int SwitchableCount => switchBlocking.Length;

    /// <summary>Whether switchable obstacle <paramref name="index"/> keeps the agent out now.</summary>
    public bool IsSwitchableBlocking(int index) => switchBlocking[index];

    /// <summary>
    /// Switches obstacle <paramref name="index"/> on or off: while it blocks, the mesh under it is left
    /// out of every query. Cheap (no bake); reachability is brought up to date at the next query.
    /// </summary>
    public void SetSwitchableBlocking(int index, bool blocks)
    {
        if (switchBlocking[index] == blocks)
        {
            return;
        }

        switchBlocking[index] = blocks;
        var change = blocks ? 1 : -1;
        for (var k = switchFirst[index]; k < switchFirst[index + 1]; k++)
        {
            blockedBy[switchPolygons[k]] += change;
        }

        islandsStale = true;
    }

    private void CoverSwitchables(SwitchableCover? cover)
    {
        var count = PolygonCount;
        blockedBy = new int[count];
        islandStack = new int[count];
        if (cover is null || cover.Count == 0)
        {
            return;
        }

        switchBlocking = new bool[cover.Count];
        Array.Fill(switchBlocking, true);
        switchFirst = new int[cover.Count + 1];
        for (var p = 0; p < count; p++)
        {
            foreach (var i in cover.TagSets[cover.PolygonTags[p]])
            {
                switchFirst[i + 1]++;
            }
        }

        for (var i = 0; i < cover.Count; i++)
        {
            switchFirst[i + 1] += switchFirst[i];
        }

        switchPolygons = new int[switchFirst[^1]];
        var fill = new int[cover.Count];
        for (var p = 0; p < count; p++)
        {
            var set = cover.TagSets[cover.PolygonTags[p]];
            blockedBy[p] = set.Length;
            foreach (var i in set)
            {
                switchPolygons[switchFirst[i] + fill[i]++] = p;
            }
        }
    }

    private void RefreshIslands()
    {
        if (islandsStale)
        {
            islandsStale = false;
            FindIslands();
        }
    }

    /// <summary>What the bake found under the switchable obstacles: per polygon an index into the sets of obstacles over it.</summary>
    internal sealed record SwitchableCover(int[] PolygonTags, int[][] TagSets, int Count);
}
