using System.Globalization;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record HostOptions
{
    /// <summary>Folder for saved state; null means the platform's default data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Scene to open in; null means the game's first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file that receives the last frame at exit.</summary>
    public string? Screenshot { get; init; }

    public int? Seed { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Info;
    public bool Fullscreen { get; init; }
    public bool DeveloperMode { get; init; }

    /// <summary>Print frame-time percentiles and draw calls at exit.</summary>
    public bool PrintStats { get; init; }

    /// <summary>Open the play scene with a crowd of this many walkers in view, for measuring.</summary>
    public int? Crowd { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary><c>--version</c>: print the game's name and version and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary><c>--write-icons DIR</c>: write the icon files for packages into this folder and exit.</summary>
    public string? WriteIconsTo { get; init; }

    /// <summary><c>--scene list</c>: print the scene names and exit.</summary>
    public bool ListScenes { get; init; }

    /// <summary><c>--record FILE</c>: each game is written to FILE as well as to the replays folder.</summary>
    public string? RecordTo { get; init; }

    /// <summary><c>--replay FILE</c>: play this replay instead of a game.</summary>
    public string? Replay { get; init; }

    /// <summary><c>--verify</c> (with <c>--replay</c>): play it headless and check it against its recording.</summary>
    public bool Verify { get; init; }
}

/// <summary>The outcome of reading the command line: options, or what was wrong with it.</summary>
public sealed record CommandLineResult(HostOptions? Options, string? Error)
{
    public bool IsValid => Error is null;
}

/// <summary>Reads the desktop host's command line. Pure: no file, window or environment is touched.</summary>
public static class CommandLine
{
    /// <summary>Exit code of a run that was given a bad argument.</summary>
    public const int BadArgumentExitCode = 2;

    /// <summary>The value of <c>--scene</c> that lists the scenes instead (no scene has this name).</summary>
    public const string SceneListWord = "list";

    /// <summary>Most walkers <c>--crowd</c> queues: ten times the benchmark's largest field.</summary>
    public const int MaxCrowd = 100_000;

    public const string Usage =
        """
        Usage: CapsuleGuard [options]

          --data-dir DIR      folder for saved state (default: the platform's data folder)
          --scene NAME        open in the named scene instead of the first one;
                              --scene list prints the scene names
          --frames N          quit after N frames (N >= 1)
          --screenshot FILE   save the last frame as a 1280x720 PNG at exit (FILE ends in .png)
          --seed N            seed of the game's random source
          --log-level LEVEL   trace, debug, info, warning or error (default: info)
          --fullscreen        start in fullscreen (F11 toggles it)
          --dev               show the developer buttons
          --stats             print frame-time percentiles and draw calls at exit
          --crowd N           open the play scene with a crowd of N walkers in view, walking, meeting
                              and hit by capsules, N up to 100000 (for measuring)
          --write-icons DIR   write the game's icon files (PNG at the icon-theme sizes, .ico, .icns)
                              into DIR, for packaging, and exit
          --record FILE       write each game to FILE as a replay too (the last 20 games are
                              always kept in the data folder's replays/)
          --replay FILE       watch a replay in the window: Space pauses, Right steps one frame,
                              1, 2 and 4 set the speed, Escape stops
          --verify            with --replay: play it headless as fast as possible and check it
                              against its recording (exit 0 when it matches, 5 when it parts)
          --version           show the game's name and version
          --help              show this text
        """;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? error = null;
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--version":
                    options = options with { ShowVersion = true };
                    break;
                case "--verify":
                    options = options with { Verify = true };
                    break;
                case "--record":
                    if (TakeValue(args, ref i, arg, out var recordTo, out error))
                        options = options with { RecordTo = recordTo };
                    break;
                case "--replay":
                    if (TakeValue(args, ref i, arg, out var replay, out error))
                        options = options with { Replay = replay };
                    break;
                case "--write-icons":
                    if (TakeValue(args, ref i, arg, out var iconFolder, out error))
                        options = options with { WriteIconsTo = iconFolder };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--dev":
                    options = options with { DeveloperMode = true };
                    break;
                case "--stats":
                    options = options with { PrintStats = true };
                    break;
                case "--data-dir":
                    if (TakeValue(args, ref i, arg, out var dir, out error))
                        options = options with { DataDir = dir };
                    break;
                case "--scene":
                    if (TakeValue(args, ref i, arg, out var scene, out error))
                        options = scene == SceneListWord ? options with { Scene = null, ListScenes = true } : options with { Scene = scene, ListScenes = false };
                    break;
                case "--screenshot":
                    if (TakeValue(args, ref i, arg, out var file, out error))
                    {
                        // Checked now, not after the whole session: raylib writes the format the name ends in.
                        if (IsPngName(file))
                            options = options with { Screenshot = file };
                        else
                            error = $"--screenshot needs a file name ending in .png, not {Echo(file)}.";
                    }
                    break;
                case "--frames":
                    if (TakeCount(args, ref i, arg, int.MaxValue, out var frames, out error))
                        options = options with { Frames = frames };
                    break;
                case "--crowd":
                    if (TakeCount(args, ref i, arg, MaxCrowd, out var crowd, out error))
                        options = options with { Crowd = crowd };
                    break;
                case "--seed":
                    if (TakeValue(args, ref i, arg, out var seedText, out error))
                    {
                        if (TryParseInt(seedText, out var seed))
                            options = options with { Seed = seed };
                        else if (IsWholeNumber(seedText))
                            error = FormattableString.Invariant($"--seed must be between {int.MinValue} and {int.MaxValue}, not {Echo(seedText)}.");
                        else
                            error = $"--seed needs a whole number, not {Echo(seedText)}.";
                    }
                    break;
                case "--log-level":
                    if (TakeValue(args, ref i, arg, out var levelText, out error))
                    {
                        if (TryParseLevel(levelText, out var level))
                            options = options with { LogLevel = level };
                        else
                            error = $"--log-level must be trace, debug, info, warning or error, not {Echo(levelText)}.";
                    }
                    break;
                default:
                    error = $"Unknown argument {Echo(arg)}.";
                    break;
            }
            if (error is not null) return new CommandLineResult(null, error);
        }
        return CheckReplayOptions(options) is { } conflict ? new CommandLineResult(null, conflict) : new CommandLineResult(options, null);
    }

    /// <summary>Options that a replay cannot go with: it brings its own scene, seed and saved values.</summary>
    private static string? CheckReplayOptions(HostOptions options)
    {
        if (options.Verify && options.Replay is null) return "--verify needs --replay FILE.";
        if (options.Replay is null) return null;
        if (options.RecordTo is not null) return "--record cannot go with --replay: a replay is not recorded again.";
        if (options.Scene is not null || options.Seed is not null || options.Crowd is not null)
            return "--scene, --seed and --crowd cannot go with --replay: the replay brings its own start.";
        return null;
    }

    /// <summary>Checks the asked-for scene against the game's scenes; returns what is wrong, or null.</summary>
    public static string? CheckScene(HostOptions options, IReadOnlyList<string> sceneNames)
    {
        if (options.Scene is null || sceneNames.Contains(options.Scene, StringComparer.Ordinal)) return null;
        return $"There is no scene named {Echo(options.Scene)}. Scenes: {string.Join(", ", sceneNames)}.";
    }

    /// <summary>
    /// A value from the command line as messages show it: in single quotes, on one line (line breaks
    /// and control characters as escapes) and shortened when very long.
    /// </summary>
    public static string Echo(string value) => LogText.Quote(value, '\'');

    /// <summary>Takes a value that must be a whole number from 1 to <paramref name="max"/>.</summary>
    private static bool TakeCount(IReadOnlyList<string> args, ref int i, string name, int max, out int count, out string? error)
    {
        count = 0;
        if (!TakeValue(args, ref i, name, out var text, out error)) return false;
        bool parsed = TryParseInt(text, out count);
        if (parsed && count >= 1 && count <= max) return true;
        // Digits that do not fit are a number too large, not "not a number".
        error = (parsed && count > max) || (!parsed && IsWholeNumber(text) && text[0] != '-')
            ? FormattableString.Invariant($"{name} can be at most {max}, not {Echo(text)}.")
            : $"{name} needs a whole number of at least 1, not {Echo(text)}.";
        return false;
    }

    private static bool IsWholeNumber(string text)
    {
        var digits = text.AsSpan(text.Length > 0 && text[0] is '+' or '-' ? 1 : 0);
        return !digits.IsEmpty && !digits.ContainsAnyExcept("0123456789");
    }

    private static bool IsPngName(string file) =>
        Path.GetFileName(file).Length > 0 && Path.GetExtension(file).Equals(".png", StringComparison.OrdinalIgnoreCase);

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, out string value, out string? error)
    {
        // A following flag is not a value: "--scene --dev" means the scene name is missing.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            error = $"{name} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static readonly Dictionary<string, LogLevel> levelNames = new(StringComparer.Ordinal)
    {
        ["trace"] = LogLevel.Trace,
        ["debug"] = LogLevel.Debug,
        ["info"] = LogLevel.Info,
        ["warning"] = LogLevel.Warning,
        ["error"] = LogLevel.Error,
    };

    private static bool TryParseLevel(string text, out LogLevel level) => levelNames.TryGetValue(text, out level);
}
