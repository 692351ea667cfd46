using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Storage;

/// <summary>
/// Preferences kept in one JSON file in a data folder (see <see cref="DataFolder"/>). The file is read
/// when the store is created and replaced atomically on <see cref="Save"/>. Use from one thread.
/// </summary>
/// <remarks>
/// <para>
/// The file is UTF-8 JSON, compact, with the entries sorted by key:
/// <c>{"version":1,"entries":{"am_mute":{"bool":true},"count":{"int":3},"currentLang":{"string":"English"}}}</c>.
/// Each entry is an object with one member naming its type: "string", "int" (32-bit), "bool", or
/// "encrypted" (a string sealed by <see cref="EncryptedPreferenceStore"/>). A key holds one value;
/// reading it as another type gives the default.
/// </para>
/// <para>
/// A file that cannot be read, is not such a document (garbage, truncated, from a newer version)
/// or holds a value that fails to decrypt is renamed to "&lt;file&gt;.corrupt-&lt;UTC time&gt;", reported
/// once with <see cref="Log.Error"/>, and the store starts empty. A bad file is never written over:
/// when it cannot be moved aside, this store does not save. Failed saves are logged, not thrown;
/// the values stay in memory and the next <see cref="Save"/> tries again.
/// </para>
/// </remarks>
public class PreferenceStore : IPreferenceStore
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "prefs.json";

    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly PreferenceCipher? cipher;
    private string? cannotSaveReason;
    private bool dirty;
    private bool reportedCannotSave;

    /// <summary>Opens the store file <paramref name="fileName"/> in <paramref name="directory"/>, creating the folder if needed.</summary>
    public PreferenceStore(string directory, string fileName = DefaultFileName)
        : this(directory, fileName, null)
    {
    }

    private protected PreferenceStore(string directory, string fileName, Func<string, PreferenceCipher>? openCipher)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        FilePath = Path.Combine(Path.GetFullPath(directory), fileName);
        cannotSaveReason = CreateFolder(Path.GetDirectoryName(FilePath)!);
        cipher = openCipher?.Invoke(Path.GetDirectoryName(FilePath)!);
        if (cipher is { KeyPersisted: false })
        {
            cannotSaveReason ??= "its key file could not be kept";
        }

        Load();
    }

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public bool GetBool(string key, bool defaultValue = false) =>
        values.TryGetValue(key, out var value) && value is bool flag ? flag : defaultValue;

    public void SetBool(string key, bool value) => Set(key, value);

    public void DeleteKey(string key) => dirty |= values.Remove(key);

    /// <summary>Writes the store to its file atomically when anything changed since it was read or last saved.</summary>
    public void Save()
    {
        if (!dirty)
        {
            return;
        }

        if (cannotSaveReason is not null)
        {
            if (!reportedCannotSave)
            {
                Log.Error($"Preferences are not saved to {FilePath}: {cannotSaveReason}.");
                reportedCannotSave = true;
            }

            return;
        }

        try
        {
            AtomicFile.Write(FilePath, Serialize());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        dirty = true;
    }

    private static string? CreateFolder(string folder)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                if (OperatingSystem.IsWindows())
                {
                    Directory.CreateDirectory(folder);
                }
                else
                {
                    Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the data folder {folder}: {e.Message}");
            return "the data folder could not be created";
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        string problem;
        try
        {
            Parse(File.ReadAllBytes(FilePath));
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read: " + e.Message;
        }
        catch (JsonException e)
        {
            problem = "it is not a valid preferences document: " + e.Message;
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            problem = "an encrypted value does not decrypt with this install's key (tampered with, or the key changed)";
        }

        values.Clear();
        MoveAside(problem);
    }

    private void MoveAside(string problem)
    {
        try
        {
            var moved = AtomicFile.MoveAside(FilePath);
            Log.Error($"The preferences file {FilePath} is unusable ({problem}); it was moved to {moved} and preferences start from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences file {FilePath} is unusable ({problem}) and could not be moved aside ({e.Message}); preferences start from defaults and will not be saved over it.");
            cannotSaveReason = "the unusable file is kept in its place";
            reportedCannotSave = true;
        }
    }

    private void Parse(byte[] contents)
    {
        using var document = JsonDocument.Parse(contents);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("version", out var versionElement)
            || versionElement.ValueKind != JsonValueKind.Number
            || !versionElement.TryGetInt32(out var version)
            || version < 1)
        {
            throw new JsonException("it has no format version");
        }

        if (version > FormatVersion)
        {
            throw new JsonException($"it was written in format {version} by a newer version of the game");
        }

        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("it has no entries");
        }

        foreach (var entry in entries.EnumerateObject())
        {
            values[entry.Name] = ReadEntry(entry.Name, entry.Value);
        }
    }

    private object ReadEntry(string key, JsonElement entry)
    {
        if (entry.ValueKind == JsonValueKind.Object)
        {
            var members = entry.EnumerateObject();
            if (members.MoveNext())
            {
                var (type, value) = (members.Current.Name, members.Current.Value);
                if (!members.MoveNext())
                {
                    switch (type)
                    {
                        case "string" when value.ValueKind == JsonValueKind.String:
                            return value.GetString()!;
                        case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number):
                            return number;
                        case "bool" when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                            return value.GetBoolean();
                        case "encrypted" when value.ValueKind == JsonValueKind.String:
                            return cipher?.Decrypt(key, value.GetString()!)
                                ?? throw new JsonException("it holds encrypted values and this store has no key");
                    }
                }
            }
        }

        throw new JsonException($"the entry \"{key}\" is not a string, int, bool or encrypted string");
    }

    private ReadOnlySpan<byte> Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case string text when cipher is not null:
                        writer.WriteString("encrypted", cipher.Encrypt(key, text));
                        break;
                    case string text:
                        writer.WriteString("string", text);
                        break;
                    case int number:
                        writer.WriteNumber("int", number);
                        break;
                    case bool flag:
                        writer.WriteBoolean("bool", flag);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan;
    }
}
