using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Brindlecote.Engine.Storage;

/// <summary>File operations that never leave a half-written or lost file behind.</summary>
internal static class AtomicFile
{
    internal const string TempSuffix = ".tmp";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="contents"/>: writes a temporary file of this
    /// writer's own in the same folder, flushes it to the disk, renames it over the old file and flushes
    /// the folder, so a crash at any point leaves either the old file or the new one. On Unix the file
    /// is readable by its owner only.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        var temp = TempPathFor(path);
        try
        {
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

        if (!OperatingSystem.IsWindows())
        {
            UnixFile.SyncFolder(Path.GetDirectoryName(path)!);
        }
    }

    /// <summary>
    /// Deletes temporary files of <paramref name="path"/> left by writers that are no longer running
    /// (a crash between writing and renaming). An empty folder of such a name goes too; anything else
    /// is left alone, as it is no longer in the way of a write.
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        IEnumerable<string> candidates;
        try
        {
            // The single shared name older versions used, and this version's per-writer names.
            candidates = Directory.EnumerateFileSystemEntries(folder, name + "*" + TempSuffix)
                .Where(entry => Path.GetFileName(entry) == name + TempSuffix || Path.GetFileName(entry).StartsWith(name + ".", StringComparison.Ordinal))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var candidate in candidates)
        {
            if (WriterOf(Path.GetFileName(candidate), name) is { } pid && IsRunning(pid))
            {
                continue;
            }

            try
            {
                if (Directory.Exists(candidate))
                {
                    Directory.Delete(candidate, recursive: false);
                }
                else
                {
                    File.Delete(candidate);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Takes group and other permissions away from a file or folder that should be its owner's only; true when it had any.</summary>
    public static bool RestrictToOwner(string path, bool folder = false)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        var ownerAll = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~ownerAll) == 0)
        {
            return false;
        }

        File.SetUnixFileMode(path, folder ? ownerAll : OwnerOnly);
        return true;
    }

    /// <summary>"&lt;path&gt;.&lt;pid&gt;-&lt;random&gt;.tmp": two writers, in one process or two, never share one.</summary>
    private static string TempPathFor(string path) =>
        string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}{TempSuffix}");

    private static int? WriterOf(string tempName, string fileName)
    {
        if (tempName.Length <= fileName.Length + 1 + TempSuffix.Length)
        {
            return null;
        }

        var middle = tempName[(fileName.Length + 1)..^TempSuffix.Length];
        var dash = middle.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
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
