using Brindlecote.Engine.Storage;

namespace Brindlecote.Engine.Tests.Storage;

public sealed class BackgroundSavingPreferenceStoreTests
{
    /// <summary>A store whose save waits until the test lets it go, noting what it wrote.</summary>
    private sealed class HeldStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore values = new();

        public ManualResetEventSlim Release { get; } = new(false);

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
            Release.Wait();
            lock (Written)
            {
                Written.Add($"{values.GetString("save")}|{values.GetInt("n")}|{values.HasKey("gone")}");
            }
        }
    }

    [Fact]
    public void SaveReturnsAtOnceAndFlushWaitsForTheWriteWithEverythingSetBeforeIt()
    {
        var inner = new HeldStore();
        inner.SetString("gone", "x");
        using var store = new BackgroundSavingPreferenceStore(inner);

        store.SetString("save", "one");
        store.SetInt("n", 3);
        store.DeleteKey("gone");
        store.Save();

        // The writer is held, yet the caller goes on and reads its own values.
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(50)));
        Assert.Equal(("one", 3, false), (store.GetString("save"), store.GetInt("n"), store.HasKey("gone")));

        // Saves asked for while one is held fold into one more write of the latest values.
        store.SetString("save", "two");
        store.Save();
        store.SetString("save", "three");
        store.Save();
        inner.Release.Set();

        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("three|3|False", inner.Written[^1]);
        Assert.InRange(inner.Written.Count, 2, 3);
        Assert.Equal(3, store.SavesDone);
    }

    [Fact]
    public void DisposingWritesWhatWasAskedFor()
    {
        var inner = new HeldStore();
        inner.Release.Set();
        var store = new BackgroundSavingPreferenceStore(inner);
        store.SetBool("b", true);
        store.SetString("save", "last");
        store.Save();

        store.Dispose();

        Assert.Equal("last|0|False", inner.Written.Single());
        Assert.True(inner.GetBool("b"));
    }
}
