/*
 * Names the kinds of unit by which AssetCache keys its templates and pools: one of each per kind,
 * with GetUnit throwing for a kind that has no loaded template.
 */
using Statuefall.Platform;

namespace Statuefall;

public partial class Unit : Component
{
    /// <summary>The kinds of unit.</summary>
    public enum Type
    {
        /// <summary>
        /// Zero is also the enum's default value, so a Type field never set reads as MINION.
        /// </summary>
        MINION = 0,
        ZURAROZUVU = 1,
        ARCHER = 2,
        ZEZOROVU = 3,
        REVIVURI = 4,
        GIANT = 5,
        MINER = 6,
        STATUE = 7,
        ZURAROZUVU_GENERAL = 8,
        GIANT_BOSS = 9,
        GIANT_LEADER = 10,
        ZEZOROVU_GOLD = 11,
        ZEZOROVU_ELITE = 12,
        ARCHER_ELITE = 13,
        BARRICADE = 14,
        ZOMBIE = 15,
        ZOMBIE_RISER = 16,
        ZOMBIE_TANK = 17,
        ZOMBIE_THROWER = 18,
        ZOMBIE_RUNNER = 19,
        ZOMBIE_RISER_CRAWLER = 20,
        ZOMBIE_KAI = 21,
        VAVUD = 22,
        ZOMBIE_LEADER = 23,
        ZOMBIE_TANK_LEADER = 24,
        ZEZOROVU_VERAROR = 25,
        ZURAROZUVU_ENDLESS_DEADS = 26,
        ZOMBIE_KAI_GIANT = 27,
    }
}
