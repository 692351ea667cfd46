namespace Brindlecote.Engine.Storage;

/// <summary>
/// Preferences that live only as long as the process: for headless runs and tests, where nothing
/// may touch the user's saves. <see cref="SaveCount"/> tells how often a save was asked for.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) ? value switch
        {
            string text => text,
            Utf8TextBuffer bytes => bytes.ToString(),
            _ => defaultValue,
        } : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    /// <summary>Keeps the bytes in a buffer of the key's own, reused from one setting to the next; the string is made when it is read.</summary>
    public void SetStringUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        if (!values.TryGetValue(key, out var value) || value is not Utf8TextBuffer bytes)
        {
            bytes = new Utf8TextBuffer();
            values[key] = bytes;
        }

        bytes.CopyFrom(utf8);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public bool GetBool(string key, bool defaultValue = false) =>
        values.TryGetValue(key, out var value) && value is bool flag ? flag : defaultValue;

    public void SetBool(string key, bool value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    public void Save() => SaveCount++;
}
