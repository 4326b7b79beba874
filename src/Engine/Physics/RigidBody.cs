using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Physics;

/// <summary>
/// Moves its object at every physics step while the object is active: velocity += (gravity * scale +
/// forces / mass) * dt, then drag, then position += velocity * dt (semi-implicit Euler) and the angle
/// about z += angular velocity * dt. The object's world position is read anew at every step, so game
/// code may teleport it between steps. A body also lets the trigger shapes of its object and of the
/// object's children report overlaps with static shapes.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1;
    private float linearDrag;
    private Vector2 pendingForce;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second about z (counter-clockwise when positive).</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Mass in the units forces are given in (force 1 on mass 1 adds 1 unit/s per second); default 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a finite number above zero.</exception>
    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) && value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a finite number above zero.");
    }

    /// <summary>Multiplier of <see cref="PhysicsWorld.Gravity"/> for this body; default 0 (no gravity).</summary>
    public float GravityScale { get; set; }

    /// <summary>
    /// Slows the body each step by velocity *= 1 / (1 + drag * dt), per second; default 0. A drag of 1
    /// takes about 2% of the speed per 0.02 s step.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not a finite number.</exception>
    public float LinearDrag
    {
        get => linearDrag;
        set => linearDrag = float.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A body's linear drag must be a finite number, zero or more.");
    }

    /// <summary>Moved by its velocities only: forces, gravity and drag leave it alone.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>
    /// Adds a continuous force (mass times world units per second²) over the next physics step only:
    /// that step adds force * dt / mass to the velocity. Forces added before the step add up; the next
    /// step clears them whether or not it moved the body. A force added in a physics-step handler acts
    /// in the same step; one added in a trigger handler, in the step after.
    /// </summary>
    public void AddForce(Vector2 force) => pendingForce += force;

    internal override void Attach() => Owner.World.Physics.AddBody(this);

    internal override void Detach() => Owner.World.Physics.RemoveBody(this);

    /// <summary>Set when the object is removed; the body leaves the world at the end of that frame.</summary>
    internal bool IsDetached;

    /// <summary>One step of <paramref name="dt"/> seconds under <paramref name="gravity"/>.</summary>
    internal void Integrate(float dt, Vector2 gravity)
    {
        var force = pendingForce;
        pendingForce = Vector2.Zero;
        if (!Owner.IsActive) return;

        var velocity = Velocity;
        if (!IsKinematic)
        {
            velocity += (gravity * GravityScale + force / mass) * dt;
            if (linearDrag > 0) velocity *= 1f / (1f + linearDrag * dt);
            Velocity = velocity;
        }

        var transform = Owner.Transform;
        // A body at rest is left where it is, so a child's local position does not drift by rounding.
        if (velocity != Vector2.Zero)
        {
            var position = transform.Position;
            transform.Position = new Vector3(position.X + velocity.X * dt, position.Y + velocity.Y * dt, position.Z);
        }
        if (AngularVelocity != 0)
        {
            var rotation = transform.Rotation;
            // Kept within a turn so the angle stays precise however long the body spins.
            transform.Rotation = rotation with { Z = (rotation.Z + AngularVelocity * dt) % 360f };
        }
    }
}
