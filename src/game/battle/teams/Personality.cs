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

    public enum UserControlSkill { LIMITED = 0, USES_IT_BUT_NOT_WELL = 1, PRO = 2 }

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
    [RuntimeOnly] public bool hasSaidStartOfBattle;
    public List<string> whenUsingGlobalSpells = new();
    public List<string> aiHasAdvantage = new();
    [RuntimeOnly] public bool hasSaidAiWinning;
    public List<string> aiHasJustLostAFairBitOfStatueHealth = new();
    [RuntimeOnly] public bool hasSaidAiLosing;
    public List<string> aiWon = new();
    [RuntimeOnly] public bool hasSaidWon;
    public List<string> aiLost = new();
    public float timeBetweenUnitSelections = 20f;
    [RuntimeOnly] public float timeOfNextUserControlAction = 5f;
    [RuntimeOnly] public bool wasInPassiveMode = true;
    [RuntimeOnly] public List<Unit> listOfEligableUnits = new();
    public List<SpecialAbilityConfig> specialAbilities = new();
    public SpriteDrawing? smallProfilePicture;
    public SpriteDrawing? largeProfilePicture;

    public virtual void Init(Level level) => throw new NotImplementedException();
    public void Say(List<string> lines) => throw new NotImplementedException();
}
