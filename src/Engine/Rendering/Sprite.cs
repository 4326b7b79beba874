using System.Numerics;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// A picture: RGBA pixels (4 bytes each, rows from top to bottom), a pivot and a size in world units.
/// Identity matters: code compares sprites by reference, so each picture is made once and shared.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba, Vector2? pivot = null, float pixelsPerUnit = 16)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs at least one pixel.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes of pixels, got {rgba.Length}.", nameof(rgba));
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        var size = WorldSize;
        Reach = MathF.Max(MathF.Abs(Pivot.X), MathF.Abs(1 - Pivot.X)) * size.X
            + MathF.Max(MathF.Abs(Pivot.Y), MathF.Abs(1 - Pivot.Y)) * size.Y;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, rows from top to bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>The point the sprite turns around and is placed by, as fractions from its bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>How many pixels make one world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>
    /// No corner of the unscaled sprite lies farther from its pivot than this, in world units, however
    /// it is turned (the two axes' farthest reaches added up): a quick bound for culling.
    /// </summary>
    public float Reach { get; }

    public override string ToString() => Name;
}
