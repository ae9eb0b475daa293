/*
 * Checks trigger callbacks, collider bounds and overlap queries, and that running physics steps
 * allocates nothing. MakeArrow builds a moving body with its collider on a child, MakeTarget a box
 * without a body, and TriggerCounter records the colliders reported to its object. Tests set up
 * positions and speeds so that contact falls at a known time, run the host, and then read the
 * recorded hits. Bounds and queries are read directly, with no step in between.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Physics;

/// <summary>
/// The hit is recorded before onHit runs, so a callback that switches things off still leaves its
/// own hit in the list.
/// </summary>
public sealed class TriggerCounter : Component, ITriggerListener
{
    public readonly List<Collider2D> hits = new();
    public Action<Collider2D>? onHit;

    public void OnTriggerEnter2D(Collider2D other)
    {
        hits.Add(other);
        onHit?.Invoke(other);
    }
}

public sealed class ColliderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A flying body whose collider sits on a child, with the listener on the body's object.</summary>
    private static (Rigidbody2D Body, BoxCollider2D Tip, TriggerCounter Listener) MakeArrow(Vector2 start, Vector2 velocity)
    {
        var arrow = new SceneObject("arrow");
        arrow.Transform.Position = new Vector3(start, 0f);
        var body = arrow.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Velocity = velocity;
        var listener = arrow.AddComponent<TriggerCounter>();
        // The tip is centred on the body and reaches 0.1 to each side. Its hits must find their
        // way up to the listener on the parent.
        var tip = new SceneObject("tip", arrow).AddComponent<BoxCollider2D>();
        tip.Size = new Vector2(0.2f, 0.2f);
        return (body, tip, listener);
    }

    private static BoxCollider2D MakeTarget(Vector2 position, Vector2 size, bool trigger = true)
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(position, 0f);
        var box = target.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void A_trigger_enter_fires_once_per_new_overlap_on_both_sides()
    {
        var (body, tip, listener) = MakeArrow(new Vector2(-2f, 0f), new Vector2(5f, 0f));
        var target = MakeTarget(Vector2.Zero, new Vector2(1f, 1f));
        var targetListener = target.SceneObject.AddComponent<TriggerCounter>();

        host.RunFor(1f); // right through the target and out the other side
        // At speed 5 the arrow goes from x = -2 to 3, touching the target between about -0.6 and
        // 0.6.
        Assert.Single(listener.hits);
        Assert.Same(target, listener.hits[0]);
        Assert.Single(targetListener.hits);
        // The target hears of the tip, the collider that touched it, although the body sits on the
        // parent.
        Assert.Same(tip, targetListener.hits[0]);

        body.Position = new Vector2(-2f, 0f);
        // 0.45 seconds at speed 5 is 2.25, which leaves the tip at about x = 0.25, well inside.
        host.RunFor(0.45f); // re-enters and stays inside
        Assert.Equal(2, listener.hits.Count);
        body.Velocity = Vector2.Zero;
        Assert.True(target.Overlaps(tip));
        // A full second of lasting overlap must add no further enter.
        host.RunFor(1f);
        Assert.Equal(2, listener.hits.Count);
        Assert.Equal(2, targetListener.hits.Count);
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("neither is a trigger")]
    [InlineData("listener disabled")]
    public void Disabled_colliders_inactive_objects_and_solid_pairs_give_no_callbacks(string setup)
    {
        var (_, tip, listener) = MakeArrow(new Vector2(-2f, 0f), new Vector2(5f, 0f));
        // This setup is handled when the target is made, so it has no case in the switch below.
        var target = MakeTarget(Vector2.Zero, new Vector2(1f, 1f), trigger: setup != "neither is a trigger");
        var holder = new SceneObject("holder");
        // The extra parent is there in every setup, but only "parent inactive" makes use of it.
        target.SceneObject.SetParent(holder);
        switch (setup)
        {
            case "collider disabled": target.Enabled = false; break;
            case "object inactive": target.SceneObject.SetActive(false); break;
            case "parent inactive": holder.SetActive(false); break;
            case "listener disabled": listener.Enabled = false; break;
        }

        // Long enough for the arrow to pass right through the target, so an empty list means that
        // the callbacks were held back.
        host.RunFor(1f);

        Assert.Empty(listener.hits);
        // The bounds of a switched-off collider can still be read.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0f), target.Bounds.Min);
        _ = tip;
    }

    [Fact]
    public void A_collider_switched_off_and_on_while_overlapping_enters_again()
    {
        var (body, _, listener) = MakeArrow(new Vector2(-1f, 0f), new Vector2(5f, 0f));
        var target = MakeTarget(Vector2.Zero, new Vector2(1f, 1f));
        // One unit of travel puts the tip at the target's centre, where it then stops.
        host.RunFor(0.2f);
        body.Velocity = Vector2.Zero;
        Assert.Single(listener.hits);

        // No step runs between the two lines, so no step can see the gap; switching off must
        // itself make the overlap be forgotten.
        target.Enabled = false;
        target.Enabled = true;
        host.RunFor(0.1f);
        Assert.Equal(2, listener.hits.Count);
    }

    [Fact]
    public void A_callback_that_switches_the_other_collider_off_stops_further_callbacks_for_it()
    {
        // Two overlapping triggers met in the same step: the first callback switches the arrow's tip off.
        var (_, tip, listener) = MakeArrow(new Vector2(-1f, 0f), new Vector2(5f, 0f));
        MakeTarget(new Vector2(0f, 0f), new Vector2(1f, 1f));
        MakeTarget(new Vector2(0f, 0.1f), new Vector2(1f, 1f));
        // Both targets have the same left edge and cover the tip's height, so the arrow meets them
        // in one step. The second enter is already due when the first callback runs and has to be
        // dropped.
        listener.onHit = _ => tip.Enabled = false;

        host.RunFor(1f);

        Assert.Single(listener.hits);
    }

    [Fact]
    public void Colliders_of_one_body_do_not_report_each_other()
    {
        var unit = new SceneObject("unit");
        unit.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var listener = unit.AddComponent<TriggerCounter>();
        var bodyBox = new SceneObject("body", unit).AddComponent<BoxCollider2D>();
        bodyBox.IsTrigger = true;
        var crit = new SceneObject("crit", unit).AddComponent<BoxCollider2D>();
        crit.IsTrigger = true;
        crit.Size = new Vector2(0.3f, 0.3f);

        host.RunFor(0.5f);

        Assert.Empty(listener.hits);
        // The two boxes really do overlap, so the silence comes from their sharing one body. That
        // body is found on the parent.
        Assert.True(crit.Overlaps(bodyBox));
        Assert.Same(unit.GetComponent<Rigidbody2D>(), crit.AttachedRigidbody);
    }

    /// <summary>
    /// In the second row the offset of 1 is scaled by 2, so the centre is at x = 3 + 2 = 5, and the
    /// half width of 2 gives 3 to 7. A negative scale moves the offset to the other side but keeps
    /// min below max. At 45 degrees a 2 by 2 box reaches √2 from its centre, hence 1 ± 1.41421.
    /// </summary>
    [Theory]
    // position, scale, rotation, size, offset -> min, max
    [InlineData(3f, 1f, 1f, 1f, 0f, 2f, 4f, 0f, 0f, 2f, -1f, 4f, 3f)]
    [InlineData(3f, 1f, 2f, 0.5f, 0f, 2f, 4f, 1f, 0f, 3f, 0f, 7f, 2f)]
    [InlineData(3f, 1f, -2f, 1f, 0f, 2f, 4f, 1f, 0f, -1f, -1f, 3f, 3f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 2f, 2f, 0f, 0.5f, -1f, -1.5f, 1f, 0.5f)]
    [InlineData(0f, 0f, 1f, 1f, 90f, 2f, 4f, 0f, 0f, -2f, -1f, 2f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 45f, 2f, 2f, 0f, 0f, -0.41421f, -0.41421f, 2.41421f, 2.41421f)]
    public void Collider_bounds_follow_the_objects_placement_at_once(
        float px, float py, float sx, float sy, float rotation, float w, float h, float ox, float oy,
        float minX, float minY, float maxX, float maxY)
    {
        var box = MakeTarget(Vector2.Zero, new Vector2(w, h));
        box.Offset = new Vector2(ox, oy);
        _ = box.Bounds; // read once before the move: nothing may be cached

        box.Transform.Position = new Vector3(px, py, 2f);
        box.Transform.LocalScale = new Vector3(sx, sy, 1f);
        box.Transform.LocalRotation = rotation;
        var b = box.Bounds;

        Assert.Equal(minX, b.Min.X, 4);
        Assert.Equal(minY, b.Min.Y, 4);
        Assert.Equal(maxX, b.Max.X, 4);
        Assert.Equal(maxY, b.Max.Y, 4);
        // The box is flat, and its depth is that of the object.
        Assert.Equal(2f, b.Center.Z);
    }

    [Fact]
    public void A_child_colliders_bounds_follow_its_parent_including_a_mirror()
    {
        var unit = new SceneObject("unit");
        var box = new SceneObject("hitbox", unit).AddComponent<BoxCollider2D>();
        box.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        box.Size = new Vector2(1f, 2f);
        // Bounds must be right for a disabled collider too, with no step run to refresh them.
        box.Enabled = false;
        Assert.Equal(new Vector3(1f, 0f, 0f), box.Bounds.Center);

        unit.Transform.Position = new Vector3(5f, 1f, 0f);
        unit.Transform.LocalScale = new Vector3(-2f, 2f, 1f);

        var b = box.Bounds;
        // The mirror turns the local offset of 1 into -2, so the centre is at 5 - 2 = 3, while the
        // size stays positive at 2 by 4.
        Assert.Equal(new Vector3(3f, 1f, 0f), b.Center);
        Assert.Equal(new Vector3(2f, 4f, 0f), b.Size);
    }

    [Fact]
    public void Overlap_queries_find_enabled_colliders_by_their_true_shape()
    {
        var a = MakeTarget(new Vector2(0f, 0f), new Vector2(2f, 2f), trigger: false);
        var b = MakeTarget(new Vector2(3f, 0f), new Vector2(2f, 2f));
        var off = MakeTarget(new Vector2(0f, 0f), new Vector2(4f, 4f));
        off.Enabled = false;
        var diamond = MakeTarget(new Vector2(0f, 5f), new Vector2(2f, 2f));
        diamond.Transform.LocalRotation = 45f;
        var results = new List<Collider2D>();

        // The point also lies in the disabled 4 by 4 box, which must not be found, so only the
        // solid one counts.
        Assert.Equal(1, Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f), results));
        Assert.Same(a, results[0]);
        Assert.Equal(0, Physics2D.OverlapPoint(new Vector2(3f, 0f), results, includeTriggers: false));
        // Inside the diamond's bounding box but outside the diamond itself.
        Assert.Equal(0, Physics2D.OverlapPoint(new Vector2(0.9f, 5.9f), results));
        // Turned by 45 degrees, the box reaches √2, about 1.41, above its centre at y = 5, so 6.3
        // is inside.
        Assert.Equal(1, Physics2D.OverlapPoint(new Vector2(0f, 6.3f), results));

        // The query spans x from 0.9 to 2.1, just over the right edge of a at 1 and the left edge
        // of b at 2.
        Assert.Equal(2, Physics2D.OverlapBox(new Vector2(1.5f, 0f), new Vector2(1.2f, 0.5f), 0f, results));
        Assert.Contains(a, results);
        Assert.Contains(b, results);
        // Bounding boxes meet but the shapes do not; then they do.
        Assert.Equal(0, Physics2D.OverlapBox(new Vector2(1.5f, 6.5f), new Vector2(0.5f, 0.5f), 0f, results));
        // The nearest corner is 0.55 from the diamond's centre on both axes; together that is 1.1,
        // below the 1.41 at which its sides lie.
        Assert.Equal(1, Physics2D.OverlapBox(new Vector2(0.8f, 5.8f), new Vector2(0.5f, 0.5f), 0f, results));
        Assert.Same(diamond, results[0]);
        // The query box turns too.
        Assert.Equal(0, Physics2D.OverlapBox(new Vector2(2f, 5f), new Vector2(0.3f, 2f), 0f, results));
        // Upright, the query starts at x = 1.85, beyond the diamond's tip at 1.41; turned, it
        // starts at 1 and reaches it.
        Assert.Equal(1, Physics2D.OverlapBox(new Vector2(2f, 5f), new Vector2(0.3f, 2f), 90f, results));
    }

    [Fact]
    public void Steps_allocate_nothing_once_running()
    {
        var system = PhysicsSystem.For(host.Engine);
        var bodies = new List<Rigidbody2D>();
        int hits = 0;
        for (int i = 0; i < 60; i++)
        {
            var (body, _, listener) = MakeArrow(new Vector2(i * 0.3f, i % 5), new Vector2(i % 2 == 0 ? 3f : -3f, 0.5f));
            body.GravityScale = 0.1f;
            body.LinearDrag = 0.5f;
            // The hit lists are not cleared between runs, so room is reserved up front; otherwise
            // their growth would count as an allocation.
            listener.hits.Capacity = 1000;
            bodies.Add(body);
            MakeTarget(new Vector2(i * 0.3f + 0.1f, i % 3), new Vector2(0.5f, 0.5f));
        }
        // Putting every body back to its start makes each run repeat much the same motion and the
        // same contacts. The system is stepped directly, so the host's frame work stays out of the
        // measurement.
        void Run()
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                bodies[i].Position = new Vector2(i * 0.3f, i % 5);
                bodies[i].Velocity = new Vector2(i % 2 == 0 ? 3f : -3f, 0.5f);
            }
            for (int i = 0; i < 200; i++) system.Step(Time.FixedStep);
        }
        // A first run lets buffers grow and code compile before anything is measured.
        Run();
        for (int i = 0; i < bodies.Count; i++) hits += bodies[i].GetComponent<TriggerCounter>()!.hits.Count;

        long allocated = SteadyAllocation.Least(Run);

        // Without a fair number of contacts the zero below would say nothing about the callback
        // path.
        Assert.True(hits > 50, $"only {hits} trigger enters");
        Assert.Equal(0, allocated);
    }
}
