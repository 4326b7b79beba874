using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Physics;

/// <summary>
/// Moves its object at every physics step while the object is active: velocity += (gravity * scale +
/// forces / mass) * dt, then drag, then position += velocity * dt (semi-implicit Euler) and the angle
/// about z += angular velocity * dt. The object's world position is read anew at every step, so game
/// code may teleport it between steps. A body also lets the trigger shapes of its object and of the
/// object's children report overlaps with static shapes. A change of its velocity, set by anyone or
/// moved by a step, is reported: the world hands it to the components of its object
/// (<see cref="Component.OnVelocityChanged"/>) before the next frame steps.
/// </summary>
[MadeInBatches]
public sealed class RigidBody : Component
{
    // The body's values live in its physics world's table while it is there; before it joins and
    // after it has left they are kept in a holder of their own, so the properties work at any time
    // and the handle a crowd's frame steps visit stays small. The holder is made when the body first
    // joins (if not before), not when it leaves, which happens in the middle of play; once made it is
    // kept: a body made again (a reused copy) leaves its table again without making another.
    private PhysicsWorld? physics;
    private Holder? detached;

    /// <summary>The body's place in its physics world's table; -1 when it is not there.</summary>
    internal int Index = -1;

    private ref BodyState Values => ref (Index >= 0 ? ref physics!.Bodies[Index] : ref (detached ??= new Holder()).Values);

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Values.Velocity;
        set
        {
            // The table is written, and the change reported, only when the velocity changes.
            ref var velocity = ref Values.Velocity;
            if (BodyState.SameBits(velocity, value)) return;
            velocity = value;
            if (Index >= 0) physics!.Report(Index);
        }
    }

    /// <summary>Degrees per second about z (counter-clockwise when positive).</summary>
    public float AngularVelocity
    {
        get => Values.AngularVelocity;
        set => Values.AngularVelocity = value;
    }

    /// <summary>Mass in the units forces are given in (force 1 on mass 1 adds 1 unit/s per second); default 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a finite number above zero.</exception>
    public float Mass
    {
        get => Values.Mass;
        set => Values.Mass = float.IsFinite(value) && value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a finite number above zero.");
    }

    /// <summary>Multiplier of <see cref="PhysicsWorld.Gravity"/> for this body; default 0 (no gravity).</summary>
    public float GravityScale
    {
        get => Values.GravityScale;
        set => Values.GravityScale = value;
    }

    /// <summary>
    /// Slows the body each step by velocity *= 1 / (1 + drag * dt), per second; default 0. A drag of 1
    /// takes about 2% of the speed per 0.02 s step.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not a finite number.</exception>
    public float LinearDrag
    {
        get => Values.LinearDrag;
        set => Values.LinearDrag = float.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A body's linear drag must be a finite number, zero or more.");
    }

    /// <summary>Moved by its velocities only: forces, gravity and drag leave it alone.</summary>
    public bool IsKinematic
    {
        get => Values.IsKinematic;
        set => Values.IsKinematic = value;
    }

    /// <summary>
    /// Adds a continuous force (mass times world units per second²) over the next physics step only:
    /// that step adds force * dt / mass to the velocity. Forces added before the step add up; the next
    /// step clears them whether or not it moved the body. A force added in a physics-step handler acts
    /// in the same step; one added in a trigger handler, in the step after.
    /// </summary>
    public void AddForce(Vector2 force) => Values.PendingForce += force;

    protected internal override bool IsRenewable => true;

    protected internal override void Renew()
    {
        base.Renew();
        physics = null;
        Index = -1;
        // The holder stays, with a new body's values, for the next time the body leaves a table.
        if (detached is not null) detached.Values = BodyState.Default;
    }

    internal override void Attach()
    {
        physics = Owner.World.Physics;
        detached ??= new Holder();
        physics.AddBody(this, detached.Values);
    }

    internal override void Detach() => physics!.RemoveBody(this);

    /// <summary>The body leaves its world's table: its values are kept here from now on.</summary>
    internal void Leave(in BodyState state)
    {
        detached!.Values = state;
        detached.Values.IsDetached = false;
        detached.Values.IsReported = false;
        Index = -1;
    }

    private sealed class Holder
    {
        public BodyState Values = BodyState.Default;
    }
}

/// <summary>
/// A body's values in its physics world's table, next to those of the other bodies, so a step moves
/// every body by walking one array.
/// </summary>
internal struct BodyState
{
    public Vector2 Velocity;
    /// <summary>Forces added since the last step.</summary>
    public Vector2 PendingForce;
    public float AngularVelocity;
    public float Mass;
    public float GravityScale;
    public float LinearDrag;
    /// <summary>The slot of the body's object in the pose table.</summary>
    public int Pose;
    public bool IsKinematic;
    /// <summary>Set when the object is removed; the body leaves the table at the end of that frame.</summary>
    public bool IsDetached;
    /// <summary>Written in the physics world's reports and not yet handed on.</summary>
    public bool IsReported;

    public static BodyState Default => new() { Mass = 1 };

    /// <summary>True when the two are the same to the bit (so writing one over the other changes nothing).</summary>
    public static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
}
