using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "statuefall-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    /// <summary>Writes half of the text and then fails, as a crash or a full disk would.</summary>
    private sealed class FailingHalfway : ISettingsFileSystem
    {
        private readonly RealFileSystem real = new();
        public bool Fail;
        public bool Exists(string path) => real.Exists(path);
        public string ReadAllText(string path) => real.ReadAllText(path);
        public void WriteAndFlush(string path, string text)
        {
            if (!Fail) { real.WriteAndFlush(path, text); return; }
            real.WriteAndFlush(path, text[..(text.Length / 2)]);
            throw new IOException("disk full");
        }
        public void Move(string from, string to) => real.Move(from, to);
        public void Copy(string from, string to) => real.Copy(from, to);
    }

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_reload()
    {
        var store = new FileSettingsStore(FilePath);
        store.SetInt("campaign0", 3);
        store.SetFloat("zeredudOveza_statueHealthLost", 0.25f);
        store.SetString("tournament", "{\"round\":2}");
        Assert.True(store.Save());

        var again = new FileSettingsStore(FilePath);
        Assert.Equal(3, again.GetInt("campaign0"));
        Assert.Equal(0.25f, again.GetFloat("zeredudOveza_statueHealthLost"));
        Assert.Equal("{\"round\":2}", again.GetString("tournament"));
        Assert.Equal("", again.GetString("campaign0")); // another kind reads as the default
        again.DeleteKey("campaign0");
        Assert.False(again.HasKey("campaign0"));
    }

    [Fact]
    public void A_save_that_fails_halfway_leaves_the_previous_values_intact()
    {
        var fs = new FailingHalfway();
        var store = new FileSettingsStore(FilePath, fs);
        store.SetInt("gems", 100);
        Assert.True(store.Save());

        store.SetInt("gems", 5);
        fs.Fail = true;
        using (var log = new Log.Capture())
        {
            Assert.False(store.Save());
            Assert.True(log.Contains("could not be saved"));
        }

        Assert.Equal(100, new FileSettingsStore(FilePath).GetInt("gems"));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_used()
    {
        var store = new FileSettingsStore(FilePath);
        store.SetInt("gems", 100);
        store.Save();
        store.SetInt("gems", 120);
        store.Save(); // the copy holding 100 is now the last good one
        File.WriteAllText(FilePath, "{\"gems\": {\"int\": 12"); // torn write

        using var log = new Log.Capture();
        var recovered = new FileSettingsStore(FilePath);
        Assert.Equal(100, recovered.GetInt("gems"));
        Assert.True(log.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
    }

    [Fact]
    public void A_fresh_data_folder_starts_empty()
    {
        var store = new FileSettingsStore(FilePath);
        Assert.Empty(store.Keys);
        Assert.Equal(7, store.GetInt("missing", 7));
    }
}
