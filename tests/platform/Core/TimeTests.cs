using System.Collections;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Core;

public sealed class Ticker : Component
{
    public int steps, frames;
    public float lastFrameDelta = -1;
    public readonly List<string> events = new();
    protected override void OnStep() => steps++;
    protected override void OnFrame() { frames++; lastFrameDelta = Time.Delta; }
    public void Ping() => events.Add("ping@" + Time.GameTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    public void Pong() => events.Add("pong");

    public IEnumerator WaitScaled(float s) { yield return Wait.Seconds(s); events.Add("scaled"); }
    public IEnumerator WaitReal(float s) { yield return Wait.RealSeconds(s); events.Add("real"); }
    public IEnumerator Frames() { while (true) { events.Add("tick"); yield return null; } }
}

public sealed class TimeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Ticker ticker;

    public TimeTests()
    {
        ticker = new SceneObject("ticker").AddComponent<Ticker>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Fifty_physics_steps_run_per_second_of_scaled_time()
    {
        int before = ticker.steps;
        host.Step(60);
        Assert.Equal(50, ticker.steps - before);
    }

    [Fact]
    public void At_time_scale_zero_nothing_scaled_moves_but_frames_and_real_time_waits_go_on()
    {
        ticker.Invoke("Ping", 0.1f);
        ticker.StartRoutine(ticker.WaitScaled(0.1f));
        ticker.StartRoutine(ticker.WaitReal(0.1f));
        Time.Scale = 0f;
        int steps = ticker.steps, frames = ticker.frames;
        float time = Time.GameTime;
        host.Step(30);
        Assert.Equal(steps, ticker.steps);
        Assert.Equal(frames + 30, ticker.frames);
        Assert.Equal(0f, ticker.lastFrameDelta);
        Assert.Equal(time, Time.GameTime);
        Assert.Equal(new[] { "real" }, ticker.events);

        Time.Scale = 1f;
        host.Step(10);
        Assert.Contains("scaled", ticker.events);
        Assert.Contains(ticker.events, e => e.StartsWith("ping"));
    }

    [Fact]
    public void A_realtime_delayed_call_fires_while_paused()
    {
        Time.Scale = 0f;
        ticker.InvokeRealtime("Pong", 0.01f);
        host.Step(2);
        Assert.Equal(new[] { "pong" }, ticker.events);
    }

    [Fact]
    public void A_routine_stops_for_good_when_its_object_is_deactivated()
    {
        ticker.StartRoutine(ticker.Frames());
        host.Step(2);
        int ticks = ticker.events.Count;
        ticker.SceneObject.SetActive(false);
        host.Step(3);
        ticker.SceneObject.SetActive(true);
        host.Step(3);
        Assert.Equal(ticks, ticker.events.Count);
    }

    [Fact]
    public void Disabling_only_the_component_does_not_stop_its_routine()
    {
        ticker.StartRoutine(ticker.Frames());
        ticker.Enabled = false;
        int ticks = ticker.events.Count;
        host.Step(3);
        Assert.Equal(ticks + 3, ticker.events.Count);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_nothing_and_logs()
    {
        using var log = new Log.Capture();
        ticker.SceneObject.SetActive(false);
        Assert.Null(ticker.StartRoutine(ticker.Frames()));
        Assert.Empty(ticker.events);
        Assert.True(log.Contains("not active"));
    }

    [Fact]
    public void A_zero_second_wait_resumes_on_the_next_frame_not_at_once()
    {
        ticker.StartRoutine(ticker.WaitScaled(0f));
        Assert.Empty(ticker.events);
        host.Step();
        Assert.Equal(new[] { "scaled" }, ticker.events);
    }

    [Fact]
    public void A_delayed_call_fires_on_a_disabled_component_on_an_inactive_object()
    {
        ticker.Invoke("Pong", 0.05f);
        ticker.Enabled = false;
        ticker.SceneObject.SetActive(false);
        host.Step(6);
        Assert.Equal(new[] { "pong" }, ticker.events);
    }

    [Fact]
    public void A_delayed_call_is_dropped_when_its_object_is_destroyed()
    {
        ticker.Invoke("Pong", 0.05f);
        SceneObject.Destroy(ticker.SceneObject);
        host.Step(10);
        Assert.Empty(ticker.events);
    }

    [Fact]
    public void Repeating_and_cancelled_calls()
    {
        ticker.InvokeRepeating("Pong", 0.1f, 0.1f);
        host.RunFor(0.55f);
        Assert.Equal(5, ticker.events.Count);
        Assert.True(ticker.IsInvoking("Pong"));
        ticker.CancelInvoke("Pong");
        host.RunFor(0.5f);
        Assert.Equal(5, ticker.events.Count);
        Assert.False(ticker.IsInvoking());
    }

    [Fact]
    public void Game_time_survives_a_scene_load_while_time_since_load_restarts()
    {
        host.Engine.Scenes.Register("Empty", () => { });
        host.RunFor(1f);
        float before = Time.GameTime;
        host.Engine.Scenes.Load("Empty");
        host.Step();
        Assert.True(Time.GameTime >= before);
        Assert.True(Time.SinceSceneLoad < 0.05f);
    }
}
