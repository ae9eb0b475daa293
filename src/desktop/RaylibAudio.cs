using System.Runtime.InteropServices;
using Raylib_cs;
using Statuefall.Platform;

namespace Statuefall.Desktop;

/// <summary>
/// The sound device through Raylib. A clip that starts at its beginning and does not loop plays as a sound
/// (one shared sound per clip, one alias of it per voice, so a clip can sound on many voices at once);
/// looping clips, and clips started part-way or moved while playing, are streamed from the clip's samples,
/// topped up once a frame. Make it with <see cref="TryCreate"/> (none when there is no device) or
/// <see cref="CreateOrFallback"/>, hand it to <c>AudioSystem.Install</c>, and dispose of it on exit.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // Frames written to a stream at a time; Raylib's stream buffers are set to this size so every write fills one.
    private const int StreamFrames = 4096;

    private sealed class DeviceVoice
    {
        public AudioClip Clip = null!;
        public bool IsStream;
        public Sound Alias;
        public AudioStream Stream;
        public int Cursor;
        public bool Loop;
        public bool Paused;
        public bool NeedsRefill;
        public float Volume, Pitch;
    }

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, DeviceVoice> voices = new();
    private readonly List<DeviceVoice> streams = new();
    private readonly Stack<DeviceVoice> pool = new();
    private readonly float[] silence = new float[StreamFrames];
    private IntPtr scratch;
    private bool disposed;

    private RaylibAudioBackend()
    {
        scratch = Marshal.AllocHGlobal(StreamFrames * sizeof(float));
    }

    /// <summary>Opens the sound device; none, with a line in the log, when it cannot be opened.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device could be opened; the game runs without sound.");
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The sound library could not be loaded ({e.Message}); the game runs without sound.");
            return null;
        }
        Log.Info("Sound device opened.");
        return new RaylibAudioBackend();
    }

    /// <summary>The device when there is one, else a backend that plays nothing.</summary>
    public static IAudioBackend CreateOrFallback() => (IAudioBackend?)TryCreate() ?? new NullAudioBackend();

    public string Name => "raylib";

    public bool HasDevice => !disposed;

    /// <summary>Voices started and not yet stopped.</summary>
    public int VoiceCount => voices.Count;

    public void Prepare(AudioClip clip)
    {
        if (!disposed) SoundOf(clip);
    }

    public void Start(int voice, in VoiceStart start)
    {
        if (disposed) return;
        if (voices.Remove(voice, out var old)) Release(old);
        var v = pool.Count > 0 ? pool.Pop() : new DeviceVoice();
        v.Clip = start.Clip;
        v.Loop = start.Loop;
        v.Paused = false;
        v.NeedsRefill = false;
        v.Volume = start.Volume;
        v.Pitch = start.Pitch;
        voices[voice] = v;
        int frame = FrameAt(start.Clip, start.Time);
        if (start.Loop || frame > 0) OpenStream(v, frame);
        else
        {
            v.IsStream = false;
            v.Alias = Raylib.LoadSoundAlias(SoundOf(start.Clip));
            Raylib.SetSoundVolume(v.Alias, v.Volume);
            Raylib.SetSoundPitch(v.Alias, v.Pitch);
            Raylib.PlaySound(v.Alias);
        }
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) Release(v);
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsStream) Raylib.PauseAudioStream(v.Stream);
        else Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (!v.IsStream) Raylib.ResumeSound(v.Alias);
        else if (v.NeedsRefill) Refill(v);
        else Raylib.ResumeAudioStream(v.Stream);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (v.IsStream) Raylib.SetAudioStreamVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Pitch = pitch;
        if (v.IsStream) Raylib.SetAudioStreamPitch(v.Stream, pitch);
        else Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void Seek(int voice, float time)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        int frame = FrameAt(v.Clip, time);
        if (!v.IsStream)
        {
            // A sound cannot be moved: it becomes a stream from the new position.
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
            OpenStream(v, frame);
            if (v.Paused) Raylib.PauseAudioStream(v.Stream);
            return;
        }
        v.Cursor = frame;
        if (v.Paused) v.NeedsRefill = true;
        else Refill(v);
    }

    public void Update(float realDelta)
    {
        if (disposed) return;
        for (int i = 0; i < streams.Count; i++)
        {
            var v = streams[i];
            if (v.Paused) continue;
            for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(v.Stream); n++) Fill(v);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        disposed = true;
        if (scratch != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(scratch);
            scratch = IntPtr.Zero;
        }
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    // ---- inside ----

    private static int FrameAt(AudioClip clip, float time)
    {
        int frame = (int)(time * clip.SampleRate);
        return frame < 0 ? 0 : frame >= clip.SampleCount ? Math.Max(0, clip.SampleCount - 1) : frame;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) Log.Warning($"The sound device could not take the clip '{clip.Name}'.");
        sounds[clip] = sound;
        return sound;
    }

    private void OpenStream(DeviceVoice v, int frame)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        v.Stream = Raylib.LoadAudioStream((uint)v.Clip.SampleRate, 32, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        v.IsStream = true;
        v.Cursor = frame;
        v.NeedsRefill = false;
        Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
        Raylib.SetAudioStreamPitch(v.Stream, v.Pitch);
        Fill(v);
        Fill(v);
        Raylib.PlayAudioStream(v.Stream);
        streams.Add(v);
    }

    /// <summary>Starts a stream over from its cursor (after a move), dropping what it had queued.</summary>
    private void Refill(DeviceVoice v)
    {
        v.NeedsRefill = false;
        Raylib.StopAudioStream(v.Stream);
        Fill(v);
        Fill(v);
        Raylib.PlayAudioStream(v.Stream);
    }

    /// <summary>Writes the next block of the clip (wrapping round when it loops, silence past its end).</summary>
    private void Fill(DeviceVoice v)
    {
        var samples = v.Clip.Samples;
        int written = 0;
        while (written < StreamFrames)
        {
            if (v.Cursor >= samples.Length)
            {
                if (!v.Loop || samples.Length == 0) break;
                v.Cursor = 0;
            }
            int take = Math.Min(StreamFrames - written, samples.Length - v.Cursor);
            Marshal.Copy(samples, v.Cursor, scratch + written * sizeof(float), take);
            v.Cursor += take;
            written += take;
        }
        if (written < StreamFrames) Marshal.Copy(silence, 0, scratch + written * sizeof(float), StreamFrames - written);
        UpdateAudioStream(v.Stream, scratch, StreamFrames);
    }

    private void Release(DeviceVoice v)
    {
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
            streams.Remove(v);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        v.Clip = null!;
        pool.Push(v);
    }

    // Raylib's own binding takes a pointer here; the same entry point with an address keeps this file free of unsafe code.
    [DllImport("raylib", EntryPoint = "UpdateAudioStream", CallingConvention = CallingConvention.Cdecl)]
    private static extern void UpdateAudioStream(AudioStream stream, IntPtr data, int frameCount);
}
