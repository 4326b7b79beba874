using System.Diagnostics;
using System.Globalization;
using CapsuleGuard.Bench;
using CapsuleGuard.Game.Art;

// Frame cost of the real play scene, headless, beside a flat-array loop doing the same per-walker
// work; then a long run; then the real window loop (see WindowLoop.cs), at the main screen and in
// play. Run from the repository root: dotnet run -c Release --project bench
//   warm_up_seconds=4 blocks=9 frames_per_block=600 (figures are medians of the blocks)
//   walkers=1000 frame_ms=0.04 flat_ms=0.014 ratio_to_flat=2.8 alloc_bytes_per_frame=0 gen0=0
//   growth_10000_to_100000 frame=12.1 flat=9.8
//   run_seconds=60 walkers=1000 gen0=0
// frame_ms is the wall time of one whole World.Frame(1/60 s), flat_ms that of one frame of the flat
// loop; each is the median of the blocks' means, and ratio_to_flat the median of the blocks' own
// ratios (the two are measured in turn, block by block, so both see the same machine).
// alloc_bytes_per_frame and gen0 cover every measured frame of the play scene.
// Before measuring, each walker count is played for a warm-up of wall time (not frames): the tiered
// JIT compiles its optimised code only after a few seconds of running. A field is played for at most
// a minute of game time, then a fresh one is built, so walkers never reach the launcher.
// In the window rows, frame_cpu_ms is input, the world's frame and drawing on the window's thread,
// and draw_cpu_ms drawing alone, both means over the frames after a two-second warm-up, as the
// game reports them with --stats; for example
//   window scene="ana ekran" steady_frames=480 frame_cpu_ms=0.40 draw_cpu_ms=0.35 alloc_bytes_per_frame=0 draw_calls=9
// In the window rows, frame_cpu_ms is input, the world's frame and drawing on the window's thread,
// and draw_cpu_ms drawing alone, both means over the frames after a three-second warm-up, as the
// game reports them with --stats.

const double WarmUpSeconds = 4;
const int Blocks = 9;
const int FramesPerBlock = 600;
const double FrameSeconds = 1 / 60.0;
const int RunSeconds = 60;
const int LongRunWalkers = 1000;
int[] walkerCounts = [100, 1_000, 10_000, 100_000];
// Ten seconds of frames at the window's 60 a second, the first three of them warm-up.
const int WindowFrames = 600;
int[] windowWalkerCounts = [1_000, 10_000];

var invariant = CultureInfo.InvariantCulture;
var art = GameArt.Create();
var medians = new Dictionary<int, (double Frame, double Flat)>();

Console.WriteLine(string.Create(invariant,
    $"warm_up_seconds={WarmUpSeconds} blocks={Blocks} frames_per_block={FramesPerBlock} (figures are medians of the blocks)"));

foreach (var walkers in walkerCounts)
{
    var field = NewField(walkers);
    var flat = new FlatCrowd(walkers);

    // Warm-up: both loops in turn for the warm-up's wall time, on fresh fields as the old ones age.
    var warmUp = Stopwatch.StartNew();
    while (warmUp.Elapsed.TotalSeconds < WarmUpSeconds)
    {
        field = FreshIfOld(field, walkers, FramesPerBlock);
        for (var i = 0; i < 60; i++) field.Frame();
        for (var i = 0; i < 60; i++) flat.Frame(FrameSeconds);
    }

    var frameMs = new double[Blocks];
    var flatMs = new double[Blocks];
    var ratios = new double[Blocks];
    long bytes = 0;
    var gen0 = 0;
    for (var block = 0; block < Blocks; block++)
    {
        field = FreshIfOld(field, walkers, FramesPerBlock);
        Settle();

        var gen0Before = GC.CollectionCount(0);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < FramesPerBlock; i++) field.Frame();
        frameMs[block] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / FramesPerBlock;
        bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        gen0 += GC.CollectionCount(0) - gen0Before;

        started = Stopwatch.GetTimestamp();
        for (var i = 0; i < FramesPerBlock; i++) flat.Frame(FrameSeconds);
        flatMs[block] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / FramesPerBlock;
        ratios[block] = frameMs[block] / flatMs[block];

        WarnIfDisturbed(field, walkers);
    }

    var frame = Median(frameMs);
    var flatFrame = Median(flatMs);
    medians[walkers] = (frame, flatFrame);
    Console.WriteLine(string.Create(invariant,
        $"walkers={walkers} frame_ms={frame:0.00#} flat_ms={flatFrame:0.00#} ratio_to_flat={Median(ratios):0.#} " +
        $"alloc_bytes_per_frame={(double)bytes / (Blocks * FramesPerBlock):0.##} gen0={gen0}"));
}

{
    var (small, large) = (10_000, 100_000);
    Console.WriteLine(string.Create(invariant,
        $"growth_{small}_to_{large} frame={medians[large].Frame / medians[small].Frame:0.0} flat={medians[large].Flat / medians[small].Flat:0.0}"));
}

{
    var field = new PlayField(art, LongRunWalkers);
    for (var i = 0; i < 300; i++) field.Frame();
    Settle();
    var gen0Before = GC.CollectionCount(0);
    for (var i = 0; i < RunSeconds * 60; i++) field.Frame();
    var gen0 = GC.CollectionCount(0) - gen0Before;
    Console.WriteLine(string.Create(invariant, $"run_seconds={RunSeconds} walkers={LongRunWalkers} gen0={gen0}"));
    WarnIfDisturbed(field, LongRunWalkers);
}

{
    using var window = WindowLoop.TryStart(out var whyNot);
    if (window is null)
    {
        Console.WriteLine($"window loop skipped: {whyNot}");
    }
    else
    {
        Console.WriteLine($"window scene=\"ana ekran\" {window.Measure(WindowFrames, "--scene", "ana ekran")}");
        foreach (var walkers in windowWalkerCounts)
            Console.WriteLine(string.Create(invariant, $"window walkers={walkers} {window.Measure(WindowFrames, "--crowd", walkers.ToString(invariant))}"));
    }
}

// The field itself, or a fresh one when playing another block would take it past its minute.
PlayField FreshIfOld(PlayField field, int walkers, int frames)
{
    if (field.GameSeconds + frames * FrameSeconds <= PlayField.GameSecondsLimit) return field;
    return NewField(walkers);
}

// A field played for a second, so that its shapes have joined physics and its lists have grown.
PlayField NewField(int walkers)
{
    var field = new PlayField(art, walkers);
    for (var i = 0; i < 60; i++) field.Frame();
    return field;
}

static double Median(double[] values)
{
    var sorted = values.Order().ToArray();
    var middle = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
}

// Garbage left by building the scene must not be collected inside a measurement.
static void Settle()
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
}

// A lost or finished game, walkers gone or off their pace, would measure some other frame than the steady one.
static void WarnIfDisturbed(PlayField field, int walkers)
{
    if (field.IsLost) Console.WriteLine($"warning: the game was lost during the run with {walkers} walkers");
    if (!field.IsSteering) Console.WriteLine($"warning: the joystick was let go during the run with {walkers} walkers");
    if (field.IsFrozen) Console.WriteLine($"warning: play was frozen during the run with {walkers} walkers");
    var left = field.WalkerCount;
    if (left != walkers) Console.WriteLine($"warning: {left} of {walkers} walkers are left on the field");
    var offPace = field.OffPaceWalkers;
    if (offPace > 0) Console.WriteLine($"warning: {offPace} of {walkers} walkers did not walk at their speed");
}
