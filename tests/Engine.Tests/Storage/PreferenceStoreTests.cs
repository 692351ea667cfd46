/*
 * Pins down the behaviour that the plain and the encrypted preference store share, and what
 * encryption adds: sealed strings, a private key file and a refusal of tampered data. A test
 * normally saves through one store and opens another over the same folder, so that values must
 * come from the disk and not from memory. The damage test runs a table of named faults: Damages
 * lists the names, Damage applies one to the saved files, and Fingerprint compares the bad file
 * before and after it is moved aside. A name added to Damages needs an entry in BadDocuments or a
 * case in Damage.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.Tests.Support;

namespace Brindlecote.Engine.Tests.Storage;

public sealed class PreferenceStoreTests
{
    /// <summary>
    /// A JSON document stored as one string value, so its quotes have to survive escaping. Its
    /// property name is also searched for in the encrypted file.
    /// </summary>
    private const string SavedGame = """{"currentLevel":0,"needToShowTutorial":true}""";

    public static TheoryData<bool> BothStores => [false, true];

    /// <summary>Ways the files of a saved encrypted store can go bad.</summary>
    public static TheoryData<string> Damages =>
    [
        "garbage", "empty", "truncated", "not an object", "no version", "newer version", "entry of unknown type",
        "int out of range", "tampered ciphertext", "ciphertext moved to another key", "ciphertext not base64",
        "key file missing", "key file damaged", "invalid UTF-8 in a string", "lone surrogate escape",
        "entries of the wrong type", "string entry holding a number", "deeply nested", "larger than the bound",
        "a folder in its place", "a FIFO", "a link to /dev/zero",
    ];

    [Theory]
    [MemberData(nameof(BothStores))]
    public void ValuesSurviveIntoAnotherStoreOverTheSameFolder(bool encrypted)
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        var store = Open(folder, encrypted);
        store.SetString("dataStorer", SavedGame);
        store.SetString("currentLang", "Russian");
        store.SetBool("am_mute", true);
        store.SetInt("count", -12);
        store.SetInt("gone", 1);
        // Setting a key and deleting it before the save checks that a removed entry does not reach
        // the file.
        store.DeleteKey("gone");
        store.Save();

        var reopened = Open(folder, encrypted);

        Assert.Equal(SavedGame, reopened.GetString("dataStorer"));
        Assert.Equal("Russian", reopened.GetString("currentLang", "English"));
        Assert.True(reopened.GetBool("am_mute"));
        Assert.Equal(-12, reopened.GetInt("count"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal("null", reopened.GetString("missing", "null"));
        // The entry exists but holds a bool, so reading it as an int gives the caller's default of
        // 7 and no conversion or exception.
        Assert.Equal(7, reopened.GetInt("am_mute", 7));
        Assert.Empty(log.Entries);
        Assert.DoesNotContain(folder.FileNames(), name => name.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangesReachTheDiskOnlyOnSave()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        store.SetBool("am_mute", true);

        // A second store sees just what is on disk, so the missing key shows that SetBool alone
        // writes nothing.
        Assert.False(new PreferenceStore(folder.Path).HasKey("am_mute"));
        store.Save();
        Assert.True(new PreferenceStore(folder.Path).GetBool("am_mute"));
    }

    [Fact]
    public void PlainStoreFileIsTheDocumentedFormat()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        store.SetString("currentLang", "English");
        store.SetBool("am_mute", false);
        store.SetInt("count", 3);
        store.Save();

        // The whole text is compared, so spacing and order count. The language was set first but
        // comes last, because the entries are written in name order and not in the order they were
        // set.
        Assert.Equal(
            """{"version":1,"entries":{"am_mute":{"bool":false},"count":{"int":3},"currentLang":{"string":"English"}}}""",
            File.ReadAllText(folder.File(PreferenceStore.DefaultFileName)));
    }

    [Fact]
    public void EncryptedStoreKeepsStringsOutOfTheFileAndItsKeyPrivate()
    {
        using var folder = new TempFolder();
        var store = new EncryptedPreferenceStore(folder.Path);
        store.SetString("dataStorer", SavedGame);
        store.SetBool("am_mute", true);
        store.Save();

        var text = File.ReadAllText(store.FilePath);
        Assert.DoesNotContain("needToShowTutorial", text);
        Assert.Contains("\"dataStorer\":{\"encrypted\":", text);
        // Strings alone are sealed; a bool stays readable in the file.
        Assert.Contains("\"am_mute\":{\"bool\":true}", text);
        // The key file is 32 raw bytes with no header or text encoding, so its length is the key's
        // length.
        Assert.Equal(32, File.ReadAllBytes(store.KeyFilePath).Length);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyFilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        }

        // Each install has its own key: the same value sealed in another folder differs.
        using var other = new TempFolder();
        // The second store is never saved, so its key file must already exist when the constructor
        // returns.
        Assert.NotEqual(File.ReadAllBytes(store.KeyFilePath), File.ReadAllBytes(new EncryptedPreferenceStore(other.Path).KeyFilePath));
    }

    [Fact]
    public void KeyFileOpenToOthersIsMadePrivateAgain()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        var store = new EncryptedPreferenceStore(folder.Path);
        store.SetString("dataStorer", SavedGame);
        store.Save();
        // Gives the group and others read access, a state a copy or a restore could leave behind.
        File.SetUnixFileMode(store.KeyFilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var log = Log.Capture();

        var reopened = new EncryptedPreferenceStore(folder.Path);

        // The saved value still opens, so the existing key was kept and just its permissions were
        // narrowed. The change is reported as a warning, not an error.
        Assert.Equal(SavedGame, reopened.GetString("dataStorer"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyFilePath));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedStoreIsMovedAsideReportedOnceAndStartsFromDefaults(string damage)
    {
        // The or joins the two patterns, not two conditions, so both cases are left out on Windows
        // alone and still run elsewhere.
        if (OperatingSystem.IsWindows() && damage is "a FIFO" or "a link to /dev/zero")
        {
            return;
        }

        using var folder = new TempFolder();
        var store = new EncryptedPreferenceStore(folder.Path);
        store.SetString("dataStorer", SavedGame);
        store.SetString("currentLang", "German");
        store.SetBool("am_mute", true);
        // A single save leaves no earlier version to fall back on, which is why every case below
        // ends with defaults and not with a restored value.
        store.Save();
        Damage(damage, store.FilePath, store.KeyFilePath);
        // Taken before the reopen, since the store file is gone from this path afterwards. For a
        // missing key file the second fingerprint is null.
        var badStore = Fingerprint(store.FilePath);
        var badKey = Fingerprint(store.KeyFilePath);
        using var log = Log.Capture();

        var reopened = new EncryptedPreferenceStore(folder.Path);

        Assert.False(reopened.HasKey("dataStorer"));
        Assert.False(reopened.GetBool("am_mute"));
        Assert.Equal("null", reopened.GetString("dataStorer", "null"));
        var errors = log.Messages(LogLevel.Error).ToList();
        // EntryNames is used here because in one case the thing moved aside is a folder.
        var movedStore = Assert.Single(folder.EntryNames(), n => n.StartsWith(EncryptedPreferenceStore.DefaultFileName + ".corrupt-", StringComparison.Ordinal));
        // The end anchor rules out a counter after the time, so this is the first and sole copy
        // made.
        Assert.Matches(@"\.corrupt-\d{8}T\d{6}Z$", movedStore);
        Assert.Equal(badStore, Fingerprint(folder.File(movedStore)));
        Assert.Single(errors, e => e.Contains(folder.File(movedStore), StringComparison.Ordinal));
        // A damaged key spoils two files: the key itself and the store that can no longer be
        // opened with it. Each is moved and reported separately. A missing key leaves just the
        // store to move, so one error is expected.
        if (damage == "key file damaged")
        {
            var movedKey = Assert.Single(folder.FileNames(), n => n.StartsWith(EncryptedPreferenceStore.DefaultKeyFileName + ".corrupt-", StringComparison.Ordinal));
            Assert.Equal(badKey, Fingerprint(folder.File(movedKey)));
            Assert.Single(errors, e => e.Contains(folder.File(movedKey), StringComparison.Ordinal));
            Assert.Equal(2, errors.Count);
        }
        else
        {
            Assert.Single(errors);
        }

        // The store goes on working and the bad file stays as it was.
        reopened.SetBool("am_mute", true);
        reopened.Save();
        Assert.True(new EncryptedPreferenceStore(folder.Path).GetBool("am_mute"));
        Assert.Equal(badStore, Fingerprint(folder.File(movedStore)));
    }

    [Fact]
    public void PlainStoreRefusesEncryptedEntriesWithoutLosingThem()
    {
        using var folder = new TempFolder();
        // The encrypted store writes under the plain store's file name, so the plain store meets
        // sealed entries when it opens.
        var encrypted = new EncryptedPreferenceStore(folder.Path, PreferenceStore.DefaultFileName);
        encrypted.SetString("dataStorer", SavedGame);
        encrypted.Save();
        using var log = Log.Capture();

        var plain = new PreferenceStore(folder.Path);

        Assert.False(plain.HasKey("dataStorer"));
        // The refused file is kept under a new name, so the sealed values are still there for a
        // store that has the key.
        Assert.Contains(folder.FileNames(), n => n.StartsWith(PreferenceStore.DefaultFileName + ".corrupt-", StringComparison.Ordinal));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void PlainEntriesAreReadByTheEncryptedStoreAndSealedOnItsNextSave()
    {
        using var folder = new TempFolder();
        var plain = new PreferenceStore(folder.Path, EncryptedPreferenceStore.DefaultFileName);
        plain.SetString("currentLang", "Italian");
        plain.Save();

        var encrypted = new EncryptedPreferenceStore(folder.Path);
        Assert.Equal("Italian", encrypted.GetString("currentLang"));
        // An unrelated change is enough: the save writes all entries again, and the string that
        // was plain is sealed along with them.
        encrypted.SetInt("count", 1);
        encrypted.Save();

        Assert.DoesNotContain("Italian", File.ReadAllText(encrypted.FilePath));
        Assert.Equal("Italian", new EncryptedPreferenceStore(folder.Path).GetString("currentLang"));
    }

    [Fact]
    public void TemporaryFilesOfDeadWritersAreCleanedUpAndNeverBlockASave()
    {
        using var folder = new TempFolder();
        var store = new EncryptedPreferenceStore(folder.Path);
        store.SetString("dataStorer", SavedGame);
        store.Save();

        // What crashes between writing a temporary file and renaming it leave behind: the name older
        // versions shared (here even a folder, which made every save fail), and a writer long gone.
        var shared = store.FilePath + ".tmp";
        Directory.CreateDirectory(shared);
        // The number in the name is the writer's process id. This one is just below the largest
        // int, far above ids in normal use, so no running process should match it.
        var dead = store.FilePath + ".2147483646-0a1b2c3d4e5f.tmp";
        File.WriteAllText(dead, "{\"version\":1,\"entr");
        // This name carries the id of the test process, which is alive, so the clean-up has to
        // leave the file alone.
        var live = store.FilePath + $".{Environment.ProcessId}-0a1b2c3d4e5f.tmp";
        File.WriteAllText(live, "another store of this process is writing");

        var reopened = new EncryptedPreferenceStore(folder.Path);
        Assert.Equal(SavedGame, reopened.GetString("dataStorer"));
        reopened.SetString("dataStorer", "{}");
        reopened.Save();

        Assert.Equal("{}", new EncryptedPreferenceStore(folder.Path).GetString("dataStorer"));
        Assert.False(Directory.Exists(shared));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
    }

    [Fact]
    public void StoreCreatesItsDataFolder()
    {
        using var folder = new TempFolder();
        // Two levels are missing, "a" and the folder inside it, so the store has to create the
        // parents too.
        var nested = Path.Combine(folder.Path, "a", "Brindlecote");

        var store = new PreferenceStore(nested);
        store.SetInt("count", 2);
        store.Save();

        Assert.Equal(2, new PreferenceStore(nested).GetInt("count"));
    }

    /// <summary>
    /// Both kinds are returned as PreferenceStore, which lets one test body run against either.
    /// </summary>
    private static PreferenceStore Open(TempFolder folder, bool encrypted) =>
        encrypted ? new EncryptedPreferenceStore(folder.Path) : new PreferenceStore(folder.Path);

    /// <summary>Damages that replace the store with a document of their own.</summary>
    private static readonly Dictionary<string, string> BadDocuments = new()
    {
        ["lone surrogate escape"] = """{"version":1,"entries":{"currentLang":{"string":"\ud800"}}}""",
        ["entries of the wrong type"] = """{"version":1,"entries":[{"string":"English"}]}""",
        ["string entry holding a number"] = """{"version":1,"entries":{"currentLang":{"string":1e400}}}""",
        ["not an object"] = "[1,2,3]",
        ["no version"] = """{"entries":{}}""",
        ["newer version"] = """{"version":2,"entries":{}}""",
        ["entry of unknown type"] = """{"version":1,"entries":{"am_mute":{"float":1.5}}}""",
        ["int out of range"] = """{"version":1,"entries":{"count":{"int":3000000000}}}""",
    };

    private static void Damage(string damage, string storePath, string keyPath)
    {
        // Read before anything is changed, because several cases below are edits of the valid
        // document.
        var text = File.ReadAllText(storePath);
        if (BadDocuments.TryGetValue(damage, out var bad))
        {
            File.WriteAllText(storePath, bad);
            return;
        }

        switch (damage)
        {
            case "invalid UTF-8 in a string":
                // 0xC3 announces a two-byte UTF-8 character, but 0x28 is not a valid second byte.
                // The JSON around it is well formed, so the fault lies in the string alone.
                File.WriteAllBytes(storePath, [.. "{\"version\":1,\"entries\":{\"currentLang\":{\"string\":\"Fr"u8, 0xC3, 0x28, .. "\"}}}"u8]);
                break;
            case "deeply nested":
                // The brackets are balanced, so depth is the problem: 5000 levels would exhaust
                // the stack of a careless recursive reader.
                File.WriteAllText(storePath, """{"version":1,"entries":{"a":""" + new string('[', 5000) + new string(']', 5000) + "}}");
                break;
            case "larger than the bound":
                using (var huge = new FileStream(storePath, FileMode.Truncate))
                {
                    // Sparse: the size is what counts, not the bytes.
                    huge.SetLength(PreferenceStore.MaxFileBytes + 1L);
                }

                break;
            case "a folder in its place":
                File.Delete(storePath);
                // Creates the folder at the store's path together with one inside it, so the
                // folder to be moved aside is not empty.
                Directory.CreateDirectory(Path.Combine(storePath, "inside"));
                break;
            case "a FIFO":
                File.Delete(storePath);
                // Opening a pipe for reading normally blocks until someone writes to it, so a
                // store that simply opened the path would hang.
                MakeFifo(storePath);
                break;
            case "a link to /dev/zero":
                File.Delete(storePath);
                // The device yields zero bytes without end, so reading until the end of the file
                // would not finish.
                File.CreateSymbolicLink(storePath, "/dev/zero");
                break;
            case "garbage":
                File.WriteAllBytes(storePath, [0x00, 0xFF, 0x13, 0x37, 0x7B]);
                break;
            case "empty":
                File.WriteAllBytes(storePath, []);
                break;
            case "truncated":
                // Keeps the first half of the real document, so the text starts correctly and
                // breaks off unclosed.
                File.WriteAllText(storePath, text[..(text.Length / 2)]);
                break;
            case "tampered ciphertext":
                // Flips a single bit and keeps the length and the base64 valid, so the decryption
                // step itself has to notice the change.
                EditSealed(storePath, "dataStorer", sealedValue => sealedValue[20] ^= 0x01);
                break;
            case "ciphertext moved to another key":
                var document = JsonNode.Parse(text)!;
                // The ciphertext is intact and made with the right key, so it can be refused only
                // if it is tied to its entry name. The string is extracted first because a JSON
                // node that already has a parent cannot be attached elsewhere.
                document["entries"]!["currentLang"]!["encrypted"] = document["entries"]!["dataStorer"]!["encrypted"]!.GetValue<string>();
                File.WriteAllText(storePath, document.ToJsonString());
                break;
            case "ciphertext not base64":
                var notBase64 = JsonNode.Parse(text)!;
                notBase64["entries"]!["dataStorer"]!["encrypted"] = "not base64!";
                File.WriteAllText(storePath, notBase64.ToJsonString());
                break;
            case "key file missing":
                File.Delete(keyPath);
                break;
            case "key file damaged":
                // Nine bytes in place of 32, so the length alone shows that this is no key.
                File.WriteAllBytes(keyPath, Encoding.ASCII.GetBytes("not a key"));
                break;
            default:
                // A name without a case fails loudly here, so a misspelt entry cannot pass as
                // undamaged.
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>The bytes of a regular file, or what else stands at the path (found without blocking on a pipe or reading a device forever).</summary>
    private static string? Fingerprint(string path)
    {
        // Links are described by their target before any read, so /dev/zero is never opened.
        if (new FileInfo(path).LinkTarget is { } target)
        {
            return "link to " + target;
        }

        // The read is limited to the store's own bound, so an oversized file, a folder or a pipe
        // is described by the problem reported and not by its bytes.
        var read = BoundedFile.Read(path, PreferenceStore.MaxFileBytes);
        return read.Outcome switch
        {
            BoundedFile.Outcome.Missing => null,
            BoundedFile.Outcome.Read => Convert.ToHexString(read.Bytes),
            _ => read.Problem,
        };
    }

    internal static void MakeFifo(string path)
    {
        // Runs the system's mkfifo command, so callers have to leave Windows out first.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        // The exit code can be read only after the process has ended, and the pipe must exist
        // before the store is opened.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static void EditSealed(string storePath, string key, Action<byte[]> edit)
    {
        var document = JsonNode.Parse(File.ReadAllText(storePath))!;
        var entry = document["entries"]![key]!;
        var sealedValue = Convert.FromBase64String(entry["encrypted"]!.GetValue<string>());
        // The callback changes the array in place, so it can alter bytes but not the length. The
        // result is encoded again as valid base64.
        edit(sealedValue);
        entry["encrypted"] = Convert.ToBase64String(sealedValue);
        File.WriteAllText(storePath, document.ToJsonString());
    }
}
