using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The content check of blows' push powers: a blow knocks its target back, it never throws it off the screen.
/// For every unit template that strikes and every template it may strike (one that can be pushed), the slide
/// of the lightest, least-braked target is worked out (<see cref="Unit.PushDistance"/>, under the smallest of
/// its standing, stopping, running and guarding drags) and refused beyond <see cref="MAX_PUSH_DISTANCE"/>.
/// </summary>
public static class PushCheck
{
    /// <summary>Half the battle camera's view at 16 : 9 (a view 16 units wide).</summary>
    public const float MAX_PUSH_DISTANCE = 8f;

    public const string NAME = "push powers";

    public static void Register() => ContentCheck.AddRule(NAME, Check);

    public static IEnumerable<string> Check()
    {
        var units = new List<(string Name, Unit Unit)>();
        foreach (var template in Resources.LoadAll(AssetCache.UNITS_FOLDER))
        {
            var unit = template.GetComponentInChildren<Unit>(true);
            if (unit != null) units.Add((template.Name, unit));
        }

        var problems = new List<string>();
        foreach (var (name, striker) in units)
        {
            if (striker.attackAnimations.Count == 0 && striker.attackAnimationsSecondLine.Count == 0) continue;
            foreach (var (targetName, target) in units)
            {
                var body = target.GetComponent<Rigidbody2D>();
                if (body == null || body.IsKinematic || !target.CanBePushed()) continue;
                float drag = LeastDrag(target);
                float distance = Unit.PushDistance(striker.attackPushPower, body.Mass, drag);
                if (distance > MAX_PUSH_DISTANCE)
                    problems.Add($"{AssetCache.UNITS_FOLDER}/{name}: a blow with the push power {striker.attackPushPower} throws '{targetName}' "
                                 + $"(mass {body.Mass}, drag {drag}) {Describe(distance)}, more than {MAX_PUSH_DISTANCE} units");
            }
        }
        return problems;
    }

    private static float LeastDrag(Unit unit)
    {
        float least = float.PositiveInfinity;
        foreach (float d in new[] { unit.staticDrag, unit.stoppingDrag, unit.runningDrag, unit.blockingDrag })
            if (d > 0f && d < least) least = d;
        return float.IsPositiveInfinity(least) ? 0f : least;
    }

    private static string Describe(float distance) =>
        float.IsPositiveInfinity(distance) ? "without end (nothing brakes it)" : distance.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " units";
}
