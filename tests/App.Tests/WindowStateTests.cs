using Brindlecote.App.Tests.Support;
using Brindlecote.Engine.Raylib.Hosting;
using Brindlecote.Engine.Storage;

namespace Brindlecote.App.Tests;

/// <summary>The window's place kept for the next start, and put back where it can be seen.</summary>
public sealed class WindowStateTests : IDisposable
{
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    private readonly string dataDirectory = Directory.CreateTempSubdirectory("brindlecote-window-").FullName;

    public void Dispose() => TempDataFolder.Delete(dataDirectory);

    public static TheoryData<WindowPlacement, WindowPlacement> Placements => new()
    {
        // Wholly on the first monitor: kept as it is, fullscreen flag included.
        { new(100, 80, 1280, 720, true), new(100, 80, 1280, 720, true) },

        // On the second monitor, hanging off its right edge: pulled back onto it.
        { new(2800, 100, 800, 600, false), new(2400, 100, 800, 600, false) },

        // Where a third monitor used to be: centred on the primary.
        { new(5000, 3000, 800, 600, false), new(560, 240, 800, 600, false) },

        // Larger than the monitor it is mostly on: shrunk to it.
        { new(-50, -40, 2560, 1440, false), new(0, 0, 1920, 1080, false) },

        // Smaller than the game allows: grown to the minimum.
        { new(10, 10, 100, 50, false), new(10, 10, 640, 360, false) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ASavedPlacementIsMovedOntoTheMonitorsThereAreNow(WindowPlacement saved, WindowPlacement expected)
    {
        Assert.Equal(expected, saved.ClampTo(TwoMonitors, 640, 360));
    }

    [Fact]
    public void TheWindowStateSurvivesARestartInTheEncryptedStore()
    {
        Assert.Null(WindowStateStore.Load(new EncryptedPreferenceStore(dataDirectory)));

        WindowStateStore.Save(new EncryptedPreferenceStore(dataDirectory), new WindowPlacement(-300, 40, 1024, 700, true));

        Assert.Equal(new WindowPlacement(-300, 40, 1024, 700, true), WindowStateStore.Load(new EncryptedPreferenceStore(dataDirectory)));
    }

    [Fact]
    public void ANonsenseSizeInTheStoreIsIgnored()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(WindowStateStore.WidthKey, 0);
        store.SetInt(WindowStateStore.HeightKey, 600);
        Assert.Null(WindowStateStore.Load(store));
    }

    [Fact]
    public void TheIconIsAPictureWithAClearCornerAndAnOpaqueMiddle()
    {
        var pixels = AppIcon.Draw(64);

        Assert.Equal(64 * 64 * 4, pixels.Length);
        Assert.Equal(0, pixels[3]);
        var middle = ((32 * 64) + 32) * 4;
        Assert.Equal(255, pixels[middle + 3]);
        var colours = Enumerable.Range(0, 64 * 64).Select(i => (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2])).Distinct().Count();
        Assert.True(colours > 8, $"only {colours} colours");
    }

    [Fact]
    public void TheIconForDesktopEntriesIsWrittenAsA256PixelPng()
    {
        var path = Path.Combine(dataDirectory, "icons", "brindlecote.png");
        var output = new StringWriter();

        Assert.Equal(Program.Ok, Program.Run(["--write-icon", path], output, new StringWriter()));

        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));

        // The pixels read back are the ones drawn (one IDAT chunk, unfiltered rows).
        var idat = bytes.AsSpan(33);
        var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(idat);
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(idat.Slice(4, 4)));
        using var zlib = new System.IO.Compression.ZLibStream(new MemoryStream(idat.Slice(8, length).ToArray()), System.IO.Compression.CompressionMode.Decompress);
        var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        var drawn = AppIcon.Draw(256);
        Assert.Equal(256 * ((256 * 4) + 1), rows.Length);
        Assert.Equal(drawn.AsSpan(128 * 1024, 1024).ToArray(), rows.AsSpan((128 * 1025) + 1, 1024).ToArray());
    }
}
