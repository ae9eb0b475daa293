using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Drives the effects demo scene ("EffectsDemo"): it fills the asset cache and, on timers, strikes a lightning
/// bolt hung on the camera, tears a ground crack, splashes blood at the feet of its target and pops floating
/// numbers of every kind over it, all taken from the effect pools as the battle takes them.
/// </summary>
public sealed class EffectsDemo : Component
{
    /// <summary>The bolt's ends, in the camera's space.</summary>
    public Vector3 boltTop = new(4f, 4.6f, 0f);
    public Vector3 boltBottom = new(4.5f, -2.6f, 0f);
    public float boltEvery = 1.5f;
    public Vector3 crackStart = new(0f, -3.6f, 0f);
    public Vector3 crackEnd = new(3f, -3.9f, 0f);
    public float crackGrowth = 1.5f;
    public float crackEvery = 4.5f;
    /// <summary>Where the blood splashes and the numbers pop (its feet).</summary>
    public SceneObject? target;
    public float bloodEvery = 0.8f;
    public float numberEvery = 0.45f;
    public float numberHeight = 1.8f;

    private int numbersShown;

    private static readonly (int Amount, HealthTick.DisplayType Type)[] numbers =
    {
        (1234, HealthTick.DisplayType.NORMAL),
        (50, HealthTick.DisplayType.FIRE),
        (30, HealthTick.DisplayType.HEALING),
        (7, HealthTick.DisplayType.POISON),
        (180, HealthTick.DisplayType.CRIT),
    };

    protected override void OnStart()
    {
        AssetCache.Init(false);
        InvokeRepeating(nameof(Splash), 0.05f, bloodEvery);
        InvokeRepeating(nameof(Crack), 0.05f, crackEvery);
        InvokeRepeating(nameof(Number), 0.1f, numberEvery);
        InvokeRepeating(nameof(Strike), 0.2f, boltEvery);
    }

    /// <summary>A bolt hung on the camera at its local origin, as the night storm strikes.</summary>
    public void Strike()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var bolt = AssetCache.GetEffect("Lightning");
        bolt.SetParent(camera.SceneObject, false);
        bolt.Transform.LocalPosition = Vector3.Zero;
        bolt.GetComponent<Lightning>()?.Create(boltTop, boltBottom);
    }

    public void Crack() => AssetCache.GetEffect("GroundCrack").GetComponent<EarthquakeEffect>()?.Setup(crackStart, crackEnd, crackGrowth);

    public void Splash()
    {
        if (target == null) return;
        AssetCache.GetEffect("Blood").Transform.Position = target.Transform.Position;
    }

    public void Number()
    {
        if (target == null) return;
        var (amount, type) = numbers[numbersShown % numbers.Length];
        int direction = numbersShown % 2 == 0 ? 1 : -1;
        numbersShown++;
        var at = target.Transform.Position + new Vector3(0f, numberHeight, 0f);
        AssetCache.GetEffect("HealthTick").GetComponent<HealthTick>()?.init(direction, at.WithZ(target.Transform.Position.Z - 0.1f), amount, type, false, 0f);
    }
}
