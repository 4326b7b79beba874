using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The thirteen capsule models: a ball in its own colours and pattern, and a ring in the same
/// colours that sits around it.
/// </summary>
internal static class ModelArt
{
    private const int Size = 32;
    private const float Centre = Size / 2f;
    private const float BallRadius = 11f;

    private sealed record Model(string Name, Rgba Main, Rgba Second, Func<float, float, bool> UsesSecond);

    // Pattern tests get coordinates relative to the ball's centre.
    private static readonly Model[] Models =
    [
        new("plain", Palette.Red, Palette.LightRed, (_, _) => false),
        new("halves", Palette.Blue, Palette.White, (x, _) => x > 0),
        new("top-and-bottom", Palette.Yellow, Palette.Green, (_, y) => y > 0),
        new("bands", Palette.Orange, Palette.White, (_, y) => ((int)MathF.Floor(y / 3) & 1) == 0),
        new("stripes", Palette.Purple, Palette.Pink, (x, _) => ((int)MathF.Floor(x / 3) & 1) == 0),
        new("dots", Palette.Navy, Palette.Yellow, (x, y) => Near(x + (((int)MathF.Floor(y / 7 + 0.5f) & 1) * 4f), y, 8, 7, 2.05f)),
        new("checks", Palette.Ink, Palette.White, (x, y) => (((int)MathF.Floor(x / 4) + (int)MathF.Floor(y / 4)) & 1) == 0),
        new("slants", Palette.DarkGreen, Palette.LightGreen, (x, y) => ((int)MathF.Floor((x + y) / 4) & 1) == 0),
        new("belt", Palette.White, Palette.Red, (_, y) => MathF.Abs(y) < 3),
        new("target", Palette.Blue, Palette.Cyan, (x, y) => ((int)(MathF.Sqrt(x * x + y * y) / 3) & 1) == 1),
        new("quarters", Palette.Red, Palette.Yellow, (x, y) => x * y > 0),
        new("cross", Palette.White, Palette.Green, (x, y) => MathF.Abs(x) < 2.5f || MathF.Abs(y) < 2.5f),
        new("swirl", Palette.Pink, Palette.DarkPurple, (x, y) => ((int)MathF.Floor((MathF.Atan2(y, x) / MathF.PI * 3) + MathF.Sqrt(x * x + y * y) / 4) & 1) == 0),
    ];

    public static int Count => Models.Length;

    public static Sprite[] Balls() => [.. Models.Select(Ball)];

    public static Sprite[] Rings() => [.. Models.Select(Ring)];

    private static Sprite Ball(Model model)
    {
        var canvas = new PixelCanvas(Size, Size);
        canvas.Disc(Centre, Centre, BallRadius, model.Main);
        canvas.Recolour((x, y, p) => model.UsesSecond(x + 0.5f - Centre, y + 0.5f - Centre) ? model.Second : p);
        // Light from the top left: a shine spot and a shaded rim opposite it.
        canvas.Recolour((x, y, p) =>
        {
            var dx = x + 0.5f - (Centre - 4);
            var dy = y + 0.5f - (Centre - 4);
            return dx * dx + dy * dy > 15.5f * 15.5f * 0.62f ? p.Mix(Palette.Outline, 0.3f) : p;
        });
        canvas.Ellipse(Centre - 4, Centre - 5, 2.5f, 1.5f, Palette.White.WithAlpha(220));
        return canvas.Outlined().ToSprite($"model-ball-{model.Name}", Size);
    }

    private static Sprite Ring(Model model)
    {
        var canvas = new PixelCanvas(Size, Size);
        canvas.Ring(Centre, Centre, 12.5f, 15f, model.Main.Mix(Palette.Outline, 0.15f));
        // Notches in the second colour, one every eighth of a turn.
        canvas.Recolour((x, y, p) =>
        {
            var angle = MathF.Atan2(y + 0.5f - Centre, x + 0.5f - Centre) / (MathF.PI / 4);
            return MathF.Abs(angle - MathF.Round(angle)) < 0.16f ? model.Second : p;
        });
        canvas.Ring(Centre, Centre, 12.5f, 13.2f, Palette.Outline);
        canvas.Ring(Centre, Centre, 14.6f, 16f, Palette.Outline);
        return canvas.ToSprite($"model-ring-{model.Name}", Size);
    }

    /// <summary>Whether a point lies on a dot of a grid of dots.</summary>
    private static bool Near(float x, float y, float spacingX, float spacingY, float radius)
    {
        var gx = x - spacingX * MathF.Round(x / spacingX);
        var gy = y - spacingY * MathF.Round(y / spacingY);
        return gx * gx + gy * gy < radius * radius;
    }
}
