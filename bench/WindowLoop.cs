using System.Diagnostics;
using System.Globalization;

namespace CapsuleGuard.Bench;

/// <summary>A program the window rows run: an executable, or a .NET assembly started through <c>dotnet</c>.</summary>
internal sealed record Launch(string Path, string Name)
{
    public bool Exists => File.Exists(Path);

    public ProcessStartInfo StartInfo(IEnumerable<string> arguments)
    {
        var viaDotnet = Path.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(viaDotnet ? "dotnet" : Path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (viaDotnet) start.ArgumentList.Add(Path);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return start;
    }
}

/// <summary>
/// Programs run in real windows, on a private 1280 x 720 Xvfb server of the benchmark's own
/// (software OpenGL, so drawing is CPU work too): the game with --stats, the quad floor, the empty
/// window. <see cref="Stats"/> reads the loop line they print at exit, for example
/// <c>steady_frames=420 frame_cpu_ms=0.61 draw_cpu_ms=0.32 process_cpu_ms=0.9 alloc_bytes_per_frame=0 alloc_all_threads_bytes_per_frame=0</c>
/// (and the game's <c>draw_calls=</c>); <see cref="Idle"/> watches a running program from outside.
/// </summary>
internal sealed class WindowLoop : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    private readonly Process xServer;
    private readonly string display;
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "capsule-guard-bench-" + Guid.NewGuid().ToString("N"));
    private int runs;

    private WindowLoop(Process xServer, string display)
    {
        this.xServer = xServer;
        this.display = display;
    }

    /// <summary>Starts a private 1280 x 720 X server; null, with the reason, when there is none to start.</summary>
    public static WindowLoop? TryStart(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) whyNot = "the window loop is measured under Xvfb, on Linux";
        else if (FindOnPath("Xvfb") is not { } xvfb) whyNot = "Xvfb is not installed (apt-get install xvfb)";
        else
        {
            var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -displayfd: Xvfb picks a free display number and writes it once it accepts connections.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                return new WindowLoop(server, ":" + number.ToString(CultureInfo.InvariantCulture));
            server.Kill();
            server.Dispose();
            whyNot = "Xvfb did not report a display number";
        }
        return null;
    }

    /// <summary>A data folder of its own for each run of the game: every run starts as the same fresh install.</summary>
    public string[] GameArguments(params string[] arguments) => ReturningPlayerArguments(null, arguments);

    /// <summary>
    /// A data folder of its own, with <paramref name="savedValues"/> (prefs.json's JSON) in it when
    /// given: every run starts as the same player.
    /// </summary>
    public string[] ReturningPlayerArguments(string? savedValues, params string[] arguments)
    {
        var folder = Path.Combine(dataRoot, "run-" + (runs++).ToString(CultureInfo.InvariantCulture));
        if (savedValues is not null)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "prefs.json"), savedValues);
        }
        return ["--data-dir", folder, "--stats", .. arguments];
    }

    /// <summary>Runs the program to its end; its loop line's figures by name (draw_calls too, where it prints them), or the reason it gave none.</summary>
    public Dictionary<string, double>? Stats(Launch program, IEnumerable<string> arguments, out string? problem)
    {
        problem = null;
        using var process = Start(program, arguments);
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            problem = $"{program.Name} did not finish in time";
            return null;
        }
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var loop = lines.FirstOrDefault(l => l.StartsWith("steady_frames=", StringComparison.Ordinal));
        if (process.ExitCode != 0 || loop is null)
        {
            problem = $"{program.Name} exited with {process.ExitCode}: {errors.Result.Trim()}";
            return null;
        }
        // A warning from the game (its crowd lost, say) means the run measured something else.
        foreach (var warning in errors.Result.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal)))
            Console.WriteLine($"  {program.Name}: {warning.Trim()}");
        var figures = Figures(loop);
        if (lines.FirstOrDefault(l => l.StartsWith("frames=", StringComparison.Ordinal)) is { } summary)
            foreach (var (key, value) in Figures(summary))
                if (key == "draw_calls") figures[key] = value;
        return figures;
    }

    /// <summary>
    /// Starts the program, and from its first frame on watches it from outside: its CPU time per
    /// second from <paramref name="settleSeconds"/> to <paramref name="seconds"/> after the first
    /// frame, and its resident memory at <paramref name="seconds"/>; then ends it.
    /// </summary>
    public (double CpuMsPerSecond, double RssMiB)? Idle(Launch program, IEnumerable<string> arguments, double settleSeconds, double seconds, out string? problem)
    {
        problem = null;
        using var process = Start(program, arguments);
        var errors = process.StandardError.ReadToEndAsync();
        var firstFrame = false;
        while (process.StandardOutput.ReadLine() is { } line)
            if (line == "first_frame") { firstFrame = true; break; }
        var output = process.StandardOutput.ReadToEndAsync();
        if (!firstFrame)
        {
            process.WaitForExit(Timeout);
            problem = $"{program.Name} showed no first frame: {errors.Result.Trim()}";
            return null;
        }
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
        var cpuBefore = CpuSeconds(process.Id);
        var settled = clock.Elapsed.TotalSeconds;
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, seconds - settled)));
        var cpuAfter = CpuSeconds(process.Id);
        var watched = clock.Elapsed.TotalSeconds - settled;
        var rss = ResidentMiB(process.Id);
        if (!process.WaitForExit(Timeout)) process.Kill(entireProcessTree: true);
        _ = output.Result;
        if (cpuBefore is null || cpuAfter is null || rss is null)
        {
            problem = $"{program.Name} ended before {seconds} s";
            return null;
        }
        return ((cpuAfter.Value - cpuBefore.Value) * 1000 / watched, rss.Value);
    }

    private Process Start(Launch program, IEnumerable<string> arguments)
    {
        var start = program.StartInfo(arguments);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(start) ?? throw new InvalidOperationException($"{program.Name} did not start");
    }

    /// <summary>"a=1 b=2.5" as figures by name; values that are not numbers are left out.</summary>
    private static Dictionary<string, double> Figures(string line)
    {
        var figures = new Dictionary<string, double>();
        foreach (var pair in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            if (equals > 0 && double.TryParse(pair[(equals + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                figures[pair[..equals]] = value;
        }
        return figures;
    }

    /// <summary>User and system CPU time of a running process, from /proc; null once it has gone.</summary>
    private static double? CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The fields after the command's closing parenthesis; utime and stime are the 14th and 15th of the line.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks / 100.0;
        }
        catch (IOException) { return null; }
    }

    private static double? ResidentMiB(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            if (line is null) return null;
            var kib = long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            return kib / 1024.0;
        }
        catch (IOException) { return null; }
    }

    public void Dispose()
    {
        try { xServer.Kill(); } catch (InvalidOperationException) { }
        xServer.Dispose();
        try { Directory.Delete(dataRoot, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }

    private static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, tool))
            .FirstOrDefault(File.Exists);
}
