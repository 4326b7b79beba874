using System.IO.Compression;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Engine.Replays;

/// <summary>
/// Where a recording began: the build that made it, the random source's state, the scene about to
/// be built, the clock, and every saved value. With the frames' input these give the same game again.
/// </summary>
public sealed record ReplayHeader
{
    public required string BuildId { get; init; }
    public required ulong RandomState { get; init; }
    public required string Scene { get; init; }
    public bool DeveloperMode { get; init; }
    public long StartFrame { get; init; }
    public double StartTime { get; init; }
    public double StartUnscaledTime { get; init; }
    public float StartTimeScale { get; init; } = 1;
    public required IReadOnlyList<KeyValuePair<string, PreferenceValue>> Values { get; init; }

    /// <summary>The player's settings that change how the game plays (the keys of its actions, say), as the game names them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; } = [];
}

/// <summary>A replay read from a file (or taken from a recording): its header and its checked frames.</summary>
public sealed class Replay
{
    private readonly byte[] payload;
    private readonly int length;
    private readonly int framesAt;

    internal Replay(int formatVersion, ReplayHeader header, byte[] payload, int length, int framesAt, long frameCount, ulong finalHash)
    {
        FormatVersion = formatVersion;
        Header = header;
        this.payload = payload;
        this.length = length;
        this.framesAt = framesAt;
        FrameCount = frameCount;
        FinalHash = finalHash;
    }

    public int FormatVersion { get; }
    public ReplayHeader Header { get; }
    public long FrameCount { get; }

    /// <summary>The state hash after the last frame, as the recording saw it.</summary>
    public ulong FinalHash { get; }

    /// <summary>The frames from the first, one at a time.</summary>
    public FrameCursor Frames() => new(new FrameCodec.Decoder(new ReplayByteReader(payload, length, "") { Position = framesAt }));

    /// <summary>Walks the frames; <see cref="Next"/> fills the frame it is given and returns false after the last.</summary>
    public sealed class FrameCursor
    {
        private readonly FrameCodec.Decoder decoder;

        internal FrameCursor(FrameCodec.Decoder decoder) => this.decoder = decoder;

        public bool Next(ReplayFrame frame) => decoder.Read(frame);
    }
}

/// <summary>
/// The replay file: eight bytes "CGREPLAY", the format version (two bytes, little-endian), then,
/// compressed with Brotli, the header and the frames ending in a mark with the frame count and the
/// final hash. Reading checks everything first, so a file that is cut, damaged, foreign, of a newer
/// format or too large gives one clear line (<see cref="ReplayFileException"/>) before a frame is played.
/// </summary>
public static class ReplayFile
{
    public const int FormatVersion = 1;
    public const string Extension = ".cgreplay";

    /// <summary>Largest file read, compressed; an hour of play is a few hundred kilobytes.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Largest payload unpacked from it, so a small file cannot unpack into all the memory there is.</summary>
    public const int MaxPayloadBytes = 512 << 20;

    /// <summary>Most saved values a header holds.</summary>
    public const int MaxValues = 1 << 20;

    private static ReadOnlySpan<byte> Magic => "CGREPLAY"u8;

    /// <summary>Writes a whole replay to <paramref name="output"/>.</summary>
    public static void Write(Stream output, ReplayHeader header, ReadOnlySpan<byte> frames, long frameCount, ulong finalHash) =>
        output.Write(new ReplayFileWriter().Encode(header, frames, frameCount, finalHash));

    /// <summary>A replay straight from a recording's parts, as if written and read back, without the compression.</summary>
    internal static Replay FromParts(ReplayHeader header, ReadOnlySpan<byte> frames, long frameCount, ulong finalHash, string shown)
    {
        var w = new ReplayByteWriter();
        WritePayload(w, header, frames, frameCount, finalHash);
        return Parse(FormatVersion, w.Written.ToArray(), w.Length, shown);
    }

    /// <summary>The file's first ten bytes: the magic and the format version.</summary>
    internal static void WriteStart(Span<byte> start)
    {
        Magic.CopyTo(start);
        start[Magic.Length] = FormatVersion & 0xFF;
        start[Magic.Length + 1] = FormatVersion >> 8;
    }

    internal const int StartLength = 10;

    /// <summary>What the file holds compressed: the header, the frames and their end mark.</summary>
    internal static void WritePayload(ReplayByteWriter w, ReplayHeader header, ReadOnlySpan<byte> frames, long frameCount, ulong finalHash)
    {
        WriteHeader(w, header);
        w.Bytes(frames);
        FrameCodec.Encoder.WriteEnd(w, frameCount, finalHash);
    }

