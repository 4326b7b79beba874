using System.Diagnostics;
using System.Globalization;

// Start to first frame of the game beside an empty window, both started the same way, in turns:
//   StartTime [--runs N] [--cold] --baseline EXE --game EXE [-- GAME ARGUMENTS]
// Each run is timed from just before the process starts until its "first_frame" line arrives on
// standard output; then it is let finish, and the X server a moment to settle. The game gets --frames 1 --stats and a data folder of
// the measurer's own: one shared by all runs (its art cache warm after the first, as for a player
// who has started the game before), or with --cold a new one for every run (the very first start).
// Prints the median of each and their ratio:
//   runs=15 empty_window_ms=212.4 game_ms=240.1 ratio=1.13

var invariant = CultureInfo.InvariantCulture;
var runs = 15;
var cold = false;
string? baseline = null, game = null;
var gameArguments = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], invariant); break;
        case "--cold": cold = true; break;
        case "--baseline" when i + 1 < args.Length: baseline = args[++i]; break;
        case "--game" when i + 1 < args.Length: game = args[++i]; break;
        case "--": gameArguments.AddRange(args[(i + 1)..]); i = args.Length; break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: StartTime [--runs N] [--cold] --baseline EXE --game EXE [-- ARGS]");
            return 2;
    }
}
if (baseline is null || game is null || runs < 1)
{
    Console.Error.WriteLine("Usage: StartTime [--runs N] [--cold] --baseline EXE --game EXE [-- ARGS]");
    return 2;
}

var root = Path.Combine(Path.GetTempPath(), "capsule-guard-start-time-" + Environment.ProcessId.ToString(invariant));
var baselineMs = new List<double>();
var gameMs = new List<double>();
try
{
    // One untimed run of each first: the files they load are then in the page cache for all runs.
    TimeToFirstFrame(baseline, []);
    TimeToFirstFrame(game, GameArguments(-1));
    for (var run = 0; run < runs; run++)
    {
        // In turns, so that a slow spell of the shared machine falls on both alike.
        baselineMs.Add(TimeToFirstFrame(baseline, []));
        gameMs.Add(TimeToFirstFrame(game, GameArguments(run)));
    }
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
finally
{
    if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
}

var empty = Median(baselineMs);
var ours = Median(gameMs);
Console.WriteLine(string.Create(invariant,
    $"runs={runs}{(cold ? " cold" : "")} empty_window_ms={empty:0.0} game_ms={ours:0.0} ratio={ours / empty:0.00}"));
Console.WriteLine(string.Create(invariant,
    $"  empty window min={baselineMs.Min():0.0} max={baselineMs.Max():0.0}; game min={gameMs.Min():0.0} max={gameMs.Max():0.0}"));
return 0;

string[] GameArguments(int run)
{
    var dataDir = Path.Combine(root, cold ? "run-" + run.ToString(invariant) : "shared");
    return ["--data-dir", dataDir, "--frames", "1", "--stats", .. gameArguments];
}

static double TimeToFirstFrame(string executable, string[] arguments)
{
    // The X server is still tearing down the last window for a while; each run starts on a quiet one.
    Thread.Sleep(300);
    var start = new ProcessStartInfo(executable)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };
    foreach (var a in arguments) start.ArgumentList.Add(a);
    var clock = Stopwatch.StartNew();
    using var process = Process.Start(start) ?? throw new InvalidOperationException($"{executable} did not start.");
    var errors = process.StandardError.ReadToEndAsync();
    double? firstFrame = null;
    while (process.StandardOutput.ReadLine() is { } line)
    {
        if (firstFrame is null && line == "first_frame") firstFrame = clock.Elapsed.TotalMilliseconds;
    }
    if (!process.WaitForExit(30_000))
    {
        process.Kill(entireProcessTree: true);
        throw new InvalidOperationException($"{executable} did not exit.");
    }
    if (firstFrame is null || process.ExitCode != 0)
        throw new InvalidOperationException(
            $"{executable} exited with {process.ExitCode} without a first frame: {errors.Result.Trim()}");
    return firstFrame.Value;
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    var mid = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
}
