/*
 * Starts the program and turns its command line into an exit code. Main fixes the culture and
 * queues the opening of the console streams, then hands Run two writers. Run parses the arguments
 * and answers the first request that matches, in a fixed order: bad arguments, help, version,
 * icons, scene names. Otherwise it verifies a replay or runs the game, and an exception from
 * either becomes a message and the failure code.
 */
using System.Globalization;
using CapsuleGuard.Game;
using CapsuleGuard.Game.Composition;

namespace CapsuleGuard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ComposeTableSkip.Apply();
        // The game formats and parses the same way under every locale (tr_TR included).
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        // The two defaults serve threads with no culture of their own, such as pool threads; these
        // two assignments set the calling thread's explicitly.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        // Opened beside the start rather than on its way (see ConsoleWriter).
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            // Reading the property is what makes Console create the writer, so the discarded value
            // still matters.
            _ = Console.Out;
            _ = Console.Error;
        }, null);
        return Run(args, new ConsoleWriter(static () => Console.Out), new ConsoleWriter(static () => Console.Error));
    }

    /// <summary>Does what the command line asks, writing to the given output and error streams; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.IsValid)
        {
            errors.WriteLine(parsed.Error);
            errors.WriteLine();
            errors.WriteLine(CommandLine.Usage);
            return ExitCodes.BadArgument;
        }
        // Non-null here, because invalid input has already returned.
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitCodes.Success;
        }
        if (options.ShowVersion)
        {
            output.WriteLine(GameVersion.NameAndNumber);
            return ExitCodes.Success;
        }
        if (options.WriteIconsTo is { } iconFolder) return WriteIcons(iconFolder, output, errors);
        if (options.ListScenes)
        {
            // One name a line, as --scene takes it.
            foreach (var name in SceneCatalogue.Names) output.WriteLine(name);
            return ExitCodes.Success;
        }

        try
        {
            // Needs both a replay and Verify; with either one alone, control goes on to GameHost.
            if (options is { Replay: { } replay, Verify: true }) return ReplayVerify.Run(replay, output, errors, options.LogLevel);
            return new GameHost(options, errors).Run();
        }
        catch (Exception e)
        {
            errors.WriteLine($"Capsule Guard stopped because of an error: {e}");
            return ExitCodes.Failure;
        }
    }

    /// <summary>
    /// Run calls this outside its own try, so I/O and access errors are turned into a message and
    /// exit code here.
    /// </summary>
    private static int WriteIcons(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            foreach (var path in IconFiles.WriteAll(folder)) output.WriteLine(path);
            return ExitCodes.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot write the icon files into {CommandLine.Echo(folder)}: {e.Message}");
            return ExitCodes.Failure;
        }
    }
}
