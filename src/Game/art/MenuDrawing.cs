using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>Drawing steps the menu pictures share: polygons, bevels, a padlock, and reusing a finished sprite.</summary>
internal static class MenuDrawing
{
    /// <summary>Whether a point lies inside a polygon (even-odd rule).</summary>
    public static bool InPolygon(float x, float y, IReadOnlyList<(float X, float Y)> points)
    {
        var inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var (xi, yi) = points[i];
            var (xj, yj) = points[j];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    /// <summary>The corners of a star with one point straight up, outer and inner corners taking turns.</summary>
    public static (float X, float Y)[] StarPoints(float cx, float cy, float outer, float inner, int points = 5) =>
    [
        .. Enumerable.Range(0, points * 2).Select(i =>
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            return (cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }),
    ];

    public static PixelCanvas Polygon(this PixelCanvas canvas, IReadOnlyList<(float X, float Y)> points, Rgba colour) =>
        canvas.Shape((x, y) => InPolygon(x, y, points), colour,
            PixelCanvas.Bounds(points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y)));

    /// <summary>
    /// Lights the edges of every patch of <paramref name="colour"/> as if lit from the top left: pixels
    /// whose up-left neighbour is not of the patch turn <paramref name="light"/>, pixels whose
    /// down-right neighbour is not turn <paramref name="dark"/>.
    /// </summary>
    public static PixelCanvas Bevel(this PixelCanvas canvas, Rgba colour, Rgba light, Rgba dark, int depth = 1)
    {
        var changes = new List<(int X, int Y, Rgba To)>();
        for (var y = 0; y < canvas.Height; y++)
            for (var x = 0; x < canvas.Width; x++)
            {
                if (canvas[x, y] != colour) continue;
                if (canvas[x + depth, y + depth] != colour && canvas[x + depth, y] != colour) changes.Add((x, y, dark));
                else if (canvas[x - depth, y - depth] != colour && canvas[x - depth, y] != colour) changes.Add((x, y, light));
                else if (canvas[x + depth, y + depth] != colour) changes.Add((x, y, dark));
                else if (canvas[x - depth, y - depth] != colour) changes.Add((x, y, light));
            }
        foreach (var (x, y, to) in changes) canvas[x, y] = to;
        return canvas;
    }

    /// <summary>
    /// A padlock <paramref name="width"/> pixels wide (its height is about 1.1 times that), outlined:
    /// a steel shackle over a metal body with a keyhole.
    /// </summary>
    public static PixelCanvas Padlock(int width, Rgba body, Rgba bodyLight, Rgba bodyDark)
    {
        var height = (int)MathF.Round(width * 1.1f);
        var canvas = new PixelCanvas(width + 2, height + 2);
        var bodyTop = 1 + (int)MathF.Round(height * 0.42f);
        var cx = 1 + width / 2f;
        var outer = width * 0.34f;
        var thick = MathF.Max(2, MathF.Round(width * 0.13f));
        var arcY = 1 + outer;
        canvas.Shape((x, y) =>
        {
            var dx = x - cx;
            var dy = y - arcY;
            var inArc = y <= arcY && dx * dx + dy * dy <= outer * outer && dx * dx + dy * dy >= (outer - thick) * (outer - thick);
            var inLegs = y > arcY && y <= bodyTop + 1 && MathF.Abs(dx) <= outer && MathF.Abs(dx) >= outer - thick;
            return inArc || inLegs;
        }, Palette.Grey);
        canvas.Recolour((x, _, p) => p == Palette.Grey && x < cx ? Palette.LightGrey : p);
        canvas.RoundRect(1, bodyTop, width, height + 1 - bodyTop, MathF.Max(1, width * 0.12f), body);
        canvas.Recolour((_, y, p) => p == body && y <= bodyTop + 1 ? bodyLight : p == body && y >= height - 1 ? bodyDark : p);
        var keyY = bodyTop + (height + 1 - bodyTop) * 0.42f;
        var keyR = MathF.Max(1.1f, width * 0.09f);
        canvas.Disc(cx, keyY, keyR, Palette.Ink);
        canvas.Rect((int)MathF.Floor(cx - keyR / 2), (int)keyY, Math.Max(1, (int)MathF.Round(keyR)), (int)MathF.Round(keyR * 2.2f), Palette.Ink);
        return canvas.Outlined();
    }

    public static PixelCanvas GoldPadlock(int width) => Padlock(width, Palette.Gold, Palette.Yellow, Palette.DarkYellow);

    /// <summary>Stamps <paramref name="other"/> so that its centre lands on (cx, cy).</summary>
    public static PixelCanvas StampCentred(this PixelCanvas canvas, PixelCanvas other, float cx, float cy) =>
        canvas.Stamp(other, (int)MathF.Round(cx - other.Width / 2f), (int)MathF.Round(cy - other.Height / 2f));

    /// <summary>
    /// A framed card: a dark rounded border with <paramref name="content"/> showing inside it, cut to
    /// the rounded corners, so that pictures reaching the edge stay within the frame.
    /// </summary>
    public static PixelCanvas Card(PixelCanvas content, float radius)
    {
        var card = new PixelCanvas(content.Width, content.Height);
        card.RoundRect(0, 0, content.Width, content.Height, radius, Palette.Outline);
        var inside = new PixelCanvas(content.Width, content.Height);
        inside.RoundRect(1, 1, content.Width - 2, content.Height - 2, radius - 1, Palette.White);
        for (var y = 0; y < card.Height; y++)
            for (var x = 0; x < card.Width; x++)
                if (!inside[x, y].IsClear && !content[x, y].IsClear) card[x, y] = content[x, y];
        return card;
    }

    /// <summary>A finished sprite's pixels as a canvas, to draw it into a bigger picture.</summary>
    public static PixelCanvas Canvas(Sprite sprite)
    {
        var canvas = new PixelCanvas(sprite.Width, sprite.Height);
        for (var y = 0; y < sprite.Height; y++)
            for (var x = 0; x < sprite.Width; x++)
            {
                var i = (y * sprite.Width + x) * 4;
                canvas[x, y] = new Rgba(sprite.Pixels[i], sprite.Pixels[i + 1], sprite.Pixels[i + 2], sprite.Pixels[i + 3]);
            }
        return canvas;
    }
}
