// The physics table: bodies' values in one flat array, moved a fixed step at a time, and the
// trigger pairs found by the broadphase (ShapeSweep), returned as reports; bodies whose velocity
// changed are written down for the world to hand on.
// - Assumes steps of 0.02 s and objects that move little per step; objects with a parent are moved
//   and measured through their transforms.
// - Data: Bodies (BodyState) with their handles, this step's and the last step's pairs, the report lists.

using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Physics;

/// <summary>
/// Moves rigid bodies and finds trigger overlaps, one fixed step at a time (0.02 s, run by the
/// world's frame after the physics-step handlers).
/// <list type="bullet">
/// <item>A step integrates the bodies of active objects, then finds the overlapping pairs of trigger
/// shapes on different objects where at least one object, or a parent of it, has a body.</item>
/// <item>It runs no game code: it returns its reports (for each pair, in the order the two shapes
/// were created: a begin when the overlap is new this step, then a stay, every step of the overlap,
/// the first included), and the world hands them to both sides afterwards. An overlap that ends,
/// also because a side became inactive, and later comes back is new again.</item>
/// <item>The bodies whose velocity changed, set by game code or moved by a step, are written down
/// too (<see cref="TakeReported"/>); the world hands them on before the frame steps.</item>
/// <item>Bodies and shapes made since the last step join at the next one. Those of destroyed objects
/// leave at the end of their frame (<see cref="ReleaseRemoved"/>), whatever the time scale, so
/// nothing here keeps a removed scene reachable while play is frozen.</item>
/// <item>Steady steps allocate nothing: the pair lists of this step and the last, and the report
/// list, are reused.</item>
/// <item>What a step works on sits in flat arrays here, walked in order: the bodies' values
/// (<see cref="Bodies"/>, in the order the bodies were made, which is the order they move in), the
/// positions and standing of their objects (<see cref="PoseTable"/>) and the shapes' measures and
/// bounds (<see cref="ShapeSweep"/>). <see cref="RigidBody"/> and <see cref="TriggerShape"/> are
/// handles into them. Objects with a parent are moved and measured through their transforms, as
/// their place depends on the parents'.</item>
/// </list>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>The values of every body, in the order the bodies were made; <see cref="RigidBody.Index"/> points here.</summary>
    internal BodyState[] Bodies = new BodyState[64];
    private RigidBody?[] bodyHandles = new RigidBody?[64];
    private int bodyEntries;
    private bool hasDetachedBodies;
    private readonly ShapeSweep sweep;
    private PairList pairs = new();
    private PairList previousPairs = new();
    private readonly List<TriggerEvent> events = new();
    // Bodies whose velocity changed (set, or moved by a step) since the last hand-on, and the list
    // handed on last (swapped, so neither allocates).
    // Room for a busy frame's reports from the start: each list grows on its own as they swap.
    private List<RigidBody> reported = new(64);
    private List<RigidBody> handedOn = new(64);
    private uint lastShapeId;

    internal PhysicsWorld(PoseTable poses)
    {
        Poses = poses;
        sweep = new ShapeSweep(Poses);
    }

    /// <summary>Positions and standing of the objects that have bodies or shapes (the world's).</summary>
    internal PoseTable Poses { get; }

    /// <summary>Acceleration of every body, times its gravity scale, in world units per second²; default (0, -9.81).</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Bodies in the world (on objects not yet removed), active or not.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Trigger shapes in the world (on objects not yet removed), active or not.</summary>
    public int ShapeCount { get; private set; }

    /// <summary>Overlapping pairs that the last step reported, less those of objects removed since.</summary>
    public int OverlapCount => previousPairs.Count;

    internal void AddBody(RigidBody body, in BodyState state)
    {
        if (bodyEntries == Bodies.Length)
        {
            Array.Resize(ref Bodies, bodyEntries * 2);
            Array.Resize(ref bodyHandles, bodyEntries * 2);
        }
        var pose = Poses.Bind(body.Owner.Transform);
        Poses.States[pose].BodyCount++;
        Bodies[bodyEntries] = state;
        Bodies[bodyEntries].Pose = pose;
        bodyHandles[bodyEntries] = body;
        body.Index = bodyEntries++;
        BodyCount++;
    }

    internal void RemoveBody(RigidBody body)
    {
        Bodies[body.Index].IsDetached = true;
        hasDetachedBodies = true;
        BodyCount--;
    }

    internal void AddShape(TriggerShape shape)
    {
        shape.Id = ++lastShapeId;
        sweep.Add(shape, Poses.Bind(shape.Owner.Transform));
        ShapeCount++;
    }

    internal void RemoveShape(TriggerShape shape)
    {
        sweep.Remove(shape);
        ShapeCount--;
    }

    internal void ShapeStarted(TriggerShape shape) => sweep.MarkStarted(shape);

    internal void ShapeChanged(TriggerShape shape) => sweep.MarkChanged(shape);

    /// <summary>Integrates every body, then finds the overlaps and returns this step's begin and stay reports.</summary>
    /// <param name="seconds">Length of the step; the world always passes 0.02.</param>
    /// <returns>The reports in the order to give them; the list is reused, valid until the next step.</returns>
    internal IReadOnlyList<TriggerEvent> Step(float seconds)
    {
        events.Clear();

        MoveBodies(seconds, Gravity);

        // This step's overlapping pairs, in a stable order.
        sweep.FindPairs(pairs);
        pairs.SortByKey();

        // Both lists are sorted, so one walk of the last step's keys finds the new pairs.
        var previous = 0;
        for (var i = 0; i < pairs.Count; i++)
        {
            var key = pairs.KeyAt(i);
            while (previous < previousPairs.Count && previousPairs.KeyAt(previous) < key) previous++;
            var isNew = previous == previousPairs.Count || previousPairs.KeyAt(previous) != key;
            var (first, second) = pairs.PairAt(i);
            if (isNew) events.Add(new TriggerEvent(TriggerPhase.Begin, first.Owner, second.Owner));
            events.Add(new TriggerEvent(TriggerPhase.Stay, first.Owner, second.Owner));
        }

        // This step's pairs are the next step's last ones; the spare list holds nothing meanwhile.
        (pairs, previousPairs) = (previousPairs, pairs);
        pairs.Clear();
        return events;
    }

    /// <summary>
    /// One step of <paramref name="dt"/> seconds for every body of an active object: velocity +=
    /// (gravity * scale + force / mass) * dt, then drag, then position += velocity * dt and the angle
    /// += angular velocity * dt. Forces are cleared whether or not the body moved.
    /// </summary>
    private void MoveBodies(float dt, Vector2 gravity)
    {
        var poses = Poses.States;
        for (var i = 0; i < bodyEntries; i++)
        {
            ref var body = ref Bodies[i];
            // Forces last one step; a body without any is not written to for them.
            var force = body.PendingForce;
            if (force != Vector2.Zero) body.PendingForce = Vector2.Zero;
            ref var pose = ref poses[body.Pose];
            if (body.IsDetached || (pose.Flags & PoseFlags.Active) == 0) continue;

            var velocity = body.Velocity;
            if (!body.IsKinematic)
            {
                velocity += (gravity * body.GravityScale + force / body.Mass) * dt;
                if (body.LinearDrag > 0) velocity *= 1f / (1f + body.LinearDrag * dt);
                // Written only when it changed, so bodies at a steady speed leave their table lines clean.
                if (!BodyState.SameBits(body.Velocity, velocity))
                {
                    body.Velocity = velocity;
                    Report(i);
                }
            }

            // A body at rest is left where it is, so a child's local position does not drift by rounding.
            if (velocity != Vector2.Zero)
            {
                if ((pose.Flags & PoseFlags.Root) != 0)
                {
                    ref var position = ref pose.Position;
                    position = new Vector3(position.X + velocity.X * dt, position.Y + velocity.Y * dt, position.Z);
                }
                else
                {
                    var transform = Poses.Transforms[body.Pose]!;
                    var position = transform.Position;
                    transform.Position = new Vector3(position.X + velocity.X * dt, position.Y + velocity.Y * dt, position.Z);
                }
            }
            if (body.AngularVelocity != 0)
            {
                var transform = Poses.Transforms[body.Pose]!;
                var rotation = transform.Rotation;
                // Kept within a turn so the angle stays precise however long the body spins.
                transform.Rotation = rotation with { Z = (rotation.Z + body.AngularVelocity * dt) % 360f };
            }
        }
    }

    /// <summary>The body at <paramref name="index"/> changed its velocity: written down once until the next hand-on.</summary>
    internal void Report(int index)
    {
        ref var body = ref Bodies[index];
        if (body.IsReported) return;
        body.IsReported = true;
        reported.Add(bodyHandles[index]!);
    }

    /// <summary>
    /// The bodies whose velocity changed since the last call (set by anyone, or moved by gravity, a
    /// force or drag in a step), in the order they first changed; bodies of removed objects are left
    /// out. The list is the world's own and lives until the next call.
    /// </summary>
    internal List<RigidBody> TakeReported()
    {
        (handedOn, reported) = (reported, handedOn);
        reported.Clear();
        var kept = 0;
        for (var i = 0; i < handedOn.Count; i++)
        {
            var body = handedOn[i];
            if (body.Index < 0) continue;
            Bodies[body.Index].IsReported = false;
            handedOn[kept++] = body;
        }
        handedOn.RemoveRange(kept, handedOn.Count - kept);
        return handedOn;
    }

    /// <summary>Lets go of the bodies, shapes, pairs and reports of objects removed this frame.</summary>
    internal void ReleaseRemoved()
    {
        // The reports were handed out in their step; none is needed any more.
        events.Clear();
        if (hasDetachedBodies)
        {
            ReleaseDetachedBodies();
            hasDetachedBodies = false;
        }
        if (sweep.ReleaseDetached()) previousPairs.RemoveDetached();
    }

    /// <summary>Drops the bodies of removed objects; the others close up, keeping their order.</summary>
    private void ReleaseDetachedBodies()
    {
        var kept = 0;
        for (var i = 0; i < bodyEntries; i++)
        {
            var handle = bodyHandles[i]!;
            if (Bodies[i].IsDetached)
            {
                handle.Leave(Bodies[i]);
                Poses.States[Bodies[i].Pose].BodyCount--;
                Poses.Release(Bodies[i].Pose);
                continue;
            }
            if (kept != i)
            {
                Bodies[kept] = Bodies[i];
                bodyHandles[kept] = handle;
                handle.Index = kept;
            }
            kept++;
        }
        Array.Clear(bodyHandles, kept, bodyEntries - kept);
        bodyEntries = kept;
    }
}
