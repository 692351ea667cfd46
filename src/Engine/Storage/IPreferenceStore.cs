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

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool GetBool(string key, bool defaultValue = false);

    void SetBool(string key, bool value);

    void DeleteKey(string key);

    /// <summary>Writes the store to disk atomically.</summary>
    void Save();
}
