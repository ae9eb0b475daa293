using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The statue turret: the cast heals the side's statue, and while the spell lasts a tower stands on the statue
/// and fires a beam (<see cref="LazerBeam"/>) at the other army's most forward unit whenever it comes within
/// range of the statue, at most once every <see cref="turretAttackSpeed"/> seconds.
/// </summary>
public class TurretPower : Spell
{
    public const string TURRET_SOUND = "StatueTurret";
    public const string BEAM_EFFECT = "LazerBeam";
    public const string FIRE_TRIGGER = "Fire";

    /// <summary>Least time between two shots, in seconds.</summary>
    public float turretAttackSpeed = 2f;
    /// <summary>The beam's damage per second (the enemy's turret deals six tenths).</summary>
    public float turretAttackDamage = 100f;
    /// <summary>A target must stand closer than this to the statue.</summary>
    public float attackRange = 8f;
    /// <summary>Health the statue gains at the cast, up to its maximum.</summary>
    public float healthIncrease = 1000f;
    [RuntimeOnly] public float lastShootTime;

    protected override void OnStart()
    {
        base.OnStart();
        PlaySpellSound(TURRET_SOUND, 1f, false, 1, SoundManager.MIXER_GROUP.UI);
        var statue = team?.statue;
        if (statue != null && statue.Exists && statue.health > 0f)
            statue.health = MathF.Min(statue.health + healthIncrease, statue.maxHealth);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var statue = team?.statue;
        if (team == null || statue == null || !statue.Exists) return;
        var tower = statue.towerPowerAnimator;
        if (tower != null && !tower.SceneObject.ActiveSelf) tower.SceneObject.SetActive(true);

        var front = team.enemyTeam?.mostForwardUnit;
        if (!(Time.GameTime - lastShootTime > turretAttackSpeed) || front == null || !front.Exists) return;
        if (!(Vector3.Distance(front.Transform.Position, statue.Transform.Position) < attackRange)) return;

        tower?.SetTrigger(FIRE_TRIGGER);
        var beam = AssetCache.GetEffect(BEAM_EFFECT).GetComponent<LazerBeam>();
        float perSecond = team == Game.instance?.enemyTeam ? turretAttackDamage * 0.6f : turretAttackDamage;
        beam?.Init(front, MathF.Truncate(perSecond), team);
        lastShootTime = Time.GameTime;
    }

    /// <summary>The tower comes down with the spell (unless the match or the statue is already gone); the entry leaves the table.</summary>
    protected override void OnDestroy()
    {
        var statue = team?.statue;
        if (Game.instance != null && Game.instance.Exists && statue != null && statue.Exists)
            statue.towerPowerAnimator?.SceneObject.SetActive(false);
        base.OnDestroy();
    }

    /// <summary>The computer raises the turret when the other army attacks and its average stands within 10 of the statue.</summary>
    public override bool AiShouldCast(Team team) => IsUnderAttack(team, 10f);
}
