namespace Statuefall.Platform;

internal enum VoiceState { Stopped, Playing, Paused }

/// <summary>
/// One playback of a clip by a source: its main clip or a one-shot. The engine keeps its clock; the device
/// only follows. Voices are pooled and reused; a source holds its voice together with the voice's
/// generation, so a voice that has since been reused is never mistaken for its own.
/// </summary>
internal sealed class AudioVoice : IShared
{
    public int Generation;
    public AudioSource Owner = null!;
    public AudioClip Clip = null!;
    public bool OneShot;
    public float Scale = 1f;
    public VoiceState State;
    public double Time;
    public long Order;

    // Moves with the frame only once it has been playing through a whole frame.
    public bool Running;
    public bool Restart;
    public bool SeekPending;
    public bool Audible;

    // What the device has been told.
    public int DeviceVoice;
    public bool DevicePaused;
    public float SentVolume, SentPitch;
    public bool SentLoop;

    // The mixer group, looked up again when the name or the mixer's groups change.
    public string? GroupName;
    public AudioMixerGroup? Group;
    public int GroupVersion = -1;

    public bool Loop => !OneShot && Owner.Loop;
}

/// <summary>
/// Plays the scene's audio sources: advances their voices in real time once a frame (sound goes on while the
/// game is paused), ends voices that reach the end of a clip that does not loop, moves the mixer's snapshot
/// transitions and ducks, keeps the number of voices heard within a budget by priority (0 ranks highest),
/// and tells the device what to sound. An engine without one gets one, with no device, on the first use
/// of a source; the window program installs one with its device.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IShared
{
    private readonly List<AudioVoice> voices = new(64);
    private readonly Stack<AudioVoice> pool = new(64);
    private readonly List<AudioSource> sources = new(64);
    private readonly List<AudioVoice> ranking = new(64);
    private readonly HashSet<string> warnedGroups = new(StringComparer.Ordinal);
    private IAudioBackend backend;
    private int nextDeviceVoice = 1;
    private long order;
    private int maxAudibleVoices = 32;

    public AudioSystem(IAudioBackend? backend = null)
    {
        this.backend = backend ?? new NullAudioBackend();
        // Voices made ahead for a battle's sounds at once, so that a busy moment makes none.
        for (int i = 0; i < SpareVoices; i++) pool.Push(new AudioVoice());
    }

    private const int SpareVoices = 32;

    /// <summary>The current engine's audio system, added (with no device) when it has none.</summary>
    public static AudioSystem Current => For(Engine.Current);

    public static AudioSystem For(Engine engine)
    {
        var system = engine.GetSystem<AudioSystem>();
        if (system == null)
        {
            system = new AudioSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    /// <summary>Gives an engine's audio system a device (the window program does this at start-up).</summary>
    public static AudioSystem Install(Engine engine, IAudioBackend backend)
    {
        var system = For(engine);
        system.Backend = backend;
        return system;
    }

    /// <summary>The device. Changing it moves every voice to the new one at its present position.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend)) return;
            var old = backend;
            backend = value;
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                if (v.DeviceVoice != 0)
                {
                    try { old.Stop(v.DeviceVoice); }
                    catch (Exception e) { Log.Exception(e, "Stopping a voice on the old sound device"); }
                }
                v.DeviceVoice = 0;
            }
        }
    }

    public AudioMixer Mixer { get; } = new();

    /// <summary>At most this many voices are heard at once; past it, the lowest-ranked are kept silent (their clock goes on).</summary>
    public int MaxAudibleVoices
    {
        get => maxAudibleVoices;
        set => maxAudibleVoices = Math.Max(1, value);
    }

    /// <summary>Every audio source brought to life and not destroyed, in order of creation.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Voices playing or paused (main clips and one-shots).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Count; i++) if (voices[i].State != VoiceState.Stopped) n++;
            return n;
        }
    }

    /// <summary>Voices the device is sounding now.</summary>
    public int AudibleVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Count; i++) if (voices[i].DeviceVoice != 0 && !voices[i].DevicePaused) n++;
            return n;
        }
    }

    /// <summary>Adds to the list the sources whose object belongs to the scene (every source for none).</summary>
    public void GetSources(List<AudioSource> results, Scene? scene = null)
    {
        for (int i = 0; i < sources.Count; i++)
            if (scene == null || sources[i].SceneObject.Scene == scene) results.Add(sources[i]);
    }

    /// <summary>Stops every source of every scene, those kept across scenes included.</summary>
    public static void StopAll() => Current.StopEvery(null);

    /// <summary>Stops the sources whose objects belong to one scene.</summary>
    public static void StopAll(Scene scene) => Current.StopEvery(scene);

    private void StopEvery(Scene? scene)
    {
        for (int i = 0; i < sources.Count; i++)
            if (scene == null || sources[i].SceneObject.Scene == scene) sources[i].Stop();
        for (int i = 0; i < voices.Count; i++)
            if (scene == null || voices[i].Owner.SceneObject.Scene == scene) voices[i].State = VoiceState.Stopped;
    }

    /// <summary>Makes a clip's samples and gets it ready on the device, so its first play starts without delay.</summary>
    public void Preload(AudioClip clip)
    {
        clip.Prepare();
        try { backend.Prepare(clip); }
        catch (Exception e) { DeviceFailed(e); }
    }

    // ---- sources and voices ----

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    internal AudioVoice Begin(AudioSource owner, AudioClip clip, bool oneShot, float scale, float time)
    {
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Owner = owner;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.Scale = scale;
        v.State = VoiceState.Playing;
        v.Time = time;
        v.Order = ++order;
        v.Running = v.Restart = v.SeekPending = v.Audible = false;
        v.DeviceVoice = 0;
        v.DevicePaused = false;
        voices.Add(v);
        return v;
    }

    internal bool AnyOneShot(AudioSource owner, VoiceState state)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.OneShot && v.Owner == owner && v.State == state) return true;
        }
        return false;
    }

    internal void SetOneShots(AudioSource owner, VoiceState from, VoiceState to)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.OneShot || v.Owner != owner || v.State != from) continue;
            v.State = to;
            v.Running = false;
        }
    }

    // ---- the frame ----

    void IEngineSystem.Render() => Update(Time.UnscaledDelta);

    /// <summary>Advances every voice by real seconds and brings the device up to date. The engine calls this at the end of each frame.</summary>
    public void Update(float realDelta)
    {
        double dt = realDelta > 0f ? realDelta : 0.0;

        // The clocks.
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.State != VoiceState.Playing) continue;
            if (v.Running) v.Time += dt * v.Owner.Pitch;
            double length = v.Clip.Length;
            if (v.Time >= length)
            {
                if (v.Loop && length > 0) v.Time %= length;
                else v.State = VoiceState.Stopped;
            }
        }

        Rank();

        Mixer.ClearSounding();
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.State == VoiceState.Playing && v.Audible && GroupOf(v) is { } g) g.Sounding = true;
        }
        Mixer.Advance((float)dt);

        try
        {
            for (int i = 0; i < voices.Count; i++) Sync(voices[i]);
        }
        catch (Exception e) { DeviceFailed(e); }

        // Voices that ended go back to the pool; a temporary one-shot object leaves with its sound.
        int kept = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.State != VoiceState.Stopped || v.DeviceVoice != 0)
            {
                voices[kept++] = v;
                continue;
            }
            var owner = v.Owner;
            v.Generation++;
            v.Owner = null!;
            v.Clip = null!;
            v.Group = null;
            v.GroupName = null;
            pool.Push(v);
            if (!v.OneShot && owner.RemoveWhenDone && owner.Exists) SceneObject.Destroy(owner.SceneObject);
        }
        voices.RemoveRange(kept, voices.Count - kept);

        try { backend.Update((float)dt); }
        catch (Exception e) { DeviceFailed(e); }
    }

    /// <summary>Marks which playing voices are heard: all of them within the budget, else the best-ranked.</summary>
    private void Rank()
    {
        int playing = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            bool on = v.State == VoiceState.Playing;
            v.Audible = on;
            if (on) playing++;
        }
        if (playing <= maxAudibleVoices) return;
        ranking.Clear();
        for (int i = 0; i < voices.Count; i++) if (voices[i].State == VoiceState.Playing) ranking.Add(voices[i]);
        // An insertion sort: the list is short, and it allocates nothing.
        for (int i = 1; i < ranking.Count; i++)
        {
            var item = ranking[i];
            int j = i - 1;
            while (j >= 0 && RankOrder.Instance.Compare(ranking[j], item) > 0)
            {
                ranking[j + 1] = ranking[j];
                j--;
            }
            ranking[j + 1] = item;
        }
        for (int i = maxAudibleVoices; i < ranking.Count; i++) ranking[i].Audible = false;
        ranking.Clear();
    }

    /// <summary>Higher priority (a lower number) first; then voices already heard, so sounds are not cut back and forth; then the older.</summary>
    private sealed class RankOrder : IComparer<AudioVoice>
    {
        public static readonly RankOrder Instance = new();

        public int Compare(AudioVoice? a, AudioVoice? b)
        {
            int c = a!.Owner.Priority.CompareTo(b!.Owner.Priority);
            if (c != 0) return c;
            c = (b.DeviceVoice != 0).CompareTo(a.DeviceVoice != 0);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    private AudioMixerGroup? GroupOf(AudioVoice v)
    {
        string name = v.Owner.MixerGroup;
        if (!ReferenceEquals(name, v.GroupName) || v.GroupVersion != Mixer.Version)
        {
            v.GroupName = name;
            v.GroupVersion = Mixer.Version;
            v.Group = name.Length == 0 ? null : Mixer.FindGroup(name);
            if (v.Group == null && name.Length > 0 && warnedGroups.Add(name))
                Log.Warning($"The mixer has no group '{name}' (audio source on '{v.Owner.SceneObject.Name}'); it plays straight to the master.");
        }
        return v.Group;
    }

    private float GainOf(AudioVoice v)
    {
        var source = v.Owner;
        float volume = source.Volume * (v.OneShot ? v.Scale : 1f);
        var group = GroupOf(v);
        float groupGain = group != null && group != Mixer.Master ? group.EffectiveGain : 1f;
        return Mathx.Clamp01(volume * groupGain * Mixer.Master.EffectiveGain);
    }

    private void Sync(AudioVoice v)
    {
        var device = backend;
        bool playing = v.State == VoiceState.Playing;
        bool loop = v.Loop;
        if (v.DeviceVoice != 0 && (v.State == VoiceState.Stopped || v.Restart || (playing && !v.Audible) || (playing && loop != v.SentLoop)))
        {
            device.Stop(v.DeviceVoice);
            v.DeviceVoice = 0;
        }
        v.Restart = false;
        v.Running = playing;
        if (v.State == VoiceState.Stopped) return;

        float gain = GainOf(v);
        float pitch = v.Owner.Pitch;
        if (v.DeviceVoice == 0)
        {
            v.SeekPending = false;
            if (!playing || !v.Audible) return;
            int id = nextDeviceVoice++;
            if (nextDeviceVoice == int.MaxValue) nextDeviceVoice = 1;
            device.Start(id, new VoiceStart(v.Clip, gain, pitch, loop, v.Owner.Priority, (float)v.Time, v.GroupName ?? ""));
            v.DeviceVoice = id;
            v.DevicePaused = false;
            v.SentVolume = gain;
            v.SentPitch = pitch;
            v.SentLoop = loop;
            return;
        }

        if (v.State == VoiceState.Paused && !v.DevicePaused)
        {
            device.Pause(v.DeviceVoice);
            v.DevicePaused = true;
        }
        if (v.SeekPending)
        {
            device.Seek(v.DeviceVoice, (float)v.Time);
            v.SeekPending = false;
        }
        if (playing && v.DevicePaused)
        {
            device.Resume(v.DeviceVoice);
            v.DevicePaused = false;
        }
        if (gain != v.SentVolume && (MathF.Abs(gain - v.SentVolume) > 1e-4f || gain == 0f || gain == 1f))
        {
            device.SetVolume(v.DeviceVoice, gain);
            v.SentVolume = gain;
        }
        if (pitch != v.SentPitch)
        {
            device.SetPitch(v.DeviceVoice, pitch);
            v.SentPitch = pitch;
        }
    }

    private void DeviceFailed(Exception e)
    {
        Log.Exception(e, $"Sound device '{backend.Name}'");
        Log.Error("The sound device failed; the game goes on without sound.");
        backend = new NullAudioBackend();
        for (int i = 0; i < voices.Count; i++) voices[i].DeviceVoice = 0;
    }
}
