/*
 * Checks when animation events reach the methods of a component on the animated object, for both
 * Animator and ClipPlayer. The tests build clips from JSON, play them on an object, advance the
 * headless host by a counted number of 1/60 s steps, and look at the calls EventProbe recorded or
 * at the object's state. Handlers that act back on the animator reach it through probe.animator,
 * which has to be set before the host steps.
 */
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Animators;

public sealed class EventTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject obj = new("chest");
    private readonly EventProbe probe;

    /// <summary>
    /// The probe is added here because a field initialiser cannot refer to another instance field
    /// such as obj.
    /// </summary>
    public EventTests() => probe = obj.AddComponent<EventProbe>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Plays a looping clip in a single state. In a raw string opened with two dollar signs only
    /// doubled braces are holes, so the single ones stay JSON. The event text lands inside an array
    /// and may therefore hold several objects separated by commas.
    /// </summary>
    private Animator PlayLooping(string eventJson, float length = 0.5f)
    {
        var clip = Kit.Clip($$"""{ "length": {{length}}, "loop": true, "events": [ {{eventJson}} ] }""");
        var animator = Kit.Animate(obj, Kit.OneLayer("""  "states": [ { "name": "S" } ]  """, ("S", clip)));
        probe.animator = animator;
        return animator;
    }

    [Theory]
    [InlineData("""{ "time": 0.25, "function": "Ping" }""", "Ping")]
    [InlineData("""{ "time": 0.25, "function": "Say", "stringParameter": "card 2" }""", "Say:card 2")]
    [InlineData("""{ "time": 0.25, "function": "Count", "intParameter": 3 }""", "Count:3")]
    [InlineData("""{ "time": 0.25, "function": "Weigh", "floatParameter": 1.5 }""", "Weigh:1.5")]
    [InlineData("""{ "time": 0.25, "function": "Hidden" }""", "Hidden")]
    public void Events_call_the_method_by_name_with_its_argument_once_per_crossing(string eventJson, string expected)
    {
        PlayLooping(eventJson);

        host.Step(14); // 0.233 s
        Assert.Empty(probe.calls);
        // Sixteen steps are 0.267 s, just past the event at 0.25 s. The last two steps of the test
        // do the same for the second lap, reaching 0.767 s.
        host.Step(2);
        Assert.Equal(new[] { expected }, probe.calls);
        host.Step(28); // 0.733 s: the second lap has not reached 0.75 yet
        Assert.Single(probe.calls);
        host.Step(2);
        Assert.Equal(new[] { expected, expected }, probe.calls);
    }

    [Fact]
    public void Events_at_the_start_and_end_of_a_clip_fire_once_and_not_while_paused()
    {
        var clip = Kit.Clip("""
            { "length": 0.5, "events": [ { "time": 0, "function": "Say", "stringParameter": "start" },
                                         { "time": 0.5, "function": "Say", "stringParameter": "end" } ] }
            """);
        var animator = Kit.Animate(obj, Kit.OneLayer("""  "states": [ { "name": "S" } ]  """, ("S", clip)));
        // With the scale at 0 even the event at time 0 must wait, so it is raised by the first
        // step that moves time and not by starting the state.
        Time.Scale = 0f;
        host.Step(5);
        Assert.Empty(probe.calls);
        Time.Scale = 1f;

        // One second is twice the clip's length. The clip does not loop, so normalized time runs
        // on past 1 without raising either event again.
        host.Step(60);

        Assert.Equal(new[] { "Say:start", "Say:end" }, probe.calls);
        Assert.True(animator.GetNormalizedTime() > 1f);
    }

    /// <summary>
    /// The transition has no exitTime, so the trigger set from the event is the only thing that can
    /// lead to B. Six steps make 0.1 s and the seventh makes 0.117 s, which leaves no spare frames
    /// for a late transition.
    /// </summary>
    [Fact]
    public void An_event_handler_may_set_a_trigger_and_the_transition_follows_in_the_same_frame()
    {
        var controller = Kit.OneLayer("""
            "states": [ { "name": "A" }, { "name": "B" } ],
            "transitions": [ { "from": "A", "to": "B", "conditions": [ { "trigger": "Go" } ] } ]
            """, ("A", Kit.Clip("""{ "length": 1, "events": [ { "time": 0.1, "function": "GoOn" } ] }""")));
        var animator = Kit.Animate(obj, controller);
        probe.animator = animator;

        host.Step(7); // just past 0.1 s
        Assert.Equal(new[] { "GoOn" }, probe.calls);
        Assert.True(animator.IsInState("B"));
    }

    [Fact]
    public void An_event_handler_that_restarts_the_state_stops_the_rest_of_the_old_pass()
    {
        // Both events lie inside one frame's step; the first one jumps back to the start.
        var clip = Kit.Clip("""
            { "length": 1, "events": [ { "time": 0.5, "function": "JumpBack" }, { "time": 0.505, "function": "Ping" } ] }
            """);
        var animator = Kit.Animate(obj, Kit.OneLayer("""  "states": [ { "name": "A" } ]  """, ("A", clip)));
        probe.animator = animator;
        // The clip is 1 s long, so normalized 0.49 is also 0.49 s. One step leads to about 0.507 s
        // and would cross both events.
        animator.Play("A", 0, 0.49f);

        host.Step(1);

        Assert.Equal(new[] { "JumpBack" }, probe.calls);
        // Exactly 0: what was left of the frame's step is not added to the restarted state.
        Assert.Equal(0f, animator.GetNormalizedTime());
    }

    /// <summary>
    /// Both events share one time, so Ping would follow in the same pass if switching the object
    /// off did not end it. Ten steps reach 0.167 s, yet switching the object on again starts the
    /// state from 0.
    /// </summary>
    [Fact]
    public void An_event_handler_may_switch_its_own_object_off()
    {
        var animator = PlayLooping("""{ "time": 0.1, "function": "Switch" }, { "time": 0.1, "function": "Ping" }""");

        host.Step(10);

        Assert.Equal(new[] { "Switch" }, probe.calls);
        Assert.False(obj.ActiveSelf);
        obj.SetActive(true);
        Assert.True(animator.IsInState("S"));
        Assert.Equal(0f, animator.GetNormalizedTime());
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once()
    {
        using var log = new Log.Capture();
        PlayLooping("""{ "time": 0.1, "function": "NobodyHasThis" }""", 0.2f);

        // One second is about five laps of 0.2 s, so the event is crossed repeatedly but logged a
        // single time.
        host.Step(60);

        Assert.Single(log.Lines, l => l.Message.Contains("NobodyHasThis"));
    }

    [Fact]
    public void Clip_players_play_named_clips_raise_events_and_stop_at_the_end()
    {
        var player = obj.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(Kit.Clip("""
            { "name": "Intro", "length": 0.5, "curves": [ { "property": "PositionX", "keys": [[0, 0], [0.5, 1]] } ],
              "events": [ { "time": 0.5, "function": "Say", "stringParameter": "done" } ] }
            """));
        player.AddClip(Kit.Clip("""
            { "name": "Idle", "length": 0.25, "loop": true, "curves": [ { "property": "PositionY", "keys": [[0, 0], [0.25, 1]] } ] }
            """));
        host.Step(5);
        Assert.False(player.IsPlaying);

        // Without a name, the clip added first is played.
        Assert.True(player.Play());
        Assert.True(player.IsPlayingClip("Intro"));
        // Fifteen steps are 0.25 s, half of Intro, so X is 0.5. Twenty more pass the end at 0.5 s,
        // where the player stops with X exactly on the last key.
        host.Step(15);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 3);
        Assert.True(player.IsPlaying);
        host.Step(20);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, obj.Transform.LocalPosition.X);
        Assert.Equal(new[] { "Say:done" }, probe.calls);

        Assert.True(player.Play("Idle"));
        host.Step(63); // 1.05 s: four laps and a fifth of one
        Assert.True(player.IsPlaying);
        Assert.Equal(0.2f, obj.Transform.LocalPosition.Y, 3);
        // Stopping leaves the object in the pose it had, so Y stays at 0.2 and does not return to
        // 0.
        player.Stop();
        host.Step(5);
        Assert.False(player.IsPlaying);
        Assert.Equal(0.2f, obj.Transform.LocalPosition.Y, 3);

        // Play reports failure by its result, both for an unknown name and for a known clip on an
        // inactive object.
        Assert.False(player.Play("Missing"));
        obj.SetActive(false);
        Assert.False(player.Play("Idle"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_player_starts_its_first_clip_when_enabled_if_asked(bool automatically)
    {
        var template = SceneObject.CreateTemplate("intro");
        var player = template.AddComponent<ClipPlayer>();
        player.PlayAutomatically = automatically;
        // Unscaled time lets the clip advance although the time scale is 0: thirty steps are 0.5 s
        // and bring X to 0.5. Without the automatic start X stays at 0.
        player.UnscaledTime = true;
        player.AddClip(Kit.Ramp(1f));
        Time.Scale = 0f;

        var copy = SceneObject.Instantiate(template);
        host.Step(30);

        var playing = copy.GetComponent<ClipPlayer>()!;
        Assert.Equal(automatically, playing.IsPlaying);
        Assert.Equal(automatically ? 0.5f : 0f, copy.Transform.LocalPosition.X, 3);
    }
}
