namespace Statuefall.Platform;

/// <summary>What a device needs to start a voice: the clip, its final gain (mixer included), pitch, loop flag, priority and start position.</summary>
public readonly record struct VoiceStart(AudioClip Clip, float Volume, float Pitch, bool Loop, int Priority, float Time, string Group);

/// <summary>
/// The sound device as the engine drives it. The engine keeps the playback clock itself (so game logic
/// behaves the same with or without a device) and tells the device what to sound: every start gets a fresh
/// voice number, used by the calls that follow until that voice is stopped. Calls come from the main thread,
/// once a frame, after the frame's hooks.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>False when nothing is heard (no device).</summary>
    bool HasDevice { get; }

    /// <summary>Gets a clip ready to start without delay (optional).</summary>
    void Prepare(AudioClip clip) { }

    void Start(int voice, in VoiceStart start);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);

    /// <summary>The final gain in [0, 1].</summary>
    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Moves a voice to a position in its clip, in seconds.</summary>
    void Seek(int voice, float time);

    /// <summary>Once a frame with the real seconds since the last frame (streams are topped up here).</summary>
    void Update(float realDelta) { }
}

/// <summary>No device: nothing is heard and nothing fails. Sources still play by the engine's clock.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "none";
    public bool HasDevice => false;
    public void Start(int voice, in VoiceStart start) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Seek(int voice, float time) { }
}

public enum AudioCallKind { Start, Stop, Pause, Resume, Volume, Pitch, Seek }

/// <summary>One call the engine made on a device. Unused values are 0, "" or false.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, string Clip, float Volume, float Pitch, bool Loop, int Priority, float Time);

/// <summary>A voice a <see cref="RecordingAudioBackend"/> holds: what it would be sounding now.</summary>
public sealed class RecordedVoice
{
    public required int Voice { get; init; }
    public required AudioClip Clip { get; init; }
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }
    public bool Loop { get; init; }
    public int Priority { get; init; }
    public string Group { get; init; } = "";
    public bool Paused { get; internal set; }

    /// <summary>The position the device would be at, moved by <see cref="IAudioBackend.Update"/>.</summary>
    public float Time { get; internal set; }
}

/// <summary>A device for tests: it records every call and keeps the voices it would be sounding.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, RecordedVoice> voices = new();

    public string Name => "recording";
    public bool HasDevice => true;

    public List<AudioCall> Calls { get; } = new();

    /// <summary>Voices started and not yet stopped (paused ones included), by voice number.</summary>
    public IReadOnlyDictionary<int, RecordedVoice> Voices => voices;

    /// <summary>The voices sounding now (not paused), in voice order.</summary>
    public List<RecordedVoice> Sounding()
    {
        var list = new List<RecordedVoice>();
        foreach (var v in voices.Values) if (!v.Paused) list.Add(v);
        list.Sort((a, b) => a.Voice.CompareTo(b.Voice));
        return list;
    }

    /// <summary>The calls of one kind, in order.</summary>
    public List<AudioCall> CallsOf(AudioCallKind kind) => Calls.FindAll(c => c.Kind == kind);

    public void Clear() => Calls.Clear();

    public void Start(int voice, in VoiceStart s)
    {
        if (voices.ContainsKey(voice)) throw new InvalidOperationException($"Voice {voice} was started twice.");
        voices[voice] = new RecordedVoice
        {
            Voice = voice, Clip = s.Clip, Volume = s.Volume, Pitch = s.Pitch, Loop = s.Loop, Priority = s.Priority, Group = s.Group, Time = s.Time,
        };
        Calls.Add(new AudioCall(AudioCallKind.Start, voice, s.Clip.Name, s.Volume, s.Pitch, s.Loop, s.Priority, s.Time));
    }

    public void Stop(int voice)
    {
        var v = Require(voice);
        voices.Remove(voice);
        Calls.Add(new AudioCall(AudioCallKind.Stop, voice, v.Clip.Name, 0, 0, false, 0, 0));
    }

    public void Pause(int voice)
    {
        var v = Require(voice);
        v.Paused = true;
        Calls.Add(new AudioCall(AudioCallKind.Pause, voice, v.Clip.Name, 0, 0, false, 0, v.Time));
    }

    public void Resume(int voice)
    {
        var v = Require(voice);
        v.Paused = false;
        Calls.Add(new AudioCall(AudioCallKind.Resume, voice, v.Clip.Name, 0, 0, false, 0, v.Time));
    }

    public void SetVolume(int voice, float volume)
    {
        var v = Require(voice);
        v.Volume = volume;
        Calls.Add(new AudioCall(AudioCallKind.Volume, voice, v.Clip.Name, volume, 0, false, 0, 0));
    }

    public void SetPitch(int voice, float pitch)
    {
        var v = Require(voice);
        v.Pitch = pitch;
        Calls.Add(new AudioCall(AudioCallKind.Pitch, voice, v.Clip.Name, 0, pitch, false, 0, 0));
    }

    public void Seek(int voice, float time)
    {
        var v = Require(voice);
        v.Time = time;
        Calls.Add(new AudioCall(AudioCallKind.Seek, voice, v.Clip.Name, 0, 0, false, 0, time));
    }

    public void Update(float realDelta)
    {
        foreach (var v in voices.Values)
        {
            if (v.Paused) continue;
            v.Time += realDelta * v.Pitch;
            if (v.Loop && v.Clip.Length > 0) v.Time %= v.Clip.Length;
        }
    }

    // A call on a voice the device never started (or already stopped) is an engine fault: fail loudly in tests.
    private RecordedVoice Require(int voice) =>
        voices.TryGetValue(voice, out var v) ? v : throw new InvalidOperationException($"Voice {voice} is not playing on the device.");
}
