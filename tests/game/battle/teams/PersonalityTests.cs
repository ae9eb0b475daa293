/*
 * Tests Personality methods in isolation: how Init merges a persona into a level's enemy team and
 * derives its pick interval, and how Say puts a line into the HUD bubble. Objects are made dormant
 * on an EndingTestHost, and the methods are called directly instead of being reached through match
 * frames. SpeechBubble supplies the static Hud.instance that Say writes to, so it must run before
 * a line can appear.
 */
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Teams;

public sealed class PersonalityTests
{
    private static Personality Persona(Personality.UserControlSkill skill = Personality.UserControlSkill.USES_IT_BUT_NOT_WELL)
    {
        var persona = EndingTestHost.Dormant<Personality>("Persona");
        persona.userControlSkill = skill;
        return persona;
    }

    [Fact]
    public void Init_adds_to_the_enemy_statue_and_gold_and_replaces_or_appends_the_rest()
    {
        using var t = new EndingTestHost();
        var level = EndingTestHost.Dormant<Level>("Level");
        var levelOverrides = new List<Level.UnitOverrides> { new() { unit = Unit.Type.ARCHER } };
        // Level and persona get different values, so each rule shows in the result: 1000 + 250 =
        // 1250 and 300 + 100 = 400 are sums, 12 becomes 20 by replacement, and the unit and spawn
        // lists keep the level's entries first.
        level.enemyTeam = new Level.TeamVariables
        {
            statueHealth = 1000, startingGold = 300, aiAttackMilitaryPopulationTarget = 12,
            startingUnits = { Unit.Type.MINER }, customUnits = levelOverrides,
            buildTargets = { new Level.AiBuildTarget { unitType = Unit.Type.MINER, numberOfUnit = 2 } },
            spawnGroups = { new Level.SpawnGroup { time = 10f } },
        };
        level.desperationSpawnGroup.units.Add(Unit.Type.ZURAROZUVU);

        var persona = Persona();
        persona.statueHealth = 250;
        persona.startingGold = 100;
        persona.aiAttackMilitaryPopulationTarget = 20;
        persona.startingUnits.Add(Unit.Type.GIANT);
        persona.customUnits.Add(new Level.UnitOverrides { unit = Unit.Type.GIANT, healthMultiplier = 2f });
        persona.spawnGroups.Add(new Level.SpawnGroup { time = 30f });
        persona.desperationSpawnGroup.units.Add(Unit.Type.ARCHER);
        persona.specialAbilities.Add(new Personality.SpecialAbilityConfig { spell = ShopData.Item.DUZUZADI_RAIN, timeToWaitBetweenCasts = 30f });
        // Moves the clock off zero, so the cast time checked below must have been stamped by Init
        // and cannot be a default value.
        t.Host.RunFor(2f);

        persona.Init(level);

        var enemy = level.enemyTeam;
        Assert.Equal(1250, enemy.statueHealth);
        Assert.Equal(400, enemy.startingGold);
        Assert.Equal(20, enemy.aiAttackMilitaryPopulationTarget);
        Assert.Equal(new[] { Unit.Type.MINER, Unit.Type.GIANT }, enemy.startingUnits);
        // The overrides are replaced by reference, so the level ends up sharing the persona's
        // list. Build targets are replaced as well: the persona has none, and the level's miner
        // target disappears.
        Assert.Same(persona.customUnits, enemy.customUnits);
        Assert.Empty(enemy.buildTargets);
        Assert.Equal(new[] { 10f, 30f }, enemy.spawnGroups.Select(g => g.time));
        Assert.Equal(new[] { Unit.Type.ZURAROZUVU, Unit.Type.ARCHER }, level.desperationSpawnGroup.units);
        Assert.Equal(Time.GameTime, persona.specialAbilities[0].lastCastTime);
        // The persona's own lists are not changed by the level's.
        Assert.Equal(new[] { Unit.Type.GIANT }, persona.startingUnits);
    }

    [Theory]
    [InlineData(Personality.UserControlSkill.LIMITED, 60f)]
    [InlineData(Personality.UserControlSkill.USES_IT_BUT_NOT_WELL, 30f)]
    [InlineData(Personality.UserControlSkill.PRO, 10f)]
    public void Init_sets_the_time_between_unit_picks_by_skill(Personality.UserControlSkill skill, float expected)
    {
        using var t = new EndingTestHost();
        var persona = Persona(skill);
        persona.Init(EndingTestHost.Dormant<Level>("Level"));
        Assert.Equal(expected, persona.timeBetweenUnitSelections);
    }

    private static (SceneObject Bubble, Text Text) SpeechBubble()
    {
        var hud = new SceneObject("Hud").AddComponent<Hud>();
        // Say is given no HUD and reaches the bubble through this static instance. The bubble
        // starts inactive, so its active state shows whether Say displayed anything.
        Hud.instance = hud;
        var bubble = new SceneObject("Bubble", hud.SceneObject);
        var text = new SceneObject("Line", bubble).AddComponent<Text>();
        bubble.SetActive(false);
        hud.personalityMessage = bubble;
        return (bubble, text);
    }

    [Fact]
    public void Say_shows_one_of_the_lines_unchanged_in_the_speech_bubble()
    {
        using var t = new EndingTestHost();
        var (bubble, text) = SpeechBubble();
        var lines = new List<string> { "first_line", "Second line!" };

        Persona().Say(lines);

        Assert.True(bubble.ActiveSelf);
        // Either line may be chosen, so the test checks membership; an altered underscore, capital
        // or punctuation mark would fail it.
        Assert.Contains(text.text, lines);
    }

    [Fact]
    public void Say_without_lines_or_without_a_bubble_changes_nothing()
    {
        using var t = new EndingTestHost();
        var persona = Persona();
        // No bubble has been set up in this test yet, so the call passes by not throwing. The
        // empty and null lists are tried afterwards, with a bubble that could show a change.
        persona.Say(new List<string> { "no bubble to show it in" });

        var (bubble, text) = SpeechBubble();
        persona.Say(new List<string>());
        persona.Say(null!);
        Assert.False(bubble.ActiveSelf);
        Assert.Equal("", text.text);
    }
}
