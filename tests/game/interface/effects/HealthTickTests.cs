/*
 * Checks the floating damage and heal numbers by running the game's HealthTick template on a
 * headless host. The constructor registers the game with the host's engine, and NewTick then makes
 * a number that a test starts with init. The tests step the host once before init, then advance
 * simulated time and read text, colour, velocity or active state back. Time.Scale is static, so
 * the test that pauses the game also has to put it back.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class HealthTickTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no number or clock carries
    /// over through this field.
    /// </summary>
    private readonly HeadlessHost host = new();

    public HealthTickTests() => GameBoot.Register(host.Engine);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the number before init has run, so the caller chooses when its life begins.
    /// </summary>
    private static HealthTick NewTick()
    {
        var template = Resources.Load("Effects/HealthTick")!;
        var tick = SceneObject.Instantiate(template).GetComponent<HealthTick>()!;
        return tick;
    }

    /// <summary>
    /// The sizes show a floor and a ceiling: 0 and 7 both give 25, while 1234 and 1000000 both give
    /// 40, with 30, 50 and 100 in between.
    /// </summary>
    public static TheoryData<int, HealthTick.DisplayType, string, string, float> Numbers => new()
    {
        // amount, type, text, colour ("red", "orange" or the template's), font size in points
        { 1234, HealthTick.DisplayType.NORMAL, "1,234", "red", 40f },
        { 50, HealthTick.DisplayType.FIRE, "50", "orange", 28f },
        { 100, HealthTick.DisplayType.CRIT, "100", "red", 32f },
        { 7, HealthTick.DisplayType.POISON, "7", "poison", 25f },
        { 30, HealthTick.DisplayType.HEALING, "+30", "healing", 27f },
        { 1000000, HealthTick.DisplayType.NORMAL, "1,000,000", "red", 40f },
        { 0, HealthTick.DisplayType.NORMAL, "", "red", 25f },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_is_written_with_thousands_separators_coloured_by_its_type_and_sized_by_its_amount(
        int amount, HealthTick.DisplayType type, string text, string colour, float size)
    {
        var tick = NewTick();
        host.Step();
        tick.init(1, new Vector3(2f, -3f, -3f), amount, type, false, 0.1f);

        Assert.Equal(text, tick.text!.Text);
        // Poison and healing are compared with the component's own fields, so retuning those
        // colours does not break the test. A new colour word needs its own arm, or it falls
        // through to healingColor.
        var expected = colour switch
        {
            "red" => new Color(1f, 0f, 0f, 1f),
            "orange" => new Color(1f, 0.64705884f, 0f, 1f),
            "poison" => tick.poisionColor,
            _ => tick.healingColor,
        };
        Assert.Equal(expected, tick.text.Color);
        Assert.Equal(size, tick.fontSize);
        // The text is sized in world units, so the size in points is converted before comparing.
        Assert.Equal(size * tick.worldUnitsPerPoint, tick.text.FontSize, 5);
        Assert.Equal("Stage", tick.text.SortingLayerName);
        Assert.Equal(1, tick.text.SortingOrder);
        Assert.Equal(new Vector3(2f, -3f, -3f), tick.Transform.Position);
        Assert.Equal(type, tick.displayType);
    }

    [Fact]
    public void A_display_type_outside_the_list_takes_the_normal_colour_and_keeps_the_last_type()
    {
        var tick = NewTick();
        host.Step();
        tick.init(1, Vector3.Zero, 12, HealthTick.DisplayType.FIRE, false, 0f);
        // A second init on the same number with a plain int: the colour changes to normal while
        // displayType still holds FIRE from the call before.
        tick.init(1, Vector3.Zero, 12, 9, false, 0f);
        Assert.Equal(tick.normalColor, tick.text!.Color);
        Assert.Equal(HealthTick.DisplayType.FIRE, tick.displayType);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_damage_number_flies_to_its_side_rises_and_falls_back_while_a_heal_glides_up(int direction)
    {
        var hit = NewTick();
        var heal = NewTick();
        host.Step();
        hit.init(direction, Vector3.Zero, 40, HealthTick.DisplayType.NORMAL, false, 0f);
        heal.init(direction, Vector3.Zero, 40, HealthTick.DisplayType.HEALING, false, 0f);

        // Multiplying by the direction folds both sides into one range, as -1.2 * -1 gives 1.2.
        Assert.InRange(hit.velocity.X * direction, 0.8f, 2f);
        Assert.InRange(hit.velocity.Y, 4.8f, 5.6f);
        Assert.InRange(heal.velocity.Y, 3f, 3.5f);

        // The highest point is kept so that the end can be compared with it; a number that only
        // rose would finish at its peak.
        float peak = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            peak = MathF.Max(peak, hit.Transform.Position.Y);
            Assert.True(heal.velocity.Y > 0f, "a heal never falls");
        }
        Assert.True(hit.Transform.Position.X * direction > 0.3f);
        Assert.True(hit.velocity.Y < 0f, "the damage number falls back under its gravity");
        Assert.True(hit.Transform.Position.Y < peak);
        Assert.True(heal.Transform.Position.Y > 0.5f);
    }

    [Fact]
    public void A_number_fades_only_in_the_last_fifth_of_its_life_and_then_returns_to_its_pool()
    {
        var tick = NewTick();
        host.Step();
        tick.init(1, Vector3.Zero, 25, HealthTick.DisplayType.NORMAL, false, 0f);

        host.RunFor(0.5f);
        Assert.Equal(1f, tick.text!.Color.A);
        host.RunFor(0.15f);
        Assert.InRange(tick.text.Color.A, 0.5f, 0.99f);
        Assert.True(tick.SceneObject.ActiveSelf);

        // With 0.65 s already run, this ends 0.05 s past removeAfter.
        host.RunFor(tick.removeAfter - 0.6f);
        Assert.False(tick.SceneObject.ActiveSelf);

        // Taken again from the pool, it starts afresh.
        tick.SceneObject.SetActive(true);
        tick.init(-1, Vector3.One, 5, HealthTick.DisplayType.FIRE, false, 0f);
        // init has to clear the time and the faded alpha of the first life; the 0.3 s run below
        // shows that the old time does not end the new one early.
        Assert.Equal(0f, tick.elapsedTime);
        Assert.Equal(1f, tick.text.Color.A);
        host.RunFor(0.3f);
        Assert.True(tick.SceneObject.ActiveSelf);
    }

    [Fact]
    public void While_the_game_is_paused_a_number_holds_still()
    {
        var tick = NewTick();
        host.Step();
        tick.init(1, Vector3.Zero, 25, HealthTick.DisplayType.NORMAL, false, 0f);
        // Gets the number moving first, so that holding still means something.
        host.Step(3);
        var position = tick.Transform.Position;
        var velocity = tick.velocity;
        Time.Scale = 0f;
        host.Step(30);
        Assert.Equal(position, tick.Transform.Position);
        Assert.Equal(velocity, tick.velocity);
        Time.Scale = 1f;
    }
}
