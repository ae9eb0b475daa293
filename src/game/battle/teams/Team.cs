using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// One side of a match: its units (statue first), formations, castle archers, gold, population, build queue,
/// stance, active spells and directly controlled unit. The per-step update, stances and formation layout are
/// in TeamStances.cs.
/// </summary>
public partial class Team
{
    public enum Stance { GARRISON = 0, DEFEND = 1, ATTACK = 2 }

    /// <summary>One build-queue entry.</summary>
    public struct UnitBuildQueue
    {
        public Unit.Type type;
        public float timeRemaining;
        public float buildTime;

        public UnitBuildQueue(Unit.Type type, float timeRemaining, float buildTime)
        {
            this.type = type;
            this.timeRemaining = timeRemaining;
            this.buildTime = buildTime;
        }
    }

    // ---- fields, in declared order ----
    public SceneObject castle;
    public SceneObject wall;
    public List<Unit> units = new();
    public Dictionary<Formation.Group, Formation> formations = new();
    public CastleArchers castleArchers = null!;
    public int population;
    public int militaryPopulation;
    public int direction;
    public Team enemyTeam = null!;
    public int gold;
    public Statue? statue;
    public float timeOfStanceChange;
    public float lastProjectileLaunchTime;
    public float lastTeamDamagedTime;
    public List<UnitBuildQueue> buildQueue = new();
    public Dictionary<Unit.Type, int> numberOfUnitsInBuildQueues = new();
    public Stance stance = Stance.DEFEND;
    public Level.TeamVariables teamVariables;
    public Unit? mostForwardUnit;
    public Unit?[] rowLeaders = new Unit?[Formation.UNITS_PER_COLUMN];
    public Canvas? dropOffGoldCanvas;
    public float lastFormationUpdate;
    public float nextFormationUpdateDelay = 1f;
    public float lastAttackX;
    public float averageMilitaryPositionX;
    public int unitsLost;
    public Unit? unitSelected;
    public Dictionary<ShopData.Item, Spell> spells = new();

    /// <summary>Radius of the patch behind the castle where new units appear.</summary>
    public const float SPAWN_SCATTER = 2f;
    /// <summary>How far behind its screen edge a new unit appears.</summary>
    public const float SPAWN_BEHIND_CASTLE = 0.5f;
    /// <summary>How far ahead of a new unit its first waypoint lies.</summary>
    public const float FIRST_WAYPOINT_AHEAD = 3f;
    /// <summary>Build queues count down this many times as fast on levels with instant build.</summary>
    public const float INSTANT_BUILD_SPEED = 5f;

    private static readonly Comparison<Unit> ByType = static (a, b) => ((int)a.type).CompareTo((int)b.type);
    private static readonly Unit.Type[] AllTypes = Enum.GetValues<Unit.Type>();
    private static readonly Formation.Group[] AllGroups = Enum.GetValues<Formation.Group>();
    private readonly List<Renderer> wallRenderers = new();

    /// <summary>
    /// Makes a side: empty lists, one formation per group, the DEFEND stance, the level's starting gold to
    /// come, its statue initialised as its first unit, its castle archers, and its wall drawn by depth.
    /// </summary>
    public Team(SceneObject castle, SceneObject wall, int direction, Statue? statue, Level.TeamVariables teamVariables)
    {
        this.direction = direction;
        this.castle = castle;
        this.wall = wall;
        gold = Game.STARTING_GOLD;
        this.statue = statue;
        if (statue != null)
        {
            statue.Init(this);
            units.Add(statue);
        }
        this.teamVariables = teamVariables;
        unitsLost = 0;
        for (int i = 0; i < AllTypes.Length; i++) numberOfUnitsInBuildQueues[AllTypes[i]] = 0;
        for (int i = 0; i < AllGroups.Length; i++) formations[AllGroups[i]] = new Formation();
        castleArchers = new CastleArchers(this);

        dropOffGoldCanvas = wall.GetComponentInChildren<Canvas>(true);
        dropOffGoldCanvas?.SceneObject.SetActive(false);

        wall.GetComponentsInChildren(wallRenderers);
        for (int i = 0; i < wallRenderers.Count; i++)
        {
            var renderer = wallRenderers[i];
            if (!renderer.Enabled) continue;
            Game.SetRenderLayer(renderer.SceneObject, renderer.SceneObject, 0f);
            renderer.SortingLayerName = Level.STAGE_LAYER;
        }

        if (direction == -1 && statue is MainStatue mainStatue && Level.instance is { } level && !string.IsNullOrEmpty(level.enemyTeam.sash))
            mainStatue.SetSash(level.enemyTeam.sash);
    }

    /// <summary>
    /// Whether this is the player's side. While the match driver is still making the teams (the statue and the
    /// castle archers are initialised inside this constructor, before the driver has stored the team) the side
    /// is told by its direction: the player's side faces right.
    /// </summary>
    public bool IsPlayerTeam
    {
        get
        {
            var game = Game.instance;
            if (game?.friendlyTeam != null) return game.friendlyTeam == this;
            return direction > 0;
        }
    }

