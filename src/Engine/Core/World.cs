// The world: creation settings (WorldOptions) and World, which owns every part of a running game
// and runs its frame (Frame, steps 1 to 10, the order docs/architecture.md draws).
// - Assumes one thread: handlers, service events and the host's calls all come on the main thread.
// - Data: the objects of the running scene, the destruction queue, the physics time still owed
//   (physicsAccumulator) and the scene asked for; everything else lives in the parts it owns.
// - The one type of Core that names the subsystems: it makes them and wires them to each other
//   (the pose table and the transform change log go to physics and the sprite set).

using System.Numerics;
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
    /// <summary>Fixed physics steps run at most this many times in one frame; the rest is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 5;
    /// <summary>The advertising service; without one, a client that never fills.</summary>
    public IAdClient? Ads { get; init; }
}

/// <summary>
/// Owns everything a running game has: clock, preference store, random source, log, audio, ad client,
/// input, scenes, physics, clips, UI routing, the queue of service events and the objects of the
/// running scene.
/// Nothing is global: two worlds in one process never see each other. <see cref="Frame"/> is the
/// game loop; components' lives are kept by <see cref="ComponentLifecycle"/>.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> objects = new();
    // Room for a busy frame's removals from the start, so the first ones of a scene make no garbage.
    private readonly List<SceneObject> destroyQueue = new(64);
    private readonly List<SceneObject> madeAhead = new();
    // Removed copies of reusable templates: the ones removed this frame wait until every list has
    // let go of them (the next frame's reports), then they are kept by template to be made again.
    private readonly List<SceneObject> leaving = new(64);
    private readonly Dictionary<Template, Stack<SceneObject>> kept = new();
    private bool unloading;
    private readonly ComponentLifecycle lifecycle = new();
    private readonly int maxPhysicsSteps;
    private double physicsAccumulator;
    private string? requestedScene;
    private bool disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Prefs = options.Prefs ?? PreferenceStore.InMemory();
        Random = options.Random ?? new RandomSource(options.Seed);
        Log = options.Log ?? new Log();
        Audio = options.Audio ?? new SilentAudio();
        maxPhysicsSteps = Math.Max(1, options.MaxPhysicsStepsPerFrame);
        Clock = new GameClock();
        Routines = new RoutineRunner(Clock);
        FlipBooks = new FlipBookTable();
        Scenes = new SceneDirector();
        Input = new InputState();
        Poses = new PoseTable();
        TransformChanges = new TransformChangeLog();
        Physics = new PhysicsWorld(Poses);
        Clips = new ClipSystem();
        Ui = new EventSystem(this);
        Camera = new Camera();
        Sprites = new SpriteSet(Poses, TransformChanges);
        MainThread = new MainThreadQueue();
        Ads = new MainThreadAdClient(options.Ads ?? new NoFillAdClient(), MainThread);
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
    /// <summary>The sprite renderers of the running scene, in draw order.</summary>
    public SpriteSet Sprites { get; }
    public RoutineRunner Routines { get; }
    /// <summary>The flip books of the running scene, turned once a frame just before the frame steps.</summary>
    public FlipBookTable FlipBooks { get; }

    /// <summary>Positions and standing of the objects that have bodies or shapes, read by physics and culling.</summary>
    internal PoseTable Poses { get; }

    /// <summary>Transforms whose placement changed, for the sprite set's cull entries; taken every frame.</summary>
    internal TransformChangeLog TransformChanges { get; }

    /// <summary>Callbacks of platform services, run on the main thread at the frame's service-events step.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The advertising service; its events reach their handlers as service events.</summary>
    public IAdClient Ads { get; }

    /// <summary>Every object of the running scene, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Set by the quit operation; the host closes the window at the end of the frame.</summary>
    public bool IsQuitRequested { get; private set; }

    public void RequestQuit() => IsQuitRequested = true;

    /// <summary>
    /// Hands a web address to the host, which opens it with the system's opener. The task says, from
    /// any thread, whether the opener took it: false when there is none or it failed.
    /// </summary>
    public Func<string, Task<bool>>? OpenUrl { get; set; }

    /// <summary>
    /// Set by a host that records the games played: shows the replay of the game so far. The watch
    /// buttons call it; where it is not set (headless, or a replay itself) they do nothing.
    /// </summary>
    public Action? WatchReplay { get; set; }


    /// <summary>What the host offers the game beyond the parts above, by type.</summary>
    public ServiceSet Services { get; } = new();

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an object of the running scene, optionally attached to a parent (local values).</summary>
    public SceneObject Create(string name, string tag = "Untagged", SceneObject? parent = null)
    {
        // A copy being made again gets back the child of this name its last life had.
        var o = parent?.TakeOldChild(name, tag) ?? new SceneObject(this, name, tag);
        if (parent is not null) o.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        objects.Add(o);
        return o;
    }

    /// <summary>
    /// Copies a template into the running scene as "&lt;name&gt;(Clone)" at a position and rotation.
    /// A copy of a <see cref="Template.Reusable"/> template that has gone is made again from its own
    /// parts, put back as new, and is then just like a new copy.
    /// </summary>
    public SceneObject Copy(Template template, Vector3 position, Vector3 rotation = default)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject? o = null;
        var isNew = !kept.TryGetValue(template, out var spare) || !spare.TryPop(out o);
        if (isNew) o = new SceneObject(this, template.CopyName, template.Tag) { MadeFrom = template };
        else o!.BeginNextLife(template.CopyName, template.Tag);
        objects.Add(o!);
        o!.Transform.Position = position;
        o.Transform.Rotation = rotation;
        lifecycle.RunBuild(template, o, isFirstLife: isNew);
        if (isNew && template.Reusable) o.ReadyForNextLives();
        return o;
    }

    /// <summary>Asks for the object (and its children) to go at the end of the frame.</summary>
    public void Destroy(SceneObject? o) => Queue(o, destroyQueue);

    private void Queue(SceneObject? o, List<SceneObject> queue)
    {
        if (o is null || o.IsDestroyRequested || o.IsDestroyed) return;
        o.IsDestroyRequested = true;
        Poses.MarkDestroyRequested(o.Transform);
        queue.Add(o);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Queue(children[i].Owner, queue);
    }

    /// <summary>
    /// Makes <paramref name="count"/> copies of a reusable template now and keeps them, never shown,
    /// for the copies the scene makes later: a scene that makes copies as it plays (the spawners)
    /// then makes none new in its first minutes either. The copies are built hidden (no component
    /// wakes) and removed at once; the scene sees nothing of them. For scene builders, outside the
    /// physics steps.
    /// </summary>
    /// <exception cref="ArgumentException">The template is not reusable.</exception>
    public void MakeAhead(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.Reusable)
            throw new ArgumentException($"Copies of template '{template.Name}' cannot be kept: it is not reusable.", nameof(template));
        // Room for every copy kept to be in play at once, beside what is there now: the list of
        // objects would otherwise grow in the frame that first brings that many back.
        objects.EnsureCapacity(objects.Count + KeptCount() + count);
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject(this, template.CopyName, template.Tag) { MadeFrom = template };
            // Hidden before anything is added: nothing wakes, starts or takes part in a step.
            o.SetActive(false);
            objects.Add(o);
            lifecycle.RunBuild(template, o);
            Queue(o, madeAhead);
        }
        Remove(madeAhead);
    }

    private int KeptCount()
    {
        var count = 0;
        foreach (var spare in kept.Values) count += spare.Count;
        return count;
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public IEnumerable<SceneObject> FindAllWithTag(string tag) =>
        objects.Where(o => !o.IsDestroyed && o.Tag == tag);

    internal void OnComponentAdded(Component c) => lifecycle.Add(c);

    /// <summary>Where <see cref="SceneObject.Add{T}"/> gets new components of types made in batches.</summary>
    internal ComponentBatches ComponentBatches { get; } = new();

    internal void OnObjectActivated(SceneObject o) => lifecycle.WakeReady();

    internal void PauseFrameSteps(Component c) => lifecycle.PauseFrameSteps(c);

    internal void ResumeFrameSteps(Component c) => lifecycle.ResumeFrameSteps(c);

    /// <summary>Every component that paused its frame steps takes them again from here on (in this frame if not yet passed).</summary>
    public void ResumeAllFrameSteps() => lifecycle.ResumeAllFrameSteps();

    // ---------------------------------------------------------------- scenes

    /// <summary>Asks for a scene of <see cref="Scenes"/>; it is loaded at the end of the current frame.</summary>
    /// <exception cref="ArgumentException">No scene has that name; the message lists the known ones.</exception>
    public void LoadScene(string name)
    {
        Scenes.BuilderOf(name);
        requestedScene = name;
    }

    /// <summary>Loads a scene at once (the host's first scene, tests); not from inside a frame.</summary>
    /// <exception cref="ArgumentException">No scene has that name.</exception>
    /// <exception cref="SceneConfigurationException">The scene's builder left a required field unset.</exception>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        LoadRequestedScene();
    }

    /// <summary>
    /// Every object of the old scene goes (destroy handlers run), the store is saved, and the new
    /// scene's builder runs; only the preference store crosses.
    /// </summary>
    private void LoadRequestedScene()
    {
        var name = requestedScene!;
        requestedScene = null;
        var build = Scenes.BuilderOf(name);
        UnloadScene();
        // The copies kept belong to the old scene's templates.
        leaving.Clear();
        kept.Clear();
        Routines.Clear();
        physicsAccumulator = 0;
        Prefs.Flush();
        Scenes.MarkBuilding(name);
        lifecycle.RunBuild(() => build(this), $"scene '{name}'");
        Scenes.MarkLoaded(name);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one whole frame of <paramref name="realDeltaSeconds"/> seconds of real time, in this order:
    /// <list type="number">
    /// <item>input events of the frame go to the UI event system (pointer down, up, drag; buttons);
    /// Escape and Enter go to the topmost open covering panel, which takes them from the rest of the frame;</item>
    /// <item>service events: callbacks that platform services posted to <see cref="MainThread"/>;</item>
    /// <item>start handlers of components that have not started. In a scene's first frame the input
    /// waits until they have run and goes to the UI only then: a click must not reach a button whose
    /// scene has not started (a panel its start hides, an operation that reads what its start sets).
    /// Until then buttons take no clicks at all (<see cref="SceneDirector.IsStarting"/>);</item>
    /// <item>the time scale is read, the one time in the frame: it gives the frame's length in game
    /// time, and the physics steps and the clips of this frame follow the same value. So a scale set
    /// by a button, a service event or a start handler counts from this frame; one set by a physics
    /// step, frame step, routine or clip event counts from the next. Every handler of the frame reads
    /// the same game time, the one the frame starts at;</item>
    /// <item>physics: fixed steps of 0.02 s for the scaled time gathered (a few at most); each runs
    /// the physics-step handlers, moves the bodies, then tells both sides of each trigger begin and stay;</item>
    /// <item>reports: the bodies whose velocity changed and the sprite renderers whose colour or mirror
    /// flag changed since the last frame's reports (by a step, a handler, a clip, anyone) reach the
    /// components of their objects (<see cref="Component.OnVelocityChanged"/>,
    /// <see cref="Component.OnRendererChanged"/>);</item>
    /// <item>flip books turn (<see cref="FlipBooks"/>), then the frame steps of all active components
    /// that have not paused them;</item>
    /// <item>deferred routines that are due;</item>
    /// <item>clip players advance by the frame's scaled time;</item>
    /// <item>end of frame: asked-for destruction (what it removes leaves physics, clips and the UI
    /// at once), the frame's transform changes to the sprite set, then the asked-for scene load, then
    /// the store's throttled save. Game time moves on by the frame's length just before: the end of
    /// the frame reads the time the next frame starts at.</item>
    /// </list>
    /// </summary>
    public void Frame(double realDeltaSeconds)
    {
        // Real time moves on; game time waits for the scale to be read.
        Clock.BeginFrame(realDeltaSeconds);

        // 1. This frame's pointer events to the UI: buttons click, event triggers hear down, drag and up.
        //    In a scene's first frame they wait for its starts (3).
        var isScenesFirstFrame = Scenes.IsStarting;
        if (!isScenesFirstFrame) Ui.ProcessInput(Input);

        // 2. Service events, in the order they were posted.
        MainThread.RunQueued();

        // 3. Components added since the last frame join the handler lists; those not started start.
        lifecycle.Flush();
        lifecycle.RunStarts();
        if (isScenesFirstFrame)
        {
            Scenes.MarkStarted();
            Ui.ProcessInput(Input);
        }

        // 4. The time scale, read once: this frame's game time, physics steps and clip time.
        Clock.AdvanceGameTime();

        // 5. Physics at a fixed rate.
        RunPhysicsSteps();

        // 6. Reports of what the tables changed since the last frame's, to the components concerned.
        HandOnReports();
        if (leaving.Count > 0) KeepLeft();

        // 7. Flip books turn, then the frame steps.
        FlipBooks.Advance(Clock.FrameDeltaTime);
        lifecycle.RunFrameSteps();

        // 8. Deferred routines.
        Routines.RunDue();

        // 9. Clips.
        Clips.Advance(Clock.ScaledFrameSeconds);

        // Game time moves on to where the next frame starts: until here the frame's one "now". The
        // end of the frame (destroy handlers, the next scene's builder) is already between frames.
        Clock.EndFrame();

        // 10. End of frame.
        if (destroyQueue.Count > 0) RemoveDestroyed();
        Sprites.Cull.TakeTransformChanges();
        if (requestedScene is not null) LoadRequestedScene();
        Prefs.Tick(Clock.UnscaledTime);
        Input.EndFrame();
    }

    private void RunPhysicsSteps()
    {
        var scaledSeconds = Clock.ScaledFrameSeconds;
        if (scaledSeconds <= 0) return;
        // Added up in double: the float frame delta (0.02f is a hair under 0.02) drifts below the
        // tolerance within a few frames and would drop a step.
        physicsAccumulator += scaledSeconds;
        // A tiny tolerance keeps frame times such as 0.02 from losing a step to rounding.
        for (var steps = 0; physicsAccumulator >= GameClock.FixedStepSeconds - 1e-9; steps++)
        {
            // Too far behind (a long frame): the rest is dropped rather than carried on.
            if (steps == maxPhysicsSteps)
            {
                physicsAccumulator = 0;
                return;
            }
            physicsAccumulator -= GameClock.FixedStepSeconds;
            PhysicsStep();
        }
    }

    private void PhysicsStep()
    {
        Clock.EnterPhysicsStep();
        try
        {
            // Handlers first, then the bodies move and the overlaps are found, running no game code.
            lifecycle.RunPhysicsSteps();
            var events = Physics.Step((float)GameClock.FixedStepSeconds);
            // Then both sides of each pair are told, in the order the step found them.
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var isBegin = e.Phase == TriggerPhase.Begin;
                ComponentLifecycle.SendTrigger(e.First, e.Second, isBegin);
                ComponentLifecycle.SendTrigger(e.Second, e.First, isBegin);
            }
        }
        finally
        {
            Clock.LeavePhysicsStep();
        }
    }

    /// <summary>
    /// Hands on what the tables report: the bodies whose velocity changed, then the renderers whose
    /// colour or mirror flag changed, each to the components of its object that take it.
    /// </summary>
    private void HandOnReports()
    {
        var bodies = Physics.TakeReported();
        for (var i = 0; i < bodies.Count; i++) ComponentLifecycle.SendReport(bodies[i].Owner, HandlerSet.VelocityChanged);
        var renderers = Sprites.TakeReported();
        for (var i = 0; i < renderers.Count; i++) ComponentLifecycle.SendReport(renderers[i].Owner, HandlerSet.RendererChanged);
    }

    /// <summary>Removes the objects asked to go (destroy handlers run), and everything of theirs that physics, clips and the UI held.</summary>
    private void RemoveDestroyed() => Remove(destroyQueue);

    private void Remove(List<SceneObject> queue)
    {
        // Destroy handlers may ask for more destruction; those go in the same pass.
        for (var i = 0; i < queue.Count; i++)
        {
            var o = queue[i];
            if (o.IsDestroyed) continue;
            lifecycle.Remove(o);
            o.IsDestroyed = true;
        }
        // Copies to be made again keep their children before these let go of them.
        if (!unloading)
        {
            for (var i = 0; i < queue.Count; i++)
            {
                var o = queue[i];
                if (o.MadeFrom is not { Reusable: true } || !o.CanLiveAgain()) continue;
                o.KeepChildrenForNextLife();
                leaving.Add(o);
            }
        }
        for (var i = 0; i < queue.Count; i++) queue[i].Transform.DetachForDestroy();
        queue.Clear();
        objects.RemoveAll(static o => o.IsDestroyed);
        // Now, whatever the time scale: a frozen game must not keep a removed scene reachable.
        Physics.ReleaseRemoved();
        Clips.ReleaseRemoved();
        Ui.ReleaseRemoved();
    }

    /// <summary>
    /// The game ends: every object of the running scene goes now, as at a scene load, but no scene
    /// follows. Destroy handlers run, so what they store is in the store before its last save. Not
    /// from inside a frame; <see cref="Dispose"/> does it too.
    /// </summary>
    public void UnloadScene()
    {
        unloading = true;
        try
        {
            foreach (var o in objects) Destroy(o);
            RemoveDestroyed();
        }
        finally
        {
            unloading = false;
        }
    }

    /// <summary>
    /// The copies removed last frame are kept for their templates, now that every list has let go of
    /// them: the handler lists (at this frame's starts), physics and clips (at the removal), the
    /// reports (just handed on) and the sprite set's order (settled here).
    /// </summary>
    private void KeepLeft()
    {
        Sprites.Settle();
        for (var i = 0; i < leaving.Count; i++)
        {
            var o = leaving[i];
            // Room for a crowd's worth of spares at once: a stack that grows in the middle of play makes garbage.
            if (!kept.TryGetValue(o.MadeFrom!, out var spare)) kept[o.MadeFrom!] = spare = new Stack<SceneObject>(256);
            spare.Push(o);
        }
        leaving.Clear();
    }

    /// <summary>
    /// The game ends: the running scene is unloaded as a scene load would (destroy handlers run, so
    /// what they store is kept), then the store is saved and closed.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            UnloadScene();
        }
        finally
        {
            Prefs.Dispose();
        }
    }
}
