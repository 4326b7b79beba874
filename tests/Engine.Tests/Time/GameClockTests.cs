using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Tests.Core;
using CapsuleGuard.Engine.Time;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Tests.Time;

public sealed class GameClockTests
{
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

    // ---------------------------------------------------------------- one reading of the scale per frame

    /// <summary>Two physics steps at scale 1.</summary>
    private const double FrameSeconds = 0.04;

    /// <summary>Sets the time scale from the handler named by <see cref="When"/>, once, after it is armed.</summary>
    private sealed class ScaleSetter : Component
    {
        public string When = "";
        public float To;
        public bool IsArmed;

        protected internal override void OnStart() => SetIf("start handler");
        protected internal override void OnPhysicsStep() => SetIf("physics step");
        protected internal override void OnFrame() => SetIf("frame step");

        public void SetIf(string when)
        {
            if (!IsArmed || when != When) return;
            IsArmed = false;
            Time.TimeScale = To;
        }

        public void RunRoutine() => StartRoutine(AfterOneFrame());

        private IEnumerable<Wait> AfterOneFrame()
        {
            yield return Wait.NextFrame;
            IsArmed = true;
            SetIf("routine");
        }
    }

    /// <summary>
    /// A world with a physics-step counter, a clip that plays on for long, and whatever sets the
    /// scale from the handler asked for; <see cref="Arm"/> makes the change happen in the next frame.
    /// </summary>
    private sealed class ScaleRig
    {
        private static readonly Vector2 ButtonCenter = new(640, 360);

        public readonly World World = new();
        public readonly StepCounter Counter;
        public readonly ClipPlayer Meter;
        private readonly string when;
        private readonly float to;
        private ScaleSetter? setter;
        private readonly ClipPlayer switcher;

        public ScaleRig(string when, float from, float to)
        {
            this.when = when;
            this.to = to;
            World.Clock.TimeScale = from;
            void Set() => World.Clock.TimeScale = to;

            // Walked before the meter, so the meter shows that a clip event's change waits for the next frame.
            switcher = World.Create("switcher").Add<ClipPlayer>();
            switcher.Add(new ClipBuilder("switch", 1f).Event(0f, _ => Set()).Build());

            Counter = World.Create("counter").Add<StepCounter>();
            Meter = World.Create("meter").Add<ClipPlayer>();
            Meter.Add(new ClipBuilder("long", 100f, isLooping: true).Build());
            Meter.PlayOnStart = "long";

            var canvas = World.Create("canvas");
            canvas.Add<Canvas>();
            var widget = World.Create("widget", parent: canvas);
            widget.Add<RectLayout>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            widget.Add<Image>();
            if (when == "pointer down on an event trigger")
            {
                widget.Add<EventTrigger>().Entries =
                    [new EventTrigger.Entry(PointerEventKind.PointerDown) { Listeners = [_ => Set()] }];
            }
            else
            {
                widget.Add<Button>().AddListener(Set);
                widget.Add<ButtonKeyBinding>().Key = when == "key press on a button" ? Key.P : Key.None;
            }

            if (when != "start handler") setter = NewSetter();
            World.Frame(FrameSeconds);
        }

        private ScaleSetter NewSetter()
        {
            var s = World.Create("setter").Add<ScaleSetter>();
            s.When = when;
            s.To = to;
            return s;
        }

        /// <summary>Sets things up so that the change is made during the next frame.</summary>
        public void Arm()
        {
            switch (when)
            {
                case "pointer click on a button":
                    World.Input.Pointer(0, PointerPhase.Down, ButtonCenter);
                    World.Input.Pointer(0, PointerPhase.Up, ButtonCenter);
                    break;
                case "pointer down on an event trigger":
                    World.Input.Pointer(0, PointerPhase.Down, ButtonCenter);
                    break;
                case "key press on a button": World.Input.PressKey(Key.P); break;
                case "service event": World.MainThread.Post(() => World.Clock.TimeScale = to); break;
                case "start handler": NewSetter().IsArmed = true; break;
                case "routine": setter!.RunRoutine(); break;
                case "clip event": switcher.Play("switch"); break;
                default: setter!.IsArmed = true; break;
            }
        }

        /// <summary>Runs a frame and says how far game time, physics and the clip moved in it.</summary>
        public (double GameSeconds, int PhysicsSteps, double ClipSeconds) MeasureFrame()
        {
            var time = World.Clock.Time;
            var steps = Counter.PhysicsSteps;
            var clip = Meter.ElapsedSeconds;
            World.Frame(FrameSeconds);
            return (World.Clock.Time - time, Counter.PhysicsSteps - steps, Meter.ElapsedSeconds - clip);
        }
    }

