/*
 * Exercises what the encrypted store does when its files are damaged, unreadable, unwritable or
 * written by several threads. The usual path is to save through one store, spoil a file on disk,
 * start a log capture, and open a second store over the same folder to see what it recovers and
 * reports. Damaged content is moved aside and the backup is used, while a file that cannot be read
 * stays put and blocks saving. The capture starts after the set-up so that its entries come from
 * the behaviour under test. Snapshot compares whole folders where nothing may change.
 */
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.Tests.Support;

namespace Brindlecote.Engine.Tests.Storage;

/// <summary>The last good save survives whatever happens to the files, and nothing is written over what could not be read.</summary>
public sealed class PreferenceStoreRecoveryTests
{
    /// <summary>
    /// The two saves differ in their coin count, so the value read back tells which file it came
    /// from: 10 is the backup, 20 the newer store.
    /// </summary>
    private const string Earlier = """{"coins":10}""";
    private const string Later = """{"coins":20}""";

    /// <summary>
    /// The wording matters: a cause starting with "key" blocks the key file and the others block
    /// the store file.
    /// </summary>
    public static TheoryData<string> Unreadable => ["key is a folder", "key without read permission", "store without read permission"];

    [Fact]
    public void DamagedStoreFallsBackToTheSaveBeforeIt()
    {
        using var folder = new TempFolder();
        var store = SavedTwice(folder);
        // JSON cut off in the middle of a property name, as an interrupted write would leave it.
        File.WriteAllText(store.FilePath, "{\"version\":1,\"entr");
        using var log = Log.Capture();

        var reopened = new EncryptedPreferenceStore(folder.Path);

        Assert.Equal(Earlier, reopened.GetString("dataStorer"));
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(reopened.BackupPath, error.Message, StringComparison.Ordinal);
        // The one error has to name both the backup that was used and the copy of the damaged
        // file, so a player can find either.
        Assert.Contains(Assert.Single(SetAsideFiles.Of(reopened.FilePath)), error.Message, StringComparison.Ordinal);

        // The store file comes back at the next save, and the backup it was restored from stays.
        reopened.Save();
        Assert.Equal(Earlier, new EncryptedPreferenceStore(folder.Path).GetString("dataStorer"));
        reopened.SetString("dataStorer", Later);
        reopened.Save();
        File.Delete(reopened.FilePath);
        // With a folder in place of the store file, the next open has to use the backup. Reading
        // 10 and not 20 shows that the backup holds the save before the last.
        Directory.CreateDirectory(reopened.FilePath);
        Assert.Equal(Earlier, new EncryptedPreferenceStore(folder.Path).GetString("dataStorer"));
    }

