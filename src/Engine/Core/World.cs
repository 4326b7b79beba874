using System.Numerics;
using System.Reflection;
using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.Scenes;
using CapsuleGuard.Engine.Time;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Core;

/// <summary>Creation settings of a world; every part has a default that suits a test.</summary>
public sealed record WorldOptions
{
    public PreferenceStore? Prefs { get; init; }
    public int? Seed { get; init; }
    public RandomSource? Random { get; init; }
    public Log? Log { get; init; }
    /// <summary>Where sounds go; silent by default, so tests need no device.</summary>
    public IAudio? Audio { get; init; }
    /// <summary>Shows developer buttons (score cheat, log test) that players do not see by default.</summary>
    public bool DeveloperMode { get; init; }
    /// <summary>Fixed physics steps run at most this many times in one frame; the rest is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 5;
    /// <summary>The advertising service; without one, a client that never fills.</summary>
    public IAdClient? Ads { get; init; }
    /// <summary>The ad unit identifiers of the game's placements (settings).</summary>
    public AdUnitIds? AdUnits { get; init; }
}

/// <summary>
/// Owns everything a running game has: clock, preference store, random source, log, input, scenes,
/// physics, clips, UI routing and the objects of the running scene. Nothing is global: two worlds in
/// one process never see each other.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> addedComponents = new();
    private readonly List<Component> waitingToWake = new();
    private readonly List<Component> waitingToStart = new();
    private readonly List<Component> frameHandlers = new();
    private readonly List<Component> physicsHandlers = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> scratch = new();
    private int buildDepth;
    private double physicsAccumulator;
    private readonly int maxPhysicsSteps;
    private readonly AdEventQueue adEvents = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Prefs = options.Prefs ?? PreferenceStore.InMemory();
        Random = options.Random ?? new RandomSource(options.Seed);
        Log = options.Log ?? new Log();
        Audio = options.Audio ?? new SilentAudio();
        DeveloperMode = options.DeveloperMode;
        maxPhysicsSteps = Math.Max(1, options.MaxPhysicsStepsPerFrame);
        Clock = new GameClock();
        Routines = new RoutineRunner(Clock);
        Scenes = new SceneDirector(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Clips = new ClipSystem();
        Ui = new EventSystem(this);
        Camera = new Camera();
        Ads = new MainThreadAdClient(options.Ads ?? new NoFillAdClient(), adEvents);
        AdUnits = options.AdUnits ?? new AdUnitIds();
    }

    public GameClock Clock { get; }
    public PreferenceStore Prefs { get; }
    public RandomSource Random { get; }
    public Log Log { get; }
    public IAudio Audio { get; }
    public SceneDirector Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public ClipSystem Clips { get; }
    public EventSystem Ui { get; }
    public Camera Camera { get; }
    public RoutineRunner Routines { get; }
    public bool DeveloperMode { get; }

    /// <summary>The advertising service; its events reach handlers at the frame's ad-event step.</summary>
    public IAdClient Ads { get; }

    public AdUnitIds AdUnits { get; }

    /// <summary>Every object of the running scene, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Set by the quit operation; the host closes the window at the end of the frame.</summary>
    public bool IsQuitRequested { get; private set; }

    public void RequestQuit() => IsQuitRequested = true;

    /// <summary>Hands a web address to the host, which opens it with the system's opener.</summary>
    public Action<string>? OpenUrl { get; set; }

    /// <summary>The maker's web-site address (a setting the host reads), opened by the web-site button.</summary>
    public string WebSiteAddress { get; set; } = "";

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an object of the running scene, optionally attached to a parent (local values).</summary>
    public SceneObject Create(string name, string tag = "Untagged", SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, tag);
        if (parent is not null) o.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        objects.Add(o);
        return o;
    }

    /// <summary>Copies a template into the running scene as "&lt;name&gt;(Clone)" at a position and rotation.</summary>
    public SceneObject Copy(Template template, Vector3 position, Vector3 rotation = default)
    {
        ArgumentNullException.ThrowIfNull(template);
        var o = Create(template.Name + "(Clone)", template.Tag);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        RunBuild(() => template.Build(o), $"template '{template.Name}'");
        return o;
    }

    /// <summary>Asks for the object (and its children) to go at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyRequested || o.IsDestroyed) return;
        o.IsDestroyRequested = true;
        destroyQueue.Add(o);
        foreach (var child in o.Transform.Children) Destroy(child.Owner);
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public IEnumerable<SceneObject> FindAllWithTag(string tag) =>
        objects.Where(o => !o.IsDestroyed && o.Tag == tag);

    /// <summary>
    /// Runs a builder (a scene builder or a template factory); wake-ups wait until it has set every
    /// field, then each new component's required fields are checked.
    /// </summary>
    internal void RunBuild(Action build, string what)
    {
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
        if (buildDepth == 0)
        {
            CheckRequiredFields(what);
            FlushWakes();
        }
    }

    internal void OnComponentAdded(Component c)
    {
        c.Handlers = HandlerCache.For(c.GetType());
        components.Add(c);
        // Only components made by a builder are checked: outside one, fields are set after Add.
        if (buildDepth > 0) addedComponents.Add(c);
        waitingToWake.Add(c);
        waitingToStart.Add(c);
        if (c.Handlers.HasFlag(HandlerSet.Frame)) frameHandlers.Add(c);
        if (c.Handlers.HasFlag(HandlerSet.PhysicsStep)) physicsHandlers.Add(c);
        c.Attach();
        if (buildDepth == 0) FlushWakes();
    }

    internal void OnObjectActivated(SceneObject o)
    {
        if (buildDepth == 0) FlushWakes();
    }

    private void FlushWakes()
    {
        // Components of inactive objects wait here for as long as those stay hidden; checking first
        // keeps a steady frame from copying them every time.
        if (!AnyReadyToWake()) return;
        // A copy of its own: wake-ups and starts may add components, which flush again from inside.
        var batch = waitingToWake.ToArray();
        waitingToWake.Clear();
        foreach (var c in batch)
        {
            if (c.IsRemoved) continue;
            if (!c.Owner.IsActive) { waitingToWake.Add(c); continue; }
            c.HasWoken = true;
            c.OnWake();
        }
    }

    /// <summary>True when a waiting component would wake now, or has been removed and is to be dropped.</summary>
    private bool AnyReadyToWake()
    {
        for (var i = 0; i < waitingToWake.Count; i++)
        {
            var c = waitingToWake[i];
            if (c.IsRemoved || c.Owner.IsActive) return true;
        }
        return false;
    }

    private void CheckRequiredFields(string what)
    {
        foreach (var c in addedComponents)
        {
            if (c.IsRemoved) continue;
            foreach (var field in HandlerCache.RequiredFields(c.GetType()))
            {
                if (field.GetValue(c) is null)
                    throw new SceneConfigurationException(
                        $"{what}: object '{c.Owner.Name}', component {c.GetType().Name}: field '{field.Name}' is not set.");
            }
        }
        addedComponents.Clear();
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one whole frame of <paramref name="realDeltaSeconds"/> seconds of real time, in this order:
    /// <list type="number">
    /// <item>input events of the frame go to the UI event system (pointer down, up, drag; buttons);
    /// then the events the ad client raised since the last frame reach their handlers;</item>
    /// <item>start handlers of components that have not started;</item>
    /// <item>physics: scaled time is accumulated and fixed steps of 0.02 s run (a few at most); each
    /// runs the physics-step handlers, moves the bodies, then reports trigger begin and stay;</item>
    /// <item>frame steps of all active components;</item>
    /// <item>deferred routines that are due;</item>
    /// <item>clip players advance by scaled time;</item>
    /// <item>end of frame: asked-for destruction, then the asked-for scene load, then the store's
    /// throttled save.</item>
    /// </list>
    /// </summary>
    public void Frame(double realDeltaSeconds)
    {
        Clock.BeginFrame(realDeltaSeconds);
        FlushWakes();

        // 1. Input to the UI.
        Ui.ProcessInput(Input);

        // ... then the ad client's events, at this one point of every frame.
        adEvents.Deliver();

        // 2. Starts.
        RunStarts();

        // 3. Physics at a fixed rate.
        RunPhysics(realDeltaSeconds);

        // 4. Frame steps.
        for (var i = 0; i < frameHandlers.Count; i++)
        {
            var c = frameHandlers[i];
            if (c.IsLive) c.OnFrame();
        }

        // 5. Deferred routines.
        Routines.RunDue();

        // 6. Clips.
        Clips.Advance(Clock.FrameDeltaTime);

        // 7. End of frame.
        EndFrame();
    }

    private void RunStarts()
    {
        if (waitingToStart.Count == 0) return;
        // Starts may create objects; those start in the next frame.
        scratch.Clear();
        scratch.AddRange(waitingToStart);
        waitingToStart.Clear();
        foreach (var c in scratch)
        {
            if (c.IsRemoved) continue;
            if (!c.HasWoken || !c.Owner.IsActive) { waitingToStart.Add(c); continue; }
            c.HasStarted = true;
            c.OnStart();
        }
        scratch.Clear();
    }

    private void RunPhysics(double realDeltaSeconds)
    {
        if (Clock.TimeScale <= 0) return;
        // Added up in double from the real frame time: the float frame delta (0.02f is a hair under
        // 0.02) drifts below the tolerance within a few frames and would drop a step.
        if (realDeltaSeconds > 0) physicsAccumulator += realDeltaSeconds * Clock.TimeScale;
        var steps = 0;
        // A tiny tolerance keeps float frame times such as 0.02 from losing a step to rounding.
        while (physicsAccumulator >= GameClock.FixedStepSeconds - 1e-9)
        {
            if (steps == maxPhysicsSteps)
            {
                physicsAccumulator = 0;
                break;
            }
            physicsAccumulator -= GameClock.FixedStepSeconds;
            steps++;
            PhysicsStep();
            // Something froze the game during the step: no further step runs until it is unfrozen.
            if (Clock.TimeScale <= 0) { physicsAccumulator = 0; break; }
        }
    }

    private void PhysicsStep()
    {
        Clock.EnterPhysicsStep();
        try
        {
            for (var i = 0; i < physicsHandlers.Count; i++)
            {
                var c = physicsHandlers[i];
                if (c.IsLive) c.OnPhysicsStep();
            }
            Physics.Step((float)GameClock.FixedStepSeconds);
        }
        finally
        {
            Clock.LeavePhysicsStep();
        }
    }

    /// <summary>Calls trigger begin on every live component of <paramref name="self"/>.</summary>
    /// <remarks>
    /// A side already asked to be destroyed gets no further calls; the other side is still told,
    /// so both members of a pair can react to the same contact.
    /// </remarks>
    internal void SendTriggerBegin(SceneObject self, SceneObject other)
    {
        if (self.IsDestroyRequested || !self.IsActive) return;
        var list = self.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Handlers & HandlerSet.Trigger) != 0 && c.IsLive) c.OnTriggerBegin(other);
        }
    }

    /// <summary>Calls trigger stay on every live component of <paramref name="self"/>.</summary>
    internal void SendTriggerStay(SceneObject self, SceneObject other)
    {
        if (self.IsDestroyRequested || !self.IsActive) return;
        var list = self.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Handlers & HandlerSet.Trigger) != 0 && c.IsLive) c.OnTriggerStay(other);
        }
    }

    private void EndFrame()
    {
        if (destroyQueue.Count > 0) DestroyQueued();
        if (Scenes.HasPendingLoad) Scenes.LoadPending();
        Prefs.Tick(Clock.UnscaledTime);
        Input.EndFrame();
    }

    private void DestroyQueued()
    {
        // Destroy handlers may ask for more destruction; those go in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
            {
                if (c.HasWoken && !c.IsRemoved) c.OnDestroyed();
            }
            foreach (var c in o.Components)
            {
                if (c.IsRemoved) continue;
                c.IsRemoved = true;
                c.Detach();
            }
            o.IsDestroyed = true;
        }
        foreach (var o in destroyQueue) o.Transform.DetachForDestroy();
        destroyQueue.Clear();
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.IsRemoved);
        frameHandlers.RemoveAll(static c => c.IsRemoved);
        physicsHandlers.RemoveAll(static c => c.IsRemoved);
        waitingToStart.RemoveAll(static c => c.IsRemoved);
        waitingToWake.RemoveAll(static c => c.IsRemoved);
    }

    /// <summary>Removes every object at once (destroy handlers run); used by scene loads.</summary>
    internal void DestroyAll()
    {
        foreach (var o in objects) Destroy(o);
        DestroyQueued();
        Routines.Clear();
        addedComponents.Clear();
        physicsAccumulator = 0;
    }

    public void Dispose()
    {
        Prefs.Dispose();
    }

    /// <summary>Which handlers each component type overrides, and which fields it requires.</summary>
    private static class HandlerCache
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HandlerSet> handlers = new();
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> required = new();

        public static HandlerSet For(Type type) => handlers.GetOrAdd(type, static t =>
        {
            var set = HandlerSet.None;
            if (Overrides(t, nameof(Component.OnFrame))) set |= HandlerSet.Frame;
            if (Overrides(t, nameof(Component.OnPhysicsStep))) set |= HandlerSet.PhysicsStep;
            if (Overrides(t, nameof(Component.OnTriggerBegin)) || Overrides(t, nameof(Component.OnTriggerStay)))
                set |= HandlerSet.Trigger;
            return set;
        });

        public static FieldInfo[] RequiredFields(Type type) => required.GetOrAdd(type, static t =>
            t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(f => f.IsDefined(typeof(RequiredAttribute), inherit: true))
                .ToArray());

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
