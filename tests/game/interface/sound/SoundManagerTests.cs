/*
 * Drives the sound manager in a headless host and checks how it groups clips by name, hands out
 * its voices and uses the camera to place or reject a sound. Tests call the static PlayRandomSound
 * and then read the voices directly. Bench prepares what most of them share: the registered game,
 * a main camera at a known place and a manager past its set-up frame. The set-up test builds its
 * own host, because it needs that frame itself.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class SoundManagerTests
{
    private sealed class Bench : IDisposable
    {
        public readonly HeadlessHost Host = new(new HostOptions { Seed = 11 });
        public readonly Camera Camera;

        public Bench()
        {
            GameBoot.Register(Host.Engine);
            var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
            cameraObject.Transform.Position = new Vector3(10f, 0f, -10f);
            Camera = cameraObject.AddComponent<Camera>();
            // A half-height of 4.5 gives a half-width of 8 in a 16:9 view, so with the camera at x
            // = 10 the view spans x = 2 to 18. The on-screen cases depend on these numbers.
            Camera.OrthographicSize = 4.5f;
            SoundManager.Init();
            // Requests made in the set-up frame are dropped, so one frame must pass before a test
            // asks for a sound.
            Host.Step();
        }

        public AudioSource[] Voices => SoundManager.instance!.audioSources;

        public int Playing() => Voices.Count(v => v.IsPlaying);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("ShootBow_2", "ShootBow")]
    [InlineData("Get_a_Star_1", "Get_a_Star")]
    [InlineData("Get_a_Star", "Get_a")]
    [InlineData("Thunder", "Thunder")]
    public void A_clip_belongs_to_the_group_named_up_to_its_last_underscore(string clip, string group) =>
        Assert.Equal(group, SoundManager.GroupName(clip));

    [Fact]
    public void The_manager_keeps_twenty_voices_across_scenes_and_groups_the_clips()
    {
        using var bench = new Bench();
        var manager = SoundManager.instance!;
        Assert.Equal(20, manager.audioSources.Length);
        Assert.Same(bench.Host.Engine.Scenes.Persistent, manager.SceneObject.Scene);
        Assert.Equal(new[] { "Death_1", "Death_2" }, manager.sounds["Death"].Select(c => c.Name).ToArray());
        Assert.Single(manager.sounds["ScrollOpen"]);
        Assert.False(manager.sounds.ContainsKey("Death_1"));
    }

    [Fact]
    public void A_request_in_the_frame_of_the_first_set_up_is_dropped()
    {
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        SoundManager.PlayRandomSound("Error", Vector3.Zero);
        // The manager appears only during the next step, and the request made before it is not
        // kept for later.
        Assert.Null(SoundManager.instance);
        host.Step();
        Assert.DoesNotContain(SoundManager.instance!.audioSources, v => v.IsPlaying);
        SoundManager.PlayRandomSound("Error", Vector3.Zero);
        Assert.Single(SoundManager.instance.audioSources, v => v.IsPlaying);
    }

    [Fact]
    public void Each_request_plays_one_clip_of_the_group_chosen_at_random()
    {
        using var bench = new Bench();
        // Twenty requests fill the twenty voices, so every voice has a clip whose name can be read
        // below.
        for (int i = 0; i < 20; i++) SoundManager.PlayRandomSound("Death", Vector3.Zero);
        var names = bench.Voices.Select(v => v.Clip!.Name).ToList();
        Assert.All(names, n => Assert.StartsWith("Death_", n));
        Assert.Contains("Death_1", names);
        Assert.Contains("Death_2", names);
    }

    [Fact]
    public void With_every_voice_busy_only_a_higher_ranked_request_takes_a_voice()
    {
        using var bench = new Bench();
        for (int i = 0; i < 20; i++) SoundManager.PlayRandomSound("BattleMusic", Vector3.Zero, 1f, false, 128);
        Assert.Equal(20, bench.Playing());

        SoundManager.PlayRandomSound("Error", Vector3.Zero, 1f, false, 128);
        Assert.DoesNotContain(bench.Voices, v => v.Clip!.Name == "Error");

        // A lower number ranks higher: 100 beats the 128 held by voice 0, while the equal 128
        // above took nothing.
        SoundManager.PlayRandomSound("Error", Vector3.Zero, 0.4f, false, 100, SoundManager.MIXER_GROUP.UI);
        Assert.Equal("Error", bench.Voices[0].Clip!.Name);
        Assert.Equal(100, bench.Voices[0].Priority);
        Assert.Equal(0.4f, bench.Voices[0].Volume);
        Assert.Equal("UI", bench.Voices[0].MixerGroup);

        // Voice 0 now holds 100, so an equal request passes over it and takes voice 1, still at
        // 128.
        SoundManager.PlayRandomSound("Error", Vector3.Zero, 1f, false, 100);
        Assert.Equal("Error", bench.Voices[1].Clip!.Name);
        Assert.Equal("BattleMusic", bench.Voices[2].Clip!.Name);
    }

    [Theory]
    [InlineData(8f, 0f, true)]        // exactly at the right edge of the view
    [InlineData(8.01f, 0f, false)]    // a hair beyond it
    [InlineData(-8f, 500f, true)]     // the left edge; the height does not matter
    [InlineData(-8.01f, 0f, false)]
    public void A_request_for_on_screen_only_plays_within_the_view_edges_included(float offset, float y, bool plays)
    {
        using var bench = new Bench();
        SoundManager.PlayRandomSound("Error", new Vector3(10f + offset, y, 0f), 1f, true);
        Assert.Equal(plays ? 1 : 0, bench.Playing());
    }

    [Fact]
    public void A_voice_goes_to_the_position_at_the_cameras_depth_and_an_unknown_group_plays_nowhere()
    {
        using var bench = new Bench();
        // The request's z of 5 gives way to the camera's -10. The mixer group value 7 leaves the
        // voice without a group name but does not stop the sound.
        SoundManager.PlayRandomSound("Error", new Vector3(3f, 2f, 5f), 1f, false, 128, (SoundManager.MIXER_GROUP)7);
        Assert.Equal(new Vector3(3f, 2f, -10f), bench.Voices[0].Transform.Position);
        Assert.Equal("", bench.Voices[0].MixerGroup);

        SoundManager.PlayRandomSound("NoSuchGroup", Vector3.Zero);
        Assert.Equal(1, bench.Playing());
    }
}
