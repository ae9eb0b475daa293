using System.Security.Cryptography;
using System.Text;

namespace Statuefall.Platform;

/// <summary>Where a settings store keeps the secured store's key text: apart from the values it protects.</summary>
public interface ISecuredKeyHolder
{
    /// <summary>The key text, none when there is none (or it cannot be read, which is logged).</summary>
    string? ReadCipherKey();

    /// <summary>Keeps a new key text; false when it could not be kept for later runs (it still serves this one).</summary>
    bool WriteCipherKey(string key);
}

/// <summary>
/// A variant of the settings store that keeps its texts enciphered (AES-GCM, so a changed text is noticed
/// rather than misread). The value lies under the same key in the ordinary store as "aes1:" followed by the
/// base-64 form of nonce, tag and cipher text; the key name is bound into the cipher, so a value copied to
/// another key does not open.
///
/// The cipher key is never part of the program, nor kept among the values it protects. It is derived from,
/// in this order: the host's configured key (<see cref="ConfiguredKey"/>), the environment variable
/// STATUEFALL_SECURED_KEY, or the store's own key text (<see cref="ISecuredKeyHolder"/>: the file store keeps
/// it in a private file beside the settings), which is filled with random bytes the first time a value is
/// enciphered. Stores written before the key moved out kept it in the setting "securedSettingsKey": that
/// text is moved to the key holder, unchanged, the first time it is needed. Values that were stored plainly
/// (not starting "aes1:") read back as they are.
/// </summary>
public static class SecuredSettings
{
    public const string KeyEnvironmentVariable = "STATUEFALL_SECURED_KEY";
    /// <summary>The setting that held the key text before it moved to its own place; read once and moved.</summary>
    public const string KeySetting = "securedSettingsKey";
    private const string Prefix = "aes1:";
    private const int NonceSize = 12;
    private const int TagSize = 16;

    /// <summary>A key text from the host's configuration; wins over the environment and the stored key.</summary>
    public static string? ConfiguredKey { get; set; }

    public static bool HasKey(string key) => Settings.HasKey(key);

    public static void DeleteKey(string key) => Settings.DeleteKey(key);

    /// <summary>Whether the value under the key is kept enciphered.</summary>
    public static bool IsEnciphered(string key) => Settings.HasKey(key) && Settings.GetString(key).StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>Stores a text enciphered under the key.</summary>
    public static void SetString(string key, string value)
    {
        var cipherKey = CipherKey(createIfMissing: true)!;
        var plain = Encoding.UTF8.GetBytes(value ?? "");
        var buffer = new byte[NonceSize + TagSize + plain.Length];
        var nonce = buffer.AsSpan(0, NonceSize);
        var tag = buffer.AsSpan(NonceSize, TagSize);
        var cipher = buffer.AsSpan(NonceSize + TagSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(cipherKey, TagSize))
            aes.Encrypt(nonce, plain, cipher, tag, Encoding.UTF8.GetBytes(key));
        Settings.SetString(key, Prefix + Convert.ToBase64String(buffer));
    }

    /// <summary>The text under the key, or the default when it is absent or cannot be deciphered (the latter is logged).</summary>
    public static string GetString(string key, string defaultValue = "") =>
        TryGetString(key, out var value) ? value : defaultValue;

    /// <summary>
    /// The deciphered text under the key; false when the key is absent, or when its value cannot be
    /// deciphered (a changed value, or another cipher key than the one it was written with), which is logged.
    /// </summary>
    public static bool TryGetString(string key, out string value)
    {
        value = "";
        return Settings.HasKey(key) && TryDecipher(key, Settings.GetString(key), out value);
    }

    /// <summary>Deciphers a text stored under a key (such as the key's text in the last good copy); false, logged, when it does not open.</summary>
    public static bool TryDecipher(string key, string stored, out string value)
    {
        value = "";
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal))
        {
            value = stored;
            return true;
        }
        var cipherKey = CipherKey(createIfMissing: false);
        if (cipherKey == null)
        {
            Log.Error($"The enciphered setting \"{key}\" cannot be read: no cipher key is configured or stored.");
            return false;
        }
        byte[] buffer;
        try { buffer = Convert.FromBase64String(stored[Prefix.Length..]); }
        catch (FormatException)
        {
            Log.Error($"The enciphered setting \"{key}\" is damaged (not base-64).");
            return false;
        }
        if (buffer.Length < NonceSize + TagSize)
        {
            Log.Error($"The enciphered setting \"{key}\" is damaged (too short).");
            return false;
        }
        var plain = new byte[buffer.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(cipherKey, TagSize);
            aes.Decrypt(buffer.AsSpan(0, NonceSize), buffer.AsSpan(NonceSize + TagSize), buffer.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(key));
        }
        catch (CryptographicException)
        {
            Log.Error($"The enciphered setting \"{key}\" could not be deciphered: it was changed, or written with another cipher key.");
            return false;
        }
        try { value = new UTF8Encoding(false, true).GetString(plain); }
        catch (DecoderFallbackException)
        {
            Log.Error($"The enciphered setting \"{key}\" does not hold a text.");
            return false;
        }
        return true;
    }

    private static byte[]? CipherKey(bool createIfMissing)
    {
        string? material = ConfiguredKey;
        if (string.IsNullOrEmpty(material)) material = Environment.GetEnvironmentVariable(KeyEnvironmentVariable);
        if (string.IsNullOrEmpty(material)) material = StoredKey(createIfMissing);
        return string.IsNullOrEmpty(material) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(material));
    }

    /// <summary>The store's own key text: from its key holder, moved there from the old setting when needed, or made afresh.</summary>
    private static string? StoredKey(bool createIfMissing)
    {
        var holder = Settings.Store as ISecuredKeyHolder;
        string? material = holder?.ReadCipherKey();
        string legacy = Settings.GetString(KeySetting);
        if (string.IsNullOrEmpty(material) && legacy.Length > 0)
        {
            material = legacy;
            if (holder != null && holder.WriteCipherKey(legacy))
            {
                Settings.DeleteKey(KeySetting);
                Log.Info("The secured store's key was moved out of the settings into its own place.");
            }
        }
        else if (!string.IsNullOrEmpty(material) && legacy == material) Settings.DeleteKey(KeySetting);
        if (!string.IsNullOrEmpty(material) || !createIfMissing) return material;

        material = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        if (holder == null) Settings.SetString(KeySetting, material); // a store with no place of its own for the key
        else if (!holder.WriteCipherKey(material))
            Log.Error("The secured store's new key could not be kept; what it enciphers in this run may not open in the next.");
        return material;
    }
}
