/*
 * Loads the shipped figure JSON files and checks them against the names, timings and geometry the
 * tests below spell out. FigureFiles feeds the theories that run once per file, Roles feeds the
 * animation check one row per figure and role, and the other theories list their files inline.
 * Most tests go through Load, which finds the folder with FiguresFolder and keeps parsed data in
 * the static Loaded dictionary, then build their own Figure on it to set skins, pose bones or
 * measure shapes. The polygon test reads the raw JSON instead. Since the parsed data is shared
 * between tests, a test may change its Figure but must leave the FigureData as it was.
 */
using System.Numerics;
using System.Text.Json;
using Statuefall.Platform.Figures;

namespace Statuefall.Platform.Tests.Figures;

/// <summary>
/// Checks the figure files the game ships: they load, and they carry the bones, slots, skins, animations and
/// events that the battle looks up by name.
/// </summary>
public class FigureContentTests
{
    /// <summary>
    /// A figure file must declare each of these slots, even one its own unit leaves empty, because
    /// the slot check runs over the whole list for every file.
    /// </summary>
    private static readonly string[] BattleSlots = ["root", "Swoosh", "helm", "weapon", "bag", "Quiver1", "Arrow1", "giant-helm"];

    /// <summary>
    /// Spread into the "once" rows of the figures that need them. As "once" names they must exist
    /// and carry no hit or mine event, but they need not loop.
    /// </summary>
    private static readonly string[] HeadShotDeaths =
        ["Death-Headshot", "Death-Headshot-Forward", "Death-Headshot-Zezorovu-Spear", "Death-Headshot-Spear", "Death-Headshot-Forward-Spear"];

    /// <summary>Animation names by the part they play; the first run of each figure comes first in its "run" row.</summary>
    public static TheoryData<string, string, string[]> Roles => new()
    {
        { "Soldier", "stand", ["Zurarozuvu-Stand", "Zurarozuvu-Stand2"] },
        { "Soldier", "run", ["Zurarozuvu-Run", "Zurarozuvu-Run2", "Zurarozuvu-Run-Block"] },
        { "Soldier", "attack", ["Zurarozuvu-Attack1", "Zurarozuvu-Attack2", "Zurarozuvu-Attack3", "Zurarozuvu-Attack-SecondLine",
            "Zurarozuvu-Block-Attack", "Zurarozuvu-Jump-Attack"] },
        { "Soldier", "block", ["Zurarozuvu-Block1", "Zurarozuvu-Block2"] },
        { "Soldier", "overlay", ["Zurarozuvu-Block-Release"] },
        { "Soldier", "once", ["Zurarozuvu-Stand-Block", "Zurarozuvu-Idle1", "Zurarozuvu-Idle2", "Fall", "Fall-Long", "Death1", "Death2",
            "Death3", "Control-Unit1", .. HeadShotDeaths] },
        { "Soldier", "loop", ["Cheering"] },
        { "Miner", "stand", ["Miner-Stand", "Miner-Stand2"] },
        { "Miner", "run", ["Miner-Run", "Miner-Run-Bag"] },
        { "Miner", "mine", ["Miner-Mine"] },
        { "Miner", "attack", ["Miner-Attack"] },
        { "Miner", "once", ["Fall", "Fall-Long", "Death1", "Death2", "Control-Unit1", .. HeadShotDeaths] },
        { "Miner", "loop", ["Cheering"] },
        { "Revivuri", "stand", ["Revivuri-Stand"] },
        { "Revivuri", "run", ["Revivuri-Run"] },
        { "Revivuri", "attack", ["Revivuri-Stun", "Revivuri-Summon"] },
        { "Revivuri", "once", ["Fall", "Fall-Long", "Death1", "Death2", "Death3", "Control-Unit1", .. HeadShotDeaths] },
        { "Revivuri", "loop", ["Cheering"] },
        { "Vavud", "stand", ["Vavud-Stand"] },
        { "Vavud", "run", ["Vavud-Run"] },
        { "Vavud", "attack", ["Vavud-Heal"] },
        { "Vavud", "once", ["Fall", "Fall-Long", "Death1", "Death2", "Death3", "Control-Unit1", .. HeadShotDeaths] },
        { "Vavud", "loop", ["Cheering"] },
        { "Minion", "stand", ["Minion-Stand"] },
        { "Minion", "run", ["Minion-Run"] },
        { "Minion", "attack", ["Minion-Attack1", "Minion-Attack2"] },
        { "Minion", "once", ["Fall", "Fall-Long", "Death1", "Death2", "Death3", "Control-Unit1", .. HeadShotDeaths] },
        { "Minion", "loop", ["Cheering"] },
        { "Giant", "stand", ["Giant-Stand"] },
        { "Giant", "run", ["Giant-Walk"] },
        { "Giant", "attack", ["Giant-Attack", "Giant-Attack2", "Giant-Stomp", "Giant-Earthquake"] },
        { "Giant", "once", ["Death1", "Death2", "Control-Unit1", .. HeadShotDeaths] },
        { "Giant", "loop", ["Cheering"] },
        { "Zombie", "stand", ["Zombie-Stand", "Zombie-Crawl-Stand"] },
        { "Zombie", "run", ["Zombie-Walk", "Zombie-Run"] },
        { "Zombie", "attack", ["Zombie-Attack1", "Zombie-Attack2", "Zombie-Attack3", "Zombie-Pounce", "Zombie-Crawler-Attack1",
            "Zombie-Crawler-Attack2"] },
        { "Zombie", "once", ["Zombie-Rise-Up", "Zombie-Crawl-Rise", "Zombie-Deathinto-Crawl", "Zombie-Crawl-Death", "Zombie-Death1",
            "Zombie-Death2", "Fall", "Fall-Long", .. HeadShotDeaths] },
        { "Zombie", "loop", ["Zombie-Crawl", "Cheering"] },
        { "KaiGiant", "stand", ["Giant-Stand"] },
        { "KaiGiant", "run", ["Giant-Walk"] },
        { "KaiGiant", "attack", ["Giant-Attack", "Giant-Attack2", "Giant-Stomp", "Giant-Kai-Summon"] },
        { "KaiGiant", "once", ["Giant-Death", "Giant-Death2"] },
    };

