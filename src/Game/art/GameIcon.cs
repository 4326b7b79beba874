using System.Numerics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The game's icon: a blue and white protecting capsule across a day sky, a spiky poison ball on
/// the hill below, on a rounded square. It is drawn from shapes, so it comes out sharp at any size
/// (the window's icon, the desktop's icon sizes, the Windows and macOS icon files).
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes desktop icon themes look for, in pixels.</summary>
    public static readonly IReadOnlyList<int> ThemeSizes = [16, 22, 24, 32, 48, 64, 128, 256];

    /// <summary>Largest size drawn: the largest a macOS icon file holds.</summary>
    public const int MaxSize = 1024;

    /// <summary>Each pixel averages this many samples a side, so the edges are smooth at small sizes.</summary>
    private const int Samples = 4;

    private static readonly Vector2 CapsuleFrom = new(0.30f, 0.70f);
    private static readonly Vector2 CapsuleTo = new(0.68f, 0.32f);
    private const float CapsuleRadius = 0.165f;
    private static readonly Vector2 BallCentre = new(0.76f, 0.76f);
    private static readonly Vector2 SunCentre = new(0.27f, 0.26f);
    private const float Line = 0.035f;

    /// <summary>The icon as a square sprite of <paramref name="size"/> pixels a side.</summary>
    public static Sprite Draw(int size)
    {
        if (size < 1 || size > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), size, $"An icon is 1 to {MaxSize} pixels a side.");
        var rgba = new byte[size * size * 4];
        var step = 1f / (size * Samples);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Colours are summed weighted by their opacity, so clear samples do not darken an edge.
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = At(new Vector2(((x * Samples) + sx + 0.5f) * step, ((y * Samples) + sy + 0.5f) * step));
                        var w = c.A / 255f;
                        r += c.R * w;
                        g += c.G * w;
                        b += c.B * w;
                        a += w;
                    }
                var i = (y * size + x) * 4;
                if (a > 0)
                {
                    rgba[i] = (byte)MathF.Round(r / a);
                    rgba[i + 1] = (byte)MathF.Round(g / a);
                    rgba[i + 2] = (byte)MathF.Round(b / a);
                }
                rgba[i + 3] = (byte)MathF.Round(a * 255f / (Samples * Samples));
            }
        return new Sprite($"icon-{size}", size, size, rgba, pixelsPerUnit: size);
    }

    /// <summary>The colour at a point of the unit square (y grows down), the topmost shape first.</summary>
    private static Rgba At(Vector2 p)
    {
        var capsule = Capsule(p);
        if (!capsule.IsClear) return capsule;
        var ball = PoisonBall(p);
        if (!ball.IsClear) return ball;
        return Backdrop(p);
    }

    private static Rgba Capsule(Vector2 p)
    {
        var axis = CapsuleTo - CapsuleFrom;
        var t = Math.Clamp(Vector2.Dot(p - CapsuleFrom, axis) / axis.LengthSquared(), 0f, 1f);
        var distance = Vector2.Distance(p, CapsuleFrom + axis * t);
        if (distance > CapsuleRadius + Line) return Rgba.Clear;
        if (distance > CapsuleRadius) return Palette.Outline;
        var direction = Vector2.Normalize(axis);
        var fromMiddle = p - (CapsuleFrom + CapsuleTo) / 2;
        var along = Vector2.Dot(fromMiddle, direction);
        // Across the axis, positive towards the top left, where the light comes from.
        var across = Vector2.Dot(fromMiddle, new Vector2(direction.Y, -direction.X));
        if (MathF.Abs(along) < Line / 2) return Palette.Navy;
        var colour = along > 0 ? Palette.White : Palette.Blue;
        if (across > CapsuleRadius * 0.35f && across < CapsuleRadius * 0.7f && MathF.Abs(along) < 0.2f)
            return colour.Mix(Palette.White, 0.6f);
        if (across < -CapsuleRadius * 0.45f) return colour.Mix(along > 0 ? Palette.LightGrey : Palette.Navy, 0.55f);
        return colour;
    }

    private static Rgba PoisonBall(Vector2 p)
    {
        var offset = p - BallCentre;
        var angle = MathF.Atan2(offset.Y, offset.X);
        var spike = MathF.Pow(0.5f + 0.5f * MathF.Cos(8 * angle + MathF.PI / 8), 4);
        var radius = 0.1f + 0.05f * spike;
        var distance = offset.Length();
        if (distance > radius + Line) return Rgba.Clear;
        if (distance > radius) return Palette.Outline;
        if (distance > 0.1f) return Palette.DarkGreen;
        if (Vector2.Distance(p, BallCentre - new Vector2(0.035f, 0.035f)) < 0.028f) return Palette.LightGreen;
        return offset.X + offset.Y > 0.06f ? Palette.DarkGreen : Palette.Green;
    }

    /// <summary>The rounded square: sky fading to the horizon, a green hill, a sun, a dark rim.</summary>
    private static Rgba Backdrop(Vector2 p)
    {
        const float margin = 0.03f, corner = 0.2f;
        var nearest = Vector2.Clamp(p, new Vector2(margin + corner), new Vector2(1 - margin - corner));
        var distance = Vector2.Distance(p, nearest);
        if (distance > corner) return Rgba.Clear;
        if (distance > corner - Line) return Palette.Outline;
        var hill = 0.8f - 0.06f * MathF.Cos((p.X - 0.6f) * 2.2f);
        if (p.Y > hill) return p.Y > hill + 0.035f ? Palette.HillDay : Palette.HillDay.Mix(Palette.LightGreen, 0.5f);
        if (Vector2.Distance(p, SunCentre) < 0.085f) return Palette.Yellow;
        return Palette.DayTop.Mix(Palette.DayLow, (p.Y - margin) / (hill - margin));
    }
}
