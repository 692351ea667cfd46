using Brindlecote.Engine.Storage;

namespace Brindlecote.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/Brindlecote")]
    [InlineData(null, "/home/ann/.local/share/Brindlecote")]
    [InlineData("", "/home/ann/.local/share/Brindlecote")]
    [InlineData("relative/dir", "/home/ann/.local/share/Brindlecote")]
    public void XdgDataHomeIsUsedOnlyWhenAbsolute(string? xdgDataHome, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Assert.Equal(expected, DataFolder.ForXdg("Brindlecote", xdgDataHome, "/home/ann"));
    }

    [Fact]
    public void OverrideWinsAndIsMadeAbsolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("Brindlecote", "saves"));
        Assert.EndsWith("Brindlecote", DataFolder.Resolve("Brindlecote"), StringComparison.Ordinal);
    }
}
