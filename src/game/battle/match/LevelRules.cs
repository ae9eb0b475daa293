using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>A unit that, when it rises from the ground, knocks back the units around the spot (the zombie riser).</summary>
public interface IRiseKnockBack
{
    void KnockBackAroundRise();
}

/// <summary>
/// The level's rules during a match: each frame it counts the time for its timed enemy groups, runs the
/// computer opponent once the match has started, checks the win rule, brings in the timed groups and the last
/// stand, and shows the stance tips; once the match is decided it only leads the camera to the fallen statue.
/// After all per-frame updates it slides the middleground for parallax. It also offers the tutorial message
/// box, zombie risers and the camera and interface operations of the scripted levels.
/// </summary>
public partial class Level
{
    public const string TIP_ATTACK = "tip_attack";
    public const string TIP_DEFEND = "tip_defend";
    public const string TIP_REINFORCEMENTS = "tip_reinforcements";
    public const string TIP_POISON = "tip_poison";
    public const float TIP_TIME = 4f;
    public const float LAST_MAN_STANDING_GRACE = 1f;

    /// <summary>The per-frame update; special levels override it.</summary>
    protected virtual void LevelUpdate()
    {
        var game = Game.instance;
        if (game == null) return;
        if (game.winningTeam != null)
        {
            EndOfGameCheeringAndStatueFall();
            return;
        }
        if (!pauseSpawnGroups) spawnGroupTimer += Time.Delta;
        if (game.hasStarted)
        {
            enemyAi?.Update();
            friendlyAi?.Update();
        }
        UpdateWinCondition();
        // From the decision on the groups and the tips stop, also in the frame of the decision.
        if (game.winningTeam != null) return;
        UpdateSpawnGroups();
        CheckForStanceTips();
    }

    /// <summary>Leads the camera a tenth of the way a frame to the losing statue (the winner's own when the loser has none).</summary>
    public virtual void EndOfGameCheeringAndStatueFall()
    {
        var game = Game.instance;
        var camera = Camera.Main;
        var winner = game?.winningTeam;
        if (game == null || camera == null || winner == null) return;
        Statue? statue = winner.enemyTeam?.statue;
        if (statue == null || !statue.Exists) statue = winner.statue;
        if (statue == null || !statue.Exists) return;

        float x = statue.Transform.Position.X;
        float halfWidth = Game.ScreenWidth() * 0.5f;
        var left = game.screenEdgeLeft?.GetComponent<Collider2D>();
        var right = game.screenEdgeRight?.GetComponent<Collider2D>();
        if (left != null) x = MathF.Max(x, left.Bounds.Max.X + halfWidth);
        if (right != null) x = MathF.Min(x, right.Bounds.Min.X - halfWidth);
        game.SetCameraPosition(Mathx.Lerp(camera.Transform.Position.X, x, 0.1f), 1f);
    }

    /// <summary>Timed groups whose time the spawn timer has passed, then the last stand once the enemy statue is low.</summary>
    public virtual void UpdateSpawnGroups()
    {
        var game = Game.instance;
        var enemy = game?.enemyTeam;
        if (game == null || enemy == null) return;

        var groups = enemyTeam.spawnGroups;
        for (int i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (group == null || group.hasSpawned || !(group.time < spawnGroupTimer)) continue;
            BuildGroup(enemy, group);
            group.hasSpawned = true;
        }

        var statue = game.enemyStatue;
        if (statue != null && !desperationSpawnGroup.hasSpawned
            && statue.health < castleHealthPercentageToSpawnDesperationSpawnGroup * statue.maxHealth)
        {
            if (GetGameType() != GAME_TYPE.TOURNAMENT) ShowReinforcementsTip();
            BuildGroup(enemy, desperationSpawnGroup);
            if (useLazerOnDesperation) CastForEnemy(enemy, ShopData.Item.STATUE_TURRET);
            if (enemy.statue != null && enemy.statue.Exists) enemy.statue.AcivateShield();
            desperationSpawnGroup.hasSpawned = true;
        }
    }

