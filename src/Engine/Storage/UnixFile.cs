using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brindlecote.Engine.Storage;

/// <summary>The few POSIX calls .NET does not offer: opening without blocking on a pipe, and syncing a folder.</summary>
internal static class UnixFile
{
    private const int ReadOnly = 0;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    private static int NonBlocking => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 : 0x800;

    private static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : OperatingSystem.IsFreeBSD() ? 0x100000 : 0x80000;

    /// <summary>
    /// Opens <paramref name="path"/> for reading without waiting for a writer when it is a pipe.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="UnauthorizedAccessException">Permission was denied.</exception>
    /// <exception cref="IOException">Any other failure.</exception>
    public static SafeFileHandle OpenForReading(string path)
    {
        var fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd >= 0)
        {
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        var errno = Marshal.GetLastPInvokeError();
        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} ({path})";
        throw errno switch
        {
            ENOENT or ENOTDIR => new FileNotFoundException(message, path),
            1 or 13 => new UnauthorizedAccessException(message),
            _ => new IOException(message, errno),
        };
    }

    /// <summary>Flushes the folder's entries (a rename in it) to the disk; failures are ignored, as some file systems refuse.</summary>
    public static void SyncFolder(string folder)
    {
        var fd = Open(folder, ReadOnly | CloseOnExec);
        if (fd < 0)
        {
            return;
        }

        _ = Fsync(fd);
        _ = Close(fd);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
