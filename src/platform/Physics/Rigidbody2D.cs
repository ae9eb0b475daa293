using System.Numerics;

namespace Statuefall.Platform;

/// <summary>How a body responds to the physics step.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by its velocity, which forces, gravity and drag change.</summary>
    Dynamic,
    /// <summary>Moved by its velocity only; forces and gravity are ignored.</summary>
    Kinematic,
}

/// <summary>
/// A body that moves its object in the physics step. Each step, for a dynamic body: accumulated forces and
/// gravity change the velocity (dv = F / m × dt, dv = gravity × gravity scale × dt), the linear drag damps it
/// (v × 1 / (1 + drag × dt)), then the object's world position moves by v × dt. A kinematic body only moves
/// by its velocity. Position and rotation are always read from the object's transform, so moving the object
/// (or its parent) moves the body too; setting <see cref="Position"/> is a teleport.
/// A body whose component is disabled, or whose object is inactive, is not simulated.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [ContentField] private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [ContentField] private float mass = 1f;
    [ContentField] private float linearDrag;
    [ContentField] private float angularDrag;
    [ContentField] private float gravityScale = 1f;
    [ContentField] private bool freezeRotation;

    private Vector2 velocity;
    private float angularVelocity;
    private Vector2 force;
    private bool hasMovePosition;
    private Vector2 movePosition;
    private bool hasMoveRotation;
    private float moveRotation;

    /// <summary>Where the physics system keeps this body (-1 when it is not simulated).</summary>
    internal int PhysicsIndex = -1;

    public RigidbodyType2D BodyType { get => bodyType; set => bodyType = value; }

    /// <summary>A kinematic body is moved by its velocity only.</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>The mass; values of 0 or below are refused (the mass stays as it was).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Rigidbody2D on '{SceneObject?.Name}': a mass of {value} is not allowed; it stays {mass}.");
                return;
            }
            mass = value;
        }
    }

    /// <summary>Damping of the velocity: each step v becomes v × 1 / (1 + drag × dt). Negative values count as 0.</summary>
    public float LinearDrag { get => linearDrag; set => linearDrag = value > 0f ? value : 0f; }

    /// <summary>Damping of the angular velocity, as <see cref="LinearDrag"/>.</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = value > 0f ? value : 0f; }

    /// <summary>How strongly the world gravity (<see cref="Physics2D.Gravity"/>) pulls this body; 0 for none.</summary>
    public float GravityScale { get => gravityScale; set => gravityScale = value; }

    /// <summary>While set, the angular velocity does not turn the body (explicit rotations still do).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (value) angularVelocity = 0f;
        }
    }

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    /// <summary>The length of the velocity.</summary>
    public float Speed => velocity.Length();

    /// <summary>Degrees a second, anticlockwise.</summary>
    public float AngularVelocity { get => angularVelocity; set => angularVelocity = freezeRotation ? 0f : value; }

    /// <summary>The force gathered since the last step (applied and cleared by the next one).</summary>
    public Vector2 AccumulatedForce => force;

    /// <summary>The world position of the object. Setting it teleports the object (and drops a pending <see cref="MovePosition"/>).</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            hasMovePosition = false;
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The world rotation of the object in degrees. Setting it turns the object at once.</summary>
    public float Rotation
    {
        get => Transform.Rotation;
        set
        {
            hasMoveRotation = false;
            Transform.Rotation = value;
        }
    }

    /// <summary>Adds a force (world units) that acts over the next physics step: dv = F / m × dt. Forces add up until then.</summary>
    public void AddForce(Vector2 f) => force += f;

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse) => velocity += impulse / mass;

    /// <summary>The next step puts the body at this world position instead of moving it by its velocity.</summary>
    public void MovePosition(Vector2 position)
    {
        hasMovePosition = true;
        movePosition = position;
    }

    /// <summary>The next step turns the body to this world rotation (degrees), even when its rotation is frozen.</summary>
    public void MoveRotation(float degrees)
    {
        hasMoveRotation = true;
        moveRotation = degrees;
    }

    protected override void OnCreate()
    {
        if (!(mass > 0f) || float.IsInfinity(mass))
        {
            Log.Warning($"Rigidbody2D on '{SceneObject.Name}': a mass of {mass} is not allowed; using 1.");
            mass = 1f;
        }
        if (linearDrag < 0f) linearDrag = 0f;
        if (angularDrag < 0f) angularDrag = 0f;
    }

    protected override void OnEnable() => PhysicsSystem.For(Engine.Current).AddBody(this);

    protected override void OnDisable()
    {
        // A body that stops being simulated forgets what was meant for its next step.
        force = Vector2.Zero;
        hasMovePosition = hasMoveRotation = false;
        PhysicsSystem.For(Engine.Current).RemoveBody(this);
    }

    /// <summary>One physics step of length dt under the given world gravity.</summary>
    internal void Integrate(float dt, Vector2 gravity)
    {
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            velocity += (force / mass + gravity * gravityScale) * dt;
            if (linearDrag > 0f) velocity *= 1f / (1f + linearDrag * dt);
            if (angularDrag > 0f) angularVelocity *= 1f / (1f + angularDrag * dt);
        }
        force = Vector2.Zero;

        var transform = Transform;
        if (hasMovePosition)
        {
            hasMovePosition = false;
            var p = transform.Position;
            transform.Position = new Vector3(movePosition.X, movePosition.Y, p.Z);
        }
        else if (velocity.X != 0f || velocity.Y != 0f)
        {
            var p = transform.Position;
            transform.Position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        }

        if (hasMoveRotation)
        {
            hasMoveRotation = false;
            transform.Rotation = moveRotation;
        }
        else if (!freezeRotation && angularVelocity != 0f)
            transform.Rotation += angularVelocity * dt;
    }
}
