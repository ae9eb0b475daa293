using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A side's statue: a unit that never moves or attacks, earns its team gold every few seconds, takes a tenth
/// of all damage while its shield is up (half from minions otherwise), ignores poison, burning, slowing and
/// freezing, and on death leaves its team's list, stops and sounds. The match driver plays the fall.
/// </summary>
public class Statue : Unit
{
    public const string HEALTH_BAR_TEMPLATE = "HealthBarCanvas";
    public const string GOLD_INCOME_EFFECT = "GoldIncome";
    public const string DESTROY_SOUND = "StatueDestroy";

    public Renderer? renderer;
    public float passiveIncomePerSecond = 1f;
    public float passiveIncomeUpgradePerLevel = 1f;
    public int passiveIncomeAwardPeriod = 5;
    [RuntimeOnly] public float lastPassiveIncomeTime;
    public float statueHealthUpgradePercentagePerLevel = 1f;
    public bool isPassiveIncomeEnabled = true;
    public Animator? towerPowerAnimator;
    [RuntimeOnly] public float statueShieldTimeActivated;
    public float SHIELD_TIME = 8f;

    /// <summary>The player's "statue_income" level, read once at initialisation (both statues use the player's level).</summary>
    [RuntimeOnly] public int incomeUpgradeLevel;

    /// <summary>In place of the unit's own creation hook: the collider that places the bar and the income text, and the shield down.</summary>
    protected override void OnCreate()
    {
        var box = GetComponentInChildren<BoxCollider2D>(true);
        if (box != null) collider2d = box;
        statueShieldTimeActivated = -SHIELD_TIME;
        Log.Info("Got box collider: " + (collider2d?.ToString() ?? "none"));
    }

    public override void Init(Team? team)
    {
        ai = new StatueAi(this);
        this.team = team;
        Enabled = true;

        if (team != null && team.direction == 1)
            maxHealth += maxHealth * statueHealthUpgradePercentagePerLevel * Game.UpgradeLevel(CampaignData.U_STATUE_HEALTH);
        incomeUpgradeLevel = Game.UpgradeLevel(CampaignData.U_STATUE_INCOME);

        type = Type.STATUE;
        health = maxHealth;

        if (renderer != null)
        {
            renderer.Enabled = true;
            renderer.SceneObject.SetActive(true);
            Game.SetRenderLayer(renderer.SceneObject, SceneObject, 0f);
        }

        CreateHealthBar();
        if (healthBar != null) Game.SetRenderLayer(healthBar.SceneObject, SceneObject, -1f);

        lastPassiveIncomeTime = Time.GameTime;
        Log.Info("STATUE HEALTH: " + (healthBar?.ToString() ?? "none") + " " + (team?.direction ?? 0));

        healthBar?.SetBarLook(Color.White, team != null && team.direction == 1 ? healthBar.goodBar : healthBar.badBar);
    }

    public override void CreateHealthBar()
    {
        SceneObject? template;
        try { template = Resources.Load(HEALTH_BAR_TEMPLATE); }
        catch (ContentException e) { Log.Error(e.Message); template = null; }
        if (template == null)
        {
            Log.Error($"The health bar template \"{HEALTH_BAR_TEMPLATE}\" is missing; the statue '{SceneObject.Name}' shows no health bar.");
            return;
        }

        var bar = Instantiate(template, SceneObject);
        Bounds colliderBounds = collider2d != null ? collider2d.Bounds : new Bounds(Transform.Position, Vector3.Zero);
        float top = renderer != null ? renderer.Bounds.Max.Y : Transform.Position.Y;
        bar.Transform.Position = new Vector3(colliderBounds.Center.X, top + 0.65f, 0f);
        originalHealthBarScale = bar.Transform.LocalScale * healthBarScalingRatio;
        Log.Info("Create health bar: " + (collider2d?.ToString() ?? "none") + " " + colliderBounds.Center.X + " "
                 + Transform.Position.X + " " + colliderBounds.Extents.X);

        KeepBelowInterface(bar);

        healthBar = GetComponentInChildren<HealthBar>(true);
        if (healthBar != null)
        {
            healthBar.SceneObject.SetActive(false);
            Game.SetRenderLayer(healthBar.SceneObject, SceneObject, -0.01f);
        }
    }

