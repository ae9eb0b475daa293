using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The game's audio mixer as content: the levels of its groups, the four snapshots the sound switches select
/// and the ducking between groups, read from "Audio/Mixer" (content/Audio/Mixer.json) once per engine. A
/// missing or broken file is logged and the mixer keeps plain levels (every group at full, the snapshots
/// silencing music or effects), so the game still plays and the switches still work. The stored switches
/// are applied at once when the run's first scene has been built, before anything of it sounds (by the main
/// menu's start-up when the run opens there).
/// </summary>
public static class GameMixer
{
    public const string FOLDER = "Audio";
    public const string PATH = FOLDER + "/Mixer";

    /// <summary>The four snapshots the sound switches select; the mixer must hold all of them.</summary>
    public static readonly string[] Snapshots =
    {
        SoundSettingsData.MUSIC_WITH_EFFECTS, SoundSettingsData.MUSIC_WITH_NO_EFFECTS,
        SoundSettingsData.EFFECTS_WITH_NO_MUSIC, SoundSettingsData.NO_MUSIC_NO_EFFECTS,
    };

    /// <summary>
    /// Makes the engine's mixer the game's. When the run's first scene has been built (before any of its start
    /// hooks, so before its first sound) the mixer moves at once to the snapshot of the stored switches and the
    /// sound manager is made, so that the first scene's own sounds are heard; the main menu's start-up does
    /// both itself, so a run that opens there leaves them to it.
    /// </summary>
    public static void Install(Engine engine)
    {
        Configure(AudioSystem.For(engine).Mixer);
        var scenes = engine.Scenes;
        void FirstScene(string name)
        {
            scenes.SceneLoaded -= FirstScene;
            if (Engine.CurrentOrNull != engine || name == MainMenu.SCENE) return;
            SoundSettingsData.ApplyToMixer(AudioSystem.For(engine).Mixer, 0f);
            SoundManager.Init();
        }
        scenes.SceneLoaded += FirstScene;
    }

    /// <summary>Gives a mixer the game's groups, snapshots and ducks from the content; plain ones when the file is missing or wrong.</summary>
    public static void Configure(AudioMixer mixer)
    {
        AudioMixerSettings? settings = null;
        try
        {
            settings = Resources.LoadData<AudioMixerSettings>(PATH);
            if (settings == null) Log.Error($"There is no mixer at '{PATH}' ({PATH}.json); the sound groups play at full level.");
            else mixer.Configure(settings);
        }
        catch (ContentException e)
        {
            Log.Error($"{e.Message}; the sound groups play at full level.");
            settings = null;
        }
        catch (ArgumentException e)
        {
            Log.Error($"{PATH}.json: {e.Message} The sound groups play at full level.");
            settings = null;
        }
        if (settings == null) mixer.Configure(new AudioMixerSettings { groups = PlainGroups() });
        foreach (var name in Snapshots)
            if (settings != null && mixer.FindSnapshot(name) == null)
                Log.Error($"{PATH}.json: the snapshot '{name}' is missing; a plain one stands in for it.");
        SoundSettingsData.EnsureSnapshots(mixer);
    }

    private static Dictionary<string, float> PlainGroups()
    {
        var groups = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var name in AudioMixer.DefaultGroups) groups[name] = 1f;
        return groups;
    }
}
