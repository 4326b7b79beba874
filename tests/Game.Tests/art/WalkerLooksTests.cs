using System.Numerics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Game.Tests.Art;

/// <summary>A walker's frame and its pips made into one picture.</summary>
public sealed class WalkerLooksTests
{
    private static readonly GameArt Art = GameArt.Create();

    [Theory]
    // Pip rows narrower than the walker, as wide, and wider; both facings.
    [InlineData("human", 0, 1, 0, false)]
    [InlineData("human", 1, 2, 1, true)]
    [InlineData("monster", 0, 3, 1, false)]
    [InlineData("monster", 0, 3, 2, true)]
    [InlineData("monster", 2, 1, 0, true)]
    public void A_look_shows_the_walker_on_its_feet_and_its_pips_above_its_head_reading_the_same_either_way_it_faces(
        string side, int kind, int lives, int taken, bool mirrored)
    {
        var frame = (side == "human" ? Art.HumanFrames : Art.MonsterFrames)[kind][1];
        var pips = (side == "human" ? Art.Feedback.HumanPips : Art.Feedback.MonsterPips)[lives - 1][taken];

        var look = Art.WalkerLooks.With(frame, pips, mirrored);

        Assert.Same(look, Art.WalkerLooks.With(frame, pips, mirrored));
        Assert.NotSame(look, Art.WalkerLooks.With(frame, pips, !mirrored));
        Assert.Equal((new Vector2(0.5f, 0), frame.PixelsPerUnit), (look.Pivot, look.PixelsPerUnit));
        // As the player sees it: mirrored looks are drawn mirrored.
        var seen = mirrored ? Mirrored(look) : look;
        var frameSeen = mirrored ? Mirrored(frame) : frame;
        // The walker stands on the bottom row, centred on the feet.
        var frameX = (look.Width - frame.Width) / 2;
        Assert.Equal(look.Width - frame.Width - frameX, frameX);
        Assert.True(SameOver(seen, frameSeen, frameX, look.Height - frame.Height), "the walker is not drawn as it is");
        // The pips, in their own order whichever way the walker faces, their bottom at the pips' height
        // above the feet, centred within a pixel, at the same place both ways.
        var pipsX = (look.Width - pips.Width) / 2;
        var pipsY = look.Height - (int)MathF.Round(WalkerLooks.PipsHeight * look.PixelsPerUnit) - pips.Height;
        Assert.True(SameOver(seen, pips, pipsX, pipsY), "the pips are not drawn as they are");
        // Nothing else is drawn.
        Assert.Equal(Opaque(frame) + Opaque(pips), Opaque(look));
    }

    [Fact]
    public void Pictures_of_two_pixel_sizes_or_not_placed_by_their_feet_make_no_look()
    {
        var frame = Art.HumanFrames[0][0];
        var finer = new Sprite("finer", 2, 2, new byte[16], new Vector2(0.5f, 0), frame.PixelsPerUnit * 2);
        var centred = new Sprite("centred", 2, 2, new byte[16], null, frame.PixelsPerUnit);

        Assert.Throws<ArgumentException>(() => Art.WalkerLooks.With(frame, finer, false));
        Assert.Throws<ArgumentException>(() => Art.WalkerLooks.With(frame, centred, false));
    }

    /// <summary>True when every opaque pixel of <paramref name="part"/> is in <paramref name="whole"/> at (x, y) from its top left.</summary>
    private static bool SameOver(Sprite whole, Sprite part, int x, int y)
    {
        for (var j = 0; j < part.Height; j++)
            for (var i = 0; i < part.Width; i++)
            {
                var p = (j * part.Width + i) * 4;
                if (part.Pixels[p + 3] == 0) continue;
                var w = ((y + j) * whole.Width + x + i) * 4;
                if (!part.Pixels.AsSpan(p, 4).SequenceEqual(whole.Pixels.AsSpan(w, 4))) return false;
            }
        return true;
    }

    private static Sprite Mirrored(Sprite s)
    {
        var pixels = new byte[s.Pixels.Length];
        for (var y = 0; y < s.Height; y++)
            for (var x = 0; x < s.Width; x++)
                Array.Copy(s.Pixels, (y * s.Width + x) * 4, pixels, (y * s.Width + s.Width - 1 - x) * 4, 4);
        return new Sprite(s.Name + " mirrored", s.Width, s.Height, pixels, s.Pivot, s.PixelsPerUnit);
    }

    private static int Opaque(Sprite s) => Enumerable.Range(0, s.Width * s.Height).Count(i => s.Pixels[i * 4 + 3] > 0);
}
