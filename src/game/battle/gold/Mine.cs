using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A gold mine: a pile of gold that miners take out swing by swing, a gold picture that shrinks with the gold
/// left, and two mining spots, one on each side. The mine hands a spot to a miner only after a clean-up of
/// its list finds room; miners that died or walked off to another mine lose their spot at that clean-up.
/// </summary>
public class Mine : Component
{
    public static int MAX_MINERS_PER_MINE = 2;
    public int gold = 2500;
    [RuntimeOnly] public int startingGold;
    [RuntimeOnly] public float startingScale;
    public Renderer? rocksSprite;
    public Renderer? goldSprite;
    public SceneObject? goldToScale;
    /// <summary>The miners holding a spot, in the order they reserved it; none until the mine has started.</summary>
    [RuntimeOnly] public List<Miner>? miners;
    public static float MINING_OFFSET = 1.0f;

    // Scratch for the clean-up; made once per mine.
    [RuntimeOnly] private List<Miner>? toRemove;

    /// <summary>
    /// Prepares the mine once it stands where the match placed it (the start hook runs after placement, so
    /// the depth and the perspective scale come from the mine's own height on the field).
    /// </summary>
    protected override void OnStart()
    {
        if (goldSprite != null) goldSprite.SortingLayerName = "Stage";
        if (rocksSprite != null) rocksSprite.SortingLayerName = "Stage";
        Game.SetRenderLayer(SceneObject, null, 0f);
        startingGold = gold;
        startingScale = goldToScale != null ? goldToScale.Transform.LocalScale.X : 1f;
        miners = new List<Miner>(MAX_MINERS_PER_MINE);
        toRemove = new List<Miner>(MAX_MINERS_PER_MINE);
        float k = Game.BattlefieldScale(Transform.Position.Y);
        Transform.LocalScale *= k;
        if (startingGold <= 0)
            Log.Warning($"Mine '{SceneObject.Name}' starts without gold; it is empty from the start.");
    }

    /// <summary>Whether the miner could hold a spot here now (also true when it already holds one).</summary>
    public bool HasSpaceForMiner(Miner miner)
    {
        if (miners == null) return false;
        UpdateMiners();
        return miners.Count < MAX_MINERS_PER_MINE || miners.Contains(miner);
    }

    public bool MinerAlreadyHasSpot(Miner miner) => miners != null && miners.Contains(miner);

    /// <summary>Gives the miner a spot; false when there is no room or it already holds one.</summary>
    public bool ReserveSpotForMiner(Miner miner)
    {
        if (!HasSpaceForMiner(miner) || miners!.Contains(miner)) return false;
        miners.Add(miner);
        return true;
    }

    /// <summary>
    /// Where the miner stands to swing: the first miner to reserve works from the side facing its own statue,
    /// every other one (and a miner without a spot) from the far side.
    /// </summary>
    public Vector3 GetMiningSpotForMiner(Miner miner)
    {
        int index = -1;
        if (miners != null)
        {
            for (int i = miners.Count - 1; i >= 0; i--)
            {
                var m = miners[i];
                if (m != null && m.id == miner.id) { index = i; break; }
            }
        }
        float d = miner.team != null ? miner.team.direction : 1;
        var p = Transform.Position;
        float x = index == 0 ? p.X - MINING_OFFSET * d : p.X + MINING_OFFSET * d;
        return new Vector3(x, p.Y, p.Z);
    }

    public void RelinquishSpotForMiner(Miner miner)
    {
        if (miners == null) return;
        UpdateMiners();
        miners.Remove(miner);
    }

    /// <summary>
    /// Takes up to <paramref name="amount"/> gold out of the mine and returns what was taken; a negative
    /// request takes nothing. The gold picture shrinks in proportion to what is left, and an emptied mine
    /// disappears.
    /// </summary>
    public int ExtractGold(int amount)
    {
        int taken = Math.Max(0, Math.Min(amount, gold));
        gold -= taken;
        if (goldToScale != null)
        {
            float s = startingGold > 0 ? (float)gold / startingGold * startingScale : 0f;
            goldToScale.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (gold <= 0) SceneObject.SetActive(false);
        return taken;
    }

    public bool HasGold() => gold > 0;

    /// <summary>Drops the miners that are gone, dead, without behaviour or working another mine now.</summary>
    private void UpdateMiners()
    {
        if (miners == null) return;
        toRemove ??= new List<Miner>(MAX_MINERS_PER_MINE);
        toRemove.Clear();
        for (int i = 0; i < miners.Count; i++)
        {
            var m = miners[i];
            if (m == null || !m.Exists || m.ai == null || m.IsDead()
                || !(m.ai is MinerAi minerAi && ReferenceEquals(minerAi.currentMine, this)))
                toRemove.Add(m!);
        }
        for (int i = 0; i < toRemove.Count; i++) miners.Remove(toRemove[i]);
        toRemove.Clear();
    }
}
