using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Resources;
using Brindlecote.Engine.Serialization;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Lang;

namespace Brindlecote.Idler.Tests.screens;

public sealed class SaveWarningTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brindlecote-warning-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void WhileSavesFailANoticeUnderTheHudSaysSoUntilOneIsWritten()
    {
        // The texts are process-wide, and a test before this one may have left its own table.
        Localizer.Initialize(ContentResourceLoader.ForApplication(), new MemoryPreferenceStore());
        var store = new EncryptedPreferenceStore(folder);
        var scene = new Scene(GameplayScene.Name);
        var parts = GameplayScene.Build(scene, store);
        var host = new HeadlessHost(scene);
        host.RunFor(1f);
        var warning = parts.Screens.Root.GetComponentInChildren<UISaveWarning>(includeInactive: true)!;
        Assert.True(warning.GameObject.ActiveInHierarchy);
        Assert.False(warning.Notice!.ActiveSelf);

        // A folder where the save goes: the store's writes fail, as on a full disk.
        File.Delete(store.FilePath);
        Directory.CreateDirectory(store.FilePath);
        var coins = parts.DataStorer.BackpackStorer.CoinsAmount + 5;
        parts.DataStorer.BackpackStorer.CoinsAmount = coins;
        parts.GameManager.Save();
        host.RunFor(0.6f);
        Assert.True(warning.Notice.ActiveSelf);
        Assert.Equal("Your progress is not being saved: the save cannot be written", warning.Notice.GetComponentInChildren<TextLabel>()!.Text);

        // Nothing more has changed, yet the next save is written, and the notice goes.
        Directory.Delete(store.FilePath);
        Assert.True(parts.GameManager.Save());
        host.RunFor(0.6f);
        Assert.False(warning.Notice.ActiveSelf);
        var saved = JsonFields.FromJson<DataStorer>(new EncryptedPreferenceStore(folder).GetString(DataStorer.Key))!;
        Assert.Equal(coins, saved.BackpackStorer.CoinsAmount);
    }
}
