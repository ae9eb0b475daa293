using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The four archers on a team's wall, who step up to shoot while the army garrisons: one archer for every
/// three garrisoned units, rounded up. They are never members of the team's units or formations, take no
/// population and cannot be queued.
/// </summary>
public sealed class CastleArchers
{
    public const int NUM_CASTLE_ARCHERS = 4;
    /// <summary>Rest spot behind the wall, and the endless mode's enemy rest spot.</summary>
    public const float REST_BEHIND_WALL = 3f;
    public const float ENDLESS_ENEMY_REST_BEHIND_WALL = 20f;
    public const int GARRISONED_UNITS_PER_ARCHER = 3;

    public readonly List<Archer> archers = new();
    public readonly Team team;

    /// <summary>Builds the wall's archers; a match without an archer template has none.</summary>
    public CastleArchers(Team team)
    {
        this.team = team;
        var template = Unit.GetUnitData(Unit.Type.ARCHER);
        if (template == null)
        {
            Log.Info("No archer template: the castle has no archers");
            return;
        }
        for (int i = 0; i < NUM_CASTLE_ARCHERS; i++)
        {
            var obj = Unit.CreateUnit(Unit.Type.ARCHER);
            var archer = obj.GetComponent<Archer>();
            if (archer == null)
            {
                Log.Error("The archer template has no Archer component: the castle has no archers.");
                obj.SetActive(false);
                return;
            }
            archer.Init(team);
            archer.doesAlwaysAttack = false;
            archers.Add(archer);
            archer.Garrison();
            archer.isCastleArcher = true;
            if (archer.ai != null)
            {
                archer.ai.unitsInColumn = Formation.UNITS_PER_COLUMN;
                archer.ai.rowInFormation = i;
            }

            if (archer.skeletonAnimation?.Figure is { } skeleton)
            {
                string skinName = team.direction == -1 && template.enemySkin.Length > 0 ? template.enemySkin : template.skin;
                if (skinName.Length > 0 && skeleton.Data.FindSkin(skinName) != null) skeleton.SetSkin(skinName);
                else Log.Error($"The archer figure has no skin '{skinName}'.");
            }
            obj.Transform.Position = new Vector3(team.wall.Transform.Position.X - REST_BEHIND_WALL * team.direction, RowY(i), 0f);
            if (team.direction == 1 && archer.skeletonAnimation != null) archer.SetSlotsFromCampaignData(archer.skeletonAnimation, true);
        }
    }

    /// <summary>The depth of wall row i: row 0 nearest the front edge, the last nearest the back edge.</summary>
    public static float RowY(int row) =>
        Game.BATTLEFIELD_BOTTOM + (Game.BATTLEFIELD_TOP - Game.BATTLEFIELD_BOTTOM) * (row + 0.5f) / NUM_CASTLE_ARCHERS;

    /// <summary>How many archers step up for a number of garrisoned units: one per three, rounded up, at most all of them.</summary>
    public static int ActiveArchersFor(int garrisoned) =>
        Math.Min(NUM_CASTLE_ARCHERS, (garrisoned + GARRISONED_UNITS_PER_ARCHER - 1) / GARRISONED_UNITS_PER_ARCHER);

    /// <summary>Each step: the front rows step up onto the wall as the garrison fills, the others wait behind it.</summary>
    public void Update()
    {
        if (archers.Count == 0) return;
        int garrisoned = 0;
        var units = team.units;
        for (int i = 0; i < units.Count; i++)
            if (units[i].IsGarrisoned()) garrisoned++;
        var level = Level.instance;
        bool endlessEnemy = level != null && level.GetGameType() == Level.GAME_TYPE.ENDLESS_DEADS && team.direction == -1;
        int active = endlessEnemy ? 0 : ActiveArchersFor(garrisoned);
        float wallX = team.wall.Transform.Position.X;
        int d = team.direction;

        for (int i = 0; i < archers.Count; i++)
        {
            var archer = archers[i];
            if (level == null || (!level.ShouldUnitCheer(archer) && !level.ShouldUnitStandStill(archer))) archer.ai?.Update();
            float y = RowY(i);
            if (i < active)
            {
                archer.isCastleArcherActivated = true;
                archer.ai?.SetWaypoint(new Vector2(wallX - d + team.GetXOffsetFromY(wallX, y), y));
            }
            else
            {
                archer.isCastleArcherActivated = false;
                float rest = endlessEnemy ? ENDLESS_ENEMY_REST_BEHIND_WALL : REST_BEHIND_WALL;
                archer.ai?.SetWaypoint(new Vector2(wallX - rest * d, y));
            }
        }
    }

    /// <summary>Takes every archer off the field without a death.</summary>
    public void Remove()
    {
        for (int i = 0; i < archers.Count; i++) archers[i].RemoveWithoutKilling();
        archers.Clear();
    }
}
