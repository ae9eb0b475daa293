/*
 * Turns a sound recipe into samples in two stages. Compile validates the recipe through a Checker
 * that carries the source name, lets NoteText expand note strings into events timed in beats, and
 * flattens layers and notes into Tone objects in seconds and Hz. Render then adds the tones one by
 * one into a single buffer, running oscillator, filters and envelope sample by sample in AddTone.
 * Rendering repeats none of the checks, so its divisions and logarithms depend on the ranges
 * Compile has enforced. The static classes keep no state between calls; oscillator and filter
 * state lives in locals of AddTone.
 */
using System.Globalization;

namespace Statuefall.Platform;

internal enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>One sounding tone of a recipe, with every value checked and every time in seconds.</summary>
internal sealed class Tone
{
    public Waveform Wave;
    public double Start, Duration;
    public double StartFrequency, EndFrequency;
    public bool Exponential;
    public double Volume, Duty;
    public double Attack, Decay, Sustain, Release, Curve;
    /// <summary>
    /// A depth of 0 switches the modulation off in AddTone, whatever rate and delay say; the same
    /// holds for tremolo.
    /// </summary>
    public double VibratoRate, VibratoDepth, VibratoDelay;
    public double TremoloRate, TremoloDepth, TremoloDelay;
    /// <summary>
    /// Zero means no filter. EndLowPass equals LowPass unless a layer sweeps its filter, and that
    /// inequality is what makes AddTone recompute the coefficient per sample.
    /// </summary>
    public double LowPass, EndLowPass, HighPass;
    public int NoiseSeed;

    public double End => Start + Duration;
}

/// <summary>A recipe checked and flattened into tones, ready to be rendered into samples.</summary>
internal sealed class CompiledSound
{
    public required int SampleRate { get; init; }
    /// <summary>
    /// At least 1. For a loop this is the exact loop length, and AddTone takes sample positions
    /// modulo it.
    /// </summary>
    public required int SampleCount { get; init; }
    public required bool Loop { get; init; }
    public required double Gain { get; init; }
    public required List<Tone> Tones { get; init; }
}

/// <summary>
/// Turns sound recipes into samples. Checking happens up front (<see cref="Compile"/>), so that a broken
/// recipe is reported when its file is read, with the file and the field; rendering is then plain arithmetic
/// and gives the same samples every time (noise comes from seeded generators).
/// </summary>
internal static class SoundSynth
{
    /// <summary>
    /// In seconds. It bounds the finished clip and also the single envelope times, which keeps
    /// those small enough for the decimal conversion in Seconds.
    /// </summary>
    public const double LongestClip = 600.0;
    /// <summary>
    /// Tested as notes are added; the tones of the layers already in the list count towards it.
    /// </summary>
    private const int MostTones = 200_000;

    // ---- checking ----

