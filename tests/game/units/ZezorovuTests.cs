/*
 * Exercises the Zezorovu spear bearer on a simulated bench: its upgrades, madness spell, shield,
 * throw and sword cycle, AI decisions, equipment and thrown spear. A test usually builds a unit
 * with SpearBearer, acts on it directly or steps the bench's host, and then reads the unit's
 * fields, its weapon slot or the pools of active effects. Throwing takes two stages: ThrowSpear
 * only starts the animation, so tests that need the spear in the air call RunToTheThrow next.
 * Campaign data, tournament data, the random source and the effect pools are static state shared
 * between tests, so tests that depend on them set them first, and Dispose puts back the save slot
 * and avatar.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

public sealed class ZezorovuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// bench and units from one case don't reach the next.
    /// </summary>
    private readonly FightBench bench = new();

    /// <summary>
    /// Runs after each test case. The save slot and the avatar are static and would outlive the
    /// bench, so a tournament case would otherwise leave later cases playing in the tournament slot
    /// with the spear bearer as avatar.
    /// </summary>
    public void Dispose()
    {
        CampaignData.SetSaveSlot(0);
        TournamentData.avatar = "Miner";
        bench.Dispose();
    }

    /// <summary>
    /// Loads first, because loading after the assignments could replace them, and saves last so
    /// that a later load finds the same levels. The order of the arguments is spear, shield,
    /// helmet, while Worn reports weapon, helmet, shield.
    /// </summary>
    private static void SetUpgrades(int spear, int shield, int helmet)
    {
        CampaignData.Load();
        CampaignData.upgrades[CampaignData.U_ZEZOROVU_SPEAR] = spear;
        CampaignData.upgrades[CampaignData.U_ZEZOROVU_SHIELD] = shield;
        CampaignData.upgrades[CampaignData.U_ZEZOROVU_HELMET] = helmet;
        CampaignData.Save();
    }

    /// <summary>A pooled spear bearer with the given template statistics, not yet initialised.</summary>
    private static Zezorovu Fresh(float attackDamage, float maxHealth, float blockChance, Unit.Type type = Unit.Type.ZEZOROVU)
    {
        var unit = Unit.CreateUnit(type).GetComponent<Zezorovu>()!;
        // These must be in place before the first Init, which takes them as the template that
        // upgrades are worked out from and that an enemy's unit returns to.
        unit.attackDamage = attackDamage;
        unit.maxHealth = maxHealth;
        unit.zezorovuBlockChance = blockChance;
        return unit;
    }

    /// <summary>
    /// Builds a unit at the given x, in the middle row unless y is given, looking the way its team
    /// advances. Tests that need another facing override it afterwards.
    /// </summary>
    private Zezorovu SpearBearer(Team team, float x, float? y = null, Unit.Type type = Unit.Type.ZEZOROVU)
    {
        var unit = bench.Build<Zezorovu>(team, x, y ?? FightBench.MidY, type);
        unit.directionFacing = unit.intendedRunDirection = team.direction;
        // Raising the shield stamps blockTime with the current game time, so this old stamp lets a
        // test tell a shield raised later from one that was not.
        unit.blockTime = -10f;
        return unit;
    }

    /// <summary>
    /// Name of what hangs in the weapon slot. Null means an empty hand, which is how the tests see
    /// the gap between the throw and the sword.
    /// </summary>
    private static string? Weapon(Unit unit) => unit.skeletonAnimation!.Figure!.FindSlot(Unit.SLOT_WEAPON)!.Attachment?.Name;

    /// <summary>
    /// Compares health with maxHealth as well, so each Init must also leave the unit at full
    /// health. Attack is compared exactly because upgraded values are floored to whole numbers,
    /// while health and block chance may carry fractions and get a tolerance.
    /// </summary>
    private static void AssertStatistics(Zezorovu unit, float attackDamage, float maxHealth, float blockChance)
    {
        Assert.Equal(attackDamage, unit.attackDamage);
        Assert.Equal(maxHealth, unit.maxHealth, 3);
        Assert.Equal(maxHealth, unit.health, 3);
        Assert.Equal(blockChance, unit.zezorovuBlockChance, 4);
    }

    // ---- upgrades ----

    [Theory]
    [InlineData(3, 0, 0, 30f, 200f, 0.3f, 48f, 200f, 0.3f)]
    [InlineData(0, 2, 1, 30f, 200f, 0.3f, 30f, 320f, 0.5f)]
    [InlineData(1, 3, 3, 26f, 420f, 0.3f, 31f, 924f, 0.6f)]  // 31.2 floored; health not rounded
    [InlineData(0, 0, 0, 30f, 200f, 0.3f, 30f, 200f, 0.3f)]
    public void The_players_spear_bearers_take_the_upgrades_without_compounding_and_the_enemys_keep_the_template(
        int spear, int shield, int helmet, float attack, float health, float block, float upAttack, float upHealth, float upBlock)
    {
        // The expected values fit 20% more attack per spear level, 20% more health per shield or
        // helmet level together, and 0.1 more block chance per shield level. With levels 1, 3, 3
        // that is 26 × 1.2 = 31.2, floored to 31; 420 × 2.2 = 924; and 0.3 + 0.3 = 0.6.
        SetUpgrades(spear, shield, helmet);
        var unit = Fresh(attack, health, block);

        unit.Init(bench.Friendly);
        AssertStatistics(unit, upAttack, upHealth, upBlock);
        Assert.IsType<ZezorovuAi>(unit.ai);
        // A second Init on the same object must start from the template again. Working from the
        // upgraded attack of the first row would give 48 × 1.6 = 76 instead of 48. The change to
        // the enemy's side and back checks the same for a unit that switches teams in between.
        unit.Init(bench.Friendly);
        AssertStatistics(unit, upAttack, upHealth, upBlock);
        unit.Init(bench.Enemy);
        AssertStatistics(unit, attack, health, block);
        unit.Init(bench.Friendly);
        AssertStatistics(unit, upAttack, upHealth, upBlock);
    }

    // ---- madness ----

    private ZezorovuMadness Madness(Team team)
    {
        var obj = new SceneObject("Madness");
        obj.SetActive(false);
        var spell = obj.AddComponent<ZezorovuMadness>();
        spell.item = ShopData.Item.ZEZOROVU_MADNESS;
        // A team is under madness for as long as its spells hold this entry; adding and removing
        // it is all the tests do to switch the effect on and off.
        team.spells[ShopData.Item.ZEZOROVU_MADNESS] = spell;
        return spell;
    }

    /// <summary>
    /// The player's blow of 48 gains a fifth, 48 × 1.2 = 57.6, while the enemy's stays at 48. The
    /// faster swing applies to both.
    /// </summary>
    [Theory]
    [InlineData(true, 48f, 57.6f)]
    [InlineData(false, 48f, 48f)]
    public void Madness_quickens_the_blows_on_either_side_and_hardens_them_on_the_players(bool friendly, float attack, float damage)
    {
        var team = friendly ? bench.Friendly : bench.Enemy;
        var spell = Madness(team);
        float d = team.direction;
        var unit = SpearBearer(team, 0f);
        // Set after the unit has been initialised, so no upgrade changes it and the damage can be
        // worked out from this number alone.
        unit.attackDamage = attack;
        var foe = bench.Zurarozuvu(team.enemyTeam, 1.2f * d);
        // Turns the foe to face its attacker, 1.2 away on the side the attacker looks towards.
        foe.directionFacing = foe.intendedRunDirection = -d;

        unit.Attack();
        Assert.Equal(spell.zezorovuAttackSpeedIncrease, unit.skeletonAnimation!.State!.GetCurrent(0)!.TimeScale);
        unit.Hit();
        // The second Hit belongs to the same attack and must do nothing: the foe's loss below is
        // that of a single blow, 57.6 and not 115.2.
        unit.Hit();

        Assert.Equal(foe.maxHealth - damage, foe.health, 3);
    }

    /// <summary>
    /// Follows the effect through no madness, the enemy's madness, its own team's, the end of the
    /// spell and death. Steps come before each check but the last, because the effect follows the
    /// spell frame by frame, while Kill has to hide it at once.
    /// </summary>
    [Fact]
    public void The_madness_effect_shows_while_the_teams_madness_lasts_and_goes_with_death()
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        var effect = unit.madnessEffect!;
        // The unit must own its copy of the effect. If it shared the template's object, switching
        // it for one unit would switch it for the others too.
        Assert.NotSame(effect, Resources.Load("Units/Zezorovu")!.GetComponent<Zezorovu>()!.madnessEffect);
        bench.Host.Step(2);
        Assert.False(effect.ActiveSelf);

        Madness(bench.Enemy);
        bench.Host.Step(2);
        Assert.False(effect.ActiveSelf);
        var spell = Madness(bench.Friendly);
        bench.Host.Step(2);
        Assert.True(effect.ActiveSelf);
        bench.Friendly.spells.Remove(ShopData.Item.ZEZOROVU_MADNESS);
        bench.Host.Step(2);
        Assert.False(effect.ActiveSelf);

        bench.Friendly.spells[ShopData.Item.ZEZOROVU_MADNESS] = spell;
        bench.Host.Step(2);
        unit.Kill(false, 1, false);
        Assert.False(effect.ActiveSelf);
    }

    // ---- the shield ----

    /// <summary>How many numbers the game's random source gave during the action.</summary>
    private static int DrawsDuring(Action action)
    {
        // Reseeding gives the action a known sequence. The number drawn after it is then looked up
        // in a fresh source with the same seed, and its index is the count of draws: if the action
        // took two numbers, the next one is the third, found at index 2. The search covers counts
        // 0 to 63.
        const int seed = 4242;
        Engine.Current.Random.Reseed(seed);
        action();
        uint next = Engine.Current.Random.NextUInt();
        var fresh = new RandomSource(seed);
        for (int i = 0; i < 64; i++)
            if (fresh.NextUInt() == next) return i;
        throw new Xunit.Sdk.XunitException("the random source moved on by more than 64 numbers");
    }

    /// <summary>
    /// Predicts each block from the seed alone. This holds only while the block roll is the first
    /// number that Damage draws, so adding an earlier draw there breaks the prediction even if
    /// blocking itself still works.
    /// </summary>
    [Fact]
    public void Blocks_follow_the_seeded_draw_of_each_blockable_blow_and_every_blow_draws()
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        var foe = bench.Zurarozuvu(bench.Enemy, 1f);
        unit.zezorovuBlockChance = 0.5f;

        int blocked = 0, struck = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            // Every fourth seed sends a blow that cannot be blocked, 10 of the 40, and these must
            // get through whatever the draw would have been.
            bool blockable = seed % 4 != 0;
            bool expectBlock = blockable && new RandomSource(seed).Value < 0.5f;
            // Removes the spark of an earlier seed, which would otherwise be found again and pass
            // for one of this blow.
            FightBench.ClearEffects();
            Engine.Current.Random.Reseed(seed);
            float before = unit.health;
            unit.Damage(10f, -1f, foe, false, blockable, Unit.DAMAGE_TYPE.NORMAL, false);
            if (expectBlock)
            {
                blocked++;
                Assert.Equal(before, unit.health);
                var tick = ActiveEffect(Zezorovu.EFFECT_BLOCK_TICK);
                Assert.NotNull(tick);
                var centre = unit.skeletonRenderer!.Bounds.Center;
                Assert.Equal(centre.X, tick!.Transform.Position.X, 3);
                Assert.Equal(centre.Z - 0.2f, tick.Transform.Position.Z, 3);
            }
            else
            {
                struck++;
                Assert.True(unit.health < before, $"seed {seed}: the blow was turned away");
                Assert.Null(ActiveEffect(Zezorovu.EFFECT_BLOCK_TICK));
                // Restores full health so that the many blows that get through don't add up and
                // kill the unit before the last seed.
                unit.health = unit.maxHealth;
            }
        }
        // Guards against a run that tests only one outcome. Thirty blows can be blocked at a
        // chance of one half, so about 15 are expected; the two ranges mirror each other, since
        // blocked and struck add up to 40.
        Assert.InRange(blocked, 8, 25);
        Assert.InRange(struck, 15, 32);

        // A blow that cannot be blocked still draws a number, one more than the base damage does.
        var plain = bench.Zurarozuvu(bench.Friendly, -2f);
        // Even a certain block must not stop a blow marked as unblockable. The other unit type
        // serves as the measure of how many numbers the base damage draws.
        unit.zezorovuBlockChance = 1f;
        int baseDraws = DrawsDuring(() => plain.Damage(10f, -1f, foe, false, false, Unit.DAMAGE_TYPE.NORMAL, false));
        int draws = DrawsDuring(() => unit.Damage(10f, -1f, foe, false, false, Unit.DAMAGE_TYPE.NORMAL, false));
        Assert.Equal(baseDraws + 1, draws);
        Assert.True(unit.health < unit.maxHealth);
    }

    [Fact]
    public void A_blocked_blow_shows_its_spark_on_the_floating_canvas_and_rings_on_the_shield()
    {
        var canvas = new SceneObject("ScreenSpaceCanvas");
        bench.Game.screenSpaceCanvas = canvas;
        var unit = SpearBearer(bench.Friendly, 0f);
        // Above 1, so that the roll falls below it whatever number is drawn and the block is
        // certain without a seed.
        unit.zezorovuBlockChance = 1.01f;
        bench.Host.Step();  // the sound manager sets itself up
        unit.Damage(30f, -1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false);

        Assert.Equal(unit.maxHealth, unit.health);
        var tick = ActiveEffect(Zezorovu.EFFECT_BLOCK_TICK)!;
        Assert.Same(canvas, tick.Parent);
        var voice = Voice(Zezorovu.SOUND_IMPACT_SHIELD);
        Assert.NotNull(voice);
        Assert.Equal(0.4f, voice!.Volume, 3);
        Assert.Equal(253, voice.Priority);
        Assert.Equal("DUCK3", voice.MixerGroup);
        // A blocked blow must not sound like a wound as well.
        Assert.Null(Voice(unit.painSound));
    }

    /// <summary>The sound manager's voice playing a clip of the group, if any.</summary>
    private static AudioSource? Voice(string group)
    {
        // Matches by group name because one sound group may be played through differently named
        // clips; a source that has stopped or has no clip is passed over.
        foreach (var source in SoundManager.instance!.audioSources)
            if (source.IsPlaying && source.Clip != null && SoundManager.GroupName(source.Clip.Name) == group) return source;
        return null;
    }

    // ---- the spear cycle ----

    private void RunToTheThrow(Zezorovu unit) => Assert.True(bench.Host.RunUntil(() => unit.hasThrownSpear, 120), "the spear never left");

    /// <summary>
    /// Takes the first active spear of the pool, so it identifies a particular spear only while a
    /// single one is out. It gives null when none is.
    /// </summary>
    private static SpearUpgradePicker? FlyingSpear()
    {
        var spear = ActiveEffect(Zezorovu.EFFECT_SPEAR);
        return spear?.GetComponent<SpearUpgradePicker>();
    }

    [Fact]
    public void A_throw_lets_the_spear_go_on_its_hit_and_the_sword_is_drawn_a_moment_later()
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        Assert.Equal("spear1", Weapon(unit));

        Assert.True(unit.ThrowSpear());
        Assert.True(unit.IsThrowingSpear());
        Assert.True(unit.IsAttacking(true));
        // Refused because the first throw is still playing. The spear is still in hand here, since
        // it leaves on the animation's hit and not at the call.
        Assert.False(unit.ThrowSpear());  // mid-throw
        Assert.False(unit.hasThrownSpear);
        Assert.Equal("spear1", Weapon(unit));

        RunToTheThrow(unit);
        float thrown = unit.timeSpearThrown;
        Assert.Equal(Time.GameTime, thrown, 3);
        Assert.Null(Weapon(unit));
        // The unit remembers what it held so that the same spear can be put back later. With the
        // spear gone its reach drops to 0.85 of normal.
        Assert.Equal("spear1", unit.spearToReattach!.Name);
        Assert.Equal(0.85f, unit.attackRangeMultiplier);
        Assert.True(unit.hasHit);
        var flying = FlyingSpear();
        Assert.NotNull(flying);
        Assert.Equal(new[] { false, true, false, false }, flying!.spears.Select(m => m.ActiveSelf).ToArray());

        Assert.True(bench.Host.RunUntil(() => Weapon(unit) != null, 60));
        Assert.Equal("shortSword", Weapon(unit));
        // The delay is checked once per frame, so the sword may come up to one frame, 1/60 s,
        // after it is due. The extra 0.001 absorbs float rounding.
        Assert.InRange(Time.GameTime - thrown, Zezorovu.SWORD_DELAY - 0.001f, Zezorovu.SWORD_DELAY + 1f / 60f + 0.001f);

        // Out on the field the spear stays out: no second throw, the shorter reach, whatever the wait.
        bench.Host.RunFor(12f);
        // Shows that the unit is idle and able to attack, so the refusal that follows comes from
        // the missing spear and not from an attack or a stun.
        Assert.False(unit.IsAttacking(false));
        Assert.True(unit.CanAttack());
        Assert.False(unit.ThrowSpear());
        Assert.True(unit.hasThrownSpear);
        Assert.Equal(0.85f, unit.attackRangeMultiplier);
        Assert.Equal("shortSword", Weapon(unit));
    }

    [Fact]
    public void Behind_its_wall_the_spear_bearer_takes_its_spear_up_only_once_the_sword_is_in_hand()
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        Assert.True(unit.ThrowSpear());
        RunToTheThrow(unit);
        float thrown = unit.timeSpearThrown;
        // Moves the unit behind its own wall while its hand is still empty, so the rearming place
        // is reached before the sword delay has passed.
        unit.SetPosition(new Vector3(-24f, FightBench.MidY, 0f));

        bool emptyHandedAndThrown = true;
        Assert.True(bench.Host.RunUntil(() =>
        {
            // Looks at each frame on the way: whenever the hand is empty the spear must still
            // count as thrown. Taking the spear up before the sword was drawn would leave a
            // pending sword to replace it.
            if (Weapon(unit) == null) emptyHandedAndThrown &= unit.hasThrownSpear;
            return !unit.hasThrownSpear;
        }, 120));
        Assert.True(emptyHandedAndThrown);
        Assert.True(Time.GameTime - thrown >= Zezorovu.SWORD_DELAY);
        Assert.Equal("spear1", Weapon(unit));
        Assert.Equal(1f, unit.attackRangeMultiplier);

        // Holding the spear again, it may throw again.
        bench.Host.RunFor(1f);
        Assert.True(unit.ThrowSpear());
    }

    /// <summary>
    /// Ten seconds after the throw, a golden unit on either side rearms in the open, and so does a
    /// plain one of the player's when it is the tournament avatar. Others keep the sword.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.ZEZOROVU_GOLD, true, false, true)]
    [InlineData(Unit.Type.ZEZOROVU_GOLD, false, false, true)]
    [InlineData(Unit.Type.ZEZOROVU, true, true, true)]   // the player's, with the avatar in the tournament
    [InlineData(Unit.Type.ZEZOROVU, false, true, false)] // the avatar helps only the player's
    [InlineData(Unit.Type.ZEZOROVU, true, false, false)]
    public void The_golden_spear_bearer_and_the_avatars_take_the_spear_up_anywhere_ten_seconds_after_a_throw(
        Unit.Type type, bool friendly, bool avatar, bool rearms)
    {
        if (avatar)
        {
            // The avatar counts only in the tournament, so the save slot has to be the
            // tournament's as well. Dispose undoes both.
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            CampaignData.Load();
            TournamentData.avatar = "Zezorovu";
        }
        var team = friendly ? bench.Friendly : bench.Enemy;
        var unit = SpearBearer(team, 0f, null, type);
        string spear = type == Unit.Type.ZEZOROVU_GOLD ? "spear4" : "spear1";
        Assert.Equal(spear, Weapon(unit));
        Assert.True(unit.ThrowSpear());
        RunToTheThrow(unit);
        float thrown = unit.timeSpearThrown;

        // The result is left unchecked because running out the full 12 s is the expected end for
        // units that don't rearm. That is 2 s longer than the wait, enough to catch one that
        // rearms when it must not.
        bench.Host.RunUntil(() => !unit.hasThrownSpear, 60 * 12);
        if (rearms)
        {
            Assert.False(unit.hasThrownSpear);
            // 0.05 s leaves room for about three frames after the ten seconds are up.
            Assert.InRange(Time.GameTime - thrown, 10f, 10.05f);
            Assert.Equal(spear, Weapon(unit));
            Assert.Equal(1f, unit.attackRangeMultiplier);
        }
        else
        {
            Assert.True(unit.hasThrownSpear);
            Assert.Equal("shortSword", Weapon(unit));
        }
    }

    [Fact]
    public void A_stunned_spear_bearer_or_one_mid_attack_throws_nothing()
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        unit.timeStunnedTill = Time.GameTime + 1f;
        Assert.False(unit.ThrowSpear());
        Assert.False(unit.IsThrowingSpear());
        unit.timeStunnedTill = 0f;
        unit.Attack();
        Assert.False(unit.ThrowSpear());
        Assert.False(unit.IsThrowingSpear());
        Assert.False(AchievementsData.IsUnlocked(AchievementsData.NameOf(AchievementsData.AchievementType.THROW_A_SPEAR)));
    }

    /// <summary>
    /// A stunned attempt must earn nothing and a started one earns the achievement at once, before
    /// the spear has left the hand. The unit has to be the one selected in the interface.
    /// </summary>
    [Fact]
    public void A_throw_of_the_unit_under_the_players_hand_earns_its_achievement_when_it_starts()
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        bench.Interface.UnitSelected = unit;
        unit.timeStunnedTill = Time.GameTime + 1f;
        Assert.False(unit.ThrowSpear());
        Assert.False(AchievementsData.IsUnlocked(AchievementsData.NameOf(AchievementsData.AchievementType.THROW_A_SPEAR)));
        unit.timeStunnedTill = 0f;
        Assert.True(unit.ThrowSpear());
        Assert.True(AchievementsData.IsUnlocked(AchievementsData.NameOf(AchievementsData.AchievementType.THROW_A_SPEAR)));
    }

    // Every use of a pooled spear bearer starts holding its spear, even when its template names no weapon.
    [Theory]
    [InlineData(false)]  // taken again within the moment between the throw and the sword
    [InlineData(true)]   // taken again with the sword in hand
    public void A_reused_spear_bearer_holds_its_spear_again_and_draws_no_sword(bool swordDrawn)
    {
        // Kill followed by Init stands for the pool handing the same object out again, so state
        // left over from the first life is what is being tested.
        var unit = SpearBearer(bench.Enemy, 0f);
        unit.slot_weapon = "";
        Assert.True(unit.ThrowSpear());
        RunToTheThrow(unit);
        if (swordDrawn) Assert.True(bench.Host.RunUntil(() => Weapon(unit) == "shortSword", 60));
        // In the case without the sword, confirms that the unit is killed with an empty hand,
        // while the sword is still due.
        Assert.True(swordDrawn || Weapon(unit) == null);

        unit.Kill(false, 1, false);
        unit.Init(bench.Enemy);
        Assert.Equal("spear1", Weapon(unit));
        Assert.False(unit.hasThrownSpear);
        Assert.Equal(1f, unit.attackRangeMultiplier);
        // A second is longer than the sword takes to appear, so a draw left pending from the
        // former life would show by now.
        bench.Host.RunFor(1f);
        Assert.Equal("spear1", Weapon(unit));
        Assert.True(unit.ThrowSpear());
    }

    /// <summary>
    /// The flag picks the limit: with true an animation stops counting as an attack at 85% of its
    /// length, with false at 95%. So 0.86 is over for the first but would still count for the
    /// second. IsThrowingSpear uses 95% whatever the flag.
    /// </summary>
    [Theory]
    [InlineData("Zezorovu-Throw", 0.84f, true, true)]
    [InlineData("Zezorovu-Throw", 0.86f, true, false)]
    [InlineData("Zezorovu-Throw", 0.94f, false, true)]
    [InlineData("Zezorovu-Throw", 0.96f, false, false)]
    [InlineData("Zezorovu-Attack1", 0.84f, true, true)]
    [InlineData("Zezorovu-Attack-SecondLine", 0.86f, true, false)]
    [InlineData("Zezorovu-Block-Attack2", 0.94f, false, true)]
    [InlineData("Zezorovu-Attack2", 0.96f, false, false)]
    [InlineData("Zezorovu-Stand", 0.1f, false, false)]
    public void A_throw_or_an_attack_counts_as_attacking_up_to_85_or_95_percent(string animation, float share, bool nearlyDone, bool attacking)
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        var entry = unit.PlayAnimation(animation, false, 1f, 0, false, true)!;
        // Sets the playhead directly without stepping the host, so the share is exact and no frame
        // can move it over a limit.
        entry.TrackTime = share * entry.AnimationEnd;
        Assert.Equal(attacking, unit.IsAttacking(nearlyDone));
        Assert.Equal(animation == "Zezorovu-Throw" && share < 0.95f, unit.IsThrowingSpear());
    }

    // ---- the behaviour ----

    [Theory]
    [InlineData(1f, 5f, 0f, true)]
    [InlineData(1f, 3f, 0f, false)]
    [InlineData(1f, 3.05f, 0f, true)]
    [InlineData(1f, 7.95f, 0.45f, true)]
    [InlineData(1f, 8f, 0f, false)]
    [InlineData(1f, 5f, 0.5f, false)]
    [InlineData(-1f, 5f, 0f, false)]  // facing away
    [InlineData(-1f, -5f, 0f, true)]  // a target behind, faced
    public void The_granted_throw_goes_at_a_target_ahead_between_three_and_eight_away_and_within_half_a_unit_deep(
        float facing, float dx, float dy, bool throws)
    {
        // The limits themselves are excluded: a distance of 3 or 8 and a depth of 0.5 give no
        // throw, while 3.05, 7.95 and 0.45 do. Distance counts along the facing, so a target at -5
        // is ahead for a unit facing -1.
        var unit = SpearBearer(bench.Friendly, 0f);
        var foe = bench.Zurarozuvu(bench.Enemy, dx, FightBench.MidY + dy);
        var ai = (ZezorovuAi)unit.ai!;
        ai.target = foe;
        ai.EnableASingleSpearThrow();
        unit.directionFacing = facing;

        ai.Update();

        Assert.Equal(throws, unit.IsThrowingSpear());
        // The permission is spent exactly when a throw starts; a target out of bounds leaves it
        // for a later update.
        Assert.Equal(!throws, ai.canThrowASpear);
    }

    [Fact]
    public void A_refused_throw_keeps_the_permission_and_no_permission_throws_nothing()
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        var foe = bench.Zurarozuvu(bench.Enemy, 5f);
        var ai = (ZezorovuAi)unit.ai!;
        ai.target = foe;
        ai.Update();
        Assert.False(unit.IsThrowingSpear());

        ai.EnableASingleSpearThrow();
        unit.timeStunnedTill = Time.GameTime + 0.5f;
        ai.Update();
        Assert.False(unit.IsThrowingSpear());
        Assert.True(ai.canThrowASpear);

        // Outlasts the stun of 0.5 s. The units may have moved, turned or changed target during
        // these frames, so the setup is restored before the next update.
        bench.Host.RunFor(0.6f);
        ai.target = foe;
        foe.SetPosition(new Vector3(5f, FightBench.MidY, 0f));
        unit.SetPosition(new Vector3(0f, FightBench.MidY, 0f));
        unit.directionFacing = 1f;
        ai.Update();
        Assert.True(unit.IsThrowingSpear());
        Assert.False(ai.canThrowASpear);

        // A new life starts without the permission.
        unit.Init(bench.Friendly);
        Assert.Same(ai, unit.ai);
        Assert.False(ai.canThrowASpear);
    }

    /// <summary>
    /// Only a running unit makes a difference between targets: archers, giants, giant bosses or no
    /// target at all keep the shield down. A standing one raises it in the cases given, even
    /// without a target.
    /// </summary>
    [Theory]
    [InlineData(true, Unit.Type.ARCHER, false)]
    [InlineData(true, Unit.Type.GIANT, false)]
    [InlineData(true, Unit.Type.GIANT_BOSS, false)]
    [InlineData(true, null, false)]
    [InlineData(true, Unit.Type.ZURAROZUVU, true)]   // it advances behind its shield
    [InlineData(true, Unit.Type.GIANT_LEADER, true)]
    [InlineData(false, Unit.Type.ARCHER, true)]
    [InlineData(false, null, true)]
    public void A_running_spear_bearer_keeps_its_shield_down_before_archers_and_giants_and_raises_it_before_others(
        bool running, Unit.Type? targetType, bool blocks)
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        var foe = bench.Zurarozuvu(bench.Enemy, 4f);
        // Only the type is changed, so the same foe at the same distance stands in for each kind
        // and nothing else differs between the rows.
        if (targetType is { } kind) foe.type = kind;
        // The foremost enemy is what makes the unit feel in danger; without one the shield stays
        // down whatever the target.
        bench.Enemy.mostForwardUnit = foe;
        var ai = (ZezorovuAi)unit.ai!;
        ai.target = targetType == null ? null : foe;
        bench.Host.Step();
        if (running) unit.PlayAnimation(unit.runAnimations[0], true, 1f, 0, false, true);
        Assert.Equal(running, unit.IsRunning());
        // The step above may already have raised the shield, so the stamp is cleared to let only
        // the call below set it.
        unit.blockTime = -10f;

        ai.UpdateBlock();

        // No frame passes between the call and this check, so a raised shield has exactly the
        // current time as its stamp and equality is enough.
        Assert.Equal(blocks, unit.blockTime == Time.GameTime);
    }

    /// <summary>
    /// Removes one condition at a time: first there is no foremost enemy, then there is one but the
    /// team is garrisoned. The second half needs the enemy put back, or it would pass for the first
    /// reason.
    /// </summary>
    [Fact]
    public void A_garrisoned_spear_bearer_does_not_raise_its_shield_nor_does_one_out_of_danger()
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        var foe = bench.Zurarozuvu(bench.Enemy, 4f);
        var ai = (ZezorovuAi)unit.ai!;
        ai.target = foe;
        bench.Host.Step();
        unit.blockTime = -10f;

        bench.Enemy.mostForwardUnit = null;
        ai.UpdateBlock();
        Assert.Equal(-10f, unit.blockTime);

        bench.Enemy.mostForwardUnit = foe;
        bench.Friendly.stance = Team.Stance.GARRISON;
        ai.UpdateBlock();
        Assert.Equal(-10f, unit.blockTime);
    }

    // ---- equipment ----

    private static Varnak.Skin Skin(string name) => SkinData.GetSkinFromName(SkinData.GetSkins(Unit.Type.ZEZOROVU), name);

    /// <summary>
    /// The shield hangs in the slot named for the arrow, so that slot is read for the third value.
    /// A null in any place means nothing is worn there.
    /// </summary>
    private static (string? Weapon, string? Helmet, string? Shield) Worn(Unit unit)
    {
        var figure = unit.skeletonAnimation!.Figure!;
        return (figure.FindSlot(Unit.SLOT_WEAPON)!.Attachment?.Name, figure.FindSlot(Unit.SLOT_HELMET)!.Attachment?.Name,
            figure.FindSlot(Unit.SLOT_ARROW)!.Attachment?.Name);
    }

    [Fact]
    public void The_skins_dress_the_plain_spear_bearer_by_level_and_leave_the_golden_one_as_it_is()
    {
        // Items are numbered one above the level: spear 3 gives spear4, shield 2 gives shield3 and
        // helmet 1 gives zHelm2. The levels differ so that a mix-up between slots would show.
        SetUpgrades(3, 2, 1);
        var unit = SpearBearer(bench.Friendly, 0f);
        Assert.Equal(("spear4", "zHelm2", "shield3"), Worn(unit));

        unit.SetSkin(Skin("zezorovuThorn"));
        Assert.Equal(("spear4", "zHelm2", "thornShield3"), Worn(unit));

        // The enemy's by the difficulty: one level above it.
        CampaignData.difficulty = 1;
        // The enemy wears the first set until a skin is applied. Then difficulty 1 gives level 2,
        // hence the third set, and the empty skin leaves that as it is.
        var foe = SpearBearer(bench.Enemy, 5f);
        Assert.Equal(("spear1", "zHelm1", "shield1"), Worn(foe));
        foe.SetSkin(Skin("zezorovuDefault"));
        Assert.Equal(("spear3", "zHelm3", "shield3"), Worn(foe));
        foe.SetSkin(SkinData.none);
        Assert.Equal(("spear3", "zHelm3", "shield3"), Worn(foe));

        var golden = SpearBearer(bench.Friendly, -2f, null, Unit.Type.ZEZOROVU_GOLD);
        Assert.Equal(("spear4", "zHelm4", "shield4"), Worn(golden));
        golden.SetSkin(Skin("zezorovuThorn"));
        Assert.Equal(("spear4", "zHelm4", "shield4"), Worn(golden));
        Assert.Equal("Gold", golden.skeletonAnimation!.Figure!.Skin!.Name);
        // The difficulty is static and Dispose does not touch it, so it is put back here.
        CampaignData.difficulty = 0;
    }

    [Theory]
    [InlineData("zezorovuDefault", 0, "spear1", "zHelm1", "shield1")]
    [InlineData("zezorovuDefault", 3, "spear4", "zHelm4", "shield4")]
    [InlineData("zezorovuThorn", 2, "sword1", "helm1", "thornShield3")]  // the thorn skin changes only the shield
    public void The_skin_choice_dresses_a_preview_figure(string skin, int level, string weapon, string helmet, string shield)
    {
        var obj = new SceneObject("Preview");
        var graphic = obj.AddComponent<InterfaceFigure>();
        graphic.FigureData = Resources.LoadAsset<Statuefall.Platform.Figures.FigureData>("Figures/Soldier");
        // The loaded template itself is asked to dress the preview; no unit is created, and the
        // slots that change are those of the figure passed in. Slots the skin doesn't cover keep
        // what the figure came with, as sword1 and helm1 do under the thorn skin.
        var unit = Resources.Load("Units/Zezorovu")!.GetComponent<Zezorovu>()!;

        unit.SetSlotsForSkinSelect(graphic, Skin(skin), level);

        var figure = graphic.Figure!;
        Assert.Equal(weapon, figure.FindSlot(Unit.SLOT_WEAPON)!.Attachment?.Name);
        Assert.Equal(helmet, figure.FindSlot(Unit.SLOT_HELMET)!.Attachment?.Name);
        Assert.Equal(shield, figure.FindSlot(Unit.SLOT_ARROW)!.Attachment?.Name);
    }

    // ---- a fight ----

    [Fact]
    public void Spear_bearers_advance_behind_their_shields_throw_the_granted_spear_and_fight_on_with_swords()
    {
        var a = SpearBearer(bench.Friendly, -6f, FightBench.MidY + 0.2f);
        var b = SpearBearer(bench.Friendly, -6.5f, FightBench.MidY - 0.2f);
        ((ZezorovuAi)a.ai!).EnableASingleSpearThrow();
        ((ZezorovuAi)b.ai!).EnableASingleSpearThrow();
        var foes = new List<Zurarozuvu>();
        for (int i = 0; i < 3; i++) foes.Add(bench.Zurarozuvu(bench.Enemy, 8f + i, FightBench.MidY + 0.3f * (i - 1)));
        bench.RunTeams();

        // These sights occur in different frames, so each is gathered with |= over the whole fight
        // and checked only at the end.
        bool advancedBehindShield = false, spearFlew = false, swordStruck = false;
        bool decided = bench.Host.RunUntil(() =>
        {
            foreach (var u in new[] { a, b })
            {
                advancedBehindShield |= u.IsRunning() && u.IsBlocking();
                swordStruck |= u.hasThrownSpear && Weapon(u) == "shortSword" && u.IsAttacking(false);
            }
            spearFlew |= FlyingSpear() != null;
            // Either side may win; the test only needs an end within 90 s, at 60 frames to the
            // second.
            return (a.IsDead() && b.IsDead()) || foes.All(f => f.IsDead());
        }, 60 * 90);

        Assert.True(decided, "the fight was not decided in 90 s");
        Assert.True(advancedBehindShield, "no spear bearer ran with its shield up");
        Assert.True(spearFlew, "no spear was thrown");
        Assert.True(swordStruck, "no spear bearer struck with its sword");
        Assert.DoesNotContain(bench.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Steps 120 frames before measuring, so that what is allocated on starting to march isn't
    /// counted against the steady frames.
    /// </summary>
    [Fact]
    public void Marching_spear_bearers_under_madness_allocate_nothing_per_frame()
    {
        var plain = SpearBearer(bench.Friendly, -15f);
        var golden = SpearBearer(bench.Friendly, -14f, null, Unit.Type.ZEZOROVU_GOLD);
        Madness(bench.Friendly);
        bench.RunTeams();
        bench.Host.Step(120);

        long allocated = SteadyAllocation.Least(() => bench.Host.Step(100));

        foreach (var unit in new[] { plain, golden })
        {
            // Checked after the measurement, because units that had stopped or lost the effect
            // could allocate nothing without proving anything about marching under madness.
            Assert.True(unit.IsRunning(), $"{unit.type} is not marching");
            Assert.True(unit.madnessEffect!.ActiveSelf);
        }
        Assert.Equal(0L, allocated);
    }

    // ---- the thrown spear ----

    private static Arrow ThrownSpear() => ActiveEffect(Zezorovu.EFFECT_SPEAR)!.GetComponent<Arrow>()!;

    /// <summary>
    /// Reads the spear in the frame it leaves the hand. A unit selected by its team throws for 400
    /// instead of 200, while speed and angle stay the same.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    public void The_spear_leaves_the_hand_five_degrees_up_at_its_own_speed_with_its_damage(float facing, bool selected)
    {
        var unit = SpearBearer(facing > 0f ? bench.Friendly : bench.Enemy, 0f);
        unit.directionFacing = unit.intendedRunDirection = facing;
        if (selected) unit.team!.UnitSelected = unit;
        Assert.True(unit.ThrowSpear());
        RunToTheThrow(unit);

        var spear = ThrownSpear();
        var v = spear.rigidbody2d!.Velocity;
        Assert.Equal(16f, v.Length(), 3);
        Assert.Equal(facing, MathF.Sign(v.X));
        // Uses the absolute horizontal speed so that a throw to the left also measures 5 degrees
        // upwards instead of 175.
        Assert.Equal(5f, MathF.Atan2(v.Y, MathF.Abs(v.X)) * 180f / MathF.PI, 2);
        Assert.Equal(selected ? 400f : 200f, spear.damage);
        Assert.Same(unit.team, spear.team);
        Assert.Same(unit, spear.inflictor);
        Assert.Equal(unit.Transform.Position.Y, spear.launchY);
        // From the throwing hand: above the feet, a little ahead.
        var at = spear.Transform.Position - unit.Transform.Position;
        Assert.InRange(at.Y, 0.6f, 1.8f);
        Assert.InRange(at.X * facing, -0.6f, 0.8f);
        Assert.Equal(Time.GameTime, unit.team!.lastProjectileLaunchTime, 3);
    }

    [Fact]
    public void A_thrown_spear_strikes_a_foe_ahead_in_its_row_and_one_that_finds_nobody_lies_in_the_ground_then_goes()
    {
        var unit = SpearBearer(bench.Friendly, 0f);
        var foe = bench.Zurarozuvu(bench.Enemy, 5f);
        foe.directionFacing = foe.intendedRunDirection = -1f;
        Assert.True(unit.ThrowSpear());
        RunToTheThrow(unit);
        var spear = ThrownSpear();
        Assert.True(bench.Host.RunUntil(() => spear.hasStopped, 120));
        Assert.True(foe.health < foe.maxHealth, "the spear missed the foe 5 ahead");
        // The upper bound leaves room for the head shot bonuses of both units, since where on the
        // body the spear lands is not fixed here.
        Assert.InRange(foe.maxHealth - foe.health, unit.spearDamage - 0.01f, unit.spearDamage + foe.headShotBonusDamage + unit.headShotBonusDamage + 0.01f);

        // Another throw, with nobody before it: it comes down and lies a while, then goes back to its pool.
        var second = SpearBearer(bench.Friendly, -10f, FightBench.MidY - 0.8f);
        Assert.True(second.ThrowSpear());
        RunToTheThrow(second);
        // The first spear may still be lying about in the pool, so this one is found by its
        // thrower and not as the first active one.
        var flying = ActiveEffects(Zezorovu.EFFECT_SPEAR).Select(o => o.GetComponent<Arrow>()!).First(a => a.inflictor == second);
        Assert.True(bench.Host.RunUntil(() => flying.hasStopped, 120));
        float landedAt = Time.GameTime;
        Assert.InRange(flying.Transform.Position.X - second.Transform.Position.X, 4f, 12f);
        // On landing the flying picture is exchanged for one stuck in the ground.
        Assert.True(flying.inGroundArrows[0].Enabled);
        Assert.False(flying.inFlightArrow!.Enabled);
        Assert.True(bench.Host.RunUntil(() => !flying.SceneObject.ActiveSelf, 60 * 8));
        // The spear stays for LODGED_STAY after landing and must be back in its pool at most 1.2 s
        // later.
        Assert.InRange(Time.GameTime - landedAt, Arrow.LODGED_STAY, Arrow.LODGED_STAY + 1.2f);
    }

    /// <summary>
    /// With the unit selected in the interface, the HUD's archer controls must receive the very
    /// object that was thrown. The HUD is built before the throw so that it is there to take it.
    /// </summary>
    [Fact]
    public void The_players_controlled_spear_bearer_hands_its_spear_to_the_arrow_camera()
    {
        var hud = HudBuilder.Build(out _);
        var unit = SpearBearer(bench.Friendly, 0f);
        bench.Interface.UnitSelected = unit;
        Assert.True(unit.ThrowSpear());
        RunToTheThrow(unit);
        Assert.Same(ActiveEffect(Zezorovu.EFFECT_SPEAR), hud.archerControls!.arrow);
    }

    /// <summary>
    /// A pooled object is in use while it is active. The query runs when it is enumerated, so it
    /// shows the pool as it stands at that moment.
    /// </summary>
    private static IEnumerable<SceneObject> ActiveEffects(string name) => AssetCache.effects[name].pool.Where(o => o.ActiveSelf);

    /// <summary>
    /// Gives the first active object in pool order, or null when none is in use, which tests rely
    /// on to show that no effect appeared.
    /// </summary>
    private static SceneObject? ActiveEffect(string name)
    {
        foreach (var obj in AssetCache.effects[name].pool)
            if (obj.ActiveSelf) return obj;
        return null;
    }
}
