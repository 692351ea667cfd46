using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.game;

/// <summary>Saving while playing makes no garbage on the frame: the record, the document and the hand-over to the store reuse what the first saves grew.</summary>
public sealed class SaveAllocationTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SavesOfAChangingGameAllocateNothingOnTheFrameOnceWarm(bool wholeLevelOpen, bool inMemory)
    {
        // In memory, as headless runs and tests keep their saves; otherwise behind the writer thread, as the window does.
        using var background = inMemory ? null : new BackgroundSavingPreferenceStore(new MemoryPreferenceStore());
        IPreferenceStore store = background is null ? new MemoryPreferenceStore() : background;
        var scene = new Scene(GameplayScene.Name);
        scene.SetSeed(7);
        var parts = GameplayScene.Build(scene, store);
        var host = new HeadlessHost(scene);
        host.Step();
        if (wholeLevelOpen)
        {
            WholeLevel.Open(parts.Level);
        }

        var backpack = parts.DataStorer.BackpackStorer;
        var motor = parts.Player.CharacterController!.Motor!;
        var spawn = parts.Level.PlayerSpawnPoint;
        var round = 0;

        // Each round changes what is saved, lets the autosave find it, then saves at once as a purchase does.
        void PlayAndSave()
        {
            round++;
            backpack.CoinsAmount = round % 2 == 0 ? 40 : 41;
            motor.SetPosition(spawn + new Vector3(round % 2 == 0 ? -1f : -1.5f, 0f, -1f), bypassInterpolation: true);
            host.Step((int)(GameManager.AutosaveSeconds * 60) + 30);
            backpack.WoodAmount = round % 2;
            Assert.True(parts.GameManager.Save());
        }

        PlayAndSave();
        PlayAndSave();
        PlayAndSave();
        var written = parts.GameManager.SavesWritten;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++)
        {
            PlayAndSave();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(parts.GameManager.SavesWritten >= written + 8, $"{parts.GameManager.SavesWritten - written} saves written");
        Assert.Equal(0, allocated);
        Assert.True(background?.Flush(TimeSpan.FromSeconds(10)) ?? true);
        Assert.Contains("\"amount\":", store.GetString(DataStorer.Key), StringComparison.Ordinal);
    }
}
