using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Physics;

/// <summary>
/// Moves rigid bodies and reports trigger overlaps, one fixed step at a time (0.02 s, run by the
/// world's frame after the physics-step handlers).
/// <list type="bullet">
/// <item>A step integrates the bodies of active objects, then finds the overlapping pairs of trigger
/// shapes on different objects where at least one object, or a parent of it, has a body.</item>
/// <item>For each pair, in the order the two shapes were created: trigger begin on both sides when
/// the overlap is new this step, then trigger stay on both sides (every step of the overlap, the
/// first included). An overlap that ends, also because a side became inactive, and later comes back
/// is new again.</item>
/// <item>Handlers may move, make and destroy objects: the step walks only its own pair list, and a
/// side asked to be destroyed by an earlier call gets no further calls. Bodies and shapes made or
/// removed meanwhile join or leave at the next step.</item>
/// <item>Steady steps allocate nothing: the pair lists of this step and the last are reused, swapped.</item>
/// </list>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly List<RigidBody> bodies = new();
    private bool hasDetachedBodies;
    private readonly ShapeSweep sweep = new();
    private PairList pairs = new();
    private PairList previousPairs = new();
    private uint lastShapeId;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Acceleration of every body, times its gravity scale, in world units per second²; default (0, -9.81).</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Bodies in the world (on objects not yet removed), active or not.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Trigger shapes in the world (on objects not yet removed), active or not.</summary>
    public int ShapeCount { get; private set; }

    /// <summary>Overlapping pairs that the last step reported.</summary>
    public int OverlapCount => previousPairs.Count;

    internal void AddBody(RigidBody body)
    {
        bodies.Add(body);
        BodyCount++;
    }

    internal void RemoveBody(RigidBody body)
    {
        body.IsDetached = true;
        hasDetachedBodies = true;
        BodyCount--;
    }

    internal void AddShape(TriggerShape shape)
    {
        shape.Id = ++lastShapeId;
        sweep.Add(shape);
        ShapeCount++;
    }

    internal void RemoveShape(TriggerShape shape)
    {
        sweep.Remove(shape);
        ShapeCount--;
    }

    /// <summary>Integrates every body, then finds overlaps and reports begin and stay.</summary>
    /// <param name="seconds">Length of the step; the world always passes 0.02.</param>
    internal void Step(float seconds)
    {
        // Bodies removed since the last step leave.
        if (hasDetachedBodies)
        {
            bodies.RemoveAll(static b => b.IsDetached);
            hasDetachedBodies = false;
        }

        // Move the bodies (no handler runs here, so the list stays as it is).
        var gravity = Gravity;
        for (var i = 0; i < bodies.Count; i++) bodies[i].Integrate(seconds, gravity);

        // This step's overlapping pairs, in a stable order.
        pairs.Clear();
        sweep.FindPairs(pairs);
        pairs.SortByKey();

        // Report them; both lists are sorted, so one walk of the last step's keys finds the new pairs.
        var previous = 0;
        for (var i = 0; i < pairs.Count; i++)
        {
            var key = pairs.KeyAt(i);
            while (previous < previousPairs.Count && previousPairs.KeyAt(previous) < key) previous++;
            var isNew = previous == previousPairs.Count || previousPairs.KeyAt(previous) != key;
            var (first, second) = pairs.PairAt(i);
            var a = first.Owner;
            var b = second.Owner;
            if (isNew)
            {
                world.SendTriggerBegin(a, b);
                world.SendTriggerBegin(b, a);
            }
            world.SendTriggerStay(a, b);
            world.SendTriggerStay(b, a);
        }

        // This step's pairs are the next step's last ones.
        (pairs, previousPairs) = (previousPairs, pairs);
    }
}
