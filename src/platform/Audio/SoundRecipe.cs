namespace Statuefall.Platform;

/// <summary>
/// How a sound is made: layers of tones and noise mixed at their offsets, and for music, note sequences
/// played by instruments. Read strictly from "Sounds/&lt;Name&gt;.json"; the format is in FORMAT.md beside this file.
/// </summary>
[Serializable]
public sealed class SoundRecipe
{
    public int sampleRate = 44100;

    /// <summary>The gain of the whole mix.</summary>
    public float volume = 1f;

    /// <summary>Seeds the noise, so the same recipe always gives the same samples.</summary>
    public int seed = 1;

    public List<SoundLayer> layers = new();

    public MusicRecipe? music;
}

/// <summary>One tone or noise burst: a waveform whose frequency sweeps from start to end over its duration.</summary>
[Serializable]
public sealed class SoundLayer
{
    /// <summary>"sine", "square", "triangle", "saw" or "noise".</summary>
    public string wave = "sine";

    /// <summary>Hz. For noise: how often a new random value is drawn (0: every sample, white noise).</summary>
    public float frequency;

    /// <summary>Hz at the end of the layer; none keeps the start frequency.</summary>
    public float? endFrequency;

    /// <summary>"linear" or "exponential" (an even musical glide).</summary>
    public string sweep = "linear";

    /// <summary>Seconds from the start of the clip.</summary>
    public float start;

    /// <summary>Seconds, release included.</summary>
    public float duration;

    public float volume = 1f;

    /// <summary>The share of a square wave's cycle spent high.</summary>
    public float duty = 0.5f;

    public SoundEnvelope envelope = new();

    /// <summary>Pitch wobble; depth in semitones.</summary>
    public SoundModulation? vibrato;

    /// <summary>Loudness wobble; depth 0..1.</summary>
    public SoundModulation? tremolo;

    /// <summary>Cut-off of a gentle low-pass in Hz (0: none).</summary>
    public float lowPass;

    /// <summary>Cut-off at the end of the layer, for a filter sweep; none keeps the start cut-off.</summary>
    public float? endLowPass;

    /// <summary>Cut-off of a gentle high-pass in Hz (0: none).</summary>
    public float highPass;
}

/// <summary>
/// Attack, decay, sustain and release in seconds (sustain is a level 0..1). The release is the end of the
/// sound's duration; when the three times add up to more than the duration they are shortened in proportion.
/// A curve above 1 makes decay and release fall faster at first.
/// </summary>
[Serializable]
public sealed class SoundEnvelope
{
    public float attack = 0.005f;
    public float decay;
    public float sustain = 1f;
    public float release = 0.05f;
    public float curve = 1f;
}

/// <summary>A slow sine wobble: rate in Hz, a depth, and a delay in seconds before it sets in.</summary>
[Serializable]
public sealed class SoundModulation
{
    public float rate = 5f;
    public float depth;
    public float delay;
}

/// <summary>Note sequences at a tempo; looped music wraps the tails of its last notes round to its start.</summary>
[Serializable]
public sealed class MusicRecipe
{
    /// <summary>Beats a minute.</summary>
    public float tempo = 120f;

    public bool loop = true;

    public List<MusicTrack> tracks = new();
}

/// <summary>One voice of a piece: an instrument and its notes.</summary>
[Serializable]
public sealed class MusicTrack
{
    public MusicInstrument instrument = new();

    /// <summary>Notes such as "C4:2 E4 G4:0.5 R [A3 E4]x4" (see FORMAT.md).</summary>
    public string notes = "";

    /// <summary>The length in beats of a note written without one.</summary>
    public float step = 1f;

    public float volume = 1f;

    /// <summary>Octaves added to every note.</summary>
    public int octave;
}

/// <summary>How a track's notes sound.</summary>
[Serializable]
public sealed class MusicInstrument
{
    public string wave = "square";
    public float duty = 0.5f;
    public SoundEnvelope envelope = new();
    public SoundModulation? vibrato;
    public SoundModulation? tremolo;
    public float lowPass;
    public float highPass;

    /// <summary>The frequency at a note's end as a multiple of its start (below 1: a falling drum pitch).</summary>
    public float endRatio = 1f;

    /// <summary>The share of a note's length it is held before its release begins.</summary>
    public float gate = 0.9f;

    /// <summary>Hz of a hit written "X" (drums); for noise 0 means white noise.</summary>
    public float frequency;
}