    /// <summary>Whether this is the opponent's side (told by its direction while the teams are being made).</summary>
    public bool IsEnemyTeam
    {
        get
        {
            var game = Game.instance;
            if (game?.enemyTeam != null) return game.enemyTeam == this;
            if (game?.friendlyTeam != null && game.friendlyTeam == this) return false;
            return direction < 0;
        }
    }

    /// <summary>The price this side pays for one unit of the template: its cost for this side, times the difficulty's factor for the enemy.</summary>
    public float GetPrice(Unit template)
    {
        bool isPlayer = IsPlayerTeam;
        float factor = !isPlayer && IsEnemyTeam ? Game.instance?.difficultyModifers.unitCost ?? 1f : 1f;
        return factor * template.GetCost(isPlayer);
    }

    /// <summary>
    /// Charges gold and population for one unit and appends it to the build queue, or refuses: the player's
    /// side hears of a shortage of gold first, else of population; the enemy's is refused silently.
    /// </summary>
    public void QueueUnit(Unit.Type unitType)
    {
        var template = Unit.GetUnitData(unitType);
        if (template == null) return;
        bool isPlayer = IsPlayerTeam;
        float price = GetPrice(template);
        bool goldShort = price > gold;
        bool populationShort = population + template.population > Game.POPULATION_LIMIT;
        if (isPlayer)
        {
            if (goldShort) NotEnough(Hud.instance?.goldAnimator);
            else if (populationShort) NotEnough(Hud.instance?.populationAnimator);
        }
        if (goldShort || populationShort) return;

        gold -= (int)MathF.Floor(price);
        population += template.population;
        if (isPlayer && population == Game.POPULATION_LIMIT) AchievementsData.Unlock(AchievementsData.AchievementType.MAX_POPULATION);

        float time = template.buildTime;
        if (isPlayer)
        {
            if (template.GetCurrentSkin().hasIncreasedBuildSpeed) time *= 0.5f;
            if (CampaignData.IsInTournamentMode())
            {
                var avatar = TournamentData.GetAvatarType();
                if (unitType == Unit.Type.GIANT && avatar == TournamentData.AvatarType.GIANT) time *= 0.5f;
                else if (unitType == Unit.Type.ZURAROZUVU && avatar == TournamentData.AvatarType.ZURAROZUVU) time *= 0.8f;
            }
        }
        buildQueue.Add(new UnitBuildQueue(unitType, time, time));
        numberOfUnitsInBuildQueues[unitType] += 1;
    }

    private static void NotEnough(Animator? counter)
    {
        counter?.SetTrigger("NotEnough");
        var at = Camera.Main?.Transform.Position ?? System.Numerics.Vector3.Zero;
        SoundManager.PlayRandomSound("Error", at, 0.25f, false, 0, SoundManager.MIXER_GROUP.UI);
    }

    /// <summary>Cancels the last queued entry of the type, refunding its cost and population; the head loses its progress.</summary>
    public void DeQueueUnit(Unit.Type unitType)
    {
        for (int i = buildQueue.Count - 1; i >= 0; i--)
        {
            if (buildQueue[i].type != unitType) continue;
            var template = Unit.GetUnitData(unitType);
            if (template != null)
            {
                gold += template.GetCost(IsPlayerTeam);
                population -= template.population;
            }
            buildQueue.RemoveAt(i);
            numberOfUnitsInBuildQueues[unitType] -= 1;
            return;
        }
    }

    /// <summary>Counts the head of the queue down (five times as fast with instant build) and builds it once below zero.</summary>
    public void UpdateBuildQueues()
    {
        if (buildQueue.Count == 0) return;
        var level = Level.instance;
        var head = buildQueue[0];
        float elapsed = Time.Delta;
        if (level != null && level.hasInstantBuild) elapsed *= INSTANT_BUILD_SPEED;
        head.timeRemaining -= elapsed;
        buildQueue[0] = head;
        if (head.timeRemaining < 0f || (level != null && level.isDebugLevel))
        {
            numberOfUnitsInBuildQueues[head.type] -= 1;
            buildQueue.RemoveAt(0);
            if (Unit.GetUnitData(head.type) != null) BuildUnit(head.type, false, false);
            else Log.Error($"A queued {head.type} cannot be built: there is no template of it.");
        }
    }

