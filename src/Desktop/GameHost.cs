using CapsuleGuard.Desktop.DemoAds;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Game;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Options;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Desktop;

/// <summary>Exit codes of the desktop host.</summary>
public static class ExitCodes
{
    public const int Success = 0;
    /// <summary>No display, the display lost mid-run, a screenshot that cannot be written, or a crash.</summary>
    public const int Failure = 1;
    public const int BadArgument = CommandLine.BadArgumentExitCode;
    public const int AlreadyRunning = 3;
    /// <summary>
    /// The session's progress is not saved: the last save failed or did not finish, or the data
    /// folder could not be written at all. Takes precedence over <see cref="Failure"/>.
    /// </summary>
    public const int ProgressNotSaved = 4;
    /// <summary><c>--replay FILE --verify</c>: the game parted from its recording.</summary>
    public const int ReplayParted = 5;
}

/// <summary>
/// Starts the game the way the command line asks: checks the scene, locks and opens the data folder,
/// builds the world, opens the window, runs it, and on the way out saves the screenshot and waits for
/// the last save, saying so when progress could not be saved.
/// </summary>
internal sealed class GameHost(HostOptions options, TextWriter errors)
{
    public const string NoDisplayMessage =
        "No display found: Capsule Guard needs a graphical session (DISPLAY or WAYLAND_DISPLAY).";

    /// <summary>How long the exit waits for the last save before it gives up and says so.</summary>
    public static readonly TimeSpan ExitSaveWait = TimeSpan.FromSeconds(30);

    public int Run()
    {
        var log = new Log(options.LogLevel);
        log.AddSink(new ConsoleLogSink(errors).Write);
        // The art, the packed sprites and the font need no window: workers make them while it opens.
        var cacheFolder = DataPaths.CacheFolder(options.DataDir, PlatformFolders.Current());
        var preparation = StartPreparation.Begin(cacheFolder, log);
        // Checked against the catalogue first, so a mistyped scene touches no file and opens no window
        // (without --scene the catalogue is left to the worker that builds the first scene).
        if (options.Scene is not null && CommandLine.CheckScene(options, SceneCatalogue.Names) is { } sceneError)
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

        // Kept open until the game ends, so the X server never resets between the probe and the window.
        // A replay that cannot be played says so before anything else is tried.
        Replay? replay = null;
        if (options.Replay is { } replayFile)
        {
            try
            {
                replay = ReplayFile.Read(replayFile);
            }
            catch (ReplayFileException e)
            {
                errors.WriteLine(e.Message);
                return ExitCodes.BadArgument;
            }
        }

        using var display = DisplayProbe.Connect(out var noDisplay);
        if (display is null)
        {
            errors.WriteLine(noDisplay);
            return ExitCodes.Failure;
        }

        if (replay is not null) return WatchReplay(replay, log, preparation);

        var dataFolder = DataPaths.DataFolder(options.DataDir, PlatformFolders.Current());
        var folderShown = LogText.Quote(dataFolder, '\'');
        var attempt = InstanceLock.Acquire(dataFolder);
        if (attempt.Status == InstanceLockStatus.HeldByAnother)
        {
            errors.WriteLine($"Capsule Guard is already running with the data folder {folderShown}; close it first.");
            return ExitCodes.AlreadyRunning;
        }

        using (attempt.Lock)
        {
            log.Debug($"Data folder: {folderShown}");
            // Without the lock another copy may be writing here, so nothing is written at all.
            if (attempt.Lock is null)
                log.Warning($"Progress will not be saved: the data folder {folderShown} cannot be used for saving " +
                            $"({attempt.Problem}). The game plays on without saving.");
            // Only the copy that holds the data folder keeps the profile of its start.
            if (attempt.Lock is not null) Task.Run(() => JitStartProfile.Begin(cacheFolder, log));
            // The store, the sound and the world are made on a worker too, while the window opens.
            var opening = Task.Run(() => OpenSession(dataFolder, attempt, log, preparation));
            using var window = GameWindow.TryOpen(options.Fullscreen, log, preparation.WindowAssets);
            var session = opening.GetAwaiter().GetResult();
            // The art cache being written for the next start is waited for before the folder is let go.
            using var artSaving = session.ArtSaving;
            using var prefs = session.Prefs;
            using var audio = session.Audio;
            using var world = session.World;
            if (window is null)
            {
                errors.WriteLine(NoDisplayMessage);
                return ExitCodes.Failure;
            }
            window.Audio = audio;
            audio.StartOpening();
            window.Ads = session.Ads;
            // The window opened before the settings were read: it takes their display now, before the first frame.
            var playerOptions = session.Options;
            if (session.Window is { } placement) window.Restore(placement);
            window.ApplyDisplay(playerOptions.Current);
            playerOptions.Display = window.ApplyDisplay;
            using var replays = session.Replays;
            window.Replays = replays;

            var stats = new FrameStats();
            using (DisplayLossWatch.Install(() => DisplayLost(world, prefs, folderShown)))
            using (var shutdown = new ShutdownSignal())
                window.Run(world, options.Frames, shutdown, stats,
                    options.PrintStats ? () => Console.Out.WriteLine(FrameStats.FirstFrameLine) : null);

            // The game being played is kept as a replay too; its writer gets a few seconds.
            replays?.Finish();
            var exitCode = ExitCodes.Success;
            if (options.Screenshot is { } screenshot && window.SaveScreenshot(world, screenshot) is { } screenshotError)
            {
                errors.WriteLine(screenshotError);
                exitCode = ExitCodes.Failure;
            }
            if (options.PrintStats)
            {
                Console.Out.WriteLine(stats.Summary());
                Console.Out.WriteLine(stats.LoopSummary());
            }

            if (window.Placement() is { } last) playerOptions.KeepWindow(last);
            // The window goes first, so the player is not left looking at a still picture while
            // the last save reaches the disk.
            window.Dispose();
            // The scene ends before the last save, so what its destroy handlers store (a completed level) is saved.
            world.UnloadScene();
            if (SaveAtExit(prefs, folderShown)) exitCode = ExitCodes.ProgressNotSaved;
            // Leaving the using blocks closes the world and the store, then unlocks.
            return exitCode;
        }
    }

