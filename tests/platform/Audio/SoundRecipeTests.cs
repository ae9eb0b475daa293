/*
 * Feeds recipe text straight to AudioClip.Parse, without going through the content folder, and
 * checks both the errors and the rendered samples. Wrong recipes must raise a ContentException
 * that names the file and the path of the field. The tests of the sound itself measure it with two
 * helpers at the end of the class, one counting upward zero crossings for pitch and one finding
 * the largest amplitude in a stretch.
 */
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Audio;

public sealed class SoundRecipeTests
{
    private const string Source = "Sounds/Bad.json";

    /// <summary>
    /// Each recipe holds one mistake, and the second value is the path expected in the error, with
    /// list positions counted from zero. Unknown fields such as "pitch" are refused too. An "X"
    /// note takes its frequency from the instrument, so leaving that out is reported there and not
    /// at the notes.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "wave": "sinus", "frequency": 440, "duration": 0.1 } ] }""", "layers[0].wave")]
    [InlineData("""{ "layers": [ { "wave": "sine", "frequency": 440, "duration": 0 } ] }""", "layers[0].duration")]
    [InlineData("""{ "layers": [ { "wave": "sine", "frequency": 440, "duration": "long" } ] }""", "layers[0].duration")]
    [InlineData("""{ "layers": [ { "wave": "sine", "duration": 0.1 } ] }""", "layers[0].frequency")]
    [InlineData("""{ "layers": [ { "wave": "sine", "frequency": 30000, "duration": 0.1 } ] }""", "layers[0].frequency")]
    [InlineData("""{ "layers": [ { "wave": "sine", "frequency": 440, "duration": 0.1, "pitch": 2 } ] }""", "layers[0].pitch")]
    [InlineData("""{ "layers": [ { "wave": "sine", "frequency": 440, "duration": 0.1 }, { "wave": "saw", "frequency": 440, "duration": 0.1, "sweep": "wobbly" } ] }""", "layers[1].sweep")]
    [InlineData("""{ "layers": [ { "wave": "sine", "frequency": 440, "duration": 0.1, "envelope": { "sustain": 2 } } ] }""", "layers[0].envelope.sustain")]
    [InlineData("""{ "layers": [ { "wave": "noise", "duration": 0.1, "tremolo": { "depth": 1.5 } } ] }""", "layers[0].tremolo.depth")]
    [InlineData("""{ "sampleRate": 100, "layers": [ { "wave": "noise", "duration": 0.1 } ] }""", "sampleRate")]
    [InlineData("""{ }""", "layers")]
    [InlineData("""{ "music": { "tracks": [ { "notes": "C4 H4" } ] } }""", "music.tracks[0].notes")]
    [InlineData("""{ "music": { "tracks": [ { "notes": "C4 [D4 E4" } ] } }""", "music.tracks[0].notes")]
    [InlineData("""{ "music": { "tracks": [ { "notes": "C4:0" } ] } }""", "music.tracks[0].notes")]
    [InlineData("""{ "music": { "tracks": [ { "notes": "X X" } ] } }""", "music.tracks[0].instrument.frequency")]
    [InlineData("""{ "music": { "tracks": [ { "notes": "C4", "instrument": { "wave": "flute" } } ] } }""", "music.tracks[0].instrument.wave")]
    [InlineData("""{ "music": { "tempo": 0, "tracks": [ { "notes": "C4" } ] } }""", "music.tempo")]
    [InlineData("""{ "music": { "tracks": [] } }""", "music.tracks")]
    public void A_wrong_recipe_names_its_file_and_field(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => AudioClip.Parse(json, Source));
        Assert.Equal(Source, e.File);
        Assert.Equal(field, e.Field);
        // The message must carry the file and field as well, since a log line may show nothing but
        // the message.
        Assert.Contains(Source, e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void Text_that_is_not_json_names_the_file()
    {
        var e = Assert.Throws<ContentException>(() => AudioClip.Parse("{ \"layers\": [", Source));
        Assert.Equal(Source, e.File);
        Assert.Contains("not valid JSON", e.Message);
    }

    /// <summary>
    /// Combines filtered and pulsing noise, a swept square wave with vibrato and an envelope, and
    /// music with a chord, a rest and an "X" note, so that the repeatability test covers them in a
    /// single clip.
    /// </summary>
    private const string Mixed = """
        {
          "seed": 5,
          "layers": [
            { "wave": "noise", "duration": 0.2, "lowPass": 2000, "endLowPass": 500 },
            { "wave": "noise", "frequency": 3000, "start": 0.1, "duration": 0.2, "tremolo": { "rate": 20, "depth": 0.5 } },
            { "wave": "square", "frequency": 300, "endFrequency": 150, "sweep": "exponential", "duration": 0.3, "duty": 0.3,
              "vibrato": { "rate": 6, "depth": 0.5 }, "envelope": { "attack": 0.01, "decay": 0.1, "sustain": 0.5, "release": 0.1, "curve": 2 } }
          ],
          "music": { "tempo": 240, "loop": false, "tracks": [ { "notes": "C4 E4+G4 R X", "instrument": { "wave": "saw", "frequency": 100, "endRatio": 0.5 } } ] }
        }
        """;

    [Fact]
    public void Making_a_sound_twice_gives_the_same_samples_and_another_seed_other_noise()
    {
        var first = AudioClip.Parse(Mixed, "Sounds/Mixed.json");
        var second = AudioClip.Parse(Mixed, "Sounds/Mixed.json");
        // Parsing alone renders nothing. Reading Samples for the first time makes the sound, and
        // IsLoaded turns true after that.
        Assert.False(first.IsLoaded);
        Assert.Equal(first.Samples, second.Samples);
        Assert.True(first.IsLoaded);
        Assert.Contains(first.Samples, s => s != 0f);

        // Only the seed differs here, so the change in the samples comes from the noise.
        var reseeded = AudioClip.Parse(Mixed.Replace("\"seed\": 5", "\"seed\": 6"), "Sounds/Mixed.json");
        Assert.NotEqual(first.Samples, reseeded.Samples);
    }

    /// <summary>
    /// Layers last until the latest end: 0.2 + 0.3 = 0.5 s. Music counts beats and takes the
    /// longest track: three times 1.5 beats at tempo 120 is 4.5 * 0.5 = 2.25 s. Music loops unless
    /// told otherwise, and the piece with loop off also includes the release, 1 + 0.5 = 1.5 s.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "wave": "sine", "frequency": 440, "start": 0.2, "duration": 0.3 } ] }""", 0.5, false)]
    [InlineData("""{ "sampleRate": 8000, "layers": [ { "wave": "sine", "frequency": 440, "duration": 0.1 }, { "wave": "noise", "start": 0.05, "duration": 0.0001 } ] }""", 0.1, false)]
    [InlineData("""{ "music": { "tempo": 120, "tracks": [ { "notes": "C4 D4:2 R" } ] } }""", 2.0, true)]
    [InlineData("""{ "music": { "tempo": 120, "tracks": [ { "notes": "[C4 D4:0.5]x3" }, { "notes": "C3:2" } ] } }""", 2.25, true)]
    [InlineData("""{ "music": { "tempo": 60, "loop": false, "tracks": [ { "notes": "C4", "instrument": { "gate": 1, "envelope": { "release": 0.5 } } } ] } }""", 1.5, false)]
    public void A_sound_lasts_as_long_as_its_layers_or_bars(string json, double seconds, bool loop)
    {
        var clip = AudioClip.Parse(json, "Sounds/Timed.json");
        Assert.Equal("Timed", clip.Name);
        // The small subtraction keeps a rounding error from adding a sample, as when a product
        // lands a hair above 800 and would be rounded up to 801.
        Assert.Equal((int)Math.Ceiling(seconds * clip.SampleRate - 1e-6), clip.SampleCount);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(loop, clip.IsLoop);
        Assert.Equal(clip.SampleCount, clip.Samples.Length);
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("triangle")]
    [InlineData("saw")]
    public void Every_wave_sounds_at_its_frequency(string wave)
    {
        // With two dollar signs only the doubled braces are filled in, so the single braces of the
        // JSON stay as they are.
        var clip = AudioClip.Parse($$"""{ "layers": [ { "wave": "{{wave}}", "frequency": 220, "duration": 1, "envelope": { "attack": 0, "release": 0 } } ] }""", "Sounds/Wave.json");
        // At 220 Hz the 0.8 s window holds about 176 crossings. One more or less shifts the result
        // by 1.25, which the range allows for.
        Assert.InRange(CyclesPerSecond(clip, 0.1, 0.9), 218, 222);
    }

    [Fact]
    public void Note_names_give_their_pitch_and_an_exponential_sweep_is_halfway_at_the_geometric_mean()
    {
        // At tempo 60 a beat is one second, so A4 fills the first two seconds and A3 the next two.
        // The windows stay 0.2 s clear of the note edges.
        var a4 = AudioClip.Parse("""{ "music": { "tempo": 60, "tracks": [ { "notes": "A4:2 A3:2", "instrument": { "wave": "sine", "gate": 1 } } ] } }""", "Sounds/A.json");
        Assert.InRange(CyclesPerSecond(a4, 0.2, 1.8), 438, 442);
        Assert.InRange(CyclesPerSecond(a4, 2.2, 3.8), 218, 222);

        const string sweep = """{ "layers": [ { "wave": "sine", "frequency": 200, "endFrequency": 800, "sweep": "SWEEP", "duration": 2 } ] }""";
        var exponential = AudioClip.Parse(sweep.Replace("SWEEP", "exponential"), "Sounds/Up.json");
        var linear = AudioClip.Parse(sweep.Replace("SWEEP", "linear"), "Sounds/Up.json");
        // Halfway from 200 to 800 Hz the exponential sweep is at the square root of 200 * 800,
        // which is 400, and the linear one at 500. A window of 0.2 s resolves steps of 5 Hz, so
        // the range allows two crossings either way.
        Assert.InRange(CyclesPerSecond(exponential, 0.9, 1.1), 390, 410);
        Assert.InRange(CyclesPerSecond(linear, 0.9, 1.1), 490, 510);
    }

    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C: F#3 gives 48 + 6 = 54. In "C-1"
    /// the minus sign belongs to the octave.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("C-1", 0)]
    public void Pitch_names_read_as_note_numbers(string name, int midi)
    {
        Assert.True(NoteText.TryPitch(name, out int n));
        Assert.Equal(midi, n);
    }

    [Fact]
    public void An_envelope_rises_over_its_attack_and_falls_to_silence_over_its_release()
    {
        // A square wave stays at its full height, so the peak of a short stretch shows the
        // envelope's level there. The level climbs until 0.2 s, settles at 0.5 from 0.4 s, and
        // falls from 0.8 s to the end.
        var clip = AudioClip.Parse("""{ "sampleRate": 10000, "layers": [ { "wave": "square", "frequency": 100, "duration": 1, "envelope": { "attack": 0.2, "decay": 0.2, "sustain": 0.5, "release": 0.2 } } ] }""", "Sounds/Env.json");
        Assert.InRange(Peak(clip, 0.0, 0.02), 0.0, 0.15);
        Assert.InRange(Peak(clip, 0.18, 0.22), 0.9, 1.1);
        Assert.InRange(Peak(clip, 0.45, 0.75), 0.45, 0.55);
        Assert.InRange(Peak(clip, 0.98, 1.0), 0.0, 0.1);
    }

    /// <summary>Upward zero crossings a second in a stretch of the clip.</summary>
    private static double CyclesPerSecond(AudioClip clip, double from, double to)
    {
        var s = clip.Samples;
        int a = (int)(from * clip.SampleRate), b = (int)(to * clip.SampleRate);
        int up = 0;
        // Zero counts as the upper side, so a wave that touches zero on its way up is counted
        // once. Starting at a + 1 keeps the earlier sample of the pair inside the window.
        for (int i = a + 1; i < b; i++) if (s[i - 1] < 0 && s[i] >= 0) up++;
        return up / (to - from);
    }

    /// <summary>
    /// Largest absolute sample from one time to another, given in seconds. The end is cut to the
    /// clip's length, and an empty stretch gives 0.
    /// </summary>
    private static double Peak(AudioClip clip, double from, double to)
    {
        var s = clip.Samples;
        double peak = 0;
        for (int i = (int)(from * clip.SampleRate); i < Math.Min(s.Length, (int)(to * clip.SampleRate)); i++) peak = Math.Max(peak, Math.Abs(s[i]));
        return peak;
    }
}
