using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Serialization;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.game;

/// <summary>The game writes itself soon after play changes it, at once after a purchase, and not when nothing changed.</summary>
public sealed class AutosaveTests
{
    private sealed class Game
    {
        public Game()
        {
            Parts = GameplayScene.Build(Host.Scene, Store);
            Host.Step();
        }

        public MemoryPreferenceStore Store { get; } = new();

        public HeadlessHost Host { get; } = new(new Scene(GameplayScene.Name));

        public GameplayScene.Parts Parts { get; }

        public DataStorer Saved => JsonFields.FromJson<DataStorer>(Store.GetString(DataStorer.Key))!;

        /// <summary>Steps until the store is written; the seconds of play that took (null if not within <paramref name="seconds"/>).</summary>
        public double? SecondsUntilSaved(double seconds = 12)
        {
            var before = Store.SaveCount;
            var start = Host.Scene.Time.RealtimeSinceStartup;
            while (Host.Scene.Time.RealtimeSinceStartup - start < seconds)
            {
                Host.Step();
                if (Store.SaveCount > before)
                {
                    return Host.Scene.Time.RealtimeSinceStartup - start;
                }
            }

            return null;
        }
    }

    [Fact]
    public void ChangesAreWrittenWithinTenSecondsOfPlayAndAnIdleGameWritesNothing()
    {
        var game = new Game();

        // A fresh game is written once, as the player lands at the spawn; then an idle game is left alone.
        game.SecondsUntilSaved();
        Assert.Null(game.SecondsUntilSaved());

        game.Parts.DataStorer.BackpackStorer.CoinsAmount = 55;
        Assert.InRange(game.SecondsUntilSaved() ?? double.PositiveInfinity, 0, 10);
        Assert.Equal(55, game.Saved.BackpackStorer.CoinsAmount);

        var to = game.Parts.Level.PlayerSpawnPoint + new Vector3(-1f, 0f, -1f);
        game.Parts.Player.CharacterController!.Motor!.SetPosition(to, bypassInterpolation: true);
        Assert.InRange(game.SecondsUntilSaved() ?? double.PositiveInfinity, 0, 10);
        Assert.True(Vector3.Distance(to, game.Saved.Level!.PlayerPosition) < 0.2f);

        Assert.Null(game.SecondsUntilSaved());
    }

    public static TheoryData<string> Purchases => ["upgrade", "land", "house"];

    [Theory]
    [MemberData(nameof(Purchases))]
    public void APurchaseOrACompletedHouseIsWrittenInTheSameFrame(string what)
    {
        var game = new Game();
        var level = game.Parts.Level;
        var before = game.Store.SaveCount;
        switch (what)
        {
            case "upgrade":
                game.Parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level = 1;
                break;
            case "land":
                var block = level.GroundBlocks.First(b => b.State == GroundState.Locked);
                block.PayToUnlock(block.CurrentUnlockCost);
                break;
            case "house":
                var house = level.Houses[0];
                foreach (var need in house.RequiredResources)
                {
                    house.Take(need);
                }

                Assert.Equal(ConstructionStatus.Completed, house.Status);
                break;
        }

        game.Host.Step();

        Assert.Equal(before + 1, game.Store.SaveCount);
        var saved = game.Saved;
        Assert.Equal(what == "upgrade" ? 1 : 0, saved.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level);
        Assert.Equal(what == "land" ? 2 : 1, saved.Level!.GroundBlocks.Count(b => b.state == GroundState.Displayed));
        Assert.Equal(what == "house", saved.Level.Houses[0].status == ConstructionStatus.Completed);
    }

    [Fact]
    public void LosingTheFocusWritesChangesAndTheSameDocumentIsNotWrittenTwice()
    {
        var game = new Game();
        game.Parts.DataStorer.BackpackStorer.CoinsAmount = 31;

        game.Host.Scene.SetApplicationFocused(false);
        Assert.Equal(1, game.Store.SaveCount);
        Assert.Equal(31, game.Saved.BackpackStorer.CoinsAmount);

        // Coming back and leaving again with nothing changed: the store is not asked again.
        game.Host.Scene.SetApplicationFocused(true);
        game.Host.Scene.SetApplicationFocused(false);
        game.Host.Scene.SetApplicationPaused(true);
        Assert.Equal(1, game.Store.SaveCount);
        Assert.Equal(1, game.Parts.GameManager.SavesWritten);
    }
}
