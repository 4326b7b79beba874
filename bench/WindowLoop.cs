using System.Diagnostics;
using System.Globalization;

namespace CapsuleGuard.Bench;

/// <summary>
/// The real window loop: the built game (CapsuleGuard.dll, built beside the benchmark) run with
/// --stats for a number of frames in a real window, on a private Xvfb server of its own (software
/// OpenGL, so drawing is CPU work too). The game itself measures its warm frames; this reads its
/// two closing lines, for example
/// <c>frames=600 p50_ms=16.7 p99_ms=17.0 p999_ms=18.1 draw_calls=7</c> and
/// <c>steady_frames=480 frame_cpu_ms=0.61 draw_cpu_ms=0.32 alloc_bytes_per_frame=0</c>.
/// </summary>
internal sealed class WindowLoop : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly Process xServer;
    private readonly string display;
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "capsule-guard-bench-" + Guid.NewGuid().ToString("N"));

    private WindowLoop(Process xServer, string display)
    {
        this.xServer = xServer;
        this.display = display;
    }

    private static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "CapsuleGuard.dll");

    /// <summary>Starts a private 1280 x 720 X server; null, with the reason, when there is none to start.</summary>
    public static WindowLoop? TryStart(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) whyNot = "the window loop is measured under Xvfb, on Linux";
        else if (!File.Exists(GameAssembly)) whyNot = $"the game was not built beside the benchmark ({GameAssembly})";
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

    /// <summary>Runs the game for <paramref name="frames"/> frames with these arguments; returns its two stats lines in one.</summary>
    public string Measure(int frames, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameAssembly);
        foreach (var a in (string[])["--data-dir", dataFolder, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--stats", .. arguments])
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(Timeout))
        {
            game.Kill(entireProcessTree: true);
            return "window loop: the game did not finish in time";
        }
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var summary = lines.FirstOrDefault(l => l.StartsWith("frames=", StringComparison.Ordinal));
        var loop = lines.FirstOrDefault(l => l.StartsWith("steady_frames=", StringComparison.Ordinal));
        if (game.ExitCode != 0 || summary is null || loop is null)
            return $"window loop: the game exited with {game.ExitCode}: {errors.Result.Trim()}";
        var drawCalls = summary[(summary.IndexOf("draw_calls=", StringComparison.Ordinal))..];
        return $"{loop} {drawCalls}";
    }

    public void Dispose()
    {
        try { xServer.Kill(); } catch (InvalidOperationException) { }
        xServer.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }

    private static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, tool))
            .FirstOrDefault(File.Exists);
}
