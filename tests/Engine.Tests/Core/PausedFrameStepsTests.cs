using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Tests.Core;

/// <summary>Notes its frame steps in a shared journal; others may pause and resume them, or have it resume another in its step.</summary>
internal sealed class Pausable : Component
{
    public List<string> Journal = new();
    public Action? InFrame;

    protected internal override void OnFrame()
    {
        Journal.Add(Owner.Name);
        InFrame?.Invoke();
    }

    public void Pause() => PauseFrameSteps();
    public void Resume() => ResumeFrameSteps();
}

public class PausedFrameStepsTests
{
    private static (World world, Pausable[] steps, List<string> journal) SceneOf(params string[] names)
    {
        var world = new World();
        var journal = new List<string>();
        var steps = new List<Pausable>();
        world.Scenes.Register("test", w =>
        {
            foreach (var name in names)
            {
                var p = w.Create(name).Add<Pausable>();
                p.Journal = journal;
                steps.Add(p);
            }
        });
        world.LoadSceneNow("test");
        world.Frame(1 / 60.0);
        journal.Clear();
        return (world, steps.ToArray(), journal);
    }

    [Fact]
    public void A_paused_component_takes_no_frame_step_and_keeps_its_place_when_resumed()
    {
        var (world, steps, journal) = SceneOf("a", "b", "c");
        steps[1].Pause();
        world.Frame(1 / 60.0);
        world.Frame(1 / 60.0);
        Assert.Equal(["a", "c", "a", "c"], journal);

        journal.Clear();
        steps[1].Resume();
        world.Frame(1 / 60.0);
        Assert.Equal(["a", "b", "c"], journal);
    }

    // As if the paused one had looked every frame: resumed from ahead of it in the walk, it steps in
    // this frame; from behind it, in the next.
    [Theory]
    [InlineData(0, 2, "a b c | a b c")]
    [InlineData(2, 0, "b c | a b c")]
    public void One_resumed_in_a_frame_step_steps_in_this_frame_only_when_the_walk_has_not_passed_it(int resumer, int paused, string expected)
    {
        var (world, steps, journal) = SceneOf("a", "b", "c");
        steps[paused].Pause();
        var once = true;
        steps[resumer].InFrame = () =>
        {
            if (once) steps[paused].Resume();
            once = false;
        };
        world.Frame(1 / 60.0);
        journal.Add("|");
        world.Frame(1 / 60.0);
        Assert.Equal(expected, string.Join(' ', journal));
    }

    [Fact]
    public void Resuming_all_wakes_every_paused_one_and_removals_keep_the_others_flags()
    {
        var (world, steps, journal) = SceneOf("a", "b", "c", "d");
        foreach (var s in steps) s.Pause();
        steps[3].Resume();
        world.Destroy(steps[0].Owner);
        world.Frame(1 / 60.0);
        // The removal closed the walk up: d keeps its flag, b and c stay paused.
        world.Frame(1 / 60.0);
        Assert.Equal(["d", "d"], journal);

        journal.Clear();
        world.ResumeAllFrameSteps();
        world.Frame(1 / 60.0);
        Assert.Equal(["b", "c", "d"], journal);
    }

    [Fact]
    public void A_component_paused_before_it_joins_the_walk_joins_paused()
    {
        var (world, _, journal) = SceneOf("a");
        var late = world.Create("late").Add<Pausable>();
        late.Journal = journal;
        late.Pause();
        world.Frame(1 / 60.0);
        Assert.Equal(["a"], journal);
        late.Resume();
        world.Frame(1 / 60.0);
        Assert.Equal(["a", "a", "late"], journal);
    }
}
