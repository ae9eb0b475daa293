/*
 * Checks the mixer's group levels, snapshots, ducking and routing, both in its own gains and in
 * the volumes that reach the test audio device. AudioTestHost owns the mixer, the sources and a
 * device that records calls; its steps, like RunReal, advance real time, so fades also run while
 * the game is paused. Gains can be read straight after a call that acts at once, but fades, voices
 * and ducks need steps before their effect shows.
 */
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly AudioTestHost audio = new();
    private AudioMixer Mixer => audio.Audio.Mixer;

    public void Dispose() => audio.Dispose();

    [Fact]
    public void A_new_mixer_has_the_master_and_the_default_groups_at_full_level()
    {
        var names = Mixer.Groups.Select(g => g.Name).ToArray();
        Assert.Equal(new[] { "Master", "Music", "UI", "DEFAULT", "DUCK1", "DUCK2", "DUCK3" }, names);
        Assert.All(Mixer.Groups, g => Assert.Equal(1f, g.Gain));
        Assert.Same(Mixer.Master, Mixer.FindGroup("Master"));
    }

    /// <summary>
    /// Halfway through, 15 steps or 0.25 s, Music has gone from 1 to 0.5 and UI from 1 to 0.75.
    /// DEFAULT is not named in the snapshot and keeps its level.
    /// </summary>
    [Fact]
    public void A_snapshot_transition_reaches_its_levels_after_its_real_seconds_while_the_game_is_paused()
    {
        Mixer.AddSnapshot("Quiet", new Dictionary<string, float> { ["Music"] = 0f, ["UI"] = 0.5f });
        var music = audio.Source(AudioTestHost.Clip(5f), group: "Music", loop: true);
        music.Play();
        // The voice has to be started on the device before the fade, so that the fade shows up as
        // volume calls on it.
        audio.Step();
        Time.Scale = 0f;
        float gameTime = Time.GameTime;

        Assert.True(Mixer.TransitionTo("Quiet", 0.5f));
        audio.Step(15);
        Assert.True(Mixer.IsTransitioning);
        Assert.Equal(0.5f, Mixer.GetGain("Music"), 3);
        Assert.Equal(0.75f, Mixer.GetGain("UI"), 3);
        Assert.Equal(1f, Mixer.GetGain("DEFAULT"));

        audio.Step(15);
        Assert.False(Mixer.IsTransitioning);
        Assert.Equal(0f, Mixer.GetGain("Music"));
        Assert.Equal(0.5f, Mixer.GetGain("UI"));
        Assert.Equal("Quiet", Mixer.CurrentSnapshot);
        Assert.Equal(gameTime, Time.GameTime);

        var volumes = audio.Calls(AudioCallKind.Volume).ConvertAll(c => c.Volume);
        // The fade must reach the device as many small changes and never rise on the way; a single
        // jump to 0 would fail the count.
        Assert.True(volumes.Count >= 10);
        Assert.Equal(volumes.OrderByDescending(v => v), volumes);
        Assert.Equal(0f, volumes[^1]);
    }

    [Fact]
    public void A_transition_of_no_seconds_is_immediate_and_one_to_an_unknown_snapshot_changes_nothing()
    {
        Mixer.AddSnapshot("Silent", new Dictionary<string, float> { ["Master"] = 0f });
        Assert.True(Mixer.TransitionTo("Silent", 0f));
        // Read without a step in between, which is what makes the change immediate.
        Assert.Equal(0f, Mixer.Master.Gain);

        using var log = new Log.Capture();
        Assert.False(Mixer.TransitionTo("Nowhere", 1f));
        Assert.Equal(0f, Mixer.Master.Gain);
        Assert.Equal("Silent", Mixer.CurrentSnapshot);
        Assert.True(log.Contains("no snapshot 'Nowhere'"));
    }

    /// <summary>
    /// Half of the first fade brings Music from 1 to 0.5. The second then runs from 0.5 to 1, and
    /// half of that gives 0.75; starting again from 0 would give 0.5.
    /// </summary>
    [Fact]
    public void A_transition_started_during_another_goes_on_from_the_present_levels()
    {
        Mixer.AddSnapshot("Off", new Dictionary<string, float> { ["Music"] = 0f });
        Mixer.AddSnapshot("On", new Dictionary<string, float> { ["Music"] = 1f });
        Mixer.TransitionTo("Off", 1f);
        audio.RunReal(0.5f);
        Mixer.TransitionTo("On", 1f);
        audio.RunReal(0.5f);
        Assert.Equal(0.75f, Mixer.GetGain("Music"), 3);
    }

    /// <summary>
    /// Snapshot levels are clamped when the snapshot is added, so -1 is stored as 0. An unknown
    /// group is refused at that point too, before any transition can use it.
    /// </summary>
    [Fact]
    public void Levels_are_clamped_and_a_snapshot_naming_an_unknown_group_is_refused()
    {
        Assert.True(Mixer.SetGain("UI", 3f));
        Assert.Equal(1f, Mixer.GetGain("UI"));
        var loud = Mixer.AddSnapshot("Loud", new Dictionary<string, float> { ["UI"] = -1f });
        Assert.Equal(0f, loud.Gains["UI"]);
        Assert.Throws<ArgumentException>(() => Mixer.AddSnapshot("Bad", new Dictionary<string, float> { ["Drums"] = 1f }));
    }

    [Fact]
    public void The_mixer_can_be_described_in_data()
    {
        const string json = """
            {
              "groups": { "Music": 0.8, "Effects": 1, "Voice": 1 },
              "snapshots": { "Hush": { "Music": 0.2, "Effects": 0.5 } },
              "ducks": [ { "trigger": "Voice", "target": "Music", "level": 0.25, "attack": 0, "release": 0.5 } ],
              "startSnapshot": "Hush"
            }
            """;
        var settings = (AudioMixerSettings)Resources.ReadData(typeof(AudioMixerSettings), json, "Audio/Mixer");
        Mixer.Configure(settings);

        // Configure replaces the default groups, and Master comes first without being listed. The
        // start snapshot then applies at once over the group levels, so Music is 0.2 and not 0.8.
        Assert.Equal(new[] { "Master", "Music", "Effects", "Voice" }, Mixer.Groups.Select(g => g.Name).ToArray());
        Assert.Equal(0.2f, Mixer.GetGain("Music"));
        Assert.Equal(0.5f, Mixer.GetGain("Effects"));
        Assert.Equal("Hush", Mixer.CurrentSnapshot);
        Assert.Single(Mixer.Ducks);
    }

    [Fact]
    public void A_voice_in_a_ducking_group_lowers_its_target_and_the_level_comes_back_after_the_release()
    {
        Mixer.AddDuck("DUCK1", "DEFAULT", 0.25f, attack: 0f, release: 0.5f);
        var effect = audio.Source(AudioTestHost.Clip(5f), "Effect", group: "DEFAULT");
        var shout = audio.Source(AudioTestHost.Clip(0.5f), "Shout", group: "DUCK1");
        effect.Play();
        audio.Step();
        Assert.Equal(1f, audio.Device.Voices.Values.Single().Volume);

        shout.Play();
        audio.Step();
        // Two voices are sounding now, so the effect's is picked out by its clip.
        var effectVoice = audio.Device.Voices.Values.Single(v => v.Clip == effect.Clip);
        Assert.Equal(0.25f, effectVoice.Volume, 4);
        // The duck shows only in EffectiveGain; the group's own Gain stays at 1, so there is a
        // level to come back to.
        Assert.Equal(0.25f, Mixer.FindGroup("DEFAULT")!.EffectiveGain, 4);
        Assert.Equal(1f, Mixer.FindGroup("DEFAULT")!.Gain);

        audio.RunReal(0.55f);
        Assert.False(shout.IsPlaying);
        audio.RunReal(0.25f);
        // Shout has ended by now and the release is about halfway. An even climb from 0.25 to 1
        // over 0.5 s would stand at 0.625 after 0.25 s; the range leaves room for the exact frame
        // in which the voice ended.
        Assert.InRange(effectVoice.Volume, 0.5f, 0.75f);
        audio.RunReal(0.3f);
        Assert.Equal(1f, effectVoice.Volume);
    }

    [Fact]
    public void A_source_routed_to_an_unknown_group_plays_straight_to_the_master_with_one_warning()
    {
        using var log = new Log.Capture();
        // DEFAULT is turned down to tell the two routes apart: through it the volume would be 0.1
        // times 0.5, or 0.05, while straight to the master it is 0.5.
        Mixer.SetGain("DEFAULT", 0.1f);
        Mixer.Master.Gain = 0.5f;
        var a = audio.Source(AudioTestHost.Clip(1f), "A", group: "Nowhere");
        var b = audio.Source(AudioTestHost.Clip(1f), "B", group: "Nowhere");
        a.Play(); b.Play();
        audio.Step(3);
        Assert.All(audio.Calls(AudioCallKind.Start), c => Assert.Equal(0.5f, c.Volume));
        Assert.Single(log.Lines, l => l.Message.Contains("no group 'Nowhere'"));
    }
}
