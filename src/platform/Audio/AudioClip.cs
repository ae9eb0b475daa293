using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Statuefall.Platform;

/// <summary>
/// A sound: mono samples at a sample rate. Clips of the content are made from recipes in
/// "Sounds/&lt;Name&gt;.json"; the recipe is checked when the file is read, and the samples are made on first
/// use and kept. A clip is a shared asset: copying an object keeps its clip.
/// </summary>
public sealed class AudioClip : IShared
{
    /// <summary>The content folder holding sound recipes.</summary>
    public const string Folder = "Sounds";

    private readonly CompiledSound? recipe;
    private float[]? samples;

    private AudioClip(string name, string source, int sampleRate, int sampleCount, bool isLoop, CompiledSound? recipe, float[]? samples)
    {
        Name = name;
        Source = source;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        IsLoop = isLoop;
        this.recipe = recipe;
        this.samples = samples;
    }

    /// <summary>The file name without folder or ending ("SwordHit_2").</summary>
    public string Name { get; }

    /// <summary>The recipe file ("Sounds/SwordHit_2.json"), or "" for a clip made by code.</summary>
    public string Source { get; }

    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>The clip was made to loop (music whose end runs seamlessly into its start).</summary>
    public bool IsLoop { get; }

    /// <summary>The samples have been made.</summary>
    public bool IsLoaded => samples != null;

    /// <summary>The samples in [-1, 1], made on first use. Shared: do not change them.</summary>
    public float[] Samples
    {
        get
        {
            if (samples == null) Prepare();
            return samples!;
        }
    }

    /// <summary>Makes the samples now, if they are not made yet (a loading screen may call this ahead of play).</summary>
    public void Prepare()
    {
        if (samples != null || recipe == null) return;
        try { samples = SoundSynth.Render(recipe); }
        catch (Exception e)
        {
            Log.Error($"{Source}: the sound could not be made ({e.Message}); it plays as silence.");
            samples = new float[SampleCount];
        }
    }

    /// <summary>A clip from samples made by code.</summary>
    public static AudioClip FromSamples(string name, int sampleRate, float[] samples, bool isLoop = false)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be above 0.");
        return new AudioClip(name, "", sampleRate, samples.Length, isLoop, null, samples);
    }

    /// <summary>A clip from a recipe; throws a <see cref="ContentException"/> naming the source and field when the recipe is wrong.</summary>
    public static AudioClip FromRecipe(string name, SoundRecipe recipe, string source = "")
    {
        var compiled = SoundSynth.Compile(recipe, source.Length > 0 ? source : name);
        return new AudioClip(name, source, compiled.SampleRate, compiled.SampleCount, compiled.Loop, compiled, null);
    }

    /// <summary>Reads a recipe file's text, strictly (unknown fields and wrong values name the file and field).</summary>
    public static AudioClip Parse(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonText.Options); }
        catch (JsonException e) { throw new ContentException(source, "", $"not valid JSON ({e.Message})", e); }
        using (doc)
        {
            var binder = new ContentBinder(source);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw binder.Error("", "a sound recipe is an object");
            var recipe = (SoundRecipe)binder.Read(typeof(SoundRecipe), doc.RootElement, "")!;
            return FromRecipe(NameOf(source), recipe, source);
        }
    }

    private static string NameOf(string source)
    {
        var name = source.EndsWith(".json", StringComparison.Ordinal) ? source[..^5] : source;
        int slash = name.LastIndexOf('/');
        return slash >= 0 ? name[(slash + 1)..] : name;
    }

    /// <summary>The clip at a content path ("Sounds/Error"), or none, with an error in the log, when it is missing or broken.</summary>
    public static AudioClip? Get(string path)
    {
        try
        {
            var clip = Resources.LoadAsset<AudioClip>(path);
            if (clip == null) Log.Error($"There is no sound at '{path}' ({path}.json).");
            return clip;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Every clip under a content folder (subfolders included) in ordinal order of path; broken ones are logged and left out.</summary>
    public static List<AudioClip> LoadAll(string folder = Folder)
    {
        var clips = new List<AudioClip>();
        foreach (var path in Resources.PathsUnder(folder))
            if (Get(path) is { } clip) clips.Add(clip);
        return clips;
    }

    /// <summary>The clip as a 16-bit mono WAV file (for a device that reads files, or to listen to a recipe).</summary>
    public byte[] ToWav()
    {
        var data = Samples;
        int dataBytes = data.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        static void Text(Span<byte> to, int at, string s) { for (int i = 0; i < 4; i++) to[at + i] = (byte)s[i]; }
        Text(span, 0, "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Text(span, 8, "WAVE");
        Text(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Text(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < data.Length; i++)
        {
            float v = data[i];
            short pcm = (short)Math.Round((v > 1f ? 1f : v < -1f ? -1f : v) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], pcm);
        }
        return bytes;
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";

    /// <summary>Teaches the resource store that "Sounds" holds sound recipes; runs once when the engine is loaded.</summary>
#pragma warning disable CA2255 // The engine's own asset kinds must be known before any content is read.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterContent()
    {
        Resources.RegisterFolderKind(Folder, typeof(AudioClip));
        Resources.RegisterAssetLoader<AudioClip>(Parse);
    }
}