    /// <summary>Reads and checks the replay in <paramref name="path"/>.</summary>
    /// <exception cref="ReplayFileException">It cannot be played; the message says why, on one line.</exception>
    public static Replay Read(string path)
    {
        var shown = LogText.Quote(path, '\'');
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxFileBytes)
                throw new ReplayFileException($"The replay {shown} is too large ({file.Length} bytes; a replay is at most {MaxFileBytes >> 20} MB).");
            return Read(file, shown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"The replay {shown} cannot be read: {e.Message}");
        }
    }

    /// <summary>Reads and checks a replay from a stream; <paramref name="shown"/> names it in messages.</summary>
    public static Replay Read(Stream input, string shown)
    {
        Span<byte> start = stackalloc byte[StartLength];
        var got = input.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        if (got < Magic.Length || !start[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException($"The file {shown} is not a Capsule Guard replay.");
        if (got < start.Length) throw new ReplayFileException($"The replay {shown} is cut short: it ends before its last frame.");
        var version = start[8] | start[9] << 8;
        if (version > FormatVersion)
            throw new ReplayFileException($"The replay {shown} is of format {version}, newer than this build reads ({FormatVersion}); play it with a newer Capsule Guard.");
        if (version < 1) throw new ReplayFileException($"The replay {shown} is damaged: its format number is {version}.");

        var (payload, length) = Unpack(input, shown);
        return Parse(version, payload, length, shown);
    }

    private static Replay Parse(int version, byte[] payload, int length, string shown)
    {
        var r = new ReplayByteReader(payload, length, shown);
        var header = ReadHeader(r);
        var framesAt = r.Position;
        // Every frame is decoded once now: a damaged one is found before any is played.
        var decoder = new FrameCodec.Decoder(r);
        var frame = new ReplayFrame();
        long frames = 0;
        while (decoder.Read(frame)) frames++;
        if (decoder.EndFrames != frames)
            throw r.Damaged($"its end mark counts {decoder.EndFrames} frames, but it holds {frames}");
        if (!r.AtEnd) throw r.Damaged("there is more after its last frame");
        return new Replay(version, header, payload, length, framesAt, frames, decoder.EndHash);
    }

    private static (byte[] Payload, int Length) Unpack(Stream input, string shown)
    {
        try
        {
            using var unpacked = new BrotliStream(input, CompressionMode.Decompress, leaveOpen: true);
            var buffer = new byte[64 << 10];
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (buffer.Length >= MaxPayloadBytes)
                        throw new ReplayFileException($"The replay {shown} is too large: it unpacks to more than {MaxPayloadBytes >> 20} MB.");
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxPayloadBytes));
                }
                var read = unpacked.Read(buffer, length, buffer.Length - length);
                if (read == 0) return (buffer, length);
                length += read;
            }
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            throw new ReplayFileException($"The replay {shown} is damaged: its compressed data does not unpack.");
        }
    }

    private static void WriteHeader(ReplayByteWriter w, ReplayHeader h)
    {
        w.Text(h.BuildId);
        w.Fixed64(h.RandomState);
        w.Text(h.Scene);
        w.Bool(h.DeveloperMode);
        w.Signed(h.StartFrame);
        w.Double(h.StartTime);
        w.Double(h.StartUnscaledTime);
        w.Single(h.StartTimeScale);
        // By index: a list seen through its interface would make an enumerator at every save.
        w.Unsigned((ulong)h.Values.Count);
        for (var i = 0; i < h.Values.Count; i++)
        {
            var (key, value) = h.Values[i];
            w.Text(key);
            w.Bool(value.IsText);
            if (value.Text is { } text) w.Text(text);
            else w.Signed(value.Number);
        }
        w.Unsigned((ulong)h.Settings.Count);
        for (var i = 0; i < h.Settings.Count; i++)
        {
            var (name, value) = h.Settings[i];
            w.Text(name);
            w.Text(value);
        }
    }

    private static ReplayHeader ReadHeader(ReplayByteReader r)
    {
        var buildId = r.Text();
        var randomState = r.Fixed64();
        var scene = r.Text();
        var developer = r.Bool();
        var startFrame = r.Signed();
        var startTime = r.Double();
        var startUnscaled = r.Double();
        var startScale = r.Single();
        if (startFrame < 0 || !double.IsFinite(startTime) || !double.IsFinite(startUnscaled) || !float.IsFinite(startScale))
            throw r.Damaged("its start clock is out of range");
        var count = r.Count(MaxValues, "saved values");
        var values = new List<KeyValuePair<string, PreferenceValue>>(Math.Min(count, 4096));
        for (var i = 0; i < count; i++)
        {
            var key = r.Text();
            var isText = r.Bool();
            var value = isText ? PreferenceValue.Of(r.Text()) : PreferenceValue.Of((int)Math.Clamp(r.Signed(), int.MinValue, int.MaxValue));
            values.Add(new(key, value));
        }
        var settingCount = r.Count(MaxValues, "settings");
        var settings = new List<KeyValuePair<string, string>>(Math.Min(settingCount, 256));
        for (var i = 0; i < settingCount; i++) settings.Add(new(r.Text(), r.Text()));
        return new ReplayHeader
        {
            BuildId = buildId,
            RandomState = randomState,
            Scene = scene,
            DeveloperMode = developer,
            StartFrame = startFrame,
            StartTime = startTime,
            StartUnscaledTime = startUnscaled,
            StartTimeScale = startScale,
            Values = values,
            Settings = settings,
        };
    }
}
