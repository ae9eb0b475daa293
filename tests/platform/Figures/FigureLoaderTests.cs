/*
 * Checks FigureData.Load from both sides: broken text must be refused with an error that names its
 * place, and good text must come out as the expected bones, shapes, timelines and events. The
 * broken cases are made by replacing text in TestFigure.Json, so rewording or reformatting that
 * figure can break rows here. The values expected by the last test come from TestFigure.Data, and
 * the documented example is taken straight out of FORMAT.md.
 */
using System.Numerics;
using Statuefall.Platform.Figures;

namespace Statuefall.Platform.Tests.Figures;

public class FigureLoaderTests
{
    /// <summary>
    /// Each row gives text to find, its broken replacement and the path the error must report, with
    /// list positions counted from zero. The row that makes "arm" the parent of "body" shows that
    /// order matters: "arm" exists but comes later in the list, and a parent must come before its
    /// child.
    /// </summary>
    [Theory]
    [InlineData("\"bones\": [", "\"bonez\": [], \"bones\": [", "bonez")]
    [InlineData("{ \"name\": \"leg\", \"parent\": \"root\"", "{ \"name\": \"leg\", \"colour\": 1, \"parent\": \"root\"", "bones[3].colour")]
    [InlineData("\"name\": \"leg\", \"parent\": \"root\"", "\"name\": \"leg\", \"parent\": \"hip\"", "bones[3].parent")]
    [InlineData("\"name\": \"body\", \"parent\": \"root\"", "\"name\": \"body\", \"parent\": \"arm\"", "bones[1].parent")]
    [InlineData("{ \"name\": \"hat\", \"bone\": \"body\" }", "{ \"name\": \"hat\", \"bone\": \"head\" }", "slots[3].bone")]
    [InlineData("\"Red\": {", "\"Red\": { \"cape\": {},", "skins.Red.cape")]
    [InlineData("\"type\": \"circle\", \"x\": 0.5,", "\"type\": \"circle\", \"x\": 0.5, \"z\": 1,", "skins.default.arm.fist.z")]
    [InlineData("\"type\": \"circle\", \"x\": 0.5,", "\"type\": \"oval\", \"x\": 0.5,", "skins.default.arm.fist.type")]
    [InlineData("\"fill\": \"#804020\"", "\"fill\": \"brown\"", "skins.default.body.torso.fill")]
    [InlineData("\"Stand\": {\n      \"duration\": 1,\n      \"bones\": { \"leg\"", "\"Stand\": {\n      \"duration\": 1,\n      \"bones\": { \"foot\"", "animations.Stand.bones.foot")]
    [InlineData("\"slots\": { \"weapon\": { \"attachment\"", "\"slots\": { \"shield\": { \"attachment\"", "animations.Attack.slots.shield")]
    [InlineData("\"name\": \"axe\"", "\"name\": \"mace\"", "animations.Attack.slots.weapon.attachment[0].name")]
    [InlineData("{ \"time\": 0.5, \"value\": 40 }", "{ \"time\": 0, \"value\": 40 }", "animations.Run.bones.arm.rotate[1].time")]
    [InlineData("\"curve\": \"stepped\" }, { \"time\": 1.5", "\"curve\": \"smooth\" }, { \"time\": 1.5", "animations.Keys.bones.arm.rotate[1].curve")]
    [InlineData("\"text\": \"blow\", \"int\": 3", "\"text\": \"blow\", \"int\": 3.5", "animations.Attack.events[0].int")]
    [InlineData("\"Block\": {\n      \"duration\": 0.5", "\"Block\": {\n      \"duration\": -1", "animations.Block.duration")]
    public void Errors_name_the_source_and_the_field(string find, string replace, string field)
    {
        // Some rows search across line breaks written as \n, which would not match text with
        // Windows line endings.
        string json = TestFigure.Json.ReplaceLineEndings("\n");
        // Replace does nothing when the text is absent, so without this check an outdated row
        // would look like a loader that accepts bad input.
        Assert.Contains(find, json);
        json = json.Replace(find, replace, StringComparison.Ordinal);
        var e = Assert.Throws<FigureFormatException>(() => FigureData.Load(json, "Broken.json"));
        Assert.Equal(field, e.Field);
        // Field holds the bare path, while the message puts the source name before it.
        Assert.StartsWith($"Broken.json: {field}: ", e.Message);
    }

    [Fact]
    public void The_documented_example_loads()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the output folder until the format document is found; reaching the drive
        // root leaves null, which the assertion after the loop reports.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "src", "platform", "Figures", "FORMAT.md")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        string doc = File.ReadAllText(Path.Combine(dir.FullName, "src", "platform", "Figures", "FORMAT.md"));
        // Only the first json block of the document is tested, from just after its opening fence
        // to the next fence.
        int start = doc.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        string json = doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)];

        FigureData data = FigureData.Load(json, "FORMAT.md");
        Assert.Equal("Hit", Assert.Single(data.FindAnimation("Attack")!.Events).Name);
    }

    [Fact]
    public void Bad_json_text_names_the_source()
    {
        // The list is closed by the wrong bracket, so parsing fails before any field is known and
        // the message gives a line number where a path would stand.
        var e = Assert.Throws<FigureFormatException>(() => FigureData.Load("{ \"bones\": [ }", "Torn.json"));
        Assert.StartsWith("Torn.json: line 1: not valid JSON", e.Message);
    }

    [Fact]
    public void Shapes_timelines_and_events_are_read()
    {
        FigureData data = TestFigure.Data;
        Assert.Equal("Soldier.json", data.Name);
        Assert.Equal(["root", "body", "arm", "leg"], data.Bones.Select(b => b.Name));
        // The parent must be the very same object as the bone in the list, not an equal copy.
        Assert.Same(data.FindBone("body"), data.FindBone("arm")!.Parent);
        Assert.Equal(["default", "Red"], data.Skins.Select(s => s.Name));

        // Skins find an attachment by slot index together with its name, so the index is looked up
        // first.
        int body = data.FindSlotIndex("body");
        var torso = Assert.IsType<LineAttachment>(data.DefaultSkin.GetAttachment(body, "torso"));
        Assert.Equal(new Vector2(1f, 0f), torso.End);
        Assert.Equal(0.3f, torso.Width);
        Assert.Equal(FigureColor.Black, torso.OutlineColor);
        Assert.Equal(0.02f, torso.OutlineWidth);
        var axe = Assert.IsType<PolygonAttachment>(data.DefaultSkin.GetAttachment(data.FindSlotIndex("weapon"), "axe"));
        Assert.Equal(new Vector2(0.5f, -0.1f), axe.Points[2]);

        Animation run = data.FindAnimation("Run")!;
        Assert.Equal(1f, run.Duration); // the last key when no duration is given
        // Timelines keep the order of the bones in the expected list, so this comparison is
        // sensitive to order.
        Assert.Equal(["body", "arm", "leg"], run.Timelines.Select(t => ((BoneTimeline)t).BoneName));
        FigureEvent step = Assert.Single(run.Events);
        Assert.Equal(("Sound", "Step", 0.5f, 0.5f), (step.Name, step.Text, step.Time, step.Float));
        // Lookup is case-sensitive: "Run" exists and "run" gives null without throwing.
        Assert.Null(data.FindAnimation("run"));
    }
}
