/*
 * Turns a PNG file into plain RGBA bytes that tests can compare pixel by pixel. Read checks the
 * signature, walks the chunks for the header and the compressed data, and inflates that data;
 * Unfilter then undoes the row filters and adds an alpha byte where the file has none. Formats
 * outside this narrow range throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>Just enough of a PNG reader to check a screenshot: size and RGBA pixels (8-bit RGB or RGBA, not interlaced).</summary>
public sealed class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngFile(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Four bytes a pixel, rows from the top down, so pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    public byte[] Rgba { get; }

    public int DistinctColours() =>
        Enumerable.Range(0, Width * Height).Select(i => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan(i * 4, 4))).Distinct().Count();

    public static PngFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The length is capped so that a file shorter than the signature fails the comparison
        // instead of the slice.
        if (!bytes.AsSpan(0, Math.Min(8, bytes.Length)).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var compressed = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read");
                colourType = data[9];
                // Type 2 is RGB and 6 is RGBA, which gives the 3 or 4 channels Unfilter can
                // handle.
                if (colourType is not (2 or 6)) throw new InvalidDataException($"colour type {colourType} is not read");
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            // Twelve is the 4 bytes each of length, type and checksum around the data; the
            // checksum is passed over.
            at += 12 + length;
        }
        // Without going back to the start, the inflater would begin at the end and find nothing.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new PngFile(width, height, Unfilter(inflated.ToArray(), width, height, colourType == 6 ? 4 : 3));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each raw row starts with its filter byte, so rows lie stride + 1 apart: at 2 RGB
            // pixels the stride is 6 and the second row starts at 7.
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                int value = raw[y * (stride + 1) + 1 + x];
                // Neighbours come from bytes already restored, a whole pixel back so that channels
                // match, and count as 0 beyond the edge.
                int left = x >= channels ? pixels[y * stride + x - channels] : 0;
                int up = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int upLeft = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                value += filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
                // Filter sums wrap at 256, so 200 + 100 is kept as 44.
                pixels[y * stride + x] = (byte)value;
            }
        }
        if (channels == 4) return pixels;
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * 3];
            rgba[i * 4 + 1] = pixels[i * 3 + 1];
            rgba[i * 4 + 2] = pixels[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
