using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Writes the game's icon as the files packages need: one PNG per icon-theme size, laid out the way
/// a desktop icon theme is (<c>16x16/apps/capsule-guard.png</c>, ...), a Windows <c>.ico</c> and a
/// macOS <c>.icns</c>. The two icon files hold PNG pictures, which both systems read.
/// </summary>
public static class IconFiles
{
    /// <summary>The name the icon goes by in packages and desktop entries.</summary>
    public const string IconName = "capsule-guard";

    /// <summary>Sizes in the Windows icon file (256 is the largest it holds).</summary>
    public static readonly IReadOnlyList<int> WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The macOS icon file's pictures: each type code with its size in pixels.</summary>
    public static readonly IReadOnlyList<(string Type, int Size)> MacTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Writes every icon file into <paramref name="folder"/> (made if missing); returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        var written = new List<string>();
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var png) ? png : pngs[size] = Encode(GameIcon.Draw(size));

        foreach (var size in GameIcon.ThemeSizes)
        {
            var path = Path.Combine(folder, $"{size}x{size}", "apps", IconName + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Png(size));
            written.Add(path);
        }
        var ico = Path.Combine(folder, IconName + ".ico");
        File.WriteAllBytes(ico, Ico(WindowsSizes.Select(s => (s, Png(s)))));
        written.Add(ico);
        var icns = Path.Combine(folder, IconName + ".icns");
        File.WriteAllBytes(icns, Icns(MacTypes.Select(t => (t.Type, Png(t.Size)))));
        written.Add(icns);
        return written;
    }

    /// <summary>A sprite as an 8-bit RGBA PNG file.</summary>
    public static byte[] Encode(Sprite sprite)
    {
        // Every row starts with filter 0 (none): the pictures are small and zlib does the rest.
        var stride = sprite.Width * 4;
        var raw = new byte[(stride + 1) * sprite.Height];
        for (var y = 0; y < sprite.Height; y++)
            sprite.Pixels.AsSpan(y * stride, stride).CopyTo(raw.AsSpan(y * (stride + 1) + 1));
        using var deflated = new MemoryStream();
        using (var z = new ZLibStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, sprite.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), sprite.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", deflated.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon file of PNG pictures, each given with its size.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> pictures)
    {
        var list = pictures.ToList();
        using var ico = new MemoryStream();
        var entry = new byte[16];
        ico.Write([0, 0, 1, 0, (byte)list.Count, (byte)(list.Count >> 8)]);
        var offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            Array.Clear(entry);
            // Width and height are a byte each; 0 stands for 256.
            entry[0] = entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            ico.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in list) ico.Write(png);
        return ico.ToArray();
    }

    /// <summary>A macOS icon file of PNG pictures, each given with its four-letter type.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> pictures)
    {
        using var body = new MemoryStream();
        var length = new byte[4];
        foreach (var (type, png) in pictures)
        {
            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, png.Length + 8);
            body.Write(length);
            body.Write(png);
        }
        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(length, (int)body.Length + 8);
        icns.Write(length);
        body.WriteTo(icns);
        return icns.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(length, crc.GetCurrentHashAsUInt32());
        png.Write(length);
    }
}
