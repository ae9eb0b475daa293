using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The two stored sound switches, music and sound effects, and the mixer snapshot they select. They are read
/// from the settings store once per run (absent keys mean on) and written after every change.
/// </summary>
public static class SoundSettingsData
{
    public const string MUSIC_KEY = "isMusicEnabled";
    public const string EFFECTS_KEY = "isEffectsEnabled";
    public const float SNAPSHOT_TRANSITION = 0.5f;

    public const string MUSIC_WITH_EFFECTS = "MusicWithEffects";
    public const string MUSIC_WITH_NO_EFFECTS = "MusicWithNoEffects";
    public const string EFFECTS_WITH_NO_MUSIC = "EffectsWithNoMusic";
    public const string NO_MUSIC_NO_EFFECTS = "NoMusicNoEffects";

    public static bool isMusicEnabled = true;
    public static bool isEffectsEnabled = true;
    public static bool isLoaded;

    /// <summary>The mixer groups that carry sound effects; "Music" carries the music.</summary>
    private static readonly string[] EffectGroups = { "UI", "DEFAULT", "DUCK1", "DUCK2", "DUCK3" };

    /// <summary>Reads the switches once per run.</summary>
    public static void Load()
    {
        if (isLoaded) return;
        isMusicEnabled = Settings.GetInt(MUSIC_KEY, 1) == 1;
        isEffectsEnabled = Settings.GetInt(EFFECTS_KEY, 1) == 1;
        isLoaded = true;
    }

    public static bool IsMusicEnabled
    {
        get { Load(); return isMusicEnabled; }
    }

    public static bool IsSoundEnabled
    {
        get { Load(); return isEffectsEnabled; }
    }

    public static void SetMusicEnabled(bool value)
    {
        Load();
        isMusicEnabled = value;
        Save();
    }

    public static void SetEffectsEnabled(bool value)
    {
        Load();
        isEffectsEnabled = value;
        Save();
    }

    public static void Save()
    {
        Settings.SetInt(EFFECTS_KEY, isEffectsEnabled ? 1 : 0);
        Settings.SetInt(MUSIC_KEY, isMusicEnabled ? 1 : 0);
        Settings.Save();
    }

    public static string GetAudioMixerSnapshotName()
    {
        Load();
        if (isMusicEnabled) return isEffectsEnabled ? MUSIC_WITH_EFFECTS : MUSIC_WITH_NO_EFFECTS;
        return isEffectsEnabled ? EFFECTS_WITH_NO_MUSIC : NO_MUSIC_NO_EFFECTS;
    }

    /// <summary>Forgets what was read, so that the next question reads the store again (a new run).</summary>
    public static void ResetForNewRun()
    {
        isMusicEnabled = true;
        isEffectsEnabled = true;
        isLoaded = false;
    }

    /// <summary>
    /// Moves the game's mixer to the snapshot the switches select, over real seconds (so it also happens while
    /// the game is paused; at once for 0), and says so in the log with the levels it moves to. A mixer that
    /// lacks the snapshots (one the game's mixer content never reached) gets plain ones first.
    /// </summary>
    public static void ApplyToMixer(AudioMixer mixer, float seconds = SNAPSHOT_TRANSITION)
    {
        EnsureSnapshots(mixer);
        string name = GetAudioMixerSnapshotName();
        mixer.TransitionTo(name, seconds);
        var levels = new System.Text.StringBuilder();
        foreach (var (group, gain) in mixer.FindSnapshot(name)!.Gains)
            levels.Append(levels.Length == 0 ? "" : ", ").Append(group).Append(' ').Append(gain.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        Log.Info($"Sound: music {(isMusicEnabled ? "on" : "off")}, effects {(isEffectsEnabled ? "on" : "off")}; the mixer moves to '{name}' ({levels}) over {seconds:0.##} s.");
    }

    /// <summary>Gives a mixer that lacks them the four snapshots: music at full or silent, the effect groups at full or silent.</summary>
    public static void EnsureSnapshots(AudioMixer mixer)
    {
        AddIfMissing(mixer, MUSIC_WITH_EFFECTS, 1f, 1f);
        AddIfMissing(mixer, MUSIC_WITH_NO_EFFECTS, 1f, 0f);
        AddIfMissing(mixer, EFFECTS_WITH_NO_MUSIC, 0f, 1f);
        AddIfMissing(mixer, NO_MUSIC_NO_EFFECTS, 0f, 0f);
    }

    private static void AddIfMissing(AudioMixer mixer, string name, float music, float effects)
    {
        if (mixer.FindSnapshot(name) != null) return;
        var gains = new Dictionary<string, float>(StringComparer.Ordinal);
        if (mixer.FindGroup("Music") != null) gains["Music"] = music;
        for (int i = 0; i < EffectGroups.Length; i++)
            if (mixer.FindGroup(EffectGroups[i]) != null) gains[EffectGroups[i]] = effects;
        mixer.AddSnapshot(name, gains);
    }
}
