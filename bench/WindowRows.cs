using System.Globalization;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;

namespace CapsuleGuard.Bench;

/// <summary>
/// The programs the window rows run: the game as <c>dotnet run</c> plays it (JIT) and as players
/// get it (published with Native AOT), the quad floor, and the empty window built both ways.
/// </summary>
internal sealed record WindowBuilds(Launch GameJit, Launch? GameAot, Launch Floor, Launch EmptyJit, Launch? EmptyAot)
{
    /// <summary>The JIT programs built beside the benchmark, and the AOT ones published now (null, with the reason, when that fails).</summary>
    public static WindowBuilds Prepare(out string? aotProblem)
    {
        var here = AppContext.BaseDirectory;
        var root = RepositoryRoot();
        Launch? gameAot = null, emptyAot = null;
        aotProblem = null;
        if (root is null) aotProblem = "the repository was not found above the benchmark";
        else
        {
            var output = Path.Combine(root, "bench", "bin", "window-aot");
            aotProblem = Publish(root, "src/Desktop", Path.Combine(output, "game"))
                ?? Publish(root, "bench/EmptyWindow", Path.Combine(output, "empty"));
            if (aotProblem is null)
            {
                gameAot = new Launch(Path.Combine(output, "game", "CapsuleGuard"), "game (AOT)");
                emptyAot = new Launch(Path.Combine(output, "empty", "EmptyWindow"), "empty window (AOT)");
            }
        }
        // The game's own Release build, as `dotnet run -c Release` plays it (its ReadyToRun code
        // included); the copy beside the benchmark has only the host's own assembly compiled so.
        var gameJit = root is null ? null : Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "CapsuleGuard.dll");
        if (gameJit is null || !File.Exists(gameJit)) gameJit = Path.Combine(here, "CapsuleGuard.dll");
        return new WindowBuilds(
            new Launch(gameJit, "game (JIT)"), gameAot,
            new Launch(Path.Combine(here, "QuadFloor.dll"), "quad floor"),
            new Launch(Path.Combine(here, "EmptyWindow.dll"), "empty window (JIT)"), emptyAot);
    }

    public IEnumerable<Launch> Games => GameAot is null ? [GameJit] : [GameJit, GameAot];

    private static string? Publish(string root, string project, string output)
    {
        var rid = System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.Arm64
            ? "linux-arm64" : "linux-x64";
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "-p:PublishAot=true", "-o", output, "--nologo", "-v", "quiet" })
            start.ArgumentList.Add(a);
        using var publish = System.Diagnostics.Process.Start(start)!;
        var errors = publish.StandardError.ReadToEndAsync();
        var text = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        return publish.ExitCode == 0 ? null : $"dotnet publish {project} failed: {(text + errors.Result).Trim()}";
    }

    private static string? RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "CapsuleGuard.slnx"))) return folder.FullName;
        return null;
    }
}