    /// <summary>Puts a new unit of the type on the field for this side, half a unit behind its screen edge at mid depth.</summary>
    public Unit BuildUnit(Unit.Type unitType, bool includePopulation, bool doesAlwaysAttack)
    {
        var obj = Unit.CreateUnit(unitType);
        var unit = obj.GetComponent<Unit>();
        if (unit == null)
        {
            Log.Error($"The unit template {obj} has no Unit component.");
            throw new InvalidOperationException($"The template of {unitType} carries no Unit component.");
        }
        unit.SetSkin(null);
        units.Add(unit);
        if (!doesAlwaysAttack) formations[unit.formationGroup].Add(unit);

        var r = Rand.InsideUnitCircle * SPAWN_SCATTER;
        obj.Transform.Position = new System.Numerics.Vector3(castle.Transform.Position.X + r.X - SPAWN_BEHIND_CASTLE * direction,
            (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) * 0.5f + r.Y, 0f);

        var figure = unit.skeletonAnimation ?? obj.GetComponentInChildren<SkeletalFigure>(true);
        var template = Unit.GetUnitData(unitType);
        if (figure?.Figure is { } skeleton)
        {
            skeleton.SetSlotsToSetupPose();
            string skinName = direction == -1 && template != null && template.enemySkin.Length > 0 ? template.enemySkin
                : template != null && template.skin.Length > 0 ? template.skin : "";
            if (skinName.Length > 0)
            {
                if (skeleton.Data.FindSkin(skinName) != null) skeleton.SetSkin(skinName);
                else Log.Error($"The figure of {obj.Name} has no skin '{skinName}'.");
            }
        }

        unit.Init(this);
        unit.doesAlwaysAttack = doesAlwaysAttack;
        var position = obj.Transform.Position;
        unit.ai?.SetWaypoint(new System.Numerics.Vector2(position.X + FIRST_WAYPOINT_AHEAD * direction, position.Y));

        var game = Game.instance;
        if (game != null)
        {
            unit.id = game.unitId;
            game.unitId++;
        }
        obj.SetNumberedName(template?.SceneObject.Name ?? unitType.ToString(), unit.id);

        units.Sort(ByType);
        UpdateFormation();
        if (includePopulation) population += unit.population;
        if (unitType != Unit.Type.MINER && unitType != Unit.Type.VAVUD) militaryPopulation += unit.population;

        if (IsEnemyTeam)
        {
            // Every use of a pooled instance starts from even multipliers, then the level's overrides of the type apply.
            unit.healthMutliplier = 1f;
            unit.damageMultiplier = 1f;
            var overrides = Level.instance?.enemyTeam.customUnits;
            if (overrides != null)
                for (int i = 0; i < overrides.Count; i++)
                {
                    var entry = overrides[i];
                    if (entry.unit != unitType) continue;
                    if (figure != null) unit.SetCustomSlots(figure, entry);
                    unit.healthMutliplier = entry.healthMultiplier;
                    unit.damageMultiplier = entry.damageMultiplier;
                    if (entry.skin != null) unit.SetSkin(entry.skin);
                }
        }
        else
        {
            unit.healthMutliplier = 1f;
            unit.damageMultiplier = 1f;
        }

        if (IsPlayerTeam)
        {
            int living = NumberOfUnitsOfType(unitType);
            if (unitType == Unit.Type.ARCHER && living == 12) AchievementsData.Unlock(AchievementsData.AchievementType.ARCHER_CLAN);
            else if (unitType == Unit.Type.ZEZOROVU && living == 8) AchievementsData.Unlock(AchievementsData.AchievementType.PHALANX);
            else if (unitType == Unit.Type.MINER && living == 8) AchievementsData.Unlock(AchievementsData.AchievementType.EIGHT_MINERS);
        }
        return unit;
    }

    /// <summary>Takes a unit out of this side: its lists, formation and population; the army re-forms.</summary>
    public void RemoveUnit(Unit unit)
    {
        units.Remove(unit);
        formations[unit.formationGroup].Remove(unit);
        population -= unit.population;
        if (unit.type != Unit.Type.MINER && unit.type != Unit.Type.VAVUD) militaryPopulation -= unit.population;
        // Once, with the counts already down: a re-forming before them would be overwritten in full.
        UpdateFormation();
        unitsLost++;
    }

    /// <summary>The number of living members of exactly that type (the statue counts for STATUE).</summary>
    public int NumberOfUnitsOfType(Unit.Type type)
    {
        int count = 0;
        for (int i = 0; i < units.Count; i++)
            if (units[i].type == type && units[i].health > 0f) count++;
        return count;
    }

    public int GetPopulation() => population;
    public void SetEnemy(Team team) => enemyTeam = team;
    public bool IsSpellActive(ShopData.Item item) => spells.ContainsKey(item);
    public Spell? GetSpell(ShopData.Item item) => spells.TryGetValue(item, out var spell) ? spell : null;

    /// <summary>The directly controlled unit; writing it moves the selection marker from the previous unit to the new one.</summary>
    public Unit? UnitSelected
    {
        get => unitSelected;
        set
        {
            var previous = unitSelected;
            if (previous != null && previous.Exists && previous.starSlot != null) previous.SetStar(false);
            unitSelected = value;
            if (value != null && value.Exists) value.SetStar(true);
        }
    }

    public float AverageMilitaryPositionX => averageMilitaryPositionX;
}
