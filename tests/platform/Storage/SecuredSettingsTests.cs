/*
 * Checks how SecuredSettings enciphers texts into the store held by Settings.Store, where the
 * cipher key is kept, and what a reader gets when a value does not open. The constructor puts an
 * in-memory store into that static property and Dispose puts the earlier one back; in between, a
 * test writes through SecuredSettings and looks at the raw result through Settings. The key file
 * tests swap in a FileSettingsStore and open a second one on the same path to play the next start.
 */
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Storage;

public sealed class SecuredSettingsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was in
    /// place before the constructor replaces it.
    /// </summary>
    private readonly ISettingsStore previous = Settings.Store;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "statuefall-secured-" + Guid.NewGuid().ToString("N"));

    public SecuredSettingsTests() => Settings.Store = new MemorySettingsStore();

    /// <summary>
    /// The store and the configured key are static and would carry over into later tests, so both
    /// are put back. The folder exists only if a test wrote through a file store.
    /// </summary>
    public void Dispose()
    {
        Settings.Store = previous;
        SecuredSettings.ConfiguredKey = null;
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void A_text_is_stored_enciphered_under_its_key_and_reads_back()
    {
        SecuredSettings.SetString("items", "{\"gems\":120}");

        Assert.True(SecuredSettings.IsEnciphered("items"));
        Assert.DoesNotContain("gems", Settings.GetString("items"));
        Assert.Equal(new[] { "items" }, Settings.Store.Keys); // the key text is not kept among the values
        Assert.NotNull(((ISecuredKeyHolder)Settings.Store).ReadCipherKey());
        Assert.Equal("{\"gems\":120}", SecuredSettings.GetString("items"));
    }

    /// <summary>
    /// Were the result the same for equal texts, the stored form would show that a value had not
    /// changed.
    /// </summary>
    [Fact]
    public void The_same_text_enciphers_differently_each_time()
    {
        SecuredSettings.SetString("a", "same");
        string first = Settings.GetString("a");
        SecuredSettings.SetString("a", "same");
        Assert.NotEqual(first, Settings.GetString("a"));
        Assert.Equal("same", SecuredSettings.GetString("a"));
    }

    [Fact]
    public void A_plainly_stored_value_reads_back_as_it_is()
    {
        Settings.SetString("skinData", "{\"currentSkins\":null}");
        Assert.True(SecuredSettings.TryGetString("skinData", out var value));
        Assert.Equal("{\"currentSkins\":null}", value);
        Assert.False(SecuredSettings.TryGetString("absent", out _));
    }

    /// <summary>
    /// The actions run after the test has stored "items", on the store in place at that moment.
    /// "changed" swaps the last four characters and keeps the length, so the text is altered, not
    /// cut. "copied from another key" moves a text enciphered as "other", under the same cipher
    /// key, to "items"; its refusal shows that an enciphered text is bound to the name it was
    /// stored under.
    /// </summary>
    public static TheoryData<string, Action> Damage => new()
    {
        { "changed", () => Settings.SetString("items", Settings.GetString("items")[..^4] + "AAAA") },
        { "another key", () => ((ISecuredKeyHolder)Settings.Store).WriteCipherKey("someone else's key") },
        { "copied from another key", () => { SecuredSettings.SetString("other", "{\"gems\":999}"); Settings.SetString("items", Settings.GetString("other")); } },
        { "not base-64", () => Settings.SetString("items", "aes1:***") },
        { "no key left", () => Settings.Store = CopyWithoutKey(Settings.Store) },
    };

    /// <summary>
    /// The cipher key is not among Keys, so copying the values one by one leaves it behind.
    /// GetString suits only stores holding texts, as here.
    /// </summary>
    private static MemorySettingsStore CopyWithoutKey(ISettingsStore store)
    {
        var copy = new MemorySettingsStore();
        foreach (var key in store.Keys) copy.SetString(key, store.GetString(key));
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_value_that_does_not_decipher_gives_the_default_with_a_log_line(string what, Action damage)
    {
        SecuredSettings.SetString("items", "{\"gems\":120}");
        damage();
        // Capturing starts after the damage is done, so the error line found below comes from the
        // reads, not from the setup.
        using var log = new Log.Capture();

        Assert.False(SecuredSettings.TryGetString("items", out _), what);
        Assert.Equal("fallback", SecuredSettings.GetString("items", "fallback"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"items\""));
    }

    [Fact]
    public void A_configured_key_wins_and_the_stored_key_setting_is_not_needed()
    {
        SecuredSettings.ConfiguredKey = "host configuration key";
        SecuredSettings.SetString("items", "secret");
        Assert.False(Settings.HasKey(SecuredSettings.KeySetting));
        Assert.Null(((ISecuredKeyHolder)Settings.Store).ReadCipherKey());
        Assert.Equal("secret", SecuredSettings.GetString("items"));

        // Changing the key without touching the stored text proves that the configured key really
        // was the one used to encipher it.
        SecuredSettings.ConfiguredKey = "another configuration key";
        Assert.False(SecuredSettings.TryGetString("items", out _));
    }

    [Fact]
    public void The_file_store_keeps_the_key_text_in_its_own_private_file_and_the_values_open_next_time()
    {
        var store = new FileSettingsStore(Path.Combine(dir, "settings.json"));
        Settings.Store = store;
        SecuredSettings.SetString("items", "{\"gems\":120}");
        Assert.True(store.Save());

        string key = File.ReadAllText(store.KeyPath);
        Assert.NotEmpty(key);
        Assert.DoesNotContain(key, File.ReadAllText(store.FilePath));
        Assert.DoesNotContain(SecuredSettings.KeySetting, File.ReadAllText(store.FilePath));

        // A second store shares no memory with the first, so the value can open only with the key
        // read back from disk.
        Settings.Store = new FileSettingsStore(store.FilePath);
        Assert.Equal("{\"gems\":120}", SecuredSettings.GetString("items"));
    }

    [Fact]
    public void A_key_text_kept_among_the_values_by_an_older_version_moves_to_its_file_unchanged()
    {
        // As an older version wrote it: the key text in the setting, beside the value it protects.
        var old = new MemorySettingsStore();
        Settings.Store = old;
        SecuredSettings.SetString("items", "{\"gems\":75}");
        string legacyKey = old.ReadCipherKey()!;
        old.SetString(SecuredSettings.KeySetting, legacyKey);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), old.Serialize());

        var store = new FileSettingsStore(Path.Combine(dir, "settings.json"));
        Settings.Store = store;
        Assert.Equal("{\"gems\":75}", SecuredSettings.GetString("items"));
        // Checked before Save is called: the key has already reached its own file by the time the
        // first value has been read. It must be the same text, or "items" would no longer open.
        Assert.Equal(legacyKey, File.ReadAllText(store.KeyPath));
        Assert.False(store.HasKey(SecuredSettings.KeySetting));
        store.Save();

        Settings.Store = new FileSettingsStore(store.FilePath);
        Assert.Equal("{\"gems\":75}", SecuredSettings.GetString("items"));
    }

    [Fact]
    public void A_key_file_that_cannot_be_read_is_never_replaced()
    {
        var store = new FileSettingsStore(Path.Combine(dir, "settings.json"));
        Settings.Store = store;
        SecuredSettings.SetString("items", "{\"gems\":5}");
        store.Save();
        string key = File.ReadAllText(store.KeyPath);
        // An empty key file is treated differently from a missing one: a missing file gets a new
        // key, while this one stays as it is, because writing over it would end the chance of
        // putting the right key back.
        File.WriteAllText(store.KeyPath, ""); // emptied: reads as no key

        using var log = new Log.Capture();
        var again = new FileSettingsStore(store.FilePath);
        Settings.Store = again;
        Assert.False(SecuredSettings.TryGetString("items", out _));
        SecuredSettings.SetString("other", "x"); // needs a key: one for this run only
        Assert.Equal("", File.ReadAllText(store.KeyPath));
        Assert.True(log.Contains("could not be kept"));
        // The key in use is a fresh one held in memory, which is why "items" did not open while
        // "other" could still be stored.
        Assert.NotEqual(key, again.ReadCipherKey());
    }
}
