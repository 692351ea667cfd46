/*
 * Drives Program.Run inside the test process and judges it by exit status, captured output and the
 * files it leaves. Most cases go through the Run helper, with a data folder of their own wherever
 * a run may touch the disk. Refusals are expected to return Usage with a message on the error
 * stream, while a run that plays but cannot save returns Failed. The demo catalogue is also
 * checked directly, by building each demo into a fresh scene.
 */
using Brindlecote.App.Demos;
using Brindlecote.App.Tests.Support;

namespace Brindlecote.App.Tests;

public class ProgramTests
{
    /// <summary>
    /// Fresh writers for each call keep the output of two runs in one test apart, and let a test
    /// assert that a stream stayed empty.
    /// </summary>
    private static (int Status, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var status = Program.Run(args, output, error);
        return (status, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--nope")]
    [InlineData("--frames", "x")]
    [InlineData("--demo", "no-such-demo")]
    public void ABadCommandLineExitsWithStatus2AndSaysWhy(params string[] args)
    {
        var (status, output, error) = Run(args);

        Assert.Equal(Program.Usage, status);
        Assert.Empty(output);
        Assert.Contains("brindlecote: ", error, StringComparison.Ordinal);
        Assert.Contains("--help", error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpExits0AndNamesEveryDemo()
    {
        var (status, output, _) = Run("--help");

        Assert.Equal(Program.Ok, status);
        foreach (var name in DemoCatalog.Names)
        {
            Assert.Contains(name, output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Read from the catalogue itself, so a demo added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> DemoNames => [.. DemoCatalog.Names];

    [Theory]
    [MemberData(nameof(DemoNames))]
    public void EveryDemoBuildsASceneWithACamera(string name)
    {
        var scene = new Engine.Scene(name);
        DemoCatalog.Create(name).Build(scene);
        Assert.NotNull(Engine.Rendering.Camera.FindMain(scene));
    }

    [Fact]
    public void AHeadlessRunStepsTheFramesUsesTheDataFolderAndLoadsNoGraphicsLibrary()
    {
        // Only the path is made up here, not the folder: the run has to create it, which is why
        // the clean-up first asks whether it exists.
        var dir = Path.Combine(Path.GetTempPath(), "brindlecote-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A window test before this one in the same process may have loaded the library already.
            var loadedBefore = OperatingSystem.IsLinux() && File.ReadAllText("/proc/self/maps").Contains("libraylib", StringComparison.Ordinal);
            var (status, output, error) = Run("--headless", "--frames", "30", "--data-dir", dir);

            Assert.Equal(Program.Ok, status);
            Assert.Empty(error);
            Assert.Contains("Ran 30 frames of 'GameplayDefault' headless", output, StringComparison.Ordinal);

            // The end of the run saved the game, world record included, into the data folder's store.
            Assert.Contains("\"level\":{", new Engine.Storage.EncryptedPreferenceStore(dir).GetString(Idler.DataStorer.Key), StringComparison.Ordinal);
            // On Linux /proc/self/maps lists the files mapped into this process, so a library
            // loaded by the run would show up. If it was mapped beforehand the check could prove
            // nothing and is skipped.
            if (OperatingSystem.IsLinux() && !loadedBefore)
            {
                Assert.DoesNotContain("libraylib", File.ReadAllText("/proc/self/maps"), StringComparison.Ordinal);
            }
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void WithoutADisplayTheWindowModeExplainsAndExits2()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The environment belongs to the whole process, so the old value is kept and put back in
        // the finally block; setting null removes the variable.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            using var folder = new TempDataFolder();
            var (status, _, error) = Run("--frames", "1", "--data-dir", folder.Path);

            Assert.Equal(Program.Usage, status);
            Assert.Contains("no display was found", error, StringComparison.Ordinal);
            Assert.Contains("--headless", error, StringComparison.Ordinal);
            Assert.Contains("xvfb-run -a", error, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderIsToldAndExits2BeforeAnythingOpens()
    {
        using var folder = new TempDataFolder();
        // The test itself plays the first copy by holding the folder's lock; leaving the using
        // block below releases it.
        Assert.Equal(Engine.Storage.DataFolderLock.Outcome.Acquired, Engine.Storage.DataFolderLock.TryAcquire(folder.Path, out var held, out _));
        using (held)
        {
            var (status, output, error) = Run("--headless", "--frames", "1", "--data-dir", folder.Path);

            Assert.Equal(Program.Usage, status);
            Assert.Empty(output);
            Assert.Equal(
                $"brindlecote: Another Brindlecote is already using {folder.Path}; close it first, or start with --data-dir <other folder>.",
                error.Trim());
            // A run that got as far as saving would have created this file, so its absence shows
            // that the refusal came first.
            Assert.False(File.Exists(Path.Combine(folder.Path, Engine.Storage.EncryptedPreferenceStore.DefaultFileName)));
        }

        // Once the first copy is gone the folder is free again.
        Assert.Equal(Program.Ok, Run("--headless", "--frames", "1", "--data-dir", folder.Path).Status);
        // The repeat shows that a finished run gives up its own lock, even though the process that
        // took it lives on.
        Assert.Equal(Program.Ok, Run("--headless", "--frames", "1", "--data-dir", folder.Path).Status);
    }

    [Fact]
    public void ARunWhoseSaveCannotBeWrittenEndsWithStatus1AndSaysSo()
    {
        // The key is a folder: the store cannot open what is saved, so it writes nothing over it.
        using var folder = new TempDataFolder();
        // A directory at the key file's path makes opening it as a file fail, whatever rights the
        // test runs with.
        Directory.CreateDirectory(Path.Combine(folder.Path, Engine.Storage.EncryptedPreferenceStore.DefaultKeyFileName));

        var (status, output, error) = Run("--headless", "--frames", "30", "--data-dir", folder.Path);

        // The failed save changes only the status and the error text: all 30 frames are still
        // played and reported.
        Assert.Equal(Program.Failed, status);
        Assert.Contains("Ran 30 frames", output, StringComparison.Ordinal);
        Assert.Equal("brindlecote: the last save did not reach the disk; the save before it is kept.", error.Trim());
        Assert.False(File.Exists(Path.Combine(folder.Path, Engine.Storage.EncryptedPreferenceStore.DefaultFileName)));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("under a file")]
    [InlineData("a read-only place")]
    public void AScreenshotThatCannotBeWrittenIsRefusedBeforeTheRun(string where)
    {
        using var folder = new TempDataFolder();
        var blocker = Path.Combine(folder.Path, "file.txt");
        File.WriteAllText(blocker, "");
        // Each case blocks the path differently: the target is itself a folder, a parent of the
        // target is a plain file, or the target lies in /proc, where files cannot be created. The
        // last exists only on Linux; elsewhere null makes the test return early.
        var shot = where switch
        {
            "a folder" => folder.Path,
            "under a file" => Path.Combine(blocker, "shots", "a.png"),
            _ => OperatingSystem.IsLinux() ? "/proc/brindlecote-test.png" : null,
        };
        if (shot is null)
        {
            return;
        }

        var (status, output, error) = Run("--screenshot", shot, "--data-dir", Path.Combine(folder.Path, "data"));

        Assert.Equal(Program.Usage, status);
        Assert.Empty(output);
        Assert.StartsWith("brindlecote: --screenshot: ", error, StringComparison.Ordinal);
        // The data folder was never created, so the screenshot path was turned down before the run
        // touched its storage.
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "data")));
    }

    [Fact]
    public void AScreenshotPathIsCheckedWithoutLeavingAnythingBehind()
    {
        using var folder = new TempDataFolder();
        var shot = Path.Combine(folder.Path, "shots", "a.png");

        // Null means that the path can be used, even though the shots folder does not exist yet.
        Assert.Null(OutputPath.Problem(shot));
        // GetFiles throws on a missing folder, so this also shows that the check created shots;
        // what must not remain is a file in it.
        Assert.Empty(Directory.GetFiles(Path.Combine(folder.Path, "shots")));
    }

    [Fact]
    public void WarningsAndErrorsOfARunReachTheLogFileInTheDataFolder()
    {
        using var folder = new TempDataFolder();
        // JSON cut off in the middle of a property name, as an interrupted write could leave it,
        // so parsing has to fail.
        File.WriteAllText(Path.Combine(folder.Path, Engine.Storage.EncryptedPreferenceStore.DefaultFileName), "{\"version\":1,\"entr");

        var (status, _, _) = Run("--headless", "--frames", "2", "--data-dir", folder.Path);

        // Unreadable preferences do not stop the game: the run still ends with Ok, and the problem
        // is found only in the log.
        Assert.Equal(Program.Ok, status);
        var logged = File.ReadAllText(Path.Combine(folder.Path, Program.LogFileName));
        Assert.Contains("error: The preferences file ", logged, StringComparison.Ordinal);
        Assert.Contains(".corrupt-", logged, StringComparison.Ordinal);
    }
}
