using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Plays random clips of named sound groups on a fixed set of voices with priorities and mixer groups. One
/// manager lives for the whole run: made from the template "SoundManager" by the first request (or by the
/// main menu), kept across scenes. A clip belongs to the group named by its name up to its last "_"
/// ("ShootBow_2" is in "ShootBow"), or by its whole name when it has none.
/// </summary>
public sealed class SoundManager : Component
{
    public enum MIXER_GROUP { UI = 0, DEFAULT = 1, DUCK1 = 2, DUCK2 = 3, DUCK3 = 4 }

    public const string TEMPLATE = "SoundManager";
    public const string SOUNDS_FOLDER = "Sounds";
    public const string VOICE_NAME = "AudioSource";
    public static int NUM_AUDIO_SOURCES = 20;

    public static SoundManager? instance;
    public static bool hasLoaded;
    public static bool hasInit;

    /// <summary>
    /// Requests for a group the table lacks, counted by name since the run began. They are dropped without a
    /// message, as every request that cannot play is; tests read this to find names that have no clips.
    /// </summary>
    public static readonly Dictionary<string, int> unknownRequests = new(StringComparer.Ordinal);

    /// <summary>
    /// The sound's own random choices (which clip of a group plays), apart from the game's: so the sounds there
    /// are, and how many clips each group has, change nothing of a seeded match. Seeded with the run's seed.
    /// </summary>
    public static RandomSource random = new(1);

    // The outputs of the five groups: mixer group names of the audio system.
    public string UIMixerGroup = "UI";
    public string defaultMixerGroup = "DEFAULT";
    public string duck1MixerGroup = "DUCK1";
    public string duck2MixerGroup = "DUCK2";
    public string duck3MixerGroup = "DUCK3";

    /// <summary>The manager sets itself up before the components of the scene it is made in start, so their first sounds play.</summary>
    public override int ExecutionOrder => -2000;

    [RuntimeOnly] public Dictionary<string, List<AudioClip>> sounds = new(StringComparer.Ordinal);
    [RuntimeOnly] public AudioSource[] audioSources = Array.Empty<AudioSource>();

    /// <summary>A new run of the application: no manager yet, and the sound's random choices seeded with the run's seed.</summary>
    public static void ResetForNewRun(int seed = 1)
    {
        random = new RandomSource(seed);
        instance = null;
        hasLoaded = false;
        hasInit = false;
        unknownRequests.Clear();
    }

    /// <summary>Makes the manager when there is none (its set-up runs when it starts, before the next frame at the latest).</summary>
    public static void Init()
    {
        if (hasInit || instance != null) return;
        if (SceneObject.Find(TEMPLATE) != null) return;
        var template = Resources.Load(TEMPLATE);
        hasInit = true;
        if (template == null)
        {
            Log.Error($"There is no template '{TEMPLATE}'; the game plays no sound effects.");
            return;
        }
        var copy = SceneObject.Instantiate(template);
        copy.Name = TEMPLATE;
    }

    protected override void OnStart()
    {
        if (instance != null && instance != this && instance.Exists)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        hasInit = true;
        instance = this;
        audioSources = new AudioSource[NUM_AUDIO_SOURCES];
        for (int i = 0; i < audioSources.Length; i++)
        {
            var voice = new SceneObject(VOICE_NAME, SceneObject);
            var source = voice.AddComponent<AudioSource>();
            source.PlayOnEnable = false;
            audioSources[i] = source;
        }
        if (SceneObject.Parent == null) SceneObject.KeepAcrossScenes(SceneObject);
        Load();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Fills the sound groups from every clip under "Sounds".</summary>
    public void Load()
    {
        sounds = new Dictionary<string, List<AudioClip>>(StringComparer.Ordinal);
        foreach (var clip in AudioClip.LoadAll(SOUNDS_FOLDER))
        {
            string group = GroupName(clip.Name);
            if (!sounds.TryGetValue(group, out var list)) sounds[group] = list = new List<AudioClip>();
            list.Add(clip);
        }
        hasLoaded = true;
    }

    /// <summary>The group a clip belongs to: its name up to its last "_", or the whole name without one.</summary>
    public static string GroupName(string clipName)
    {
        int underscore = clipName.LastIndexOf('_');
        return underscore >= 0 ? clipName[..underscore] : clipName;
    }

    /// <summary>The output of a group, or none for a value outside the five.</summary>
    public string? GetMixerGroup(MIXER_GROUP mixerGroup) => mixerGroup switch
    {
        MIXER_GROUP.UI => UIMixerGroup,
        MIXER_GROUP.DEFAULT => defaultMixerGroup,
        MIXER_GROUP.DUCK1 => duck1MixerGroup,
        MIXER_GROUP.DUCK2 => duck2MixerGroup,
        MIXER_GROUP.DUCK3 => duck3MixerGroup,
        _ => null,
    };

    /// <summary>
    /// Plays a random clip of the group on the first free voice, or else on the first voice playing a sound
    /// ranked lower than this one (a larger priority number), which is cut; drops the request when the manager
    /// has not loaded yet, the group is unknown, the position is off screen while <paramref name="onlyIfOnScreen"/>
    /// is set, or every voice plays something ranked as high or higher.
    /// </summary>
    public static void PlayRandomSound(string sound, Vector3 position, float volumeModifier = 1f, bool onlyIfOnScreen = false,
        int priority = 128, MIXER_GROUP mixerGroup = MIXER_GROUP.DEFAULT)
    {
        if (!hasInit) Init();
        var manager = instance;
        if (!hasLoaded || manager == null || !manager.Exists) return;
        if (string.IsNullOrEmpty(sound)) return;
        if (!manager.sounds.TryGetValue(sound, out var clips))
        {
            System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(unknownRequests, sound, out _)++;
            return;
        }
        if (onlyIfOnScreen && !IsWithinView(position)) return;
        var camera = Camera.Main;
        var clip = clips[random.Range(0, clips.Count)];
        var source = manager.PickVoice(priority);
        if (source == null) return;

        source.Transform.Position = new Vector3(position.X, position.Y, camera?.Transform.Position.Z ?? position.Z);
        source.MixerGroup = manager.GetMixerGroup(mixerGroup) ?? "";
        source.Priority = priority;
        source.Volume = volumeModifier;
        source.Stop();
        source.Clip = clip;
        source.Play();
    }

    /// <summary>
    /// Whether a position's x lies within the main camera's visible width, both edges included (y and z do not
    /// matter); true when there is no camera.
    /// </summary>
    public static bool IsWithinView(Vector3 position)
    {
        var camera = Camera.Main;
        if (camera == null) return true;
        float cx = camera.Transform.Position.X;
        float half = Game.ScreenWidth() * 0.5f;
        return position.X >= cx - half && position.X <= cx + half;
    }

    private AudioSource? PickVoice(int priority)
    {
        for (int i = 0; i < audioSources.Length; i++)
            if (!audioSources[i].IsPlaying) return audioSources[i];
        for (int i = 0; i < audioSources.Length; i++)
            if (audioSources[i].Priority > priority) return audioSources[i];
        return null;
    }
}
