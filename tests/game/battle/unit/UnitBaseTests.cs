/*
 * Checks what surrounds a unit's fighting in a started scene: pooling and removal, sounds raised
 * by figure events, attachments and level overrides, the health bar, the selection ring and the
 * way barricades differ. Units come from Team.BuildUnit, while a barricade is placed by a level
 * with hasBarricades set. Tests change a unit directly and then either look at once, to show that
 * the call did the work itself, or advance the scene with Step and RunFor. Sounds, effects and
 * pools are read from shared static objects, so the bench must be started before they are used.
 */
using System.Numerics;
using System.Reflection;
using Statuefall.Platform;
using Statuefall.Platform.Figures;
using Statuefall.Tests.Match;

namespace Statuefall.Tests.Units;

public sealed class UnitBaseTests
{
    /// <summary>
    /// The constructor is not public, so it is reached by reflection. The array must match its
    /// parameters in order and type; a mismatch shows up only when the test runs.
    /// </summary>
    private static FigureEvent Event(string name, string text = "", float number = 0f) =>
        (FigureEvent)Activator.CreateInstance(typeof(FigureEvent), BindingFlags.NonPublic | BindingFlags.Instance, null,
            new object[] { 0f, name, text, 0, number }, null)!;

    /// <summary>
    /// Calls the unit's subscribed handler directly, so no animation has to reach the event. The
    /// sender is null, and a figure without a handler would throw here.
    /// </summary>
    private static void Raise(Unit unit, FigureEvent e) => unit.skeletonAnimation!.EventHandler!(null!, e);

    [Fact]
    public void A_unit_taken_from_the_pool_again_comes_back_as_new()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var team = bench.Friendly;
        var unit = team.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        // Kept to check after the second build that events still reach the same object.
        var handler = unit.skeletonAnimation!.EventHandler;
        // The unit's object is the first in its pool, which is the one the second build is
        // expected to hand out again.
        Assert.Same(AssetCache.units[Unit.Type.ZURAROZUVU].pool[0], unit.SceneObject);

        // Its first life ends while held by a reaper, stunned, burning, frozen and with stolen health to come.
        float now = Time.GameTime;
        unit.IsBeingReaped = true;
        unit.timeStunnedTill = now + 100f;
        unit.burnStartTime = now;
        unit.burnLastBurn = now;
        unit.Freeze();
        unit.lifeStealed = 40;
        // A death takes the unit off the team's list at once, but the body only gets a delayed
        // "Remove" call.
        unit.Kill(false, 1, false);
        Assert.True(unit.IsInvoking("Remove"));
        Assert.DoesNotContain(unit, team.units);
        // Something else puts the body away before its removal is due.
        unit.SceneObject.SetActive(false);

        // The object is inactive and so can be handed out again, although the removal from its
        // first life has not yet run.
        var again = team.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        Assert.Same(unit, again);
        Assert.Contains(again, team.units);
        Assert.Equal(again.maxHealth, again.health);
        Assert.False(again.IsBeingReaped);
        Assert.False(again.IsStunned());
        Assert.False(again.IsBurnt());
        Assert.False(again.IsFrozen());
        Assert.Equal(0, again.lifeStealed);
        Assert.Equal(1f, again.skeletonAnimation!.TimeScale);
        Assert.True(again.Enabled);
        // A unit may have no collider; if it has one, the death must not have left it disabled.
        Assert.True(again.collider2d == null || again.collider2d.Enabled);
        // A timer left over from the first life would put the reused unit away in the middle of
        // its second.
        Assert.False(again.IsInvoking("Remove"));
        Assert.False(again.IsInvoking("RemoveTheSwoosh"));
        // Compares the object the handler is bound to, not the delegate itself.
        Assert.Same(handler!.Target, again.skeletonAnimation.EventHandler!.Target);

