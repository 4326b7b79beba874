/*
 * Checks the numbers FrameStats reports for a run. Record takes each frame's time in seconds, its
 * draw calls and, optionally, a LoopCost with running totals; Percentile, Summary and LoopSummary
 * then turn these into milliseconds and averages.
 */
using System.Globalization;
using CapsuleGuard.Desktop;

namespace CapsuleGuard.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void Percentiles_pick_the_nearest_ranked_frame_time()
    {
        var stats = new FrameStats();
        // 1000 frames: 1 ms ... 1000 ms, recorded out of order.
        foreach (var ms in Enumerable.Range(1, 1000).Reverse()) stats.Record(ms / 1000.0, drawCalls: 3);

        // Of 1000 sorted times, the 0.50 percentile is the one at rank 500, which is 500 ms.
        // Recording them in reverse shows that the order does not matter.
        Assert.Equal(500, stats.Percentile(0.50), 6);
        Assert.Equal(990, stats.Percentile(0.99), 6);
        Assert.Equal(999, stats.Percentile(0.999), 6);
        Assert.Equal(1000, stats.Percentile(1.0), 6);
    }

    [Fact]
    public void The_summary_is_one_invariant_line_even_under_a_turkish_culture()
    {
        var stats = new FrameStats();
        stats.Record(0.0166, drawCalls: 9);
        stats.Record(0.0171, drawCalls: 4);

        var previous = CultureInfo.CurrentCulture;
        // Turkish writes a decimal comma, so a summary that used the current culture would say
        // 16,6. The finally block restores the culture for code that runs later.
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            Assert.Equal("frames=2 p50_ms=16.6 p99_ms=17.1 p999_ms=17.1 draw_calls=4", stats.Summary());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_run_without_frames_reports_zeros()
    {
        Assert.Equal("frames=0 p50_ms=0.0 p99_ms=0.0 p999_ms=0.0 draw_calls=0", new FrameStats().Summary());
    }

    [Fact]
    public void The_window_loop_cost_leaves_out_the_warm_up_and_counts_the_bytes_each_steady_frame_allocated()
    {
        var stats = new FrameStats();
        long allocated = 1_000_000, allThreads = 3_000_000;
        var processCpu = 1.0;
        // The warm-up's slow frames that allocate a lot, an eighth of a second each, then 100 steady ones.
        for (var i = 0; i < FrameStats.WarmUpSeconds * 8; i++)
        {
            // The allocation and processor figures are totals since the start, not per frame, so
            // the stats must subtract the totals at the end of the warm-up.
            allocated += 50_000;
            allThreads += 90_000;
            processCpu += 0.1;
            stats.Record(0.125, drawCalls: 5, new LoopCost(0.010, 0.008, allocated, allThreads, processCpu));
        }
        for (var i = 0; i < 100; i++)
        {
            // Ten frames of 80 bytes make 800, or 8 per frame. With 25 writes of 48 bytes from
            // other threads the total is 2000, or 20 per frame.
            allocated += i % 10 == 0 ? 80 : 0;
            // Other threads allocate too: a writer's 48 bytes every fourth frame.
            allThreads += (i % 10 == 0 ? 80 : 0) + (i % 4 == 0 ? 48 : 0);
            processCpu += 0.003;
            stats.Record(1 / 64.0, drawCalls: 5, new LoopCost(0.002, 0.001, allocated, allThreads, processCpu));
        }

        Assert.Equal(
            "steady_frames=100 frame_cpu_ms=2.00 draw_cpu_ms=1.00 process_cpu_ms=3.00 alloc_bytes_per_frame=8 alloc_all_threads_bytes_per_frame=20",
            stats.LoopSummary());
    }

    [Fact]
    public void Percentiles_cover_the_latest_frames_once_more_were_recorded_than_are_kept()
    {
        var stats = new FrameStats(capacity: 100);
        // Only the latest 100 frames are kept, all of them 10 ms, so even the maximum no longer
        // shows the 100 ms frames. FrameCount still counts all 1000.
        for (var i = 0; i < 1000; i++) stats.Record(i < 900 ? 0.100 : 0.010, drawCalls: 1);

        Assert.Equal(1000, stats.FrameCount);
        Assert.Equal(10, stats.Percentile(1.0), 6);
    }
}
