/*
 * Turns a persona's data into an opponent for the enemy side of a match. Init merges the persona
 * into the level's enemy settings and starts the spell and selection timers; after that OnFrame
 * does the work while the game clock runs and nobody has won. Each such frame it first updates the
 * directly controlled unit, then checks the situational lines, then tries the spells. The mode
 * flag, the next-pick time and the candidate list are shared between the unit-picking methods, and
 * speech from lines and spells alike goes through Say.
 */
using Statuefall.Platform;

namespace Statuefall;

/// <summary>A tournament opponent's persona: who it is, how strong, what it says, and how it plays the enemy side.</summary>
public class Personality : Component
{
    public enum Type
    {
        FILLER = 0, PLAYER = 1, GRANDMA = 2, CHEERLEADER = 3, FOOTBALLER = 4, CLIMBER = 5, BIKER = 6, GOTH = 7, BRO = 8,
        SKATER = 9, NERD = 10, GAMER = 11, ZORBEK = 12, PRO = 13,
        FILLER1 = 14, FILLER2 = 15, FILLER3 = 16, FILLER4 = 17, FILLER5 = 18, FILLER6 = 19, FILLER7 = 20, FILLER8 = 21,
        FILLER9 = 22, FILLER10 = 23, FILLER11 = 24, FILLER12 = 25, FILLER13 = 26, FILLER14 = 27, FILLER15 = 28,
        FILLER16 = 29, FILLER17 = 30, FILLER18 = 31,
    }

    public enum Tier { BOTTOM = 0, MID = 1, TOP = 2 }

    /// <summary>
    /// Sets the gap between picks in Init, and LIMITED also keeps the persona from taking over
    /// miners while barricades stand.
    /// </summary>
    public enum UserControlSkill { LIMITED = 0, USES_IT_BUT_NOT_WELL = 1, PRO = 2 }

    /// <summary>
    /// Being a class matters: Init and CastSpells write lastCastTime through the list's reference,
    /// so the new time stays with the entry.
    /// </summary>
    [Serializable]
    public sealed class SpecialAbilityConfig
    {
        public ShopData.Item spell;
        public float timeToWaitBetweenCasts;
        public float lastCastTime;
    }

    public Type type;
    public UserControlSkill userControlSkill = UserControlSkill.USES_IT_BUT_NOT_WELL;
    public Tier tier;
    public float rating;
    public string name = "";
    public string description = "";
    public SceneObject? statue;
    public int statueHealth;
    public int startingGold;
    public int aiAttackMilitaryPopulationTarget;
    public List<Unit.Type> startingUnits = new();
    public List<Level.UnitOverrides> customUnits = new();
    public List<Level.AiBuildTarget> buildTargets = new();
    public List<Level.SpawnGroup> spawnGroups = new();
    public Level.SpawnGroup desperationSpawnGroup = new();
    public List<string> startOfBattle = new();
    /// <summary>
    /// Nothing in this class sets the flag back, so the line is spent for the life of the instance.
    /// </summary>
    [RuntimeOnly] public bool hasSaidStartOfBattle;
    public List<string> whenUsingGlobalSpells = new();
    public List<string> aiHasAdvantage = new();
    [RuntimeOnly] public bool hasSaidAiWinning;
    public List<string> aiHasJustLostAFairBitOfStatueHealth = new();
    [RuntimeOnly] public bool hasSaidAiLosing;
    public List<string> aiWon = new();
    [RuntimeOnly] public bool hasSaidWon;
    public List<string> aiLost = new();
    /// <summary>
    /// The value given here lasts only until Init, which overwrites it according to
    /// userControlSkill.
    /// </summary>
    public float timeBetweenUnitSelections = 20f;
    [RuntimeOnly] public float timeOfNextUserControlAction = 5f;
    /// <summary>
    /// Starts true, so a match without barricades counts as a change of mode as soon as both sides
    /// have a foremost unit, which may bring the first pick forward from time 5.
    /// </summary>
    [RuntimeOnly] public bool wasInPassiveMode = true;
    [RuntimeOnly] public List<Unit> listOfEligableUnits = new();
    public List<SpecialAbilityConfig> specialAbilities = new();
    public SpriteDrawing? smallProfilePicture;
    public SpriteDrawing? largeProfilePicture;

    public const float LOW_STATUE_HEALTH_FRACTION = 0.4f;

