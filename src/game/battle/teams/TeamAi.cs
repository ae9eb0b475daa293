using Statuefall.Platform;

namespace Statuefall;

/// <summary>The computer opponent: buys units towards its build targets and switches stance by comparing the armies.</summary>
public sealed class TeamAi
{
    public readonly Team team;
    public float lastGarrisonTime;
    public float lastBuildUpdate;

    /// <summary>Seconds between two buying decisions.</summary>
    public const float BUILD_DECISION_PERIOD = 2f;
    /// <summary>Below this health the statue counts as weak: the army leaves the wall and stays out.</summary>
    public const float WEAK_STATUE_HEALTH = 300f;
    /// <summary>How recent (seconds) the enemy's shots and this team's wounds must be for the army to count as under fire.</summary>
    public const float UNDER_FIRE_PERIOD = 10f;
    /// <summary>Seconds after a garrison order during which no new one comes (unless the army is empty).</summary>
    public const float GARRISON_LOCKOUT = 6f;

    public TeamAi(Team team)
    {
        this.team = team;
        // The side's own list is reordered: types outside the buy order first, then the buy order.
        team.teamVariables.unitTypes.Sort(CompareUnitTypes);
    }

    /// <summary>The place of a type in the buy order; −1 for a type the opponent does not rank.</summary>
    static int BuyRank(Unit.Type type) => Array.IndexOf(Unit.buyOrder, type);

    public static int CompareUnitTypes(Unit.Type a, Unit.Type b)
    {
        int ra = BuyRank(a), rb = BuyRank(b);
        return ra < rb ? -1 : ra > rb ? 1 : 0;
    }

    /// <summary>One decision: on standard levels, perhaps buy, then perhaps change the stance.</summary>
    public void Update()
    {
        var level = Level.instance;
        if (level == null || level.levelType != Level.LEVEL_TYPE.STANDARD) return;
        UpdateBuying();
        UpdateStance();
    }

    /// <summary>The buying half of a decision: every two seconds, with the queue empty, perhaps buy.</summary>
    public void UpdateBuying()
    {
        float now = Time.GameTime;
        if (now - lastBuildUpdate > BUILD_DECISION_PERIOD && team.buildQueue.Count == 0)
        {
            Buy();
            lastBuildUpdate = now;
        }
    }

    /// <summary>The stance half of a decision: garrison, defend or attack by comparing the armies.</summary>
    public void UpdateStance()
    {
        float now = Time.GameTime;
        if (team.stance == Team.Stance.GARRISON)
        {
            if (ShouldUnGarrison()) team.Defend();
        }
        else if (ShouldGarrison())
        {
            team.Garrison();
            lastGarrisonTime = now;
        }
        else if (team.stance == Team.Stance.DEFEND)
        {
            if (ShouldAttack()) team.Attack();
        }
        else if (team.stance == Team.Stance.ATTACK)
        {
            if (ShouldDefend()) team.Defend();
        }
    }

    /// <summary>
    /// The buying walk: the first type under its target that the team can pay for (and house) is queued. A type
    /// under target that cannot be queued yet makes the opponent save up, unless a later type can be bought now.
    /// With every target met, one of each type but miners is queued.
    /// </summary>
    void Buy()
    {
        var types = team.teamVariables.unitTypes;
        bool waiting = false;
        for (int i = 0; i < types.Count; i++)
        {
            var type = types[i];
            if (team.NumberOfUnitsOfType(type) >= Level.GetTeamAiBuildTargetForUnit(team, type)) continue;
            var template = Unit.GetUnitData(type);
            if (template == null) continue;
            if (CanQueue(template))
            {
                team.QueueUnit(type);
                return;
            }
            waiting = true;
        }
        if (waiting) return;

        int vavudLimit = Level.VAVUD_BUILD_TARGET + CampaignData.difficulty - 1;
        for (int i = 0; i < types.Count; i++)
        {
            var type = types[i];
            if (type == Unit.Type.MINER) continue;
            if (type == Unit.Type.VAVUD && team.NumberOfUnitsOfType(Unit.Type.VAVUD) > vavudLimit) continue;
            team.QueueUnit(type);
        }
    }

