/*
 * Encode compresses the pixel rows first, then writes the PNG signature and the header, data and
 * end chunks in that order. Chunk frames each one with its length and checksum, and WriteBigEndian
 * supplies the byte order that PNG requires.
 */
using System.IO.Compression;
using System.Text;

namespace CapsuleGuard.Game.Tests.Art;

/// <summary>Writes RGBA pixels as a PNG file: one IDAT chunk, no filtering, zlib from the framework.</summary>
public static class PngWriter
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // The inner block closes the compressor before raw is read, because closing writes the
        // last data and the zlib checksum. leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // filter type "none" for every row
                z.Write(rgba, y * width * 4, width * 4);
            }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The CRC-32 that PNG chunks carry (the zlib / Ethernet polynomial, reflected).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        crc = ~crc;
        foreach (var b in data)
        {
            crc ^= b;
            // The mask is all ones when the low bit is set and zero otherwise, so the polynomial
            // is applied without a branch: 1 becomes 0xEDB88320, and 2 becomes 1.
            for (var k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var typeBytes = Encoding.ASCII.GetBytes(type);
        var word = new byte[4];
        WriteBigEndian(word, 0, (uint)data.Length);
        png.Write(word);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers type and data but not the length. Passing the first result in as the
        // seed continues the sum, since the opening complement undoes the closing one.
        WriteBigEndian(word, 0, Crc32(data, Crc32(typeBytes)));
        png.Write(word);
    }

    private static void WriteBigEndian(byte[] buffer, int offset, uint value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }
}
