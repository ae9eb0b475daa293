using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>Plays a sound group through the sound manager each time its object is shown (enabled).</summary>
public sealed class PlayRandomSound : Component
{
    /// <summary>The sound group.</summary>
    public string sound = "";

    protected override void OnEnable() =>
        SoundManager.PlayRandomSound(sound, Vector3.Zero, 1f, false, AudioSource.DefaultPriority, SoundManager.MIXER_GROUP.DEFAULT);
}

/// <summary>A handler for animation events: <see cref="PlaySound"/> plays the event's sound group, softly.</summary>
public sealed class PlaySoundOnEvent : Component
{
    public const float VOLUME = 0.35f;

    public void PlaySound(string sound) =>
        SoundManager.PlayRandomSound(sound, Vector3.Zero, VOLUME, false, AudioSource.DefaultPriority, SoundManager.MIXER_GROUP.DEFAULT);
}

/// <summary>
/// Starts an animated sequence (the clip "ComicSinglePanelAnimation" of the clip player on this object) once
/// its music is ready to play; an event of the sequence calls <see cref="PlayBackground"/>, so picture and
/// sound start together. Clips are synthesised on first use, so the music is made at start and is ready by
/// the first frame.
/// </summary>
public sealed class AnimationControlledMusic : Component
{
    public const string ANIMATION = "ComicSinglePanelAnimation";

    public AudioSource? backgroundAudio;
    [RuntimeOnly] public ClipPlayer? ourAnim;
    [RuntimeOnly] public AnimationClip? anim;
    [RuntimeOnly] public bool hasPlayed;

    protected override void OnStart()
    {
        hasPlayed = false;
        ourAnim = GetComponent<ClipPlayer>();
        anim = null;
        if (ourAnim != null)
            foreach (var clip in ourAnim.Clips)
                if (clip != null && clip.name == ANIMATION) anim = clip;
        if (anim == null) Log.Warning($"'{SceneObject.Name}' has no clip player with the animation '{ANIMATION}'; its sequence never starts.");
        if (backgroundAudio?.Clip is { } music) AudioSystem.Current.Preload(music);
    }

    protected override void OnFrame()
    {
        if (hasPlayed || ourAnim == null || anim == null) return;
        if (ourAnim.IsPlaying || backgroundAudio?.Clip is not { IsLoaded: true }) return;
        ourAnim.Play(anim.name);
        hasPlayed = true;
    }

    /// <summary>Starts the music; bound to an event of the sequence.</summary>
    public void PlayBackground() => backgroundAudio?.Play();
}

/// <summary>Starts the audio source on its object part-way into its clip.</summary>
public sealed class AudioSourcePlaybackOffset : Component
{
    /// <summary>Seconds into the clip.</summary>
    public float offset;

    protected override void OnStart()
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.Time = offset;
    }
}

/// <summary>Designer-made lists of sounds, each played once on a temporary source.</summary>
public sealed class SoundEffects : Component
{
    /// <summary>A clip with the volume it plays at.</summary>
    [Serializable]
    public class SoundEffect
    {
        public AudioClip? clip;
        public float volume = 1f;
    }

    /// <summary>
    /// Plays the clip of one entry, chosen at random, once at a position on a temporary source in the effects'
    /// mixer group, at the entry's volume. Nothing for an empty list, an entry without a clip, or, with
    /// <paramref name="onlyIfOnScreen"/>, a position outside the camera's view (the sound manager's test).
    /// </summary>
    public static void PlayRandomSound(IReadOnlyList<SoundEffect> sounds, Vector3 position, bool onlyIfOnScreen)
    {
        if (sounds.Count == 0) return;
        if (onlyIfOnScreen && !SoundManager.IsWithinView(position)) return;
        var entry = sounds[SoundManager.random.Range(0, sounds.Count)];
        if (entry?.clip == null) return;
        AudioSource.PlayClipAtPoint(entry.clip, position, entry.volume, AudioMixer.DefaultGroupName);
    }
}
