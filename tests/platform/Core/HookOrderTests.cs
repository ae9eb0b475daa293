using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public static readonly List<string> Journal = new();
    public string label = "";
    public int initialisedBy;
    public int startSawInitialisedBy = -1;

    protected override void OnCreate() => Journal.Add(label + ":create");
    protected override void OnEnable() => Journal.Add(label + ":enable");
    protected override void OnStart() { startSawInitialisedBy = initialisedBy; Journal.Add(label + ":start"); }
    protected override void OnStep() => Journal.Add(label + ":step");
    protected override void OnFrame() => Journal.Add(label + ":frame");
    protected override void OnLateFrame() => Journal.Add(label + ":late");
    protected override void OnDisable() => Journal.Add(label + ":disable");
    protected override void OnDestroy() => Journal.Add(label + ":destroy");
}

public sealed class Thrower : Component
{
    public int frames;
    protected override void OnFrame() { frames++; throw new InvalidOperationException("boom"); }
}

/// <summary>Runs a given action from its frame hook, once, then records its frames as any other.</summary>
public sealed class Meddler : Component
{
    public Action? once;
    protected override void OnFrame()
    {
        var a = once;
        once = null;
        a?.Invoke();
    }
}

public sealed class HookOrderTests : IDisposable
{
    private readonly HeadlessHost host;

    public HookOrderTests()
    {
        Recorder.Journal.Clear();
        host = new HeadlessHost();
        host.Engine.Scenes.Register("Two", () =>
        {
            new SceneObject("a").AddComponent<Recorder>().label = "a";
            new SceneObject("b").AddComponent<Recorder>().label = "b";
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_loading_scene_runs_every_create_and_enable_before_any_start()
    {
        host.LoadScene("Two");
        host.Step();
        var j = Recorder.Journal;
        Assert.Equal(new[] { "a:create", "a:enable", "b:create", "b:enable", "a:start", "b:start" }, j.Take(6));
    }

    [Fact]
    public void Start_runs_after_the_instantiating_code_and_before_the_first_step()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Recorder>().label = "t";
        var copy = SceneObject.Instantiate(template).GetComponent<Recorder>()!;
        copy.initialisedBy = 7; // the caller initialises after instantiating
        Assert.DoesNotContain("t:start", Recorder.Journal);
        host.Step(2);
        Assert.Equal(7, copy.startSawInitialisedBy);
        int start = Recorder.Journal.IndexOf("t:start");
        Assert.True(start < Recorder.Journal.IndexOf("t:step"));
        Assert.True(start < Recorder.Journal.IndexOf("t:frame"));
    }

    [Fact]
    public void A_dormant_copy_sleeps_until_woken_and_then_lives_as_a_copy_made_at_that_moment()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Recorder>().label = "spare";
        var dormant = SceneObject.InstantiateDormant(template);
        host.Step(2);
        // Asleep: no hook ran, and no lookup finds it.
        Assert.True(dormant.IsDormant);
        Assert.Empty(Recorder.Journal);
        Assert.Null(SceneObject.Find("t"));

        // An object made after the dormant copy but before it wakes runs its hooks first: the woken copy takes its
        // creation order when it wakes.
        var early = SceneObject.CreateTemplate("early");
        early.AddComponent<Recorder>().label = "early";
        SceneObject.Instantiate(early);
        SceneObject.Wake(dormant);
        Assert.False(dormant.IsDormant);
        Assert.Same(dormant, SceneObject.Find("t"));
        host.Step(1);
        var j = Recorder.Journal;
        Assert.Equal(new[] { "early:create", "early:enable", "spare:create", "spare:enable", "early:start", "spare:start" }, j.Take(6));
        Assert.True(j.IndexOf("early:step") < j.IndexOf("spare:step"));
        Assert.True(j.IndexOf("early:frame") < j.IndexOf("spare:frame"));

        // Waking twice does nothing.
        int hooks = j.Count;
        SceneObject.Wake(dormant);
        Assert.Equal(hooks, j.Count);
    }

    [Fact]
    public void Each_frame_hook_runs_exactly_while_its_component_is_enabled_started_and_active_whatever_changes_between_or_during_runs()
    {
        var r = new Dictionary<string, Recorder>();
        Recorder Make(string name)
        {
            var c = new SceneObject(name).AddComponent<Recorder>();
            c.label = name;
            return r[name] = c;
        }
        Make("a");
        var meddler = new SceneObject("m").AddComponent<Meddler>();
        Make("b"); Make("c"); Make("d");
        string Frame(Action? during = null)
        {
            meddler.once = during;
            Recorder.Journal.Clear();
            host.Step();
            return string.Join(" ", Recorder.Journal.Where(e => e.EndsWith(":frame")).Select(e => e[..^6]));
        }
        // Each row: what changes before the frame, what a hook between a and the rest changes during it, and who runs.
        var rows = new (Action? before, Action? during, string runs)[]
        {
            (null, null, "a b c d"),
            (null, null, "a b c d"),
            (() => r["c"].Enabled = false, null, "a b d"),
            (null, null, "a b d"),
            (null, () => { r["c"].Enabled = true; r["b"].SceneObject.SetActive(false); }, "a c d"),
            (null, null, "a c d"),
            (null, () => r["b"].SceneObject.SetActive(true), "a b c d"),
            (() => r["a"].SceneObject.SetActive(false), () => r["d"].Enabled = false, "b c"),
            (null, null, "b c"),
            (() => r["a"].SceneObject.SetActive(true), () => SceneObject.Destroy(r["c"].SceneObject), "a b c"),
            (null, null, "a b"),
            (null, () => { r["d"].Enabled = true; Make("e"); }, "a b d"),
            (null, null, "a b d e"),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].before?.Invoke();
            string ran = Frame(rows[i].during);
            Assert.True(rows[i].runs == ran, $"frame {i}: '{ran}' ran, not '{rows[i].runs}'");
        }
    }

