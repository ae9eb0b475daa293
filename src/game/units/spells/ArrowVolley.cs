using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The arrow rain: once an eighth of its time has passed, and until it runs out, each physics step may loose one
/// pooled arrow ("VolleyArrow") from high above the field and far behind the casting side, which flies, strikes
/// and lodges like any arrow; a third of them burn. The enemy's rain strikes for six tenths.
/// </summary>
public class ArrowVolley : Spell
{
    public const string VOLLEY_SOUND = "ArrowVolley";
    public const string VOLLEY_ARROW_EFFECT = "VolleyArrow";
    /// <summary>The share of the spell's time still to go below which arrows fall (the first 12 % passes without).</summary>
    public const float FIRST_ARROWS_AT = 0.88f;
    /// <summary>How far behind each wall (towards the casting side's back) the arrows' stretch of the field begins and ends.</summary>
    public const float BEHIND_THE_WALLS = 40f;
    public const float LAUNCH_HEIGHT = 10f;

    public float arrowSpawnChancePerPhysicsStep = 0.1f;
    public float arrowEffectChance = 0.33f;
    public float damage = 10f;

    protected override void OnStart()
    {
        base.OnStart();
        PlaySpellSound(VOLLEY_SOUND, 2f, false, 1, SoundManager.MIXER_GROUP.UI);
    }

    protected override void OnStep()
    {
        if (GetCooldownRatioRemaining() < FIRST_ARROWS_AT && Rand.Value < arrowSpawnChancePerPhysicsStep) SpawnArrow();
    }

    private void SpawnArrow()
    {
        var side = team;
        if (side == null) return;
        var obj = AssetCache.GetEffect(VOLLEY_ARROW_EFFECT);
        var arrow = obj.GetComponent<Arrow>();
        if (arrow == null)
        {
            Log.Error($"The effect \"{VOLLEY_ARROW_EFFECT}\" has no arrow; the rain lets none fall.");
            obj.SetActive(false);
            return;
        }
        float d = side.direction;
        arrow.damage = side == Game.instance?.enemyTeam ? damage * 0.6f : damage;
        arrow.team = side;

        arrow.SetAlight(Rand.Value < arrowEffectChance ? AssetCache.GetEffect(Archer.FLAME_EFFECT) : null);

        arrow.launchY = Game.BATTLEFIELD_BOTTOM + (Game.BATTLEFIELD_TOP - Game.BATTLEFIELD_BOTTOM) * (0.05f + 0.9f * Rand.Value);
        float x0 = side.wall.Transform.Position.X - BEHIND_THE_WALLS * d;
        float x1 = side.enemyTeam.wall.Transform.Position.X - BEHIND_THE_WALLS * d;
        obj.Transform.Position = new Vector3(x0 + (x1 - x0) * Rand.Value, LAUNCH_HEIGHT, 0f);
        arrow.Init(new Vector2(d, 1f), 1f, null);

        // Which arrows are heard is the sound's own choice, never the match's.
        if (SoundManager.random.Value < 0.8f) PlaySpellSound(Archer.SHOOT_SOUND, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        // The side that shot is the one whose arrows are in the air (its enemies raise their guards).
        side.lastProjectileLaunchTime = Time.GameTime;
    }

    /// <summary>The computer lets the rain fall when the other army attacks and its average stands within 30 of the statue.</summary>
    public override bool AiShouldCast(Team team) => IsUnderAttack(team, 30f);
}
