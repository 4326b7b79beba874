namespace CapsuleGuard.Engine.Physics;

/// <summary>
/// Told whenever a body's velocity changes: set to a new value by anyone, or moved by gravity, a
/// force or drag in a physics step (then after the step, with the trigger reports). A component
/// that keeps a body at a velocity of its own then writes it only after such a call or when it
/// wants another, not in every frame.
/// </summary>
public interface IBodyWatcher
{
    void VelocityChanged(RigidBody body);
}
