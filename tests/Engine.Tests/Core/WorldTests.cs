/*
 * Pins down the life of objects in a world: when they wake, start, step and go, and how scenes and
 * templates create them. Most tests read a journal that `Probe` components share, so the order of
 * its entries is the order in which the world called the handlers. Frames are stepped by hand with
 * chosen lengths, which decides whether a physics step falls into them. The last test instead uses
 * weak references to show that a scene left behind can be collected.
 */
using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Tests.Core;

public class WorldTests
{
    /// <summary>
    /// Loads the scene but runs no frame, so the returned journal already holds the wakes while the
    /// starts are still to come.
    /// </summary>
    private static (World world, List<string> journal) SceneWith(params string[] names)
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("test", w =>
        {
            foreach (var name in names) w.Create(name).Add<Probe>().Journal = journal;
        });
        world.LoadSceneNow("test");
        return (world, journal);
    }

    [Fact]
    public void Handlers_come_in_frame_order_and_every_start_runs_before_any_frame_step()
    {
        var (world, journal) = SceneWith("a", "b");
        Assert.Equal(["a.wake", "b.wake"], journal);
        journal.Clear();

        // Long enough for one physics step, which puts "physics" between the starts and the frame
        // steps.
        world.Frame(0.02);

        Assert.Equal(["a.start", "b.start", "a.physics", "b.physics", "a.frame", "b.frame"], journal);
    }

    [Fact]
    public void Destroying_takes_effect_at_the_end_of_the_frame_and_the_asking_handler_runs_on()
    {
        var (world, journal) = SceneWith("a", "b");
        var a = world.Find("a")!;
        var afterDestroy = false;
        // The object asks for its own destruction from inside its frame step; the flag after the
        // call proves that the handler was not cut short.
        a.Get<Probe>()!.OnFrameDo = p => { p.W.Destroy(p.Owner); afterDestroy = true; };

        world.Frame(0.01);

        Assert.True(afterDestroy);
        Assert.Contains("b.frame", journal);
        // The destroy entry must be the last one for `a`, after its own frame entry.
        Assert.Equal("a.destroy", journal.Last(j => j.StartsWith("a.", StringComparison.Ordinal)));
        Assert.Null(world.Find("a"));
        journal.Clear();
        world.Frame(0.01);
        Assert.DoesNotContain(journal, j => j.StartsWith("a.", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var world = new World();
        var parent = world.Create("parent");
        world.Create("child", parent: parent).Add<Probe>();
        world.Frame(0.01);
        world.Destroy(parent);
        world.Frame(0.01);
        // Destruction was requested for the parent alone, so an empty world means the child went
        // with it.
        Assert.Empty(world.Objects);
    }

    [Fact]
    public void Copies_of_a_template_are_named_after_it_and_placed()
    {
        var world = new World();
        // Counts runs of the builder: this template is not marked reusable, so two copies mean two
        // runs.
        var built = 0;
        var template = new Template("canavar-1", "canavar", o => { built++; o.Add<Probe>(); });

        var a = world.Copy(template, new Vector3(10, 0, 0));
        var b = world.Copy(template, new Vector3(-10, 0, 0), new Vector3(0, 0, 90));

        Assert.Equal("canavar-1(Clone)", a.Name);
        Assert.Equal("canavar", a.Tag);
        Assert.Equal(new Vector3(-10, 0, 0), b.Transform.Position);
        Assert.Equal(90, b.Transform.Rotation.Z);
        Assert.Equal(2, built);
        Assert.NotSame(a.Get<Probe>(), b.Get<Probe>());
    }

    [Fact]
    public void Inactive_objects_get_no_handlers_until_activated_and_wake_then()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("s", w =>
        {
            var o = w.Create("sleeper");
            // Deactivated before the component is added, so that the component joins an object
            // that is already asleep.
            o.SetActive(false);
            o.Add<Probe>().Journal = journal;
        });
        world.LoadSceneNow("s");
        world.Frame(0.02);
        Assert.Empty(journal);

        world.Find("sleeper")!.SetActive(true);
        // The wake comes within `SetActive` itself, before another frame; start waits for the
        // frame.
        Assert.Equal(["sleeper.wake"], journal);
        world.Frame(0.02);
        Assert.Equal(["sleeper.wake", "sleeper.start", "sleeper.physics", "sleeper.frame"], journal);
    }

    [Fact]
    public void Objects_created_during_a_frame_start_in_the_next_one()
    {
        var (world, journal) = SceneWith("maker");
        world.Find("maker")!.Get<Probe>()!.OnFrameDo = p =>
        {
            // The check keeps the second frame from making another object. The journal is set
            // before the component is attached, so that a wake during attaching already lands in
            // the shared list.
            if (p.W.Find("made") is null) p.W.Create("made").AddComponent(new Probe { Journal = journal });
        };
        world.Frame(0.01);
        Assert.Contains("made.wake", journal);
        Assert.DoesNotContain("made.start", journal);
        journal.Clear();
        world.Frame(0.02);
        // `maker` started a frame earlier, so the one start here belongs to `made`, and it
        // precedes the physics step of both.
        Assert.Equal(["made.start", "maker.physics", "made.physics", "maker.frame", "made.frame"], journal);
    }

    [Fact]
    public void After_a_frozen_game_over_the_old_scene_is_unreachable_once_the_next_scene_runs()
    {
        var world = new World();
        // Weak references let the test watch the old objects without keeping them alive itself.
        var old = new List<WeakReference>();
        // The scene is built in a method of its own, so that no local variable of this test holds
        // one of its objects when the collector runs.
        world.Scenes.Register("play", w => BuildFrozenPlay(w, old));
        world.Scenes.Register("menu", w => w.Create("menu").Add<Probe>());
        world.LoadSceneNow("play");
        world.Frame(0.02);                        // the capsule touches the ground; then play freezes
        Assert.Equal(0f, world.Clock.TimeScale);
        world.Frame(0.02);
        // The click has to work although the time scale is 0; otherwise a frozen game could not be
        // left through its button.
        world.Input.Pointer(0, PointerPhase.Down, new Vector2(640, 360));
        world.Input.Pointer(0, PointerPhase.Up, new Vector2(640, 360));
        world.Input.Pointer(1, PointerPhase.Down, new Vector2(640, 360));   // still held when the scene goes

        world.Frame(0.02);                        // the button asks for the menu
        Assert.Equal("menu", world.Scenes.Current);
        world.Frame(0.02);                        // the menu's first frame, still frozen
        // The second collection takes what the finalizers of the first one released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.All(old, r => Assert.False(r.IsAlive, $"{r.Target} is still reachable"));
    }

    /// <summary>A capsule resting on the ground, a clip, a routine and a button that opens the menu; play freezes in the first frame.</summary>
    private static void BuildFrozenPlay(World w, List<WeakReference> old)
    {
        var capsule = w.Create("capsule");
        capsule.Add<RigidBody>();
        capsule.Add<CircleTrigger>();
        capsule.Add<ClipPlayer>().Add(new ClipBuilder("spin", 1f, isLooping: true).Build());
        // A looping clip does not end by itself, so it is still playing when the scene goes and
        // must be let go of too.
        capsule.Get<ClipPlayer>()!.PlayOnStart = "spin";
        var ground = w.Create("ground");
        // Neither object is moved after creation, so the capsule and the ground overlap from the
        // start.
        ground.Add<BoxTrigger>().Size = new Vector2(10, 1);
        var walker = w.Create("walker").Add<Probe>();
        // Frame steps follow physics, so the capsule gets its one physics step and touches the
        // ground before time stops.
        walker.OnFrameDo = p => p.W.Clock.TimeScale = 0;
        var canvas = w.Create("canvas");
        canvas.Add<Canvas>();
        var home = w.Create("home", parent: canvas);
        home.Add<RectLayout>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        home.Add<Image>();
        // Captures the world and none of the scene's objects, so the listener itself does not keep
        // the old scene reachable.
        home.Add<Button>().AddListener(() => w.LoadScene("menu"));
        foreach (var o in new[] { capsule, ground, walker.Owner, canvas, home }) old.Add(new WeakReference(o));
    }
}
