using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A barricade between the statues: a unit of no team that never moves or acts, holds every unit out of its
/// zone, takes hits like any unit and, when its health runs out, breaks in a shower of stones.
/// </summary>
public class Barricade : Unit
{
    public Renderer? renderer;

    public const float HEALTH_BAR_ABOVE = 2.5f;
    public const float BARRICADE_HEALTH_BAR_SCALE = 0.6f;
    public const int STONE_BURSTS = 50;

    /// <summary>Stands for no team (or the given one) at full health, its bar hidden until the first damage.</summary>
    public override void Init(Team? team)
    {
        ai = new BarricadeAi(this);
        this.team = team;
        Enabled = true;
        type = Type.BARRICADE;
        health = maxHealth;
        if (renderer != null)
        {
            renderer.Enabled = true;
            renderer.SceneObject.SetActive(true);
            Game.SetRenderLayer(renderer.SceneObject, SceneObject, 0f);
        }
        CreateHealthBar();
        if (healthBar != null)
        {
            Game.SetRenderLayer(healthBar.SceneObject, Transform.Position.Y - 1f);
            healthBar.SetBarLook(healthBar.badColor, null);
        }
    }

    /// <summary>A bar over the picture's top, never moved after.</summary>
    public override void CreateHealthBar()
    {
        var template = Resources.Load(HEALTH_BAR_CANVAS);
        if (template == null)
        {
            Log.Error($"There is no template '{HEALTH_BAR_CANVAS}'; the barricade shows no health bar.");
            return;
        }
        var bar = Instantiate(template, SceneObject);
        var collider = SceneObject.GetComponentInChildren<Collider2D>(true);
        float x = collider != null ? collider.Bounds.Center.X : Transform.Position.X;
        float top = renderer != null ? renderer.Bounds.Max.Y : Transform.Position.Y;
        bar.Transform.Position = new Vector3(x, top + HEALTH_BAR_ABOVE, 0f);
        bar.Transform.LocalScale = bar.Transform.LocalScale * BARRICADE_HEALTH_BAR_SCALE;
        originalHealthBarScale = bar.Transform.LocalScale;
        healthBar = bar.GetComponentInChildren<HealthBar>(true);
        bar.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (healthBar == null) return;
        var bar = healthBar.SceneObject;
        if (IsDead())
        {
            bar.SetActive(false);
            return;
        }
        if (health >= maxHealth) healthBar.SetBarAmount(1f, HEALTH_BAR_EASE);
        else if (bar.ActiveSelf) healthBar.SetBarAmount(health / maxHealth, HEALTH_BAR_EASE);
        else bar.SetActive(true);
    }

    protected override void OnStep() { }
    public override void Poison(int amount) { }
    public override void Burn() { }
    public override void Slow() { }
    public override void Freeze() { }

    /// <summary>Breaks: leaves the field at once (no death animation), with a sound and fifty bursts of stones.</summary>
    public override void Kill(bool isHeadshot, int dir, bool isSpearHeadShot)
    {
        Game.instance?.barricades.Remove(this);
        healthBar?.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
        var at = Transform.Position;
        SoundManager.PlayRandomSound("BarricadeDestroy", at, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        var stones = StoneParticleSystem.instance?.particleSystem;
        if (stones == null) return;
        for (int i = 0; i < STONE_BURSTS; i++)
        {
            stones.Transform.Position = new Vector3(at.X - 0.5f + Rand.Value, Game.MiddleY, -0.5f - 6f * Rand.Value);
            stones.Emit(Rand.Range(1, 3));
        }
    }
}

/// <summary>The barricade's behaviour: it does nothing.</summary>
public sealed class BarricadeAi : Ai
{
    public BarricadeAi(Unit unit) : base(unit) { }
    public override void Update() { }
}
