using System.Collections;
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>
/// The heavy fighter (also the giant leader of the ancient-giant spell). Its blow is a ground slam that hits
/// up to three enemy units in front of it, and barricades only when fewer units stand there, pushing and
/// stunning each; its special move, the earthquake, is a slam whose crack runs 7 units ahead and strikes at
/// five points one after another, each enemy once. Giants shrug off stuns, slows and freezes, keep their
/// health bar up while wounded and grow with the player's health upgrade; with the tournament's giant avatar
/// every third blow on a player's giant is blocked.
/// </summary>
public class Giant : Unit
{
    [ContentName(ContentNameKind.Animation)] public string stunAnimation = "";
    public static int STUN_COOLDOWN = 20;
    [RuntimeOnly] public float lastStunCast;
    [RuntimeOnly] public List<Unit> targetsToHit = new();
    [RuntimeOnly] public List<Unit> targetsHit = new();
    public float scaleIncreasePerLevel = 0.1f;
    [RuntimeOnly] public float originalMaxHealth = 1f;
    public int numberOfUnitsHitAtOnce = 3;
    [RuntimeOnly] public int hitNumber;
    public bool canAiCastStun;

    public const string ANIMATION_ATTACK = "Giant-Attack";
    public const string ANIMATION_ATTACK2 = "Giant-Attack2";
    public const string ANIMATION_STOMP = "Giant-Stomp";
    public const string EFFECT_GROUND_SLAM = "GroundSlam";
    public const string EFFECT_GROUND_CRACK = "GroundCrack";
    public const string EFFECT_BLOCK = "BlockTick";
    public const string SOUND_THUMP = "GiantThump";
    public const string SOUND_EARTHQUAKE_ACTIVATES = "giant-activates-earthquake";
    public const string SOUND_EARTHQUAKE_WIND_UP = "giant-wind-up-earthquake";
    public const string SOUND_EARTHQUAKE = "giant-earthquake";
    public const string SOUND_BLOCK = "ImpactShield";
    /// <summary>How far ahead of the slam the earthquake's crack runs.</summary>
    public const float EARTHQUAKE_LENGTH = 7f;
    /// <summary>How long the crack takes to reach its end (its five points strike over the same time).</summary>
    public const float EARTHQUAKE_TIME = 0.7f;
    public const int EARTHQUAKE_POINTS = 5;
    /// <summary>How near an earthquake point an enemy must stand to be struck.</summary>
    public const float EARTHQUAKE_POINT_RANGE = 1f;
    public const float STUN_ON_HIT = 2f;
    /// <summary>The share of the earthquake animation during which the giant counts as attacking.</summary>
    public const float CAST_SHARE = 0.9f;
    public const float ATTACK_SHARE = 0.8f;

    [RuntimeOnly] private GiantAi? giantAi;
    [RuntimeOnly] private Animation? stunClip;
    [RuntimeOnly] private bool hasBoxSize;
    [RuntimeOnly] private Vector2 originalBoxSize, originalBoxOffset;

    // ---- life ----

    public override void Init(Team? team)
    {
        if (!hasInited) originalMaxHealth = maxHealth;
        else maxHealth = health = originalMaxHealth;
        lastStunCast = -STUN_COOLDOWN;

        // The size of the health upgrade is dressed inside the base initialisation, for the player's giants.
        base.Init(team);

        if (team != null && Game.instance != null && team == Game.instance.friendlyTeam)
        {
            maxHealth = originalMaxHealth * (1f + scaleIncreasePerLevel * Game.UpgradeLevel(CampaignData.U_GIANT_HEALTH));
            health = maxHealth;
        }
        // A giant of the enemy keeps its template's size, whatever the last life of this instance wore.
        ScaleBodyBox(sizeFactor);
        ai = Renew(ref giantAi, static u => new GiantAi(u));
        stunClip = skeletonAnimation?.FigureData?.FindAnimation(stunAnimation);
    }

