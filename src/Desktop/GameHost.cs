using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Game;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Desktop;

/// <summary>Exit codes of the desktop host.</summary>
public static class ExitCodes
{
    public const int Success = 0;
    /// <summary>No display, a data folder that cannot be made, a failed screenshot, or a crash.</summary>
    public const int Failure = 1;
    public const int BadArgument = CommandLine.BadArgumentExitCode;
    public const int AlreadyRunning = 3;
}

/// <summary>
/// Starts the game the way the command line asks: checks the scene, locks and opens the data folder,
/// builds the world, opens the window, runs it, and on the way out saves the store and the screenshot.
/// </summary>
internal sealed class GameHost(HostOptions options, TextWriter errors)
{
    public const string NoDisplayMessage =
        "No display found: Capsule Guard needs a graphical session (DISPLAY or WAYLAND_DISPLAY).";

    public int Run()
    {
        var log = new Log(options.LogLevel);
        log.AddSink(new ConsoleLogSink(errors).Write);
        // Checked against the catalogue first, so a mistyped scene touches no file and opens no window.
        if (CommandLine.CheckScene(options, SceneCatalogue.Names) is { } sceneError)
        {
            errors.WriteLine(sceneError);
            errors.WriteLine();
            errors.WriteLine(CommandLine.Usage);
            return ExitCodes.BadArgument;
        }
        if (options.Screenshot is { } screenshotPath && Screenshot.CheckWritable(screenshotPath) is { } screenshotProblem)
        {
            errors.WriteLine(screenshotProblem);
            return ExitCodes.Failure;
        }

        if (DisplayProbe.WhyNoDisplay() is { } noDisplay)
        {
            errors.WriteLine(noDisplay);
            return ExitCodes.Failure;
        }

        var dataFolder = DataPaths.DataFolder(options.DataDir, PlatformFolders.Current());
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot create the data folder {dataFolder}: {e.Message}");
            return ExitCodes.Failure;
        }
        if (!InstanceLock.TryAcquire(dataFolder, out var instanceLock))
        {
            errors.WriteLine($"Capsule Guard is already running with data folder {dataFolder}; close it first.");
            return ExitCodes.AlreadyRunning;
        }

        var art = GameArt.Create();
        using (instanceLock)
        {
            log.Debug($"Data folder: {dataFolder}");
            using var prefs = PreferenceStore.OpenFile(dataFolder, log);
            using var world = new World(new WorldOptions
            {
                Prefs = prefs,
                Seed = options.Seed,
                Log = log,
                DeveloperMode = options.DeveloperMode,
            });
            world.OpenUrl = new UrlOpener(log).Open;
            var settings = GameSettings.Load(DataPaths.ConfigFolder(options.DataDir, PlatformFolders.Current()), log);
            world.WebSiteAddress = settings.WebSite;
            CapsuleGuardGame.Install(world, art);
            if (options.Crowd is { } crowd)
            {
                world.Scenes.LoadNow(Game.Scenes.SceneNames.Level1Bölüm);
                Crowd.Fill(world, crowd);
            }
            else
            {
                var opening = options.Scene ?? SceneCatalogue.OpeningScene(prefs);
                log.Info($"Opening scene: {opening}");
                world.Scenes.LoadNow(opening);
            }

            using var window = GameWindow.TryOpen(options.Fullscreen, log);
            if (window is null)
            {
                errors.WriteLine(NoDisplayMessage);
                return ExitCodes.Failure;
            }

            var stats = new FrameStats();
            using (var shutdown = new ShutdownSignal())
                window.Run(world, options.Frames, shutdown, stats);

            var exitCode = ExitCodes.Success;
            if (options.Screenshot is { } screenshot && window.SaveScreenshot(screenshot) is { } screenshotError)
            {
                errors.WriteLine(screenshotError);
                exitCode = ExitCodes.Failure;
            }
            if (options.PrintStats) Console.Out.WriteLine(stats.Summary());
            // Leaving the using blocks closes the window, then saves and closes the store, then unlocks.
            return exitCode;
        }
    }

}
