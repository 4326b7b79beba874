using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Replays;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The window's replays: the recorder of the live game, which hands every finished game to the
/// archive, and the replay being watched, if any (one asked for by a "Watch replay" button, or the
/// <c>--replay</c> file). While one is watched the live game waits, frozen, and takes no input.
/// </summary>
internal sealed class ReplayDesk : IDisposable
{
    private readonly GameArt art;
    private readonly Log log;
    private readonly bool closesWithViewer;
    private bool watchAsked;
    /// <summary>The running game's file name, once it has been saved as it goes.</summary>
    private string? runningName;
    private int framesSinceSaved;
    /// <summary>The running game copied for its saves: the same buffer each time, so a save makes no garbage.</summary>
    private readonly ReplaySaveCopy runningCopy = new();

    /// <summary>Live frames between saves of the running game (half a minute at 60 a second), so a crash loses little of it.</summary>
    public const int FramesPerSave = 1800;

    private ReplayDesk(GameArt art, Log log, bool closesWithViewer)
    {
        this.art = art;
        this.log = log;
        this.closesWithViewer = closesWithViewer;
    }

    /// <summary>Records every game of <paramref name="world"/> into <paramref name="archive"/>; its watch buttons show the game so far.</summary>
    public static ReplayDesk Recording(World world, ReplayAdClient ads, ReplayArchive archive, GameArt art, Log log)
    {
        var desk = new ReplayDesk(art, log, closesWithViewer: false) { Archive = archive };
        desk.Recorder = new ReplayRecorder(world, ads, GameReplays.BuildId, GameReplays.StartsRecording, GameConfig.Of(world).DeveloperMode)
        {
            Settings = () => GameReplays.PlaySettings(world),
        };
        desk.Recorder.Finished += recording =>
        {
            archive.Keep(recording, desk.runningName);
            desk.runningName = null;
            desk.framesSinceSaved = 0;
        };
        world.WatchReplay = () => desk.watchAsked = true;
        return desk;
    }

    /// <summary>Shows one replay; the window closes when it is stopped.</summary>
    public static ReplayDesk Watching(Replay replay, GameArt art, Log log)
    {
        var desk = new ReplayDesk(art, log, closesWithViewer: true);
        desk.Viewer = desk.NewViewer(replay);
        return desk;
    }

    public ReplayRecorder? Recorder { get; private set; }
    public ReplayArchive? Archive { get; private set; }
    public ReplayViewer? Viewer { get; private set; }

    /// <summary>True once the watched replay was stopped and nothing else is left to show.</summary>
    public bool IsDone { get; private set; }

    public World? Watched => Viewer?.World;

    /// <summary>The frame of the watched replay; stopping it goes back to the live game (or ends the window).</summary>
    public void TickViewer()
    {
        if (Viewer is not { } viewer) return;
        viewer.Tick();
        if (!viewer.IsStopped) return;
        viewer.Dispose();
        Viewer = null;
        if (closesWithViewer) IsDone = true;
        else log.Info("Back to the game.");
    }

    /// <summary>After a frame of the live game: a watch button pressed in it opens the game so far.</summary>
    public void AfterLiveFrame()
    {
        // Into the one copy kept for it, once the writer is done with the last save (if it is not, a frame later).
        if (++framesSinceSaved >= FramesPerSave && Archive is { } archive && !runningCopy.IsBusy && Recorder?.CopySoFar(runningCopy) == true)
        {
            runningName ??= archive.NewName();
            archive.KeepRunning(runningCopy, runningName);
            framesSinceSaved = 0;
        }
        if (!watchAsked) return;
        watchAsked = false;
        if (Recorder?.SoFar() is not { FrameCount: > 0 } soFar)
        {
            log.Info("There is no game to watch yet.");
            return;
        }
        try
        {
            Viewer = NewViewer(soFar.ToReplay());
            log.Info("Watching the replay of this game (Escape goes back).");
        }
        catch (ReplayFileException e)
        {
            log.Warning($"This game cannot be watched: {e.Message}");
        }
    }

    private ReplayViewer NewViewer(Replay replay) =>
        // The header brings the player's options the game began with (its recorded presses are of those keys).
        new(new ReplayPlayer(replay, (options, header) => GameReplays.NewWorld(options with { Log = log }, header, art)), ReplayVerify.OtherBuildNotice(replay));

    /// <summary>The game ends: the running recording goes to the archive, which is given a few seconds to write.</summary>
    public void Finish()
    {
        Recorder?.Finish();
        Archive?.WaitForWrites(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        Viewer?.Dispose();
        Recorder?.Dispose();
        Archive?.Dispose();
    }
}