    public static CompiledSound Compile(SoundRecipe recipe, string source)
    {
        var check = new Checker(source);
        check.Range(recipe.sampleRate, 8000, 96000, "sampleRate");
        check.AtLeast(recipe.volume, 0, "volume");
        int rate = recipe.sampleRate;
        var tones = new List<Tone>();
        double end = 0;

        for (int i = 0; i < recipe.layers.Count; i++)
        {
            string path = $"layers[{i}]";
            var layer = recipe.layers[i] ?? throw check.Fail(path, "a layer cannot be empty");
            var tone = new Tone { Wave = check.Wave(layer.wave, path + ".wave") };
            check.AtLeast(layer.start, 0, path + ".start");
            check.Above(layer.duration, 0, path + ".duration");
            check.AtMost(layer.start + layer.duration, LongestClip, path + ".duration");
            // Seconds goes through decimal, whose conversion throws on NaN, infinity and huge
            // values, so the range checks must run first.
            tone.Start = Seconds(layer.start);
            tone.Duration = Seconds(layer.duration);
            if (tone.Wave == Waveform.Noise) check.AtLeast(layer.frequency, 0, path + ".frequency");
            else check.Above(layer.frequency, 0, path + ".frequency", "a tone needs a frequency above 0 Hz");
            // Runs after the check above because Below itself lets NaN through.
            check.Below(layer.frequency, rate / 2.0, path + ".frequency", $"must stay below half the sample rate ({rate / 2} Hz)");
            tone.StartFrequency = layer.frequency;
            tone.EndFrequency = layer.frequency;
            if (layer.endFrequency is { } endFrequency)
            {
                // Frequency 0 means a new random value at every sample, so there is no start from
                // which a ratio to the end frequency could be formed.
                if (tone.Wave == Waveform.Noise && layer.frequency == 0f)
                    throw check.Fail(path + ".endFrequency", "white noise (frequency 0) cannot sweep; give a start frequency");
                check.Above(endFrequency, 0, path + ".endFrequency");
                check.Below(endFrequency, rate / 2.0, path + ".endFrequency", $"must stay below half the sample rate ({rate / 2} Hz)");
                tone.EndFrequency = endFrequency;
            }
            tone.Exponential = check.Sweep(layer.sweep, path + ".sweep");
            check.AtLeast(layer.volume, 0, path + ".volume");
            tone.Volume = layer.volume;
            // Both ends are excluded: at 0 or 1 a square wave would never change level.
            check.Between(layer.duty, 0, 1, path + ".duty");
            tone.Duty = layer.duty;
            check.Envelope(layer.envelope, path + ".envelope", tone);
            check.Modulation(layer.vibrato, path + ".vibrato", false, out tone.VibratoRate, out tone.VibratoDepth, out tone.VibratoDelay);
            check.Modulation(layer.tremolo, path + ".tremolo", true, out tone.TremoloRate, out tone.TremoloDepth, out tone.TremoloDelay);
            check.AtLeast(layer.lowPass, 0, path + ".lowPass");
            check.AtLeast(layer.highPass, 0, path + ".highPass");
            tone.LowPass = layer.lowPass;
            tone.EndLowPass = layer.lowPass;
            if (layer.endLowPass is { } endLowPass)
            {
                // The sweep is computed from the logarithm of end over start, so a start of 0
                // would divide by zero.
                if (layer.lowPass <= 0f) throw check.Fail(path + ".endLowPass", "a filter sweep needs a start cut-off (lowPass)");
                check.Above(endLowPass, 0, path + ".endLowPass");
                tone.EndLowPass = endLowPass;
            }
            tone.HighPass = layer.highPass;
            // The layer index goes into the seed so that noise layers differ from one another
            // while staying repeatable; overflow wraps on purpose. With seed 1, layer 0 gets 7936
            // and layer 1 gets 112665. Moving a noise layer within the list therefore changes its
            // samples.
            tone.NoiseSeed = unchecked(recipe.seed * 7919 + i * 104729 + 17);
            tones.Add(tone);
            end = Math.Max(end, tone.End);
        }

        bool loop = false;
        double musicLength = 0;
        if (recipe.music is { } music)
        {
            check.Above(music.tempo, 0, "music.tempo");
            check.AtMost(music.tempo, 1000, "music.tempo");
            if (music.tracks.Count == 0) throw check.Fail("music.tracks", "music needs at least one track");
            // At tempo 120 a beat lasts 0.5 s. All note times below are beats multiplied by this.
            double secondsPerBeat = 60.0 / Seconds(music.tempo);
            loop = music.loop;
            for (int t = 0; t < music.tracks.Count; t++)
            {
                string path = $"music.tracks[{t}]";
                var track = music.tracks[t] ?? throw check.Fail(path, "a track cannot be empty");
                var instrument = track.instrument;
                string ipath = path + ".instrument";
                var wave = check.Wave(instrument.wave, ipath + ".wave");
                check.Above(track.step, 0, path + ".step");
                check.AtMost(track.step, 10_000, path + ".step");
                check.AtLeast(track.volume, 0, path + ".volume");
                check.Between(instrument.duty, 0, 1, ipath + ".duty");
                check.Above(instrument.endRatio, 0, ipath + ".endRatio");
                check.Above(instrument.gate, 0, ipath + ".gate");
                check.AtMost(instrument.gate, 1, ipath + ".gate");
                check.AtLeast(instrument.frequency, 0, ipath + ".frequency");
                check.AtLeast(instrument.lowPass, 0, ipath + ".lowPass");
                check.AtLeast(instrument.highPass, 0, ipath + ".highPass");
                // A scratch tone that never sounds: it receives the checked envelope and
                // modulation once per track, and the loop below copies them into the tone of every
                // sounding note.
                var shape = new Tone();
                check.Envelope(instrument.envelope, ipath + ".envelope", shape);
                check.Modulation(instrument.vibrato, ipath + ".vibrato", false, out shape.VibratoRate, out shape.VibratoDepth, out shape.VibratoDelay);
                check.Modulation(instrument.tremolo, ipath + ".tremolo", true, out shape.TremoloRate, out shape.TremoloDepth, out shape.TremoloDelay);

                var notes = NoteText.Parse(track.notes, Seconds(track.step), check, path + ".notes");
                double trackBeats = 0;
                for (int n = 0; n < notes.Count; n++)
                {
                    var note = notes[n];
                    // Done before rests are skipped, so a rest at the end of a track still
                    // lengthens the piece.
                    trackBeats = Math.Max(trackBeats, note.StartBeat + note.Beats);
                    if (note.IsRest) continue;
                    double frequency;
                    if (note.IsHit)
                    {
                        // Noise may have frequency 0 (white noise), but a tone at 0 Hz would not
                        // oscillate.
                        if (instrument.frequency <= 0f && wave != Waveform.Noise)
                            throw check.Fail(ipath + ".frequency", "a hit (X) on a tone instrument needs the instrument's frequency");
                        frequency = instrument.frequency;
                    }
                    else frequency = NoteText.Frequency(note.Midi + 12 * track.octave);
                    // A glide is highest at one of its ends, so the larger of start and end is
                    // tested. At 44100 Hz the limit is 22050 Hz; with an endRatio of 2, notes from
                    // 11025 Hz up are refused. Vibrato is not counted here, as AddTone caps the
                    // resulting frequency.
                    if (frequency * Math.Max(1.0, instrument.endRatio) >= rate / 2.0)
                        throw check.Fail(path + ".notes", $"the note {note.Text} is too high for the sample rate ({rate} Hz)");
                    // The test for above 0 lets white noise pass. Note number 0 (C-1) is about
                    // 8.18 Hz and is accepted; one octave lower it is refused.
                    if (frequency > 0 && frequency < 8)
                        throw check.Fail(path + ".notes", $"the note {note.Text} is too low to hear");
                    // The release is added after the held part, so a tail can overlap the next
                    // note. Two beats at tempo 120 with gate 0.9 are held 0.9 s; with a release of
                    // 0.05 s the tone lasts 0.95 s.
                    double held = note.Beats * Seconds(instrument.gate) * secondsPerBeat;
                    var tone = new Tone
                    {
                        Wave = wave,
                        Start = note.StartBeat * secondsPerBeat,
                        Duration = held + shape.Release,
                        StartFrequency = frequency,
                        EndFrequency = frequency * instrument.endRatio,
                        Exponential = true,
                        Volume = track.volume,
                        Duty = instrument.duty,
                        Attack = shape.Attack, Decay = shape.Decay, Sustain = shape.Sustain, Release = shape.Release, Curve = shape.Curve,
                        VibratoRate = shape.VibratoRate, VibratoDepth = shape.VibratoDepth, VibratoDelay = shape.VibratoDelay,
                        TremoloRate = shape.TremoloRate, TremoloDepth = shape.TremoloDepth, TremoloDelay = shape.TremoloDelay,
                        LowPass = instrument.lowPass, EndLowPass = instrument.lowPass, HighPass = instrument.highPass,
                        NoiseSeed = unchecked(recipe.seed * 7919 + (t + 1) * 15485863 + n * 31 + 5),
                    };
                    tones.Add(tone);
                    if (tones.Count > MostTones) throw check.Fail(path + ".notes", $"more than {MostTones} notes");
                    // In a loop the tails wrap round to the start, so they must not lengthen the
                    // clip.
                    if (!loop) end = Math.Max(end, tone.End);
                }
                // The longest track sets the length. A shorter one is not repeated to fill the
                // rest.
                musicLength = Math.Max(musicLength, trackBeats * secondsPerBeat);
            }
            if (musicLength <= 0) throw check.Fail("music.tracks", "the music has no notes");
            if (musicLength > LongestClip) throw check.Fail("music.tracks", $"the music lasts {musicLength:0.#} s, longer than {LongestClip} s");
            // A loop is cut to the length in beats, even when a layer runs longer: with a 4 s
            // loop, a layer ending at 5 s has its last second mixed into the first. Without a
            // loop, the longest of layers, note tails and written beats counts, so closing rests
            // are kept.
            end = loop ? musicLength : Math.Max(end, musicLength);
        }

        if (tones.Count == 0 && musicLength <= 0) throw check.Fail("layers", "the recipe has no layers and no music");
        // Checked again because release tails can push unlooped music past the limit after its
        // length in beats has passed.
        if (end > LongestClip) throw check.Fail(recipe.music != null ? "music" : "layers", $"the sound lasts {end:0.#} s, longer than {LongestClip} s");
        // Rounds up so that a partial last sample is kept. The small subtraction stops a product
        // that lands a hair above a whole number from gaining an extra sample, which would shift
        // the seam of a loop. The minimum of 1 keeps the modulo in AddTone valid.
        int count = Math.Max(1, (int)Math.Ceiling(end * rate - 1e-6));
        return new CompiledSound { SampleRate = rate, SampleCount = count, Loop = loop, Gain = recipe.volume, Tones = tones };
    }

