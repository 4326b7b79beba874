using System.Diagnostics;
using System.Globalization;
using CapsuleGuard.Bench;
using CapsuleGuard.Game.Art;

// Frame cost of the real play scene, headless, beside a flat-array loop doing the same per-walker
// work; then a long run; then an hour of play recorded and verified as a replay (ReplayRows.cs); then
// the game in real windows (see WindowRows.cs). Run from the repository
// root: dotnet run -c Release --project bench [-- --rounds N] [-- --scale-blocks 1-6] [-- --only headless,scale,making,replay,window,idle]
//   warm_up_seconds=4 blocks=9 frames_per_block=600 (figures are medians of the blocks)
//   walkers=1000 frame_ms=0.04 flat_ms=0.014 ratio_to_flat=2.8 alloc_bytes_per_frame=0 gen0=0
//   growth_10000_to_100000 frame=12.1 flat=9.8
//   run_seconds=60 walkers=1000 gen0=0
//   scale walkers=1000000 game_seconds=60 frame_ms=.. per_walker_ns=.. beside walkers=100000 per_walker_ns=..
//     ratio=1.9 game_lost=no walkers_gone=0 off_pace=0
// frame_ms is the wall time of one whole World.Frame(1/60 s), flat_ms that of one frame of the flat
// loop; each is the median of the blocks' means, and ratio_to_flat the median of the blocks' own
// ratios (the two are measured in turn, block by block, so both see the same machine).
// alloc_bytes_per_frame (every thread's bytes) and gen0 cover every measured frame of the play scene.
// Before measuring, each walker count is played for a warm-up of wall time (not frames): the tiered
// JIT compiles its optimised code only after a few seconds of running. A field is played for at most
// a minute of game time, then a fresh one is built, so walkers never reach the launcher.
// The window rows run the game's JIT build and its published Native AOT build, the quad floor and
// the empty window in turns, round after round, and print medians with their ranges.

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
// The scale row plays a minute of this crowd, in blocks, each beside a block of the smaller one.
const int ScaleWalkers = 1_000_000;
const int ScaleBesideWalkers = 100_000;
// Fields made and timed by the making rows.
int[] makingCounts = [1_000, 10_000, 100_000, 1_000_000];

// The idle rows watch the main screen and the empty window this long after their first frames.
const double IdleSeconds = 30;

var invariant = CultureInfo.InvariantCulture;
var rounds = 3;
// The scale row's blocks of ten seconds of game time: six make its minute; fewer for a quick look.
var scaleBlocks = 6;
HashSet<string> sections = ["headless", "scale", "making", "replay", "window", "idle"];
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], invariant);
    else if (args[i] == "--scale-blocks" && i + 1 < args.Length) scaleBlocks = Math.Clamp(int.Parse(args[++i], invariant), 1, 6);
    else if (args[i] == "--only" && i + 1 < args.Length) sections = [.. args[++i].Split(',')];
    else
    {
        Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: [--rounds N] [--scale-blocks 1-6] [--only headless,scale,making,replay,window,idle]");
        return;
    }
}
var art = GameArt.Create();
Console.WriteLine($"load {Load()} (1, 5 and 15 minute averages of runnable threads; {Environment.ProcessorCount} cores)");
var medians = new Dictionary<int, (double Frame, double Flat)>();

if (sections.Contains("headless"))
{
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
            var bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < FramesPerBlock; i++) field.Frame();
            frameMs[block] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / FramesPerBlock;
            bytes += GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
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
}

