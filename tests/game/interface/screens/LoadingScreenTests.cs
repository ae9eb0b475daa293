/*
 * Runs LoadingScreen's load routine on a headless host and watches the active scene, the overlay
 * and the time scale frame by frame. The constructor registers three small scenes and loads
 * "First", so a test begins there. A test starts the routine on the scene's Caller, advances the
 * host, then asserts. LoadingScreen and Time keep their state in statics, which is why Dispose
 * sets the time scale back.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class LoadingScreenTests : IDisposable
{
    /// <summary>
    /// Has no behaviour of its own: a routine needs a component of the active scene to run on.
    /// </summary>
    private sealed class Caller : Component { }

    private readonly HeadlessHost host;

    public LoadingScreenTests()
    {
        host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        // The names must be registered before LoadScene can open "First".
        foreach (var name in new[] { "First", "Second", "Third" })
            host.Engine.Scenes.Register(name, () => new SceneObject("Caller").AddComponent<Caller>());
        host.LoadScene("First");
    }

    public void Dispose()
    {
        Time.Scale = 1f;
        host.Dispose();
    }

    /// <summary>
    /// Looked up anew on each call, because a scene change builds a new Caller.
    /// </summary>
    private static Caller CallerOfActiveScene() => SceneObject.FindFirst<Caller>()!;

    private static string Active => Engine.Current.Scenes.ActiveName;

    [Fact]
    public void Of_two_loads_asked_in_one_frame_the_first_runs_and_the_second_is_dropped()
    {
        var caller = CallerOfActiveScene();
        caller.StartRoutine(LoadingScreen.LoadLevel("Second"));
        caller.StartRoutine(LoadingScreen.LoadLevel("Third"));

        Assert.True(host.RunUntil(() => Active == "Second", 120));
        // Sixty more frames give a load that was merely postponed the time to show itself.
        host.Step(60);
        Assert.Equal("Second", Active);
        Assert.Equal("First", LoadingScreen.previousLevel);
    }

    [Fact]
    public void A_scene_this_build_lacks_leads_to_the_first_registered_scene_instead_of_hanging()
    {
        using var log = new Log.Capture();
        CallerOfActiveScene().StartRoutine(LoadingScreen.LoadLevel("Shop"));
        // Read from the list, not assumed to be "First": GameBoot.Register ran before the test
        // scenes were added.
        string first = Engine.Current.Scenes.Registered[0];

        Assert.True(host.RunUntil(() => Active == first, 120), "the load went nowhere");
        Assert.True(log.Contains("no scene called 'Shop'"));
    }

    [Fact]
    public void A_quick_load_is_held_until_the_minimum_real_time_has_passed()
    {
        float start = Time.RealTime;
        CallerOfActiveScene().StartRoutine(LoadingScreen.LoadLevel("Second"));

        float lastSeenInFirst = start;
        while (Active == "First" && Time.RealTime - start < 2f)
        {
            // Noted before the step, so the switch falls within one frame after the last note.
            // That is why the upper bound below is 0.25 plus one FrameDelta. The two-second cap
            // ends the loop if no switch comes.
            lastSeenInFirst = Time.RealTime;
            host.Step();
        }
        Assert.Equal("Second", Active);
        Assert.True(Time.RealTime - start > 0.25f);
        Assert.True(lastSeenInFirst - start <= 0.25f + host.FrameDelta);
    }

    [Fact]
    public void A_load_from_a_paused_screen_keeps_time_flowing_and_the_new_scene_starts_at_scale_one()
    {
        Time.Scale = 0f;
        CallerOfActiveScene().StartRoutine(LoadingScreen.LoadLevel("Second"));
        host.Step();
        Assert.Equal(1f, Time.Scale);
        Assert.True(LoadingScreen.instance!.SceneObject.ActiveSelf);

        Assert.True(host.RunUntil(() => Active == "Second", 120));
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_overlay_shows_while_loading_and_hides_itself_once_the_new_scene_is_in()
    {
        CallerOfActiveScene().StartRoutine(LoadingScreen.LoadLevel("Second", false));
        // No frame has run yet: the overlay is already up when StartRoutine returns.
        var overlay = LoadingScreen.instance!.SceneObject;
        Assert.True(overlay.ActiveSelf);

        Assert.True(host.RunUntil(() => Active == "Second", 120));
        // Waited for separately, since the overlay may outlast the scene switch.
        Assert.True(host.RunUntil(() => !overlay.ActiveSelf, 120));
        Assert.True(overlay.Exists);

        // The overlay is made once and serves the next load too.
        CallerOfActiveScene().StartRoutine(LoadingScreen.LoadLevel("Third"));
        Assert.Same(overlay, LoadingScreen.instance!.SceneObject);
        Assert.True(overlay.ActiveSelf);
        Assert.True(host.RunUntil(() => Active == "Third", 120));
        Assert.Equal("Second", LoadingScreen.previousLevel);
    }

    [Fact]
    public void The_manual_overlay_stays_until_hidden_and_a_load_takes_it_over()
    {
        LoadingScreen.ShowLoadingScreen();
        var overlay = LoadingScreen.instance!.SceneObject;
        host.Step(60);
        Assert.True(overlay.ActiveSelf);
        Assert.True(LoadingScreen.isManualMode);

        LoadingScreen.HideLoadingScreen();
        Assert.True(host.RunUntil(() => !overlay.ActiveSelf, 60));

        LoadingScreen.ShowLoadingScreen();
        CallerOfActiveScene().StartRoutine(LoadingScreen.LoadLevel("Second"));
        // The load clears the manual flag at once, and the overlay then goes without a call to
        // HideLoadingScreen.
        Assert.False(LoadingScreen.isManualMode);
        Assert.True(host.RunUntil(() => Active == "Second", 120));
        Assert.True(host.RunUntil(() => !overlay.ActiveSelf, 60));
    }

    [Fact]
    public void Hiding_outside_the_manual_mode_does_nothing()
    {
        CallerOfActiveScene().StartRoutine(LoadingScreen.LoadLevel("Second"));
        LoadingScreen.HideLoadingScreen();
        // Three frames are about 0.05 seconds, well under the 0.25 second minimum, so "First" must
        // still be active.
        host.Step(3);
        Assert.True(LoadingScreen.instance!.SceneObject.ActiveSelf);
        Assert.Equal("First", Active);
    }
}