/// <summary>
/// The window rows: each program run once per round, the programs in turns within a round, so a
/// slow spell of a shared machine falls on all of them alike; each figure is the median of the
/// rounds with its range, and each ratio the median of the rounds' own ratios.
/// </summary>
internal static class WindowRows
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The main screen, the JIT and the AOT build in turns.</summary>
    public static void MainScreen(WindowLoop window, WindowBuilds builds, int rounds, int frames)
    {
        var results = Rounds(rounds, builds.Games.Select(game =>
            (game, window.GameArguments("--frames", Text(frames), "--scene", "ana ekran"))).ToArray(), window);
        foreach (var (program, figures) in results)
            Console.WriteLine($"window scene=\"ana ekran\" {Build(program)} {Describe(figures, "frame_cpu_ms", "draw_cpu_ms", "process_cpu_ms", "alloc_bytes_per_frame", "alloc_all_threads_bytes_per_frame", "draw_calls")}");
    }

    /// <summary>
    /// The crowd in view (<c>--crowd</c>), the JIT and AOT builds and the floor drawing one quad per
    /// walker at the walkers' size on the screen, in turns.
    /// </summary>
    public static void Crowd(WindowLoop window, WindowBuilds builds, int rounds, int frames, int walkers, (float Width, float Height) pixels)
    {
        var floorArguments = new[] { "--quads", Text(walkers), "--frames", Text(frames), "--size", Text(pixels.Width), Text(pixels.Height) };
        var programs = builds.Games.Select(game => (game, window.GameArguments("--frames", Text(frames), "--crowd", Text(walkers))))
            .Append((builds.Floor, floorArguments)).ToArray();
        var results = Rounds(rounds, programs, window);
        var floor = results[^1].Figures;
        Console.WriteLine(string.Create(Invariant,
            $"window floor quads={walkers} size={pixels.Width:0.#}x{pixels.Height:0.#}px {Describe(floor, "draw_cpu_ms", "process_cpu_ms")}"));
        foreach (var (program, figures) in results[..^1])
        {
            Console.WriteLine($"window walkers={walkers} {Build(program)} {Describe(figures, "frame_cpu_ms", "draw_cpu_ms", "process_cpu_ms", "alloc_bytes_per_frame", "alloc_all_threads_bytes_per_frame", "draw_calls")}" +
                $" draw_to_floor={Ratio(figures, floor, "draw_cpu_ms")} process_to_floor={Ratio(figures, floor, "process_cpu_ms")}");
        }
    }

    /// <summary>What a player who has played before has saved: the how-to-play panel closed once, so it stays shut.</summary>
    private const string ReturningPlayer = "{\"talimat\": 1}";

    /// <summary>
    /// An idle main screen, as a returning player leaves it, beside an empty window at the same frame
    /// rate, built alike, in turns: CPU time per second and resident memory, watched from outside the process.
    /// </summary>
    public static void Idle(WindowLoop window, WindowBuilds builds, int rounds, double seconds)
    {
        var frames = Text((int)(seconds * 60) + 180);
        var pairs = new List<(Launch Game, Launch Empty)> { (builds.GameJit, builds.EmptyJit) };
        if (builds.GameAot is { } gameAot && builds.EmptyAot is { } emptyAot) pairs.Add((gameAot, emptyAot));
        foreach (var (game, empty) in pairs)
        {
            var cpu = new List<double>[2] { [], [] };
            var rss = new List<double>[2] { [], [] };
            for (var round = 0; round < rounds; round++)
            {
                var sides = new (Launch Program, string[] Arguments)[]
                {
                    (game, window.ReturningPlayerArguments(ReturningPlayer, "--frames", frames, "--scene", "ana ekran")),
                    (empty, ["--frames", frames]),
                };
                for (var side = 0; side < 2; side++)
                {
                    var watched = window.Idle(sides[side].Program, sides[side].Arguments, settleSeconds: 10, seconds, out var problem);
                    if (watched is not { } w)
                    {
                        Console.WriteLine($"  {problem}");
                        continue;
                    }
                    cpu[side].Add(w.CpuMsPerSecond);
                    rss[side].Add(w.RssMiB);
                }
            }
            Console.WriteLine(string.Create(Invariant,
                $"idle {Build(game)} main_screen_cpu_ms_per_s={Spread(cpu[0])} empty_window={Spread(cpu[1])} ratio={RatioOf(cpu[0], cpu[1])}" +
                $" rss_at_{seconds:0}s_mib={Spread(rss[0])} empty_window={Spread(rss[1])} ratio={RatioOf(rss[0], rss[1])}"));
        }
    }

    /// <summary>A walker's picture on the screen for a crowd of <paramref name="walkers"/>, in window pixels.</summary>
    public static (float Width, float Height) WalkerPixels(GameArt art, int walkers)
    {
        var (_, halfHeight) = CrowdInView.ViewOf(walkers);
        var pixelsPerUnit = Camera.CanvasHeight / (2 * halfHeight);
        var size = art.HumanFrames[0][0].WorldSize * pixelsPerUnit;
        return (size.X, size.Y);
    }

    private static List<(Launch Program, List<Dictionary<string, double>> Figures)> Rounds(
        int rounds, (Launch Program, string[] Arguments)[] programs, WindowLoop window)
    {
        var results = programs.Select(p => (p.Program, Figures: new List<Dictionary<string, double>>())).ToList();
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < programs.Length; i++)
            {
                // The game takes a data folder of its own for every run.
                var arguments = programs[i].Program.Name.StartsWith("game", StringComparison.Ordinal) && round > 0
                    ? window.GameArguments(programs[i].Arguments[3..])
                    : programs[i].Arguments;
                if (window.Stats(programs[i].Program, arguments, out var problem) is { } figures) results[i].Figures.Add(figures);
                else Console.WriteLine($"  {problem}");
            }
        }
        return results;
    }

    private static string Build(Launch program) => program.Name.Contains("AOT", StringComparison.Ordinal) ? "build=aot" : "build=jit";

    private static string Describe(List<Dictionary<string, double>> runs, params string[] keys) =>
        string.Join(' ', keys.Select(key => $"{key}={Spread([.. runs.Where(r => r.ContainsKey(key)).Select(r => r[key])])}"));

    private static string Ratio(List<Dictionary<string, double>> runs, List<Dictionary<string, double>> baseline, string key)
    {
        var ratios = runs.Zip(baseline)
            .Where(p => p.First.ContainsKey(key) && p.Second.TryGetValue(key, out var b) && b > 0)
            .Select(p => p.First[key] / p.Second[key]).ToList();
        return Spread(ratios);
    }

    private static string RatioOf(List<double> values, List<double> baseline) =>
        Spread([.. values.Zip(baseline).Where(p => p.Second > 0).Select(p => p.First / p.Second)]);

    /// <summary>"1.23 (1.10-1.40)": the median and the range; one value alone, or "-" for none.</summary>
    private static string Spread(List<double> values)
    {
        if (values.Count == 0) return "-";
        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        var median = sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        return sorted.Length == 1
            ? string.Create(Invariant, $"{median:0.00}")
            : string.Create(Invariant, $"{median:0.00}({sorted[0]:0.00}-{sorted[^1]:0.00})");
    }

    private static string Text(int value) => value.ToString(Invariant);

    private static string Text(float value) => value.ToString("0.##", Invariant);
}
