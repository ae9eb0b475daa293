using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Audio;

/// <summary>A headless engine whose audio system records what it asks of the device.</summary>
public sealed class AudioTestHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public AudioTestHost(bool recording = true)
    {
        Host = new HeadlessHost();
        Device = new RecordingAudioBackend();
        Audio = recording ? AudioSystem.Install(Host.Engine, Device) : AudioSystem.For(Host.Engine);
    }

    public HeadlessHost Host { get; }
    public RecordingAudioBackend Device { get; }
    public AudioSystem Audio { get; }

    /// <summary>A silent clip of the given length at 1000 samples a second.</summary>
    public static AudioClip Clip(float seconds, string name = "Test") =>
        AudioClip.FromSamples(name, 1000, new float[(int)MathF.Round(seconds * 1000)]);

    public AudioSource Source(AudioClip? clip, string name = "Speaker", bool loop = false, int priority = AudioSource.DefaultPriority, string group = "")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Priority = priority;
        source.MixerGroup = group;
        return source;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames for about the given real seconds.</summary>
    public void RunReal(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));

    public List<AudioCall> Calls(AudioCallKind kind) => Device.CallsOf(kind);

    public void Dispose() => Host.Dispose();

    public static Vector3 At(float x, float y) => new(x, y, 0f);
}
