/*
 * Checks that a data folder lock admits one holder per folder until it is disposed, and that a
 * folder unable to hold the lock file gives a failure with a message, not a busy result.
 */
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.Tests.Support;

namespace Brindlecote.Engine.Tests.Storage;

public sealed class DataFolderLockTests
{
    [Fact]
    public void OneHolderAtATimeAndTheFolderIsFreeAgainOnceReleased()
    {
        using var folder = new TempFolder();

        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(folder.Path, out var first, out _));
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(folder.Path, out var second, out _));
        Assert.Null(second);

        using (var other = new TempFolder())
        {
            // The first lock is still held here, so success shows that a lock covers its own
            // folder and not the whole process.
            Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(other.Path, out var elsewhere, out _));
            elsewhere!.Dispose();
        }

        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(folder.Path, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void AFolderThatCannotHoldTheLockIsAFailureNotAnotherHolder()
    {
        using var folder = new TempFolder();
        // A directory under the lock's file name cannot be opened as a file, whoever holds the
        // lock.
        Directory.CreateDirectory(folder.File(DataFolderLock.FileName));

        Assert.Equal(DataFolderLock.Outcome.Failed, DataFolderLock.TryAcquire(folder.Path, out var held, out var problem));
        Assert.Null(held);
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
