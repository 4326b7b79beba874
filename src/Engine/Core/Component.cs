using System.Diagnostics.CodeAnalysis;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Engine.Time;

namespace CapsuleGuard.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The world calls the handlers a component overrides, in
/// this order over its life:
/// <list type="number">
/// <item><see cref="OnWake"/> once, when its object is built active or first activated;</item>
/// <item><see cref="OnStart"/> once, before its first frame step (all starts of a freshly loaded scene
/// run before any frame step of it);</item>
/// <item>then, each frame while its object is active: <see cref="OnPhysicsStep"/> and the trigger
/// handlers at every fixed physics step, and <see cref="OnFrame"/> once;</item>
/// <item>whenever its object's body changed its velocity, or its object's sprite renderer its colour
/// or mirror flag, since the last frame steps: <see cref="OnVelocityChanged"/> or
/// <see cref="OnRendererChanged"/>, once per frame before the frame steps (once started; these two
/// come while its object is inactive too, so nothing a component keeps of them goes stale);</item>
/// <item><see cref="OnDestroyed"/> once, when its object is removed at the end of a frame.</item>
/// </list>
/// Components on an inactive object get no handlers, but their public operations still work.
/// </summary>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>
    /// What the world looks up by reflection on each component type (its handlers and required
    /// fields); annotating the base class keeps them in every component through trimming.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    public SceneObject Owner { get; internal set; } = null!;

    protected World World => Owner.World;
    protected PreferenceStore Prefs => Owner.World.Prefs;
    protected GameClock Time => Owner.World.Clock;
    protected Log Log => Owner.World.Log;

    // State and handlers are a byte each: every component carries them, and a crowd's frame reads
    // its components' own fields in the same cache lines.
    /// <summary>Where the component is in its life; only <see cref="ComponentLifecycle"/> moves it on.</summary>
    internal ComponentState State;
    internal HandlerSet Handlers;
    /// <summary>The owner's <see cref="SceneObject.IsActive"/>, mirrored here by the owner, so the handler loops need not ask it.</summary>
    internal bool IsOwnerActive;
    /// <summary>Asked to pause its frame steps before it joined the walk.</summary>
    internal bool JoinsPaused;
    /// <summary>Its place in the world's walk of frame steps; -1 while it has none.</summary>
    internal int FrameStepPlace = -1;

    protected internal virtual void OnWake() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerBegin(SceneObject other) { }
    protected internal virtual void OnTriggerStay(SceneObject other) { }
    protected internal virtual void OnVelocityChanged() { }
    protected internal virtual void OnRendererChanged() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// True for types that can be put back as new by <see cref="Renew"/>: an object whose components
    /// all can is kept when it goes, if its template is <see cref="Template.Reusable"/>, and made again
    /// from the same parts. Such a type starts no routines (they would outlive its first life).
    /// </summary>
    protected internal virtual bool IsRenewable => false;

    /// <summary>
    /// Puts every field back to what a new component of this type holds, before the template fills it
    /// again; an override calls the base one. The world has taken it out of every list by then, and
    /// puts it back as it does a new one.
    /// </summary>
    protected internal virtual void Renew() { }

    /// <summary>Engine components register with their subsystem here (physics, clips, UI).</summary>
    internal virtual void Attach() { }

    /// <summary>Engine components leave their subsystem here, after <see cref="OnDestroyed"/>.</summary>
    internal virtual void Detach() { }

    /// <summary>Engine components that keep their standing in a table hear here that their object became active or inactive.</summary>
    internal virtual void OwnerActiveChanged() { }

    /// <summary>
    /// Takes no frame step (<see cref="OnFrame"/>) from now on until <see cref="ResumeFrameSteps"/>:
    /// for a component that has nothing to do until something tells it, so that a crowd of them costs
    /// the frame nothing. It keeps its place in the order of frame steps.
    /// </summary>
    protected void PauseFrameSteps() => World.PauseFrameSteps(this);

    /// <summary>
    /// Takes its frame steps again: in this frame when the frame steps have not come to it yet (so a
    /// handler that resumes it sees it step as if it had never paused), otherwise from the next.
    /// </summary>
    protected void ResumeFrameSteps() => World.ResumeFrameSteps(this);

    /// <summary>Starts a deferred routine owned by this component; it ends when the object goes.</summary>
    protected void StartRoutine(IEnumerable<Wait> routine) => World.Routines.Start(this, routine);

    /// <summary>Plays a sound through the world's audio; a sound the scene did not set stays silent.</summary>
    protected void PlaySound(Sound? sound)
    {
        if (sound is not null) World.Audio.Play(sound);
    }

    internal bool HasStarted => State == ComponentState.Started;
    internal bool IsRemoved => State == ComponentState.Removed;

    /// <summary>True while the component takes handlers: started, and its object active.</summary>
    internal bool IsLive => State == ComponentState.Started && IsOwnerActive;
}

/// <summary>The life of a component, in the only order it goes through.</summary>
internal enum ComponentState : byte
{
    /// <summary>On its object, waiting for the object to be built and active.</summary>
    Added,
    /// <summary>Its wake-up handler has run; its start handler waits for the next starts step.</summary>
    Woken,
    /// <summary>Its start handler has run; it takes handlers while its object is active.</summary>
    Started,
    /// <summary>Its object has gone; it gets nothing more.</summary>
    Removed,
}

/// <summary>Which handlers a component type overrides, found once per type.</summary>
[Flags]
internal enum HandlerSet : byte
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    Trigger = 4,
    VelocityChanged = 8,
    RendererChanged = 16,
}