    /// <summary>A checked value from a file as the decimal the designer wrote (0.1 rather than 0.100000001), so lengths come out exact.</summary>
    internal static double Seconds(float value) => (double)(decimal)value;

    // ---- rendering ----

    public static float[] Render(CompiledSound sound)
    {
        // Summed in double and without limits; tones may exceed 1 together, and clipping happens
        // once, after the gain.
        var mix = new double[sound.SampleCount];
        for (int i = 0; i < sound.Tones.Count; i++) AddTone(mix, sound.SampleRate, sound.Tones[i], sound.Loop);
        var samples = new float[mix.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            double v = mix[i] * sound.Gain;
            samples[i] = (float)(v > 1 ? 1 : v < -1 ? -1 : v);
        }
        return samples;
    }

    /// <summary>
    /// Adds one tone to the mix without clearing what is there. Phase is counted in cycles from 0
    /// to 1, and time runs from the start of the tone, not of the clip.
    /// </summary>
    private static void AddTone(double[] mix, int rate, Tone t, bool wrap)
    {
        int length = mix.Length;
        int first = (int)Math.Round(t.Start * rate);
        int count = (int)Math.Ceiling(t.Duration * rate);
        double invRate = 1.0 / rate;
        const double TwoPi = Math.PI * 2;
        bool noise = t.Wave == Waveform.Noise;
        var random = noise ? new RandomSource(t.NoiseSeed) : null;
        // The first value of stepped noise, drawn up front so that it is there before the phase
        // completes its first cycle.
        double held = noise ? random!.Value * 2 - 1 : 0;
        double phase = 0, low1 = 0, low2 = 0, highLow = 0;
        bool sweeps = t.EndFrequency != t.StartFrequency;
        double logRatio = sweeps && t.Exponential && t.StartFrequency > 0 ? Math.Log(t.EndFrequency / t.StartFrequency) : 0;
        bool filterSweeps = t.EndLowPass != t.LowPass;
        double lowLogRatio = filterSweeps ? Math.Log(t.EndLowPass / t.LowPass) : 0;
        // Coefficient of a one-pole filter: 1 - exp(-2π · cut-off / rate). A cut-off of 1000 Hz at
        // 44100 Hz gives about 0.133. Cut-offs above 0.45 of the rate are lowered to it.
        double lowCoefficient = t.LowPass > 0 ? 1 - Math.Exp(-TwoPi * Math.Min(t.LowPass, rate * 0.45) * invRate) : 0;
        double highCoefficient = t.HighPass > 0 ? 1 - Math.Exp(-TwoPi * Math.Min(t.HighPass, rate * 0.45) * invRate) : 0;
        var envelope = new EnvelopeShape(t);
        double nyquist = rate * 0.5 - 1;

        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (index >= length)
            {
                // Start is rounded and length is rounded up, so a tone can reach past the clip.
                // Starting at sample 10.6 and lasting 5.2 samples, it covers indices 11 to 16,
                // while a clip ending there has 16 samples, up to index 15; the last one is
                // dropped.
                if (!wrap) break;
                index %= length;
            }
            double time = i * invRate;
            double u = time / t.Duration;

            double f = t.StartFrequency;
            // Exponential moves by equal ratios, linear by equal steps: from 200 to 800 Hz, the
            // halfway point is 400 Hz in the first case and 500 Hz in the second.
            if (sweeps) f = t.Exponential && t.StartFrequency > 0 ? t.StartFrequency * Math.Exp(logRatio * u) : t.StartFrequency + (t.EndFrequency - t.StartFrequency) * u;
            // The sine is measured from the end of the delay, so the wobble sets in at zero and
            // the pitch does not jump. Dividing by 12 turns semitones into octaves.
            if (t.VibratoDepth > 0 && time >= t.VibratoDelay)
                f *= Math.Pow(2, t.VibratoDepth * Math.Sin(TwoPi * t.VibratoRate * (time - t.VibratoDelay)) / 12);
            // Vibrato can lift the pitch beyond what Compile tested. The cap keeps the step below
            // half a cycle per sample.
            if (f > nyquist) f = nyquist;
            double step = f * invRate;

            double s;
            switch (t.Wave)
            {
                case Waveform.Sine: s = Math.Sin(TwoPi * phase); break;
                case Waveform.Square:
                    // A square has two jumps: up at phase 0 and down at the duty point. The second
                    // correction needs the phase counted from the falling edge: at phase 0.6 with
                    // duty 0.5 that is 0.1.
                    s = phase < t.Duty ? 1 : -1;
                    s += Blep(phase, step) - Blep(Fraction(phase + 1 - t.Duty), step);
                    break;
                // Runs from -1 at phase 0 to 1 at 0.5 and back. It has no jump, so it needs no
                // edge correction.
                case Waveform.Triangle: s = 1 - 4 * Math.Abs(phase - 0.5); break;
                case Waveform.Saw: s = 2 * phase - 1 - Blep(phase, step); break;
                default: s = f <= 0 ? random!.Value * 2 - 1 : held; break;
            }
            phase += step;
            // For stepped noise a completed cycle draws the next value: 11025 Hz at a rate of
            // 44100 moves 0.25 per sample and so holds a value for four samples. At frequency 0
            // the phase never moves and the switch draws directly.
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                if (noise) held = random!.Value * 2 - 1;
            }

