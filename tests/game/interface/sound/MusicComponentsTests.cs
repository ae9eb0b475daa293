/*
 * Exercises MenuMusic, the components that play a sound when shown or on an animation event, and
 * SoundEffects lists. The constructor installs the recording device and registers small scenes,
 * most of which hold a music object or nothing. The music tests move between those scenes and
 * compare the MenuMusic objects with the voices on the device. The component tests load "Stage",
 * set up an inactive object, then switch it on and look at the voices that follow.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Interface;

/// <summary>
/// The menu music, the sound components and the designer sound lists, on small registered scenes standing in
/// for the menus, with a device that records what it is asked to sound.
/// </summary>
public sealed class MusicComponentsTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly RecordingAudioBackend device = new();
    private readonly Log.Capture log = new();
    /// <summary>
    /// Two different clips, so a scene's music can either match the music already playing or differ
    /// from it.
    /// </summary>
    private static AudioClip Menu => AudioClip.Get("Sounds/MenuMusic")!;
    private static AudioClip Other => AudioClip.Get("Sounds/BattleMusic")!;

    public MusicComponentsTests()
    {
        EndingTestHost.Forget();
        host = new HeadlessHost(new HostOptions { Seed = 3 });
        GameBoot.Register(host.Engine);
        // Has to precede the first scene load, or that scene's music would start on another
        // device.
        AudioSystem.Install(host.Engine, device);
        var scenes = host.Engine.Scenes;
        scenes.Register("MainMenu", () => MusicObject(Menu));
        scenes.Register("CampaignMenu", () => MusicObject(Menu));
        scenes.Register("Credits", () => MusicObject(Other));
        // A store whose music sits inside its canvas, so it lives and dies with the scene.
        scenes.Register("Shop", () => MusicObject(Menu, new SceneObject("Canvas")));
        scenes.Register("Armory", () => { });
        scenes.Register("Map", () => { });
        scenes.Register("Stage", () =>
        {
            // Gives the sound tests a view with known edges and a known depth of -10.
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
        });
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        EndingTestHost.Forget();
    }

    /// <summary>
    /// Without a parent the music is a root object of its scene; with one it belongs to that object
    /// and goes when it goes. MenuMusic is added last, to a source that is already set up.
    /// </summary>
    private static MenuMusic MusicObject(AudioClip clip, SceneObject? parent = null)
    {
        var obj = new SceneObject("Music", parent);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.MixerGroup = "Music";
        source.PlayOnEnable = true;
        return obj.AddComponent<MenuMusic>();
    }

    private void Load(string scene)
    {
        host.LoadScene(scene);
        // A few frames let surplus music objects go and voices start or stop before a test looks.
        host.Step(3);
    }

    private List<MenuMusic> MusicObjects() => host.Engine.Scenes.FindAll<MenuMusic>(true);

    /// <summary>
    /// Counts starts over the whole test, including voices that have since stopped. Sounding lists
    /// just the voices still playing, so the two together tell a restart from music that played on.
    /// </summary>
    private int Starts(AudioClip clip) => device.CallsOf(AudioCallKind.Start).Count(c => c.Clip == clip.Name);

    private List<RecordedVoice> Sounding(AudioClip clip) => device.Sounding().Where(v => v.Clip == clip).ToList();

    [Fact]
    public void The_menu_music_plays_on_through_the_menus_without_a_restart()
    {
        Load("MainMenu");
        var music = MenuMusic.Current!;
        Assert.NotNull(music);
        var voice = Assert.Single(Sounding(Menu));
        float before = voice.Time;

        // This scene builds a music object of its own with the same clip, and that newcomer has to
        // give way to the one already playing.
        Load("CampaignMenu");
        Load("MainMenu");

        Assert.Same(music, MenuMusic.Current);
        Assert.Same(music, Assert.Single(MusicObjects()));
        Assert.Same(voice, Assert.Single(Sounding(Menu)));
        // The same voice further along proves that the music ran on and was not put back to its
        // beginning.
        Assert.True(voice.Time > before);
        Assert.Equal(1, Starts(Menu));
        Assert.Empty(device.CallsOf(AudioCallKind.Stop));
        Assert.Equal("Music", voice.Group);
    }

    [Fact]
    public void The_menu_music_stops_when_a_scene_outside_the_menus_has_loaded_and_a_later_menu_starts_it_again()
    {
        Load("MainMenu");
        var music = MenuMusic.Current!;

        Load("Map");
        Assert.False(music.Exists);
        Assert.Null(MenuMusic.Current);
        Assert.Empty(device.Sounding());
        Assert.Contains(log.Lines, l => l.Message == "Menu music should stop?: Map");

        // The destroyed music counts as none: the next menu's own music takes over and plays.
        Load("MainMenu");
        Assert.NotSame(music, MenuMusic.Current);
        Assert.Single(Sounding(Menu));
        // One start for each of the two visits to the menu.
        Assert.Equal(2, Starts(Menu));
    }

    [Fact]
    public void A_menu_with_another_clip_keeps_both_musics_until_a_scene_outside_the_menus()
    {
        Load("MainMenu");
        var first = MenuMusic.Current!;
        Load("Credits");
        var second = MenuMusic.Current!;

        Assert.NotSame(first, second);
        Assert.True(first.Exists);
        // A different clip makes the new music current but does not remove the old one.
        Assert.Equal(2, MusicObjects().Count);
        Assert.Single(Sounding(Menu));
        Assert.Single(Sounding(Other));

        Load("Map");
        // The older music goes as well, though it is no longer the current one.
        Assert.False(first.Exists);
        Assert.False(second.Exists);
        Assert.Empty(device.Sounding());
    }

    [Fact]
    public void A_menu_music_inside_another_object_lives_and_dies_with_its_scene()
    {
        Load("Shop");
        var music = MenuMusic.Current!;
        Assert.Single(Sounding(Menu));

        // The canvas is destroyed with "Shop" and takes its music along.
        Load("Armory");
        Assert.False(music.Exists);
        Assert.Null(MenuMusic.Current);
        Assert.Empty(device.Sounding());
    }

    /// <summary>
    /// Components act when their object is switched on, so a test fills in their fields while it is
    /// off and then shows it.
    /// </summary>
    private SceneObject Dormant(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        return obj;
    }

    private AudioSource[] Voices => SoundManager.instance!.audioSources;

    [Fact]
    public void A_sound_component_plays_its_group_each_time_its_object_is_shown()
    {
        Load("Stage");
        var obj = Dormant("Banner");
        obj.AddComponent<PlayRandomSound>().sound = "ScrollOpen";

        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);

        var playing = Voices.Where(v => v.IsPlaying).ToList();
        // Two showings give two voices at once: hiding the object does not cut off the first.
        Assert.Equal(2, playing.Count);
        Assert.All(playing, v => Assert.Equal(("ScrollOpen", 1f, 128, "DEFAULT"), (v.Clip!.Name, v.Volume, v.Priority, v.MixerGroup)));
    }

    [Fact]
    public void An_animation_event_plays_its_group_softly_at_the_origin()
    {
        Load("Stage");
        var obj = Dormant("Comic");
        var clip = new AnimationClip { name = "Panel", length = 0.5f };
        // The event finds its method by name. It fires at 0.1 seconds, and the twelve frames below
        // cover about 0.2, so it is passed once and the clip of 0.5 does not end.
        clip.events.Add(new ClipEvent { time = 0.1f, function = nameof(PlaySoundOnEvent.PlaySound), stringParameter = "Get_a_Star" });
        obj.AddComponent<ClipPlayer>().AddClip(clip);
        obj.AddComponent<PlaySoundOnEvent>();
        // Away from the origin on purpose, to show that the sound does not follow the object.
        obj.Transform.Position = new Vector3(4f, 2f, 0f);

        obj.SetActive(true);
        host.Step(12);

        var voice = Assert.Single(Voices, v => v.IsPlaying);
        Assert.Equal(("Get_a_Star_1", PlaySoundOnEvent.VOLUME, 128, "DEFAULT"), (voice.Clip!.Name, voice.Volume, voice.Priority, voice.MixerGroup));
        // The voice sits at zero across and up, at the depth of the camera in "Stage".
        Assert.Equal(new Vector3(0f, 0f, -10f), voice.Transform.Position);
    }

    [Fact]
    public void An_animated_sequence_starts_once_its_music_is_ready_and_the_music_starts_with_its_event()
    {
        Load("Stage");
        var obj = Dormant("Intro");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Menu;
        source.MixerGroup = "Music";
        var sequence = new AnimationClip { name = AnimationControlledMusic.ANIMATION, length = 0.5f };
        sequence.events.Add(new ClipEvent { time = 0.2f, function = nameof(AnimationControlledMusic.PlayBackground) });
        var player = obj.AddComponent<ClipPlayer>();
        // With automatic play off, the sequence can be started only by AnimationControlledMusic.
        player.PlayAutomatically = false;
        player.AddClip(sequence);
        var controlled = obj.AddComponent<AnimationControlledMusic>();
        controlled.backgroundAudio = source;

        obj.SetActive(true);
        host.Step();
        Assert.True(Menu.IsLoaded);
        Assert.True(controlled.hasPlayed);
        Assert.True(player.IsPlayingClip(AnimationControlledMusic.ANIMATION));
        // The event lies 0.2 seconds in, so after one frame the sequence runs without its music.
        // The next 0.25 seconds carry it past the event.
        Assert.False(source.IsPlaying);

        host.RunFor(0.25f);
        Assert.True(source.IsPlaying);
        Assert.Single(Sounding(Menu));

        // Once played, the sequence does not start again when it ends.
        host.RunFor(0.5f);
        Assert.False(player.IsPlaying);
        host.Step(5);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_music_with_a_playback_offset_starts_part_way_in()
    {
        Load("Stage");
        var obj = Dormant("Radio");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Other;
        source.Loop = true;
        source.PlayOnEnable = true;
        obj.AddComponent<AudioSourcePlaybackOffset>().offset = 3.5f;

        obj.SetActive(true);
        host.Step();

        var start = Assert.Single(device.CallsOf(AudioCallKind.Start), c => c.Clip == Other.Name);
        // Assert.Single also rules out a first start at zero followed by a jump: the one start
        // must already carry the offset.
        Assert.Equal(3.5f, start.Time, 3);
    }

    [Fact]
    public void A_sound_list_plays_one_entry_once_through_the_effects_group_and_an_empty_list_nothing()
    {
        Load("Stage");
        // Kept to show that nothing was added, and later to skip the sources that were there
        // before.
        int sources = AudioSystem.Current.Sources.Count;
        SoundEffects.PlayRandomSound(new List<SoundEffects.SoundEffect>(), Vector3.Zero, false);
        host.Step();
        Assert.Equal(sources, AudioSystem.Current.Sources.Count);

        var list = new List<SoundEffects.SoundEffect>
        {
            new() { clip = AudioClip.Get("Sounds/Error"), volume = 0.5f },
            new() { clip = AudioClip.Get("Sounds/UnitCreate"), volume = 0.5f },
        };
        // Far beyond the right edge of the view: nothing when only on screen.
        SoundEffects.PlayRandomSound(list, new Vector3(500f, 0f, 0f), true);
        host.Step();
        Assert.Equal(sources, AudioSystem.Current.Sources.Count);

        // The same far position as above, now without the on-screen condition, so the place alone
        // does not silence it.
        SoundEffects.PlayRandomSound(list, new Vector3(500f, 0f, 0f), false);
        host.Step();
        var oneShot = Assert.Single(AudioSystem.Current.Sources.Skip(sources));
        Assert.Contains(oneShot.Clip!.Name, new[] { "Error", "UnitCreate" });
        Assert.Equal((0.5f, "DEFAULT"), (oneShot.Volume, oneShot.MixerGroup));
        host.RunFor(1f);
        // The source made for the one sound is destroyed once it has played.
        Assert.False(oneShot.Exists);
    }
}