    [Theory]
    // where the scale is set, from, to, the scale the frame of the change runs at (the next runs at "to")
    [InlineData("pointer click on a button", 0f, 1f, 1f)]
    [InlineData("pointer click on a button", 1f, 0f, 0f)]
    [InlineData("pointer down on an event trigger", 0f, 1f, 1f)]
    [InlineData("pointer down on an event trigger", 1f, 0f, 0f)]
    [InlineData("service event", 0f, 1f, 1f)]
    [InlineData("service event", 1f, 0f, 0f)]
    [InlineData("start handler", 0f, 1f, 1f)]
    [InlineData("start handler", 1f, 0f, 0f)]
    [InlineData("physics step", 1f, 0f, 1f)]          // no physics step runs while frozen, so none unfreezes
    [InlineData("frame step", 0f, 1f, 0f)]
    [InlineData("frame step", 1f, 0f, 1f)]
    [InlineData("key press on a button", 0f, 1f, 0f)]  // key bindings click in their frame step
    [InlineData("key press on a button", 1f, 0f, 1f)]
    [InlineData("routine", 0f, 1f, 0f)]
    [InlineData("routine", 1f, 0f, 1f)]
    [InlineData("clip event", 1f, 0f, 1f)]            // no clip moves while frozen, so none unfreezes
    public void The_scale_is_read_once_per_frame_after_the_starts_for_game_time_physics_and_clips_alike(
        string where, float from, float to, float scaleOfThatFrame)
    {
        var rig = new ScaleRig(where, from, to);
        rig.Arm();

        var changed = rig.MeasureFrame();
        Assert.Equal(to, rig.World.Clock.TimeScale);
        var next = rig.MeasureFrame();

        AssertFrameRanAt(scaleOfThatFrame, changed);
        AssertFrameRanAt(to, next);
    }

    private static void AssertFrameRanAt(float scale, (double GameSeconds, int PhysicsSteps, double ClipSeconds) frame)
    {
        Assert.Equal(FrameSeconds * scale, frame.GameSeconds, 6);
        Assert.Equal((int)(2 * scale), frame.PhysicsSteps);
        Assert.Equal(FrameSeconds * scale, frame.ClipSeconds, 5);
    }

    private sealed class TimeRecorder : Component
    {
        public List<(string, long, double)> Seen = null!;
        protected internal override void OnStart()
        {
            Note("start");
            StartRoutine(Routine());
        }
        protected internal override void OnPhysicsStep() => Note("physics step");
        protected internal override void OnFrame() => Note("frame step");
        public void Note(string what) => Seen.Add((what, Time.FrameCount, Time.Time));

        private IEnumerable<Wait> Routine()
        {
            yield return Wait.NextFrame;
            Note("routine");
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // frozen before the frame, and unfrozen by a start handler: counts from this frame
    public void Every_handler_of_a_frame_reads_the_one_time_the_frame_starts_at_and_time_moves_on_when_it_ends(float scaleBefore)
    {
        var world = new World();
        world.Frame(0.5);
        world.Clock.TimeScale = scaleBefore;
        var seen = new List<(string, long, double)>();
        var recorder = world.Create("recorder").Add<TimeRecorder>();
        recorder.Seen = seen;
        world.MainThread.Post(() => recorder.Note("service"));
        var unfreezer = world.Create("unfreezer").Add<ScaleSetter>();
        (unfreezer.When, unfreezer.To, unfreezer.IsArmed) = ("start handler", 1, true);

        world.Frame(0.5);
        Assert.Equal(1.0, world.Clock.Time, 6);
        world.Frame(0.5);

        // Frame 2 starts at 0.5 s and frame 3 at 1 s, whatever runs in them.
        Assert.All(seen, s => Assert.Equal((s.Item2 - 1) * 0.5, s.Item3, 6));
        Assert.Equal(["service", "start", "physics step", "frame step"], seen.Where(s => s.Item2 == 2).Select(s => s.Item1).Distinct());
        // The scale a start handler set counts from this frame: a long frame runs its five physics steps at most.
        Assert.Equal(5, seen.Count(s => s.Item1 == "physics step" && s.Item2 == 2));
        Assert.Contains(("routine", 3L, 1.0), seen);
    }

    private sealed class Planner : Component
    {
        public double PlannedFor;
        public double? ActedAt;
        protected internal override void OnStart() => PlannedFor = Time.Time + 2;
        protected internal override void OnFrame()
        {
            if (ActedAt is null && Time.Time >= PlannedFor) ActedAt = Time.Time;
        }
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.3)]
    [InlineData(1.0 / 60)]
    public void What_a_start_handler_plans_for_now_plus_2_s_comes_2_s_of_game_time_later_however_long_the_frames(double frameSeconds)
    {
        var world = new World();
        world.Frame(frameSeconds);
        var planner = world.Create("planner").Add<Planner>();
        var startedAt = world.Clock.Time;

        for (var i = 0; i < 20 / frameSeconds && planner.ActedAt is null; i++) world.Frame(frameSeconds);

        Assert.Equal(startedAt + 2, planner.PlannedFor, 6);
        Assert.InRange(planner.ActedAt!.Value - startedAt, 2 - 1e-6, 2 + frameSeconds);
    }
}