if (sections.Contains("scale"))
{
    // A minute of game time with a million walkers, in blocks of ten seconds, each followed by a
    // block of the smaller crowd: the cost per walker of both, and what the big crowd lost that it
    // should not have (the game, walkers, walkers' pace: all the layout's doing if any).
    var big = new PlayField(art, ScaleWalkers);
    var beside = NewField(ScaleBesideWalkers);
    var blocks = scaleBlocks;
    var bigNs = new double[blocks];
    var besideNs = new double[blocks];
    var ratios = new double[blocks];
    for (var block = 0; block < blocks; block++)
    {
        beside = FreshIfOld(beside, ScaleBesideWalkers, FramesPerBlock);
        Settle();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < FramesPerBlock; i++) big.Frame();
        bigNs[block] = Stopwatch.GetElapsedTime(started).TotalMilliseconds * 1e6 / FramesPerBlock / ScaleWalkers;

        started = Stopwatch.GetTimestamp();
        for (var i = 0; i < FramesPerBlock; i++) beside.Frame();
        besideNs[block] = Stopwatch.GetElapsedTime(started).TotalMilliseconds * 1e6 / FramesPerBlock / ScaleBesideWalkers;
        ratios[block] = bigNs[block] / besideNs[block];
        // A long row: each block says it is done.
        Console.WriteLine(string.Create(invariant,
            $"scale block={block + 1}/{blocks} frame_ms={bigNs[block] * ScaleWalkers / 1e6:0.#} ratio={ratios[block]:0.00}"));
    }
    Console.WriteLine(string.Create(invariant,
        $"scale walkers={ScaleWalkers} game_seconds={big.GameSeconds:0} frame_ms={Median(bigNs) * ScaleWalkers / 1e6:0.#} " +
        $"per_walker_ns={Median(bigNs):0.#} beside walkers={ScaleBesideWalkers} per_walker_ns={Median(besideNs):0.#} " +
        $"ratio={Median(ratios):0.00} game_lost={(big.IsLost ? "yes" : "no")} " +
        $"walkers_gone={ScaleWalkers - big.WalkerCount} off_pace={big.OffPaceWalkers}"));
    WarnIfDisturbed(beside, ScaleBesideWalkers);
}

if (sections.Contains("replay")) ReplayRows.Run(art);

if (sections.Contains("making"))
{
    // Making a field of N walkers: the play scene loaded and the crowd copied from its templates,
    // timed once per count (the smallest first, which also warms the JIT).
    var seconds = new Dictionary<int, double>();
    foreach (var walkers in makingCounts)
    {
        Settle();
        var started = Stopwatch.GetTimestamp();
        var field = new PlayField(art, walkers);
        seconds[walkers] = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Console.WriteLine(string.Create(invariant, $"making walkers={walkers} seconds={seconds[walkers]:0.00}"));
        GC.KeepAlive(field);
    }
    var (fewer, more) = (makingCounts[^2], makingCounts[^1]);
    Console.WriteLine(string.Create(invariant,
        $"making_growth_{fewer}_to_{more} time={seconds[more] / seconds[fewer]:0.0} walkers={(double)more / fewer:0}"));
}

if (!sections.Contains("window") && !sections.Contains("idle")) return;
{
    using var window = WindowLoop.TryStart(out var whyNot);
    if (window is null)
    {
        Console.WriteLine($"window rows skipped: {whyNot}");
        return;
    }
    var builds = WindowBuilds.Prepare(out var aotProblem);
    if (aotProblem is not null) Console.WriteLine($"the published (Native AOT) build is left out: {aotProblem}");
    Console.WriteLine($"window rows: {rounds} rounds, the programs in turns within each; medians, with the range in brackets; load {Load()}");
    if (sections.Contains("window"))
    {
        WindowRows.MainScreen(window, builds, rounds, WindowFrames);
        foreach (var walkers in windowWalkerCounts)
            WindowRows.Crowd(window, builds, rounds, WindowFrames, walkers, WindowRows.WalkerPixels(art, walkers));
    }
    if (sections.Contains("idle")) WindowRows.Idle(window, builds, rounds, IdleSeconds);
    Console.WriteLine($"load at the end {Load()}");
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

// The machine's load averages, as uptime prints them.
static string Load()
{
    try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "unknown"; }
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
    // The runtime's own work after a collection runs on the finalizer thread and allocates there
    // (about 1 KB): waited for here, or it falls in the block measured next.
    GC.WaitForPendingFinalizers();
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
