using System.Security.Cryptography;
using System.Text;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.Fuzz;

/// <summary>
/// A data folder saved by the game itself: a few frames of play, a pause (which saves), more coins,
/// another pause, so the store has a backup generation. Its files are copied for each trial.
/// </summary>
internal sealed class SavedFolder
{
    private SavedFolder(string path, byte[] store, byte[] backup, byte[] key)
    {
        Path = path;
        Store = store;
        Backup = backup;
        Key = key;
    }

    public string Path { get; }

    public byte[] Store { get; }

    public byte[] Backup { get; }

    public byte[] Key { get; }

    public static SavedFolder Create(string path)
    {
        var preferences = new EncryptedPreferenceStore(path);
        var scene = new Scene(GameplayScene.Name);
        var parts = GameplayScene.Build(scene, preferences);
        var host = new HeadlessHost(scene);
        host.Step(30);
        parts.DataStorer.BackpackStorer.CoinsAmount = 120;
        scene.SetApplicationPaused(true);
        scene.SetApplicationPaused(false);
        host.Step(30);
        parts.DataStorer.BackpackStorer.CoinsAmount = 345;
        scene.SetApplicationPaused(true);
        return new SavedFolder(
            path,
            File.ReadAllBytes(preferences.FilePath),
            File.ReadAllBytes(preferences.BackupPath),
            File.ReadAllBytes(preferences.KeyFilePath));
    }

    /// <summary>The saved game in the store and the one in its backup.</summary>
    public static HashSet<string> GoodGames(SavedFolder saved)
    {
        var copy = saved.Path + "-backup";
        saved.CopyTo(copy);
        File.Move(System.IO.Path.Combine(copy, EncryptedPreferenceStore.DefaultFileName + PreferenceStore.BackupSuffix), System.IO.Path.Combine(copy, EncryptedPreferenceStore.DefaultFileName), overwrite: true);
        return new(StringComparer.Ordinal)
        {
            new EncryptedPreferenceStore(saved.Path).GetString(DataStorer.Key),
            new EncryptedPreferenceStore(copy).GetString(DataStorer.Key),
        };
    }

    /// <summary>Puts the saved files into <paramref name="folder"/> (made afresh).</summary>
    public void CopyTo(string folder)
    {
        Directory.CreateDirectory(folder);
        Write(System.IO.Path.Combine(folder, EncryptedPreferenceStore.DefaultFileName), Store);
        Write(System.IO.Path.Combine(folder, EncryptedPreferenceStore.DefaultFileName + PreferenceStore.BackupSuffix), Backup);
        Write(System.IO.Path.Combine(folder, EncryptedPreferenceStore.DefaultKeyFileName), Key);
    }

    // Owner-only, as the game makes them, so the start-up has no modes to mend.
    private static void Write(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(path, options);
        stream.Write(bytes);
    }

    /// <summary>The plain text of an encrypted entry, as the store seals it (nonce, ciphertext, tag; the entry key authenticated).</summary>
    public byte[] Open(string entryKey, string sealedBase64)
    {
        var sealedValue = Convert.FromBase64String(sealedBase64);
        var plain = new byte[sealedValue.Length - 28];
        using var aes = new AesGcm(Key, 16);
        aes.Decrypt(sealedValue.AsSpan(0, 12), sealedValue.AsSpan(12, plain.Length), sealedValue.AsSpan(12 + plain.Length), plain, Encoding.UTF8.GetBytes(entryKey));
        return plain;
    }

    /// <summary>Seals any bytes, valid UTF-8 or not, as the store would a string.</summary>
    public string Seal(string entryKey, byte[] plain)
    {
        var sealedValue = new byte[12 + plain.Length + 16];
        RandomNumberGenerator.Fill(sealedValue.AsSpan(0, 12));
        using var aes = new AesGcm(Key, 16);
        aes.Encrypt(sealedValue.AsSpan(0, 12), plain, sealedValue.AsSpan(12, plain.Length), sealedValue.AsSpan(12 + plain.Length), Encoding.UTF8.GetBytes(entryKey));
        return Convert.ToBase64String(sealedValue);
    }
}
