using System.Numerics;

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
/// <item>Bodies and shapes made since the last step join at the next one. Those of destroyed objects
/// leave at the end of their frame (<see cref="ReleaseRemoved"/>), whatever the time scale, so
/// nothing here keeps a removed scene reachable while play is frozen.</item>
/// <item>Steady steps allocate nothing: the pair lists of this step and the last, and the report
/// list, are reused.</item>
/// </list>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<RigidBody> bodies = new();
    private bool hasDetachedBodies;
    private readonly ShapeSweep sweep = new();
    private PairList pairs = new();
    private PairList previousPairs = new();
    private readonly List<TriggerEvent> events = new();
    private uint lastShapeId;

    internal PhysicsWorld() { }

    /// <summary>Acceleration of every body, times its gravity scale, in world units per second²; default (0, -9.81).</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Bodies in the world (on objects not yet removed), active or not.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Trigger shapes in the world (on objects not yet removed), active or not.</summary>
    public int ShapeCount { get; private set; }

    /// <summary>Overlapping pairs that the last step reported, less those of objects removed since.</summary>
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

    /// <summary>Integrates every body, then finds the overlaps and returns this step's begin and stay reports.</summary>
    /// <param name="seconds">Length of the step; the world always passes 0.02.</param>
    /// <returns>The reports in the order to give them; the list is reused, valid until the next step.</returns>
    internal IReadOnlyList<TriggerEvent> Step(float seconds)
    {
        events.Clear();

        // Move the bodies.
        var gravity = Gravity;
        for (var i = 0; i < bodies.Count; i++) bodies[i].Integrate(seconds, gravity);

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

    /// <summary>Lets go of the bodies, shapes, pairs and reports of objects removed this frame.</summary>
    internal void ReleaseRemoved()
    {
        // The reports were handed out in their step; none is needed any more.
        events.Clear();
        if (hasDetachedBodies)
        {
            bodies.RemoveAll(static b => b.IsDetached);
            hasDetachedBodies = false;
        }
        if (sweep.ReleaseDetached()) previousPairs.RemoveDetached();
    }
}
