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
}
