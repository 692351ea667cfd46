/*
 * Runs the program in window mode until a token asks it to quit, then reads the save back through
 * a new store on the same data folder.
 */
using Brindlecote.App.Tests.Support;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.App.Tests.Hosting;

public sealed class WindowQuitTests : IDisposable
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("brindlecote-window-quit-").FullName;

    public void Dispose() => TempDataFolder.Delete(dataDirectory);

    [RenderFact]
    [Trait("Category", "Render")]
    public void AQuitRequestEndsTheWindowRunWithASaveAndStatusZero()
    {
        // No frame count is passed, so the run ends through this token, which cancels itself after
        // 1.5 seconds.
        using var quit = new CancellationTokenSource(TimeSpan.FromSeconds(1.5));
        var output = new StringWriter();
        var error = new StringWriter();

        var status = Program.Run(["--data-dir", dataDirectory], output, error, quit.Token);

        Assert.Equal(Program.Ok, status);
        Assert.Contains("\"level\":{", new EncryptedPreferenceStore(dataDirectory).GetString(DataStorer.Key), StringComparison.Ordinal);
    }
}
