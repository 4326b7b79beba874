/*
 * Provides two recording components that tests attach to objects to observe the world's handler
 * calls. One writes named entries into a journal that several objects can share, which shows order
 * across objects; the other keeps bare counts.
 */
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Tests.Core;

/// <summary>Records every handler call, with its object's name, into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public Action<Probe>? OnFrameDo;

    private void Note(string what) => Journal.Add($"{Owner.Name}.{what}");

    protected internal override void OnWake() => Note("wake");
    protected internal override void OnStart() => Note("start");
    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback causes is journalled
    /// after it.
    /// </summary>
    protected internal override void OnFrame() { Note("frame"); OnFrameDo?.Invoke(this); }
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnDestroyed() => Note("destroy");

    public World W => World;
}

/// <summary>Counts physics steps and frames only.</summary>
internal sealed class StepCounter : Component
{
    public int PhysicsSteps;
    public int Frames;
    public float LastDelta;
    /// <summary>
    /// The delta is read inside the physics step, so it is that step's delta and not the frame's.
    /// </summary>
    protected internal override void OnPhysicsStep() { PhysicsSteps++; LastDelta = Time.DeltaTime; }
    protected internal override void OnFrame() => Frames++;
}
