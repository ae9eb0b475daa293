/*
 * Checks how JSON files become templates, scenes and language texts. The constructor points the
 * static Resources.ContentRoot at a fresh temp folder, a test writes its files there with Write
 * and loads them by name, and Dispose restores the old root and deletes the folder. The component
 * classes declared here are the targets the JSON fills, found through the "type" value and the
 * field names. Further tests cover builders, references between objects, and names that point
 * outside the folder.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Content;

public enum Mood { CALM, ANGRY }

/// <summary>
/// A plain record nested in a component, used to check that a JSON object can fill a field that is
/// not itself a component.
/// </summary>
[Serializable]
public sealed class Loadout { public string weapon = "sword"; public List<int> levels = new(); }

/// <summary>
/// Its fields cover the kinds of value a template can set: numbers, an enum, a vector, a colour, a
/// nested record, and references to objects and components. The initial values show what remains
/// when the file is silent.
/// </summary>
public sealed class Soldier : Component
{
    public int health = 100;
    public float speed = 1f;
    public Mood mood;
    public Vector2 offset;
    public Color tint = Color.White;
    public Loadout loadout = new();
    /// <summary>
    /// This field and the list below start out null on purpose, so that a test can tell whether
    /// loading fills them with empty ones.
    /// </summary>
    public Loadout extra = null!;
    public List<string> names = null!;
    public SceneObject? weaponSlot;
    public Soldier? buddy;
    public SceneObject? other;
}

public sealed class ContentLoadingTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "statuefall-content-" + Guid.NewGuid().ToString("N"));
    private readonly string previous;
    private readonly HeadlessHost host = new();

    public ContentLoadingTests()
    {
        // The old root has to be read before it is replaced further down, or Dispose would restore
        // the temp folder.
        previous = Resources.ContentRoot;
        Directory.CreateDirectory(Path.Combine(root, "Units"));
        File.WriteAllText(Path.Combine(root, "content.md"), "test content");
        Resources.ContentRoot = root;
    }

    public void Dispose()
    {
        host.Dispose();
        Resources.ContentRoot = previous;
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Takes a content name with forward slashes and no extension. The folder must already exist,
    /// because File.WriteAllText does not create it.
    /// </summary>
    private void Write(string path, string json) => File.WriteAllText(Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ".json"), json);

    [Fact]
    public void A_template_reads_fields_children_and_references()
    {
        Write("Units/Other", """{ "name": "Other" }""");
        // A "#" path is followed from the template's own root, and "@" names another content file.
        // The same "#" form fills an object field with the object and a component field with the
        // component on it.
        Write("Units/Soldier", """
        {
          "name": "Soldier",
          "components": [ { "type": "Soldier", "health": 250, "speed": 2.5, "mood": "ANGRY", "offset": [1, 2],
                            "tint": "#FF000080", "loadout": { "weapon": "axe", "levels": [1, 2] },
                            "weaponSlot": "#Hand", "buddy": "#Hand/Friend", "other": "@Units/Other" } ],
          "children": [ { "name": "Hand", "position": [0.5, 1], "children": [ { "name": "Friend", "components": [ { "type": "Soldier" } ] } ] } ]
        }
        """);
        var t = Resources.Load("Units/Soldier")!;
        var s = t.GetComponent<Soldier>()!;
        Assert.Equal(250, s.health);
        Assert.Equal(2.5f, s.speed);
        Assert.Equal(Mood.ANGRY, s.mood);
        Assert.Equal(new Vector2(1, 2), s.offset);
        // The last two hex digits are the alpha: 80 is 128 out of 255.
        Assert.Equal(128f / 255f, s.tint.A, 3);
        Assert.Equal("axe", s.loadout.weapon);
        Assert.Equal(new[] { 1, 2 }, s.loadout.levels);
        Assert.Same(t.FindChild("Hand"), s.weaponSlot);
        Assert.Same(t.FindByPath("Hand/Friend")!.GetComponent<Soldier>(), s.buddy);
        Assert.Same(Resources.Load("Units/Other"), s.other);
        Assert.True(t.IsTemplate);
        // A second load returns the same instance, so a change made to a loaded template would be
        // seen by later users of it.
        Assert.Same(t, Resources.Load("Units/Soldier"));
        // Never null: missing records and lists become empty ones.
        Assert.NotNull(s.extra);
        Assert.NotNull(s.names);
    }

    /// <summary>
    /// The path starts at the top of the file and counts components from zero. A misspelt field, a
    /// wrong type, an unknown enum name and a reference that leads nowhere are each an error, not a
    /// silent default.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "Soldier", "helth": 1 } ] }""", "components[0].helth")]
    [InlineData("""{ "components": [ { "type": "Soldier", "health": "lots" } ] }""", "components[0].health")]
    [InlineData("""{ "components": [ { "type": "Soldier", "mood": "HAPPY" } ] }""", "components[0].mood")]
    [InlineData("""{ "components": [ { "type": "Soldier", "buddy": "#Nowhere" } ] }""", "components[0].buddy")]
    [InlineData("""{ "components": [ { "type": "Soldier", "other": "@Units/Missing" } ] }""", "components[0].other")]
    [InlineData("""{ "components": [ { "type": "NoSuchThing" } ] }""", "components[0].type")]
    [InlineData("""{ "colour": "red" }""", "colour")]
    public void Malformed_templates_name_the_file_and_the_field(string json, string field)
    {
        Write("Units/Bad", json);
        var e = Assert.Throws<ContentException>(() => Resources.Load("Units/Bad"));
        Assert.Equal("Units/Bad.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains("Units/Bad.json", e.Message);
    }

    [Fact]
    public void Broken_json_names_the_file()
    {
        Write("Units/Broken", "{ \"name\": ");
        var e = Assert.Throws<ContentException>(() => Resources.Load("Units/Broken"));
        Assert.Contains("Units/Broken.json", e.Message);
    }

    [Fact]
    public void A_missing_template_is_none_and_a_folder_loads_in_a_stable_order()
    {
        // A missing file gives null, unlike a malformed one, which throws.
        Assert.Null(Resources.Load("Units/Nobody"));
        // B is written before A so that the expected order cannot come from the order of creation.
        // The empty objects have no name of their own and take the file's.
        Write("Units/B", "{}");
        Write("Units/A", "{}");
        Directory.CreateDirectory(Path.Combine(root, "Units", "Sub"));
        Write("Units/Sub/C", "{}");
        Assert.Equal(new[] { "A", "B", "C" }, Resources.LoadAll("Units").Select(t => t.Name));
    }

    [Fact]
    public void A_builder_makes_the_structure_and_the_file_sets_its_values()
    {
        // The builder is registered before the load, since the file refers to it by this name.
        Resources.RegisterBuilder("TestSoldier", () =>
        {
            var o = SceneObject.CreateTemplate("Built");
            o.AddComponent<Soldier>().health = 5;
            var hand = new SceneObject("Hand", o);
            hand.AddComponent<Soldier>().health = 6;
            return o;
        });
        // The file's values are laid over what the builder made. Health stays 5 because the file
        // does not mention it, speed becomes 9, and the child's health changes from 6 to 60.
        Write("Units/Built", """{ "builder": "TestSoldier", "components": [ { "type": "Soldier", "speed": 9 } ], "children": [ { "name": "Hand", "components": [ { "type": "Soldier", "health": 60 } ] } ] }""");
        var t = Resources.Load("Units/Built")!;
        Assert.Equal(5, t.GetComponent<Soldier>()!.health);
        Assert.Equal(9f, t.GetComponent<Soldier>()!.speed);
        // The "Hand" entry is matched by name with the child that the builder made. Had it been
        // added as a new one, there would be two children.
        Assert.Single(t.Children);
        Assert.Equal(60, t.FindChild("Hand")!.GetComponent<Soldier>()!.health);
    }

    [Fact]
    public void A_data_scene_is_built_from_its_file()
    {
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Write("Scenes/Field", """{ "objects": [ { "name": "Guard", "tag": "Level", "components": [ { "type": "Soldier", "health": 3 } ] } ] }""");
        // The bare scene name leads to the file of that name in the Scenes folder.
        host.LoadScene("Field");
        Assert.Equal("Field", host.Engine.Scenes.ActiveName);
        var guard = SceneObject.FindWithTag("Level")!;
        Assert.Equal(3, guard.GetComponent<Soldier>()!.health);
        // Objects from a scene file are live ones, unlike those that Resources.Load returns.
        Assert.False(guard.IsTemplate);
    }

    [Fact]
    public void References_inside_the_template_can_fill_lists_and_arrays()
    {
        Write("Units/Squad", """
        {
          "name": "Squad",
          "components": [ { "type": "Squad", "members": ["#A", "#B/C"], "flags": ["#B", "#"], "leaders": ["#A"] } ],
          "children": [ { "name": "A", "components": [ { "type": "Soldier" } ] }, { "name": "B", "children": [ { "name": "C" } ] } ]
        }
        """);
        var t = Resources.Load("Units/Squad")!;
        var squad = t.GetComponent<Squad>()!;
        Assert.Equal(new[] { t.FindChild("A"), t.FindByPath("B/C") }, squad.members);
        // A lone "#" stands for the template's root object, which is why the second flag is the
        // template itself.
        Assert.Equal(new[] { t.FindChild("B"), t }, squad.flags);
        Assert.Same(t.FindChild("A")!.GetComponent<Soldier>(), Assert.Single(squad.leaders));

        var copy = SceneObject.Instantiate(t);
        // Copying redirects the references inside lists as well: the copy points to its own child
        // and not to the template's.
        Assert.Same(copy.FindChild("A"), copy.GetComponent<Squad>()!.members[0]);
    }

    /// <summary>
    /// The patterns cover parent steps, an absolute path, backslashes, a drive prefix and an empty
    /// segment. The marks in braces are replaced by the outside file's name and its folder.
    /// </summary>
    [Theory]
    [InlineData("../{out}")]
    [InlineData("Units/../../{out}")]
    [InlineData("{parent}/{out}")]
    [InlineData("Units//Soldier")]
    [InlineData("Units\\..\\..\\{out}")]
    [InlineData("C:{out}")]
    public void A_name_that_would_reach_past_the_content_folder_finds_nothing(string pattern)
    {
        // A file just outside the content folder, where the name points.
        string parent = Path.GetDirectoryName(root)!;
        string name = "outside-" + Guid.NewGuid().ToString("N");
        string outside = Path.Combine(parent, name + ".json");
        // The file really exists, so a null result shows that the name was refused and not merely
        // that nothing was there. For the same reason Units/Soldier is written for the pattern
        // with the doubled slash.
        File.WriteAllText(outside, """{ "name": "Outside" }""");
        Write("Units/Soldier", """{ "name": "Soldier" }""");
        string path = pattern.Replace("{out}", name).Replace("{parent}", parent);
        try
        {
            Assert.False(Resources.IsContentPath(path));
            Assert.False(Resources.Has(path));
            Assert.Null(Resources.Load(path));
            Assert.Null(Resources.LoadAsset<LanguageTable>(path));
            Assert.Null(Resources.LoadData<Loadout>(path));
            Assert.False(host.Engine.Scenes.Exists(path));
            // FileOf has no empty answer to give, so it throws where the other lookups return
            // false or null.
            Assert.Throws<ArgumentException>(() => Resources.FileOf(path));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void A_language_named_past_the_content_folder_falls_back_to_the_default_texts()
    {
        Directory.CreateDirectory(Path.Combine(root, "Text"));
        Write("Text/English", """{ "title": "English", "terms": { "hello": "Hello" } }""");
        string name = "evil-" + Guid.NewGuid().ToString("N");
        string outside = Path.Combine(Path.GetDirectoryName(root)!, name + ".json"); // where "Text/../../<name>" points
        File.WriteAllText(outside, """{ "title": "Evil", "terms": { "hello": "Gotcha" } }""");
        try
        {
            Settings.SetString(Localization.SettingsKey, "../../" + name);
            // Reset comes after the setting is changed, so that the translation below is looked up
            // with the new language name.
            Localization.Reset();
            Assert.Equal("Hello", Localization.Translate("hello"));
        }
        finally
        {
            File.Delete(outside);
            // The setting and the loaded texts are static and would carry over into later tests,
            // so both are cleared even if the assertion fails.
            Settings.DeleteKey(Localization.SettingsKey);
            Localization.Reset();
        }
    }
}

/// <summary>
/// Offers a list of objects, an array of objects and a list of components, so that references are
/// tried in each of these shapes.
/// </summary>
public sealed class Squad : Component
{
    public List<SceneObject> members = new();
    public SceneObject[] flags = Array.Empty<SceneObject>();
    public List<Soldier> leaders = new();
}