    /// <summary>Builds every unit of a group for the team; special levels may bring some in otherwise.</summary>
    protected virtual void BuildGroup(Team team, SpawnGroup group)
    {
        var units = group.units;
        for (int i = 0; i < units.Count; i++) team.BuildUnit(units[i], true, group.doesAlwaysAttack);
    }

    private static void CastForEnemy(Team team, ShopData.Item item)
    {
        var template = AssetCache.GetSpellTemplate(item);
        if (template == null)
        {
            Log.Error($"There is no spell template for {item}; the last stand casts nothing.");
            return;
        }
        Instantiate(template.SceneObject).GetComponent<Spell>()?.Init(team);
    }

    /// <summary>
    /// Last man standing: after the first second, an empty player army loses (also when both are empty), an
    /// empty enemy army wins. Every other level: the player's statue dead loses, the enemy's dead wins.
    /// </summary>
    public virtual void UpdateWinCondition()
    {
        var game = Game.instance;
        if (game == null) return;
        if (levelType == LEVEL_TYPE.LAST_MAN_STANDING)
        {
            if (!(Time.SinceSceneLoad > LAST_MAN_STANDING_GRACE)) return;
            if (game.friendlyTeam.GetPopulation() == 0) game.Lose();
            else if (game.enemyTeam.GetPopulation() == 0) game.Win();
            return;
        }
        var friendlyStatue = game.friendlyStatue;
        var enemyStatue = game.enemyStatue;
        if (friendlyStatue != null && friendlyStatue.IsDead()) game.Lose();
        else if (enemyStatue != null && enemyStatue.Exists && enemyStatue.IsDead()) game.Win();
    }

