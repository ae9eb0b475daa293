using System.Globalization;
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A floating damage or healing number (the pooled effect "HealthTick"): a world text coloured by the kind
/// of damage and sized by the amount, which flies off sideways, falls under its own gravity (a heal glides)
/// and fades in the last fifth of its life. Its object deactivates itself, back to the pool, at
/// <see cref="removeAfter"/> seconds.
/// </summary>
public sealed class HealthTick : Component
{
    public enum DisplayType { NORMAL = 0, FIRE = 1, POISON = 2, CRIT = 3, HEALING = 4 }

    public static readonly Color DamageColor = new(1f, 0f, 0f, 1f);
    public static readonly Color FireColor = new(1f, 0.64705884f, 0f, 1f);

    /// <summary>The number; the first text renderer on the object or below it when not set.</summary>
    public TextRenderer? text;
    [RuntimeOnly] public Vector3 velocity;
    public Color normalColor = Color.Black;
    public Color healingColor = Color.Green;
    public Color poisionColor = Color.Green;
    [RuntimeOnly] public DisplayType displayType = DisplayType.NORMAL;
    public float initialUpSpeed = 6f;
    /// <summary>Font size (in points) of the smallest amounts.</summary>
    public float minSize = 25f;
    /// <summary>Font size (in points) of large amounts.</summary>
    public int maxSize = 40;
    /// <summary>Share of the 400-point scale at which <see cref="maxSize"/> is reached.</summary>
    public float maxPercent = 0.5f;
    /// <summary>Nominal life: fading starts at 80 % of it.</summary>
    public float lifeTime = 0.7f;
    [RuntimeOnly] public float elapsedTime;
    /// <summary>World height of one point of font size.</summary>
    public float worldUnitsPerPoint = 0.012f;
    /// <summary>Seconds after the start at which the number goes back to its pool.</summary>
    public float removeAfter = 1.2f;
    /// <summary>The font size in points.</summary>
    [RuntimeOnly] public float fontSize = 25f;

    protected override void OnCreate()
    {
        text ??= GetComponentInChildren<TextRenderer>(true);
        if (text == null) Log.Error($"HealthTick on '{SceneObject.Name}' has no text renderer; it shows nothing.");
        ApplyFontSize();
    }

    // ---- starting a number ----

    /// <summary>Starts a number with an integer amount ("#,###": 1234 shows 1,234, and 0 shows nothing).</summary>
    public void init(int direction, Vector3 position, int amount, DisplayType dT, bool isCrit, float percentOfTotal) =>
        init(direction, position, amount, (int)dT, isCrit, percentOfTotal);

    /// <summary>Starts a number with an integer amount and a display type given as its number.</summary>
    public void init(int direction, Vector3 position, int amount, int type, bool isCrit, float percentOfTotal)
    {
        bool healing = type == (int)DisplayType.HEALING;
        Start(direction, position, AmountText(amount, healing), type, false);
        AdjustSize(amount, false, percentOfTotal);
    }

    /// <summary>Starts a tick showing a text.</summary>
    public void init(int direction, Vector3 position, string message, DisplayType dT, bool isCrit, float percentOfTotal) =>
        init(direction, position, message, (int)dT, false, 0f);

    /// <summary>Starts a tick showing a text, with the display type given as its number.</summary>
    public void init(int direction, Vector3 position, string message, int type, bool isCrit, float percentOfTotal) =>
        Start(direction, position, message, type, true);

    private void Start(int direction, Vector3 position, string message, int type, bool prefixHealing)
    {
        float r1 = EffectsRandom.Value, r2 = EffectsRandom.Value;
        velocity = new Vector3((r1 * 1.5f + 1f) * direction, initialUpSpeed + r2, 0f) * 0.8f;

        Transform.Position = position;
        elapsedTime = 0f;

        Color color;
        switch (type)
        {
            case (int)DisplayType.NORMAL:
            case (int)DisplayType.CRIT:
                color = DamageColor;
                displayType = (DisplayType)type;
                break;
            case (int)DisplayType.FIRE:
                color = FireColor;
                displayType = DisplayType.FIRE;
                break;
            case (int)DisplayType.POISON:
                color = poisionColor;
                displayType = DisplayType.POISON;
                break;
            case (int)DisplayType.HEALING:
                color = healingColor;
                displayType = DisplayType.HEALING;
                float r3 = EffectsRandom.Value, r4 = EffectsRandom.Value;
                velocity = new Vector3(r3 * 1.5f * direction, initialUpSpeed + r4, 0f) * 0.5f;
                if (prefixHealing) message = "+" + message;
                break;
            default:
                color = normalColor;
                break;
        }

        if (text != null)
        {
            text.Text = message;
            text.SortingLayerName = "Stage";
            text.SortingOrder = 1;
            text.Color = color;
        }
    }

    // The texts of the usual amounts are made once: a fight shows the same few numbers over and over.
    private const int CachedAmounts = 10000;
    private const int TextBlock = 256;
    private static readonly string?[] damageTexts = new string?[CachedAmounts];
    private static readonly string?[] healingTexts = new string?[CachedAmounts];

    /// <summary>The amount as shown: "#,###" in the invariant culture, with a leading "+" for a heal.</summary>
    public static string AmountText(int amount, bool healing)
    {
        if (amount < 0 || amount >= CachedAmounts) return Format(amount, healing);
        var cache = healing ? healingTexts : damageTexts;
        if (cache[amount] is { } text) return text;
        // Blows of a battle hit for neighbouring amounts: their texts are made a block at a time, so that a new
        // amount seldom needs a new string mid-fight.
        int first = amount / TextBlock * TextBlock;
        for (int i = first; i < Math.Min(CachedAmounts, first + TextBlock); i++) cache[i] ??= Format(i, healing);
        return cache[amount]!;
    }

    private static string Format(int amount, bool healing)
    {
        string number = amount.ToString("#,###", CultureInfo.InvariantCulture);
        return healing ? "+" + number : number;
    }

    /// <summary>Larger amounts get a larger font: 25 points at 0 up to 40 at 200 and above; 0 or less leaves the size.</summary>
    public void AdjustSize(float amount, bool isCrit, float percentOfTotal)
    {
        float t = Mathx.Clamp01(amount / 400f);
        if (t > 0f) fontSize = (int)Mathx.Lerp(minSize, maxSize, t / maxPercent);
        ApplyFontSize();
    }

    private void ApplyFontSize()
    {
        if (text != null) text.FontSize = fontSize * worldUnitsPerPoint;
    }

    // ---- each frame ----

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f) return; // paused: the number holds still, keeping its speed for later
        elapsedTime += dt;

        if (text != null && elapsedTime >= 0.8f * lifeTime)
        {
            var c = text.Color;
            text.Color = Color.Lerp(c, c.WithAlpha(0f), 3f * dt);
        }

        if (displayType == DisplayType.HEALING)
        {
            velocity *= 0.95f;
        }
        else
        {
            velocity += new Vector3(0f, -6f, 0f) * dt;
            velocity *= 0.98f;
        }
        Transform.Position += velocity * dt;

        if (elapsedTime >= removeAfter) SceneObject.SetActive(false);
    }
}
