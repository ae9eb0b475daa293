using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The giant of the boss level: a giant that keeps its template's size whatever the upgrades, and whose body
/// stays on the field when it falls.
/// </summary>
public class GiantBoss : Giant
{
    /// <summary>The boss keeps its template's size whatever the upgrades.</summary>
    protected override float UpgradeSize(bool useCampaignLevels, int level) => 1f;

    /// <summary>
    /// Leaves its team and plays its death, without taking its health to 0 and without ever removing the body.
    /// </summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        team?.RemoveUnit(this);
        Enabled = false;
        healthBar?.SceneObject.SetActive(false);
        if (collider2d != null) collider2d.Enabled = false;
        PlayAnimation("", false, 1f, OVERLAY_TRACK, false, false);
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
        if (rigidbody2d != null) rigidbody2d.LinearDrag = staticDrag;
        SoundManager.PlayRandomSound(deathSound, Transform.Position, 1.5f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);

        string animation;
        bool flipped = skeletonAnimation != null && skeletonAnimation.FlipX;
        if (isHeadShot && headShotDeathAnimations.Count > 0)
            animation = flipped == (dir == 1) ? RandomEntry(headShotDeathAnimations) : headShotFrontDeathAnimation;
        else
            animation = RandomEntry(deathAnimations);
        if (animation.Length > 0) PlayAnimation(animation, false, 1f, BODY_TRACK, false, false);
    }
}