        // The old removal does not take the new life away; the unit goes where its team sends it.
        float startX = again.Transform.Position.X;
        // 26 seconds outlast the 25-second removal delay, so a surviving timer would have fired by
        // now.
        bench.Host.RunFor(26f);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.False(again.IsDead());
        Assert.True(again.Transform.Position.X > startX + 3f);
    }

    [Fact]
    public void A_death_puts_the_body_away_25_seconds_later()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var unit = bench.Enemy.BuildUnit(Unit.Type.MINER, true, false);
        unit.Kill(false, 1, false);
        // 24.5 seconds stay just short of the delay, and the further second brings the total to
        // 25.5, just past it.
        bench.Host.RunFor(24.5f);
        Assert.True(unit.SceneObject.ActiveSelf);
        bench.Host.RunFor(1f);
        Assert.False(unit.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Taking_a_unit_off_the_field_without_a_death_is_at_once()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var team = bench.Friendly;
        var unit = team.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        // Selecting the unit first gives the removal a selection to deal with; its star slot must
        // end up empty.
        team.UnitSelected = unit;
        unit.RemoveWithoutKilling();
        // The scene is not stepped after the call, so everything checked from here on has to
        // happen inside RemoveWithoutKilling.
        Assert.False(unit.SceneObject.ActiveSelf);
        Assert.True(unit.IsDead());
        Assert.False(unit.Enabled);
        Assert.Null(unit.starSlot!.Attachment);
        Assert.DoesNotContain(unit, team.units);
        Assert.Equal(0, team.population);
        // Without a name this asks about any pending call, so no delayed removal may be waiting
        // either.
        Assert.False(unit.IsInvoking());
    }

    [Theory]
    [InlineData("Swing", 0.7f, "Swing", 0.7f)]
    [InlineData("Swing\n", 0f, "Swing", 1f)]        // line breaks are left out, a number of 0 plays at 1
    [InlineData("\r\nSwing\r\n", 0.5f, "Swing", 0.5f)]
    public void A_sound_event_plays_the_group_its_text_names(string text, float number, string group, float volume)
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var unit = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        Raise(unit, Event("Sound", text, number));
        // Single throws unless exactly one playing voice has a clip of the group. The prefix match
        // lets the clip name carry more than the group name.
        var voice = SoundManager.instance!.audioSources.Single(v => v.IsPlaying && v.Clip!.Name.StartsWith(group, StringComparison.Ordinal));
        // The event's number becomes the volume: 0.7 stays 0.7, while 0 gives 1 and not silence.
        Assert.Equal(volume, voice.Volume, 4);
        Assert.Equal(80, voice.Priority);
        Assert.Equal("DEFAULT", voice.MixerGroup);
    }

    /// <summary>
    /// The text only marks the sound as a footstep; the unit's type picks the group. "Step" and
    /// "FootstepGrass" therefore both give FootstepGiant on a giant.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.ZURAROZUVU, "Step", null, 0)]
    [InlineData(Unit.Type.GIANT, "Step", "FootstepGiant", 255)]
    [InlineData(Unit.Type.GIANT, "FootstepGrass", "FootstepGiant", 255)]
    [InlineData(Unit.Type.GIANT_LEADER, "Step", "FootstepBossGiant", 255)]
    [InlineData(Unit.Type.GIANT_BOSS, "Step", "FootstepBossGiant", 255)]
    public void Footsteps_sound_only_for_giants(Unit.Type type, string text, string? group, int priority)
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var unit = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        // Changing the type after building keeps the soldier's figure and handler, so only the
        // choice made by type differs between the rows.
        unit.type = type;
        // Other sounds may already be playing in a started scene, so the silent case is judged by
        // an unchanged count.
        int before = SoundManager.instance!.audioSources.Count(v => v.IsPlaying);
        Raise(unit, Event("Sound", text));
        var playing = SoundManager.instance.audioSources.Where(v => v.IsPlaying).ToList();
        if (group == null)
        {
            Assert.Equal(before, playing.Count);
            return;
        }
        // Compares the exact group name, so another footstep group cannot pass for the expected
        // one.
        var voice = Assert.Single(playing, v => SoundManager.GroupName(v.Clip!.Name) == group);
        Assert.Equal(priority, voice.Priority);
        Assert.Equal(type == Unit.Type.GIANT ? "DUCK3" : "DUCK2", voice.MixerGroup);
    }

    [Fact]
    public void Events_of_other_names_and_sounds_without_text_are_ignored()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var unit = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        int before = SoundManager.instance!.audioSources.Count(v => v.IsPlaying);
        // The right event name with an empty text.
        Raise(unit, Event("Sound"));
        // The reverse case: "Swing" names a group that does play, so the event name alone must
        // turn it away.
        Raise(unit, Event("Footfall", "Swing"));
        Assert.Equal(before, SoundManager.instance.audioSources.Count(v => v.IsPlaying));
    }

    [Fact]
    public void An_attachment_the_figure_lacks_is_logged_once_and_the_slot_stays()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var unit = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        var figure = unit.skeletonAnimation!;
        var weapon = figure.Figure!.FindSlot(Unit.SLOT_WEAPON)!;
        string before = weapon.AttachmentName!;

        // An unknown name is reported, and the attachment already in the slot is kept.
        unit.SetSlot(figure, Unit.SLOT_WEAPON, "noSuchSword");
        Assert.Equal(before, weapon.AttachmentName);
        Assert.Single(bench.Logs.Lines, l => l.Message.StartsWith("Can't find skin: ", StringComparison.Ordinal));

        // An empty name does not clear the slot; it leaves the attachment as it was.
        unit.SetSlot(figure, Unit.SLOT_WEAPON, "");
        Assert.Equal(before, weapon.AttachmentName);
        // A name the figure has still takes effect after the two refused ones.
        unit.SetSlot(figure, Unit.SLOT_WEAPON, "sword3");
        Assert.Equal("sword3", weapon.AttachmentName);
    }

    [Fact]
    public void A_level_override_dresses_and_strengthens_the_enemys_units_of_its_type()
    {
        // The override is placed in the level before the scene starts and belongs to the enemy
        // team only.
        var level = SceneBench.MakeLevel(l => l.enemyTeam.customUnits = new()
        {
            new Level.UnitOverrides { unit = Unit.Type.ZURAROZUVU, slot_helm = "helm3", slot_weapon = "sword4", healthMultiplier = 2f, damageMultiplier = 1.5f },
        });
        using var bench = SceneBench.Started(level);
        var enemy = bench.Enemy.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        // The miner shares only the team with the override and the friendly soldier only the type;
        // both must keep multipliers of 1.
        var miner = bench.Enemy.BuildUnit(Unit.Type.MINER, true, false);
        var friendly = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        var figure = enemy.skeletonAnimation!.Figure!;
        Assert.Equal("helm3", figure.FindSlot(Unit.SLOT_HELMET)!.AttachmentName);
        Assert.Equal("sword4", figure.FindSlot(Unit.SLOT_WEAPON)!.AttachmentName);
        Assert.Equal((2f, 1.5f), (enemy.healthMutliplier, enemy.damageMultiplier));
        Assert.Equal((1f, 1f), (miner.healthMutliplier, miner.damageMultiplier));
        Assert.Equal((1f, 1f), (friendly.healthMutliplier, friendly.damageMultiplier));
    }

    [Fact]
    public void The_health_bar_shows_while_health_has_changed_lately_and_hides_five_seconds_after()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var unit = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        var bar = unit.healthBar!;
        bench.Host.Step();
        Assert.False(bar.SceneObject.ActiveSelf);

        // A recent change is not enough by itself: with half a point missing the bar stays hidden.
        unit.health = unit.maxHealth - 0.5f;
        // The test writes health directly, so it has to set the time of the change as well; the
        // bar's display depends on both.
        unit.lastHealthChange = Time.GameTime;
        bench.Host.Step();
        Assert.False(bar.SceneObject.ActiveSelf);

        unit.health = unit.maxHealth * 0.5f;
        unit.lastHealthChange = Time.GameTime;
        bench.Host.Step();
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, bar.FillAmount, 3);
        // Over the head: the body box's height, the head offset and a quarter, at the perspective scale.
        float y = unit.Transform.Position.Y;
        float lift = (unit.boxCollider2d!.Bounds.Size.Y + unit.healthBarHeadOffset + 0.25f) * Game.BattlefieldScale(y);
        Assert.Equal(y + lift, bar.Transform.Position.Y, 3);
        // The bar's Z comes from the unit's Y, less 0.01, and not from the raised height of the
        // bar.
        Assert.Equal(unit.Transform.Position.Y - 0.01f, bar.Transform.Position.Z, 3);

        // Runs just past the five seconds counted from lastHealthChange.
        bench.Host.RunFor(5.1f);
        Assert.False(bar.SceneObject.ActiveSelf);

        // A new change brings the hidden bar back, already at the new fill.
        unit.health = unit.maxHealth * 0.25f;
        unit.lastHealthChange = Time.GameTime;
        bench.Host.Step();
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(0.25f, bar.FillAmount, 3);
    }

    [Fact]
    public void The_bar_of_each_side_takes_its_own_fill()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var friendly = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        var enemy = bench.Enemy.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        // The side is told apart by the sprite. White leaves the enemy's sprite untinted, unlike a
        // barricade's bar, which is coloured with badColor.
        Assert.Same(friendly.healthBar!.goodBar, friendly.healthBar.bar!.sprite);
        Assert.Same(enemy.healthBar!.badBar, enemy.healthBar.bar!.sprite);
        Assert.Equal(Color.White, enemy.healthBar.bar.color);
    }

    [Fact]
    public void Taking_control_plays_a_sound_and_leaves_a_ring_that_follows_the_unit()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var unit = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        unit.SelectedUnit();
        Assert.Equal(1, SceneBench.Playing("UnitSelected"));
        var ring = AssetCache.effects["UnitSelect"].pool[0];
        Assert.True(ring.ActiveInHierarchy);
        // The ring is a child of the unit's object, and that is what makes it follow.
        Assert.Same(unit.SceneObject, ring.Parent);
        Assert.Equal(unit.Transform.Position.X, ring.Transform.Position.X, 4);
    }

    /// <summary>
    /// The ring depends on the type and the animation on what is playing. Stand2 counts as standing
    /// too, while a run goes on undisturbed.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.ZURAROZUVU, "Zurarozuvu-Stand", "UnitSelect", true)]
    [InlineData(Unit.Type.GIANT_LEADER, "Zurarozuvu-Stand", "UnitSelectLarge", true)]
    [InlineData(Unit.Type.GIANT_BOSS, "Zurarozuvu-Stand2", "UnitSelectLarge", true)]
    [InlineData(Unit.Type.ZURAROZUVU, "Zurarozuvu-Run", "UnitSelect", false)] // no select animation on the run
    public void Taking_control_rings_the_unit_by_its_size_and_plays_the_select_animation_only_when_it_stands(
        Unit.Type type, string playing, string ring, bool selectAnimation)
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var unit = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        // Set after building, so the large ring can be tested on the soldier's figure.
        unit.type = type;
        // Sets the track on the animation state itself, so the starting animation does not depend
        // on the unit's own rules for playing one.
        unit.skeletonAnimation!.State!.SetAnimation(0, playing, true);
        unit.SelectedUnit();
        Assert.Contains(AssetCache.effects[ring].pool, e => e.ActiveInHierarchy && e.Parent == unit.SceneObject);
        string other = ring == "UnitSelect" ? "UnitSelectLarge" : "UnitSelect";
        // The ring of the other size must not appear beside the right one.
        Assert.DoesNotContain(AssetCache.effects[other].pool, e => e.ActiveInHierarchy);
        string now = unit.skeletonAnimation.State.GetCurrent(0)!.Animation.Name;
        Assert.Equal(selectAnimation ? unit.unitSelectedAnimation : playing, now);
    }

    /// <summary>
    /// Each row drops the effect that won the row before, so the next in rank has to show: all
    /// three give slow, without slow it is burn, and poison shows only alone.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> Statuses => new()
    {
        // slowed, burning, poisoned, icon shown ("" for none)
        { true, true, true, "slow" },
        { false, true, true, "burn" },
        { false, false, true, "poison" },
        { false, false, false, "" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void The_bar_shows_one_status_icon_slow_before_burn_before_poison(bool slowed, bool burning, bool poisoned, string icon)
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var unit = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        var bar = unit.healthBar!;
        if (slowed) unit.Slow();
        if (burning) unit.Burn();
        if (poisoned) unit.Poison(5);
        // Called by hand, so the icon is checked without stepping the scene.
        bar.UpdateStatus(unit);
        var indicator = bar.statusIndicator!;
        Assert.Equal(icon.Length > 0, indicator.SceneObject.ActiveSelf);
        // With no effect the indicator is hidden, so its sprite is not compared.
        if (icon.Length == 0) return;
        var expected = icon switch { "slow" => bar.slow, "burn" => bar.burn, _ => bar.poison };
        Assert.Same(expected, indicator.sprite);
    }
}

