namespace CapsuleGuard.Engine.Replays;

/// <summary>
/// The running game copied for a save to its file, in a buffer kept from save to save. The game's
/// thread fills it (<see cref="ReplayRecorder.CopySoFar"/>) only while it is free; the thread that
/// writes the file calls <see cref="Release"/> once it has read it. A new game records into the
/// recorder's own buffer, so bytes being written are never written over.
/// </summary>
public sealed class ReplaySaveCopy
{
    private byte[] frames = [];
    private int length;
    private int busy;

    /// <summary>True from the copy until the writer releases it: it must not be filled again before.</summary>
    public bool IsBusy => Volatile.Read(ref busy) != 0;

    public ReplayHeader Header { get; private set; } = null!;
    public long FrameCount { get; private set; }
    public ulong FinalHash { get; private set; }

    /// <summary>The frames as the file holds them, before compression.</summary>
    public ReadOnlySpan<byte> Frames => frames.AsSpan(0, length);

    /// <summary>Seconds of game time from the start to the last frame copied.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>The writer is done with it: the next save may fill it.</summary>
    public void Release() => Volatile.Write(ref busy, 0);

    /// <summary>Room made at the first save: several minutes of play.</summary>
    private const int FirstRoom = 16 * 1024;

    internal void Fill(ReplayHeader header, ReadOnlySpan<byte> recorded, long frameCount, ulong finalHash, double gameSeconds)
    {
        if (IsBusy) throw new InvalidOperationException("The last save of the running game is still being written.");
        // Twice what it must hold when it grows: the game goes on as long again before the next growth.
        if (frames.Length < recorded.Length) frames = new byte[Math.Max(2 * recorded.Length, FirstRoom)];
        recorded.CopyTo(frames);
        length = recorded.Length;
        Header = header;
        FrameCount = frameCount;
        FinalHash = finalHash;
        GameSeconds = gameSeconds;
        Volatile.Write(ref busy, 1);
    }
}
