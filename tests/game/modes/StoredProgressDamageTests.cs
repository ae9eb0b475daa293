using Statuefall.Platform;

namespace Statuefall.Tests.Modes;

/// <summary>
/// Every kind of damage a stored progress record can meet, in every store: the game starts, keeps the damaged
/// text aside, says so, and holds every record that was good before — the damaged one from the last good copy
/// when that copy has it. A record with nothing good to fall back on starts afresh, and the last good copy is
/// then left as it is until the player has been told.
/// </summary>
public sealed class StoredProgressDamageTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "statuefall-records-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");
    private string BackupPath => FilePath + ".bak";

    public void Dispose()
    {
        EndingTestHostForget();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private static void EndingTestHostForget() => Battle.EndingTestHost.Forget();

    /// <summary>The game's stores as a record in the settings, and how to tell the good progress is there.</summary>
    private static readonly Dictionary<string, Action> GoodProgressHeld = new()
    {
        ["campaign0"] = () =>
        {
            CampaignData.SetSaveSlot(0);
            CampaignData.Load();
            Assert.Equal(5, CampaignData.level);
            Assert.Equal(7, CampaignData.upgradePoints);
        },
        ["tournament"] = () =>
        {
            TournamentData.Load();
            Assert.Equal(2, TournamentData.crownsHard);
        },
        ["items"] = () =>
        {
            ShopData.Load();
            Assert.Equal(120, ShopData.gems);
        },
        ["achievements"] = () => Assert.True(AchievementsData.IsUnlocked("PHALANX")),
        ["lootBoxSaveData"] = () => Assert.Equal(6, LootBoxData.GetCurrentStars()),
        ["skinData"] = () =>
        {
            SkinData.Load();
            Assert.Equal("zurarozuvuEmber", SkinData.currentSkinForEachUnit[Unit.Type.ZURAROZUVU]);
        },
    };

    public static TheoryData<string> Records()
    {
        var data = new TheoryData<string>();
        foreach (var key in GoodProgressHeld.Keys) data.Add(key);
        return data;
    }

    private static readonly Dictionary<string, Func<string, string>> Damage = new()
    {
        ["torn"] = t => t[..(t.Length / 2)],
        ["a member written twice"] = t => "{\"x\":1,\"x\":2," + t[1..],
        ["an empty record"] = _ => "{}",
        ["not an object"] = _ => "[1,2]",
        ["NaN"] = t => "{\"x\":NaN," + t[1..],
        ["Infinity"] = t => "{\"x\":Infinity," + t[1..],
        ["a text that does not decode"] = t => "{\"x\":\"\\uDC00\"," + t[1..],
        ["not JSON"] = _ => "progress!",
    };

    public static TheoryData<string, string> RecordsAndDamage()
    {
        var data = new TheoryData<string, string>();
        foreach (var key in GoodProgressHeld.Keys)
            foreach (var kind in Damage.Keys) data.Add(key, kind);
        return data;
    }

    private HeadlessHost Start(out FileSettingsStore store)
    {
        EndingTestHostForget();
        store = new FileSettingsStore(FilePath);
        var host = new HeadlessHost(new HostOptions { Settings = store });
        GameBoot.Register(host.Engine);
        return host;
    }

    /// <summary>Plays the progress in through the stores, and saves twice so that the last good copy holds it too.</summary>
    private void MakeGoodProgress()
    {
        using var host = Start(out var store);
        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        CampaignData.level = 5;
        CampaignData.upgradePoints = 7;
        CampaignData.Save();
        TournamentData.Load();
        TournamentData.crownsHard = 2;
        TournamentData.Save();
        ShopData.GiveGems(120, null, false, null, null);
        AchievementsData.Unlock(AchievementsData.AchievementType.PHALANX);
        LootBoxData.AwardStars(3);
        SkinData.Load();
        SkinData.currentSkinForEachUnit[Unit.Type.ZURAROZUVU] = "zurarozuvuEmber";
        SkinData.Save();
        Assert.True(store.Save());
        store.SetInt("marker", 1);
        Assert.True(store.Save());
        foreach (var check in GoodProgressHeld.Values) check();
    }

    /// <summary>Changes one stored text in the settings file on disk (as damage from outside would).</summary>
    private void DamageOnDisk(string path, string key, Func<string, string> damage)
    {
        var values = new MemorySettingsStore();
        Assert.True(values.TryLoad(File.ReadAllText(path)));
        values.SetString(key, damage(values.GetString(key)));
        File.WriteAllText(path, values.Serialize());
    }

    [Theory]
    [MemberData(nameof(RecordsAndDamage))]
    public void A_damaged_record_is_kept_aside_and_taken_from_the_last_good_copy(string key, string kind)
    {
        MakeGoodProgress();
        DamageOnDisk(FilePath, key, Damage[kind]);
        string damaged = new FileSettingsStore(FilePath, readOnly: true).GetString(key);

        using var log = new Log.Capture();
        using var host = Start(out var store);
        foreach (var check in GoodProgressHeld.Values) check();

        Assert.Equal(damaged, store.GetString(key + ".damaged-1"));
        Assert.Contains(log.Lines, l => l.Message.Contains($"\"{key}\"") && l.Message.Contains("last good copy"));
        Assert.NotEmpty(store.Health.KeptAside);
        Assert.True(store.Save());
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_damaged_in_both_copies_starts_afresh_and_the_last_good_copy_waits_until_the_player_is_told(string key)
    {
        MakeGoodProgress();
        DamageOnDisk(FilePath, key, Damage["torn"]);
        DamageOnDisk(BackupPath, key, Damage["a member written twice"]);
        string backup = File.ReadAllText(BackupPath);

        using var log = new Log.Capture();
        using var host = Start(out var store);
        foreach (var (other, check) in GoodProgressHeld)
            if (other != key) check();
        GoodProgressHeldAfresh(key);
        Assert.True(store.HasKey(key + ".damaged-1"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"\"{key}\"") && l.Message.Contains("starts from its defaults"));

        // Saves go on, but the last good copy is not replaced by one holding the reset record...
        for (int i = 0; i < 3; i++)
        {
            store.SetInt("marker", 10 + i);
            Assert.True(store.Save());
        }
        Assert.Equal(backup, File.ReadAllText(BackupPath));

        // ...until the player has been told; then a sound state becomes the last good copy again.
        store.Health.Acknowledge();
        store.SetInt("marker", 20);
        Assert.True(store.Save());
        Assert.NotEqual(backup, File.ReadAllText(BackupPath));
    }

    /// <summary>Reads the store of a reset record, which then holds its defaults.</summary>
    private static void GoodProgressHeldAfresh(string key)
    {
        switch (key)
        {
            case "campaign0":
                CampaignData.SetSaveSlot(0);
                CampaignData.Load();
                Assert.Equal(1, CampaignData.level);
                break;
            case "tournament": TournamentData.Load(); Assert.Equal(0, TournamentData.crownsHard); break;
            case "items": ShopData.Load(); Assert.Equal(0, ShopData.gems); break;
            case "achievements": Assert.False(AchievementsData.IsUnlocked("PHALANX")); break;
            case "lootBoxSaveData": Assert.Equal(0, LootBoxData.GetCurrentStars()); break;
            case "skinData": SkinData.Load(); Assert.NotEqual("zurarozuvuEmber", SkinData.currentSkinForEachUnit.GetValueOrDefault(Unit.Type.ZURAROZUVU)); break;
        }
    }

    [Fact]
    public void A_record_damaged_before_its_store_reads_it_keeps_the_last_good_copy_from_being_replaced()
    {
        MakeGoodProgress();
        DamageOnDisk(FilePath, "campaign1", _ => "{\"level\":");
        DamageOnDisk(BackupPath, "campaign1", _ => "{\"level\":9}");

        // Runs that never read the slot save many times: the good copy of it must survive them.
        for (int run = 0; run < 2; run++)
        {
            using var host = Start(out var store);
            store.SetInt("marker", 100 + run);
            Assert.True(store.Save());
            store.SetInt("marker", 200 + run);
            Assert.True(store.Save());
        }
        using (var host = Start(out _)) Assert.Equal(9, ReadSlot(1));
    }

    private static int ReadSlot(int slot)
    {
        CampaignData.SetSaveSlot(slot);
        CampaignData.Load();
        return CampaignData.level;
    }

    [Fact]
    public void The_game_starts_and_plays_with_every_record_damaged_at_once()
    {
        MakeGoodProgress();
        foreach (var key in GoodProgressHeld.Keys) DamageOnDisk(FilePath, key, Damage["a member written twice"]);

        var result = HeadlessRun.Run(new HeadlessRunOptions
        {
            Scene = "Game",
            Seconds = 5f,
            Settings = new FileSettingsStore(FilePath),
            Setup = GameBoot.Register,
        });
        Assert.True(result.Saved, result.SummaryLine());
        Assert.Null(result.ContentFailure);
        Assert.True(result.Frames > 200);

        using var host = Start(out var store);
        foreach (var check in GoodProgressHeld.Values) check();
    }

    [Fact]
    public void A_number_beyond_the_range_of_floats_keeps_its_default_and_every_save_after_succeeds()
    {
        MakeGoodProgress();
        DamageOnDisk(FilePath, "campaign0", t => t.Replace("\"time\":0", "\"time\":1e39"));

        using var log = new Log.Capture();
        using var host = Start(out var store);
        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        Assert.Equal(5, CampaignData.level);
        Assert.Equal(0f, CampaignData.time);
        Assert.True(log.Contains("\"time\""));

        CampaignData.time = float.MaxValue;
        CampaignData.time += float.MaxValue; // grows past the largest float while playing
        CampaignData.Save();
        Assert.True(store.Health.ProgressKept);
        CampaignData.Load();
        Assert.Equal(float.MaxValue, CampaignData.time);
    }
}
