using System.Globalization;

namespace CapsuleGuard.Desktop;

/// <summary>Collects each frame's duration and reports percentiles for <c>--stats</c>.</summary>
public sealed class FrameStats
{
    private readonly List<double> frameMilliseconds = new();

    public int FrameCount => frameMilliseconds.Count;

    /// <summary>Draw calls of the most recent frame (see <see cref="DrawCallCounter"/> for how they are counted).</summary>
    public int LastFrameDrawCalls { get; private set; }

    public void Record(double frameSeconds, int drawCalls)
    {
        frameMilliseconds.Add(frameSeconds * 1000.0);
        LastFrameDrawCalls = drawCalls;
    }

    /// <summary>
    /// The frame time in milliseconds below which <paramref name="fraction"/> of the frames lie
    /// (nearest rank: the smallest recorded value with at least that share of frames at or below it).
    /// </summary>
    public double Percentile(double fraction)
    {
        if (frameMilliseconds.Count == 0) return 0;
        var sorted = frameMilliseconds.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>One line: <c>frames=3600 p50_ms=16.6 p99_ms=17.1 p999_ms=18.0 draw_calls=4</c>.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames={FrameCount} p50_ms={Percentile(0.50):F1} p99_ms={Percentile(0.99):F1} p999_ms={Percentile(0.999):F1} draw_calls={LastFrameDrawCalls}");
}