    /// <summary>Lowers the bar to the bottom edge of the interface's boundary rectangle when it stands higher.</summary>
    private static void KeepBelowInterface(SceneObject bar)
    {
        var boundary = Game.instance?.hudBoundary;
        var camera = Camera.Main;
        // A rectangle outside any interface canvas is not laid out and bounds nothing.
        if (boundary == null || camera == null || boundary.Canvas == null) return;
        Rect canvasSpace = boundary.ScreenRect;
        if (canvasSpace.Height <= 0f) return;
        float worldY = camera.ScreenToWorldPoint(new Vector2(0f, canvasSpace.YMin)).Y;
        float barY = bar.Transform.Position.Y;
        Log.Info("Canvas space: " + canvasSpace);
        Log.Info("World y: " + worldY);
        Log.Info("Health bar y: " + barY);
        if (barY > worldY)
        {
            var p = bar.Transform.Position;
            bar.Transform.Position = new Vector3(p.X, worldY, p.Z);
        }
        Log.Info("Adjusted bar y: " + bar.Transform.Position.Y);
    }

    public override void SetHealthBarPosition(bool isFirst) { }

    /// <summary>Passive income: every period the team gets (base + upgrade × level) × period gold.</summary>
    protected override void OnStep()
    {
        if (!isPassiveIncomeEnabled) return;
        if (!(Time.GameTime - lastPassiveIncomeTime > passiveIncomeAwardPeriod)) return;
        int n = (int)MathF.Floor((passiveIncomePerSecond + passiveIncomeUpgradePerLevel * incomeUpgradeLevel) * passiveIncomeAwardPeriod);
        if (team != null) team.gold += n;
        lastPassiveIncomeTime = Time.GameTime;
        if (team != null && team.direction == 1) ShowIncome(GOLD_INCOME_EFFECT, n, 0f);
    }

    /// <summary>The floating "+n" over the statue, under the match's screen-space canvas.</summary>
    protected void ShowIncome(string effectName, int amount, float extraUp)
    {
        var effect = AssetCache.GetEffect(effectName);
        var canvas = Game.instance?.screenSpaceCanvas;
        if (canvas != null) effect.SetParent(canvas, false);
        var box = GetComponentInChildren<BoxCollider2D>(true);
        Bounds b = box != null ? box.Bounds : collider2d != null ? collider2d.Bounds : new Bounds(Transform.Position, Vector3.Zero);
        effect.Transform.Position = b.Center + new Vector3(0.3f, b.Extents.Y + extraUp, 0f);
        InterfaceText.SetFirstLabel(effect, NumberTexts.Plus(amount));
    }

    public override void Poison(int amount) { }

    protected override void OnFrame()
    {
        if (IsDead())
        {
            healthBar?.SceneObject.SetActive(false);
            return;
        }
        UpdateHealthBar();
    }

    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit)
    {
        if (IsShieldUp()) amount *= 0.1f;
        else if (inflictor != null && inflictor.type == Type.MINION) amount *= 0.5f;
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType, isCrit);
    }

    public bool IsShieldUp() => Time.GameTime - statueShieldTimeActivated < SHIELD_TIME;

    public override void Freeze() { }
    public override void Slow() { }
    public override void Burn() { }

    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        team?.units.Remove(this);
        Enabled = false;
        healthBar?.SceneObject.SetActive(false);
        SoundManager.PlayRandomSound(DESTROY_SOUND, Transform.Position, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
    }

    public void AcivateShield()
    {
        Log.Info("Shield activated");
        statueShieldTimeActivated = Time.GameTime;
    }

    public void SetHealth(int newHealth)
    {
        health = newHealth;
        maxHealth = newHealth;
    }
}

/// <summary>The statue's behaviour: it does nothing.</summary>
public sealed class StatueAi : Ai
{
    public StatueAi(Unit unit) : base(unit) { }
    public override void Update() { }
}

/// <summary>On the "StatueDeath" effect: the losing statue is moved under <see cref="statueParent"/> and the effect's animation carries out the fall.</summary>
public sealed class StatueDeath : Component
{
    public SceneObject? statueParent;
}
