using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>
/// The bowman (the Duzuzadi). It does not strike on an attack's hit frame: it draws its bow to a power between
/// 0 and 1, holds an aim that eases toward the angle asked for, and on release looses a pooled <see cref="Arrow"/>
/// at the draw power times the arrow's speed along the aim. The body (stand, run, walk) plays on the body track;
/// the bow (draw, release, hold) on the overlay track, and the aim turns the bone both arms hang from after all
/// per-frame updates. Three drivers use the same bow: its behaviour <see cref="ArcherAi"/>, the player's archer
/// panel (<see cref="ArcherControls"/>), and the castle archers on the walls, who shoot flaming arrows with their
/// own damage, range and upgrade.
/// </summary>
public class Archer : Unit
{
    public const string HOLD_ANIMATION = "Duzuzadi-Hold";
    public const string RUN_ANIMATION = "Duzuzadi-Run";
    /// <summary>Walking forward while drawing, and walking backward (facing away from the way it moves).</summary>
    public const string WALK_ANIMATION = "Duzuzadi-Walk";
    public const string WALK_BACKWARD_ANIMATION = "Duzuzadi-Walk2";
    public const string AIM_BONE = "bone3";
    public const string ARROW_BONE = "minerarm4";
    public const string ARROW_EFFECT = "Arrow";
    public const string FLAME_EFFECT = "ArrowFlame";
    public const string DRAW_SOUND = "DrawBow";
    public const string SHOOT_SOUND = "ShootBow";
    /// <summary>In a shot: a full draw shows the pose at this time, the release plays from the next, and a cancel resumes past the arrow's leaving.</summary>
    public const float FULL_DRAW_TIME = 0.46f;
    public const float RELEASE_TIME = 0.575f;
    public const float CANCEL_TIME = 0.98f;
    /// <summary>The least draw power that looses an arrow; a weaker release lowers the bow.</summary>
    public const float MIN_RELEASE_POWER = 0.3f;
    public const float AIMED_WITHIN = 3f;
    public const float TOURNAMENT_AVATAR_DAMAGE = 1.4f;

    [RuntimeOnly] public float currentAim;
    [RuntimeOnly] public float targetAim;
    [RuntimeOnly] public bool hasReleased = true;
    [RuntimeOnly] public bool hasShot = true;
    [RuntimeOnly] public float drawPower;
    [RuntimeOnly] public float timeReleased;
    public float walkPower = 64f;
    [RuntimeOnly] public bool isCastleArcher;
    [RuntimeOnly] public bool isCastleArcherActivated;
    public int castleArcherAttackDamage;
    public float castleArcherUpgradePercentagePerLevel = 0.3f;
    public float archerDamageUpgradePercentagePerLevel = 0.3f;
    public float range = 15f;
    [RuntimeOnly] public float directionToShootArrow = 1f;
    public float castleArcherRange = 20f;
    [ContentName(ContentNameKind.Attachment)] public List<string> castleArcherQuiverUpgrades = new();
    [ContentName(ContentNameKind.Attachment)] public List<string> castleArcherHelmentUpgrades = new();

    [RuntimeOnly] private ArcherAi? archerAi;
    // The two bones the bow works with, found once per instance.
    [RuntimeOnly] private Bone? aimBone;
    [RuntimeOnly] private Bone? arrowBone;
    // Set in a frame whose per-frame update the end of the match took over: the bow stays down then.
    [RuntimeOnly] private bool endOfMatchTookOver;
    private static readonly HashSet<string> missingEffects = new(StringComparer.Ordinal);

    // ---- life ----

