using Statuefall.Platform;

namespace Statuefall;

/// <summary>A spell cast from an item: bound to a side and registered in its active spells for as long as its object lives.</summary>
public class Spell : Component
{
    public ShopData.Item item;
    public float cooldown;
    [RuntimeOnly] public float castTime;
    [RuntimeOnly] public Team? team;

    public static bool MayCast(ShopData.Item item) => throw new NotImplementedException();
    public virtual void Init(Team team) => throw new NotImplementedException();
    public float GetCooldownRatioRemaining() => Mathx.Clamp01(1f - (Time.GameTime - castTime) / cooldown);
}
