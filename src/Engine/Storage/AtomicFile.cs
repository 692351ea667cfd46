using System.Globalization;

namespace Brindlecote.Engine.Storage;

/// <summary>File operations that never leave a half-written or lost file behind.</summary>
internal static class AtomicFile
{
    internal const string TempSuffix = ".tmp";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="contents"/>: writes a temporary file in the
    /// same folder, flushes it to the disk and renames it over the old file, so a crash at any point
    /// leaves either the old file or the new one. On Unix the file is readable by its owner only.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        var temp = path + TempSuffix;
        try
        {
            // A stale temporary file from a crash would keep its old mode; start afresh.
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerOnly;
            }

            using (var stream = new FileStream(temp, options))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Renames <paramref name="path"/> to "&lt;path&gt;.corrupt-&lt;UTC time&gt;" (with a counter when that
    /// name is taken) and returns the new path.
    /// </summary>
    /// <exception cref="IOException">The file could not be renamed.</exception>
    public static string MoveAside(string path)
    {
#pragma warning disable RS0030 // the real date is the point: it tells the player when the file was set aside
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var baseName = $"{path}.corrupt-{stamp}";
        for (var attempt = 1; ; attempt++)
        {
            var candidate = attempt == 1 ? baseName : $"{baseName}-{attempt}";
            if (File.Exists(candidate) && attempt < 100)
            {
                continue;
            }

            File.Move(path, candidate, overwrite: false);
            return candidate;
        }
    }

    /// <summary>Takes group and other permissions away from a file that should be its owner's only; true when it had any.</summary>
    public static bool RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        var mode = File.GetUnixFileMode(path);
        if ((mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)) == 0)
        {
            return false;
        }

        File.SetUnixFileMode(path, OwnerOnly);
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
