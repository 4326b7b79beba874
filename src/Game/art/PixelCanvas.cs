using System.Numerics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// A small RGBA drawing surface used while the art is made; x grows right, y grows down (the row
/// order sprites use). Each picture gets its own canvas, which becomes a sprite when it is done.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly Rgba[] pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Rgba[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public Rgba this[int x, int y]
    {
        get => Contains(x, y) ? pixels[y * Width + x] : Rgba.Clear;
        set { if (Contains(x, y)) pixels[y * Width + x] = value; }
    }

    /// <summary>Paints a text grid at (x, y): each character is a palette colour, '.' leaves the pixel as it is.</summary>
    public PixelCanvas Grid(IReadOnlyList<string> rows, int x = 0, int y = 0, Func<char, char>? swap = null)
    {
        for (var row = 0; row < rows.Count; row++)
            for (var col = 0; col < rows[row].Length; col++)
            {
                var c = rows[row][col];
                if (c == '.') continue;
                this[x + col, y + row] = Palette.Of(swap?.Invoke(c) ?? c);
            }
        return this;
    }

    public PixelCanvas Rect(int x, int y, int width, int height, Rgba colour)
    {
        for (var j = y; j < y + height; j++)
            for (var i = x; i < x + width; i++)
                this[i, j] = colour;
        return this;
    }

    /// <summary>Fills every pixel whose centre lies inside the ellipse.</summary>
    public PixelCanvas Ellipse(float cx, float cy, float rx, float ry, Rgba colour) =>
        Shape((x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1f, colour, Bounds(cx - rx, cy - ry, cx + rx, cy + ry));

    public PixelCanvas Disc(float cx, float cy, float r, Rgba colour) => Ellipse(cx, cy, r, r, colour);

    /// <summary>Fills the band between two radii around a centre.</summary>
    public PixelCanvas Ring(float cx, float cy, float inner, float outer, Rgba colour) =>
        Shape((x, y) =>
        {
            var d = MathF.Sqrt(Sq(x - cx) + Sq(y - cy));
            return d <= outer && d >= inner;
        }, colour, Bounds(cx - outer, cy - outer, cx + outer, cy + outer));

    /// <summary>Fills a rectangle with rounded corners of the given radius.</summary>
    public PixelCanvas RoundRect(int x, int y, int width, int height, float radius, Rgba colour) =>
        Shape((px, py) =>
        {
            var nx = Math.Clamp(px, x + radius, x + width - radius);
            var ny = Math.Clamp(py, y + radius, y + height - radius);
            return px >= x && py >= y && px <= x + width && py <= y + height && Sq(px - nx) + Sq(py - ny) <= radius * radius;
        }, colour, Bounds(x, y, x + width, y + height));

    /// <summary>
    /// Fills every pixel whose centre the test accepts (coordinates of pixel centres: x + 0.5, y + 0.5),
    /// looking only inside <paramref name="area"/> when it is given.
    /// </summary>
    public PixelCanvas Shape(Func<float, float, bool> inside, Rgba colour, (int X0, int Y0, int X1, int Y1)? area = null)
    {
        var (x0, y0, x1, y1) = area ?? (0, 0, Width, Height);
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (inside(x + 0.5f, y + 0.5f)) pixels[y * Width + x] = colour;
        return this;
    }

    /// <summary>The whole pixels that a shape spanning these coordinates can touch.</summary>
    public static (int, int, int, int) Bounds(float x0, float y0, float x1, float y1) =>
        ((int)MathF.Floor(x0) - 1, (int)MathF.Floor(y0) - 1, (int)MathF.Ceiling(x1) + 1, (int)MathF.Ceiling(y1) + 1);

    /// <summary>A line of square pens, <paramref name="thickness"/> pixels wide, from one pixel to another.</summary>
    public PixelCanvas Line(int x0, int y0, int x1, int y1, Rgba colour, int thickness = 1)
    {
        var steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (var s = 0; s <= steps; s++)
        {
            var t = steps == 0 ? 0f : s / (float)steps;
            var x = (int)MathF.Round(x0 + (x1 - x0) * t);
            var y = (int)MathF.Round(y0 + (y1 - y0) * t);
            Rect(x, y, thickness, thickness, colour);
        }
        return this;
    }

    /// <summary>Changes the colour of every opaque pixel the rule picks, leaving others as they are.</summary>
    public PixelCanvas Recolour(Func<int, int, Rgba, Rgba> rule)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var p = pixels[y * Width + x];
                if (!p.IsClear) pixels[y * Width + x] = rule(x, y, p);
            }
        return this;
    }

    /// <summary>Swaps palette colours: every pixel of a key colour takes the mapped one.</summary>
    public PixelCanvas Swap(IReadOnlyDictionary<Rgba, Rgba> map) =>
        Recolour((_, _, p) => map.TryGetValue(p, out var to) ? to : p);

    /// <summary>Adds a 1-pixel outline (4-neighbour) around every opaque pixel, outside the shape.</summary>
    public PixelCanvas Outlined(Rgba? colour = null)
    {
        var ink = colour ?? Palette.Outline;
        var source = (Rgba[])pixels.Clone();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                if (!source[y * Width + x].IsClear) continue;
                if (Opaque(source, x - 1, y) || Opaque(source, x + 1, y) || Opaque(source, x, y - 1) || Opaque(source, x, y + 1))
                    pixels[y * Width + x] = ink;
            }
        return this;
    }

    /// <summary>Copies another canvas on top of this one at (x, y); clear pixels let this one show.</summary>
    public PixelCanvas Stamp(PixelCanvas other, int x, int y)
    {
        for (var j = 0; j < other.Height; j++)
            for (var i = 0; i < other.Width; i++)
            {
                var p = other[i, j];
                if (!p.IsClear) this[x + i, y + j] = p;
            }
        return this;
    }

    /// <summary>A copy mirrored left to right.</summary>
    public PixelCanvas Mirrored()
    {
        var copy = new PixelCanvas(Width, Height);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                copy[Width - 1 - x, y] = this[x, y];
        return copy;
    }

    /// <summary>A copy enlarged by a whole factor, each pixel becoming a block.</summary>
    public PixelCanvas Scaled(int factor)
    {
        var copy = new PixelCanvas(Width * factor, Height * factor);
        for (var y = 0; y < copy.Height; y++)
            for (var x = 0; x < copy.Width; x++)
                copy[x, y] = this[x / factor, y / factor];
        return copy;
    }

    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2? pivot = null)
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            bytes[i * 4] = p.R;
            bytes[i * 4 + 1] = p.G;
            bytes[i * 4 + 2] = p.B;
            bytes[i * 4 + 3] = p.A;
        }
        return new Sprite(name, Width, Height, bytes, pivot, pixelsPerUnit);
    }

    private bool Opaque(Rgba[] source, int x, int y) => Contains(x, y) && !source[y * Width + x].IsClear;

    private static float Sq(float v) => v * v;
}
