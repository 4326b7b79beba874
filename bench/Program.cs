using System.Diagnostics;
using System.Globalization;
using CapsuleGuard.Bench;
using CapsuleGuard.Game.Art;

// Frame cost of the real play scene, headless: one line per walker count, then a long run; then
// the real window loop (see WindowLoop.cs) at the main screen and in play.
// Run from the repository root: dotnet run -c Release --project bench
//   walkers=1000 frame_ms=0.41 alloc_bytes_per_frame=0 gen0=0
//   run_seconds=60 walkers=1000 gen0=0
//   window scene="ana ekran" steady_frames=480 frame_cpu_ms=0.40 draw_cpu_ms=0.35 alloc_bytes_per_frame=0 draw_calls=9
// frame_ms is the mean wall time of one whole World.Frame(1/60 s) over the measured frames;
// alloc_bytes_per_frame and gen0 cover the same frames. In the window rows, frame_cpu_ms is input,
// the world's frame and drawing on the window's thread, and draw_cpu_ms drawing alone, both means
// over the frames after a three-second warm-up, as the game reports them with --stats.

const int WarmUpFrames = 300;
const int MeasuredFrames = 600;
const int RunSeconds = 60;
const int LongRunWalkers = 1000;
int[] walkerCounts = [100, 1_000, 10_000];
// Ten seconds of frames at the window's 60 a second, the first three of them warm-up.
const int WindowFrames = 600;
int[] windowWalkerCounts = [1_000, 10_000];

var invariant = CultureInfo.InvariantCulture;
var art = GameArt.Create();

foreach (var walkers in walkerCounts)
{
    var field = new PlayField(art, walkers);
    for (var i = 0; i < WarmUpFrames; i++) field.Frame();
    Settle();

    var gen0Before = GC.CollectionCount(0);
    var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    var started = Stopwatch.GetTimestamp();
    for (var i = 0; i < MeasuredFrames; i++) field.Frame();
    var elapsed = Stopwatch.GetElapsedTime(started);
    var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
    var gen0 = GC.CollectionCount(0) - gen0Before;

    Console.WriteLine(string.Create(invariant,
        $"walkers={walkers} frame_ms={elapsed.TotalMilliseconds / MeasuredFrames:0.00} alloc_bytes_per_frame={(double)bytes / MeasuredFrames:0.##} gen0={gen0}"));
    WarnIfDisturbed(field, walkers);
}

{
    var field = new PlayField(art, LongRunWalkers);
    for (var i = 0; i < WarmUpFrames; i++) field.Frame();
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

// Garbage left by building the scene must not be collected inside a measurement.
static void Settle()
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
}

// A lost or finished game, or walkers gone, would measure some other frame than the steady one.
static void WarnIfDisturbed(PlayField field, int walkers)
{
    if (field.IsLost) Console.WriteLine($"warning: the game was lost during the run with {walkers} walkers");
    if (!field.IsSteering) Console.WriteLine($"warning: the joystick was let go during the run with {walkers} walkers");
    if (field.IsFrozen) Console.WriteLine($"warning: play was frozen during the run with {walkers} walkers");
    var left = field.WalkerCount;
    if (left != walkers) Console.WriteLine($"warning: {left} of {walkers} walkers are left on the field");
}
