/*
 * Drives audio sources frame by frame on a headless engine and checks both the state a source
 * reports and the calls that reach a recording device. A test sets up sources, calls Play, Pause
 * or the like, and then steps the host before it looks at the device. The step that starts a voice
 * leaves it at its starting position, so after n steps a source has played n - 1 frames of 1/60
 * second. Two tests build a second host without the recorder, and one swaps in a backend that
 * throws.
 */
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so sources and recorded calls do
    /// not carry over from one to the next.
    /// </summary>
    private readonly AudioTestHost audio = new();

    public void Dispose() => audio.Dispose();

    [Fact]
    public void Without_a_device_a_source_plays_nothing_raises_nothing_and_still_keeps_time()
    {
        using var bare = new AudioTestHost(recording: false);
        using var log = new Log.Capture();
        var source = bare.Source(AudioTestHost.Clip(0.5f));
        source.Play();
        bare.Step(16);

        Assert.IsType<NullAudioBackend>(bare.Audio.Backend);
        Assert.False(bare.Audio.Backend.HasDevice);
        Assert.True(source.IsPlaying);
        // Sixteen steps give fifteen frames of progress, 15/60 = 0.25 s, because the first step
        // only starts the voice.
        Assert.Equal(15 * AudioTestHost.Frame, source.Time, 4);

        // Half a second is 30 more frames, 46 steps in all. A 0.5 s clip ends at step 31, so by
        // now the source has stopped and its time is back at zero.
        bare.RunReal(0.5f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Not-a-number becomes silence instead of spreading into the mix, while infinity comes down to
    /// full volume like other values above 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Volume_is_clamped_to_zero_to_one(float given, float expected)
    {
        var source = audio.Source(AudioTestHost.Clip(1f));
        source.Volume = given;
        source.Play();
        audio.Step();
        Assert.Equal(expected, source.Volume);
        // The source has an empty group name here, so the device receives the clamped volume with
        // nothing else multiplied in.
        Assert.Equal(expected, Assert.Single(audio.Calls(AudioCallKind.Start)).Volume);
    }

    /// <summary>
    /// The clamp applies to the finished product, not to the factor: 0.5 * 4 * 0.5 * 0.8 = 0.8,
    /// where a factor cut to 1 would give 0.2. A product of 5 ends at 1, and a negative one at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f, 0.8f, 0.2f)]
    [InlineData(0.5f, 4f, 0.5f, 0.8f, 0.8f)]
    [InlineData(0.5f, 10f, 1f, 1f, 1f)]
    [InlineData(1f, -2f, 1f, 1f, 0f)]
    public void A_voice_gets_volume_times_factor_times_group_times_master_clamped(float volume, float factor, float group, float master, float expected)
    {
        audio.Audio.Mixer.SetGain("DEFAULT", group);
        audio.Audio.Mixer.Master.Gain = master;
        // The source has no clip of its own, so the one-shot is the only thing that can reach the
        // device and Assert.Single is exact.
        var source = audio.Source(null, group: "DEFAULT");
        source.Volume = volume;
        source.PlayOneShot(AudioTestHost.Clip(1f), factor);
        audio.Step();
        Assert.Equal(expected, Assert.Single(audio.Calls(AudioCallKind.Start)).Volume, 5);
    }

    [Fact]
    public void A_source_that_does_not_loop_stops_by_itself_at_the_end_of_its_clip()
    {
        var source = audio.Source(AudioTestHost.Clip(0.5f));
        source.Play();
        // Thirty steps bring the clip to 29/60 s, one frame short of its end. The next step
        // reaches 30/60 = 0.5 s, which counts as the end.
        audio.Step(30);
        Assert.True(source.IsPlaying);
        Assert.Empty(audio.Calls(AudioCallKind.Stop));

        audio.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Single(audio.Calls(AudioCallKind.Stop));
        Assert.Empty(audio.Device.Voices);
    }

    [Fact]
    public void A_looping_source_wraps_round_and_keeps_playing()
    {
        var source = audio.Source(AudioTestHost.Clip(0.5f), loop: true);
        source.Play();
        // 84 frames of progress are 1.4 s, which is two full rounds of 0.5 s plus 0.4 s. Twelve
        // more frames make 1.6 s, or 0.1 s into the fourth round.
        audio.Step(85);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 3);
        audio.Step(12);
        Assert.Equal(0.1f, source.Time, 3);
        // Wrapping happens inside the one voice: the device sees neither a stop nor a second start
        // at the seam.
        Assert.Empty(audio.Calls(AudioCallKind.Stop));
        Assert.Single(audio.Calls(AudioCallKind.Start));
    }

    [Fact]
    public void Pause_holds_the_position_and_play_resumes_from_it()
    {
        var source = audio.Source(AudioTestHost.Clip(2f));
        source.Play();
        audio.Step(21);
        float held = source.Time;
        Assert.Equal(20 * AudioTestHost.Frame, held, 4);

        source.Pause();
        // A full second passes while paused, so a position that still crept forward would show up
        // in the exact comparison below.
        audio.Step(60);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.Time);
        Assert.Single(audio.Calls(AudioCallKind.Pause));

        source.Play();
        // As with a first start, the step that resumes the voice does not advance it, so eleven
        // steps add ten frames.
        audio.Step(11);
        Assert.True(source.IsPlaying);
        Assert.Equal(held + 10 * AudioTestHost.Frame, source.Time, 4);
        // The held voice is resumed, not started afresh, which is why the count of starts stays at
        // one.
        Assert.Single(audio.Calls(AudioCallKind.Resume));
        Assert.Single(audio.Calls(AudioCallKind.Start));
    }

    [Fact]
    public void Sound_goes_on_in_real_time_while_the_game_is_paused()
    {
        var source = audio.Source(AudioTestHost.Clip(2f));
        source.Play();
        audio.Step();
        // A scale of zero freezes game time, yet the 30 frames still carry the source forward by
        // 30/60 = 0.5 s of real time.
        Time.Scale = 0f;
        float gameTime = Time.GameTime;
        audio.Step(30);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
    }

    /// <summary>
    /// Priorities are held to the range 0 to 256, so -5 becomes 0 and 300 becomes 256, both on the
    /// source and in the call to the device.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, false)]
    [InlineData(0, 0, true)]
    [InlineData(77, 77, true)]
    [InlineData(300, 256, false)]
    public void The_device_is_given_the_priority_and_loop_flag(int priority, int expected, bool loop)
    {
        var source = audio.Source(AudioTestHost.Clip(1f), loop: loop, priority: priority);
        source.Play();
        audio.Step();
        var start = Assert.Single(audio.Calls(AudioCallKind.Start));
        Assert.Equal(expected, source.Priority);
        Assert.Equal(expected, start.Priority);
        Assert.Equal(loop, start.Loop);
    }

    [Fact]
    public void Past_the_voice_budget_the_lowest_ranked_voice_is_kept_silent_and_comes_in_when_one_ends()
    {
        // With room for two voices and three sources playing, the lower priority number wins: 10
        // and 50 are heard, and 200 waits.
        audio.Audio.MaxAudibleVoices = 2;
        var low = audio.Source(AudioTestHost.Clip(3f, "Low"), priority: 200);
        var high = audio.Source(AudioTestHost.Clip(3f, "High"), priority: 10);
        var middle = audio.Source(AudioTestHost.Clip(3f, "Middle"), priority: 50);
        low.Play(); high.Play(); middle.Play();
        audio.Step();

        // The names are sorted because the order in which the two voices start within a frame is
        // not part of what is checked.
        Assert.Equal(new[] { "High", "Middle" }, audio.Calls(AudioCallKind.Start).ConvertAll(c => c.Clip).OrderBy(n => n));
        Assert.True(low.IsPlaying);

        audio.Step(30);
        high.Stop();
        audio.Step();
        var late = audio.Calls(AudioCallKind.Start)[^1];
        Assert.Equal("Low", late.Clip);
        // The silent voice kept its place in time, so it comes in about half a second into the
        // clip and not at its beginning.
        Assert.Equal(low.Time, late.Time, 4);
        Assert.True(late.Time > 0.4f);
    }

    [Theory]
    [InlineData("disable the source")]
    [InlineData("deactivate the object")]
    [InlineData("destroy the object")]
    public void Disabling_or_destroying_a_source_stops_its_voice(string action)
    {
        var source = audio.Source(AudioTestHost.Clip(2f), loop: true);
        source.Play();
        source.PlayOneShot(AudioTestHost.Clip(2f, "Extra"));
        audio.Step(5);
        // One voice belongs to the looping clip and the other to the one-shot. Both must go when
        // the source does, hence two stops below.
        Assert.Equal(2, audio.Device.Voices.Count);

        switch (action)
        {
            case "disable the source": source.Enabled = false; break;
            case "deactivate the object": source.SceneObject.SetActive(false); break;
            // The remaining case, "destroy the object", lands here. IsPlaying is still read from
            // the source after its object is destroyed.
            default: SceneObject.Destroy(source.SceneObject); break;
        }
        audio.Step(2);
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.Device.Voices);
        Assert.Equal(2, audio.Calls(AudioCallKind.Stop).Count);
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_it_ends()
    {
        var source = AudioSource.PlayClipAtPoint(AudioTestHost.Clip(0.25f, "Thud"), AudioTestHost.At(3, 4), 1.7f);
        Assert.NotNull(source);
        var obj = source!.SceneObject;
        Assert.Equal(AudioTestHost.At(3, 4), obj.Transform.Position);
        // The requested 1.7 is clamped in the same way as a volume set directly.
        Assert.Equal(1f, source.Volume);
        // The clip lasts 15 frames, so after ten steps it is still sounding and after twenty it
        // has ended, taking its object with it.
        audio.Step(10);
        Assert.True(obj.Exists);
        Assert.Single(audio.Device.Voices);

        audio.Step(10);
        Assert.False(obj.Exists);
        Assert.Empty(audio.Device.Voices);
        Assert.DoesNotContain(source, audio.Audio.Sources);
    }

    [Fact]
    public void A_clip_played_at_a_point_goes_through_the_effects_group_unless_told_otherwise()
    {
        audio.Audio.Mixer.SetGain(AudioMixer.DefaultGroupName, 0.25f);
        var effect = AudioSource.PlayClipAtPoint(AudioTestHost.Clip(1f, "Thud"), AudioTestHost.At(0, 0), 0.8f)!;
        var music = AudioSource.PlayClipAtPoint(AudioTestHost.Clip(1f, "Sting"), AudioTestHost.At(0, 0), 0.8f, "Music")!;
        audio.Step();
        Assert.Equal(AudioMixer.DefaultGroupName, effect.MixerGroup);
        Assert.Equal("Music", music.MixerGroup);
        // The default group's gain applies only to the first clip: 0.8 * 0.25 = 0.2. The clip sent
        // to "Music" keeps its 0.8.
        Assert.Equal(0.2f, audio.Device.Voices.Values.Single(v => v.Clip.Name == "Thud").Volume, 4);
        Assert.Equal(0.8f, audio.Device.Voices.Values.Single(v => v.Clip.Name == "Sting").Volume, 4);

        // A gain change reaches a voice that is already playing. The voice stays on the device at
        // volume 0 and is not stopped.
        audio.Audio.Mixer.SetGain(AudioMixer.DefaultGroupName, 0f);
        audio.Step();
        Assert.Equal(0f, audio.Device.Voices.Values.Single(v => v.Clip.Name == "Thud").Volume);
    }

    [Fact]
    public void Stop_all_stops_every_source_or_only_those_of_one_scene()
    {
        var kept = audio.Source(AudioTestHost.Clip(5f), "Music", loop: true);
        // Keeping the object across scenes takes it out of the active scene, so stopping that
        // scene's sources passes it by.
        SceneObject.KeepAcrossScenes(kept.SceneObject);
        var local = audio.Source(AudioTestHost.Clip(5f), "Local");
        var silent = audio.Source(AudioTestHost.Clip(5f), "Silent");
        kept.Play(); local.Play();
        local.PlayOneShot(AudioTestHost.Clip(5f, "Shot"));
        audio.Step();
        // A source is listed even if it has never played, and the list follows the order of
        // creation.
        Assert.Equal(new[] { kept, local, silent }, audio.Audio.Sources);

        AudioSystem.StopAll(audio.Host.Engine.Scenes.Active);
        audio.Step();
        Assert.True(kept.IsPlaying);
        Assert.False(local.IsPlaying);
        // The local source held two voices, its clip and the one-shot. Both are gone, and only the
        // kept source's voice remains.
        Assert.Single(audio.Device.Voices);

        AudioSystem.StopAll();
        audio.Step();
        Assert.False(kept.IsPlaying);
        Assert.Empty(audio.Device.Voices);
    }

    [Fact]
    public void Play_while_playing_starts_again_and_setting_the_time_moves_the_voice()
    {
        var source = audio.Source(AudioTestHost.Clip(2f));
        source.Play();
        audio.Step(31);
        // Playing again replaces the voice: the old one is stopped and a new one starts from zero,
        // which gives two starts and one stop.
        source.Play();
        audio.Step();
        Assert.Equal(0f, source.Time);
        Assert.Equal(2, audio.Calls(AudioCallKind.Start).Count);
        Assert.Single(audio.Calls(AudioCallKind.Stop));

        source.Time = 1.25f;
        audio.Step();
        Assert.Equal(1.25f, Assert.Single(audio.Calls(AudioCallKind.Seek)).Time);
        // The step that passed on the seek did not advance the voice, so six frames lead from 1.25
        // s to 1.35 s.
        audio.Step(6);
        Assert.Equal(1.35f, source.Time, 3);

        // A time past the end is cut to the clip's length of 2 s, and the property shows this at
        // once without a step.
        source.Time = 99f;
        Assert.Equal(2f, source.Time);
    }

    [Fact]
    public void A_time_set_while_stopped_is_where_the_next_play_starts()
    {
        var source = audio.Source(AudioTestHost.Clip(2f));
        source.Time = 0.75f;
        Assert.Equal(0.75f, source.Time);
        source.Play();
        audio.Step();
        Assert.Equal(0.75f, Assert.Single(audio.Calls(AudioCallKind.Start)).Time);

        // Stop drops the position, so the earlier 0.75 s serves one start only and the next begins
        // at zero.
        source.Stop();
        source.Play();
        audio.Step();
        Assert.Equal(0f, audio.Calls(AudioCallKind.Start)[^1].Time);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing()
    {
        var source = audio.Source(AudioTestHost.Clip(2f, "First"));
        source.Play();
        audio.Step();
        source.Clip = AudioTestHost.Clip(2f, "Second");
        // The source reports the stop as soon as the clip changes, while the device's voices are
        // looked at after the next step.
        Assert.False(source.IsPlaying);
        audio.Step();
        Assert.Empty(audio.Device.Voices);
    }

    [Fact]
    public void A_disabled_source_or_one_with_no_clip_does_not_play_and_says_why()
    {
        using var log = new Log.Capture();
        var source = audio.Source(AudioTestHost.Clip(1f), "Quiet");
        source.Enabled = false;
        source.Play();
        var empty = audio.Source(null, "Empty");
        empty.Play();
        // The second call must not repeat the warning, as the Assert.Single on the log requires
        // exactly one such line.
        empty.Play();
        audio.Step();
        Assert.False(source.IsPlaying);
        Assert.False(empty.IsPlaying);
        Assert.Empty(audio.Calls(AudioCallKind.Start));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Quiet'") && l.Message.Contains("disabled"));
        Assert.Single(log.Lines, l => l.Message.Contains("'Empty' has no clip"));
    }

    [Fact]
    public void A_source_set_to_play_on_enable_plays_each_time_it_is_enabled()
    {
        var source = audio.Source(AudioTestHost.Clip(5f));
        // The source is disabled first so that setting Enabled to true is a real change, which is
        // what triggers the playing.
        source.Enabled = false;
        source.PlayOnEnable = true;
        source.Enabled = true;
        audio.Step();
        Assert.True(source.IsPlaying);
        // Switching the object off and on again also counts as enabling, so a second start is
        // expected although no frame runs in between.
        source.SceneObject.SetActive(false);
        source.SceneObject.SetActive(true);
        audio.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(2, audio.Calls(AudioCallKind.Start).Count);
    }

    [Fact]
    public void A_copy_of_a_playing_source_does_not_share_its_voice()
    {
        var source = audio.Source(AudioTestHost.Clip(5f));
        source.Play();
        audio.Step(3);
        var copy = SceneObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        // If the copy had taken over the original's voice handle, this call would silence the
        // original.
        copy.Stop();
        audio.Step();
        Assert.True(source.IsPlaying);
        Assert.Single(audio.Device.Voices);
    }

    [Fact]
    public void A_device_that_fails_is_replaced_by_none_and_sources_carry_on()
    {
        using var log = new Log.Capture();
        // The backend throws on the first start. The audio system catches this, logs it, and puts
        // a NullAudioBackend in its place, so the source keeps playing without a device.
        audio.Audio.Backend = new FailingBackend();
        var source = audio.Source(AudioTestHost.Clip(2f));
        source.Play();
        audio.Step(3);
        Assert.IsType<NullAudioBackend>(audio.Audio.Backend);
        Assert.True(source.IsPlaying);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("without sound"));
    }

    [Fact]
    public void Advancing_the_voices_allocates_nothing_once_running()
    {
        // The recorder is left out because its growing list of calls could allocate memory and
        // spoil the measurement.
        using var bare = new AudioTestHost(recording: false);
        var system = bare.Audio;
        system.MaxAudibleVoices = 8;
        system.Mixer.AddSnapshot("Low", new Dictionary<string, float> { ["Music"] = 0.2f });
        system.Mixer.AddDuck("DUCK1", "DEFAULT", 0.3f);
        // Twelve sources with a clip and a one-shot each make 24 sounds for 8 audible voices, so
        // ranking, looping, ending and ducked groups are all at work.
        for (int i = 0; i < 12; i++)
        {
            var s = bare.Source(AudioTestHost.Clip(0.2f + i * 0.1f), loop: i % 2 == 0, priority: i * 10, group: i % 3 == 0 ? "DUCK1" : "DEFAULT");
            s.Play();
            s.PlayOneShot(AudioTestHost.Clip(0.3f));
        }
        // These steps and the single update after the transition starts let first-time allocations
        // happen before measuring.
        bare.Step(3);
        system.Mixer.TransitionTo("Low", 10f);
        system.Update(AudioTestHost.Frame);

        long allocated = SteadyAllocation.Least(() =>
        {
            // Forty updates cover about 0.67 s, long enough for the 0.3 s one-shots to end, while
            // the ten-second transition is still under way in the first run.
            for (int i = 0; i < 40; i++) system.Update(AudioTestHost.Frame);
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Claims to have a device so that it is treated as a working one, then fails when a voice
    /// starts. The other calls do nothing.
    /// </summary>
    private sealed class FailingBackend : IAudioBackend
    {
        public string Name => "failing";
        public bool HasDevice => true;
        public void Start(int voice, in VoiceStart start) => throw new InvalidOperationException("the device went away");
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void Seek(int voice, float time) { }
    }
}