    /// <summary>
    /// Supplies file names with their extension, sorted ordinally because the file system promises
    /// no order. A new JSON file in the folder joins these theories by itself, unless its name
    /// starts with "Test" in exactly that case.
    /// </summary>
    public static TheoryData<string> FigureFiles()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.EnumerateFiles(FiguresFolder(), "*.json").Order(StringComparer.Ordinal))
        {
            // The engine's own test figure is not a soldier.
            if (Path.GetFileName(file).StartsWith("Test", StringComparison.Ordinal)) continue;
            data.Add(Path.GetFileName(file));
        }
        return data;
    }

    /// <summary>
    /// Climbs from the test program's output folder towards the drive root until a folder holds
    /// content/content.md, so the result does not depend on the working directory or the depth of
    /// the build output. Moving or renaming that marker file stops the tests that read figures.
    /// </summary>
    private static string FiguresFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "content.md")))
            {
                return Path.Combine(dir.FullName, "content", "Figures");
            }
        }
        throw new DirectoryNotFoundException("No folder above the test program holds content/content.md.");
    }

    /// <summary>
    /// Keyed by file name with extension. There is no lock: xUnit runs the tests of one class one
    /// after another, so splitting these tests into classes that share this cache would need one.
    /// </summary>
    private static readonly Dictionary<string, FigureData> Loaded = new(StringComparer.Ordinal);

    private static FigureData Load(string figure)
    {
        // Roles passes "Soldier" while FigureFiles passes "Soldier.json"; both end up at the same
        // cache entry.
        string file = figure.EndsWith(".json", StringComparison.Ordinal) ? figure : figure + ".json";
        if (!Loaded.TryGetValue(file, out FigureData? data))
        {
            // The file name goes in as the source name, so a format error says which figure is
            // broken. A load that throws is not cached.
            data = FigureData.Load(File.ReadAllText(Path.Combine(FiguresFolder(), file)), file);
            Loaded[file] = data;
        }
        return data;
    }

    /// <summary>
    /// The per-file theories only see files that are present, so this pins two of them by exact
    /// name.
    /// </summary>
    [Fact]
    public void The_folder_holds_the_soldier_and_the_miner()
    {
        var files = Directory.EnumerateFiles(FiguresFolder(), "*.json").Select(Path.GetFileName).ToArray();
        Assert.Contains("Soldier.json", files);
        Assert.Contains("Miner.json", files);
    }

    [Theory]
    [MemberData(nameof(FigureFiles))]
    public void Every_figure_has_the_slots_skins_and_markers_the_battle_uses(string file)
    {
        FigureData data = Load(file);
        foreach (string slot in BattleSlots)
        {
            Assert.True(data.FindSlot(slot) is not null, $"{file} has no slot '{slot}'");
        }
        Assert.NotNull(data.FindSkin("Player"));
        Assert.NotNull(data.FindSkin("Enemy"));
        // Attachments are looked up through the skin being worn, so the two markers are checked on
        // a live figure once for each side.
        var figure = new Figure(data);
        foreach (string skin in new[] { "Player", "Enemy" })
        {
            figure.SetSkin(skin);
            Assert.NotNull(figure.GetAttachment("root", "Starwdropshadow"));
            Assert.NotNull(figure.GetAttachment("root", "StarEnemy"));
        }
        // The marker is shown only while a unit is under control.
        Assert.Null(data.FindSlot("root")!.AttachmentName);
        Assert.Null(data.FindSlot("Swoosh")!.AttachmentName);
    }

    [Theory]
    [MemberData(nameof(Roles))]
    public void Named_animations_exist_and_carry_their_events(string figure, string role, string[] names)
    {
        FigureData data = Load(figure);
        foreach (string name in names)
        {
            Animation a = data.FindAnimation(name) ?? throw new Xunit.Sdk.XunitException($"{figure} has no animation '{name}'");
            // Three spellings count as a hit, and they are counted together: an attack with one
            // "Hit" and one "Cast" has two hits and fails.
            var hits = a.Events.Where(e => e.Name is "Hit" or "hit" or "Cast").ToArray();
            var mines = a.Events.Where(e => e.Name == "Mine").ToArray();
            switch (role)
            {
                case "attack":
                    // One blow per swing, landing before the unit may start the next one.
                    Assert.True(hits.Length == 1, $"{name}: {hits.Length} hit events");
                    // The limit is exclusive. For a swing of 1 s a hit at 0.79 s passes and one at
                    // 0.8 s fails.
                    Assert.True(hits[0].Time < 0.8f * a.Duration, $"{name}: the hit at {hits[0].Time} s comes too late");
                    Assert.Empty(mines);
                    break;
                case "mine":
                    Assert.True(mines.Length == 1, $"{name}: {mines.Length} mine events");
                    // The same rule with a wider limit: a swing of 2 s must strike before 1.7 s.
                    Assert.True(mines[0].Time < 0.85f * a.Duration, $"{name}: the strike at {mines[0].Time} s lies past 85 % of the swing");
                    Assert.Empty(hits);
                    break;
                // Covers the roles that must not strike. Only hit and mine events are refused, so
                // sounds such as footsteps are still allowed here.
                default:
                    Assert.True(hits.Length == 0 && mines.Length == 0, $"{name} strikes although it is no attack");
                    break;
            }
            if (role == "run")
            {
                Assert.True(a.Events.Count(e => e.Name == "Sound" && e.Text == "Step") >= 2, $"{name}: fewer than two footsteps");
            }
            if (role is "block" or "overlay")
            {
                // Played over the body track: only the arms and the weapon hand move.
                Assert.Empty(a.Events);
                // Two checks in one: a timeline that does not move a bone fails the type check,
                // and a bone without "arm" in its name fails the text check. The match is on any
                // part of the name, so "minerarm4" counts as an arm.
                Assert.All(a.Timelines, t => Assert.Contains("arm", Assert.IsAssignableFrom<BoneTimeline>(t).BoneName, StringComparison.Ordinal));
                // Assert.All passes on an empty list, so an overlay without timelines would
                // otherwise go unnoticed.
                Assert.NotEmpty(a.Timelines);
            }
            // The remaining roles, "attack", "mine", "overlay" and "once", may end in a different
            // pose from the one they start in.
            if (role is "stand" or "run" or "block" or "loop")
            {
                AssertLoopsSeamlessly(data, a);
            }
        }
    }

    /// <summary>
    /// Poses two fresh figures from the same data, one at time 0 and one at the full duration, and
    /// compares them bone by bone. Only local rotation and position are compared; a jump in scale
    /// would not show.
    /// </summary>
    private static void AssertLoopsSeamlessly(FigureData data, Animation a)
    {
        var start = new Figure(data);
        var end = new Figure(data);
        a.Apply(start, 0f, false, 1f);
        a.Apply(end, a.Duration, false, 1f);
        for (int i = 0; i < start.Bones.Count; i++)
        {
            Bone s = start.Bones[i], e = end.Bones[i];
            // Rotations are compared around the circle. For 359.8 and 0.1 degrees the turn is
            // 359.7, and 360 less that gives 0.3, which is within the half degree allowed.
            float turn = MathF.Abs(s.Rotation - e.Rotation) % 360f;
            Assert.True(MathF.Min(turn, 360f - turn) < 0.5f && MathF.Abs(s.X - e.X) < 0.005f && MathF.Abs(s.Y - e.Y) < 0.005f,
                $"{a.Name}: bone '{s.Name}' ends elsewhere than it starts");
        }
    }

    /// <summary>
    /// Each row should name the first entry of that figure's "run" row in Roles; change both
    /// together.
    /// </summary>
    [Theory]
    [InlineData("Soldier", "Zurarozuvu-Run")]
    [InlineData("Miner", "Miner-Run")]
    [InlineData("Revivuri", "Revivuri-Run")]
    [InlineData("Vavud", "Vavud-Run")]
    [InlineData("Minion", "Minion-Run")]
    [InlineData("Giant", "Giant-Walk")]
    public void The_first_run_gives_an_arms_only_overlay(string figure, string run)
    {
        Animation full = Load(figure).FindAnimation(run)!;
        Animation arms = full.CreateFromBoneTimelines("RunWithOnlyArms", b => b.Name.Contains("arm", StringComparison.Ordinal));

        // The length must survive the filtering, or the arms would drift out of step with the legs
        // of the full run.
        Assert.Equal(full.Duration, arms.Duration);
        Assert.NotEmpty(arms.Timelines);
        Assert.All(arms.Timelines, t => Assert.Contains("arm", Assert.IsAssignableFrom<BoneTimeline>(t).BoneName, StringComparison.Ordinal));
        // The legs and the body stay with the body track.
        Assert.Contains(full.Timelines, t => t is BoneTimeline bt && bt.BoneName.StartsWith("leg-", StringComparison.Ordinal));
        // Collects the arm bones from the full run, not the copy. The check after it asks for at
        // least the four upper and lower arm bones; further arm bones are allowed.
        var armBones = full.Timelines.OfType<BoneTimeline>().Select(t => t.BoneName).Where(n => n.Contains("arm", StringComparison.Ordinal)).ToHashSet();
        Assert.Superset(new HashSet<string> { "arm-front-upper", "arm-front-lower", "arm-back-upper", "arm-back-lower" }, armBones);
        // The full run has at least two footsteps, so this proves that events are left out of the
        // copy. Otherwise playing both together would sound each step twice.
        Assert.Empty(arms.Events);
    }

    [Theory]
    [MemberData(nameof(FigureFiles))]
    public void The_aim_bone_is_level_and_turns_both_arms(string file)
    {
        // The bow aim is written straight into the rotation of "bone3": 0 must point ahead.
        var figure = new Figure(Load(file));
        Bone aim = figure.FindBone("bone3")!;
        Assert.Equal(0f, aim.Data.Rotation);
        Assert.InRange(aim.WorldRotation, -0.5f, 0.5f);
        // Reference readings are taken before the override, so the test compares turns and does
        // not depend on how the arms are held at rest.
        Bone hand = figure.FindBone("minerarm4")!, backHand = figure.FindBone("arm-back-hand")!, head = figure.FindBone("head")!;
        float hand0 = hand.WorldRotation, back0 = backHand.WorldRotation, head0 = head.WorldRotation;

        aim.RotationOverride = 30f;
        // The readings that follow need this pass, which carries the new aim rotation down to the
        // hands.
        figure.UpdateWorldTransform();

        // Both hands must follow the aim by the full 30 degrees, to two decimals, while the head
        // stays put. That holds only if the arms hang below the aim bone and the head does not.
        Assert.Equal(30f, Turn(hand0, hand.WorldRotation), 2);
        Assert.Equal(30f, Turn(back0, backHand.WorldRotation), 2);
        Assert.Equal(0f, Turn(head0, head.WorldRotation), 3);
    }

    /// <summary>
    /// Signed turn in degrees, from -180 up to but not including 180. From 350 to 20 the raw
    /// difference is -330, and adding 360 gives 30; a half turn comes out as -180.
    /// </summary>
    private static float Turn(float from, float to)
    {
        float d = (to - from) % 360f;
        return d >= 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    [Theory]
    [MemberData(nameof(FigureFiles))]
    public void Figures_stand_on_the_ground_at_soldier_size(string file)
    {
        var figure = new Figure(Load(file));
        figure.SetSkin("Player");
        figure.UpdateWorldTransform();
        // Starting from the opposite extremes lets the first shape set both values. If nothing is
        // measured they stay there and the range checks fail.
        float low = float.MaxValue, high = float.MinValue;
        foreach (Slot slot in figure.DrawOrder)
        {
            // A shadow lies on the ground under the feet, so measuring it would hide feet that
            // float or sink.
            if (slot.Name == "shadow")
            {
                continue;
            }
            // Empty slots match no case and add nothing to the height.
            switch (slot.Attachment)
            {
                case PolygonAttachment p:
                    foreach (Vector2 point in p.Points)
                    {
                        float y = slot.Bone.LocalToWorld(point).Y;
                        low = MathF.Min(low, y);
                        high = MathF.Max(high, y);
                    }
                    break;
                case CircleAttachment c:
                    // A circle reaches its radius above and below its centre: centre 1.5 and
                    // radius 0.15 span 1.35 to 1.65.
                    float cy = slot.Bone.LocalToWorld(c.Center).Y;
                    low = MathF.Min(low, cy - c.Radius);
                    high = MathF.Max(high, cy + c.Radius);
                    break;
            }
        }
        Assert.InRange(low, -0.02f, 0.02f);
        // Giant files are held to the same height as the rest, so a bigger unit has to be scaled
        // outside its figure file.
        Assert.InRange(high, 1.5f, 1.75f);
    }

    [Theory]
    [InlineData("Soldier.json")]
    [InlineData("Miner.json")]
    [InlineData("Revivuri.json")]
    [InlineData("Minion.json")]
    public void The_sides_read_apart_by_colour(string file)
    {
        var figure = new Figure(Load(file));
        figure.SetSkin("Player");
        // The colour is read before the skin changes, because the slot's attachment follows the
        // skin being worn.
        FigureColor player = figure.FindSlot("torso")!.Attachment!.FillColor;
        figure.SetSkin("Enemy");
        FigureColor enemy = figure.FindSlot("torso")!.Attachment!.FillColor;
        // Blue must lead red by more than 0.3: blue 0.8 with red 0.4 passes, with red 0.6 it
        // fails. The enemy check is the mirror image.
        Assert.True(player.B > player.R + 0.3f, $"the player's tunic is not blue: {player}");
        Assert.True(enemy.R > enemy.B + 0.3f, $"the enemy's tunic is not red: {enemy}");
    }

    [Theory]
    [InlineData("Soldier.json", "weapon", new[] { "sword1", "sword2", "sword3", "sword4" })]
    [InlineData("Soldier.json", "helm", new[] { "helm1", "helm2", "helm3" })]
    [InlineData("Soldier.json", "Arrow1", new[] { "shield1", "arrow1" })]
    [InlineData("Soldier.json", "Quiver1", new[] { "quiver1" })]
    [InlineData("Miner.json", "weapon", new[] { "pickaxe1", "pickaxe2", "pickaxe3" })]
    [InlineData("Miner.json", "bag", new[] { "bag1", "bag2", "bag3" })]
    [InlineData("Revivuri.json", "weapon", new[] { "staff1", "staff2", "staff3", "staff4" })]
    [InlineData("Revivuri.json", "helm", new[] { "hat1", "hat2", "hat3", "hat4" })]
    [InlineData("Vavud.json", "helm", new[] { "hood1" })]
    [InlineData("Giant.json", "weapon", new[] { "club1", "stoneClub", "bossClub" })]
    [InlineData("Giant.json", "helm", new[] { "leaderHelm", "bossHelm" })]
    [InlineData("Giant.json", "giant-helm", new[] { "stoneCrown" })]
    public void Equipment_by_level_can_be_put_on(string file, string slot, string[] attachments)
    {
        var figure = new Figure(Load(file));
        foreach (string skin in new[] { "Player", "Enemy" })
        {
            figure.SetSkin(skin);
            foreach (string name in attachments)
            {
                figure.SetAttachment(slot, name);
                // Reading the name back proves the attachment was found under this skin. An empty
                // slot gives null and fails the comparison, with no null reference error.
                Assert.Equal(name, figure.FindSlot(slot)!.Attachment?.Name);
            }
        }
    }

    [Theory]
    [MemberData(nameof(FigureFiles))]
    public void Every_polygon_fills_as_a_fan_from_its_first_point(string file)
    {
        // Each polygon is convex or star-shaped around its first point, so a plain triangle fan draws it.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(FiguresFolder(), file)), options);
        int polygons = 0;
        foreach (JsonProperty skin in doc.RootElement.GetProperty("skins").EnumerateObject())
        {
            foreach (JsonProperty slot in skin.Value.EnumerateObject())
            {
                foreach (JsonProperty att in slot.Value.EnumerateObject())
                {
                    if (att.Value.GetProperty("type").GetString() != "polygon")
                    {
                        continue;
                    }
                    polygons++;
                    // Points are stored as one flat list, x then y, so point n sits at index 2n.
                    float[] p = att.Value.GetProperty("points").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                    var first = new Vector2(p[0], p[1]);
                    float? sign = null;
                    // Each step tests the triangle of the first point, point i/2 and the next one.
                    // A square has 8 numbers, so i takes 2 and 4 and gives two triangles.
                    for (int i = 2; i + 3 < p.Length; i += 2)
                    {
                        Vector2 a = new Vector2(p[i], p[i + 1]) - first, b = new Vector2(p[i + 2], p[i + 3]) - first;
                        // Twice the signed area of the triangle; its sign tells which way the
                        // triangle winds. For the square (0,0), (1,0), (1,1), (0,1) both triangles
                        // give 1.
                        float cross = a.X * b.Y - a.Y * b.X;
                        // A triangle with next to no area has no reliable direction, so it must
                        // neither set the sign nor be judged by it.
                        if (MathF.Abs(cross) < 1e-6f)
                        {
                            continue;
                        }
                        // The first real triangle decides the winding, so clockwise and
                        // counter-clockwise polygons both pass as long as they do not change
                        // direction.
                        sign ??= MathF.Sign(cross);
                        Assert.True(MathF.Sign(cross) == sign, $"{skin.Name}/{slot.Name}/{att.Name}: the fan folds over at point {i / 2}");
                    }
                }
            }
        }
        // Guards against a pass in which the type filter matched nothing and no polygon was
        // checked.
        Assert.True(polygons > 0);
    }
}