    /// <summary>What a session plays with: the store, the sound, the demo ads and the world in its first scene.</summary>
    private sealed record Session(PreferenceStore Prefs, DesktopAudio Audio, DemoAdNetwork Ads, World World, ReplayDesk? Replays,
        DesktopOptions Options, WindowPlacement? Window, IDisposable? ArtSaving);

    /// <summary>
    /// Opens the store in the data folder, the settings and the sound, and builds the world in its
    /// opening scene (or the asked-for one); once the folder is locked, newly drawn art starts being cached.
    /// </summary>
    private Session OpenSession(string dataFolder, InstanceLockAttempt attempt, Log log, StartPreparation preparation)
    {
        var prefs = attempt.Lock is null
            ? PreferenceStore.OpenFileReadOnly(dataFolder, log, attempt.Problem)
            : PreferenceStore.OpenFile(dataFolder, log, attempt.Lock);
        DesktopAudio? audio = null;
        try
        {
            var configFolder = DataPaths.ConfigFolder(options.DataDir, PlatformFolders.Current());
            var settings = GameSettings.Load(configFolder, log);
            var (read, window) = OptionsSettings.Read(settings, log);
            // --fullscreen holds for this run; the file keeps what the player chose.
            var start = options.Fullscreen ? read with { Fullscreen = true } : read;
            var playerOptions = new DesktopOptions(start, read, window, settings, configFolder, log);
            audio = DesktopAudio.Open(DesktopOptions.AudioOf(start), log);
            playerOptions.Audio = audio.SetVolumes;
            var adSettings = AdSettings.Read(settings, log);
            var art = preparation.Art;
            var ads = new DemoAdNetwork(adSettings, HouseAds.Create(art), log);
            // What the ads answer, and when, is recorded with each game: it comes in real time.
            var adSeam = ReplayAdClient.Recording(ads.Network);
            var world = new World(new WorldOptions
            {
                Prefs = prefs,
                Seed = options.Seed,
                Log = log,
                Audio = audio,
                Ads = adSeam,
            });
            world.Services.Set<IOptionsKeeper>(playerOptions);
            var opener = new UrlOpener(log);
            world.Services.Set(new PlayerFiles(dataFolder, configFolder, DataPaths.CacheFolder(options.DataDir, PlatformFolders.Current()),
                () => opener.OpenFolder(dataFolder)));
            world.OpenUrl = opener.Open;
            world.Services.Set(new GameConfig { WebSiteAddress = settings.WebSite, DeveloperMode = options.DeveloperMode, AdUnits = adSettings.Units });
            CapsuleGuardGame.Install(world, art);
            // Every game is recorded (a measuring crowd is not a game); the replays are ours only when the folder is.
            var replays = options.Crowd is null
                ? ReplayDesk.Recording(world, adSeam,
                    new ReplayArchive(attempt.Lock is null ? null : Path.Combine(dataFolder, ReplayArchive.FolderName), options.RecordTo, log), art, log)
                : null;
            if (options.Crowd is { } crowd)
            {
                world.LoadSceneNow(Game.Scenes.SceneNames.Level1Bölüm);
                CrowdInView.Fill(world, crowd);
            }
            else
            {
                var opening = options.Scene ?? SceneCatalogue.OpeningScene(prefs);
                log.Info($"Opening scene: {opening}");
                world.LoadSceneNow(opening);
            }
            var artSaving = attempt.Lock is null ? null : preparation.SaveArt();
            return new Session(prefs, audio, ads, world, replays, playerOptions, window, artSaving);
        }
        catch
        {
            audio?.Dispose();
            prefs.Dispose();
            throw;
        }
    }

