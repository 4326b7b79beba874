using System.Diagnostics;
using System.Globalization;
using System.Text;
using CapsuleGuard.Desktop;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>
/// Runs the real built game (CapsuleGuard.dll, copied next to the tests) in a real window on a
/// private Xvfb server, with a fresh data folder, and drives it with real X input events through
/// xdotool: clicks at canvas pixels (origin bottom-left, y up) and key presses.
/// </summary>
public sealed class WindowedGameDriver : IDisposable
{
    /// <summary>Set to 1 (as CI does) to make a missing Xvfb or xdotool fail the window test instead of skipping it.</summary>
    public const string RequireVariable = "CAPSULE_GUARD_REQUIRE_WINDOW_TEST";

    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(20);

    private readonly Process xServer;
    private readonly StringBuilder gameOutput = new();
    private Process? game;
    private string? windowId;

    private WindowedGameDriver(Process xServer, string display, string dataFolder)
    {
        this.xServer = xServer;
        Display = display;
        DataFolder = dataFolder;
    }

    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "CapsuleGuard.dll");

    public static bool IsRequired => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>The X display the game runs on, such as ":12".</summary>
    public string Display { get; }

    /// <summary>The fresh data folder the game was given (removed on dispose).</summary>
    public string DataFolder { get; }

    /// <summary>Everything the game wrote to its standard output and error so far.</summary>
    public string GameOutput
    {
        get { lock (gameOutput) return gameOutput.ToString(); }
    }

    /// <summary>Why the window test cannot run on this machine, or null when it can.</summary>
    public static string? WhyCannotRun()
    {
        if (!OperatingSystem.IsLinux()) return "the window test drives an X server and runs on Linux only";
        foreach (var tool in new[] { "Xvfb", "xdotool" })
            if (FindOnPath(tool) is null) return $"{tool} is not installed (apt-get install xvfb xdotool)";
        if (!File.Exists(GameAssembly)) return $"the game was not built next to the tests ({GameAssembly} is missing)";
        return null;
    }

    /// <summary>Starts a private 1280 x 720 X server on a display number it picks itself.</summary>
    public static WindowedGameDriver StartXServer()
    {
        var start = new ProcessStartInfo(FindOnPath("Xvfb")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: Xvfb chooses a free display number and writes it once it accepts connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(ToolTimeout) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            Kill(server);
            throw new InvalidOperationException("Xvfb did not report a display number.");
        }
        var dataFolder = Path.Combine(Path.GetTempPath(), "capsule-guard-window-test-" + Guid.NewGuid().ToString("N"));
        return new WindowedGameDriver(server, ":" + number.ToString(CultureInfo.InvariantCulture), dataFolder);
    }

    /// <summary>A published game executable to run instead of the built CapsuleGuard.dll; null runs the built one.</summary>
    public string? Program { get; set; }

    /// <summary>Environment variables the next game started gets, beside the display.</summary>
    public Dictionary<string, string> GameEnvironment { get; } = new();

    /// <summary>Starts the game on this driver's display and data folder, with extra arguments.</summary>
    public void StartGame(params string[] arguments)
    {
        // A second run on the same display and data folder: forget the first one's window.
        if (game is not null)
        {
            Kill(game);
            game.Dispose();
            windowId = null;
        }
        var start = new ProcessStartInfo(Program ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (Program is null) start.ArgumentList.Add(GameAssembly);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataFolder);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        foreach (var (name, value) in GameEnvironment) start.Environment[name] = value;
        start.Environment["DISPLAY"] = Display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        game.OutputDataReceived += (_, e) => Append(e.Data);
        game.ErrorDataReceived += (_, e) => Append(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
    }

    /// <summary>
    /// Starts the game with <c>--stats</c> and debug lines and waits until its first frame is on the
    /// screen, so that its scene has started and takes clicks: a slow start on a busy machine cannot
    /// make the first click fall on a window that is not drawing yet. The debug lines (a scene
    /// loaded, a button pressed) are what the steps after it wait on.
    /// </summary>
    public void StartGameAndWaitForPlay(params string[] arguments)
    {
        StartGame([.. arguments, "--stats", "--log-level", "debug"]);
        FindWindow();
        WaitForOutput(FrameStats.FirstFrameLine, ToolTimeout);
    }

    /// <summary>The debug line the game writes when the named button is pressed, by pointer or key.</summary>
    public static string Pressed(string button) => CapsuleGuard.Engine.UI.Button.PressedLine + button;

    /// <summary>The debug line the game writes when it has loaded a scene.</summary>
    public static string Loaded(string scene) => "Scene loaded: " + scene;

    /// <summary>Waits for the game's window to appear and returns its X window id.</summary>
    public string FindWindow()
    {
        if (windowId is not null) return windowId;
        var search = StartTool("search", "--sync", "--name", GameWindow.Title);
        var waited = Stopwatch.StartNew();
        while (!search.WaitForExit(100))
        {
            if (RequireGame().HasExited || waited.Elapsed > ToolTimeout)
            {
                Kill(search);
                throw new InvalidOperationException($"The game's window did not appear. Game output:\n{GameOutput}");
            }
        }
        windowId = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException("xdotool found no window.");
        return windowId;
    }

    /// <summary>
    /// Presses and releases the left button over a canvas pixel (origin bottom-left, y up); with
    /// <paramref name="waitFor"/>, waits until the game writes that line after the click.
    /// </summary>
    public void ClickCanvas(float canvasX, float canvasY, string? waitFor = null) =>
        UntilSeen(waitFor, () => ClickOnce(canvasX, canvasY));

    private void ClickOnce(float canvasX, float canvasY)
    {
        var window = FindWindow();
        var (width, height) = WindowSize(window);
        var point = LetterboxView.Fit(width, height, 1280, 720).CanvasToWindow(new(canvasX, canvasY));
        RunTool("mousemove", "--window", window,
            ((int)MathF.Round(point.X)).ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(point.Y)).ToString(CultureInfo.InvariantCulture));
        // Held for a few frames: a press and release inside one frame is missed.
        RunTool("mousedown", "1", "sleep", "0.15", "mouseup", "1");
    }

    /// <summary>
    /// Does <paramref name="input"/> and, with <paramref name="waitFor"/>, waits until the game writes
    /// that line after it. On a machine so loaded that one of the game's frames outlasts the press
    /// (so the game never saw it), the input is given again, a few times at most.
    /// </summary>
    private void UntilSeen(string? waitFor, Action input)
    {
        var mark = GameOutput.Length;
        input();
        if (waitFor is null) return;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                WaitForOutput(waitFor, attempt < 3 ? RetryAfter : ToolTimeout, mark);
                return;
            }
            catch (TimeoutException) when (attempt < 3)
            {
                input();
            }
        }
    }

    /// <summary>How long a press goes unanswered before it is taken as missed: far longer than any frame.</summary>
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Clicks the same canvas pixel twice in quick succession (each press held for a few frames, so
    /// both are seen), for two changes well within one second.
    /// </summary>
    public void ClickCanvasTwice(float canvasX, float canvasY)
    {
        var window = FindWindow();
        var (width, height) = WindowSize(window);
        var point = LetterboxView.Fit(width, height, 1280, 720).CanvasToWindow(new(canvasX, canvasY));
        RunTool("mousemove", "--window", window,
            ((int)MathF.Round(point.X)).ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(point.Y)).ToString(CultureInfo.InvariantCulture));
        RunTool("mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.15", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
    }

    /// <summary>Ends the X server under the running game, as a crashed or closed session would.</summary>
    public void StopXServer() => Kill(xServer);

    /// <summary>
    /// Taps a key given as an X key name, such as "Return", "space", "Left" or "p"; with
    /// <paramref name="waitFor"/>, waits until the game writes that line after the tap.
    /// </summary>
    public void PressKey(string keyName, string? waitFor = null) => UntilSeen(waitFor, () =>
    {
        var window = FindWindow();
        RunTool("windowfocus", window);
        RunTool("keydown", keyName, "sleep", "0.15", "keyup", keyName);
    });

    /// <summary>Holds a key down for a while, then lets it go (steering keys act while held).</summary>
    public void HoldKey(string keyName, TimeSpan duration)
    {
        var window = FindWindow();
        RunTool("windowfocus", window);
        RunTool("keydown", keyName);
        Thread.Sleep(duration);
        RunTool("keyup", keyName);
    }

    /// <summary>Waits until the game's output, from <paramref name="from"/> on, holds <paramref name="text"/>.</summary>
    public void WaitForOutput(string text, TimeSpan timeout, int from = 0)
    {
        var waited = Stopwatch.StartNew();
        while (GameOutput.IndexOf(text, from, StringComparison.Ordinal) < 0)
        {
            if (RequireGame().HasExited)
                throw new InvalidOperationException($"The game ended before writing \"{text}\". Game output:\n{GameOutput}");
            if (waited.Elapsed > timeout)
                throw new TimeoutException($"The game did not write \"{text}\" within {timeout.TotalSeconds} s. Game output:\n{GameOutput}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits until the saved file in the data folder holds <paramref name="value"/> under <paramref name="key"/>.</summary>
    public void WaitForSaved(string key, int value)
    {
        var path = Path.Combine(DataFolder, "prefs.json");
        var waited = Stopwatch.StartNew();
        while (!Holds())
        {
            if (RequireGame().HasExited || waited.Elapsed > ToolTimeout)
                throw new TimeoutException($"The game did not save {key} = {value}. Game output:\n{GameOutput}");
            Thread.Sleep(100);
        }

        // The file is replaced whole by a rename, so a read sees one save or the next, never half of one.
        bool Holds()
        {
            if (!File.Exists(path)) return false;
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            return document.RootElement.TryGetProperty(key, out var saved) && saved.TryGetInt32(out var number) && number == value;
        }
    }

    /// <summary>Moves the keyboard focus from the game's window to the root window, as switching to another program would.</summary>
    public void FocusElsewhere()
    {
        FindWindow();
        var root = RunTool("search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException("xdotool found no root window.");
        RunTool("windowfocus", root);
    }

    /// <summary>Asks the game to end as a system shutdown would (SIGTERM).</summary>
    public void Terminate() => Signal("TERM");

    /// <summary>Ends the game with SIGKILL, as a crash would: nothing of the game runs after it.</summary>
    public void KillAtOnce() => Signal("KILL");

    private void Signal(string name)
    {
        var g = RequireGame();
        if (g.HasExited) return;
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, g.Id.ToString(CultureInfo.InvariantCulture) } });
        kill?.WaitForExit();
    }

    /// <summary>Waits for the game to end and returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        var g = RequireGame();
        if (!g.WaitForExit(timeout))
        {
            Kill(g);
            throw new TimeoutException($"The game did not end within {timeout.TotalSeconds} s. Game output:\n{GameOutput}");
        }
        g.WaitForExit(); // drains the output readers
        return g.ExitCode;
    }

    public void Dispose()
    {
        if (game is not null) Kill(game);
        game?.Dispose();
        Kill(xServer);
        xServer.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }

    private (float Width, float Height) WindowSize(string window)
    {
        float width = 1280, height = 720;
        foreach (var line in RunTool("getwindowgeometry", "--shell", window).Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) width = float.Parse(line[6..], CultureInfo.InvariantCulture);
            if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) height = float.Parse(line[7..], CultureInfo.InvariantCulture);
        }
        return (width, height);
    }

    private string RunTool(params string[] arguments)
    {
        using var tool = StartTool(arguments);
        var output = tool.StandardOutput.ReadToEndAsync();
        if (!tool.WaitForExit(ToolTimeout))
        {
            Kill(tool);
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish.");
        }
        if (tool.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {tool.StandardError.ReadToEnd()}");
        return output.Result;
    }

    private Process StartTool(params string[] arguments)
    {
        var start = new ProcessStartInfo(FindOnPath("xdotool")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        return Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
    }

    private Process RequireGame() => game ?? throw new InvalidOperationException("Start the game first.");

    private void Append(string? line)
    {
        if (line is null) return;
        lock (gameOutput) gameOutput.AppendLine(line);
    }

    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0) continue;
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
