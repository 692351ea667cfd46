namespace Brindlecote.Engine.Storage;

/// <summary>
/// Key-value user preferences kept between runs. Values change in memory at once and reach the
/// disk on <see cref="Save"/>.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>
    /// Sets the string whose UTF-8 bytes are <paramref name="utf8"/>, as <see cref="SetString"/> does.
    /// A store may keep the bytes and make the string later, off the caller's thread; the caller
    /// may reuse its buffer as soon as this returns.
    /// </summary>
    void SetStringUtf8(string key, ReadOnlySpan<byte> utf8) => SetString(key, System.Text.Encoding.UTF8.GetString(utf8));

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool GetBool(string key, bool defaultValue = false);

    void SetBool(string key, bool value);

    void DeleteKey(string key);

    /// <summary>Writes the store to disk atomically.</summary>
    void Save();

    /// <summary>
    /// True from a save that could not be written (a full disk, a lost permission, a file the store
    /// will not write over) until one is: what was set since the last good save is then only in memory.
    /// </summary>
    bool LastSaveFailed => false;

    /// <summary>
    /// Waits until every save asked for so far is written; false when the last of them could not
    /// be written, or <paramref name="timeout"/> ran out first. A store that writes within
    /// <see cref="Save"/> has nothing to wait for.
    /// </summary>
    bool Flush(TimeSpan timeout) => !LastSaveFailed;
}
