using System.Numerics;
using Brindlecote.App.Hosting;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.App.Tests.Hosting;

/// <summary>The window bakes the level's navigation beside its first frame; the game must play as if it had baked in place.</summary>
public sealed class NavigationBakeTests
{
    /// <summary>Builds the game from <paramref name="store"/>, starting the bake beside the first frame when asked, as the window does.</summary>
    private static (HeadlessHost Host, GameplayScene.Parts Parts, NavMeshSurface Navigation) Game(MemoryPreferenceStore store, bool beside)
    {
        var scene = new Scene(GameplayScene.Name);
        var parts = GameplayScene.Build(scene, store);
        var navigation = parts.Level.GetComponent<NavMeshSurface>()!;
        if (beside)
        {
            Assert.True(NavigationBake.StartBeside(scene));
        }

        return (new HeadlessHost(scene), parts, navigation);
    }

    /// <summary>A save in which the Logger and the Miner are hired, so both workers are there from the first frame.</summary>
    private static MemoryPreferenceStore SaveWithWorkers()
    {
        var store = new MemoryPreferenceStore();
        var (host, parts, _) = Game(store, beside: false);
        host.Step();
        parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level = 1;
        parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level = 1;
        host.Step();
        host.Scene.SetApplicationPaused(true);
        return store;
    }

    private static List<AICharacter> Workers(Scene scene) => [.. scene.FindComponents<AICharacter>().OrderBy(w => w.TargetResource)];

    [Fact]
    public void WorkersOfASavedGameWalkAndGatherExactlyAsWithTheBakeInPlace()
    {
        var store = SaveWithWorkers();
        var inPlace = Game(store, beside: false);
        var beside = Game(store, beside: true);

        // The first frames run while the bake may still be going; nothing in them waits for it.
        inPlace.Host.Step();
        beside.Host.Step();
        Assert.NotNull(inPlace.Navigation.NavMesh);

        var trail = new List<(Vector3, AIState, int)>[2];
        for (var run = 0; run < 2; run++)
        {
            var (host, _, _) = run == 0 ? inPlace : beside;
            trail[run] = [];
            for (var frame = 0; frame < 20 * 60; frame++)
            {
                host.Step();
                if (frame % 30 == 0)
                {
                    foreach (var worker in Workers(host.Scene))
                    {
                        trail[run].Add((worker.Transform.Position, worker.State, worker.BackpackStorer.GetResource(worker.TargetResource).Amount));
                    }
                }
            }
        }

        Assert.Equal(2, Workers(beside.Host.Scene).Count);
        Assert.False(beside.Navigation.IsBakingInBackground);
        Assert.Equal(trail[0], trail[1]);

        // They went somewhere and gathered, so the paths were really asked for.
        Assert.Contains(trail[1], t => t.Item3 > 0);
    }

    [Fact]
    public void TheMeshBakedBesideIsTheMeshBakedInPlace()
    {
        var store = new MemoryPreferenceStore();
        var (host, _, navigation) = Game(store, beside: true);
        host.Step();

        // The first frame's start left the running bake alone.
        Assert.True(navigation.IsBakingInBackground);
        var beside = navigation.NavMesh!;
        var inPlace = navigation.Bake();
        Assert.NotSame(beside, inPlace);
        Assert.Equal((inPlace.PolygonCount, inPlace.VertexCount, inPlace.Area), (beside.PolygonCount, beside.VertexCount, beside.Area));
        Assert.Equal(inPlace.CreateOutlines().SelectMany(o => o), beside.CreateOutlines().SelectMany(o => o));

        // Nothing is baked twice: once taken in, a second start finds nothing to do.
        Assert.False(NavigationBake.StartBeside(host.Scene));
    }
}