            if (t.LowPass > 0)
            {
                double a = lowCoefficient;
                if (filterSweeps) a = 1 - Math.Exp(-TwoPi * Math.Min(t.LowPass * Math.Exp(lowLogRatio * u), rate * 0.45) * invRate);
                // Two equal one-pole stages in series, for a steeper slope than one alone. Their
                // state must carry over from sample to sample, so it is declared outside the loop.
                low1 += a * (s - low1);
                low2 += a * (low1 - low2);
                s = low2;
            }
            if (t.HighPass > 0)
            {
                // The high-pass is the signal minus its own low-passed copy.
                highLow += highCoefficient * (s - highLow);
                s -= highLow;
            }

            double amplitude = envelope.At(time) * t.Volume;
            // The cosine starts at full loudness, so there is no click when the delay ends. Depth
            // 0.5 moves the factor between 1 and 0.5; tremolo never makes a tone louder.
            if (t.TremoloDepth > 0 && time >= t.TremoloDelay)
                amplitude *= 1 - t.TremoloDepth * (0.5 - 0.5 * Math.Cos(TwoPi * t.TremoloRate * (time - t.TremoloDelay)));
            mix[index] += s * amplitude;
        }
    }

    private static double Fraction(double x) => x - Math.Floor(x);

    /// <summary>Smooths the jump of a square or saw edge over one sample on each side, which keeps high notes clean.</summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        // Just after the jump the correction goes from -1 to 0. With a step of 0.1, phase 0.05
        // gives -0.25.
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        // Just before the jump it rises from 0 towards 1; phase 0.95 with a step of 0.1 gives
        // 0.25. A jump of 2 is assumed, which is why the falling edges subtract the result.
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>
    /// Holds the envelope times fitted to one tone's duration, so that At needs no more than
    /// comparisons and one formula per sample.
    /// </summary>
    private readonly struct EnvelopeShape
    {
        private readonly double attack, decayEnd, releaseStart, decay, release, sustain, curve, total;

        public EnvelopeShape(Tone t)
        {
            total = t.Duration;
            double a = t.Attack, d = t.Decay, r = t.Release, sum = a + d + r;
            // With attack 0.2, decay 0.2 and release 0.4 in a 0.4 s tone, the factor is 0.5 and
            // the times become 0.1, 0.1 and 0.2. This keeps the decay from running into the
            // release, which therefore starts at the sustain level.
            if (sum > total && sum > 0)
            {
                double k = total / sum;
                a *= k; d *= k; r *= k;
            }
            attack = a; decay = d; release = r;
            decayEnd = a + d;
            releaseStart = total - r;
            sustain = t.Sustain;
            curve = t.Curve;
        }

        /// <summary>
        /// The order of the tests also guards the divisions: a stage of length 0 is never entered,
        /// as its end equals its start. Halfway through a decay to sustain 0.5, curve 2 gives 0.5 +
        /// 0.5 · 0.25 = 0.625.
        /// </summary>
        public double At(double time)
        {
            if (time < attack) return time / attack;
            if (time < decayEnd) return sustain + (1 - sustain) * Shape(1 - (time - attack) / decay);
            if (time < releaseStart || release <= 0) return sustain;
            double x = (total - time) / release;
            return x <= 0 ? 0 : sustain * Shape(x);
        }

        /// <summary>
        /// Expects x from 0 to 1; a negative x with a fractional curve would give NaN.
        /// </summary>
        private double Shape(double x) => curve == 1 ? x : Math.Pow(x, curve);
    }

    // ---- the checks, each naming its field ----

    internal sealed class Checker
    {
        private readonly string source;

        public Checker(string source) => this.source = source;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write throw themselves and can
        /// use it inside expressions.
        /// </summary>
        public ContentException Fail(string field, string problem) => new(source, field, problem);

        private static string N(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

        public void Finite(double v, string field)
        {
            // NaN makes every ordering comparison false, so without this test it would slip
            // through the limits that follow.
            if (double.IsNaN(v) || double.IsInfinity(v)) throw Fail(field, "must be a finite number");
        }

        public void AtLeast(double v, double min, string field)
        {
            Finite(v, field);
            if (v < min) throw Fail(field, $"must be at least {N(min)} (is {N(v)})");
        }

        public void Above(double v, double min, string field, string? problem = null)
        {
            Finite(v, field);
            if (v <= min) throw Fail(field, problem ?? $"must be above {N(min)} (is {N(v)})");
        }

        public void AtMost(double v, double max, string field)
        {
            Finite(v, field);
            if (v > max) throw Fail(field, $"must be at most {N(max)} (is {N(v)})");
        }

        public void Below(double v, double max, string field, string problem)
        {
            // Has no test for finite numbers; callers must first pass the same value through
            // AtLeast or Above.
            if (v >= max) throw Fail(field, problem);
        }

        public void Between(double v, double min, double max, string field)
        {
            Finite(v, field);
            if (v <= min || v >= max) throw Fail(field, $"must lie between {N(min)} and {N(max)} (is {N(v)})");
        }

        public void Range(int v, int min, int max, string field)
        {
            if (v < min || v > max) throw Fail(field, $"must be from {min} to {max} (is {v})");
        }

        /// <summary>
        /// Names are matched exactly, so "Sine" is refused.
        /// </summary>
        public Waveform Wave(string name, string field) => name switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            "noise" => Waveform.Noise,
            _ => throw Fail(field, $"'{name}' is not a wave (sine, square, triangle, saw, noise)"),
        };

        public bool Sweep(string name, string field) => name switch
        {
            "linear" => false,
            "exponential" => true,
            _ => throw Fail(field, $"'{name}' is not a sweep (linear, exponential)"),
        };

        /// <summary>
        /// Writes just the five envelope fields and leaves the rest of the tone alone, which lets
        /// it serve a layer's real tone and a track's scratch tone alike.
        /// </summary>
        public void Envelope(SoundEnvelope e, string field, Tone into)
        {
            AtLeast(e.attack, 0, field + ".attack");
            AtLeast(e.decay, 0, field + ".decay");
            AtLeast(e.release, 0, field + ".release");
            AtMost(e.attack, LongestClip, field + ".attack");
            AtMost(e.decay, LongestClip, field + ".decay");
            AtMost(e.release, LongestClip, field + ".release");
            AtLeast(e.sustain, 0, field + ".sustain");
            AtMost(e.sustain, 1, field + ".sustain");
            Above(e.curve, 0, field + ".curve");
            into.Attack = Seconds(e.attack); into.Decay = Seconds(e.decay); into.Sustain = e.sustain; into.Release = Seconds(e.release); into.Curve = e.curve;
        }

        public void Modulation(SoundModulation? m, string field, bool depthIsShare, out double rate, out double depth, out double delay)
        {
            // A missing modulation comes out as depth 0, which AddTone reads as off. When
            // depthIsShare is set (tremolo) the depth ends at 1, otherwise at 24 semitones.
            rate = depth = delay = 0;
            if (m == null) return;
            AtLeast(m.rate, 0, field + ".rate");
            AtLeast(m.depth, 0, field + ".depth");
            if (depthIsShare) AtMost(m.depth, 1, field + ".depth");
            else AtMost(m.depth, 24, field + ".depth");
            AtLeast(m.delay, 0, field + ".delay");
            rate = m.rate; depth = m.depth; delay = m.delay;
        }
    }
}

