using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;
using Brindlecote.Idler.Autoplay;

namespace Brindlecote.Game.Tests.autoplay;

/// <summary>The game's own scene with the automatic player in it, stepped headless at 60 Hz with nothing drawn.</summary>
internal sealed class AutoPlayScene
{
    public AutoPlayScene(AutoPlayPolicy policy, int seed, IPreferenceStore? store = null, bool attract = false)
    {
        Store = store ?? new MemoryPreferenceStore();
        Scene = new Scene(GameplayScene.Name);
        Scene.SetSeed(seed);
        Parts = GameplayScene.Build(Scene, Store);
        HeadlessHost.PrepareForSpeed(Scene);
        Player = new AutoPlayer(Parts, policy, seed, attract);
        Scene.AddSystem(Player);
        Host = new HeadlessHost(Scene);
    }

    public IPreferenceStore Store { get; }

    public Scene Scene { get; }

    public GameplayScene.Parts Parts { get; }

    public AutoPlayer Player { get; }

    public HeadlessHost Host { get; }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Ends the run as a closing window does: the game saves into <see cref="Store"/>.</summary>
    public void Close() => Scene.SetApplicationPaused(true);

    /// <summary>
    /// A hash of what a player could see of the world: the player's and workers' places, every
    /// backpack, the houses' remaining needs, the land's states and prices and the warehouses' stock.
    /// </summary>
    public int WorldHash()
    {
        var hash = new HashCode();
        Add(ref hash, Parts.Player.Transform.Position);
        foreach (var worker in Scene.FindComponents<AICharacter>())
        {
            Add(ref hash, worker.Transform.Position);
            foreach (var unit in worker.BackpackStorer.Resources)
            {
                hash.Add(unit.Amount);
            }
        }

        foreach (var unit in Parts.DataStorer.BackpackStorer.Resources)
        {
            hash.Add(unit.Amount);
        }

        foreach (var house in Parts.Level.Houses)
        {
            hash.Add(house.Status);
            foreach (var need in house.CurrentRequiredResources)
            {
                hash.Add(need.Amount);
            }
        }

        foreach (var block in Parts.Level.GroundBlocks)
        {
            hash.Add(block.State);
            hash.Add(block.CurrentUnlockCost);
        }

        foreach (var warehouse in Scene.FindComponents<Warehouse>(includeInactive: true))
        {
            foreach (var stored in warehouse.GetStoratedResources())
            {
                hash.Add(stored.Amount);
            }
        }

        return hash.ToHashCode();
    }

    private static void Add(ref HashCode hash, System.Numerics.Vector3 v)
    {
        hash.Add(v.X);
        hash.Add(v.Y);
        hash.Add(v.Z);
    }
}
