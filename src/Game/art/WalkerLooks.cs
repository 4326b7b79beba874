using System.Collections.Concurrent;
using System.Numerics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// A walker's frame with its row of pips drawn above its head, as one picture: a crowd's walkers
/// and their pips are then one quad each to draw instead of two. Each look is made the first time
/// it is asked for and kept, so the same frame, pips and facing always give the same sprite (the
/// atlas and the renderers compare sprites by identity); it is safe to ask from several threads.
/// </summary>
public sealed class WalkerLooks
{
    /// <summary>Where the bottom of the pips sits above the walker's feet, in world units.</summary>
    public const float PipsHeight = 1.02f;

    private readonly ConcurrentDictionary<(Sprite Frame, Sprite Pips, bool Mirrored), Sprite> made = new();

    /// <summary>How many looks have been made so far.</summary>
    public int Count => made.Count;

    /// <summary>
    /// <paramref name="frame"/> (placed by its bottom centre) with <paramref name="pips"/> (placed
    /// by theirs) centred <see cref="PipsHeight"/> above its feet, placed by the walker's feet.
    /// A walker drawn mirrored asks for the <paramref name="mirrored"/> look: its pips are stored
    /// the other way round, so that once the whole picture is mirrored they read as they do
    /// unmirrored, at the same place.
    /// </summary>
    /// <exception cref="ArgumentException">The two pictures are not of one pixel size or not placed by their bottom centre.</exception>
    public Sprite With(Sprite frame, Sprite pips, bool mirrored) =>
        made.GetOrAdd((frame, pips, mirrored), static key => Make(key.Frame, key.Pips, key.Mirrored));

    private static Sprite Make(Sprite frame, Sprite pips, bool mirrored)
    {
        var bottomCentre = new Vector2(0.5f, 0);
        if (frame.Pivot != bottomCentre || pips.Pivot != bottomCentre)
            throw new ArgumentException($"'{frame.Name}' and '{pips.Name}' must both be placed by their bottom centre.");
        if (frame.PixelsPerUnit != pips.PixelsPerUnit)
            throw new ArgumentException($"'{frame.Name}' and '{pips.Name}' must have as many pixels to a unit.");

        // An even margin on both sides of the frame keeps the walker's feet on the picture's centre.
        var width = Math.Max(frame.Width, pips.Width);
        if ((width - frame.Width) % 2 != 0) width++;
        var lift = (int)MathF.Round(PipsHeight * frame.PixelsPerUnit);
        var height = Math.Max(frame.Height, lift + pips.Height);
        var pixels = new byte[width * height * 4];

        // Rows run from the top; the feet stand on the bottom row.
        Copy(frame, pixels, width, (width - frame.Width) / 2, height - frame.Height, mirror: false);
        // Within a pixel of the centre when the margins are odd, on the same side both ways round.
        var pipsX = (width - pips.Width) / 2;
        if (mirrored) pipsX = width - pipsX - pips.Width;
        Copy(pips, pixels, width, pipsX, height - lift - pips.Height, mirror: mirrored);

        var name = $"{frame.Name}+{pips.Name}" + (mirrored ? "-mirrored" : "");
        return new Sprite(name, width, height, pixels, bottomCentre, frame.PixelsPerUnit);
    }

    /// <summary>Draws <paramref name="sprite"/> over the picture with its top left at (x, y); its clear pixels leave what is under them.</summary>
    private static void Copy(Sprite sprite, byte[] pixels, int width, int x, int y, bool mirror)
    {
        var from = sprite.Pixels;
        for (var row = 0; row < sprite.Height; row++)
            for (var column = 0; column < sprite.Width; column++)
            {
                var source = (row * sprite.Width + (mirror ? sprite.Width - 1 - column : column)) * 4;
                if (from[source + 3] == 0) continue;
                var target = ((y + row) * width + x + column) * 4;
                Array.Copy(from, source, pixels, target, 4);
            }
    }
}
