using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Engine.Replays;

/// <summary>Where a replay first parted from its recording: the frame, and the game time after it.</summary>
public readonly record struct ReplayParting(long Frame, double GameSeconds);

/// <summary>
/// Plays a replay in a world of its own: the saved values of its header in a store in memory (the
/// player's own are never touched), the random source's recorded state, the clock where the
/// recording began, the ad service's recorded answers, then frame by frame the recorded input.
/// Where the recording kept a state hash, the world's own is compared with it.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly Replay.FrameCursor cursor;
    private readonly ReplayFrame frame = new();
    private readonly ReplayAdClient ads = ReplayAdClient.Playing();

    /// <summary>
    /// Makes the world through <paramref name="makeWorld"/> (which installs the game into a world made
    /// with the options it is given, adding its own log or audio, and takes the host's switches the
    /// recording kept from its header) and loads the recording's first scene.
    /// </summary>
    public ReplayPlayer(Replay replay, Func<WorldOptions, ReplayHeader, World> makeWorld)
    {
        Replay = replay;
        var header = replay.Header;
        var prefs = PreferenceStore.InMemory();
        foreach (var (key, value) in header.Values)
        {
            if (value.Text is { } text) prefs.SetString(key, text);
            else prefs.SetInt(key, value.Number);
        }
        World = makeWorld(new WorldOptions
        {
            Prefs = prefs,
            Random = RandomSource.FromState(header.RandomState),
            Ads = ads,
        }, header);
        // Nothing leaves a replay: no web page opens.
        World.OpenUrl = null;
        if (!World.Scenes.Contains(header.Scene))
        {
            World.Dispose();
            throw new ReplayFileException($"The replay begins in a scene this build does not have ({Logging.LogText.Quote(header.Scene, '\'')}).");
        }
        World.Clock.Restore(header.StartFrame, header.StartTime, header.StartUnscaledTime, header.StartTimeScale);
        World.LoadSceneNow(header.Scene);
        cursor = replay.Frames();
    }

    public Replay Replay { get; }
    public World World { get; }

    public long FramesPlayed { get; private set; }
    public bool IsFinished { get; private set; }

    /// <summary>Recorded hashes met so far.</summary>
    public long CheckpointsMet { get; private set; }

    /// <summary>Where the world first parted from the recording, or null while it has not.</summary>
    public ReplayParting? Parting { get; private set; }

    /// <summary>The world's state hash after the last frame, once finished.</summary>
    public ulong? FinalHash { get; private set; }

    /// <summary>Game time since the recording began.</summary>
    public double GameSeconds => World.Clock.Time - Replay.Header.StartTime;

    /// <summary>Plays the next frame; false (and nothing played) once the frames are all played.</summary>
    public bool Step()
    {
        if (IsFinished) return false;
        if (!cursor.Next(frame))
        {
            IsFinished = true;
            FinalHash = StateHash.Of(World);
            if (FinalHash != Replay.FinalHash) Parted();
            return false;
        }
        ads.Deliver(frame.Ads);
        World.Input.Replace(frame.Held, frame.Pressed, frame.Released, frame.Pointers, frame.Hover, frame.FocusLost);
        World.Frame(frame.Seconds);
        FramesPlayed++;
        if (frame.Checkpoint is { } recorded)
        {
            if (StateHash.Of(World) == recorded) CheckpointsMet++;
            else Parted();
        }
        return true;
    }

    /// <summary>Plays every frame left (headless, as fast as it goes).</summary>
    public void PlayToEnd()
    {
        while (Step()) { }
    }

    private void Parted() => Parting ??= new ReplayParting(FramesPlayed, GameSeconds);

    public void Dispose() => World.Dispose();
}
