/*
 * Tests the launcher's steering: the joystick path, where a stored rate is applied once per
 * physics step, and the button path, where each call to sağ_hareket or sol_hareket moves at once.
 * Rig builds a bare world with a launcher and its steering component, and collects the log. Tests
 * set a rate, advance by whole physics steps and compare X. Both paths share a step of 0.1 and
 * limits of 2.15 to either side, tested before the step is taken, so the launcher can end a little
 * beyond a limit.
 */
using System.Globalization;
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Game.Tests.Capsule;

public sealed class SteeringTests
{
    private sealed class Rig
    {
        public readonly World World;
        public readonly MemoryLogSink LogLines = new();
        public readonly SceneObject Launcher;
        public readonly top_hareket Steering;

        public Rig(Vector3 launcherAt, LogLevel logLevel = LogLevel.Info)
        {
            World = new World(new WorldOptions { Log = new Log(logLevel) });
            LogLines.Attach(World.Log);
            Launcher = World.Create("top");
            Launcher.Transform.Position = launcherAt;
            Steering = new top_hareket { top = Launcher };
            World.Create("steering").AddComponent(Steering);
            // Running the starts here keeps them out of the steps that the tests count, and a
            // frame of zero seconds adds no trace line of its own.
            World.Frame(0); // starts, no physics step
        }

        public float X => Launcher.Transform.Position.X;

        /// <summary>One frame of exactly one physics step.</summary>
        public void Step(int count = 1)
        {
            for (var i = 0; i < count; i++) World.Frame(0.02);
        }
    }

    [Fact]
    public void A_full_push_right_moves_a_tenth_per_physics_step_until_past_the_right_limit()
    {
        var rig = new Rig(new Vector3(0, 3.8f, 0));
        rig.Steering.topuJoystickIleHareketEttir(new Vector2(1, 0));

        var xs = new List<float> { rig.X };
        for (var i = 0; i < 40; i++) { rig.Step(); xs.Add(rig.X); }

        // Steps after the stop give a difference of zero and are dropped, which leaves the real
        // moves.
        var moves = xs.Zip(xs.Skip(1), (a, b) => b - a).Where(d => d != 0).ToList();
        Assert.All(moves, d => Assert.Equal(0.1f, d, 4));
        // From 0, 22 moves reach 2.2, the first place past 2.15. One move either way is allowed
        // because adding 0.1 in floats drifts.
        Assert.True(moves.Count is >= 21 and <= 23, $"{moves.Count} moves");
        Assert.True(rig.X > 2.15f && rig.X <= 2.25f, $"ended at {rig.X}");
        Assert.Equal(3.8f, rig.Launcher.Transform.Position.Y);
    }

    [Theory]
    [InlineData(0.99f, 0.1f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.9999999f, 0f)]
    [InlineData(0f, 0f)]
    public void Anything_short_of_a_full_horizontal_push_leaves_the_launcher(float x, float y)
    {
        var rig = new Rig(new Vector3(0.5f, 3.8f, 0));
        rig.Steering.topuJoystickIleHareketEttir(new Vector2(x, y));
        rig.Step(10);

        Assert.Equal(0.5f, rig.X);
    }

    [Theory]
    [InlineData(3f, 0f, 1)]
    [InlineData(1f, 0.7f, 1)]
    [InlineData(-3f, 0f, -1)]
    [InlineData(-1f, -1f, -1)]
    public void Outputs_beyond_full_are_clamped_and_the_vertical_part_is_ignored(float x, float y, int side)
    {
        var rig = new Rig(new Vector3(0, 3.8f, 0));
        rig.Steering.topuJoystickIleHareketEttir(new Vector2(x, y));
        rig.Step(3);

        // Three steps of 0.1 give 0.3. A rate of 3 used without the clamp would carry the launcher
        // further.
        Assert.Equal(side * 0.3f, rig.X, 4);
    }