    /// <summary>
    /// Whether the team's queue would take this unit now: its price is the one the queue charges (the enemy pays the
    /// difficulty's factor, a player's side its skin and avatar discounts), and the population must fit.
    /// </summary>
    bool CanQueue(Unit template) =>
        team.GetPrice(template) <= team.gold && team.population + template.population <= Game.POPULATION_LIMIT;

    // ---- the terms of the stance tests ----

    int Giants => team.NumberOfUnitsOfType(Unit.Type.GIANT_BOSS) + team.NumberOfUnitsOfType(Unit.Type.GIANT);

    bool IsStatueWeak => team.statue != null && team.statue.health < WEAK_STATUE_HEALTH;

    bool IsUnderFire
    {
        get
        {
            float now = Time.GameTime;
            return Time.SinceSceneLoad > UNDER_FIRE_PERIOD
                && now - team.enemyTeam.lastProjectileLaunchTime < UNDER_FIRE_PERIOD
                && now - team.lastTeamDamagedTime < UNDER_FIRE_PERIOD;
        }
    }

    float WallX => team.wall.Transform.Position.X;

    /// <summary>How far the enemy's front unit stands from this team's wall; call only with a front unit.</summary>
    float EnemyFrontDistance => MathF.Abs(team.enemyTeam.mostForwardUnit!.Transform.Position.X - WallX);

    float EnemyMeanDistance => MathF.Abs(team.enemyTeam.averageMilitaryPositionX - WallX);

    bool IsAttackingLevel
    {
        get
        {
            var distribution = Level.instance?.goldDistrubtionType;
            return distribution == Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH || distribution == Level.GOLD_DISTRIBUTION_TYPE.NONE;
        }
    }

    public bool ShouldUnGarrison()
    {
        if (Giants > 0 || IsStatueWeak || team.enemyTeam.mostForwardUnit == null) return true;
        if (IsUnderFire) return BalanceOfPowersRatio > 0.65f;
        return EnemyFrontDistance > 20f || (team.militaryPopulation != 0 && BalanceOfPowers > -1f);
    }

    public bool ShouldGarrison()
    {
        if (Giants > 0 || IsStatueWeak || team.enemyTeam.mostForwardUnit == null) return false;
        // An empty army facing an enemy at the wall always falls back, lock-out or not.
        if (team.enemyTeam.militaryPopulation > 0 && team.militaryPopulation == 0 && EnemyFrontDistance < 16f) return true;
        if (team.stance != Team.Stance.GARRISON && Time.GameTime - lastGarrisonTime < GARRISON_LOCKOUT) return false;
        if (IsUnderFire && EnemyMeanDistance < 30f && BalanceOfPowersRatio < 0.6f) return true;
        return EnemyMeanDistance < 16f && BalanceOfPowers < -3f;
    }

    public bool ShouldAttack()
    {
        if (IsAttackingLevel || Giants > 0) return true;
        if (IsUnderFire) return BalanceOfPowersRatio > 0.7f;
        return team.militaryPopulation >= team.teamVariables.aiAttackMilitaryPopulationTarget && BalanceOfPowersRatio > 0.8f;
    }

    public bool ShouldDefend()
    {
        if (IsAttackingLevel || Giants > 0) return false;
        if (IsUnderFire) return BalanceOfPowersRatio < 0.3f;
        return 0.6f * team.teamVariables.aiAttackMilitaryPopulationTarget > team.militaryPopulation || BalanceOfPowersRatio < 0.8f;
    }

    public float BalanceOfPowersRatio =>
        team.enemyTeam.militaryPopulation == 0 ? 1f : (float)team.militaryPopulation / team.enemyTeam.militaryPopulation;

    public float BalanceOfPowers => team.militaryPopulation - team.enemyTeam.militaryPopulation;
}
