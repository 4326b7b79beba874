using System.IO.Compression;

namespace CapsuleGuard.Engine.Replays;

/// <summary>
/// Makes the bytes of replay files, keeping its buffers from one file to the next: the running game,
/// saved again and again as it goes, costs no new memory once the buffers are as large as the game.
/// One thread at a time: the bytes returned are the writer's own until its next file.
/// </summary>
public sealed class ReplayFileWriter
{
    // The level and window a Brotli stream at its "optimal" level uses, as every replay was written so far.
    private const int Quality = 4;
    private const int Window = 22;

    private readonly ReplayByteWriter payload;
    private byte[] file;

    /// <param name="capacity">Bytes of room to start with, for the payload and for the file each.</param>
    public ReplayFileWriter(int capacity = 4096)
    {
        payload = new ReplayByteWriter(capacity);
        file = new byte[capacity];
    }

    /// <summary>The whole file of a replay: valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(ReplayHeader header, ReadOnlySpan<byte> frames, long frameCount, ulong finalHash)
    {
        payload.Clear();
        ReplayFile.WritePayload(payload, header, frames, frameCount, finalHash);
        var most = ReplayFile.StartLength + BrotliEncoder.GetMaxCompressedLength(payload.Length);
        if (file.Length < most) file = new byte[Math.Max(most, file.Length * 2)];
        ReplayFile.WriteStart(file);
        // All in one call into a buffer that surely holds it: no stream or encoder object is made.
        if (!BrotliEncoder.TryCompress(payload.Written, file.AsSpan(ReplayFile.StartLength), out var packed, Quality, Window))
            throw new InvalidOperationException("A replay could not be compressed into the room Brotli asks for.");
        return file.AsSpan(0, ReplayFile.StartLength + packed);
    }
}
