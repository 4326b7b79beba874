using System.Numerics;
using System.IO.Hashing;
using System.Text;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>Pictures read back from an art file, to hand to <see cref="GameArt.Create(SavedArt?)"/>.</summary>
public sealed class SavedArt
{
    internal SavedArt(IReadOnlyDictionary<string, Sprite[][]> pages) => Pages = pages;

    internal IReadOnlyDictionary<string, Sprite[][]> Pages { get; }
}

/// <summary>
/// The game's art as a file, so a start can skip drawing it. The file names the version of the art
/// code that drew it and ends with a 128-bit hash (XxHash128) of everything before, so a copy from
/// other code, or one cut short or damaged on disk, is never used: reading it then gives nothing and
/// the art is drawn.
/// Layout (little-endian): "CGART", format, version, then the named groups of rows of sprites
/// (name, width, height, pivot, pixels per unit, RGBA pixels), then the hash.
/// </summary>
public static class ArtFile
{
    private static readonly byte[] Magic = "CGART"u8.ToArray();
    private const int Format = 1;
    private const int HashLength = 16;
    private const int MaxSide = 4096;
    private const int MaxCount = 100_000;

    /// <summary>
    /// The version of the code that draws the art: the game assembly's build identity, which the
    /// compiler derives from the code, so any change to it makes saved art stale.
    /// </summary>
    public static string CodeVersion { get; } = FindCodeVersion();

    /// <summary>The file's bytes for <paramref name="art"/>, saved as drawn by code of <paramref name="version"/>.</summary>
    public static byte[] Write(GameArt art, string version)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Format);
            writer.Write(version);
            writer.Write(art.Pages.Count);
            foreach (var (name, rows) in art.Pages)
            {
                writer.Write(name);
                writer.Write(rows.Length);
                foreach (var row in rows)
                {
                    writer.Write(row.Length);
                    foreach (var sprite in row)
                    {
                        writer.Write(sprite.Name);
                        writer.Write(sprite.Width);
                        writer.Write(sprite.Height);
                        writer.Write(sprite.Pivot.X);
                        writer.Write(sprite.Pivot.Y);
                        writer.Write(sprite.PixelsPerUnit);
                        writer.Write(sprite.Pixels);
                    }
                }
            }
        }
        var body = stream.GetBuffer().AsSpan(0, (int)stream.Length);
        var file = new byte[body.Length + HashLength];
        body.CopyTo(file);
        XxHash128.Hash(body, file.AsSpan(body.Length));
        return file;
    }

    /// <summary>
    /// The pictures of an art file saved by code of <paramref name="version"/>; null, with the reason,
    /// when it is from other code, damaged or not an art file at all.
    /// </summary>
    public static SavedArt? Read(byte[] file, string version, out string? whyNot)
    {
        if (file.Length < Magic.Length + HashLength || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            whyNot = "it is not an art file";
            return null;
        }
        var bodyLength = file.Length - HashLength;
        Span<byte> hash = stackalloc byte[HashLength];
        XxHash128.Hash(file.AsSpan(0, bodyLength), hash);
        if (!hash.SequenceEqual(file.AsSpan(bodyLength)))
        {
            whyNot = "it is damaged (its hash does not match)";
            return null;
        }
        try
        {
            using var reader = new BinaryReader(new MemoryStream(file, Magic.Length, bodyLength - Magic.Length, writable: false), Encoding.UTF8);
            if (reader.ReadInt32() != Format)
            {
                whyNot = "it has another layout";
                return null;
            }
            if (reader.ReadString() != version)
            {
                whyNot = "it was drawn by other art code";
                return null;
            }
            var pages = new Dictionary<string, Sprite[][]>(StringComparer.Ordinal);
            var groups = Count(reader);
            for (var g = 0; g < groups; g++)
            {
                var name = reader.ReadString();
                var rows = new Sprite[Count(reader)][];
                for (var r = 0; r < rows.Length; r++)
                {
                    rows[r] = new Sprite[Count(reader)];
                    for (var i = 0; i < rows[r].Length; i++) rows[r][i] = ReadSprite(reader);
                }
                if (!pages.TryAdd(name, rows)) throw new InvalidDataException($"the group '{name}' comes twice");
            }
            if (reader.BaseStream.Position != reader.BaseStream.Length) throw new InvalidDataException("bytes follow the last group");
            whyNot = null;
            return new SavedArt(pages);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or IOException)
        {
            whyNot = $"it does not read as art ({e.Message})";
            return null;
        }
    }

    private static Sprite ReadSprite(BinaryReader reader)
    {
        var name = reader.ReadString();
        var width = reader.ReadInt32();
        var height = reader.ReadInt32();
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide) throw new InvalidDataException($"sprite '{name}' is {width} x {height}");
        var pivot = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        var pixelsPerUnit = reader.ReadSingle();
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y) || !(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            throw new InvalidDataException($"sprite '{name}' has no sound pivot or scale");
        var pixels = reader.ReadBytes(width * height * 4);
        if (pixels.Length != width * height * 4) throw new EndOfStreamException($"sprite '{name}' is cut short");
        return new Sprite(name, width, height, pixels, pivot, pixelsPerUnit);
    }

    private static int Count(BinaryReader reader)
    {
        var count = reader.ReadInt32();
        if (count is < 0 or > MaxCount) throw new InvalidDataException($"a count of {count}");
        return count;
    }

    private static string FindCodeVersion()
    {
        try
        {
            return typeof(GameArt).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            // Compiled ahead of time the identity may be gone: the program file's size and time then
            // change with every build.
            var program = Environment.ProcessPath is { } path && File.Exists(path) ? new FileInfo(path) : null;
            return program is null ? "unknown-" + Guid.NewGuid().ToString("N")
                : $"program-{program.Length}-{program.LastWriteTimeUtc.Ticks}";
        }
    }
}
