/*
 * Stores and reads back the primitive values that replay headers and frames are made of. The
 * stream holds no type or field marks, so a reader must ask for values in exactly the order and
 * types they were written. All writes reserve their space through Room, which grows the buffer.
 * Reads go through Byte or Take, which check the remaining length before moving the position, and
 * bad data surfaces as a ReplayFileException.
 */
using System.Buffers.Binary;
using System.Text;

namespace CapsuleGuard.Engine.Replays;

/// <summary>A replay file that cannot be played: <see cref="Exception.Message"/> is one line that says why.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>Appends the replay format's values to a growing buffer: whole numbers as variable-length integers.</summary>
internal sealed class ReplayByteWriter
{
    private byte[] buffer;

    public ReplayByteWriter(int capacity = 4096) => buffer = new byte[capacity];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live buffer, not a copy: a later write may move to a new array, and writing
    /// after Clear overwrites these bytes.
    /// </summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    /// <summary>
    /// Only the length is reset; the array stays, so a reused writer need not allocate again.
    /// </summary>
    public void Clear() => Length = 0;

    public void Byte(byte value) => Room(1)[0] = value;

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    /// <summary>
    /// Seven bits per byte, lowest first, with the top bit set on every byte but the last: 300
    /// becomes 0xAC, 0x02.
    /// </summary>
    public void Unsigned(ulong value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    public void Unsigned(UInt128 value)
    {
        while (value >= 0x80)
        {
            Byte((byte)((byte)(value & 0x7F) | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    /// <summary>Signed numbers zig-zagged first, so small negative ones stay short.</summary>
    public void Signed(long value) => Unsigned((ulong)((value << 1) ^ (value >> 63)));

    public void Fixed64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Room(8), value);

    public void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), value);

    public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Room(8), value);

    public void Text(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        Unsigned((ulong)count);
        Encoding.UTF8.GetBytes(value, Room(count));
    }

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Room(bytes.Length));

    /// <summary>
    /// Claims the next bytes and advances Length, so the caller must fill the span before anything
    /// else is written. Growth takes the larger of double and the exact need: with 4000 of 4096
    /// bytes used, 5000 more gives 9000, not 8192.
    /// </summary>
    private Span<byte> Room(int count)
    {
        if (Length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        var room = buffer.AsSpan(Length, count);
        Length += count;
        return room;
    }
}

/// <summary>
/// Reads what <see cref="ReplayByteWriter"/> wrote, checking every length against what is left:
/// a short or damaged buffer ends in a <see cref="ReplayFileException"/>, never in a crash or a
/// huge allocation.
/// </summary>
internal sealed class ReplayByteReader(byte[] bytes, int length, string fileShown)
{
    /// <summary>Longest text the format holds (keys and stored texts are far shorter).</summary>
    public const int MaxTextBytes = 1 << 20;

    private int position;

    public bool AtEnd => position >= length;

    public int Position
    {
        get => position;
        // Lets a reader start partway in, as when replaying frames that follow an already parsed
        // header.
        init => position = value;
    }

    public byte Byte()
    {
        if (position >= length) throw Cut();
        return bytes[position++];
    }

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        _ => throw Damaged("a flag is neither 0 nor 1"),
    };

    public ulong Unsigned()
    {
        ulong value = 0;
        // Shifts 0 to 63 allow ten bytes; a tenth that still has its top bit set is refused.
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw Damaged("a number runs on too long");
    }

    public UInt128 Unsigned128()
    {
        UInt128 value = 0;
        for (var shift = 0; shift < 128; shift += 7)
        {
            var b = Byte();
            value |= (UInt128)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw Damaged("a number runs on too long");
    }

    public long Signed()
    {
        var raw = Unsigned();
        // Undoes the zig-zag: raw 3 gives 1 ^ -1 = -2, and raw 4 gives 2 ^ 0 = 2.
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A count of at most <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        var value = Unsigned();
        // Compared as ulong before the cast, so a huge value cannot wrap into a plausible int.
        if (value > (ulong)max) throw Damaged($"it claims {value} {what}, more than {max}");
        return (int)value;
    }

    public ulong Fixed64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public string Text()
    {
        var count = Count(MaxTextBytes, "bytes of text");
        try
        {
            return StrictUtf8.GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw Damaged("a text is not UTF-8");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // Measured against length, not the array's size, because an unpacked payload's buffer may
        // have unused room at its end.
        if (length - position < count) throw Cut();
        var span = bytes.AsSpan(position, count);
        position += count;
        return span;
    }

    public ReplayFileException Cut() => new($"The replay {fileShown} is cut short: it ends before its last frame.");

    public ReplayFileException Damaged(string why) => new($"The replay {fileShown} is damaged: {why}.");

    /// <summary>
    /// Throws on invalid bytes instead of substituting replacement characters, which is what lets
    /// Text report damage.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
