using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// One battle: its texts, its rules, each side's settings, the timed enemy groups, the scenery and the music.
/// Special levels derive from it and override its virtual operations. Its per-frame rules are in LevelRules.cs.
/// </summary>
public partial class Level : Component
{
    public enum GAME_TYPE { CAMPAIGN = 0, TOURNAMENT = 1, ENDLESS_DEADS = 2 }
    public enum LEVEL_TYPE { STANDARD = 0, DEFENCE = 1, ATTACK = 2, ARENA = 3, LAST_MAN_STANDING = 4 }
    public enum GOLD_DISTRIBUTION_TYPE { STANDARD = 0, NONE = 1, GOLD_RUSH = 2, LIMITED = 3 }

    // ---- class-wide values ----
    public static int MINER_BUILD_TARGET = 5;
    public static int ZURAROZUVU_BUILD_TARGET = 3;
    public static int DUZUZADI_BUILD_TARGET = 3;
    public static int ZEZOROVU_BUILD_TARGET = 3;
    public static int GIANT_BUILD_TARGET = 3;
    public static int REVIVURI_BUILD_TARGET = 3;
    public static int VAVUD_BUILD_TARGET = 5;
    public static Level? instance;

    // ---- instance fields, in declared order ----
    public string title = "";
    public LEVEL_TYPE levelType;
    public GOLD_DISTRIBUTION_TYPE goldDistrubtionType;
    public string description = "";
    public string toWin = "";
    public string tip = "";
    public string winMessage = "";
    public TeamVariables friendlyTeam = new();
    public TeamVariables enemyTeam = new();
    [RuntimeOnly] public TeamAi? enemyAi;
    [RuntimeOnly] public TeamAi? friendlyAi;
    public AudioClip? backgroundMusic;
    public SceneObject? backgroundTemplate;
    public SceneObject? middlegroundTemplate;
    public SceneObject? foregroundTemplate;
    public bool isDebugLevel;
    public bool hasInstantBuild;
    [RuntimeOnly] public float spawnGroupTimer;
    public bool pauseSpawnGroups;
    public bool isInRailsTutorial;
    [RuntimeOnly] public string currentMessage = "";
    [RuntimeOnly] public Personality? personality;
    public float castleHealthPercentageToSpawnDesperationSpawnGroup = 0.3f;
    public SpawnGroup desperationSpawnGroup = new();
    public bool useLazerOnDesperation;
    [RuntimeOnly] public Bounds foregroundBounds;
    [RuntimeOnly] public Bounds middlegroundBounds;
    [RuntimeOnly] public Rect middlegroundMovingArea;
    [RuntimeOnly] public SceneObject? backgroundObject;
    [RuntimeOnly] public SceneObject? middlegroundObject;
    [RuntimeOnly] public SceneObject? foregroundObject;
    public SpriteDrawing? clubManSprite;
    public bool hasBarricades;
    public List<LootBoxData.LootBoxItem> rewards = new();

    /// <summary>One side's settings for this level.</summary>
    [Serializable]
    public sealed class TeamVariables
    {
        public SceneObject? statue;
        public int statueHealth;
        public int startingGold;
        public int aiAttackMilitaryPopulationTarget;
        public List<Unit.Type> unitTypes = new();
        public List<Unit.Type> startingUnits = new();
        public List<UnitOverrides> customUnits = new();
        public List<AiBuildTarget> buildTargets = new();
        public List<SpawnGroup> spawnGroups = new();
        public string sash = "";
    }

    [Serializable]
    public sealed class AiBuildTarget
    {
        public Unit.Type unitType;
        public int numberOfUnit;
    }

    [Serializable]
    public sealed class UnitOverrides
    {
        public Unit.Type unit;
        public string slot_helm = "";
        public string slot_weapon = "";
        public string slot_quiver = "";
        public string slot_bag = "";
        public string slot_arrow = "";
        public float damageMultiplier = 1f;
        public float healthMultiplier = 1f;
        public float minerBagSizeMultiplier = 1f;
        public float minerMiningRateMultiplier = 1f;
        public Varnak.Skin? skin;
    }

    [Serializable]
    public sealed class SpawnGroup
    {
        public bool hasSpawned;
        public float time;
        public bool doesAlwaysAttack;
        public List<Unit.Type> units = new();
    }

    // ---- virtual operations, in slot order ----
    public virtual GAME_TYPE GetGameType() => throw new NotImplementedException();
    public virtual bool ShouldRunHome(Unit unit) => throw new NotImplementedException();
    public virtual bool ShouldUnitCheer(Unit unit) => throw new NotImplementedException();
    public virtual bool ShouldUnitStandStill(Unit unit) => throw new NotImplementedException();
    public virtual Unit SpawnUnit(Unit.Type type) => throw new NotImplementedException();
    public virtual void LoadBackground() => throw new NotImplementedException();
    public virtual void DestroyBackground() => throw new NotImplementedException();
    public virtual void LoadAi() => throw new NotImplementedException();

    // ---- operations ----
    public void LoadLevel() => throw new NotImplementedException();
    public static int GetTeamAiBuildTargetForUnit(Team team, Unit.Type unitType) => throw new NotImplementedException();
    public bool ShouldUnitBeDepressedForLosing(Unit unit) => throw new NotImplementedException();
    public static bool ShouldLoadRetina() => throw new NotImplementedException();
    public bool IsPersonalityType(Personality.Type t) => throw new NotImplementedException();
}