/// <summary>
/// Checks where a barricade departs from the other units: its bar stays up, status effects do not
/// take hold and its body is gone the moment it breaks.
/// </summary>
public sealed class BarricadeTests
{
    /// <summary>
    /// Returns the only barricade and fails on none or several, so each test also confirms that the
    /// level placed exactly one.
    /// </summary>
    private static Barricade Standing(SceneBench bench) => Assert.Single(bench.Game.barricades);

    [Fact]
    public void A_barricade_shows_its_bar_from_its_first_damage_until_it_breaks()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel(l => l.hasBarricades = true));
        var barricade = Standing(bench);
        var bar = barricade.healthBar!;
        Assert.Equal(Unit.Type.BARRICADE, barricade.type);
        Assert.Equal(barricade.maxHealth, barricade.health);
        // Gives the bar a few steps in which it could wrongly appear while health is still full.
        bench.Host.Step(3);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(bar.badColor, bar.bar!.color);

        barricade.Damage(300f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false);
        bench.Host.Step(2);
        Assert.True(bar.SceneObject.ActiveSelf);
        // Ten seconds are twice the time after which a soldier's bar hides, yet this one must
        // still show.
        bench.Host.RunFor(10f);
        Assert.True(bar.SceneObject.ActiveSelf);
        // The fill is the share of health left; with a maximum of 1000, for instance, 300 damage
        // would leave 0.7.
        Assert.Equal(1f - 300f / barricade.maxHealth, bar.FillAmount, 2);
    }

    [Fact]
    public void A_barricade_ignores_status_effects()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel(l => l.hasBarricades = true));
        var barricade = Standing(bench);
        // The calls are accepted without an error but must leave no status behind.
        barricade.Burn();
        barricade.Slow();
        barricade.Freeze();
        barricade.Poison(10);
        Assert.False(barricade.IsBurnt());
        Assert.False(barricade.IsSlowed());
        Assert.False(barricade.IsFrozen());
        Assert.False(barricade.IsPoisoned());
    }

    [Fact]
    public void A_broken_barricade_leaves_at_once_in_a_shower_of_stones()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel(l => l.hasBarricades = true));
        var barricade = Standing(bench);
        float x = barricade.Transform.Position.X;
        // The stones come from one shared particle system and not from the barricade, so they can
        // still be counted once it is gone.
        var stones = StoneParticleSystem.instance!.particleSystem!;
        barricade.Kill(false, 1, false);

        // The scene is not stepped after Kill: the list entry and the body go within the call,
        // with none of the 25 seconds a soldier's body stays.
        Assert.Empty(bench.Game.barricades);
        Assert.False(barricade.SceneObject.ActiveSelf);
        // The number of stones is checked as a range, both ends included, and not as a fixed
        // count.
        Assert.InRange(stones.ParticleCount, 50, 100);
        // Every stone must lie within half a unit of where the barricade stood, so x is read
        // before the kill.
        for (int i = 0; i < stones.ParticleCount; i++) Assert.InRange(stones.PositionOf(i).X, x - 0.5f, x + 0.5f);
        Assert.Equal(1, SceneBench.Playing("BarricadeDestroy"));
    }
}
