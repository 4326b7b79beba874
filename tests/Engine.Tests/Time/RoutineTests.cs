using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Time;

namespace CapsuleGuard.Engine.Tests.Time;

public sealed class RoutineTests
{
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
        // The wait began at 0.01 s (the time the second frame started at); the frame that starts at
        // 0.71 s is still short of it, the one that starts at 1.21 s is past it.
        world.Frame(0.5);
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
