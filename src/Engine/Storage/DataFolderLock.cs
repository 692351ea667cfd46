using System.Globalization;
using System.Text;

namespace Brindlecote.Engine.Storage;

/// <summary>
/// One writer per data folder: a lock file in the folder, held open and locked (flock on Unix, no
/// sharing on Windows) until disposed or the process ends, so a crash never leaves it held.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "secure-prefs.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    /// <summary>What <see cref="TryAcquire"/> found.</summary>
    public enum Outcome
    {
        Acquired,

        /// <summary>Another process, or another lock object of this one, holds the folder.</summary>
        InUse,

        /// <summary>The lock file could not be made (a read-only folder, for one): nobody can save there anyway.</summary>
        Failed,
    }

    public string FilePath { get; }

    /// <summary>Takes the lock of <paramref name="folder"/> (which exists) without waiting.</summary>
    /// <param name="folder">The data folder.</param>
    /// <param name="held">The lock when <see cref="Outcome.Acquired"/>; the caller disposes it.</param>
    /// <param name="problem">Why it failed, for <see cref="Outcome.Failed"/>.</param>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        held = null;
        problem = null;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            var stream = new FileStream(path, options);
            try
            {
                // Who holds it, for a person looking; nothing reads it back.
                stream.SetLength(0);
                stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
                stream.Flush();
            }
            catch (IOException)
            {
            }

            held = new DataFolderLock(stream, path);
            return Outcome.Acquired;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Failed;
        }
    }

    // The lock file is left in place: deleting it would let a third process lock a new file while a
    // second still holds the old one.
    public void Dispose() => stream.Dispose();

    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 32 or 33
            : e.HResult is 11 or 35; // EWOULDBLOCK from flock on Linux, on macOS
}
