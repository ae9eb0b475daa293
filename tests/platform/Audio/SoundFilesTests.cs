/*
 * Writes a small content folder to the temp directory, points the static Resources.ContentRoot at
 * it, and loads sound recipes and a template from there. Since that root is shared by the whole
 * process, the constructor replaces it and Dispose puts the old one back before deleting the
 * folder.
 */
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Audio;

/// <summary>Sound recipes read through the resource store, from a content folder of the test's own.</summary>
public sealed class SoundFilesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "statuefall-sound-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test replaced it.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly HeadlessHost host = new();

    public SoundFilesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Sounds", "Voices"));
        Directory.CreateDirectory(Path.Combine(root, "Things"));
        File.WriteAllText(Path.Combine(root, "content.md"), "test content");
        File.WriteAllText(Path.Combine(root, "Sounds", "Good.json"), """{ "layers": [ { "wave": "sine", "frequency": 330, "duration": 0.25 } ] }""");
        File.WriteAllText(Path.Combine(root, "Sounds", "Voices", "Shout_1.json"), """{ "layers": [ { "wave": "saw", "frequency": 200, "duration": 0.1 } ] }""");
        File.WriteAllText(Path.Combine(root, "Sounds", "Broken.json"), """{ "layers": [ { "wave": "sine", "frequency": 330, "duration": 0.25, "volume": "loud" } ] }""");
        File.WriteAllText(Path.Combine(root, "Things", "Player.json"), """
            { "name": "Player", "components": [ { "type": "AudioSource", "clip": "@Sounds/Good", "volume": 0.5, "loop": true,
              "mixerGroup": "Music", "priority": 3, "playOnEnable": true } ] }
            """);
        Resources.ContentRoot = root;
    }

    public void Dispose()
    {
        host.Dispose();
        Resources.ContentRoot = previousRoot;
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_broken_recipe_file_names_the_file_and_field_and_is_left_out_of_the_folder_with_an_error()
    {
        // LoadAsset throws for a broken recipe, whereas AudioClip.Get below returns null and logs
        // an error for both a broken and a missing one.
        var e = Assert.Throws<ContentException>(() => Resources.LoadAsset<AudioClip>("Sounds/Broken"));
        Assert.Equal("Sounds/Broken.json", e.File);
        Assert.Equal("layers[0].volume", e.Field);

        using var log = new Log.Capture();
        Assert.Null(AudioClip.Get("Sounds/Broken"));
        Assert.Null(AudioClip.Get("Sounds/Missing"));
        var all = AudioClip.LoadAll();
        // LoadAll goes into subfolders, hence "Shout_1" from Voices, and skips the broken recipe
        // instead of failing as a whole.
        Assert.Equal(new[] { "Good", "Shout_1" }, all.ConvertAll(c => c.Name));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Sounds/Broken.json") && l.Message.Contains("layers[0].volume"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Sounds/Missing"));
    }

    [Fact]
    public void Clips_are_cached_and_a_template_can_name_one_for_its_audio_source()
    {
        Assert.Same(Resources.LoadAsset<AudioClip>("Sounds/Good"), AudioClip.Get("Sounds/Good"));

        var template = Resources.Load("Things/Player")!;
        var fromFile = template.GetComponent<AudioSource>()!;
        Assert.Equal("Good", fromFile.Clip!.Name);
        Assert.True(fromFile.Loop);

        var device = new RecordingAudioBackend();
        // The recording system must be in place before the template is copied, because
        // playOnEnable makes the copy play as soon as it exists, even before a frame has run.
        AudioSystem.Install(host.Engine, device);
        var player = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.Same(fromFile.Clip, player.Clip);
        Assert.True(player.IsPlaying);
        host.Step();
        var start = Assert.Single(device.CallsOf(AudioCallKind.Start));
        // The values written in Player.json arrive at the device. Volume is still 0.5 because the
        // "Music" group's gain has not been changed.
        Assert.Equal(("Good", 0.5f, 3, true), (start.Clip, start.Volume, start.Priority, start.Loop));
    }
}