    /// <summary>
    /// <c>--replay FILE</c>: shows the replay in the window, on a store in memory made from its saved
    /// values, so the player's own are never touched (no data folder is opened at all).
    /// </summary>
    private int WatchReplay(Replay replay, Log log, StartPreparation preparation)
    {
        if (ReplayVerify.OtherBuildNotice(replay) is { } notice) log.Warning(notice);
        using var window = GameWindow.TryOpen(options.Fullscreen, log, preparation.WindowAssets);
        if (window is null)
        {
            errors.WriteLine(NoDisplayMessage);
            return ExitCodes.Failure;
        }
        ReplayDesk replays;
        try
        {
            replays = ReplayDesk.Watching(replay, preparation.Art, log);
        }
        catch (ReplayFileException e)
        {
            errors.WriteLine(e.Message);
            return ExitCodes.BadArgument;
        }
        using var watching = replays;
        window.Replays = replays;
        var stats = new FrameStats();
        using (var shutdown = new ShutdownSignal())
            window.Run(replays.Watched!, options.Frames, shutdown, stats,
                options.PrintStats ? () => Console.Out.WriteLine(FrameStats.FirstFrameLine) : null);
        if (options.Screenshot is { } screenshot && replays.Watched is { } shown && window.SaveScreenshot(shown, screenshot) is { } screenshotError)
        {
            errors.WriteLine(screenshotError);
            return ExitCodes.Failure;
        }
        return ExitCodes.Success;
    }

    /// <summary>Waits for the last save; says so on standard error and returns true when progress is not saved.</summary>
    private bool SaveAtExit(PreferenceStore prefs, string folderShown)
    {
        if (prefs.FlushAndWait(ExitSaveWait) is not { } problem) return false;
        errors.WriteLine($"Progress of this session is not saved in the data folder {folderShown}: {problem}.");
        return true;
    }

    // Called from inside Xlib on the game's thread; the process ends with the returned code.
    private int DisplayLost(World world, PreferenceStore prefs, string folderShown)
    {
        errors.WriteLine("The display went away; Capsule Guard saves and ends.");
        // Never inside a world frame: the world itself draws nothing and calls no X function.
        try
        {
            world.UnloadScene();
        }
        catch (Exception e)
        {
            errors.WriteLine($"Ending the scene failed ({e.Message}); what it had stored is saved.");
        }
        var notSaved = SaveAtExit(prefs, folderShown);
        errors.Flush();
        return notSaved ? ExitCodes.ProgressNotSaved : ExitCodes.Failure;
    }
}
