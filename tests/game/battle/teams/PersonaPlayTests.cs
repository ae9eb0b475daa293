/*
 * Runs a Personality inside a simulated tournament match and checks the lines it speaks, the
 * spells it casts on timers and the enemy units it selects or releases. Each test builds a
 * MatchBench, attaches a persona through the Persona helper, then advances frames with Step,
 * RunFor or RunUntil before reading persona, team or HUD state. The control tests place units with
 * EnemyUnit and write the front positions by hand through Fronts. AssetCache.spells and
 * PickySpell.answer are static, so both spell tests assign them before any frame runs.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Teams;

/// <summary>The persona during a tournament match: its lines, its spells on timers and its direct control of units.</summary>
public sealed class PersonaPlayTests
{
    /// <summary>
    /// Each line list gets one distinct entry, so the text in the bubble tells which list was
    /// spoken from. The lists are filled and the level is given its persona before Init runs.
    /// </summary>
    private static Personality Persona(MatchBench b, Personality.UserControlSkill skill = Personality.UserControlSkill.USES_IT_BUT_NOT_WELL)
    {
        var persona = new SceneObject("Persona").AddComponent<Personality>();
        persona.type = Personality.Type.BIKER;
        persona.userControlSkill = skill;
        persona.startOfBattle.Add("Let's ride.");
        persona.aiHasAdvantage.Add("Your statue is crumbling!");
        persona.aiHasJustLostAFairBitOfStatueHealth.Add("Lucky shot.");
        persona.whenUsingGlobalSpells.Add("Feel this!");
        b.Level.personality = persona;
        persona.Init(b.Level);
        return persona;
    }

    /// <summary>
    /// Passing true also finds the Text under an inactive bubble, so the last line can be read
    /// whether or not the bubble is showing.
    /// </summary>
    private static string Said(MatchBench b) => b.Hud.personalityMessage!.GetComponentInChildren<Text>(true)!.text;

    [Fact]
    public void The_start_line_waits_for_the_tutorial_message_and_comes_once()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        var box = new SceneObject("TutorialMessage");
        b.Game.tutorialMessage = box;
        var persona = Persona(b);
        b.Host.Step(10);
        Assert.False(persona.hasSaidStartOfBattle);

        box.SetActive(false);
        b.Host.Step();
        Assert.True(persona.hasSaidStartOfBattle);
        Assert.Equal("Let's ride.", Said(b));
        // Hiding the bubble by hand exposes a repeat: speaking switches the bubble on again, so a
        // second start line within the ten steps would fail the last assertion.
        b.Hud.personalityMessage!.SetActive(false);
        b.Host.Step(10);
        Assert.False(b.Hud.personalityMessage.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "Your statue is crumbling!")]
    [InlineData(false, "Lucky shot.")]
    public void A_statue_below_two_fifths_brings_its_line_once(bool playerStatue, string line)
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        var persona = Persona(b);
        // This step gets the start line out of the way, so that the bubble holds a known text
        // before the statue is touched.
        b.Host.Step();
        var statue = playerStatue ? b.FriendlyStatue : b.EnemyStatue;
        // 401 and 399 lie on either side of 400, two fifths of 1000. At 401 the start line must
        // still stand, and at 399 the statue's line must replace it.
        statue.health = 401f;
        b.Host.Step();
        Assert.Equal("Let's ride.", Said(b));

        statue.health = 399f;
        b.Host.Step();
        Assert.Equal(line, Said(b));
        // With the text emptied, a repeat would fill it again. The statue drops further below the
        // limit, to 100, and five steps must still leave the text blank.
        b.Hud.personalityMessage!.GetComponentInChildren<Text>(true)!.text = "";
        statue.health = 100f;
        b.Host.Step(5);
        Assert.Equal("", Said(b));
    }

    [Fact]
    public void Nothing_is_said_while_paused_or_after_the_decision()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        var persona = Persona(b);
        Time.Scale = 0f;
        b.Host.Step(5);
        Assert.False(persona.hasSaidStartOfBattle);
        // Time runs again before the winner is set, so the silence in the second half comes from
        // the decided match and not from the pause.
        Time.Scale = 1f;
        b.Game.winningTeam = b.Enemy;
        b.Host.Step(5);
        Assert.False(persona.hasSaidStartOfBattle);
    }

    private sealed class PickySpell : Spell
    {
        /// <summary>
        /// Static, so one assignment governs the template and the spells cast from it alike.
        /// </summary>
        public static bool answer = true;
        public override bool AiShouldCast(Team team) => answer;
    }

    [Fact]
    public void A_spell_on_a_thirty_second_timer_waits_its_interval_and_is_never_cast_while_active()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        var template = SceneObject.CreateTemplate("Rain");
        var rain = template.AddComponent<PickySpell>();
        rain.item = ShopData.Item.DUZUZADI_RAIN;
        rain.cooldown = 40f;
        AssetCache.spells = new Spell[] { rain };
        PickySpell.answer = true;

        // The clock is moved off zero first, so the 30 s wait has to be counted from Init and not
        // from the start of the scene.
        b.Host.RunFor(3f);
        var persona = Persona(b);
        persona.specialAbilities.Add(new Personality.SpecialAbilityConfig { spell = ShopData.Item.DUZUZADI_RAIN, timeToWaitBetweenCasts = 30f });
        // Init stamps each ability's last cast time with the current time, so it runs again now
        // that the ability has been added; the wait starts here.
        persona.Init(b.Level);
        float start = Time.GameTime;

        Assert.True(b.Host.RunUntil(() => b.Enemy.IsSpellActive(ShopData.Item.DUZUZADI_RAIN), 60 * 40));
        Assert.True(Time.GameTime - start > 30f);
        Assert.True(Time.GameTime - start < 30.1f);
        Assert.Equal("Feel this!", Said(b));
        var first = b.Enemy.GetSpell(ShopData.Item.DUZUZADI_RAIN)!;
        Assert.Same(b.Enemy, first.team);

        // Its 40 s outlast the 30 s interval: no second cast while it lives; the next comes once it is gone.
        Assert.True(b.Host.RunUntil(() => !first.Exists, 60 * 45));
        // Counted from Init, the first cast comes at about 30 s, the next is due at about 60 s,
        // and the first spell lasts until about 70 s. The second cast is therefore overdue when
        // the first disappears, and two steps are enough for it.
        b.Host.Step(2);
        Assert.True(b.Enemy.IsSpellActive(ShopData.Item.DUZUZADI_RAIN));
        Assert.NotSame(first, b.Enemy.GetSpell(ShopData.Item.DUZUZADI_RAIN));
        // A single match shows that the old spell is gone and that the search does not count the
        // template.
        Assert.Single(SceneObject.FindAll<PickySpell>());
    }

    [Fact]
    public void A_spell_that_does_not_want_to_be_cast_is_left_alone()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        var template = SceneObject.CreateTemplate("Rain");
        var rain = template.AddComponent<PickySpell>();
        rain.item = ShopData.Item.DUZUZADI_RAIN;
        rain.cooldown = 5f;
        AssetCache.spells = new Spell[] { rain };
        PickySpell.answer = false;
        var persona = Persona(b);
        // A 1 s interval within a 5 s run lets the timer come due several times, so the refusal
        // from AiShouldCast is what holds the cast back.
        persona.specialAbilities.Add(new Personality.SpecialAbilityConfig { spell = ShopData.Item.DUZUZADI_RAIN, timeToWaitBetweenCasts = 1f });
        b.Host.RunFor(5f);
        Assert.False(b.Enemy.IsSpellActive(ShopData.Item.DUZUZADI_RAIN));
    }

    // ---- direct control ----

    private static Unit EnemyUnit(MatchBench b, Unit.Type type, float x)
    {
        // The object is switched off before the Unit is added and stays off, so type, team, health
        // and the entry in the team's list are all written by hand.
        var obj = new SceneObject(type + "Enemy");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(x, MatchBench.MidY, 0f);
        var unit = obj.AddComponent<Unit>();
        unit.type = type;
        unit.team = b.Enemy;
        unit.health = unit.maxHealth;
        b.Enemy.units.Add(unit);
        return unit;
    }

    private static void Fronts(MatchBench b, Unit enemyFront)
    {
        // The player's side has no units out, so its own statue serves as its most forward unit.
        b.Enemy.mostForwardUnit = enemyFront;
        b.Friendly.mostForwardUnit = b.FriendlyStatue;
    }

    [Fact]
    public void A_pro_persona_picks_a_unit_near_the_front_every_five_to_fifteen_seconds()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        // The units at 0 and 6 may be picked. The one at 8 is too far from the front, and the
        // miner at 1 is close enough but of the wrong type.
        var front = EnemyUnit(b, Unit.Type.ZURAROZUVU, 0f);
        var near = EnemyUnit(b, Unit.Type.ZURAROZUVU, 6f);
        EnemyUnit(b, Unit.Type.ZURAROZUVU, 8f);
        EnemyUnit(b, Unit.Type.MINER, 1f);
        Fronts(b, front);
        var persona = Persona(b, Personality.UserControlSkill.PRO);
        b.Host.Step();
        persona.wasInPassiveMode = false;
        persona.timeOfNextUserControlAction = 0f;

        var picks = new List<float>();
        Unit? last = null;
        // Starting at -1 keeps the first scheduled time from being counted as a gap; later gaps
        // are differences between successive scheduled times.
        float lastNext = -1f;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            b.Host.Step();
            if (persona.timeOfNextUserControlAction != lastNext)
            {
                if (lastNext >= 0f) picks.Add(persona.timeOfNextUserControlAction - lastNext);
                lastNext = persona.timeOfNextUserControlAction;
                last = b.Enemy.UnitSelected;
                Assert.True(last == front || last == near, "picked " + last);
            }
        }
        // With the longest wait of 15 s, picks fall at about 0, 15 and so on up to 105 s within
        // the 120 s run: eight picks and so seven gaps. The extra 0.05 in the range below allows
        // for a pick landing on the first frame after its due time.
        Assert.True(picks.Count >= 7);
        Assert.All(picks, gap => Assert.InRange(gap, 5f, 15.05f));
    }

    [Theory]
    [InlineData(Personality.UserControlSkill.PRO, true)]
    [InlineData(Personality.UserControlSkill.LIMITED, false)]
    public void With_a_barricade_on_the_field_only_miners_are_taken_and_a_limited_persona_takes_none(Personality.UserControlSkill skill, bool takes)
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        var front = EnemyUnit(b, Unit.Type.ZURAROZUVU, 0f);
        var miner = EnemyUnit(b, Unit.Type.MINER, 10f);
        Fronts(b, front);
        // Being in the game's barricade list is enough to count, although the object is inactive.
        // Both skills turn passive, but only PRO takes the miner at 10, passing over the fighter
        // at the front.
        var barricadeObject = new SceneObject("Barricade");
        barricadeObject.SetActive(false);
        b.Game.barricades.Add(barricadeObject.AddComponent<Barricade>());
        var persona = Persona(b, skill);
        persona.timeOfNextUserControlAction = 0f;

        b.Host.RunFor(1f);
        Assert.True(persona.wasInPassiveMode);
        Assert.Equal(takes ? miner : null, b.Enemy.UnitSelected);
    }

    [Fact]
    public void A_persona_lets_go_of_a_dead_unit_and_of_a_hurt_one_while_not_attacking()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        var front = EnemyUnit(b, Unit.Type.ZURAROZUVU, 0f);
        Fronts(b, front);
        var persona = Persona(b);
        // A next action far in the future stops the persona from picking a unit itself, so a null
        // selection below can only mean that it let go.
        persona.timeOfNextUserControlAction = 1000f;

        b.Enemy.stance = Team.Stance.ATTACK;
        b.Enemy.UnitSelected = front;
        front.health = 0.5f * front.maxHealth;
        b.Host.Step();
        Assert.Same(front, b.Enemy.UnitSelected);

        b.Enemy.stance = Team.Stance.DEFEND;
        b.Host.Step();
        Assert.Null(b.Enemy.UnitSelected);

        // Half health was tolerated under ATTACK above, so after returning to that stance only the
        // drop to zero can cause the release.
        b.Enemy.stance = Team.Stance.ATTACK;
        b.Enemy.UnitSelected = front;
        front.health = 0f;
        b.Host.Step();
        Assert.Null(b.Enemy.UnitSelected);
    }
}
