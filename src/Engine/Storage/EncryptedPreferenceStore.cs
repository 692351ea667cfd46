namespace Brindlecote.Engine.Storage;

/// <summary>
/// A <see cref="PreferenceStore"/> whose string values are encrypted and authenticated on disk
/// (AES-256-GCM, bound to their key), with a random key made for this install and kept in its own
/// key file beside the store, readable by its owner only. Integers and booleans are stored plainly.
/// </summary>
/// <remarks>
/// A missing key file is created with a new key. A key file that cannot be used is moved aside
/// like a bad store file (see <see cref="PreferenceStore"/>); the strings encrypted with it can no
/// longer be read, so the store file is then moved aside too and the store starts from defaults.
/// Plain string entries in the file (from an unencrypted store) are read and encrypted on the next save.
/// </remarks>
public sealed class EncryptedPreferenceStore : PreferenceStore
{
    /// <summary>The store file name used when none is given.</summary>
    public new const string DefaultFileName = "secure-prefs.json";

    /// <summary>The key file name used when none is given.</summary>
    public const string DefaultKeyFileName = "secure-prefs.key";

    /// <summary>
    /// Opens the store <paramref name="fileName"/> with the key in <paramref name="keyFileName"/>, both
    /// in <paramref name="directory"/>, creating the folder and the key as needed.
    /// </summary>
    public EncryptedPreferenceStore(string directory, string fileName = DefaultFileName, string keyFileName = DefaultKeyFileName)
        : base(directory, fileName, OpenCipher(keyFileName))
    {
        KeyFilePath = Path.Combine(Path.GetDirectoryName(FilePath)!, keyFileName);
    }

    /// <summary>The full path of the key file.</summary>
    public string KeyFilePath { get; }

    private static Func<string, PreferenceCipher> OpenCipher(string keyFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyFileName);
        return folder => PreferenceCipher.Open(Path.Combine(folder, keyFileName));
    }
}