/// <summary>A note of a track after reading: where it starts and how long it lasts, in beats.</summary>
internal readonly record struct NoteEvent(double StartBeat, double Beats, int Midi, bool IsRest, bool IsHit, string Text);

/// <summary>
/// Reads note text: tokens "PITCH[:BEATS]" separated by spaces, where PITCH is a note name with octave
/// (C4, F#3, Bb2), several joined by "+" for a chord, "R" (or "-") for a rest and "X" for a hit at the
/// instrument's own frequency. "[ ... ]xN" repeats a group; "|" and "," are ignored (bar lines).
/// </summary>
internal static class NoteText
{
    /// <summary>
    /// Applies to a single group. Nested groups multiply, so the number of events is limited
    /// separately in Parse.
    /// </summary>
    private const int MostRepeats = 256;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: 12 more doubles the frequency, and 60 (C4) gives
    /// about 261.6 Hz.
    /// </summary>
    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Walks the tokens with a running beat position. Rests are returned as events too, since the
    /// caller takes the track's length from them.
    /// </summary>
    public static List<NoteEvent> Parse(string text, double step, SoundSynth.Checker check, string field)
    {
        // No space is put after ']', so a repeat count stays attached to it: "[A3 E4]x4" becomes
        // the tokens "[", "A3", "E4" and "]x4".
        var spaced = text.Replace("[", " [ ").Replace("]", " ]").Replace('|', ' ').Replace(',', ' ');
        var tokens = spaced.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var events = new List<NoteEvent>();
        // For each open group, the index of its first event and the beat where it began; a stack,
        // so groups can nest.
        var groups = new Stack<(int FirstEvent, double StartBeat)>();
        double beat = 0;
        int noteNumber = 0;
        foreach (var token in tokens)
        {
            if (token == "[") { groups.Push((events.Count, beat)); continue; }
            if (token[0] == ']')
            {
                if (groups.Count == 0) throw check.Fail(field, "a ']' has no '[' before it");
                var (firstEvent, startBeat) = groups.Pop();
                int times = 1;
                if (token.Length > 1)
                {
                    var count = token.AsSpan(1);
                    // The sign is optional: "]x4", "]*4" and "]4" mean the same, and a bare "]"
                    // plays the group once.
                    if (count.Length > 0 && (count[0] == 'x' || count[0] == '*')) count = count[1..];
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out times) || times < 1 || times > MostRepeats)
                        throw check.Fail(field, $"'{token}' is not a repeat such as ]x4 (1 to {MostRepeats} times)");
                }
                double span = beat - startBeat;
                // Fixed before copying, so that the loop does not copy its own copies. With "[A3
                // E4]x4" at step 1 the span is 2, the copies are shifted by 2, 4 and 6 beats, and
                // the position moves from 2 to 8.
                int last = events.Count;
                for (int r = 1; r < times; r++)
                    for (int e = firstEvent; e < last; e++)
                        events.Add(events[e] with { StartBeat = events[e].StartBeat + span * r });
                beat += span * (times - 1);
                if (events.Count > 200_000) throw check.Fail(field, "the repeats make too many notes");
                continue;
            }
            // Counts written tokens, rests and chords included but repeats not, so that messages
            // point to a place in the text.
            noteNumber++;
            string body = token;
            double beats = step;
            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                body = token[..colon];
                // Written as a negated comparison so that NaN is refused as well.
                if (!double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || !(beats > 0) || beats > 10_000)
                    throw check.Fail(field, $"'{token}' (note {noteNumber}) has no length in beats above 0 after ':'");
            }
            if (body is "R" or "r" or "-")
            {
                events.Add(new NoteEvent(beat, beats, 0, true, false, token));
            }
            else if (body is "X" or "x")
            {
                events.Add(new NoteEvent(beat, beats, 0, false, true, token));
            }
            else
            {
                // The notes of a chord share start and length, and the position advances once
                // after the loop. A length after ':' applies to the whole chord.
                foreach (var part in body.Split('+'))
                {
                    if (!TryPitch(part, out int midi))
                        throw check.Fail(field, $"'{part}' (note {noteNumber}) is not a pitch such as C4, F#3 or Bb2, a rest R or a hit X");
                    events.Add(new NoteEvent(beat, beats, midi, false, false, part));
                }
            }
            beat += beats;
        }
        if (groups.Count > 0) throw check.Fail(field, "a '[' is never closed");
        return events;
    }

    /// <summary>A note name with its octave as a note number (A4 is 69).</summary>
    public static bool TryPitch(string text, out int midi)
    {
        midi = 0;
        if (text.Length < 2) return false;
        int semitone = text[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (semitone < 0) return false;
        int i = 1;
        // One accidental at most. It may cross the octave: Cb4 is 59, the same note as B3.
        if (text[i] == '#') { semitone++; i++; }
        else if (text[i] == 'b') { semitone--; i++; }
        // An octave is required, so "C#" alone is refused.
        if (i >= text.Length) return false;
        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9) return false;
        // C4 gives (4 + 1) · 12 + 0 = 60 and Bb2 gives 3 · 12 + 10 = 46.
        midi = (octave + 1) * 12 + semitone;
        return true;
    }
}