    /// <summary>Applies the persona to a level's enemy settings and starts its timers.</summary>
    public virtual void Init(Level level)
    {
        var enemy = level.enemyTeam;
        // Health and gold are added to the level's own: 500 on a level's 1000 gives 1500. A second
        // Init on the same settings would add them again.
        enemy.statueHealth += statueHealth;
        enemy.startingGold += startingGold;
        enemy.aiAttackMilitaryPopulationTarget = aiAttackMilitaryPopulationTarget;

        // The joined list is a new one, level's units first, so that neither the level's earlier
        // list nor the persona's grows.
        var units = new List<Unit.Type>(enemy.startingUnits.Count + startingUnits.Count);
        units.AddRange(enemy.startingUnits);
        units.AddRange(startingUnits);
        enemy.startingUnits = units;

        // Unlike the lists that are joined, these two replace the level's own and are then shared
        // by reference with the persona.
        enemy.customUnits = customUnits;
        enemy.buildTargets = buildTargets;

        var groups = new List<Level.SpawnGroup>(enemy.spawnGroups.Count + spawnGroups.Count);
        groups.AddRange(enemy.spawnGroups);
        groups.AddRange(spawnGroups);
        enemy.spawnGroups = groups;

        var desperate = new List<Unit.Type>(level.desperationSpawnGroup.units);
        if (desperationSpawnGroup != null) desperate.AddRange(desperationSpawnGroup.units);
        level.desperationSpawnGroup.units = desperate;

        // Counting from now makes each ability wait its full time before the first cast.
        float now = Time.GameTime;
        for (int i = 0; i < specialAbilities.Count; i++)
            if (specialAbilities[i] != null) specialAbilities[i].lastCastTime = now;

        timeBetweenUnitSelections = userControlSkill switch
        {
            UserControlSkill.LIMITED => 60f,
            UserControlSkill.PRO => 10f,
            _ => 30f,
        };
    }

    /// <summary>While the match runs: direct control of a unit now and then, the three situational lines once each, and the spells on their timers.</summary>
    protected override void OnFrame()
    {
        var game = Game.instance;
        if (Time.Scale == 0f || game == null || game.winningTeam != null) return;

        UpdateUserControl();

        if (!hasSaidStartOfBattle && !PersonalityMessage.IsTutorialMessageShowing())
        {
            // Set before speaking, so an empty list or a failed bubble uses up the line instead of
            // retrying every frame.
            hasSaidStartOfBattle = true;
            Say(startOfBattle);
        }
        if (!hasSaidAiWinning && IsLow(game.friendlyStatue))
        {
            hasSaidAiWinning = true;
            Say(aiHasAdvantage);
        }
        if (!hasSaidAiLosing && IsLow(game.enemyStatue))
        {
            hasSaidAiLosing = true;
            Say(aiHasJustLostAFairBitOfStatueHealth);
        }
        CastSpells(game);
    }

    /// <summary>
    /// The comparison is strict: of 1000 health, 399 is low and 400 is not. The check on maxHealth
    /// keeps the division from zero.
    /// </summary>
    private static bool IsLow(Statue? statue) =>
        statue != null && statue.Exists && statue.maxHealth > 0f && statue.health / statue.maxHealth < LOW_STATUE_HEALTH_FRACTION;

    /// <summary>Each ability whose wait has passed is cast for the enemy when its item is not active there and its spell agrees.</summary>
    private void CastSpells(Game game)
    {
        var enemy = game.enemyTeam;
        if (enemy == null) return;
        for (int i = 0; i < specialAbilities.Count; i++)
        {
            var ability = specialAbilities[i];
            if (ability == null) continue;
            if (!(Time.GameTime - ability.lastCastTime > ability.timeToWaitBetweenCasts)) continue;
            if (enemy.IsSpellActive(ability.spell)) continue;
            var template = AssetCache.GetSpellTemplate(ability.spell);
            // A refusal leaves lastCastTime alone, so the ability is asked again on the next frame
            // rather than after another full wait.
            if (template == null || !template.AiShouldCast(enemy)) continue;
            Spell.Cast(template, enemy);
            ability.lastCastTime = Time.GameTime;
            Say(whenUsingGlobalSpells);
        }
    }

