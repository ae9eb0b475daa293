/*
 * Checks the intro scene that leads into a match: skipped by its button, skipped by the back key,
 * and played to the end. Each test opens the scene through a CampaignScreens driver, and all three
 * ways must arrive at the match scene. The full run samples the animator and the cameras as frames
 * pass, since the order of the panels can be seen only while they play.
 */
using Statuefall.Platform;
using Statuefall.Tests.Modes;

namespace Statuefall.Tests.Interface;

public sealed class IntroTests : IDisposable
{
    private readonly CampaignScreens s = new();

    public void Dispose() => s.Dispose();

    private static Camera CameraNamed(string name) => SceneObject.FindAll<Camera>(true).Find(c => c.SceneObject.Name == name)!;

    [Fact]
    public void Skipping_hides_the_sequence_and_the_button_shows_the_scene_camera_and_loads_the_queued_level()
    {
        // Queued before the intro opens; the last check makes sure that the name survives the
        // change to the match.
        Game.levelToLoad = "Level1";
        s.Open(Intro.NAME);
        var intro = CampaignScreens.Find<Intro>();
        Assert.True(intro.skip!.ActiveSelf);
        Assert.False(intro.mainCamera!.ActiveSelf);
        Assert.True(intro.introAnimationObject!.GetComponent<AudioSource>()!.IsPlaying);

        CampaignScreens.ButtonNamed("Skip").Press();
        Assert.False(intro.skip.ActiveSelf);
        Assert.False(intro.introAnimationObject.ActiveSelf);
        Assert.True(intro.mainCamera.ActiveSelf);
        Assert.True(intro.SceneObject.ActiveSelf);
        // The scene camera was off during the sequence, so it has to take over as the main camera
        // once the sequence is hidden.
        Assert.Same(intro.mainCamera.GetComponent<Camera>(), Camera.Main);
        Assert.True(s.WaitFor(GameScene.NAME));
        Assert.Equal("Level1", Game.levelToLoad);
    }

    [Fact]
    public void The_eight_panels_play_in_turn_the_last_two_through_the_close_up_camera_and_the_end_loads_the_match()
    {
        s.Open(Intro.NAME);
        var animator = CampaignScreens.Find<Intro>().introAnimationObject!.GetComponent<Animator>()!;
        var comic = CampaignScreens.Find<IntroCameraSwitcher>();
        var page = CameraNamed("PageCamera");
        var closeUp = CameraNamed("CloseUpCamera");
        var seen = new List<string>();
        bool rightCamera = true;
        // The condition doubles as a probe: it records what it sees and returns false until the
        // intro scene is left. The limit is 60 * 70 = 4200.
        bool loaded = s.Host.RunUntil(() =>
        {
            if (CampaignScreens.Active != Intro.NAME) return true;
            // The sequence can be gone or hidden before the scene changes, and there is then no
            // panel to compare a camera with.
            if (!animator.Exists || !animator.SceneObject.ActiveInHierarchy) return false;
            string state = animator.CurrentStateName;
            // Adds a state only when it differs from the last one, so a panel that lasts many
            // frames appears once, and one that came back would appear again.
            if (seen.Count == 0 || seen[^1] != state) seen.Add(state);
            bool wide = state is "Scene7" or "Scene8";
            var expected = wide ? closeUp : page;
            // One wrong sample leaves this false for good. The canvas must use the same camera as
            // the scene, or the comic would be drawn for a different view.
            rightCamera &= Camera.Main == expected && comic.GetComponent<Canvas>()!.WorldCamera == expected;
            return false;
        }, 60 * 70);

        Assert.True(loaded, "the intro never ended");
        Assert.Equal(new[] { "Scene1", "Scene2", "Scene3", "Scene4", "Scene5", "Scene6", "Scene7", "Scene8" }, seen);
        Assert.True(rightCamera, "a scene was seen through the wrong camera");
        Assert.True(s.WaitFor(GameScene.NAME));
    }

    [Fact]
    public void The_back_key_skips_the_intro()
    {
        s.Open(Intro.NAME);
        s.Tap(Key.Escape);
        // The skip button is hidden right after the tap, as when it is pressed, before the match
        // has been waited for.
        Assert.False(CampaignScreens.Find<Intro>().skip!.ActiveSelf);
        Assert.True(s.WaitFor(GameScene.NAME));
    }
}
