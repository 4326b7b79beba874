using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Time;

namespace CapsuleGuard.Engine.Tests.Core;

public class WorldTests
{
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

        world.Frame(0.02);

        Assert.Equal(["a.start", "b.start", "a.physics", "b.physics", "a.frame", "b.frame"], journal);
    }

    [Fact]
    public void Destroying_takes_effect_at_the_end_of_the_frame_and_the_asking_handler_runs_on()
    {
        var (world, journal) = SceneWith("a", "b");
        var a = world.Find("a")!;
        var afterDestroy = false;
        a.Get<Probe>()!.OnFrameDo = p => { p.W.Destroy(p.Owner); afterDestroy = true; };

        world.Frame(0.01);

        Assert.True(afterDestroy);
        Assert.Contains("b.frame", journal);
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
        Assert.Empty(world.Objects);
    }

    [Fact]
    public void A_scene_load_asked_in_a_handler_happens_at_the_end_of_the_frame_and_runs_destroy_handlers()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("one", w => w.Create("one").Add<Probe>().Journal = journal);
        world.Scenes.Register("two", w => w.Create("two").Add<Probe>().Journal = journal);
        world.LoadSceneNow("one");
        world.Prefs.SetInt("kept", 7);
        var ranOn = false;
        world.Find("one")!.Get<Probe>()!.OnFrameDo = p => { p.W.LoadScene("two"); ranOn = true; };

        world.Frame(0.01);

        Assert.True(ranOn);
        Assert.Equal("two", world.Scenes.Current);
        Assert.Equal(["one.destroy", "two.wake"], journal.SkipWhile(j => j != "one.destroy"));
        Assert.Equal(["two"], world.Objects.Select(o => o.Name));
        Assert.Equal(7, world.Prefs.GetInt("kept"));
    }

    [Fact]
    public void Loading_an_unknown_scene_names_the_known_ones()
    {
        var world = new World();
        world.Scenes.Register("menu", _ => { });
        var e = Assert.Throws<ArgumentException>(() => world.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
        Assert.Contains("menu", e.Message);
    }

    [Fact]
    public void The_first_registered_scene_is_where_the_game_opens()
    {
        var world = new World();
        world.Scenes.Register("story", _ => { });
        world.Scenes.Register("menu", _ => { });
        Assert.Equal("story", world.Scenes.FirstScene);
    }

    [Theory]
    [InlineData(1.0, 1f, 50)]     // one second at 60 frames a second: 50 fixed steps
    [InlineData(1.0, 0.5f, 25)]   // half speed: half the steps
    [InlineData(1.0, 0f, 0)]      // frozen: none
    [InlineData(0.5, 2f, 50)]     // double speed
    public void Physics_runs_fixed_steps_of_scaled_time(double seconds, float timeScale, int expectedSteps)
    {
        var world = new World();
        var counter = world.Create("c").Add<StepCounter>();
        world.Clock.TimeScale = timeScale;
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++) world.Frame(1 / 60.0);

        Assert.InRange(counter.PhysicsSteps, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, counter.Frames);
        if (counter.PhysicsSteps > 0) Assert.Equal(0.02f, counter.LastDelta);
    }

    [Fact]
    public void A_long_frame_runs_a_few_physics_steps_at_most()
    {
        var world = new World(new WorldOptions { MaxPhysicsStepsPerFrame = 5 });
        var counter = world.Create("c").Add<StepCounter>();
        world.Frame(1.0);
        Assert.Equal(5, counter.PhysicsSteps);
        world.Frame(0.02);
        Assert.Equal(6, counter.PhysicsSteps);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_but_not_frames_or_real_time()
    {
        var world = new World();
        var counter = world.Create("c").Add<StepCounter>();
        world.Frame(0.1);
        world.Clock.TimeScale = 0;
        world.Frame(0.1);
        Assert.Equal(0.1, world.Clock.Time, 6);
        Assert.Equal(0.2, world.Clock.UnscaledTime, 6);
        Assert.Equal(0f, world.Clock.FrameDeltaTime);
        Assert.Equal(2, counter.Frames);
    }

    [Fact]
    public void Copies_of_a_template_are_named_after_it_and_placed()
    {
        var world = new World();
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
            o.SetActive(false);
            o.Add<Probe>().Journal = journal;
        });
        world.LoadSceneNow("s");
        world.Frame(0.02);
        Assert.Empty(journal);

        world.Find("sleeper")!.SetActive(true);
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
            if (p.W.Find("made") is null) p.W.Create("made").AddComponent(new Probe { Journal = journal });
        };
        world.Frame(0.01);
        Assert.Contains("made.wake", journal);
        Assert.DoesNotContain("made.start", journal);
        journal.Clear();
        world.Frame(0.02);
        Assert.Equal(["made.start", "maker.physics", "made.physics", "maker.frame", "made.frame"], journal);
    }

    [Fact]
    public void A_missing_required_reference_fails_the_load_naming_scene_object_and_field()
    {
        var world = new World();
        world.Scenes.Register("broken", w => w.Create("controller").Add<NeedsLabel>());
        var e = Assert.Throws<SceneConfigurationException>(() => world.LoadSceneNow("broken"));
        Assert.Contains("broken", e.Message);
        Assert.Contains("controller", e.Message);
        Assert.Contains(nameof(NeedsLabel.label), e.Message);
    }

    private sealed class NeedsLabel : Component
    {
        [Required] public object? label = null;
    }

    [Fact]
    public void Routines_wait_for_game_seconds_and_for_the_next_frame()
    {
        var world = new World();
        var log = new List<string>();
        var host = world.Create("host").Add<RoutineHost>();
        world.Frame(0.01);
        host.Run(Steps(log, world));
        Assert.Equal(["begin"], log);

        world.Frame(0.1);
        Assert.Equal(["begin", "next frame"], log);
        world.Clock.TimeScale = 0;
        world.Frame(1.0);
        Assert.Equal(2, log.Count);            // frozen game time: the wait goes on
        world.Clock.TimeScale = 1;
        world.Frame(0.6);
        Assert.Equal(2, log.Count);
        world.Frame(0.5);
        Assert.Equal(["begin", "next frame", "after a second"], log);
    }

    [Fact]
    public void A_routine_ends_with_its_object()
    {
        var world = new World();
        var log = new List<string>();
        var host = world.Create("host").Add<RoutineHost>();
        world.Frame(0.01);
        host.Run(Steps(log, world));
        world.Frame(0.01);
        world.Destroy(host.Owner);
        world.Frame(0.01);
        world.Frame(2);
        Assert.Equal(["begin", "next frame"], log);
    }

    private static IEnumerable<Wait> Steps(List<string> log, World world)
    {
        log.Add("begin");
        yield return Wait.NextFrame;
        log.Add("next frame");
        yield return Wait.ForSeconds(1);
        log.Add("after a second");
    }

    private sealed class RoutineHost : Component
    {
        public void Run(IEnumerable<Wait> steps) => StartRoutine(steps);
    }
}