    /// <summary>
    /// Releases a dead unit, or a hurt one while the army is not attacking; then, when the time has come, picks
    /// a miner (with barricades on the field) or a unit near the front, and sets the time of the next pick.
    /// </summary>
    public void UpdateUserControl()
    {
        var game = Game.instance;
        var enemy = game?.enemyTeam;
        if (game == null || enemy == null) return;

        var selected = enemy.UnitSelected;
        if (selected != null && (selected.IsDead()
            || (enemy.stance != Team.Stance.ATTACK && selected.health / selected.maxHealth < selected.healthPercentageToSkirmishUntil)))
            enemy.UnitSelected = null;

        // Called for its side effect on wasInPassiveMode and the timer, which the lines below
        // read; the result is of no use.
        IsInPassiveMode();

        if (enemy.units.Count == 0 || !(Time.GameTime > timeOfNextUserControlAction)) return;
        if (wasInPassiveMode)
        {
            // Leaves the timer expired, so a LIMITED persona can pick a fighter as soon as the
            // barricades are gone.
            if (userControlSkill == UserControlSkill.LIMITED) return;
            PickAMinerToControl();
        }
        else
        {
            // Reached when barricades stand but the mode flag is stale, since IsInPassiveMode
            // leaves it unchanged while either side lacks a foremost unit.
            if (game.barricades.Count > 0) return;
            PickAnAttackingUnitToControl();
        }
        // Scales the gap at random: for PRO's 10, a Rand.Value of 0 gives 5 and 0.5 gives 10. The
        // timer moves on even when the picker found no candidate.
        timeOfNextUserControlAction = Time.GameTime + timeBetweenUnitSelections * (0.5f + Rand.Value);
    }

    /// <summary>Always false; keeps <see cref="wasInPassiveMode"/>: passive while barricades stand, the next pick brought forward on a change.</summary>
    public bool IsInPassiveMode()
    {
        var game = Game.instance;
        if (game == null || game.friendlyTeam?.mostForwardUnit == null || game.enemyTeam?.mostForwardUnit == null) return false;
        bool passive = game.barricades.Count > 0;
        if (passive != wasInPassiveMode)
        {
            // Takes the earlier of the old time and a new one: at time 100 with a gap of 30 and a
            // Rand.Value of 0.5, the new one is 107.5, so a pick due at 104 stays there.
            RefreshAiTimer();
            wasInPassiveMode = passive;
        }
        return false;
    }

    public void PickAMinerToControl()
    {
        var enemy = Game.instance?.enemyTeam;
        if (enemy == null) return;
        listOfEligableUnits.Clear();
        for (int i = 0; i < enemy.units.Count; i++)
            if (enemy.units[i].type == Unit.Type.MINER) listOfEligableUnits.Add(enemy.units[i]);
        // With no miner on the field the current selection stays as it was.
        if (listOfEligableUnits.Count == 0) return;
        enemy.UnitSelected = Rand.Pick(listOfEligableUnits);
    }

    public void PickAnAttackingUnitToControl()
    {
        var enemy = Game.instance?.enemyTeam;
        if (enemy == null) return;
        listOfEligableUnits.Clear();
        var front = enemy.mostForwardUnit;
        for (int i = 0; i < enemy.units.Count; i++)
        {
            var unit = enemy.units[i];
            if (unit.type == Unit.Type.MINER || unit.type == Unit.Type.STATUE || front == null) continue;
            // Distance counts both ahead and behind, and strictly: with the front at X 20, a unit
            // at 13.5 qualifies and one at 13 does not. The front unit itself qualifies unless it
            // is a miner or the statue.
            if (MathF.Abs(unit.Transform.Position.X - front.Transform.Position.X) < 7f) listOfEligableUnits.Add(unit);
        }
        if (listOfEligableUnits.Count == 0) return;
        enemy.UnitSelected = Rand.Pick(listOfEligableUnits);
    }

    /// <summary>A change of mode can bring the next pick forward, never push it back.</summary>
    public void RefreshAiTimer() =>
        timeOfNextUserControlAction = MathF.Min(timeOfNextUserControlAction, Time.GameTime + timeBetweenUnitSelections * 0.5f * Rand.Value);

    /// <summary>Shows one random line in the interface's speech bubble; a missing bubble or any failure only logs.</summary>
    public void Say(List<string> lines)
    {
        if (lines == null || lines.Count == 0) return;
        try
        {
            var bubble = Hud.instance?.personalityMessage;
            if (bubble == null) return;
            // Switched off first so that a bubble already showing is activated afresh for the new
            // line.
            bubble.SetActive(false);
            bubble.SetActive(true);
            var text = bubble.GetComponentInChildren<Text>(true);
            if (text != null) text.text = Rand.Pick(lines);
            else InterfaceText.SetFirstLabel(bubble, Rand.Pick(lines));
        }
        catch (Exception e)
        {
            // Speech is only decoration, so a failure is logged here and the rest of the frame,
            // spells included, still runs.
            Log.Error("Personality saying messed up: " + e.Message);
        }
    }
}