    [Fact]
    public void WhenTheBackupIsDamagedTooBothAreSetAsideAndTheStoreStartsAfresh()
    {
        using var folder = new TempFolder();
        var store = SavedTwice(folder);
        File.WriteAllText(store.FilePath, "garbage");
        File.WriteAllText(store.BackupPath, "more garbage");
        using var log = Log.Capture();

        var reopened = new EncryptedPreferenceStore(folder.Path);

        Assert.False(reopened.HasKey("dataStorer"));
        // Two files were bad but one entry is expected, and it has to name the backup's copy as
        // well.
        var error = Assert.Single(log.Entries).Message;
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(SetAsideFiles.Of(reopened.FilePath))));
        Assert.Equal("more garbage", File.ReadAllText(Assert.Single(SetAsideFiles.Of(reopened.BackupPath))));
        Assert.Contains(SetAsideFiles.Of(reopened.BackupPath)[0], error, StringComparison.Ordinal);
    }

    [Fact]
    public void OnlyTheNewestSetAsideCopiesAreKeptAndTheRemovedOneIsNamed()
    {
        using var folder = new TempFolder();
        var path = folder.File("secure-prefs.json");
        // A fixed UTC time makes the suffix predictable: 3:00:00 on 25 December 2026 becomes
        // 20261225T030000Z.
        var now = new DateTime(2026, 12, 25, 3, 0, 0, DateTimeKind.Utc);
        var moved = new List<string>();
        string? removed = null;
        for (var i = 0; i < SetAsideFiles.Kept + 2; i++)
        {
            // The file is written anew in each round because MoveAside takes it away; the number
            // in it identifies the copy later.
            File.WriteAllText(path, $"bad {i}");

            // Two in the same second get a counter; an hour later sorts after both.
            (var copy, removed) = SetAsideFiles.MoveAside(path, i < 3 ? now : now.AddHours(i));
            moved.Add(copy);
        }

        Assert.Equal(folder.File("secure-prefs.json.corrupt-20261225T030000Z"), moved[0]);
        Assert.Equal(folder.File("secure-prefs.json.corrupt-20261225T030000Z-2"), moved[1]);
        // With Kept at 5 there are seven moves. The sixth drops moved[0], the seventh drops
        // moved[1], and the five left are listed oldest first.
        Assert.Equal(moved.Skip(2), SetAsideFiles.Of(path));
        Assert.Equal(moved[1], removed);
        Assert.Equal("bad 6", File.ReadAllText(moved[^1]));
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void FileThatCannotBeReadIsLeftAloneAndNothingIsSaved(string cause)
    {
        using var folder = new TempFolder();
        var store = new EncryptedPreferenceStore(folder.Path);
        store.SetString("dataStorer", Earlier);
        store.Save();
        var blocked = cause.StartsWith("key", StringComparison.Ordinal) ? store.KeyFilePath : store.FilePath;
        if (cause == "key is a folder")
        {
            // The real key is kept under another name, so its bytes are part of the snapshot and
            // the folder can take its path.
            File.Move(blocked, blocked + ".real");
            Directory.CreateDirectory(blocked);
        }
        else
        {
            if (OperatingSystem.IsWindows())
            {
                return;
            }

            File.SetUnixFileMode(blocked, UnixFileMode.None);
            // Removing the permission bits does not stop a privileged user, so the test first
            // makes sure the file is really blocked.
            if (CanStillRead(blocked))
            {
                // Root reads whatever the mode says; the folder case covers that.
                return;
            }
        }

        // Taken after the blocking and before the reopen, so a file that the store adds, moves or
        // rewrites shows up as a difference.
        var before = Snapshot(folder);
        using var log = Log.Capture();

        var reopened = new EncryptedPreferenceStore(folder.Path);
        Assert.False(reopened.HasKey("dataStorer"));
        reopened.SetString("dataStorer", "{}");
        reopened.Save();
        // The second save is deliberate: the collection below expects exactly two errors, one from
        // opening and one from refusing to save, so the refusal must not be repeated.
        reopened.Save();

        Assert.NotNull(reopened.NotSavingReason);
        Assert.Equal(before, Snapshot(folder));
        Assert.Collection(
            log.Messages(LogLevel.Error),
            opened => Assert.Contains("cannot be read", opened, StringComparison.Ordinal),
            refused => Assert.StartsWith("Progress is not being saved", refused, StringComparison.Ordinal));
        Assert.Contains(blocked, log.Entries[0].Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASaveTheDiskRefusesIsReportedUntilOneIsWrittenAndTheValuesWaitForIt(bool behindAWriterThread)
    {
        using var folder = new TempFolder();
        var file = new EncryptedPreferenceStore(folder.Path);
        // A null writer is fine in a using declaration. When there is one, it is disposed before
        // the folder, since disposal runs in reverse order of declaration.
        using var writer = behindAWriterThread ? new BackgroundSavingPreferenceStore(file) : null;
        IPreferenceStore store = writer is null ? file : writer;
        store.SetString("dataStorer", Earlier);
        store.Save();
        // Flush reports whether the values reached the disk. The limit of ten seconds bounds the
        // wait for a writer thread.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        // A folder where the save goes: every write of it fails, as on a full disk.
        File.Delete(file.FilePath);
        Directory.CreateDirectory(file.FilePath);
        using var log = Log.Capture();
        store.SetString("dataStorer", Later);
        store.Save();
        Assert.False(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.True(store.LastSaveFailed);
        // A further change while saving is failing gives a second failed save, which must not
        // produce a second error.
        store.SetInt("coins", 20);
        store.Save();
        Assert.False(store.Flush(TimeSpan.FromSeconds(10)));

        Directory.Delete(file.FilePath);
        // Nothing is set between the failure and this save, so it succeeds only if the store still
        // counts the earlier values as unsaved.
        store.Save();
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.False(store.LastSaveFailed);
        Assert.Equal(Later, new EncryptedPreferenceStore(folder.Path).GetString("dataStorer"));

        // Each try names its own temporary file: the failure is still told once, and its end once.
        // A capture hears its own thread only, so the writer thread's lines are not read here.
        if (behindAWriterThread)
        {
            return;
        }

        var failed = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Could not save preferences", failed, StringComparison.Ordinal);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("saved to", StringComparison.Ordinal));
    }

    [Fact]
    public void SavingWithNothingChangedDoesNotTouchTheDisk()
    {
        using var folder = new TempFolder();
        var store = new EncryptedPreferenceStore(folder.Path);
        store.SetString("currentLang", "English");
        store.SetBool("am_mute", true);
        store.Save();
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The old time serves as a marker, because a rewrite of the file would replace it with the
        // current time.
        File.SetLastWriteTimeUtc(store.FilePath, old);
        var before = Snapshot(folder);

        // What every start does: the language set-up stores the language it found, and saves.
        var reopened = new EncryptedPreferenceStore(folder.Path);
        reopened.SetString("currentLang", "English");
        reopened.SetBool("am_mute", true);
        reopened.Save();
        store.Save();

        Assert.Equal(old, File.GetLastWriteTimeUtc(store.FilePath));
        Assert.Equal(before, Snapshot(folder));

        // The counterpart of the check above: a real change must move the time, which proves that
        // the marker can detect a write.
        reopened.SetBool("am_mute", false);
        reopened.Save();
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(store.FilePath));
    }

    [Fact]
    public void SavesFromAnotherThreadWhileValuesChangeKeepEveryFileWhole()
    {
        using var folder = new TempFolder();
        var store = new EncryptedPreferenceStore(folder.Path);
        using var log = Log.Capture();
        using var done = new ManualResetEventSlim();
        // Stays at -1 if the thread ends before it counts its entries, so the check for 0 also
        // fails when the writer died early. Reading it after Join is what makes the value visible
        // here.
        var writerLogged = -1;
        var writer = new Thread(() =>
        {
            using var writerLog = Log.Capture();
            while (!done.IsSet)
            {
                store.Save();
            }

            writerLogged = writerLog.Entries.Count;
        });
        writer.Start();

        for (var i = 0; i < 2000; i++)
        {
            store.SetInt("count", i);
            store.SetString("dataStorer", $$"""{"coins":{{i}}}""");
            // Every tenth round removes a key and adds it back, so the set of entries changes size
            // while the other thread may be saving it.
            if (i % 10 == 0)
            {
                store.DeleteKey("gone");
                store.SetBool("gone", true);
            }
        }

        done.Set();
        writer.Join();
        // The writer may have stopped before the last values were set, so one more save after Join
        // is needed to make 1999 the expected count.
        store.Save();

        var reopened = new EncryptedPreferenceStore(folder.Path);
        Assert.Equal(1999, reopened.GetInt("count"));
        Assert.Equal("""{"coins":1999}""", reopened.GetString("dataStorer"));
        Assert.Empty(log.Entries);
        Assert.Equal(0, writerLogged);
        Assert.Empty(SetAsideFiles.Of(store.FilePath));
    }

    [Fact]
    public void TwoWritersOnOneFolderNeverTearEachOthersFile()
    {
        using var folder = new TempFolder();
        var first = new EncryptedPreferenceStore(folder.Path);
        var second = new EncryptedPreferenceStore(folder.Path);
        using var log = Log.Capture();

        Parallel.For(0, 200, i =>
        {
            // Even numbers go to the first store and odd ones to the second, so saves collide
            // between the stores and also within each of them.
            var store = i % 2 == 0 ? first : second;
            store.SetInt("count", i);
            store.Save();
        });

        // Which save comes last is left open, so any count from 0 to 199 will do. The default of
        // -1 lies outside that range and exposes a lost or unreadable file.
        Assert.InRange(new EncryptedPreferenceStore(folder.Path).GetInt("count", -1), 0, 199);
        Assert.Empty(log.Entries);
        Assert.DoesNotContain(folder.EntryNames(), name => name.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>A store saved with <see cref="Earlier"/>, then with <see cref="Later"/>: the backup holds the first.</summary>
    private static EncryptedPreferenceStore SavedTwice(TempFolder folder)
    {
        var store = new EncryptedPreferenceStore(folder.Path);
        store.SetString("dataStorer", Earlier);
        store.Save();
        store.SetString("dataStorer", Later);
        // The second save is what creates the backup: it keeps the previous store file before the
        // new one takes its place.
        store.Save();
        return store;
    }

    private static bool CanStillRead(string path)
    {
        try
        {
            File.ReadAllBytes(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            // Just the refusal of access counts as blocked; another kind of exception passes
            // through and fails the test.
            return false;
        }
    }

    /// <summary>Every entry of the folder with its bytes (files) or its kind.</summary>
    private static string Snapshot(TempFolder folder) =>
        string.Join("\n", folder.EntryNames().Select(name =>
        {
            var path = folder.File(name);
            if (Directory.Exists(path))
            {
                return name + "/";
            }

            // Content is compared up to 1,048,576 bytes. A file that cannot be read in full is
            // noted by its outcome name, so even the folder with a blocked file has a stable
            // snapshot.
            var read = BoundedFile.Read(path, 1 << 20);
            return $"{name}: {(read.Outcome == BoundedFile.Outcome.Read ? Convert.ToHexString(read.Bytes) : read.Outcome.ToString())}";
        }));
}
