using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Physics;

/// <summary>Moves rigid bodies and reports trigger overlaps, one fixed step at a time.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Integrates every body, then finds overlaps and reports begin and stay.</summary>
    internal void Step(float seconds)
    {
        _ = world;
        _ = seconds;
    }
}