    // ---- the earthquake ----

    /// <summary>Whether this giant has the earthquake: its template allows it, or its skin unlocks it.</summary>
    public bool CanCastStun() => canAiCastStun || (currentSkin != null && currentSkin.doesUnlockExtraSpell);

    /// <summary>Starts the earthquake animation when it is ready and the giant may strike; the quake comes on its hit event.</summary>
    public void CastStun()
    {
        if (!(Time.GameTime - lastStunCast > STUN_COOLDOWN) || !base.CanAttack() || !CanCastStun()) return;
        hasHit = false;
        PlayAnimation(stunAnimation, false, 1f, BODY_TRACK, false, true);
        var position = Transform.Position;
        SoundManager.PlayRandomSound(SOUND_EARTHQUAKE_ACTIVATES, position, 1.5f, false, 0, SoundManager.MIXER_GROUP.DEFAULT);
        SoundManager.PlayRandomSound(SOUND_EARTHQUAKE_WIND_UP, position, 1.5f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        lastStunCast = Time.GameTime;
    }

    /// <summary>How far the earthquake's cooldown has run, 0 right after a cast to 1 when it is ready.</summary>
    public float StunCooldown() => Mathx.Clamp01((Time.GameTime - lastStunCast) / STUN_COOLDOWN);

    // ---- the slam ----

    /// <summary>
    /// The slam of an attack's hit event (once per attack): the dust where the fist or foot lands, then the
    /// earthquake when it is the earthquake's animation, else the blow on what stands in reach in front.
    /// </summary>
    public override Unit? HitWithDamage(float damage)
    {
        var point = Slam.Land(this, type == Type.GIANT_BOSS ? 1.9f : type == Type.GIANT_LEADER ? 1.7f : 1f);
        var entry = CurrentTrackEntry(BODY_TRACK);
        targetsToHit.Clear();
        targetsHit.Clear();
        if (entry != null && stunClip != null && ReferenceEquals(entry.Animation, stunClip)) CastEarthQuake(damage, point);
        else FindTargetsToHit(Transform.Position, damage, attackRange, numberOfUnitsHitAtOnce, true, 1f);
        return null;
    }

    /// <summary>
    /// Hits up to <paramref name="numCanHit"/> of what stands nearer than the range (in x and y) and was not hit
    /// since the slam began: enemy units first, in their team's order, then barricades within twice the range.
    /// </summary>
    public void FindTargetsToHit(Vector3 position, float damage, float range, int numCanHit, bool isOnlyInFront, float attackPushPowerModifier) =>
        Slam.FindTargetsToHit(this, targetsToHit, targetsHit, position, damage, range, numCanHit, isOnlyInFront, attackPushPowerModifier);

    /// <summary>One blow of a slam (see <see cref="Slam.HitTarget"/>).</summary>
    public void HitTarget(Unit? targetHit, float damage, float attackPushPowerModifier) =>
        Slam.HitTarget(this, targetHit, damage, attackPushPowerModifier);

    /// <summary>The crack from the slam point 7 ahead, and its five points striking one after another, the farther ones harder.</summary>
    public void CastEarthQuake(float damage, Vector3 startPosition)
    {
        SoundManager.PlayRandomSound(SOUND_EARTHQUAKE, Transform.Position, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        var ahead = new Vector3(directionFacing, 0f, 0f);
        SpawnPooledEffect(EFFECT_GROUND_CRACK)?.GetComponent<EarthquakeEffect>()?.Setup(startPosition, startPosition + ahead * EARTHQUAKE_LENGTH, 0.8f);
        for (int k = 1; k <= EARTHQUAKE_POINTS; k++)
        {
            float share = (float)k / EARTHQUAKE_POINTS;
            StartRoutine(EarthQuakePoint(startPosition + ahead * (EARTHQUAKE_LENGTH * share), EARTHQUAKE_TIME * share, damage,
                0.4f + 1.6f * (k - 1) / EARTHQUAKE_POINTS));
        }
    }

    /// <summary>One point of the earthquake: after its delay it strikes up to six of what stands within 1 of it, either side.</summary>
    public IEnumerator EarthQuakePoint(Vector3 position, float delay, float damage, float attackPushPowerModifier)
    {
        yield return Wait.Seconds(delay);
        FindTargetsToHit(position, damage, EARTHQUAKE_POINT_RANGE, 2 * numberOfUnitsHitAtOnce, false, attackPushPowerModifier);
    }

    // ---- taking blows ----

    /// <summary>Counts every blow; with the giant avatar in the tournament every third on a player's giant is blocked.</summary>
    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit)
    {
        hitNumber = (hitNumber + 1) % 3;
        var game = Game.instance;
        if (hitNumber == 0 && CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == TournamentData.AvatarType.GIANT
            && game != null && team != null && team == game.friendlyTeam)
        {
            var tick = SpawnPooledEffect(EFFECT_BLOCK);
            if (tick != null)
            {
                if (game.screenSpaceCanvas != null) tick.SetParent(game.screenSpaceCanvas, false);
                var drawing = GetComponentInChildren<Renderer>();
                var centre = drawing != null ? drawing.Bounds.Center : Transform.Position;
                tick.Transform.Position = new Vector3(centre.X, centre.Y, centre.Z - 0.2f);
            }
            SoundManager.PlayRandomSound(SOUND_BLOCK, Transform.Position, 0.4f, true, 253, SoundManager.MIXER_GROUP.DUCK3);
            return;
        }
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType, isCrit);
    }

