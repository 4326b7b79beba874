using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Physics;

/// <summary>What a physics step found about an overlapping pair of trigger shapes.</summary>
internal enum TriggerPhase
{
    /// <summary>The overlap is new this step.</summary>
    Begin,
    /// <summary>The overlap goes on this step (its first step included).</summary>
    Stay,
}

/// <summary>One report of a physics step; the world tells both objects, <see cref="First"/> first.</summary>
/// <remarks>A value, so a step's reports fill a reused list without garbage.</remarks>
internal readonly record struct TriggerEvent(TriggerPhase Phase, SceneObject First, SceneObject Second);
