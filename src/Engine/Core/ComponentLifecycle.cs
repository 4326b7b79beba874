// The life of every component of a world: wake-ups, starts, the frame and physics handler lists,
// the hand-on of triggers and reports, removal; and, per component type, which handlers it
// overrides and which fields it requires (found once by reflection, kept through trimming).
// - Assumes lists change only at Flush; handlers run from lists walked by index.
// - Data: the joining, waiting and handler lists; a component's own state and handler set (a byte each).

using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace CapsuleGuard.Engine.Core;

/// <summary>
/// Owns the life of every component of a world: the state of each (<see cref="ComponentState"/>), the
/// wake-ups and starts that wait, and the lists of components that take frame and physics steps.
/// <list type="bullet">
/// <item>Wake-ups come at once: when a component is added to an active object, or its object is
/// activated. Inside a builder (a scene or a template) they wait until the builder has set every
/// field; then the new components' required fields are checked and they wake, in the order added.</item>
/// <item>The handler lists change at one point only, <see cref="Flush"/>, at the start of the frame's
/// starts step: components added since the last flush join, in the order they were added, and
/// removed ones leave. So no list changes while it is walked, and a component added during a frame
/// starts in the next one (one added by an input or service handler, in this one, except in a scene's
/// first frame, whose input comes after the starts).</item>
/// <item>A component is removed with its object, at the end of a frame: destroy handlers first (only
/// for components that woke), then each leaves its subsystem.</item>
/// <item>A component with nothing to do may pause its frame steps (<see cref="PauseFrameSteps"/>):
/// it keeps its place in the order, and the walk passes over it without reading it, until it is
/// resumed. One resumed by a handler that runs before it in this frame's walk takes its step in
/// this frame, one resumed after it in the next, as if it had been looking every frame. A flag per
/// place, side by side, is all the walk reads of a paused crowd.</item>
/// </list>
/// Steady frames allocate nothing: lists are walked by index and compacted in place.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly List<Component> joining = new();
    private readonly List<Component> waitingToWake = new();
    private readonly List<Component> waitingToStart = new();
    private readonly List<Component> frameSteps = new();
    // One flag per place of frameSteps: 1 while the component takes its frame steps, 0 while paused.
    private byte[] takesFrameSteps = new byte[64];
    private readonly List<Component> physicsSteps = new();
    // Components a builder made, checked for their required fields once it is done.
    private readonly List<Component> built = new();
    private int buildDepth;
    private bool hasRemovals;
    private bool isWaking;
    private bool wakeAgain;

    /// <summary>Takes in a component just put on its object; it wakes now unless a builder runs or the object is inactive.</summary>
    public void Add(Component c)
    {
        c.Handlers = HandlerCache.For(c.GetType());
        c.State = ComponentState.Added;
        c.JoinsPaused = false;
        // Only components made by a builder are checked: outside one, fields are set after Add.
        if (buildDepth > 0) built.Add(c);
        joining.Add(c);
        waitingToWake.Add(c);
        c.Attach();
        WakeReady();
    }

    /// <summary>
    /// Runs a builder (a scene builder or a template factory); wake-ups wait until it has set every
    /// field, then each new component's required fields are checked.
    /// </summary>
    /// <exception cref="SceneConfigurationException">A component's required field is still null.</exception>
    public void RunBuild(Action build, string what)
    {
        buildDepth++;
        var finished = false;
        try
        {
            build();
            finished = true;
        }
        finally
        {
            EndBuild(finished);
        }
        FinishBuild(what);
    }

    /// <summary>
    /// <see cref="RunBuild(Action, string)"/> of a template's factory on its copy, without a delegate or
    /// text made for it. A copy made again from its parts (<paramref name="isFirstLife"/> false) is not
    /// checked again: the same factory filled the same parts in its first life and was checked then,
    /// and looking at fields by reflection makes garbage.
    /// </summary>
    public void RunBuild(Template template, SceneObject copy, bool isFirstLife = true)
    {
        buildDepth++;
        var finished = false;
        try
        {
            template.Build(copy);
            finished = true;
        }
        finally
        {
            EndBuild(finished);
        }
        if (!isFirstLife && buildDepth == 0) built.Clear();
        FinishBuild(template);
    }

    private void EndBuild(bool finished)
    {
        buildDepth--;
        // A builder that failed leaves nothing for the next one's check.
        if (!finished && buildDepth == 0) built.Clear();
    }

    /// <summary>The outermost builder is done: its components' required fields are checked, and they wake.</summary>
    /// <param name="what">What was built, for the message: a text, or a <see cref="Template"/>.</param>
    private void FinishBuild(object what)
    {
        if (buildDepth > 0) return;
        CheckRequiredFields(what);
        WakeReady();
    }

    /// <summary>Wakes every waiting component whose object is active now (not while a builder runs).</summary>
    public void WakeReady()
    {
        if (buildDepth > 0) return;
        // A wake-up that adds or activates something asks again; the walk running now goes round once more.
        if (isWaking)
        {
            wakeAgain = true;
            return;
        }
        if (!AnyReadyToWake()) return;
        isWaking = true;
        try
        {
            do
            {
                wakeAgain = false;
                var kept = 0;
                // Counted afresh each time round: components added by a wake-up are walked too.
                for (var i = 0; i < waitingToWake.Count; i++)
                {
                    var c = waitingToWake[i];
                    if (c.State != ComponentState.Added) continue;
                    if (!c.Owner.IsActive)
                    {
                        waitingToWake[kept++] = c;
                        continue;
                    }
                    c.State = ComponentState.Woken;
                    c.OnWake();
                }
                waitingToWake.RemoveRange(kept, waitingToWake.Count - kept);
            } while (wakeAgain);
        }
        finally
        {
            isWaking = false;
        }
    }

    /// <summary>
    /// The one point where the handler lists change: removed components leave them, and components
    /// added since the last flush join them and the starts queue.
    /// </summary>
    public void Flush()
    {
        // An object that became active unnoticed (attached below an active parent) wakes here.
        WakeReady();
        if (hasRemovals)
        {
            waitingToWake.RemoveAll(static c => c.IsRemoved);
            waitingToStart.RemoveAll(static c => c.IsRemoved);
            RemoveFrameStepsOfRemoved();
            physicsSteps.RemoveAll(static c => c.IsRemoved);
            hasRemovals = false;
        }
        for (var i = 0; i < joining.Count; i++)
        {
            var c = joining[i];
            if (c.IsRemoved) continue;
            waitingToStart.Add(c);
            if ((c.Handlers & HandlerSet.Frame) != 0) AddFrameStep(c);
            if ((c.Handlers & HandlerSet.PhysicsStep) != 0) physicsSteps.Add(c);
        }
        joining.Clear();
    }

    /// <summary>Runs the start handler of every woken component on an active object; the others wait.</summary>
    public void RunStarts()
    {
        var count = waitingToStart.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var c = waitingToStart[i];
            if (c.State is ComponentState.Started or ComponentState.Removed) continue;
            if (c.State != ComponentState.Woken || !c.Owner.IsActive)
            {
                waitingToStart[kept++] = c;
                continue;
            }
            c.State = ComponentState.Started;
            c.OnStart();
        }
        waitingToStart.RemoveRange(kept, count - kept);
    }

    /// <summary>Runs the frame step of every live component that has not paused them, in the order they were added.</summary>
    public void RunFrameSteps()
    {
        var count = frameSteps.Count;
        for (var i = 0; i < count; i++)
        {
            if (takesFrameSteps[i] == 0)
            {
                // Paused ones are passed over in bulk; a flag raised ahead of the walk is seen on the way.
                var next = takesFrameSteps.AsSpan(i, count - i).IndexOf((byte)1);
                if (next < 0) break;
                i += next;
            }
            var c = frameSteps[i];
            if (c.IsLive) c.OnFrame();
        }
    }

    /// <summary>The component takes no frame step until <see cref="ResumeFrameSteps"/>; before it has joined the walk, from when it joins.</summary>
    public void PauseFrameSteps(Component c)
    {
        if (c.FrameStepPlace >= 0) takesFrameSteps[c.FrameStepPlace] = 0;
        else c.JoinsPaused = true;
    }

    /// <summary>The component takes its frame steps again: in this frame's walk if the walk has not passed it yet.</summary>
    public void ResumeFrameSteps(Component c)
    {
        if (c.FrameStepPlace >= 0) takesFrameSteps[c.FrameStepPlace] = 1;
        else c.JoinsPaused = false;
    }

    /// <summary>Every paused component takes its frame steps again (one that has nothing to do pauses again).</summary>
    public void ResumeAllFrameSteps() => takesFrameSteps.AsSpan(0, frameSteps.Count).Fill(1);

    private void AddFrameStep(Component c)
    {
        var place = frameSteps.Count;
        if (place == takesFrameSteps.Length) Array.Resize(ref takesFrameSteps, place * 2);
        frameSteps.Add(c);
        takesFrameSteps[place] = c.JoinsPaused ? (byte)0 : (byte)1;
        c.FrameStepPlace = place;
    }

    /// <summary>Closes up the frame-step walk over removed components; the rest keep their order and flags.</summary>
    private void RemoveFrameStepsOfRemoved()
    {
        var kept = 0;
        for (var i = 0; i < frameSteps.Count; i++)
        {
            var c = frameSteps[i];
            if (c.IsRemoved)
            {
                c.FrameStepPlace = -1;
                continue;
            }
            if (kept != i)
            {
                frameSteps[kept] = c;
                takesFrameSteps[kept] = takesFrameSteps[i];
                c.FrameStepPlace = kept;
            }
            kept++;
        }
        frameSteps.RemoveRange(kept, frameSteps.Count - kept);
    }

    /// <summary>Runs the physics-step handler of every live component, in the order they were added.</summary>
    public void RunPhysicsSteps()
    {
        for (var i = 0; i < physicsSteps.Count; i++)
        {
            var c = physicsSteps[i];
            if (c.IsLive) c.OnPhysicsStep();
        }
    }

    /// <summary>
    /// Tells the live components of <paramref name="self"/> of a trigger begin or stay with
    /// <paramref name="other"/>. A side asked to be destroyed, or made inactive, by an earlier call
    /// gets nothing more; the other side is still told, so both members of a pair can react to the
    /// same contact.
    /// </summary>
    public static void SendTrigger(SceneObject self, SceneObject other, bool isBegin)
    {
        if (self.IsDestroyRequested || !self.IsActive) return;
        var list = self.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Handlers & HandlerSet.Trigger) == 0 || !c.IsLive) continue;
            if (isBegin) c.OnTriggerBegin(other);
            else c.OnTriggerStay(other);
        }
    }

    /// <summary>
    /// Hands a table's report of a change on <paramref name="o"/> (its body's velocity, or its
    /// renderer's colour or mirror flag) to its started components that take it, active or not.
    /// </summary>
    public static void SendReport(SceneObject o, HandlerSet report)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Handlers & report) == 0 || !c.HasStarted) continue;
            if (report == HandlerSet.VelocityChanged) c.OnVelocityChanged();
            else c.OnRendererChanged();
        }
    }

    /// <summary>Runs the destroy handlers of an object's woken components, then takes them all out of their subsystems.</summary>
    public void Remove(SceneObject o)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.State is ComponentState.Woken or ComponentState.Started) c.OnDestroyed();
        }
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsRemoved) continue;
            c.State = ComponentState.Removed;
            c.Detach();
            hasRemovals = true;
        }
    }

    /// <summary>True when a waiting component would wake now, or has been removed and is to be dropped.</summary>
    private bool AnyReadyToWake()
    {
        // Components of inactive objects wait for as long as those stay hidden; looking first keeps a
        // steady frame from walking them with intent to change the list.
        for (var i = 0; i < waitingToWake.Count; i++)
        {
            var c = waitingToWake[i];
            if (c.State != ComponentState.Added || c.Owner.IsActive) return true;
        }
        return false;
    }

    private void CheckRequiredFields(object what)
    {
        try
        {
            foreach (var c in built)
            {
                if (c.IsRemoved) continue;
                foreach (var field in HandlerCache.RequiredFields(c.GetType()))
                {
                    if (field.GetValue(c) is null)
                        throw new SceneConfigurationException(
                            $"{(what is Template template ? $"template '{template.Name}'" : what)}: object '{c.Owner.Name}', component {c.GetType().Name}: field '{MemberName(field)}' is not set.");
                }
            }
        }
        finally
        {
            built.Clear();
        }
    }

    /// <summary>The name a required field has in code: a property's own for the field behind it ("&lt;name&gt;k__BackingField").</summary>
    private static string MemberName(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.IndexOf('>') is > 1 and var end ? field.Name[1..end] : field.Name;

        /// <summary>Which handlers each component type overrides, and which fields it requires.</summary>
    private static class HandlerCache
    {
        private static readonly ConcurrentDictionary<Type, HandlerSet> handlers = new();
        private static readonly ConcurrentDictionary<Type, FieldInfo[]> required = new();

        // Component's own annotation keeps these members of every component type through trimming.
        public static HandlerSet For([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
        {
            if (handlers.TryGetValue(type, out var known)) return known;
            var set = HandlerSet.None;
            if (Overrides(type, nameof(Component.OnFrame))) set |= HandlerSet.Frame;
            if (Overrides(type, nameof(Component.OnPhysicsStep))) set |= HandlerSet.PhysicsStep;
            if (Overrides(type, nameof(Component.OnTriggerBegin)) || Overrides(type, nameof(Component.OnTriggerStay)))
                set |= HandlerSet.Trigger;
            if (Overrides(type, nameof(Component.OnVelocityChanged))) set |= HandlerSet.VelocityChanged;
            if (Overrides(type, nameof(Component.OnRendererChanged))) set |= HandlerSet.RendererChanged;
            return handlers.GetOrAdd(type, set);
        }

        public static FieldInfo[] RequiredFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
        {
            if (required.TryGetValue(type, out var known)) return known;
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(f => f.IsDefined(typeof(RequiredAttribute), inherit: true))
                .ToArray();
            return required.GetOrAdd(type, fields);
        }

        private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
