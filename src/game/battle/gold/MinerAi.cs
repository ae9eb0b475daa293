using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A miner's behaviour: picks a mine with a free spot, walks to the spot and keeps the swing going, runs home
/// with a full bag (or with any gold when the wall is near), and fights or holds its garrison place like any
/// other unit when the army garrisons or there is nothing left to mine.
/// </summary>
public sealed class MinerAi : Ai
{
    public bool isMining = true;
    public Mine? currentMine;
    public bool isAbleToMine = true;

    /// <summary>Beyond this x distance to its target a miner does not steer in depth yet.</summary>
    private const float STEER_IN_DEPTH_WITHIN = 7f;
    /// <summary>A miner with some gold this close to its wall (in x) takes it home.</summary>
    private const float HOME_WITH_SOME_GOLD_WITHIN = 4f;
    /// <summary>A miner this close to its spot (in x and y) swings.</summary>
    private const float AT_SPOT_WITHIN = 0.1f;
    /// <summary>Of two mines, the later one in the list wins while it is less than this many times as far.</summary>
    private const float MINE_CHOICE_FACTOR = 1.2f;

    public MinerAi(Unit unit) : base(unit)
    {
        isMining = true;
        isAbleToMine = true;
    }

    public override void Reset()
    {
        base.Reset();
        isMining = true;
        currentMine = null;
        isAbleToMine = true;
    }

    private Miner Miner => (Miner)unit;

    public override void Update()
    {
        UpdateMineTarget();
        var miner = Miner;
        var team = miner.team;
        if (team == null) return;
        int d = team.direction;

        // Going home comes before any stance: a full bag, or some gold with the wall close by. Home is the
        // wall: a miner in front of it runs back, one knocked behind it runs forward to it (running back
        // there would only fight the push out from behind the wall, and the gold would never arrive).
        float x = miner.Transform.Position.X;
        float wallX = team.wall.Transform.Position.X;
        if (miner.IsBagFull() || (miner.goldInBag >= 1 && MathF.Abs(x - wallX) < HOME_WITH_SOME_GOLD_WITHIN))
        {
            float home = x * d < wallX * d ? d : -d;
            miner.Run(miner.runPower * home, 0f, true);
            return;
        }

        if (!miner.IsBeingReaped && currentMine != null && team.stance != Team.Stance.GARRISON)
        {
            UpdateMineTarget();
            if (currentMine == null) return;
            var spot = currentMine.GetMiningSpotForMiner(miner);
            var position = miner.Transform.Position;
            if (Vector2.Distance(spot.XY(), position.XY()) < AT_SPOT_WITHIN)
                miner.MineGold(currentMine);
            else
                RunToTarget(miner, spot.XY(), false);
            return;
        }

        // Nothing to mine, being reaped, or the army garrisons: behave like any unit.
        UpdateTarget();
        if (CanAttack(target, miner))
        {
            miner.Attack();
            return;
        }
        if (InAgroRange(target, miner))
        {
            RunToTarget(miner, GetTargetAttackSpot(target!, miner), false);
            return;
        }
        if (!reachedWaypoint)
        {
            RunToTarget(miner, waypoint, false);
            if (AtWaypoint(miner, waypoint)) reachedWaypoint = true;
        }
    }

    /// <summary>Runs towards a point, steering in depth only within 7 in x and slowing over the last half unit.</summary>
    public override void RunToTarget(Unit unit, Vector2 target, bool adjustYEarly)
    {
        var position = unit.Transform.Position;
        float dx = target.X - position.X;
        float vertical = adjustYEarly || MathF.Abs(dx) < STEER_IN_DEPTH_WITHIN ? (target.Y - position.Y) * unit.runPower : 0f;
        float horizontal = MathF.Abs(dx) > 0.5f ? Mathx.Sign(dx) : dx;
        unit.Run(horizontal * unit.runPower, vertical, true);
    }

    /// <summary>
    /// Keeps the current mine while it has gold and is in reach; otherwise looks for the best mine with a free
    /// spot and reserves one there. The spot in the previous mine is dropped by that mine's own clean-up.
    /// </summary>
    private void UpdateMineTarget()
    {
        var miner = Miner;
        if (currentMine != null && currentMine.gold < 1) currentMine = null;
        if (currentMine != null && miner.CanMine(currentMine)) return;

        var game = Game.instance;
        if (game == null) return;
        var mines = game.mines;
        var position = miner.Transform.Position.XY();
        Mine? candidate = null;
        float best = float.MaxValue;
        for (int i = 0; i < mines.Count; i++)
        {
            var mine = mines[i];
            if (mine == null || mine.gold < 1) continue;
            float distance = Vector2.Distance(mine.Transform.Position.XY(), position);
            if (candidate != null && !(distance < MINE_CHOICE_FACTOR * best)) continue;
            if (!mine.HasSpaceForMiner(miner)) continue;
            candidate = mine;
            best = distance;
        }
        if (candidate == null) return;
        if (candidate.MinerAlreadyHasSpot(miner)) return;
        candidate.ReserveSpotForMiner(miner);
        currentMine = candidate;
    }
}
