using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Storage;

public sealed class SecuredSettingsTests : IDisposable
{
    private readonly ISettingsStore previous = Settings.Store;

    public SecuredSettingsTests() => Settings.Store = new MemorySettingsStore();

    public void Dispose()
    {
        Settings.Store = previous;
        SecuredSettings.ConfiguredKey = null;
    }

    [Fact]
    public void A_text_is_stored_enciphered_under_its_key_and_reads_back()
    {
        SecuredSettings.SetString("items", "{\"gems\":120}");

        Assert.True(SecuredSettings.IsEnciphered("items"));
        Assert.DoesNotContain("gems", Settings.GetString("items"));
        Assert.True(Settings.HasKey(SecuredSettings.KeySetting));
        Assert.Equal("{\"gems\":120}", SecuredSettings.GetString("items"));
    }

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

    public static TheoryData<string, Action> Damage => new()
    {
        { "changed", () => Settings.SetString("items", Settings.GetString("items")[..^4] + "AAAA") },
        { "another key", () => Settings.SetString(SecuredSettings.KeySetting, "someone else's key") },
        { "copied from another key", () => { SecuredSettings.SetString("other", "{\"gems\":999}"); Settings.SetString("items", Settings.GetString("other")); } },
        { "not base-64", () => Settings.SetString("items", "aes1:***") },
        { "no key left", () => Settings.DeleteKey(SecuredSettings.KeySetting) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_value_that_does_not_decipher_gives_the_default_with_a_log_line(string what, Action damage)
    {
        SecuredSettings.SetString("items", "{\"gems\":120}");
        damage();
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
        Assert.Equal("secret", SecuredSettings.GetString("items"));

        SecuredSettings.ConfiguredKey = "another configuration key";
        Assert.False(SecuredSettings.TryGetString("items", out _));
    }
}