    /// <summary>Raises a zombie from the ground inside or in front of the player's army, or beside a given unit.</summary>
    public Unit RiserSpawn(bool insideFriendlyArmy, Unit? unitToSpawnAround)
    {
        var riser = SpawnUnit(Unit.Type.ZOMBIE_RISER);
        var game = Game.instance;
        var riserTeam = riser.team ?? game?.enemyTeam;

        float x = 0f;
        if (riserTeam != null)
            x = insideFriendlyArmy && riserTeam.enemyTeam != null
                ? riserTeam.enemyTeam.AverageMilitaryPositionX - 6f
                : riserTeam.AverageMilitaryPositionX;
        if (unitToSpawnAround != null) x = unitToSpawnAround.Transform.Position.X;
        x += Rand.Range(-4, 4);
        if (game?.friendlyWall != null) x = MathF.Max(x, game.friendlyWall.Transform.Position.X);

        float y = Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * Rand.Value;
        var p = riser.Transform.Position;
        riser.Transform.Position = new Vector3(x, y, p.Z);
        riser.FaceDirection(-1f);

        var dirt = AssetCache.GetEffect("DirtRise");
        dirt.Transform.Position = riser.Transform.Position + new Vector3(0f, 0.1f, riser.Transform.Position.Y - 0.1f);
        SoundManager.PlayRandomSound("DeadsRiseDirt", Transform.Position, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        (riser as IRiseKnockBack)?.KnockBackAroundRise();
        return riser;
    }

    // ---- the tutorial message box ----

    /// <summary>Shows a term in the message box, restarting its showing; the term shown last is not shown again.</summary>
    public void ShowTutorialMessage(string message, bool doesHaveBlockImage)
    {
        if (message == currentMessage) return;
        var box = Game.instance?.tutorialMessage;
        if (box != null)
        {
            box.SetActive(false);
            box.SetActive(true);
            string text = Localization.Translate(message);
            if (string.IsNullOrEmpty(text)) text = message;
            InterfaceText.SetFirstLabel(box, text);
            var holder = box.GetComponentInChildren<TutorialMessage>(true);
            holder?.blockImage?.SetActive(doesHaveBlockImage);
        }
        currentMessage = message;
    }

    public void HideTutorialMessage() => Game.instance?.tutorialMessage?.SetActive(false);

    public void DelayedHideTutorialMessage() => Invoke(nameof(HideTutorialMessage), TIP_TIME);

    // ---- stance tips ----

    /// <summary>The attack tip for a strong army held in defence for a minute, the defend tip for half a minute in the garrison; once per save slot.</summary>
    public void CheckForStanceTips()
    {
        if (isInRailsTutorial) return;
        var team = Game.instance?.friendlyTeam;
        if (team == null) return;
        float sinceStanceChange = Time.GameTime - team.timeOfStanceChange;

        if (!CampaignData.hasShownAttackTip && levelType != LEVEL_TYPE.DEFENCE && team.militaryPopulation > 10
            && team.enemyTeam != null && team.militaryPopulation * 1.5f > team.enemyTeam.militaryPopulation
            && team.stance == Team.Stance.DEFEND && sinceStanceChange > 60f)
        {
            ShowAttackTip();
            CampaignData.hasShownAttackTip = true;
            CampaignData.Save();
        }
        if (!CampaignData.hasShownDefendTip && team.stance == Team.Stance.GARRISON && sinceStanceChange > 30f)
        {
            ShowDefendTip();
            CampaignData.hasShownDefendTip = true;
            CampaignData.Save();
        }
    }

    public void ShowAttackTip()
    {
        PointArrowAt(Hud.instance?.attackButton);
        ShowTutorialMessage(TIP_ATTACK, false);
        Invoke(nameof(HideTips), TIP_TIME);
    }

    public void ShowDefendTip()
    {
        PointArrowAt(Hud.instance?.defendButton);
        ShowTutorialMessage(TIP_DEFEND, false);
        Invoke(nameof(HideTips), TIP_TIME);
    }

    private static void PointArrowAt(Component? control)
    {
        if (control == null) return;
        TutorialArrow.instance?.PointAt(control.Transform.Position, 1.5f, 1f);
    }

    public void ShowReinforcementsTip()
    {
        ShowTutorialMessage(TIP_REINFORCEMENTS, true);
        Invoke(nameof(HideTips), TIP_TIME);
    }

    public void ShowPoisonTip()
    {
        ShowTutorialMessage(TIP_POISON, false);
        Invoke(nameof(HideTips), TIP_TIME);
    }

    public void HideTips()
    {
        TutorialArrow.instance?.SceneObject.SetActive(false);
        HideTutorialMessage();
    }

    // ---- camera and interface operations of the scripted levels ----

    public void FixCameraToPosition(float targetX)
    {
        var game = Game.instance;
        var camera = Camera.Main;
        if (game == null || camera == null) return;
        game.SetCameraPosition(Mathx.Lerp(camera.Transform.Position.X, targetX, 0.1f), 1f);
    }

    public void DisableAllInteractions() => SetInteractions(false);

    /// <summary>Also enables every build button (their objects stay as shown or hidden).</summary>
    public void EnableAllInteractions() => SetInteractions(true);

    private static void SetInteractions(bool on)
    {
        var hud = Hud.instance;
        if (hud != null)
        {
            if (hud.defendButton != null) hud.defendButton.interactable = on;
            if (hud.attackButton != null) hud.attackButton.interactable = on;
            if (hud.garrisonButton != null) hud.garrisonButton.interactable = on;
            var buttons = hud.unitBuildButtons;
            for (int i = 0; i < buttons.Count; i++)
            {
                if (buttons[i] == null) continue;
                buttons[i].interactable = on;
                if (on) buttons[i].Enabled = true;
            }
        }
        var toggle = HudInventory.instance?.toggle;
        if (toggle != null) toggle.interactable = on;
    }

    protected override void OnFrame() => LevelUpdate();
    protected override void OnLateFrame() => UpdateBackgroundParallax();
}
