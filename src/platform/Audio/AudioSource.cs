using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// Plays a clip on its object: volume, pitch, loop, priority and a mixer group by name. Playback runs in real
/// time, so sound goes on while the game is paused unless the source is paused itself; a clip that does not
/// loop stops by itself at its end. Disabling or destroying the source (or deactivating its object) stops it.
/// Sounds are two-dimensional: the object's position has no effect on what is heard.
/// </summary>
public sealed class AudioSource : Component
{
    public const int HighestPriority = 0;
    public const int LowestPriority = 256;
    public const int DefaultPriority = 128;
    public const float MinimumPitch = 0.05f;
    public const float MaximumPitch = 3f;

    [ContentField] private AudioClip? clip;
    [ContentField] private float volume = 1f;
    [ContentField] private float pitch = 1f;
    [ContentField] private bool loop;
    [ContentField] private int priority = DefaultPriority;
    [ContentField] private string mixerGroup = "";
    [ContentField] private bool playOnEnable;

    // Runtime state, reset when the source comes to life (a copy never shares its original's voice).
    private AudioVoice? voice;
    private int voiceGeneration;
    private float startOffset;
    private bool warnedNoClip;
    internal bool RemoveWhenDone;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            var v = MainVoice;
            if (v != null) v.State = VoiceState.Stopped;
            clip = value;
            startOffset = 0f;
            warnedNoClip = false;
        }
    }

    /// <summary>The source's volume, clamped to [0, 1] (larger factors are taken as 1, not refused).</summary>
    public float Volume
    {
        get => volume;
        set => volume = Mathx.Clamp01(value);
    }

    /// <summary>The playback rate: 1 is as made, 2 an octave up and twice as fast; clamped to [0.05, 3].</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Mathx.Clamp(value, MinimumPitch, MaximumPitch);
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>0 ranks highest, 256 lowest (default 128); when too many voices sound the lowest-ranked are kept silent.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Mathx.Clamp(value, HighestPriority, LowestPriority);
    }

    /// <summary>The mixer group by name ("Music", "UI", "DEFAULT", ...); "" plays straight to the master.</summary>
    public string MixerGroup
    {
        get => mixerGroup;
        set => mixerGroup = value ?? "";
    }

    /// <summary>Plays whenever the source becomes enabled on an active object (when its scene starts, too).</summary>
    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    private AudioVoice? MainVoice =>
        voice != null && voice.Generation == voiceGeneration && voice.Owner == this && !voice.OneShot ? voice : null;

    /// <summary>The clip is playing (not paused), or a one-shot of this source is.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!Created) return false;
            if (MainVoice is { State: VoiceState.Playing }) return true;
            return AudioSystem.Current.AnyOneShot(this, VoiceState.Playing);
        }
    }

    /// <summary>The clip is paused (<see cref="Play"/> or <see cref="UnPause"/> resumes it).</summary>
    public bool IsPaused => Created && MainVoice is { State: VoiceState.Paused };

    /// <summary>
    /// The position in the clip in seconds. Setting it while playing or paused moves there; while stopped it
    /// is where the next <see cref="Play"/> starts. Clamped to the clip.
    /// </summary>
    public float Time
    {
        get
        {
            var v = MainVoice;
            return v != null && v.State != VoiceState.Stopped ? (float)v.Time : startOffset;
        }
        set
        {
            float length = clip?.Length ?? 0f;
            float t = float.IsNaN(value) ? 0f : Mathx.Clamp(value, 0f, length);
            var v = MainVoice;
            if (v != null && v.State != VoiceState.Stopped)
            {
                v.Time = t;
                v.SeekPending = true;
                v.Running = false;
            }
            else startOffset = t;
        }
    }

    /// <summary>Resumes the clip if it is paused; otherwise plays it from the start.</summary>
    public void Play()
    {
        if (!CanPlay(clip, "play")) return;
        var v = MainVoice;
        if (v is { State: VoiceState.Paused })
        {
            v.State = VoiceState.Playing;
            v.Running = false;
            AudioSystem.Current.SetOneShots(this, VoiceState.Paused, VoiceState.Playing);
            return;
        }
        if (v is { State: VoiceState.Playing })
        {
            v.Time = 0;
            v.Restart = true;
            v.Running = false;
            return;
        }
        float offset = startOffset < clip!.Length ? startOffset : 0f;
        startOffset = 0f;
        voice = AudioSystem.Current.Begin(this, clip, false, 1f, offset);
        voiceGeneration = voice.Generation;
    }

    /// <summary>Resumes a paused clip; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (MainVoice is { State: VoiceState.Paused }) Play();
    }

    /// <summary>Holds the clip (and this source's one-shots) where they are.</summary>
    public void Pause()
    {
        if (!Created) return;
        var v = MainVoice;
        if (v is { State: VoiceState.Playing })
        {
            v.State = VoiceState.Paused;
            v.Running = false;
        }
        AudioSystem.Current.SetOneShots(this, VoiceState.Playing, VoiceState.Paused);
    }

    /// <summary>Stops the clip and this source's one-shots; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        startOffset = 0f;
        if (!Created) return;
        var v = MainVoice;
        if (v != null) v.State = VoiceState.Stopped;
        voice = null;
        AudioSystem.Current.SetOneShots(this, VoiceState.Playing, VoiceState.Stopped);
        AudioSystem.Current.SetOneShots(this, VoiceState.Paused, VoiceState.Stopped);
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at the source's volume times a factor (the result is clamped to 1).</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot, "play a one-shot on")) return;
        float scale = volumeScale > 0f ? volumeScale : 0f;
        AudioSystem.Current.Begin(this, oneShot!, true, scale, 0f);
    }

    /// <summary>
    /// Plays a clip once on a temporary object at a position, through a mixer group (the effects' group
    /// "DEFAULT" unless told otherwise, so that the mixer's levels and snapshots reach it); the object removes
    /// itself when the sound ends.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, string mixerGroup = AudioMixer.DefaultGroupName)
    {
        if (clip == null)
        {
            Log.Warning("PlayClipAtPoint was given no clip.");
            return null;
        }
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.Volume = volume;
        source.MixerGroup = mixerGroup;
        source.RemoveWhenDone = true;
        source.Play();
        if (!source.IsPlaying) Destroy(obj);
        return source;
    }

    private bool CanPlay(AudioClip? what, string action)
    {
        if (!Created || !IsActiveAndEnabled || !SceneObject.IsLive)
        {
            Log.Warning($"Cannot {action} the audio source on '{SceneObject.Name}': it is disabled or its object is inactive.");
            return false;
        }
        if (what == null)
        {
            if (!warnedNoClip) Log.Warning($"The audio source on '{SceneObject.Name}' has no clip to play.");
            warnedNoClip = true;
            return false;
        }
        return true;
    }

    protected override void OnCreate()
    {
        voice = null;
        voiceGeneration = 0;
        startOffset = 0f;
        warnedNoClip = false;
        RemoveWhenDone = false;
        Volume = volume;
        Pitch = pitch;
        Priority = priority;
        mixerGroup ??= "";
        AudioSystem.Current.Register(this);
    }

    protected override void OnEnable()
    {
        if (playOnEnable && clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => AudioSystem.Current.Unregister(this);
}
