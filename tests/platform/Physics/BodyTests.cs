/*
 * Checks how bodies move under force, drag, gravity, velocity and direct placement, and when they
 * stay still. Most tests attach a Pusher, which adds its force and counts in each physics step,
 * and then RunSteps advances the host until that count is reached. Expected values come from
 * formulas over the number of steps and Dt, so they do not depend on how many frames the host
 * needed. The host is created for each test case and disposed after it.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Physics;

/// <summary>Pushes a body with the same force in every physics step and counts the steps.</summary>
public sealed class Pusher : Component
{
    public Rigidbody2D? body;
    public Vector2 force;
    public int steps;

    protected override void OnStep()
    {
        // The body must be assigned before the first step, or this throws. A zero force is fine
        // and leaves the pusher as a plain step counter.
        body!.AddForce(force);
        steps++;
    }
}

public sealed class BodyTests : IDisposable
{
    private const float Dt = Time.FixedStep;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Rigidbody2D MakeBody(Vector2 position, float gravityScale = 0f)
    {
        var obj = new SceneObject("body");
        // The depth of 0.5 lets a test see that movement in the plane leaves z alone.
        obj.Transform.Position = new Vector3(position, 0.5f);
        var body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = gravityScale;
        return body;
    }

    /// <summary>
    /// The target is the pusher's total since it was added, not a number of further steps: after
    /// 50, asking for 75 runs 25 more. The limit makes a host that stops stepping fail the test
    /// instead of looping forever.
    /// </summary>
    private void RunSteps(Pusher pusher, int steps) => Assert.True(host.RunUntil(() => pusher.steps >= steps, steps * 2 + 10));

    [Theory]
    [InlineData(10f, 2f, 0f, 0f, 50)]
    [InlineData(10f, 2f, 4f, 0f, 50)]
    [InlineData(0f, 1f, 2f, 5f, 25)]
    [InlineData(-3f, 0.5f, 1f, 1f, 10)]
    [InlineData(6f, 3f, 0.5f, -2f, 80)]
    public void Velocity_and_position_follow_force_and_drag_over_a_run_of_steps(float force, float mass, float drag, float v0, int n)
    {
        var body = MakeBody(new Vector2(1f, 2f));
        body.Mass = mass;
        body.LinearDrag = drag;
        body.Velocity = new Vector2(v0, 0f);
        var pusher = body.SceneObject.AddComponent<Pusher>();
        pusher.body = body;
        pusher.force = new Vector2(force, 0f);

        RunSteps(pusher, n);

        // v(k+1) = r (v(k) + a) with a = F / m × dt and r = 1 / (1 + drag × dt), in closed form.
        double a = force / (double)mass * Dt;
        // Fifty steps make one second, so Dt is 0.02. For the first row a is 10 / 2 × 0.02 = 0.1
        // and r is 1, which gives a velocity of 5 and a position of 1 + 0.02 × 127.5 = 3.55.
        double r = 1.0 / (1.0 + drag * Dt);
        double vn, sum;
        // Without drag r is 1, and the general formulas would divide by 1 - r = 0.
        if (drag == 0f)
        {
            vn = v0 + n * a;
            sum = n * (double)v0 + a * n * (n + 1) / 2.0;
        }
        else
        {
            // These are geometric series: r + r² + ... + rⁿ equals r (1 - rⁿ) / (1 - r).
            double rn = Math.Pow(r, n);
            vn = rn * v0 + a * r * (1 - rn) / (1 - r);
            sum = v0 * r * (1 - rn) / (1 - r) + a * r / (1 - r) * (n - r * (1 - rn) / (1 - r));
        }
        // The sum runs over v(1) to v(n), because each step updates the velocity first and then
        // moves by the new value. The 1.0 is the starting x.
        double xn = 1.0 + Dt * sum;
        // The tolerance is relative for large values and absolute below 1, since the body gathers
        // single-precision rounding in each step while the formula works in doubles.
        Assert.Equal(vn, body.Velocity.X, 1e-3 * Math.Max(1, Math.Abs(vn)));
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Equal(xn, body.Position.X, 1e-3 * Math.Max(1, Math.Abs(xn)));
        Assert.Equal(2f, body.Position.Y);
        Assert.Equal(0.5f, body.Transform.Position.Z);
        Assert.Equal(MathF.Abs(body.Velocity.X), body.Speed, 5);
    }

    [Theory]
    [InlineData(1f, 0f, -9.81f, false)]
    [InlineData(0f, 0f, -9.81f, false)]
    [InlineData(2.5f, 0f, -9.81f, false)]
    [InlineData(1f, 0f, -5f, true)]
    [InlineData(-1f, 3f, -10f, true)]
    public void Gravity_pulls_by_the_world_gravity_times_the_gravity_scale(float scale, float gx, float gy, bool setGravity)
    {
        // Rows that skip this check the gravity that a new host starts with.
        if (setGravity) Physics2D.Gravity = new Vector2(gx, gy);
        Assert.Equal(new Vector2(gx, gy), Physics2D.Gravity);
        var body = MakeBody(Vector2.Zero, scale);
        var pusher = body.SceneObject.AddComponent<Pusher>();
        pusher.body = body;

        RunSteps(pusher, 40);

        // With scale 1 and -9.81, 40 steps give a y velocity of -7.848 and a y position of about
        // -3.218.
        Assert.Equal(gx * scale * Dt * 40, body.Velocity.X, 3);
        Assert.Equal(gy * scale * Dt * 40, body.Velocity.Y, 3);
        // x(n) = dt² × g × s × n (n + 1) / 2
        Assert.Equal(gy * scale * Dt * Dt * 40 * 41 / 2f, body.Position.Y, 3);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_gravity_and_drag_but_move_by_their_velocity()
    {
        var body = MakeBody(new Vector2(0f, 1f), gravityScale: 1f);
        body.BodyType = RigidbodyType2D.Kinematic;
        body.LinearDrag = 5f;
        body.Velocity = new Vector2(2f, -1f);
        var pusher = body.SceneObject.AddComponent<Pusher>();
        pusher.body = body;
        // Gravity, drag and this push would each change the velocity if they counted for a
        // kinematic body.
        pusher.force = new Vector2(100f, 100f);

        RunSteps(pusher, 25);

        Assert.Equal(new Vector2(2f, -1f), body.Velocity);
        // Twenty-five steps are half a second, so the body goes 1 to the right and 0.5 down.
        Assert.Equal(2f * 25 * Dt, body.Position.X, 4);
        Assert.Equal(1f - 25 * Dt, body.Position.Y, 4);

        // Forces gathered while kinematic do not carry over when the body turns dynamic.
        body.IsKinematic = false;
        // With gravity, drag and the push all off, only a leftover force could still change the
        // velocity in the five steps that follow.
        body.GravityScale = 0f;
        body.LinearDrag = 0f;
        pusher.force = Vector2.Zero;
        RunSteps(pusher, 30);
        Assert.Equal(new Vector2(2f, -1f), body.Velocity);
    }

    [Fact]
    public void Forces_added_between_steps_count_once_at_the_next_step()
    {
        var body = MakeBody(Vector2.Zero);
        body.Mass = 2f;
        var pusher = body.SceneObject.AddComponent<Pusher>();
        pusher.body = body;
        host.Step(3);
        // Frames and physics steps need not match one to one, so the count is read here and later
        // targets are set relative to it.
        int steps = pusher.steps;

        // Added outside any step: both wait for the next one, where they add up.
        body.AddForce(new Vector2(10f, 0f));
        body.AddForce(new Vector2(0f, 4f));
        Assert.Equal(new Vector2(10f, 4f), body.AccumulatedForce);
        Assert.Equal(Vector2.Zero, body.Velocity);
        RunSteps(pusher, steps + 1);
        // Half of (10, 4) over 0.02 seconds is (0.1, 0.04).
        var expected = new Vector2(10f, 4f) / 2f * Dt;
        Assert.Equal(expected, body.Velocity);
        Assert.Equal(Vector2.Zero, body.AccumulatedForce);

        // Nineteen more steps without drag would show a force that was applied a second time.
        RunSteps(pusher, steps + 20);
        Assert.Equal(expected, body.Velocity);

        // While paused no step runs: the force waits, and still counts only once.
        Time.Scale = 0f;
        body.AddForce(new Vector2(-10f, 0f));
        host.Step(20);
        Assert.Equal(expected, body.Velocity);
        Time.Scale = 1f;
        steps = pusher.steps;
        RunSteps(pusher, steps + 5);
        // The waiting force takes 0.1 off x, which brings it back to about 0 while y keeps its
        // 0.04.
        Assert.Equal(expected + new Vector2(-10f, 0f) / 2f * Dt, body.Velocity);
    }

    [Fact]
    public void At_time_scale_zero_no_body_moves_and_no_trigger_fires()
    {
        var body = MakeBody(new Vector2(-1f, 0f), gravityScale: 1f);
        body.Velocity = new Vector2(5f, 0f);
        body.SceneObject.AddComponent<BoxCollider2D>();
        var listener = body.SceneObject.AddComponent<TriggerCounter>();
        var wall = new SceneObject("wall").AddComponent<BoxCollider2D>();
        wall.IsTrigger = true;
        wall.Transform.Position = new Vector3(0.5f, 0f, 0f);
        host.Step();
        var before = body.Position;

        Time.Scale = 0f;
        // At this speed a second of running time would carry the body far past the wall, so the
        // empty hit list is not just a matter of distance.
        body.Velocity = new Vector2(50f, 0f);
        host.Step(60);

        Assert.Equal(before, body.Position);
        Assert.Equal(new Vector2(50f, 0f), body.Velocity);
        Assert.Empty(listener.hits);
    }

    [Fact]
    public void Setting_the_position_teleports_and_the_body_follows_its_transform()
    {
        var parent = new SceneObject("cart");
        var body = MakeBody(Vector2.Zero);
        body.SceneObject.SetParent(parent);
        body.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        body.Position = new Vector2(4f, 3f);
        // Setting the 2D position keeps the depth, which the local position above had put to 0.
        Assert.Equal(new Vector3(4f, 3f, 0f), body.Transform.Position);
        Assert.Equal(new Vector2(4f, 3f), body.Position);

        // Moving the parent carries the body; its next step starts from there.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // The local offset of (4, 3) stays, so the parent's x of 10 makes 14.
        Assert.Equal(new Vector2(14f, 3f), body.Position);
        body.Velocity = new Vector2(1f, 0f);
        var pusher = body.SceneObject.AddComponent<Pusher>();
        pusher.body = body;
        RunSteps(pusher, 10);
        Assert.Equal(14f + 10 * Dt, body.Position.X, 4);

        // MovePosition lands the body there in the next step, whatever its velocity.
        body.MovePosition(new Vector2(-2f, -2f));
        // The request waits for a step; reading the position before that still gives the old
        // place.
        Assert.Equal(14f + 10 * Dt, body.Position.X, 4);
        RunSteps(pusher, 11);
        Assert.Equal(new Vector2(-2f, -2f), body.Position);
    }

    [Fact]
    public void Angular_velocity_turns_the_body_unless_its_rotation_is_frozen()
    {
        var body = MakeBody(Vector2.Zero);
        body.AngularVelocity = 90f;
        var pusher = body.SceneObject.AddComponent<Pusher>();
        pusher.body = body;
        RunSteps(pusher, 50);
        // 90 degrees per second over 50 steps of 0.02 seconds is a quarter turn.
        Assert.Equal(90f, body.Rotation, 3);
        Assert.Equal(90f, body.Transform.Rotation, 3);

        body.FreezeRotation = true;
        body.AngularVelocity = 90f;
        RunSteps(pusher, 75);
        Assert.Equal(90f, body.Rotation, 3);
        // The spin was set after freezing, and the steps clear it instead of keeping it for later.
        Assert.Equal(0f, body.AngularVelocity);

        // Freezing stops turning by angular velocity, but an explicit rotation is still carried
        // out.
        body.MoveRotation(-30f);
        RunSteps(pusher, 76);
        Assert.Equal(-30f, body.Rotation, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_mass_of_zero_or_below_is_refused(float mass)
    {
        var body = MakeBody(Vector2.Zero);
        body.Mass = 3f;
        // Capturing starts after the valid mass is set, so the message can only come from the
        // refused one. NaN is among the cases because a plain test for zero or below is false for
        // it and would let it in.
        using var log = new Log.Capture();
        body.Mass = mass;
        Assert.Equal(3f, body.Mass);
        Assert.True(log.Contains("mass"));
    }

    [Fact]
    public void Disabled_bodies_and_bodies_on_inactive_objects_are_not_simulated()
    {
        var a = MakeBody(Vector2.Zero);
        var b = MakeBody(Vector2.Zero);
        a.Velocity = b.Velocity = new Vector2(1f, 0f);
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        host.Step(30);
        Assert.Equal(Vector2.Zero, a.Position);
        Assert.Equal(Vector2.Zero, b.Position);
        // The bodies are not merely still: the system does not count them at all.
        Assert.Equal(0, host.Engine.GetSystem<PhysicsSystem>()!.BodyCount);
    }
}
