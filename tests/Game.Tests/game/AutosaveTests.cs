using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Serialization;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.game;

/// <summary>
/// The game writes itself soon after play changes it, at once after a purchase, and not when nothing
/// changed; what it writes is the serialiser's document, so saves of older and newer builds read each other.
/// </summary>
public sealed class AutosaveTests
{
    private sealed class Game
    {
        public Game(MemoryPreferenceStore? store = null)
        {
            Store = store ?? new();
            Parts = GameplayScene.Build(Host.Scene, Store);
            Host.Step();
        }

        public MemoryPreferenceStore Store { get; }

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

    /// <summary>A game well into play: land bought, one house built, one half built, an upgrade, a full backpack, the player away from the spawn.</summary>
    private static Game Played()
    {
        var game = new Game();
        var level = game.Parts.Level;
        var block = level.GroundBlocks.First(b => b.State == GroundState.Locked);
        block.PayToUnlock(block.CurrentUnlockCost);
        foreach (var need in level.Houses[0].RequiredResources)
        {
            level.Houses[0].Take(need);
        }

        var halfBuilt = level.Houses[1];
        halfBuilt.Take(new ResourceUnit(halfBuilt.RequiredResources[0].Type, Math.Max(1, halfBuilt.RequiredResources[0].Amount / 2)));
        var data = game.Parts.DataStorer;
        data.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level = 2;
        data.BackpackStorer.CoinsAmount = 1234;
        data.BackpackStorer.WoodAmount = 17;
        data.BackpackStorer.StoneAmount = 3;
        data.PlayedSeconds = 1.0 / 3.0;
        data.CoinsEarned = 9_876_543_210L;
        game.Parts.Player.CharacterController!.Motor!.SetPosition(level.PlayerSpawnPoint + new Vector3(-1.25f, 0f, -0.75f), bypassInterpolation: true);
        game.Host.Step(60);
        Assert.Equal(ConstructionStatus.InProcess, halfBuilt.Status);
        return game;
    }

    [Fact]
    public void ASaveWritesTheSerialisersDocumentByteForByte()
    {
        var game = Played();

        Assert.True(game.Parts.GameManager.Save());

        Assert.Equal(JsonFields.ToJson(game.Parts.DataStorer), game.Store.GetString(DataStorer.Key));
        var read = JsonFields.FromJson<DataStorer>(game.Store.GetString(DataStorer.Key))!;
        Assert.Equal(1234, read.BackpackStorer.CoinsAmount);
        Assert.Equal(2, read.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level);
        Assert.Equal(game.Parts.Level.PlayerPosition, read.Level!.PlayerPosition);
        Assert.Contains(read.Level.Houses, h => h.status == ConstructionStatus.InProcess && h.progress > 0f);
    }

    /// <summary>
    /// A document the serialiser wrote (as every earlier build saved) restores, and the first save
    /// of the restored game, nothing played in between, gives the same document back.
    /// </summary>
    [Fact]
    public void ADocumentOfTheSerialiserRestoresAndIsWrittenBackUnchanged()
    {
        var played = Played();
        played.Parts.DataStorer.Level = played.Parts.Level.Serialize();
        var older = JsonFields.ToJson(played.Parts.DataStorer);
        var store = new MemoryPreferenceStore();
        store.SetString(DataStorer.Key, older);

        var restored = new Game(store);

        Assert.Equal(1234, restored.Parts.DataStorer.BackpackStorer.CoinsAmount);
        Assert.Equal(ConstructionStatus.Completed, restored.Parts.Level.Houses[0].Status);

        // Only the clock of play has moved on in the frame since.
        restored.Parts.DataStorer.PlayedSeconds = played.Parts.DataStorer.PlayedSeconds;
        Assert.True(restored.Parts.GameManager.Save());
        Assert.Equal(older, restored.Store.GetString(DataStorer.Key));
    }

    /// <summary>The copy the first writers are made from beside the frame: the same document, and none of the game's later changes.</summary>
    [Fact]
    public void ADetachedCopyWritesTheSameDocumentAndSharesNothingWithTheGame()
    {
        var game = Played();
        var data = game.Parts.DataStorer;
        data.Level = game.Parts.Level.Serialize();
        var before = JsonFields.ToJson(data);

        var copy = data.DetachedCopy(game.Parts.Level.Serialize());
        Assert.Equal(before, JsonFields.ToJson(copy));

        data.BackpackStorer.CoinsAmount = 7;
        data.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level = 3;
        game.Parts.Level.Houses[1].Take(new ResourceUnit(game.Parts.Level.Houses[1].CurrentRequiredResources[0].Type, 1));
        data.Level = game.Parts.Level.Serialize();
        Assert.NotEqual(before, JsonFields.ToJson(data));
        Assert.Equal(before, JsonFields.ToJson(copy));
    }

    [Fact]
    public void AShorterDocumentAfterALongerOneIsWrittenWholeAndAlone()
    {
        var game = Played();
        Assert.True(game.Parts.GameManager.Save());
        var written = game.Parts.GameManager.SavesWritten;

        game.Parts.DataStorer.CoinsEarned = 0;
        game.Parts.DataStorer.BackpackStorer.CoinsAmount = 1;

        Assert.True(game.Parts.GameManager.Save());
        Assert.Equal(written + 1, game.Parts.GameManager.SavesWritten);
        Assert.Equal(JsonFields.ToJson(game.Parts.DataStorer), game.Store.GetString(DataStorer.Key));

        // The same bytes again are not written.
        Assert.True(game.Parts.GameManager.Save());
        Assert.Equal(written + 1, game.Parts.GameManager.SavesWritten);
    }
}
