/*
 * Checks that animation clips and animator controllers written as JSON load by name, resolve
 * references between them, and drive an object built from a template. The constructor writes a
 * small set of linked assets to a fresh temp folder and points the static Resources.ContentRoot at
 * it; Dispose puts the old root back and deletes the folder. xUnit builds a new instance for each
 * case, so each has a folder to itself. The two theories add one broken asset through Write and
 * check which file and field the thrown ContentException names.
 */
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Animators;

/// <summary>Clips and controllers read from a content folder of the test's own.</summary>
public sealed class ContentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Read in a field initialiser, which runs before the constructor body replaces the static
    /// root, so Dispose has the earlier value to put back.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly string root = Path.Combine(Path.GetTempPath(), "statuefall-animation-" + Guid.NewGuid().ToString("N"));

    public ContentTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "content.md"), "test content");
        // Alpha is stepped, so it holds 0 until 0.25 s and then jumps to 1. The event sits exactly
        // on the clip's end.
        Write("Animations/PopIn", """
            {
              "length": 0.5,
              "curves": [
                { "path": "Box", "property": "ScaleX", "keys": [[0, 0], [0.5, 1]] },
                { "path": "Box", "property": "Alpha", "interpolation": "Stepped", "keys": [[0, 0], [0.25, 1]] }
              ],
              "events": [ { "time": 0.5, "function": "Say", "stringParameter": "shown" } ]
            }
            """);
        // The trigger starts PopIn; going on to Shown takes both the end of the clip and
        // IsVisible. The wildcard transition needs IsVisible to be false, so a test that wants
        // Shown must set the bool before the clip ends.
        Write("Animators/Popup", """
            {
              "bools": { "IsVisible": false },
              "layers": [
                {
                  "name": "Base",
                  "defaultState": "Hidden",
                  "states": [
                    { "name": "Hidden" },
                    { "name": "PopIn", "clip": "@Animations/PopIn" },
                    { "name": "Shown" }
                  ],
                  "transitions": [
                    { "from": "Hidden", "to": "PopIn", "conditions": [ { "trigger": "Popin" } ] },
                    { "from": "PopIn", "to": "Shown", "exitTime": 1, "conditions": [ { "bool": "IsVisible" } ] },
                    { "from": "*", "to": "Hidden", "conditions": [ { "bool": "IsVisible", "value": false } ], "exitTime": 1 }
                  ]
                }
              ]
            }
            """);
        // The child's name has to match the "Box" path in the clip's curves, which is looked up
        // from the object that holds the Animator.
        Write("Screens/Popup", """
            {
              "name": "Popup",
              "components": [ { "type": "Animator", "controller": "@Animators/Popup" }, { "type": "EventProbe" } ],
              "children": [ { "name": "Box", "components": [ { "type": "TintProbe" } ] } ]
            }
            """);
        Resources.ContentRoot = root;
    }

    public void Dispose()
    {
        Resources.ContentRoot = previousRoot;
        host.Dispose();
        // An IOException here leaves the folder behind in the temp directory instead of failing
        // the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private void Write(string path, string json)
    {
        string file = Path.Combine(root, path + ".json");
        // The asset path carries a folder such as Animations, and WriteAllText does not create
        // missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void Clips_and_controllers_load_by_name_and_a_template_plays_them()
    {
        Assert.Equal(typeof(AnimationClip), Resources.KindOf("Animations/PopIn"));
        Assert.Equal(typeof(AnimatorController), Resources.KindOf("Animators/Popup"));
        var clip = AnimationClip.Load("PopIn")!;
        var controller = AnimatorController.Load("Popup")!;
        Assert.Equal("PopIn", clip.name);
        Assert.Equal("Popup", controller.name);
        // Index 1 is PopIn. Getting the same instance shows that the "@" reference and the load by
        // short name share one loaded asset.
        Assert.Same(clip, controller.layers[0].states[1].clip);
        Assert.Same(controller, Resources.LoadAsset<AnimatorController>("Animators/Popup"));

        var popup = SceneObject.Instantiate(Resources.Load("Screens/Popup")!);
        var animator = popup.GetComponent<Animator>()!;
        var box = popup.FindChild("Box")!;
        var probe = popup.GetComponent<EventProbe>()!;
        Assert.True(animator.IsInState("Hidden"));

        animator.SetTrigger("Popin");
        animator.SetBool("IsVisible", true);
        // Ten steps of 1/60 s are 0.167 s, before the alpha key at 0.25 s; twenty are 0.333 s,
        // after it; thirty-five are 0.583 s, past the clip's end, where exitTime 1 and IsVisible
        // let Shown in. Shown has no clip, and the box keeps the scale of 1 that PopIn reached.
        host.Step(10);
        Assert.True(animator.IsInState("PopIn"));
        Assert.Equal(0f, box.GetComponent<TintProbe>()!.Color.A);
        host.Step(10);
        Assert.Equal(1f, box.GetComponent<TintProbe>()!.Color.A);
        host.Step(15);
        Assert.True(animator.IsInState("Shown"));
        Assert.Equal(1f, box.Transform.LocalScale.X);
        Assert.Equal(new[] { "Say:shown" }, probe.calls);
    }

    /// <summary>
    /// A missing asset gives null and a logged path, including the folder that Load puts before the
    /// short name. Malformed content throws instead, as the theories below check.
    /// </summary>
    [Fact]
    public void Missing_clips_and_controllers_give_none_and_an_error()
    {
        using var log = new Log.Capture();
        Assert.Null(AnimationClip.Load("Nowhere"));
        Assert.Null(AnimatorController.Load("Nowhere"));
        Assert.True(log.Contains("Animations/Nowhere.json"));
        Assert.True(log.Contains("Animators/Nowhere.json"));
    }

    /// <summary>
    /// An unknown key is reported as it was written, and a missing required field by the path it
    /// would have had. Keys must run forward in time and lie inside the clip: 0.2 after 0.5 blames
    /// the second key, and a key at 2 in a clip of length 1 blames the first.
    /// </summary>
    [Theory]
    [InlineData("""{ "length": 1, "lenght": 2 }""", "lenght")]
    [InlineData("""{ "length": -1 }""", "length")]
    [InlineData("""{ "curves": [ { "property": "Colour", "keys": [[0, 1]] } ] }""", "curves[0].property")]
    [InlineData("""{ "curves": [ { "property": "ScaleX", "keys": [[0.5, 1], [0.2, 0]] } ] }""", "curves[0].keys[1]")]
    [InlineData("""{ "curves": [ { "property": "ScaleX", "keys": [] } ] }""", "curves[0].keys")]
    [InlineData("""{ "length": 1, "curves": [ { "property": "ScaleX", "keys": [[2, 1]] } ] }""", "curves[0].keys[0]")]
    [InlineData("""{ "events": [ { "time": 0.5 } ] }""", "events[0].function")]
    [InlineData("""{ "events": [ { "time": 0.5, "function": "Go", "argument": 1 } ] }""", "events[0].argument")]
    public void A_bad_clip_file_names_the_file_and_the_field(string json, string field)
    {
        Write("Animations/Bad", json);

        var e = Assert.Throws<ContentException>(() => Resources.LoadAsset<AnimationClip>("Animations/Bad"));

        Assert.Equal("Animations/Bad.json", e.File);
        Assert.Equal(field, e.Field);
    }

    /// <summary>
    /// Has to be a const because attribute arguments must be constant expressions. It is a bare
    /// field without the layer's braces, so each case supplies those and the comma before any
    /// further field.
    /// </summary>
    private const string TwoStates = """ "states": [ { "name": "A" }, { "name": "B" } ] """;

    /// <summary>
    /// A name that resolves to nothing is blamed on the field that uses it, so a missing clip is
    /// reported against the controller file. A transition with neither conditions nor exitTime is
    /// blamed on its conditions, and a condition naming both a trigger and a bool is blamed as a
    /// whole. Errors in an inline clip carry the path of its state in front.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""", "layers")]
    [InlineData("""{ "layers": [ { "states": [] } ] }""", "layers[0].states")]
    [InlineData("""{ "layers": [ { "stats": [] } ] }""", "layers[0].stats")]
    [InlineData("""{ "layers": [ { "defaultState": "C", """ + TwoStates + """ } ] }""", "layers[0].defaultState")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" }, { "name": "A" } ] } ] }""", "layers[0].states[1].name")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "@Animations/Nope" } ] } ] }""", "layers[0].states[0].clip")]
    [InlineData("""{ "layers": [ { """ + TwoStates + """, "transitions": [ { "from": "A", "to": "C", "exitTime": 1 } ] } ] }""", "layers[0].transitions[0].to")]
    [InlineData("""{ "layers": [ { """ + TwoStates + """, "transitions": [ { "from": "X", "to": "B", "exitTime": 1 } ] } ] }""", "layers[0].transitions[0].from")]
    [InlineData("""{ "layers": [ { """ + TwoStates + """, "transitions": [ { "from": "A", "to": "B" } ] } ] }""", "layers[0].transitions[0].conditions")]
    [InlineData("""{ "layers": [ { """ + TwoStates + """, "transitions": [ { "from": "A", "to": "B", "conditions": [ { "trigger": "T", "bool": "B" } ] } ] } ] }""", "layers[0].transitions[0].conditions[0]")]
    [InlineData("""{ "bools": { "T": true }, "layers": [ { """ + TwoStates + """, "transitions": [ { "from": "A", "to": "B", "conditions": [ { "trigger": "T" } ] } ] } ] }""", "layers[0].transitions[0].conditions[0].trigger")]
    [InlineData("""{ "layers": [ { """ + TwoStates + """, "transitions": [ { "from": "A", "to": "B", "exitTime": 1, "duration": -1 } ] } ] }""", "layers[0].transitions[0].duration")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "curves": [ { "property": "ScaleX", "keys": [] } ] } } ] } ] }""", "layers[0].states[0].clip.curves[0].keys")]
    public void A_bad_controller_file_names_the_file_and_the_field(string json, string field)
    {
        Write("Animators/Bad", json);

        var e = Assert.Throws<ContentException>(() => Resources.LoadAsset<AnimatorController>("Animators/Bad"));

        Assert.Equal("Animators/Bad.json", e.File);
        Assert.Equal(field, e.Field);
    }
}
