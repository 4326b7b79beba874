/*
 * Drives the world's main-thread queue, where `Post` may be called from other threads and `Frame`
 * runs what was posted on the thread that calls it. The tests build a fresh world, post callbacks
 * that append to a list, step frames by hand and compare that list. Between them they fix the
 * order of callbacks, their place between input and starts within a frame, and what happens when a
 * callback posts again or throws.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Tests.Core;

public sealed class MainThreadQueueTests
{
    [Fact]
    public async Task Callbacks_posted_from_other_threads_run_in_the_next_frame_on_its_thread_in_the_order_each_thread_posted()
    {
        var world = new World();
        var ran = new List<(int Thread, int Index, int RanOn)>();
        const int Threads = 4, PerThread = 250;

        await Task.WhenAll(Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // The lambda captures a variable, and a for loop shares one `i` between its
                // passes; without this copy the callbacks, which run later, would record 250.
                var index = i;
                world.MainThread.Post(() => ran.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })));
        // Posting must not run anything itself. The plain list also depends on this, as it has no
        // lock and is filled by the thread that calls `Frame`.
        Assert.Empty(ran);
        Assert.Equal(Threads * PerThread, world.MainThread.Count);

        world.Frame(0.01);

        Assert.Equal(Threads * PerThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.RanOn));
        // The four threads interleave differently from run to run, so order is checked per thread:
        // 0 to 249 for each.
        for (var t = 0; t < Threads; t++)
            Assert.Equal(Enumerable.Range(0, PerThread), ran.Where(r => r.Thread == t).Select(r => r.Index));
        Assert.Equal(0, world.MainThread.Count);
    }

    [Fact]
    public void Service_events_come_after_the_frame_s_input_and_before_its_starts()
    {
        var world = new World();
        var journal = new List<string>();
        var canvas = world.Create("canvas");
        canvas.Add<Canvas>();
        var button = world.Create("button", parent: canvas);
        button.Add<RectLayout>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        button.Add<Image>();
        button.Add<Button>().AddListener(() => journal.Add("click"));
        // Gets the canvas and button through their first frame, so that `late` is the object left
        // to start in the next one.
        world.Frame(0);

        world.Create("late").Add<Probe>().Journal = journal;
        world.MainThread.Post(() => journal.Add("service event"));
        world.Input.Pointer(0, PointerPhase.Down, new Vector2(640, 360));
        world.Input.Pointer(0, PointerPhase.Up, new Vector2(640, 360));
        world.Frame(0);

        Assert.Equal(["click", "service event", "late.start", "late.frame"], journal);
    }

    [Fact]
    public void A_callback_posted_by_a_callback_waits_for_the_next_frame_and_one_that_throws_loses_none_after_it()
    {
        var world = new World();
        var ran = new List<string>();
        world.MainThread.Post(() =>
        {
            ran.Add("first");
            world.MainThread.Post(() => ran.Add("posted by first"));
        });
        world.MainThread.Post(() => throw new InvalidOperationException("a faulty handler"));
        world.MainThread.Post(() => ran.Add("after the fault"));

        // The exception leaves `Frame` and ends the queue's run there. The third callback stays
        // queued, ahead of the one that the first callback posted, so the next frame runs both in
        // that order.
        Assert.Throws<InvalidOperationException>(() => world.Frame(0.01));
        Assert.Equal(["first"], ran);

        world.Frame(0.01);
        Assert.Equal(["first", "after the fault", "posted by first"], ran);
        world.Frame(0.01);
        Assert.Equal(3, ran.Count);
    }
}
