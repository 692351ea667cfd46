using System.Buffers;
using System.Text.Json;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Storage;

/// <summary>
/// Preferences kept in one JSON file in a data folder (see <see cref="DataFolder"/>). The file is read
/// when the store is created and replaced atomically on <see cref="Save"/>. Values may be read and set
/// on one thread while another saves.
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
/// Before a save replaces the file, the file it replaces (the last good one) is kept as
/// "&lt;file&gt;.bak". A file that is not such a document (garbage, truncated, from a newer version,
/// a value that fails to decrypt, a folder, a pipe or a device, larger than <see cref="MaxFileBytes"/>)
/// is renamed to "&lt;file&gt;.corrupt-&lt;UTC time&gt;" (the newest few are kept) and the backup is
/// loaded in its place; only when that is unusable too does the store start empty. Each such start
/// is reported with one <see cref="Log.Error"/> line naming the files.
/// </para>
/// <para>
/// A file that is there but cannot be read (permission denied, an I/O error) is not moved: the store
/// starts empty and does not save, so nothing of the player's is written over; it says so once when
/// the file is opened and once when a save is refused. Failed saves are logged, not thrown; the
/// values stay in memory and the next <see cref="Save"/> tries again.
/// </para>
/// </remarks>
public class PreferenceStore : IPreferenceStore
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "prefs.json";

    /// <summary>What is added to the file name for the backup generation.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>The largest store file read, in bytes; a save is a few tens of kilobytes.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private const int FormatVersion = 1;

    private readonly Lock valuesLock = new();
    private readonly Lock writeLock = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly PreferenceCipher? cipher;

    // Every change counts up; a save writes the count it took its snapshot at.
    private long changes;
    private long savedChanges;

    // The bytes of the last good file on disk, written as the backup before that file is replaced.
    private byte[]? lastGood;
    private string? cannotSaveReason;
    private bool reportedCannotSave;
    // The kind of error the last save failed with; null after a good one.
    private string? lastSaveError;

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
        BackupPath = FilePath + BackupSuffix;
        var folder = Path.GetDirectoryName(FilePath)!;
        cannotSaveReason = PrepareFolder(folder);
        if (cannotSaveReason is not null)
        {
            return;
        }

        AtomicFile.RemoveStaleTemps(FilePath);
        AtomicFile.RemoveStaleTemps(BackupPath);
        cipher = openCipher?.Invoke(folder);
        if (cipher?.UnreadableReason is { } keyProblem)
        {
            Log.Error($"The preferences key file {keyProblem}. Nothing was moved or changed; fix that and start again to get the saved game back. Until then the game starts afresh and saves nothing.");
            cannotSaveReason = "the key file cannot be read";
            return;
        }

        if (cipher is { KeyPersisted: false })
        {
            cannotSaveReason = "its key file could not be kept";
        }

        Load();
    }

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>The full path of the backup generation: the store file as it was before the last save.</summary>
    public string BackupPath { get; }

    /// <summary>Why this store does not write to disk this run; null when it does.</summary>
    public string? NotSavingReason => cannotSaveReason;

    /// <inheritdoc />
    public bool LastSaveFailed => reportedCannotSave || lastSaveError is not null;

    public bool HasKey(string key)
    {
        lock (valuesLock)
        {
            return values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (valuesLock)
        {
            return values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (valuesLock)
        {
            return values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    public bool GetBool(string key, bool defaultValue = false)
    {
        lock (valuesLock)
        {
            return values.TryGetValue(key, out var value) && value is bool flag ? flag : defaultValue;
        }
    }

    public void SetBool(string key, bool value) => Set(key, value);

    public void DeleteKey(string key)
    {
        lock (valuesLock)
        {
            if (values.Remove(key))
            {
                changes++;
            }
        }
    }

    /// <summary>
    /// Writes the store to its file atomically when anything changed since it was read or last saved;
    /// otherwise the disk is not touched. Safe to call from any thread: the values are copied under
    /// a lock, then encrypted and written outside it, one save at a time.
    /// </summary>
    public void Save()
    {
        lock (writeLock)
        {
            KeyValuePair<string, object>[] snapshot;
            long snapshotChanges;
            lock (valuesLock)
            {
                if (changes == savedChanges)
                {
                    return;
                }

                if (cannotSaveReason is not null)
                {
                    if (!reportedCannotSave)
                    {
                        Log.Error($"Progress is not being saved this run: {cannotSaveReason} ({FilePath}).");
                        reportedCannotSave = true;
                    }

                    return;
                }

                snapshot = [.. values];
                snapshotChanges = changes;
            }

            var contents = Serialize(snapshot);
            try
            {
                if (lastGood is not null)
                {
                    AtomicFile.Write(BackupPath, lastGood);
                }

                AtomicFile.Write(FilePath, contents);
                lastGood = contents;
                lock (valuesLock)
                {
                    savedChanges = snapshotChanges;
                }

                if (lastSaveError is not null)
                {
                    Log.Warning($"Preferences are saved to {FilePath} again.");
                    lastSaveError = null;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One line per new reason: an autosave retrying every few seconds must not flood the
                // log. The message names each try's own temporary file, so the reason is its kind.
                var reason = $"{e.GetType().Name} {e.HResult}";
                if (reason != lastSaveError)
                {
                    Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
                    lastSaveError = reason;
                }
            }
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (valuesLock)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }

            values[key] = value;
            changes++;
        }
    }

    private static string? PrepareFolder(string folder)
    {
        try
        {
            DataFolder.Prepare(folder, own: false);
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
        var main = BoundedFile.Read(FilePath, MaxFileBytes);
        switch (main.Outcome)
        {
            case BoundedFile.Outcome.Missing:
                return;
            case BoundedFile.Outcome.Unreadable:
                Log.Error($"The preferences file {FilePath} cannot be read ({main.Problem}). Nothing was moved or changed; fix that and start again to get the saved game back. Until then the game starts afresh and saves nothing.");
                cannotSaveReason = "the preferences file cannot be read";
                return;
        }

        Dictionary<string, object>? parsed = null;
        var problem = main.Outcome == BoundedFile.Outcome.Read ? TryParse(main.Bytes, out parsed) : main.Problem;
        if (problem is null)
        {
            Replace(parsed!);
            lastGood = main.Bytes;
            return;
        }

        string moved;
        string? removed;
        try
        {
            (moved, removed) = SetAsideFiles.MoveAside(FilePath, WallClock.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences file {FilePath} is unusable ({problem}) and could not be moved aside ({e.Message}); preferences start from defaults and will not be saved over it.");
            cannotSaveReason = "the unusable file is kept in its place";
            return;
        }

        var said = $"The preferences file {FilePath} is unusable ({problem}); it was moved to {moved}";
        var backup = BoundedFile.Read(BackupPath, MaxFileBytes);
        Dictionary<string, object>? restored = null;
        var backupProblem = backup.Outcome == BoundedFile.Outcome.Read ? TryParse(backup.Bytes, out restored) : backup.Problem;
        if (backupProblem is null)
        {
            Replace(restored!);
            lastGood = backup.Bytes;

            // The store file is gone; the next save writes it back even when nothing changes.
            changes++;
            Log.Error($"{said}, and the backup {BackupPath} from {File.GetLastWriteTimeUtc(BackupPath):yyyy-MM-dd HH:mm:ss} UTC was loaded in its place.{SetAsideFiles.RemovedNote(removed)}");
            return;
        }

        switch (backup.Outcome)
        {
            case BoundedFile.Outcome.Missing:
                Log.Error($"{said}; there is no backup, so preferences start from defaults.{SetAsideFiles.RemovedNote(removed)}");
                return;
            case BoundedFile.Outcome.Unreadable:
                Log.Error($"{said}; its backup {BackupPath} cannot be read ({backupProblem}) and is left as it is; preferences start from defaults.{SetAsideFiles.RemovedNote(removed)}");
                return;
        }

        try
        {
            var (movedBackup, removedBackup) = SetAsideFiles.MoveAside(BackupPath, WallClock.UtcNow);
            Log.Error($"{said}; its backup is unusable too ({backupProblem}) and was moved to {movedBackup}; preferences start from defaults.{SetAsideFiles.RemovedNote(removed ?? removedBackup)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saves never write the backup before a good file was read, so it stays where it is.
            Log.Error($"{said}; its backup {BackupPath} is unusable too ({backupProblem}) and could not be moved aside ({e.Message}); preferences start from defaults.{SetAsideFiles.RemovedNote(removed)}");
        }
    }

    private void Replace(Dictionary<string, object> loaded)
    {
        lock (valuesLock)
        {
            values.Clear();
            foreach (var (key, value) in loaded)
            {
                values[key] = value;
            }
        }
    }

    /// <summary>The entries of <paramref name="contents"/>, or why it is not a store this version can read.</summary>
    private string? TryParse(byte[] contents, out Dictionary<string, object>? parsed)
    {
        parsed = null;
        try
        {
            parsed = Parse(contents);
            return null;
        }
        catch (JsonException e)
        {
            return "it is not a valid preferences document: " + e.Message;
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or FormatException)
        {
            return "an encrypted value does not decrypt with this install's key (tampered with, or the key changed)";
        }
        catch (Exception e)
        {
            // The reader throws more than JsonException: invalid UTF-8 or a lone surrogate escape in a
            // string, for one. Whatever it is, the file is unusable, never the game.
            return $"it is not a valid preferences document: {e.GetType().Name}: {e.Message}";
        }
    }

    private Dictionary<string, object> Parse(byte[] contents)
    {
        using var document = JsonDocument.Parse(contents, new JsonDocumentOptions { MaxDepth = 16 });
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

        var parsed = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
        {
            parsed[entry.Name] = ReadEntry(entry.Name, entry.Value);
        }

        return parsed;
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

    private byte[] Serialize(IEnumerable<KeyValuePair<string, object>> snapshot)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var (key, value) in snapshot.OrderBy(pair => pair.Key, StringComparer.Ordinal))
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

        return buffer.WrittenSpan.ToArray();
    }
}
