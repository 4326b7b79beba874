using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Tests.Art;

/// <summary>
/// Lays sprites out in rows, each enlarged by a whole factor, over a checkerboard that shows
/// where they are transparent: a picture for reviewing the art by eye.
/// </summary>
public static class ContactSheet
{
    private const int SheetWidth = 1600;
    private const int Gap = 6;

    /// <summary>Lays the sprites out, each enlarged towards <paramref name="size"/> pixels on its longer side.</summary>
    public static (int Width, int Height, byte[] Rgba) Compose(IReadOnlyList<Sprite> sprites, int size = 96)
    {
        var placed = new List<(Sprite Sprite, int X, int Y, int Scale)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var sprite in sprites)
        {
            var scale = Math.Clamp(size / Math.Max(sprite.Width, sprite.Height), 1, 6);
            var w = sprite.Width * scale;
            var h = sprite.Height * scale;
            // Start a new row when this sprite does not fit, and before and after the big ones.
            if (x + w + Gap > SheetWidth || (rowHeight > 0 && (h > 200) != (rowHeight > 200)))
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            placed.Add((sprite, x, y, scale));
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        var height = y + rowHeight + Gap;
        var pixels = new byte[SheetWidth * height * 4];
        for (var py = 0; py < height; py++)
            for (var px = 0; px < SheetWidth; px++)
            {
                var shade = (byte)(((px / 8 + py / 8) & 1) == 0 ? 70 : 90);
                Put(pixels, px, py, shade, shade, shade);
            }
        foreach (var (sprite, sx, sy, scale) in placed)
            for (var py = 0; py < sprite.Height * scale; py++)
                for (var px = 0; px < sprite.Width * scale; px++)
                {
                    var i = ((py / scale) * sprite.Width + px / scale) * 4;
                    var a = sprite.Pixels[i + 3] / 255f;
                    var o = ((sy + py) * SheetWidth + sx + px) * 4;
                    Put(pixels, sx + px, sy + py,
                        Blend(pixels[o], sprite.Pixels[i], a), Blend(pixels[o + 1], sprite.Pixels[i + 1], a), Blend(pixels[o + 2], sprite.Pixels[i + 2], a));
                }
        return (SheetWidth, height, pixels);
    }

    private static byte Blend(byte under, byte over, float alpha) => (byte)MathF.Round(under + (over - under) * alpha);

    private static void Put(byte[] pixels, int x, int y, byte r, byte g, byte b)
    {
        var o = (y * SheetWidth + x) * 4;
        pixels[o] = r;
        pixels[o + 1] = g;
        pixels[o + 2] = b;
        pixels[o + 3] = 255;
    }
}
