/*
 * Tests a preference store that wraps another one and runs its Save in the background, so the
 * caller can carry on. HeldStore stands in for the slow inner store: its Save blocks until a test
 * sets Release, then notes the values it saw, which makes the timing controllable. The tests
 * follow values from the setters through Save and on to Flush or Dispose, after which the inner
 * store's record can be checked. The last test puts the real encrypted store underneath and
 * compares the files made from strings and from bytes.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.Tests.Support;

namespace Brindlecote.Engine.Tests.Storage;

public sealed class BackgroundSavingPreferenceStoreTests
{
    /// <summary>A store whose save waits until the test lets it go, noting what it wrote.</summary>
    private sealed class HeldStore : IPreferenceStore
    {
        /// <summary>
        /// Holds the values in memory; the members below pass straight through to it, and only Save
        /// behaves differently.
        /// </summary>
        private readonly MemoryPreferenceStore values = new();

        /// <summary>
        /// A manual-reset event stays set once opened, so one Set lets through the held save and
        /// later ones too.
        /// </summary>
        public ManualResetEventSlim Release { get; } = new(false);

        /// <summary>
        /// Filled on the saving thread under a lock on the list itself. Tests read it after Flush
        /// has returned true or after Dispose, when the requested writes are over.
        /// </summary>
        public List<string> Written { get; } = [];

        public bool HasKey(string key) => values.HasKey(key);

        public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);

        public void SetString(string key, string value) => values.SetString(key, value);

        public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => values.SetInt(key, value);

        public bool GetBool(string key, bool defaultValue = false) => values.GetBool(key, defaultValue);

        public void SetBool(string key, bool value) => values.SetBool(key, value);

        public void DeleteKey(string key) => values.DeleteKey(key);

        public void Save()
        {
            // Comes before the values are read, so a held save records what the store contains
            // once it is let go.
            Release.Wait();
            lock (Written)
            {
                // One line per save in the form save|n|gone, for example "three|3|False".
                Written.Add($"{values.GetString("save")}|{values.GetInt("n")}|{values.HasKey("gone")}");
            }
        }
    }

    [Fact]
    public void SaveReturnsAtOnceAndFlushWaitsForTheWriteWithEverythingSetBeforeIt()
    {
        var inner = new HeldStore();
        // Put into the inner store before wrapping, so DeleteKey has a key to remove there and the
        // record can show it gone.
        inner.SetString("gone", "x");
        using var store = new BackgroundSavingPreferenceStore(inner);

        store.SetString("save", "one");
        store.SetInt("n", 3);
        store.DeleteKey("gone");
        store.Save();

        // The writer is held, yet the caller goes on and reads its own values.
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(50)));
        // Reads come from the latest values set, even though no save has finished yet.
        Assert.Equal(("one", 3, false), (store.GetString("save"), store.GetInt("n"), store.HasKey("gone")));

        // Saves asked for while one is held fold into one more write of the latest values.
        store.SetString("save", "two");
        store.Save();
        store.SetString("save", "three");
        store.Save();
        inner.Release.Set();

        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        // The last write has to carry the newest value; whether "two" was ever written on its own
        // is left open.
        Assert.Equal("three|3|False", inner.Written[^1]);
        Assert.InRange(inner.Written.Count, 2, 3);
        // Counts the three requests, not the writes: it reaches 3 even when folding leaves only
        // two entries in Written.
        Assert.Equal(3, store.SavesDone);
    }

    [Fact]
    public void DisposingWritesWhatWasAskedFor()
    {
        var inner = new HeldStore();
        // Opened beforehand, as Dispose waits for the requested save and nobody else would release
        // it.
        inner.Release.Set();
        var store = new BackgroundSavingPreferenceStore(inner);
        store.SetBool("b", true);
        store.SetString("save", "last");
        store.Save();

        store.Dispose();

        // No Flush was called, so this entry shows that Dispose finished the write. The 0 is the
        // default for n, which was never set.
        Assert.Equal("last|0|False", inner.Written.Single());
        Assert.True(inner.GetBool("b"));
    }

    [Fact]
    public void BytesSetAsUtf8AreWrittenAsTheirStringAndTheCallersBufferIsItsOwnAgainAtOnce()
    {
        var inner = new HeldStore();
        using var store = new BackgroundSavingPreferenceStore(inner);
        var buffer = Encoding.UTF8.GetBytes("a longer first document ✓");
        store.SetStringUtf8("save", buffer);
        // Overwrites the caller's array right after the call. The text read next is unchanged only
        // if the store no longer depends on that array.
        Array.Fill(buffer, (byte)'x');
        Assert.Equal("a longer first document ✓", store.GetString("save"));
        store.Save();
        inner.Release.Set();
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        // A shorter document in the kept buffer is written whole and nothing of the longer one.
        store.SetStringUtf8("save", "short é"u8);
        // Set so that the second record differs in n as well, which ties it to the second save.
        store.SetInt("n", 1);
        store.Save();
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        // Exactly two entries are expected, since each save is flushed before the next is asked
        // for and nothing can fold.
        Assert.Equal(["a longer first document ✓|0|False", "short é|1|False"], inner.Written);
        Assert.True(store.HasKey("save"));
        Assert.Equal("short é", inner.GetString("save"));
    }

    [Fact]
    public void ASaveOfBytesAllocatesNothingOnTheCallersThreadOnceTheBufferHasGrown()
    {
        var inner = new HeldStore();
        inner.Release.Set();
        using var store = new BackgroundSavingPreferenceStore(inner);
        // ASCII only, so 20,000 characters are 20,000 bytes and any slice of them is valid UTF-8.
        var document = Encoding.UTF8.GetBytes(new string('d', 20_000));
        // Passes a span over the existing array, so the test adds no allocation of its own to the
        // measured calls.
        void SaveOnce(int length)
        {
            store.SetStringUtf8("save", document.AsSpan(0, length));
            store.Save();
        }

        // Two full-size rounds, each flushed, let the buffers reach their largest size before
        // counting starts.
        SaveOnce(document.Length);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        SaveOnce(document.Length);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        // Counts this thread only, so whatever the background save allocates is left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Saves 20,000, 16,000, 12,000, 8,000 and 4,000 bytes without flushing in between; the
        // shrinking sizes fit in what has already grown.
        for (var length = document.Length; length > 0; length -= 4_000)
        {
            SaveOnce(length);
        }

        // Taken before the Flush below, so that waiting for the writer is not measured.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, allocated);
        // The last round had 4,000 bytes, so a longer value here would mean leftovers from an
        // earlier document.
        Assert.Equal(new string('d', 4_000), inner.GetString("save"));
    }

    /// <summary>The encrypted file written from bytes is the file written from the string: same entries, each reading the same.</summary>
    [Fact]
    public void BytesThroughTheEncryptedStoreMakeTheSameFileAsTheString()
    {
        const string Document = """{"version":1,"backpackStorer":{"resources":[{"Type":0,"amount":12}]},"note":"é ✓ 🌲 \"q\""}""";
        using var fromString = new TempFolder();
        using var fromBytes = new TempFolder();
        // Leaving this block disposes the store, which finishes the save; the file has to be
        // complete before it is read below.
        using (var store = new BackgroundSavingPreferenceStore(new EncryptedPreferenceStore(fromString.Path)))
        {
            store.SetString("dataStorer", Document);
            store.SetBool("am_mute", true);
            store.Save();
        }

        using (var store = new BackgroundSavingPreferenceStore(new EncryptedPreferenceStore(fromBytes.Path)))
        {
            store.SetStringUtf8("dataStorer", Encoding.UTF8.GetBytes(Document));
            store.SetBool("am_mute", true);
            store.Save();
        }

        foreach (var folder in new[] { fromString, fromBytes })
        {
            // A new store on the same folder has to get the text from disk, so this checks the
            // file and not values kept in memory.
            Assert.Equal(Document, new EncryptedPreferenceStore(folder.Path).GetString("dataStorer"));
        }

        // Ciphertexts differ by key and nonce; everything else of the file is the same.
        static string Shape(TempFolder folder)
        {
            var file = JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Path, EncryptedPreferenceStore.DefaultFileName)))!;
            // Puts a fixed mark in place of the ciphertext, leaving the remaining properties and
            // the am_mute entry to be compared as they are.
            file["entries"]!["dataStorer"]!["encrypted"] = "…";
            return file.ToJsonString();
        }

        Assert.Equal(Shape(fromString), Shape(fromBytes));
        Assert.Contains("\"encrypted\"", Shape(fromBytes), StringComparison.Ordinal);
    }
}
