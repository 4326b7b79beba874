using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// Five meteors, each its own size and colour, falling from the top left toward the bottom right with
/// a trail behind them; three frames each flicker the trail. Placed by the head's centre, so a clip
/// moves the burning rock and the trail follows.
/// </summary>
internal static class MeteorArt
{
    private const int Width = 48;
    private const int Height = 32;
    private const float PixelsPerUnit = 24;

    /// <summary>How one meteor looks: its head and the two colours its trail burns in.</summary>
    private sealed record Look(string Name, float HeadRadius, Rgba Rock, Rgba Core, Rgba Flame, int TrailLength);

    private static readonly Look[] Looks =
    [
        new("meteor-ember", 2.5f, Palette.Dirt, Palette.Yellow, Palette.Orange, 26),
        new("meteor-boulder", 4f, Palette.DarkDirt, Palette.Orange, Palette.Red, 30),
        new("meteor-comet", 2.5f, Palette.LightGrey, Palette.White, Palette.Cyan, 40),
        new("meteor-green", 3f, Palette.DarkGreen, Palette.LightGreen, Palette.Green, 32),
        new("meteor-fireball", 3.5f, Palette.DarkPurple, Palette.Pink, Palette.Purple, 42),
    ];

    // The way a meteor flies, as a unit step in canvas pixels (y grows down): right and down.
    private const float DirectionX = 0.83f;
    private const float DirectionY = 0.56f;

    public static Sprite[][] All() => [.. Looks.Select(look => Enumerable.Range(0, 3).Select(frame => Meteor(look, frame)).ToArray())];

    private static Sprite Meteor(Look look, int frame)
    {
        var canvas = new PixelCanvas(Width, Height);
        var headX = Width - 7f;
        var headY = Height - 7f;
        var length = look.TrailLength * (1 + 0.12f * (frame - 1));
        // The trail: a cone that narrows and thins out away from the head, a hot core along its middle.
        canvas.Shape((x, y) =>
        {
            var (along, across) = Project(x - headX, y - headY);
            return along < 0 && -along < length && MathF.Abs(across) < look.HeadRadius * (1 + along / length) + 0.6f;
        }, look.Flame.WithAlpha(200));
        canvas.Shape((x, y) =>
        {
            var (along, across) = Project(x - headX, y - headY);
            return along < 0 && -along < length * 0.6f && MathF.Abs(across) < look.HeadRadius * 0.5f * (1 + along / (length * 0.6f)) + 0.3f;
        }, look.Core);
        // Sparks that fly off the trail, in other places in each frame.
        var seed = 7u + (uint)frame * 31u + (uint)look.TrailLength;
        for (var i = 0; i < 5; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            var back = 6 + (int)(seed >> 24) % (int)(length * 0.8f);
            var side = ((int)(seed >> 16) % 7) - 3;
            var x = (int)(headX - back * DirectionX - side * DirectionY);
            var y = (int)(headY - back * DirectionY + side * DirectionX);
            canvas[x, y] = look.Core.WithAlpha(220);
        }
        canvas.Disc(headX, headY, look.HeadRadius + 1, look.Core);
        canvas.Disc(headX + 0.5f, headY + 0.5f, look.HeadRadius, look.Rock);
        canvas.Disc(headX - look.HeadRadius * 0.3f, headY - look.HeadRadius * 0.3f, MathF.Max(0.8f, look.HeadRadius * 0.35f), look.Rock.Mix(Palette.White, 0.35f));
        return canvas.ToSprite($"{look.Name}-{frame}", PixelsPerUnit, new System.Numerics.Vector2((headX + 0.5f) / Width, 1 - (headY + 0.5f) / Height));
    }

    /// <summary>A canvas offset split into its part along the flight and across it.</summary>
    private static (float Along, float Across) Project(float dx, float dy) =>
        (dx * DirectionX + dy * DirectionY, -dx * DirectionY + dy * DirectionX);
}
