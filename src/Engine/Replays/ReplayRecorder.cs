using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Engine.Replays;

/// <summary>A finished (or so far) recording: its header and its encoded frames, ready to write or to play.</summary>
public sealed class ReplayRecording(ReplayHeader header, byte[] frames, long frameCount, ulong finalHash)
{
    public ReplayHeader Header { get; } = header;
    public long FrameCount { get; } = frameCount;
    public ulong FinalHash { get; } = finalHash;

    /// <summary>The frames as the file holds them, before compression.</summary>
    public ReadOnlyMemory<byte> Frames => frames;

    /// <summary>Seconds of game time from the start to the last frame recorded.</summary>
    public double GameSeconds { get; init; }

    public void WriteTo(Stream output) => ReplayFile.Write(output, Header, frames, FrameCount, FinalHash);

    /// <summary>The recording as a replay, as if written to a file and read back.</summary>
    public Replay ToReplay() => ReplayFile.FromParts(Header, frames, FrameCount, FinalHash, "of this game");
}

/// <summary>
/// Records games of a world as replays. A recording begins whenever a scene that starts one is
/// about to be built (the play scene, each time it loads), and ends when the next begins or
/// <see cref="Finish"/> is called. The host calls <see cref="BeforeFrame"/> after it has fed the
/// frame's input and before the world's frame, and <see cref="AfterFrame"/> right after it. Each
/// frame costs a few bytes in memory; every second of game time (or 60 frames while time stands
/// still) a state hash is kept too, so a replay shows where it parts.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>Frames between hashes while game time stands still (a pause, a panel).</summary>
    public const int FramesPerStillCheckpoint = 60;

    private readonly World world;
    private readonly ReplayAdClient? ads;
    private readonly string buildId;
    private readonly bool developerMode;
    private readonly Func<string, bool> startsRecording;
    // Room for an hour of play (about 50 KB) from the start, so the recording grows in no frame of a usual game.
    private readonly ReplayByteWriter frames = new(64 * 1024);
    private readonly ReplayFrame frame = new();
    private FrameCodec.Encoder encoder = new();
    private ReplayHeader? header;
    private ReplayHeader? starting;
    private long frameCount;
    private double lastCheckpointSecond;
    private int framesSinceCheckpoint;
    private bool inFrame;

    /// <param name="developerMode">Whether the game shows its developer buttons: kept in each recording's header.</param>
    public ReplayRecorder(World world, ReplayAdClient? ads, string buildId, Func<string, bool> startsRecording, bool developerMode = false)
    {
        this.world = world;
        this.developerMode = developerMode;
        this.ads = ads;
        this.buildId = buildId;
        this.startsRecording = startsRecording;
        world.Scenes.Building += OnBuilding;
    }

    /// <summary>A recording ended (the next game began, or <see cref="Finish"/>); the handler may keep it.</summary>
    public event Action<ReplayRecording>? Finished;

    public bool IsRecording => header is not null;

    /// <summary>The player's settings that change how the game plays, read as each recording begins.</summary>
    public Func<IReadOnlyList<KeyValuePair<string, string>>>? Settings { get; init; }

    /// <summary>Frames in the running recording.</summary>
    public long FrameCount => frameCount;

    private void OnBuilding(string scene)
    {
        if (!startsRecording(scene)) return;
        var values = world.Prefs.Values.OrderBy(v => v.Key, StringComparer.Ordinal).ToList();
        starting = new ReplayHeader
        {
            BuildId = buildId,
            RandomState = world.Random.State,
            Scene = scene,
            DeveloperMode = developerMode,
            StartFrame = world.Clock.FrameCount,
            StartTime = world.Clock.Time,
            StartUnscaledTime = world.Clock.UnscaledTime,
            StartTimeScale = world.Clock.TimeScale,
            Values = values,
            Settings = Settings?.Invoke() ?? [],
        };
        // Built between frames (the host's first scene): the recording begins with the next frame.
        if (!inFrame) Begin();
    }

    /// <summary>Takes the input the host has fed for the frame about to run, and hands the game what the ad service said.</summary>
    public void BeforeFrame(double seconds)
    {
        inFrame = true;
        var outcomes = ads is { IsPlaying: false } ? ads.DeliverPending() : null;
        if (header is null) return;
        frame.Clear();
        frame.Seconds = seconds;
        var input = world.Input;
        frame.Held = input.HeldMask;
        frame.Pressed.AddRange(input.PressedInOrder);
        frame.Released = input.ReleasedMask;
        frame.Pointers.AddRange(input.PointerEvents);
        frame.Hover = input.HoverPosition;
        frame.FocusLost = input.WasFocusLost;
        if (outcomes is not null) frame.Ads.AddRange(outcomes);
    }

    /// <summary>Keeps the frame that just ran (with a hash when one is due); a game that began in it starts recording.</summary>
    public void AfterFrame()
    {
        inFrame = false;
        if (header is not null)
        {
            framesSinceCheckpoint++;
            var second = Math.Floor(world.Clock.Time);
            if (second > lastCheckpointSecond || framesSinceCheckpoint >= FramesPerStillCheckpoint)
            {
                frame.Checkpoint = StateHash.Of(world);
                lastCheckpointSecond = second;
                framesSinceCheckpoint = 0;
            }
            encoder.Write(frames, frame);
            frameCount++;
        }
        if (starting is not null) Begin();
    }

    /// <summary>The running recording up to the last frame, without ending it (to watch it, or to save it as it goes).</summary>
    public ReplayRecording? SoFar() =>
        header is null ? null : new ReplayRecording(header, frames.Written.ToArray(), frameCount, StateHash.Of(world))
        {
            GameSeconds = world.Clock.Time - header.StartTime,
        };

    /// <summary>
    /// Copies the running recording up to the last frame into <paramref name="into"/> (to save it as
    /// it goes, into a buffer kept from save to save), or returns false when no game is recorded.
    /// </summary>
    /// <exception cref="InvalidOperationException"><paramref name="into"/> is still being written.</exception>
    public bool CopySoFar(ReplaySaveCopy into)
    {
        if (header is null) return false;
        into.Fill(header, frames.Written, frameCount, StateHash.Of(world), world.Clock.Time - header.StartTime);
        return true;
    }

    /// <summary>Ends the running recording, if any (the game ends).</summary>
    public void Finish()
    {
        if (SoFar() is { } done) Finished?.Invoke(done);
        header = null;
        frames.Clear();
        frameCount = 0;
    }

    private void Begin()
    {
        Finish();
        header = starting;
        starting = null;
        encoder = new FrameCodec.Encoder();
        frameCount = 0;
        lastCheckpointSecond = Math.Floor(world.Clock.Time);
        framesSinceCheckpoint = 0;
        ads?.BeginRecording();
    }

    public void Dispose() => world.Scenes.Building -= OnBuilding;
}
