/*
 * Checks where the data folder is placed and which permissions it is given. The path tests pass
 * the home and XDG values in or use an override, so they need no changes to the environment. The
 * permission test builds a folder in a known state, calls Prepare, and reads the mode back from
 * the disk. Tests that need Unix paths or modes return early on Windows and count as passed there.
 */
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.Tests.Support;

namespace Brindlecote.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", false, "/data/xdg/Brindlecote")]
    [InlineData(null, false, "/home/ann/.local/share/Brindlecote")]
    [InlineData("", false, "/home/ann/.local/share/Brindlecote")]
    [InlineData("relative/dir", false, "/home/ann/.local/share/Brindlecote")]
    [InlineData("/cache/xdg", true, "/cache/xdg/Brindlecote")]
    [InlineData(null, true, "/home/ann/.cache/Brindlecote")]
    [InlineData("relative/dir", true, "/home/ann/.cache/Brindlecote")]
    public void XdgHomeIsUsedOnlyWhenAbsolute(string? xdgHome, bool cache, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Null, empty and relative values all fall back to the home folder: "relative/dir" with
        // cache set gives /home/ann/.cache/Brindlecote.
        Assert.Equal(expected, DataFolder.ForXdg("Brindlecote", xdgHome, "/home/ann", cache));
    }

    [Fact]
    public void OverrideWinsAndIsMadeAbsolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("Brindlecote", "saves"));
        // Without an override the parent depends on the machine, so just the end of the path can
        // be checked.
        Assert.EndsWith("Brindlecote", DataFolder.Resolve("Brindlecote"), StringComparison.Ordinal);
    }

    private const UnixFileMode Wide = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    [Theory]
    [InlineData("new", false, true)]
    [InlineData("the per-user folder", true, true)]
    [InlineData("only the game's files", false, true)]
    [InlineData("empty", false, true)]
    [InlineData("other files too", false, false)]
    [InlineData("shared like /tmp", false, false)]
    public void DataFolderIsOwnerOnlyUnlessItIsSharedWithOtherThings(string folderKind, bool own, bool ownerOnly)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var temp = new TempFolder();
        var folder = temp.File("Brindlecote");
        if (folderKind != "new")
        {
            Directory.CreateDirectory(folder);
            // The mode is set explicitly because the one given at creation is narrowed by the
            // process umask.
            File.SetUnixFileMode(folder, folderKind == "shared like /tmp" ? Wide | UnixFileMode.StickyBit : Wide);
            // The new[] arm gives the switch its string[] type; the bracketed lists have none of
            // their own.
            var files = folderKind switch
            {
                "the per-user folder" or "only the game's files" => ["secure-prefs.json", "secure-prefs.key", "brindlecote.log.1"],
                "other files too" or "shared like /tmp" => new[] { "secure-prefs.json", "holiday.jpg" },
                _ => [],
            };
            foreach (var name in files)
            {
                File.WriteAllText(Path.Combine(folder, name), "");
            }
        }

        DataFolder.Prepare(folder, own);

        // The sticky bit is masked out so that the comparison covers just the read, write and
        // execute bits. A "new" folder must have been created by Prepare, or this read throws.
        var mode = File.GetUnixFileMode(folder) & ~UnixFileMode.StickyBit;
        Assert.Equal(ownerOnly ? OwnerOnly : Wide, mode);
    }
}