    [Fact]
    public void Templates_get_no_hooks()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Recorder>().label = "t";
        template.SetActive(false);
        template.SetActive(true);
        host.Step(3);
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Deactivating_fires_disable_and_reactivating_fires_enable_but_never_create_or_start_again()
    {
        var obj = new SceneObject("x");
        obj.AddComponent<Recorder>().label = "x";
        host.Step();
        Recorder.Journal.Clear();
        obj.SetActive(false);
        obj.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "x:disable", "x:enable" }, Recorder.Journal.Take(2));
        Assert.DoesNotContain("x:create", Recorder.Journal);
        Assert.DoesNotContain("x:start", Recorder.Journal);
    }

    [Fact]
    public void An_object_made_inactive_is_created_on_its_first_activation()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Recorder>().label = "t";
        template.SetActive(false);
        var copy = SceneObject.Instantiate(template);
        host.Step();
        Assert.Empty(Recorder.Journal);
        copy.SetActive(true);
        Assert.Equal(new[] { "t:create", "t:enable" }, Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_fires_disable_then_destroy()
    {
        var obj = new SceneObject("x");
        var rec = obj.AddComponent<Recorder>();
        rec.label = "x";
        host.Step();
        Recorder.Journal.Clear();
        SceneObject.Destroy(obj);
        Assert.True(obj.Exists);
        host.Step();
        Assert.False(obj.Exists);
        Assert.False(rec.Exists);
        Assert.Equal(new[] { "x:disable", "x:destroy" }, Recorder.Journal.Where(s => s.EndsWith("disable") || s.EndsWith("destroy")));
        Assert.Equal("x", obj.Name); // still readable
    }

    [Fact]
    public void Destroy_immediate_is_gone_at_once()
    {
        var obj = new SceneObject("x");
        obj.AddComponent<Recorder>().label = "x";
        host.Step();
        SceneObject.DestroyImmediate(obj);
        Assert.False(obj.Exists);
        Assert.Null(SceneObject.Find("x"));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        using var log = new Log.Capture();
        var thrower = new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>().label = "good";
        host.Step(3);
        Assert.Equal(3, thrower.frames);
        Assert.Equal(3, Recorder.Journal.Count(s => s == "good:frame"));
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_the_rest_is_destroyed()
    {
        host.LoadScene("Two");
        var kept = new SceneObject("kept");
        kept.AddComponent<Recorder>().label = "kept";
        SceneObject.KeepAcrossScenes(kept);
        var a = SceneObject.Find("a")!;
        host.Step();
        host.Engine.Scenes.Load("Two");
        host.Step();
        Assert.False(a.Exists);
        Assert.True(kept.Exists);
        Assert.NotNull(SceneObject.Find("a"));
        Assert.DoesNotContain("kept:destroy", Recorder.Journal);
    }

    [Fact]
    public void Find_by_tag_sees_active_objects_only()
    {
        var a = new SceneObject("a") { Tag = "Level" };
        var b = new SceneObject("b") { Tag = "Level" };
        a.SetActive(false);
        Assert.Same(b, SceneObject.FindWithTag("Level"));
        Assert.Single(SceneObject.FindAllWithTag("Level"));
    }
}
