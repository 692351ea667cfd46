using System.Security.Cryptography;
using System.Text;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Storage;

/// <summary>
/// AES-256-GCM for preference strings, with the install's own random key kept in a key file that
/// only its owner may read (32 raw bytes). A value is stored as base64 of nonce (12 bytes),
/// ciphertext and tag (16 bytes); the entry's key is authenticated with it, so a value moved to
/// another key fails to decrypt like a tampered one.
/// </summary>
internal sealed class PreferenceCipher
{
    internal const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private readonly byte[] key;

    private PreferenceCipher(byte[] key, bool keyPersisted, string? unreadable = null)
    {
        this.key = key;
        KeyPersisted = keyPersisted;
        UnreadableReason = unreadable;
    }

    /// <summary>False when the key exists only in memory; values encrypted with it must not be saved.</summary>
    public bool KeyPersisted { get; }

    /// <summary>
    /// The key file and why it is there but could not be read (permission, I/O error, not a file); null when
    /// it was read or made. Nothing was moved or replaced, and the store it guards must not be touched.
    /// </summary>
    public string? UnreadableReason { get; }

    /// <summary>
    /// The cipher with the key in <paramref name="keyPath"/>. A missing key file is created with a new
    /// random key; a damaged one (the wrong size) is moved aside (reported in the log) and replaced.
    /// One that cannot be read is left alone: see <see cref="UnreadableReason"/>.
    /// </summary>
    public static PreferenceCipher Open(string keyPath)
    {
        var read = BoundedFile.Read(keyPath, maxBytes: 4096);
        switch (read.Outcome)
        {
            case BoundedFile.Outcome.Read when read.Bytes.Length == KeySize:
                KeepPrivate(keyPath);
                return new PreferenceCipher(read.Bytes, keyPersisted: true);
            case BoundedFile.Outcome.Unreadable or BoundedFile.Outcome.Unusable:
                return new PreferenceCipher(RandomNumberGenerator.GetBytes(KeySize), keyPersisted: false, $"{keyPath} cannot be read ({read.Problem})");
            case BoundedFile.Outcome.Read:
                var problem = $"it holds {read.Bytes.Length} bytes instead of {KeySize}";
                try
                {
                    var (moved, removed) = SetAsideFiles.MoveAside(keyPath, WallClock.UtcNow);
                    Log.Error($"The preferences key file {keyPath} is damaged ({problem}); it was moved to {moved}, and values encrypted with it cannot be read.{SetAsideFiles.RemovedNote(removed)}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return new PreferenceCipher(RandomNumberGenerator.GetBytes(KeySize), keyPersisted: false, $"{keyPath} is damaged ({problem}) and could not be moved aside ({e.Message})");
                }

                break;
        }

        var key = RandomNumberGenerator.GetBytes(KeySize);
        try
        {
            AtomicFile.Write(keyPath, key);
            return new PreferenceCipher(key, keyPersisted: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the preferences key file {keyPath} ({e.Message}); encrypted preferences will not be saved.");
            return new PreferenceCipher(key, keyPersisted: false);
        }
    }

    public string Encrypt(string entryKey, string plaintext)
    {
        var plain = Encoding.UTF8.GetBytes(plaintext);
        var sealedValue = new byte[NonceSize + plain.Length + TagSize];
        var nonce = sealedValue.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, sealedValue.AsSpan(NonceSize, plain.Length), sealedValue.AsSpan(NonceSize + plain.Length), Encoding.UTF8.GetBytes(entryKey));
        return Convert.ToBase64String(sealedValue);
    }

    /// <exception cref="FormatException">The value is not base64.</exception>
    /// <exception cref="CryptographicException">The value is too short, tampered with or made with another key.</exception>
    public string Decrypt(string entryKey, string stored)
    {
        var sealedValue = Convert.FromBase64String(stored);
        if (sealedValue.Length < NonceSize + TagSize)
        {
            throw new CryptographicException("The encrypted value is truncated.");
        }

        var length = sealedValue.Length - NonceSize - TagSize;
        var plain = new byte[length];
        using var aes = new AesGcm(key, TagSize);
        aes.Decrypt(sealedValue.AsSpan(0, NonceSize), sealedValue.AsSpan(NonceSize, length), sealedValue.AsSpan(NonceSize + length), plain, Encoding.UTF8.GetBytes(entryKey));
        return Encoding.UTF8.GetString(plain);
    }

    private static void KeepPrivate(string keyPath)
    {
        try
        {
            if (AtomicFile.RestrictToOwner(keyPath))
            {
                Log.Warning($"The preferences key file {keyPath} was readable by other users; it is now readable by its owner only.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not restrict the preferences key file {keyPath} to its owner: {e.Message}");
        }
    }
}
