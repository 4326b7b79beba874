using System.Globalization;

namespace CapsuleGuard.Desktop;

/// <summary>What one pass of the window loop cost on the main thread.</summary>
/// <param name="CpuSeconds">Input, the world's frame and drawing: the loop's work before it waits for the screen.</param>
/// <param name="DrawSeconds">Drawing the logical picture alone.</param>
/// <param name="AllocatedBytes">The thread's allocation counter at the end of the pass.</param>
/// <param name="AllThreadsAllocatedBytes">The process's allocation counter, every thread's bytes, at the end of the pass.</param>
/// <param name="ProcessCpuSeconds">CPU time of the whole process so far (every thread: the game's workers, the GC, software GL's own).</param>
public readonly record struct LoopCost(double CpuSeconds, double DrawSeconds, long AllocatedBytes,
    long AllThreadsAllocatedBytes = 0, double ProcessCpuSeconds = 0)
{
    /// <summary>The pass's cost with the counters read now.</summary>
    public static LoopCost Now(double cpuSeconds, double drawSeconds) => new(cpuSeconds, drawSeconds,
        GC.GetAllocatedBytesForCurrentThread(), GC.GetTotalAllocatedBytes(precise: true),
        Environment.CpuUsage.TotalTime.TotalSeconds);
}

/// <summary>
/// Collects each frame's duration and reports percentiles for <c>--stats</c>, and what the window
/// loop cost once warm. Memory is fixed: the percentiles cover the latest <see cref="Capacity"/>
/// frames, and recording a frame never allocates.
/// </summary>
public sealed class FrameStats(int capacity = FrameStats.DefaultCapacity)
{
    /// <summary>Printed with --stats as soon as the first frame is on the screen, for timing the start.</summary>
    public const string FirstFrameLine = "first_frame";

    /// <summary>Ten minutes at 60 frames a second.</summary>
    public const int DefaultCapacity = 36_000;

    /// <summary>
    /// Frames that begin within this much frame time of the start are the warm-up, left out of the
    /// loop's cost: the JIT recompiles hot code in the background for the first seconds, and a
    /// level opens with its countdown.
    /// </summary>
    public const double WarmUpSeconds = 3.0;

    private readonly double[] frameMilliseconds = new double[Math.Max(1, capacity)];
    private int recorded;
    private double elapsedSeconds;
    private bool hasLast;
    private LoopCost last;
    private int steadyFrames;
    private double steadyCpuSeconds;
    private double steadyDrawSeconds;
    private long steadyAllocated;
    private long steadyAllThreadsAllocated;
    private double steadyProcessCpuSeconds;

    public int Capacity => frameMilliseconds.Length;

    public int FrameCount => recorded;

    /// <summary>Draw calls of the most recent frame (see <see cref="DrawCallCounter"/> for how they are counted).</summary>
    public int LastFrameDrawCalls { get; private set; }

    public void Record(double frameSeconds, int drawCalls) => Record(frameSeconds, drawCalls, cost: null);

    public void Record(double frameSeconds, int drawCalls, LoopCost? cost)
    {
        frameMilliseconds[recorded % frameMilliseconds.Length] = frameSeconds * 1000.0;
        recorded++;
        LastFrameDrawCalls = drawCalls;

        var warm = elapsedSeconds >= WarmUpSeconds;
        elapsedSeconds += frameSeconds;
        if (cost is not { } c) return;
        if (warm && hasLast)
        {
            steadyFrames++;
            steadyCpuSeconds += c.CpuSeconds;
            steadyDrawSeconds += c.DrawSeconds;
            steadyAllocated += c.AllocatedBytes - last.AllocatedBytes;
            steadyAllThreadsAllocated += c.AllThreadsAllocatedBytes - last.AllThreadsAllocatedBytes;
            steadyProcessCpuSeconds += c.ProcessCpuSeconds - last.ProcessCpuSeconds;
        }
        last = c;
        hasLast = true;
    }

    /// <summary>
    /// The frame time in milliseconds below which <paramref name="fraction"/> of the kept frames lie
    /// (nearest rank: the smallest recorded value with at least that share of frames at or below it).
    /// </summary>
    public double Percentile(double fraction)
    {
        var kept = Math.Min(recorded, frameMilliseconds.Length);
        if (kept == 0) return 0;
        var sorted = frameMilliseconds[..kept];
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>One line: <c>frames=3600 p50_ms=16.6 p99_ms=17.1 p999_ms=18.0 draw_calls=4</c>.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames={FrameCount} p50_ms={Percentile(0.50):F1} p99_ms={Percentile(0.99):F1} p999_ms={Percentile(0.999):F1} draw_calls={LastFrameDrawCalls}");

    /// <summary>
    /// The warm loop's means per frame: <c>steady_frames=480 frame_cpu_ms=0.61 draw_cpu_ms=0.32
    /// process_cpu_ms=0.90 alloc_bytes_per_frame=0 alloc_all_threads_bytes_per_frame=0</c>; the first
    /// two on the window's thread, process_cpu_ms and the second count over every thread.
    /// </summary>
    public string LoopSummary()
    {
        var n = Math.Max(1, steadyFrames);
        return string.Create(CultureInfo.InvariantCulture,
            $"steady_frames={steadyFrames} frame_cpu_ms={steadyCpuSeconds * 1000 / n:0.00} draw_cpu_ms={steadyDrawSeconds * 1000 / n:0.00} " +
            $"process_cpu_ms={steadyProcessCpuSeconds * 1000 / n:0.00} " +
            $"alloc_bytes_per_frame={(double)steadyAllocated / n:0.##} alloc_all_threads_bytes_per_frame={(double)steadyAllThreadsAllocated / n:0.##}");
    }
}
