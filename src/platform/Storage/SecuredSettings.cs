using System.Security.Cryptography;
using System.Text;

namespace Statuefall.Platform;

/// <summary>
/// A variant of the settings store that keeps its texts enciphered (AES-GCM, so a changed text is noticed
/// rather than misread). The value lies under the same key in the ordinary store as "aes1:" followed by the
/// base-64 form of nonce, tag and cipher text; the key name is bound into the cipher, so a value copied to
/// another key does not open.
///
/// The cipher key is never part of the program. It is derived from, in this order: the host's configured
/// key (<see cref="ConfiguredKey"/>), the environment variable STATUEFALL_SECURED_KEY, or the setting
/// "securedSettingsKey", which is filled with random bytes the first time a value is enciphered. Values
/// that were stored plainly (not starting "aes1:") read back as they are.
/// </summary>
public static class SecuredSettings
{
    public const string KeyEnvironmentVariable = "STATUEFALL_SECURED_KEY";
    public const string KeySetting = "securedSettingsKey";
    private const string Prefix = "aes1:";
    private const int NonceSize = 12;
    private const int TagSize = 16;

    /// <summary>A key text from the host's configuration; wins over the environment and the setting.</summary>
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
        if (!Settings.HasKey(key)) return false;
        string stored = Settings.GetString(key);
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal))
        {
            value = stored;
            return true;
        }
        var cipherKey = CipherKey(createIfMissing: false);
        if (cipherKey == null)
        {
            Log.Error($"The enciphered setting \"{key}\" cannot be read: no cipher key is configured (the setting \"{KeySetting}\" is missing).");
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
        value = Encoding.UTF8.GetString(plain);
        return true;
    }

    private static byte[]? CipherKey(bool createIfMissing)
    {
        string? material = ConfiguredKey;
        if (string.IsNullOrEmpty(material)) material = Environment.GetEnvironmentVariable(KeyEnvironmentVariable);
        if (string.IsNullOrEmpty(material))
        {
            material = Settings.GetString(KeySetting);
            if (string.IsNullOrEmpty(material))
            {
                if (!createIfMissing) return null;
                material = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
                Settings.SetString(KeySetting, material);
            }
        }
        return SHA256.HashData(Encoding.UTF8.GetBytes(material));
    }
}