    [Theory]
    [InlineData(-2.15f, -1f, -2.25f)] // not yet beyond the limit: one more step
    [InlineData(2.15f, 1f, 2.25f)]
    [InlineData(-2.16f, -1f, -2.16f)] // already beyond: no step
    [InlineData(2.16f, 1f, 2.16f)]
    public void At_a_limit_the_launcher_takes_at_most_one_more_step(float from, float rate, float expected)
    {
        var rig = new Rig(new Vector3(from, 3.8f, 0));
        rig.Steering.topuJoystickIleHareketEttir(new Vector2(rate, 0));
        rig.Step();
        // From 2.15 the limit is not yet passed, so one step leads to 2.25; from 2.16 it is, so
        // none is taken. The five further steps below must change nothing in either case.
        Assert.Equal(expected, rig.X, 5);
        rig.Step(5);
        Assert.Equal(expected, rig.X, 5);
    }

    [Fact]
    public void The_first_move_puts_the_launcher_on_the_z_plane_of_zero()
    {
        var rig = new Rig(new Vector3(1, 3.8f, 5));
        rig.Steering.topuJoystickIleHareketEttir(new Vector2(-1, 0));
        rig.Step();

        // The start has Z at 5. A move writes Z as 0 and keeps Y, while X goes from 1 to 0.9.
        Assert.Equal(new Vector3(0.9f, 3.8f, 0), rig.Launcher.Transform.Position);
    }

    [Fact]
    public void A_button_bound_to_sağ_hareket_moves_exactly_one_step_per_tap_within_the_limit()
    {
        var rig = new Rig(new Vector3(1.95f, 3.8f, 0));
        var canvas = rig.World.Create("canvas");
        canvas.Add<Canvas>();
        canvas.Add<RectLayout>().Fill();
        var right = rig.World.Create("sağ", parent: canvas);
        right.Add<RectLayout>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(80, 80), new Vector2(0.5f, 0.5f));
        right.Add<Image>();
        right.Add<Button>().AddListener(rig.Steering.sağ_hareket);
        // Lets the new canvas and button start before the first tap; zero seconds means that no
        // physics step runs.
        rig.World.Frame(0);

        var xs = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            // Press and release both arrive before the frame runs, so a tap that fits inside one
            // frame must still count, and count once.
            rig.World.Input.Pointer(0, PointerPhase.Down, new Vector2(100, 100));
            rig.World.Input.Pointer(0, PointerPhase.Up, new Vector2(100, 100));
            rig.Step();
            xs.Add(rig.X);
        }

        // 1.95 -> 2.05 -> 2.15 (just under the limit in floats) -> 2.25, then no further.
        Assert.Equal([2.05f, 2.15f, 2.25f, 2.25f, 2.25f], xs.Select(x => MathF.Round(x, 4)));
    }

    [Fact]
    public void sol_hareket_steps_left_until_beyond_the_left_limit()
    {
        var rig = new Rig(new Vector3(-2.0f, 3.8f, 0));
        // No frame runs between the calls, since each one moves the launcher itself: -2.0 to -2.1
        // to -2.2. That is beyond -2.15, so the last three do nothing.
        for (var i = 0; i < 5; i++) rig.Steering.sol_hareket();

        Assert.Equal(-2.2f, rig.X, 4);
    }

    [Fact]
    public void Every_physics_step_writes_the_rate_at_trace_level_in_invariant_form()
    {
        var culture = CultureInfo.CurrentCulture;
        // Turkish writes a decimal comma, so a rate formatted with the current culture would come
        // out as "0,78125" and fail.
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            var rig = new Rig(Vector3.Zero, LogLevel.Trace);
            rig.Step(2);
            // 0.78125 is 25/32, which a float holds exactly, so its text has no rounding digits.
            rig.Steering.topuJoystickIleHareketEttir(new Vector2(0.78125f, 0));
            rig.Step();
            rig.Steering.topuJoystickIleHareketEttir(new Vector2(-4, 0));
            rig.Step();

            Assert.All(rig.LogLines.Lines, l => Assert.Equal(LogLevel.Trace, l.Level));
            // One line per physics step: two before any push, then the partial rate as given,
            // although it moves nothing, then -4 clamped to -1.
            Assert.Equal(["0", "0", "0.78125", "-1"], rig.LogLines.Texts());
        }
        finally
        {
            // The culture belongs to the running thread, so leaving it changed could alter how
            // other tests format numbers.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_normal_run_logs_nothing_per_step()
    {
        var rig = new Rig(Vector3.Zero, LogLevel.Info);
        rig.Steering.topuJoystickIleHareketEttir(new Vector2(1, 0));
        rig.Step(5);

        Assert.Empty(rig.LogLines.Lines);
    }
}
