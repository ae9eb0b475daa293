/*
 * Checks the mixer settings in three settings: as loaded from the content, built from missing or
 * broken files, and at work in a whole match. For the match tests, Match installs a recording
 * device before loading, Switch works a toggle through the pause menu, and PlayEffects triggers
 * three known effects whose recorded volumes are then compared. The content root, the sound
 * settings and the current audio system are static, so the order of set-up and clean-up matters
 * throughout.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

/// <summary>
/// The game's mixer as the content gives it, and the two sound switches acting through it on every sound of a
/// match: the sound manager's, the one-shots on temporary sources and the match music, at once and after a
/// restart, on a device that records what it is asked to sound.
/// </summary>
public sealed class SoundSwitchTests
{
    private static readonly string[] EffectGroups = { "UI", "DEFAULT", "DUCK1", "DUCK2", "DUCK3" };

    [Fact]
    public void The_game_mixer_comes_from_the_content_with_its_levels_snapshots_and_ducks()
    {
        // Capture starts before the host and the registration, so that messages logged while the
        // mixer loads are seen by the check for anything but Info.
        using var log = new Log.Capture();
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        var mixer = AudioSystem.Current.Mixer;

        Assert.Equal(new[] { "Master", "Music", "UI", "DEFAULT", "DUCK1", "DUCK2", "DUCK3" }, mixer.Groups.Select(g => g.Name).ToArray());
        Assert.Equal(SoundSettingsData.MUSIC_WITH_EFFECTS, mixer.CurrentSnapshot);
        Assert.InRange(mixer.GetGain("Music"), 0.3f, 0.95f);
        Assert.All(EffectGroups, g => Assert.InRange(mixer.GetGain(g), 0.3f, 1f));
        Assert.NotEmpty(mixer.Ducks);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);

        // Each snapshot sets every group: music and effects at the levels of the first, or silent.
        var full = mixer.FindSnapshot(SoundSettingsData.MUSIC_WITH_EFFECTS)!.Gains;
        foreach (var (name, music, effects) in new[]
        {
            (SoundSettingsData.MUSIC_WITH_EFFECTS, true, true), (SoundSettingsData.MUSIC_WITH_NO_EFFECTS, true, false),
            (SoundSettingsData.EFFECTS_WITH_NO_MUSIC, false, true), (SoundSettingsData.NO_MUSIC_NO_EFFECTS, false, false),
        })
        {
            var gains = mixer.FindSnapshot(name)!.Gains;
            // Six is Music plus the five effect groups; Master has no gain in a snapshot.
            Assert.Equal(6, gains.Count);
            Assert.Equal(music ? full["Music"] : 0f, gains["Music"]);
            foreach (var g in EffectGroups) Assert.Equal(effects ? full[g] : 0f, gains[g]);
        }
    }

    /// <summary>
    /// A null text means that no file is written. The last argument is what the logged error must
    /// mention: the file for unreadable JSON, the group for an unknown name, the snapshot when one
    /// is absent.
    /// </summary>
    [Theory]
    [InlineData("missing", null, "There is no mixer")]
    [InlineData("not JSON", "{ \"groups\": ", "Audio/Mixer.json")]
    [InlineData("an unknown group", """{ "groups": { "Music": 1 }, "snapshots": { "NoMusicNoEffects": { "Drums": 0 } } }""", "Drums")]
    [InlineData("a snapshot missing", """{ "groups": { "Music": 0.5, "UI": 1, "DEFAULT": 1, "DUCK1": 1, "DUCK2": 1, "DUCK3": 1 } }""", "MusicWithEffects")]
    public void A_missing_or_broken_mixer_file_is_logged_and_the_switches_still_work(string what, string? text, string named)
    {
        string root = Path.Combine(Path.GetTempPath(), "statuefall-mixer-" + Guid.NewGuid().ToString("N"));
        string previous = Resources.ContentRoot;
        Directory.CreateDirectory(Path.Combine(root, GameMixer.FOLDER));
        File.WriteAllText(Path.Combine(root, "content.md"), "test content");
        if (text != null) File.WriteAllText(Path.Combine(root, GameMixer.FOLDER, "Mixer.json"), text);
        try
        {
            using var host = new HeadlessHost();
            // The root changes only after the host is built, and GameBoot.Register is not called
            // here, so the folder's kind is registered by hand before Configure reads from it.
            Resources.ContentRoot = root;
            Resources.RegisterFolderKind(GameMixer.FOLDER, typeof(AudioMixerSettings));
            using var log = new Log.Capture();
            var mixer = new AudioMixer();

            GameMixer.Configure(mixer);

            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(named));
            // Even after a failed load the mixer must hold every snapshot and effect group, since
            // the switches work by moving between snapshots.
            foreach (var snapshot in GameMixer.Snapshots) Assert.NotNull(mixer.FindSnapshot(snapshot));
            Assert.All(EffectGroups, g => Assert.NotNull(mixer.FindGroup(g)));
            SoundSettingsData.isMusicEnabled = false;
            SoundSettingsData.isEffectsEnabled = true;
            SoundSettingsData.isLoaded = true;
            // With a duration of zero the gains change at once and can be read without stepping
            // the host.
            SoundSettingsData.ApplyToMixer(mixer, 0f);
            Assert.Equal(0f, mixer.GetGain("Music"));
            Assert.True(mixer.GetGain("DEFAULT") > 0f, what);
        }
        finally
        {
            // These statics outlive the test. The root is put back before the temporary folder is
            // deleted, so it does not keep pointing at a folder that is gone.
            SoundSettingsData.ResetForNewRun();
            Resources.ContentRoot = previous;
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The match, with the device recording from the start and, if given, a store kept from an earlier run.</summary>
    private static HudMatch Match(RecordingAudioBackend device, ISettingsStore? store = null, bool closeScroll = true) =>
        new(closeScroll, beforeLoad: () =>
        {
            if (store != null) Settings.Store = store;
            // Installed before the match loads, so the recording includes the sounds of its very
            // first frames.
            AudioSystem.Install(Engine.Current, device);
        });

    private static PauseMenu Pause(HudMatch m)
    {
        m.Game.OpenPauseMenu();
        return m.Hud.pauseMenu!.GetComponent<PauseMenu>()!;
    }

    /// <summary>The switch is clicked, the mixer's half-second move runs (in real time, as the game stands paused), and play goes on.</summary>
    private static void Switch(HudMatch m, Func<PauseMenu, Toggle> toggle)
    {
        var menu = Pause(m);
        EventSystem.Click(toggle(menu));
        // The steps must outlast the half-second move, or volumes would be read midway; at 60
        // frames a second, 40 steps last about 0.67 s.
        m.Host.Step(40);
        menu.Resume();
        m.Host.Step(2);
    }

    /// <summary>
    /// Single also demands that exactly one voice has the clip: none or two fails the test.
    /// </summary>
    private static RecordedVoice Voice(RecordingAudioBackend device, string clip) => device.Voices.Values.Single(v => v.Clip.Name == clip);

    private static List<RecordedVoice> Effects(RecordingAudioBackend device) => device.Voices.Values.Where(v => !v.Clip.IsLoop).ToList();

    /// <summary>
    /// Both death clips are listed because the manager picks one of them at random.
    /// </summary>
    private static readonly string[] Played = { "Error", "Death_1", "Death_2", "UnitCreate" };

    private static List<RecordedVoice> Ours(RecordingAudioBackend device) => Effects(device).Where(v => Played.Contains(v.Clip.Name)).ToList();

    /// <summary>After the voices playing are silenced: a sound of the interface, a death and a one-shot on a temporary source.</summary>
    private static void PlayEffects(HudMatch m)
    {
        // Old voices are silenced and a frame passes first, so that the counts made afterwards
        // cover only the three sounds started below.
        m.Silence();
        m.Host.Step();
        SoundManager.PlayRandomSound("Error", m.Game.Transform.Position, 1f, false, 0, SoundManager.MIXER_GROUP.UI);
        SoundManager.PlayRandomSound("Death", m.Game.Transform.Position, 1f, false, 100, SoundManager.MIXER_GROUP.DUCK1);
        // A list of one entry leaves the random choice a single outcome. This sound does not go
        // through the sound manager, so it tests the switch on the other route.
        Game.PlayRandomSound(new List<Game.SoundEffect> { new() { clip = AudioClip.Get("Sounds/UnitCreate"), volume = 1f } });
        m.Host.Step();
    }

    [Fact]
    public void With_effects_off_every_effect_is_silent_and_the_music_plays_and_with_music_off_the_music_is_silent()
    {
        var device = new RecordingAudioBackend();
        using var m = Match(device);
        PlayEffects(m);
        // One Error, one of the two deaths and one UnitCreate.
        Assert.Equal(3, Ours(device).Count);
        Assert.All(Ours(device), v => Assert.True(v.Volume > 0f, v.Clip.Name));
        Assert.True(Voice(device, "BattleMusic").Volume > 0f);

        Switch(m, menu => menu.toggleSound!);
        PlayEffects(m);
        // Proves that the one-shot did reach the device, in an effect group; switched-off effects
        // still get voices, at volume 0, so the next check has something to examine.
        Assert.Contains(Effects(device), v => v.Clip.Name == "UnitCreate" && v.Group == "DEFAULT");
        Assert.All(Effects(device), v => Assert.Equal(0f, v.Volume));
        Assert.True(Voice(device, "BattleMusic").Volume > 0f);

        Switch(m, menu => menu.toggleMusic!);
        Assert.Equal(0f, Voice(device, "BattleMusic").Volume);
        Assert.Equal(SoundSettingsData.NO_MUSIC_NO_EFFECTS, AudioSystem.Current.Mixer.CurrentSnapshot);

        // Effects return while the music stays off: each switch keeps the other's state.
        Switch(m, menu => menu.toggleSound!);
        PlayEffects(m);
        Assert.Equal(3, Ours(device).Count(v => v.Volume > 0f));
        Assert.Equal(0f, Voice(device, "BattleMusic").Volume);
    }

    [Fact]
    public void After_a_restart_with_both_switches_stored_off_nothing_sounds_from_the_first_frame()
    {
        var store = new MemorySettingsStore();
        // The first match is disposed before the second is built; only the store carries over, as
        // it would between two runs.
        using (var first = Match(new RecordingAudioBackend(), store))
        {
            Switch(first, menu => menu.toggleMusic!);
            Switch(first, menu => menu.toggleSound!);
        }
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal((0, 0), (store.GetInt(SoundSettingsData.MUSIC_KEY, -1), store.GetInt(SoundSettingsData.EFFECTS_KEY, -1)));

        var device = new RecordingAudioBackend();
        using var log = new Log.Capture();
        // The scroll stays open, so the mixer is examined as loading left it, before play begins.
        using var m = Match(device, store, closeScroll: false);
        var mixer = AudioSystem.Current.Mixer;
        Assert.Equal(SoundSettingsData.NO_MUSIC_NO_EFFECTS, mixer.CurrentSnapshot);
        // The stored state must apply at once; a gradual move would let the first sounds be heard.
        Assert.False(mixer.IsTransitioning);
        Assert.All(mixer.Groups.Where(g => g.Name != AudioMixer.MasterName), g => Assert.Equal(0f, g.Gain));
        Assert.Contains(log.Lines, l => l.Message.Contains("'NoMusicNoEffects'"));

        m.Hud.startOfGameScroll!.Close();
        m.Host.Step(2);
        PlayEffects(m);
        // Start calls are examined rather than current voices, because they also include sounds
        // that have already ended. The two Contains checks make sure that the scroll and the music
        // were among them.
        var starts = device.CallsOf(AudioCallKind.Start);
        Assert.Contains(starts, c => c.Clip == "ScrollOpen");
        Assert.Contains(starts, c => c.Clip == "BattleMusic");
        Assert.All(starts, c => Assert.Equal(0f, c.Volume));

        var menu = Pause(m);
        Assert.False(menu.toggleMusic!.isOn);
        Assert.False(menu.toggleSound!.isOn);
    }
}