    public override void Stun(float t, bool shouldFall) { }
    public override void Freeze() { }
    public override void Slow() { }
    public override float GetSlowTimeScale() => 0.75f;

    /// <summary>The bar stays up for as long as the giant is wounded, with no time-out.</summary>
    public override void UpdateHealthBar()
    {
        if (UserInterface.instance == null || healthBar == null) return;
        healthBar.UpdateStatus(this);
        var bar = healthBar.SceneObject;
        float ratio = maxHealth != 0f ? health / maxHealth : 0f;
        if (health != maxHealth && !bar.ActiveSelf)
        {
            bar.SetActive(true);
            healthBar.SetBarAmount(ratio, 1f);
        }
        else if (health == maxHealth && bar.ActiveSelf)
        {
            bar.SetActive(false);
        }
        if (!bar.ActiveSelf) return;
        healthBar.SetBarAmount(ratio, HEALTH_BAR_EASE);
        SetHealthBarPosition(false);
    }

    // ---- states ----

    /// <summary>Counting as attacking: an attack in its first 80 %, the earthquake in its first 90 %.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var entry = CurrentTrackEntry(BODY_TRACK);
        if (entry == null) return false;
        float t = entry.AnimationTime, end = entry.AnimationEnd;
        if (HasKind(entry, AnimationKind.Attack) && t < ATTACK_SHARE * end) return true;
        return stunClip != null && ReferenceEquals(entry.Animation, stunClip) && t < CAST_SHARE * end;
    }

    /// <summary>A giant may not turn during the first 80 % of any of its attacks.</summary>
    public override bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        var entry = CurrentTrackEntry(BODY_TRACK);
        if (entry == null || !HasKind(entry, AnimationKind.AnyAttack)) return false;
        float t = entry.AnimationTime;
        return t > 0f && t < ATTACK_SHARE * entry.AnimationEnd;
    }

    // ---- size and equipment ----

    /// <summary>
    /// The player's giants grow by a tenth a "giant_health" level, figure and body box alike (the figure keeps
    /// the size at every depth of the field); then the skin worn, unless it is the placeholder, dresses the
    /// giant's helmet slot and weapon.
    /// </summary>
    public override void SetSlotsFromCampaignData(SkeletalFigure skeleton, bool shouldUseCampaignUpgradeLevel)
    {
        int level = shouldUseCampaignUpgradeLevel ? Game.UpgradeLevel(CampaignData.U_GIANT_HEALTH) : GetEnemyTeamUpgradeLevel();
        sizeFactor = UpgradeSize(shouldUseCampaignUpgradeLevel, level);
        UpdateBattleFieldScale();
        ScaleBodyBox(sizeFactor);
        SetHealthBarPosition(true);
        var own = skeletonAnimation ?? GetComponentInChildren<SkeletalFigure>(true);
        if (skeleton != own)
        {
            // Another figure dressed like this giant (a preview outside the battle) is drawn at its size: the
            // template's scale of the figure times the factor.
            var templateScale = hasInited ? originalScale : own?.Transform.LocalScale ?? Vector3.One;
            skeleton.Transform.LocalScale = templateScale * sizeFactor;
        }

        var skin = GetCurrentSkin();
        if (ReferenceEquals(skin, SkinData.none)) return;
        SetSlot(skeleton, SLOT_GIANT_HELMET, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.GIANT, skin.name, SLOT_HELMET, level) ?? "");
        SetSlot(skeleton, SLOT_WEAPON, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.GIANT, skin.name, SLOT_WEAPON, level) ?? "");
    }

    /// <summary>How much larger the health upgrade makes the giant: a tenth a level for the player's giants, none for the computer's.</summary>
    protected virtual float UpgradeSize(bool useCampaignLevels, int level) => useCampaignLevels ? 1f + scaleIncreasePerLevel * level : 1f;

    /// <summary>The body box at the size factor times its template size (it sits on the unit's own object, whose scale stays 1).</summary>
    private void ScaleBodyBox(float factor)
    {
        var box = boxCollider2d ?? GetComponentInChildren<BoxCollider2D>(true);
        if (box == null) return;
        if (!hasBoxSize)
        {
            originalBoxSize = box.Size;
            originalBoxOffset = box.Offset;
            hasBoxSize = true;
        }
        box.Size = originalBoxSize * factor;
        box.Offset = originalBoxOffset * factor;
    }

    /// <summary>The skin's helmet on "giant-helm" (else the giant's own on "helm") and its weapon (else the giant's own).</summary>
    public override void SetSlotsForSkinSelect(InterfaceFigure graphic, Varnak.Skin skin, int level)
    {
        string weapon = SkinData.GetAttachment(Varnak.Skin.SkinableUnit.GIANT, skin.name, SLOT_WEAPON, level) ?? "";
        string helmet = SkinData.GetAttachment(Varnak.Skin.SkinableUnit.GIANT, skin.name, SLOT_HELMET, level) ?? "";
        if (helmet.Length > 0) SetSlot(graphic, SLOT_GIANT_HELMET, helmet);
        else SetSlot(graphic, SLOT_HELMET, slot_helm);
        SetSlot(graphic, SLOT_WEAPON, weapon.Length > 0 ? weapon : slot_weapon);
    }
}

/// <summary>The giant's behaviour: the base behaviour, and the earthquake when its template allows it and the target is near.</summary>
public sealed class GiantAi : Ai
{
    public Rigidbody2D? rigidbody2d;

    /// <summary>How near (along x) the target's attack spot must be for the behaviour to cast the earthquake.</summary>
    public const float EARTHQUAKE_DISTANCE = 2.5f;

    public GiantAi(Unit unit) : base(unit) => rigidbody2d = unit.GetComponent<Rigidbody2D>();

    public override void Reset()
    {
        base.Reset();
        rigidbody2d = unit.GetComponent<Rigidbody2D>();
    }

    public override void Update()
    {
        if (unit is Giant giant && giant.canAiCastStun && target != null
            && MathF.Abs(GetTargetAttackSpot(target, unit).X - unit.Transform.Position.X) < EARTHQUAKE_DISTANCE)
            giant.CastStun();
        base.Update();
    }
}
