using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// The 2D physics of an engine. In every physics step (after the step hooks) it integrates each simulated
/// body, then finds the pairs of enabled colliders that overlap (at least one a trigger) and tells the
/// listeners about the pairs that did not overlap in the previous step. There is no contact solving.
/// Colliders of the same body never pair up, nor do two colliders on one object that has no body.
/// The broad phase sorts the colliders by their left edge and sweeps along x; the lists it keeps are reused,
/// so a step allocates nothing once they have grown.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    // Sized ahead for a full battle's contacts, so that the sets do not grow (and make garbage) as it starts.
    private const int PairCapacity = 512;
    private HashSet<(long, long)> previousPairs = new(PairCapacity);
    private HashSet<(long, long)> currentPairs = new(PairCapacity);
    private readonly List<(Collider2D A, Collider2D B)> entered = new(PairCapacity / 4);
    private long nextContactId;
    private bool warnedDuplicate;

    public PhysicsSystem(Engine engine) => this.engine = engine;

    /// <summary>The engine's physics system, added to it when it has none yet.</summary>
    public static PhysicsSystem For(Engine engine)
    {
        var system = engine.GetSystem<PhysicsSystem>();
        if (system != null) return system;
        system = new PhysicsSystem(engine);
        engine.AddSystem(system);
        return system;
    }

    /// <summary>The world gravity, in units a second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>The bodies being simulated (enabled, on active objects).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The colliders taking part (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    // ---- registration ----

    internal void AddBody(Rigidbody2D body) => Join(bodies, body, ref body.PhysicsIndex);

    internal void RemoveBody(Rigidbody2D body) => Leave(bodies, body, ref body.PhysicsIndex, static (b, i) => b.PhysicsIndex = i);

    internal void AddCollider(Collider2D collider)
    {
        // A fresh contact id each time it joins: overlaps it had before it left count as new ones.
        collider.ContactId = ++nextContactId;
        Join(colliders, collider, ref collider.PhysicsIndex);
    }

    internal void RemoveCollider(Collider2D collider) => Leave(colliders, collider, ref collider.PhysicsIndex, static (c, i) => c.PhysicsIndex = i);

    // Each member knows its place in its list, so joining and leaving (swapping the last member in) are quick.
    private static void Join<T>(List<T> list, T item, ref int index) where T : class
    {
        if (IsListed(list, index, item)) return;
        index = list.Count;
        list.Add(item);
    }

    private static void Leave<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        int i = index;
        index = -1;
        if (!IsListed(list, i, item)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setIndex(list[i], i);
        }
        list.RemoveAt(last);
    }

    private static bool IsListed<T>(List<T> list, int index, T item) where T : class =>
        index >= 0 && index < list.Count && ReferenceEquals(list[index], item);

    // ---- the step ----

    public void PhysicsStep()
    {
        if (engine.GetSystem<PhysicsSystem>() != this)
        {
            if (!warnedDuplicate) Log.Warning("A second physics system was added to the engine; it does nothing.");
            warnedDuplicate = true;
            return;
        }
        Step(Time.FixedStep);
    }

    /// <summary>Integrates the bodies over dt, then raises the trigger callbacks for new overlaps.</summary>
    internal void Step(float dt)
    {
        var gravity = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsActiveAndEnabled) continue;
            body.Integrate(dt, gravity);
        }
        FindOverlaps();
        RaiseTriggerEnters();
    }

    private void FindOverlaps()
    {
        int n = colliders.Count;
        for (int i = 0; i < n; i++) colliders[i].CaptureForStep();
        SortByLeftEdge();

        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();
        entered.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = colliders[i];
            for (int j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                if (b.StepMin.X > a.StepMax.X) break;
                if (b.StepMin.Y > a.StepMax.Y || a.StepMin.Y > b.StepMax.Y) continue;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (SameOwner(a, b)) continue;
                if (!Geometry2D.ConvexOverlap(a.StepCorners.AsSpan(0, a.StepCornerCount), b.StepCorners.AsSpan(0, b.StepCornerCount))) continue;
                var key = a.ContactId < b.ContactId ? (a.ContactId, b.ContactId) : (b.ContactId, a.ContactId);
                currentPairs.Add(key);
                if (!previousPairs.Contains(key)) entered.Add((a, b));
            }
        }
    }

    private static bool SameOwner(Collider2D a, Collider2D b)
    {
        if (a.StepBody != null || b.StepBody != null) return ReferenceEquals(a.StepBody, b.StepBody);
        return ReferenceEquals(a.SceneObject, b.SceneObject);
    }

    /// <summary>Insertion sort on the left edge (ties by contact id): the order changes little from step to step.</summary>
    private void SortByLeftEdge()
    {
        for (int i = 1; i < colliders.Count; i++)
        {
            var item = colliders[i];
            int j = i - 1;
            while (j >= 0 && Before(item, colliders[j]))
            {
                colliders[j + 1] = colliders[j];
                colliders[j + 1].PhysicsIndex = j + 1;
                j--;
            }
            colliders[j + 1] = item;
            item.PhysicsIndex = j + 1;
        }
    }

    private static bool Before(Collider2D a, Collider2D b) =>
        a.StepMin.X < b.StepMin.X || (a.StepMin.X == b.StepMin.X && a.ContactId < b.ContactId);

    private void RaiseTriggerEnters()
    {
        for (int i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            // A callback may have switched either collider off in the meantime.
            if (!StillTakesPart(a) || !StillTakesPart(b)) continue;
            Notify(a, b);
            if (!StillTakesPart(a) || !StillTakesPart(b)) continue;
            Notify(b, a);
        }
        entered.Clear();
    }

    private bool StillTakesPart(Collider2D c) => c.IsActiveAndEnabled && IsListed(colliders, c.PhysicsIndex, c);

    /// <summary>Calls the listeners of a collider's own object and of the objects above it up to its body's object.</summary>
    private static void Notify(Collider2D self, Collider2D other)
    {
        var body = self.StepBody;
        for (var obj = self.SceneObject; obj != null; obj = obj.Parent)
        {
            var components = obj.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is not ITriggerListener listener || !components[k].IsActiveAndEnabled) continue;
                try { listener.OnTriggerEnter2D(other); }
                catch (Exception e) { Log.Exception(e, $"{components[k].GetType().Name}.OnTriggerEnter2D on '{obj.Name}'"); }
            }
            if (body == null || ReferenceEquals(obj, body.SceneObject)) break;
        }
    }

    // ---- queries ----

    /// <summary>Puts every taking-part collider containing the world point into the list (cleared first); returns the count.</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results, bool includeTriggers = true)
    {
        results.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || (!includeTriggers && c.IsTrigger)) continue;
            if (c.OverlapPoint(point)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Puts every taking-part collider overlapping the box (centre, size, angle in degrees) into the list (cleared first).</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, List<Collider2D> results, bool includeTriggers = true)
    {
        results.Clear();
        Span<Vector2> box = stackalloc Vector2[4];
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        var m = Matrix3x2.CreateRotation(angle * Mathx.Deg2Rad) * Matrix3x2.CreateTranslation(center);
        box[0] = Vector2.Transform(new Vector2(-half.X, -half.Y), m);
        box[1] = Vector2.Transform(new Vector2(half.X, -half.Y), m);
        box[2] = Vector2.Transform(new Vector2(half.X, half.Y), m);
        box[3] = Vector2.Transform(new Vector2(-half.X, half.Y), m);
        Span<Vector2> shape = stackalloc Vector2[Collider2D.MaxCorners];
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || (!includeTriggers && c.IsTrigger)) continue;
            int n = c.GetWorldCorners(shape);
            if (Geometry2D.ConvexOverlap(shape[..n], box)) results.Add(c);
        }
        return results.Count;
    }
}

/// <summary>The physics of the running engine: world gravity and overlap queries.</summary>
public static class Physics2D
{
    private static PhysicsSystem System => PhysicsSystem.For(Engine.Current);

    /// <summary>The world gravity (default (0, -9.81)); bodies feel it times their gravity scale.</summary>
    public static Vector2 Gravity { get => System.Gravity; set => System.Gravity = value; }

    /// <summary>Enabled colliders on active objects that contain the point, into the list (cleared first).</summary>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results, bool includeTriggers = true) =>
        System.OverlapPoint(point, results, includeTriggers);

    /// <summary>Enabled colliders on active objects that overlap the box, into the list (cleared first).</summary>
    public static int OverlapBox(Vector2 center, Vector2 size, float angle, List<Collider2D> results, bool includeTriggers = true) =>
        System.OverlapBox(center, size, angle, results, includeTriggers);
}