    /// <summary>
    /// As every unit, with the archer's behaviour; no longer a castle archer (the castle sets that again), and
    /// the bow at rest: a pooled archer brings no draw, release or aim from its last life.
    /// </summary>
    public override void Init(Team? team)
    {
        base.Init(team);
        ai = Renew(ref archerAi, static u => new ArcherAi(u));
        isCastleArcher = false;
        isCastleArcherActivated = false;
        hasReleased = true;
        hasShot = true;
        drawPower = 0f;
        currentAim = 0f;
        targetAim = 0f;
        directionToShootArrow = directionFacing;
        endOfMatchTookOver = false;
        var figure = skeletonAnimation?.Figure;
        if (figure != null)
        {
            aimBone ??= figure.FindBone(AIM_BONE);
            arrowBone ??= figure.FindBone(ARROW_BONE);
            if (aimBone == null || arrowBone == null)
                Log.Error($"Archer '{SceneObject.Name}': the figure '{figure.Data.Name}' lacks the bone '{AIM_BONE}' or '{ARROW_BONE}'; it cannot aim or shoot from its hand.");
            if (aimBone != null) aimBone.RotationOverride = 0f;
        }
    }

    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        base.Kill(isHeadShot, dir, isSpearHeadShot);
        // The body falls as its death animation has it, not turned by the last aim.
        if (aimBone != null) aimBone.RotationOverride = null;
    }

    public override bool UpdatePlayerInterface() => false;

    public override bool CanReceiveReflectDamage() => !isCastleArcher;

    /// <summary>A stunned archer cannot run; nothing else stops it, not even drawing its bow.</summary>
    public override bool CanRun() => !IsStunned();

    /// <summary>While drawing, the run force is held to the walk's.</summary>
    public override void Run(float x, float y, bool shouldFaceDirection)
    {
        if (IsDrawingBowBack())
        {
            x = Mathx.Clamp(x, -walkPower, walkPower);
            y = Mathx.Clamp(y, -walkPower, walkPower);
        }
        base.Run(x, y, shouldFaceDirection);
    }

    // ---- the bow's state ----

    /// <summary>In a bow animation on the overlay track (drawing, released or following through); the argument does not matter.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var entry = CurrentTrackEntry(OVERLAY_TRACK);
        return entry != null && HasKind(entry, AnimationKind.Attack);
    }

    public bool IsDrawingBowBack() => !hasReleased && IsAttacking(false);

    public bool IsReloading() => hasReleased && IsAttacking(false);

    public bool IsBowDrawn() => drawPower > 0.99f;

    public bool IsAimed() => MathF.Abs(targetAim - currentAim) < AIMED_WITHIN;

    /// <summary>The aim asked for, in degrees up from level, for the way the archer faces.</summary>
    public void Aim(float angle) => targetAim = directionFacing == 1f ? angle : -angle;

    /// <summary>Draws on toward <paramref name="power"/> (a fifth of the way a call); starts a draw when the bow is at rest; nothing while a shot plays out.</summary>
    public void DrawBow(float power) => DrawTowards(power, 0.2f);

    /// <summary>As <see cref="DrawBow"/>, slower in the first half of the draw (0.06 of the way a call, 0.2 from half on).</summary>
    public void DrawBowGradually(float power) => DrawTowards(power, drawPower < 0.5f ? 0.06f : 0.2f);

    private void DrawTowards(float power, float factor)
    {
        if (IsDrawingBowBack()) drawPower += factor * (power - drawPower);
        else if (!IsAttacking(false)) Attack();
    }

    /// <summary>Starts a draw: a bow animation on the overlay track, held still; the pose follows the draw power.</summary>
    public override void Attack()
    {
        if (IsAttacking(false) || IsStunned() || IsDead()) return;
        SoundManager.PlayRandomSound(DRAW_SOUND, Transform.Position, 1f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
        hasReleased = false;
        hasShot = false;
        PlayAnimation(RandomEntry(attackAnimations), false, 1f, OVERLAY_TRACK, false, true);
        drawPower = 0f;
        var entry = CurrentTrackEntry(OVERLAY_TRACK);
        if (entry != null) entry.TimeScale = 0f;
    }

    /// <summary>
    /// Lets go of a draw in progress: from <see cref="MIN_RELEASE_POWER"/> on the shot plays from its release
    /// and its hit event looses the arrow; a weaker draw is lowered without a sound or an arrow. Nothing happens
    /// without a draw in progress (a stun or a new life ends a draw without letting it go).
    /// </summary>
    public override void ReleaseAttack()
    {
        if (!IsDrawingBowBack()) return;
        if (drawPower < MIN_RELEASE_POWER)
        {
            UnDrawBow();
            return;
        }
        SoundManager.PlayRandomSound(SHOOT_SOUND, Transform.Position, 1f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
        skeletonAnimation?.State?.ClearTrack(OVERLAY_TRACK);
        var entry = PlayAnimation(RandomEntry(attackAnimations), false, 1f, OVERLAY_TRACK, false, true);
        if (entry != null)
        {
            entry.TimeScale = IsControlledByPlayer() && GetCurrentSkin().hasUserControlledSpeedAndAttackSpeed ? USER_CONTROLLED_ATTACK_SPEED : 1f;
            entry.TrackTime = RELEASE_TIME;
        }
        PlayAnimation(HOLD_ANIMATION, true, 1f, OVERLAY_TRACK, true, false);
        timeReleased = Time.GameTime;
        hasReleased = true;
        directionToShootArrow = directionFacing;
    }

    /// <summary>Lowers a draw without shooting: the shot resumes past the arrow's leaving, then the hold.</summary>
    public void UnDrawBow()
    {
        if (!IsAttacking(false) || (hasReleased && hasShot)) return;
        var entry = PlayAnimation(RandomEntry(attackAnimations), false, 1f, OVERLAY_TRACK, false, true);
        if (entry != null)
        {
            entry.TimeScale = 1f;
            entry.TrackTime = CANCEL_TIME;
        }
        PlayAnimation(HOLD_ANIMATION, true, 1f, OVERLAY_TRACK, true, false);
        hasReleased = true;
        hasShot = true;
        drawPower = 0f;
    }

    /// <summary>The shot's hit event: the released arrow leaves, once however many hit events the shot has.</summary>
    public override void Hit()
    {
        if (!hasReleased || hasShot) return;
        hasShot = true;
        SpawnArrow();
    }

    // ---- the arrow ----

    /// <summary>
    /// The damage of the next arrow: the castle's or the archer's own, floored for the enemy; for the player's
    /// side raised by its upgrade (castle archers by "castle_archer", others by "duzuzadi_arrow") and, for the
    /// controlled archer in the tournament with the archer avatar, by 40 %; rounded.
    /// </summary>
    public int GetAttackDamage()
    {
        float baseDamage = isCastleArcher ? castleArcherAttackDamage : attackDamage;
        var game = Game.instance;
        if (game == null || team == null || team != game.friendlyTeam) return (int)MathF.Floor(baseDamage);
        int level = Game.UpgradeLevel(isCastleArcher ? CampaignData.U_CASTLE_ARCHER : CampaignData.U_DUZUZADI_ARROW);
        float perLevel = isCastleArcher ? castleArcherUpgradePercentagePerLevel : archerDamageUpgradePercentagePerLevel;
        float d = MathF.Floor(baseDamage + baseDamage * perLevel * level);
        if (IsControlledByPlayer() && CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == TournamentData.AvatarType.DUZUZADI)
            d *= TOURNAMENT_AVATAR_DAMAGE;
        return (int)MathF.Round(d, MidpointRounding.ToEven);
    }

    /// <summary>Looses an arrow from the bow hand along the aim (spread by up to a tenth either way), flaming from a castle archer.</summary>
    public void SpawnArrow()
    {
        var arrowObject = PooledEffect(ARROW_EFFECT);
        var arrow = arrowObject?.GetComponent<Arrow>();
        if (arrowObject == null || arrow == null)
        {
            if (arrowObject != null) arrowObject.SetActive(false);
            return;
        }
        var position = Transform.Position;
        arrow.damage = GetAttackDamage();
        arrow.team = team;
        arrow.launchY = position.Y;

        if (isCastleArcher)
        {
            arrow.hasEffect = true;
            var flame = PooledEffect(FLAME_EFFECT);
            if (flame != null)
            {
                Arrow.SetEmission(flame, true);
                flame.SetParent(arrowObject, false);
                flame.Transform.LocalPosition = Vector3.Zero;
                flame.Transform.LocalScale = Vector3.One;
                flame.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            }
            arrow.ArrowEffect = flame;
            arrow.hasEffect = flame != null;
        }

        // The hand's place in the figure, at the figure's scale, on the side the archer's own scale puts it.
        Vector2 offset = Vector2.Zero;
        if (skeletonAnimation != null && arrowBone != null)
        {
            // Posed now with the aim as it stands, whether or not anything drew the figure since.
            skeletonAnimation.UpdateWorldTransform();
            offset = arrowBone.WorldPosition * skeletonAnimation.Transform.LocalScale.X;
            offset.X *= Mathx.Sign(Transform.LocalScale.X);
        }
        arrowObject.Transform.Position = new Vector3(position.X + offset.X, position.Y + offset.Y, position.Z);

        float angle = currentAim * (0.9f + 0.2f * Rand.ValueExclusive) * 0.017453292f;
        var direction = new Vector2(directionToShootArrow * MathF.Cos(angle), MathF.Sin(angle));
        arrow.Init(direction, drawPower, this);

        if (IsControlledByPlayer() && Hud.instance?.archerControls is { } controls) controls.arrow = arrowObject;
        if (team != null) team.lastProjectileLaunchTime = Time.GameTime;
    }

    private static SceneObject? PooledEffect(string name)
    {
        if (AssetCache.effects.ContainsKey(name)) return AssetCache.GetEffect(name);
        if (missingEffects.Add(name)) Log.Error($"Archer: there is no pooled effect \"{name}\"; the bow looses nothing.");
        return null;
    }

    // ---- each frame ----

    /// <summary>
    /// The archer's own per-frame update in place of the unit's: the bow comes down when the end of the match
    /// takes over or when dead or stunned; the archer turns with its run only when not drawing, walks (forward or
    /// backward) instead of running while drawing, is held on the battlefield band, and takes its drag from the
    /// age of its last run command.
    /// </summary>
    protected override void OnFrame()
    {
        endOfMatchTookOver = false;
        if (UserInterface.instance == null) return;
        if (EndOfGameAnimationUpdate())
        {
            endOfMatchTookOver = true;
            ClearBow();
            return;
        }
        if (Time.Scale == 0f)
        {
            // A paused frame changes nothing but the band's bounds.
            PhysicsDragAndBounds();
            return;
        }
        if (IsDead() || IsStunned()) ClearBow();
        UpdateHealthBar();

        float speed = rigidbody2d != null ? rigidbody2d.Velocity.Length() : 0f;
        float now = Time.GameTime;
        if (speed > 0.2f && now - lastRunCommand < 0.5f && !IsDrawingBowBack()) directionFacing = intendedRunDirection;
        if (skeletonAnimation != null) skeletonAnimation.FlipX = directionFacing == -1f;
        UpdateBattleFieldScale();
        if (skeletonRenderer != null) Game.SetRenderLayer(skeletonRenderer.SceneObject, skeletonRenderer.SceneObject, 0f);

        if (CanRun()) UpdateBody(speed, now);
        if (GetTrackEntry(BODY_TRACK) == null) PlayAnimation(ChooseStandAnimation(), true, 1f, BODY_TRACK, false, false);

        var p = Transform.Position;
        float y = Mathx.Clamp(p.Y, Game.BATTLEFIELD_BOTTOM, Game.BATTLEFIELD_TOP);
        if (y != p.Y) Transform.Position = new Vector3(p.X, y, p.Z);
        if (collider2d != null) collider2d.Enabled = false;

        if (rigidbody2d != null)
        {
            float sinceRun = now - lastRunCommand;
            rigidbody2d.LinearDrag = sinceRun < 0.1f ? runningDrag : sinceRun <= 1f ? stoppingDrag : staticDrag;
        }
        ApplyLifeSteal();
    }

    private void ClearBow() => skeletonAnimation?.State?.ClearTrack(OVERLAY_TRACK);

    /// <summary>Stand, run or walk on the body track.</summary>
    private void UpdateBody(float speed, float now)
    {
        if (IsRunning())
        {
            if (speed < 0.1f) PlayAnimation(ChooseStandAnimation(), true, 1f, BODY_TRACK, false, false);
            else PlayAnimation(IsDrawingBowBack() ? WalkAnimation() : RUN_ANIMATION, true, runModifier, BODY_TRACK, false, false);
            return;
        }
        if (speed > 0.15f && now - lastRunCommand < 0.5f)
        {
            if (IsDrawingBowBack())
            {
                PlayAnimation(WalkAnimation(), true, runModifier, BODY_TRACK, false, false);
            }
            else
            {
                var entry = PlayAnimation(RUN_ANIMATION, true, runModifier, BODY_TRACK, false, false);
                if (entry != null) entry.TrackTime = Rand.ValueExclusive;
            }
            return;
        }
        if (!IsInUnitSelectAnimation()) PlayAnimation(ChooseStandAnimation(), true, 1f, BODY_TRACK, false, false);
    }

    /// <summary>Walking the way it faces, or backing away from it.</summary>
    private string WalkAnimation()
    {
        float vx = rigidbody2d != null ? rigidbody2d.Velocity.X : 0f;
        return directionFacing != Mathx.Sign(vx) ? WALK_BACKWARD_ANIMATION : WALK_ANIMATION;
    }

    /// <summary>
    /// After all per-frame updates: the bow held, or posed from the draw, then the aim. The draw's pose is only
    /// seen: a frame that is not drawn leaves it out (the arrow leaves after the release, from the track's pose).
    /// </summary>
    protected override void OnLateFrame()
    {
        if (endOfMatchTookOver) return;
        if (!IsAttacking(false)) PlayAnimation(HOLD_ANIMATION, true, 1f, OVERLAY_TRACK, false, false);
        else if (!hasReleased && Engine.Current.Draws) UpdateDrawBack();
        UpdateAim();
    }

    /// <summary>Poses the bow from the draw power: the shot the draw began with, at the power times <see cref="FULL_DRAW_TIME"/>.</summary>
    public void UpdateDrawBack()
    {
        var entry = CurrentTrackEntry(OVERLAY_TRACK);
        var figure = skeletonAnimation?.Figure;
        if (entry == null || figure == null) return;
        entry.Animation.Apply(figure, drawPower * FULL_DRAW_TIME, false, 1f);
    }

    /// <summary>
    /// Eases the aim toward the target (a tenth a frame while drawing or holding, and a twentieth more once the
    /// last release is half a second old) and turns the aim bone to it; a stunned archer drops its bow instead.
    /// </summary>
    public void UpdateAim()
    {
        if (IsStunned())
        {
            ClearBow();
            return;
        }
        var overlay = CurrentTrackEntry(OVERLAY_TRACK);
        if (!hasReleased || (overlay != null && overlay.Animation.Name == HOLD_ANIMATION)) currentAim += 0.1f * (targetAim - currentAim);
        if (Time.GameTime - timeReleased > 0.5f) currentAim += 0.05f * (targetAim - currentAim);
        if (aimBone != null && skeletonAnimation != null)
        {
            aimBone.RotationOverride = currentAim;
            // The bones take the aim when they are next posed; a drawn frame poses them now.
            if (Engine.Current.Draws) skeletonAnimation.UpdateWorldTransform();
        }
    }

    // ---- equipment ----

    /// <summary>
    /// A castle archer wears the helmet and quiver of the castle's upgrade level (only from the campaign's
    /// levels); another archer the quiver of its skin at its upgrade level, unless it wears no skin.
    /// </summary>
    public override void SetSlotsFromCampaignData(SkeletalFigure skeleton, bool shouldUseCampaignUpgradeLevel)
    {
        if (isCastleArcher)
        {
            if (!shouldUseCampaignUpgradeLevel) return;
            int level = Game.UpgradeLevel(CampaignData.U_CASTLE_ARCHER);
            SetSlot(skeleton, SLOT_HELMET, Entry(castleArcherHelmentUpgrades, level));
            SetSlot(skeleton, SLOT_QUIVER, Entry(castleArcherQuiverUpgrades, level));
            return;
        }
        var skin = GetCurrentSkin();
        if (skin == SkinData.none) return;
        int quiverLevel = shouldUseCampaignUpgradeLevel ? Game.UpgradeLevel(CampaignData.U_DUZUZADI_ARROW) : GetEnemyTeamUpgradeLevel();
        SetSlot(skeleton, SLOT_QUIVER, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ARCHER, skin.name, SLOT_QUIVER, quiverLevel) ?? "");
    }

    public override void SetSlotsForSkinSelect(InterfaceFigure graphic, Varnak.Skin skin, int level) =>
        SetSlot(graphic, SLOT_QUIVER, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ARCHER, skin.name, SLOT_QUIVER, level) ?? "");

    /// <summary>An entry of an upgrade list, the last one past its end, "" for an empty list (logged).</summary>
    private string Entry(List<string> list, int level)
    {
        if (list.Count == 0) return "";
        if (level < 0 || level >= list.Count)
        {
            Log.Warning($"Archer '{SceneObject.Name}': no castle attachment for level {level}; the last one is worn.");
            level = Math.Clamp(level, 0, list.Count - 1);
        }
        return list[level];
    }
}
