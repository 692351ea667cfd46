using Brindlecote.App.Demos;

namespace Brindlecote.App.Tests;

public class ProgramTests
{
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
    public void A_bad_command_line_exits_with_status_2_and_says_why(params string[] args)
    {
        var (status, output, error) = Run(args);

        Assert.Equal(Program.Usage, status);
        Assert.Empty(output);
        Assert.Contains("brindlecote: ", error, StringComparison.Ordinal);
        Assert.Contains("--help", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_exits_0_and_names_every_demo()
    {
        var (status, output, _) = Run("--help");

        Assert.Equal(Program.Ok, status);
        foreach (var name in DemoCatalog.Names)
        {
            Assert.Contains(name, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_demo_builds_a_scene_with_a_camera()
    {
        foreach (var name in DemoCatalog.Names)
        {
            var scene = new Engine.Scene(name);
            DemoCatalog.Create(name).Build(scene);
            Assert.NotNull(Engine.Rendering.Camera.FindMain(scene));
        }
    }

    [Fact]
    public void A_headless_run_steps_the_frames_uses_the_data_folder_and_loads_no_graphics_library()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brindlecote-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (status, output, error) = Run("--headless", "--frames", "30", "--data-dir", dir);

            Assert.Equal(Program.Ok, status);
            Assert.Empty(error);
            Assert.Contains("Ran 30 frames of 'GameplayDefault' headless", output, StringComparison.Ordinal);

            // The end of the run saved the game, world record included, into the data folder's store.
            Assert.Contains("\"level\":{", new Engine.Storage.EncryptedPreferenceStore(dir).GetString(Idler.DataStorer.Key), StringComparison.Ordinal);
            if (OperatingSystem.IsLinux())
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
    public void Without_a_display_the_window_mode_explains_and_exits_2()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var (status, _, error) = Run("--frames", "1", "--data-dir", Path.GetTempPath());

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
}
