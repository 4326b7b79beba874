using System.Numerics;
using CapsuleGuard.Engine.Rendering;
using static CapsuleGuard.Game.Art.WalkerArt;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The eight characters that cross the main screen, facing right, four walking frames each, placed
/// by their bottom centre like the walkers: a dog, a teenager, a woman with a handbag, an old woman
/// with a cane, a walking box, a bird, a spider and a turtle. The legged ones stride with the
/// walkers' leg code; the bird flaps and the spider scuttles by code of their own.
/// </summary>
internal static class CharacterArt
{
    /// <summary>In the order of the character kinds: dog, young, middle-aged and old human, box, flying, spider, shelled.</summary>
    public static Sprite[][] All() =>
        [Frames(Dog), Frames(Teen), Frames(Woman), Frames(OldWoman), Frames(Box), Bird(), Spider(), Frames(Turtle)];

    private static readonly Kind Dog = new("dog",
    [
        "..t..........dd...",
        "..t.........dTTd..",
        "...t........TTkTT.",
        "...t........TTTTwk",
        "....TTTTTTTTTTTww.",
        "...TTTTTTTTTTTT...",
        "...TTtttttttTTT...",
        "...TTtttttttTT....",
    ], HipRow: 7, LegLength: 4, Stride: 1, LegThickness: 2,
    [new Leg(4, 'd', 'd', false), new Leg(6, 'T', 'd', true), new Leg(12, 'd', 'd', false), new Leg(14, 'T', 'd', true)]);

    private static readonly Kind Teen = new("teen",
    [
        "......oooo........",
        ".....oooooo.......",
        ".....Hssssss......",
        ".....Hssskss......",
        ".....HsssssS......",
        "......sssSs.......",
        ".....eeeeeee......",
        "....eeeeeeeee.....",
        "....eEeeeeeEs.....",
        "....s.eeeee.......",
        "......nnnnn.......",
        "......nn.nn.......",
    ], HipRow: 11, LegLength: 5, Stride: 2, LegThickness: 2,
    [new Leg(6, 'n', 'w', false), new Leg(9, 'n', 'w', true)]);

    private static readonly Kind Woman = new("handbag-woman",
    [
        "......HHHH........",
        ".....HHHHHH.......",
        ".....HHsssss......",
        ".....Hssskss......",
        ".....HHssssS......",
        "......Hssss.......",
        ".......sss........",
        ".....PPPPPPP......",
        "....PPPPpPPPP.....",
        "....PPPPpPPPP.....",
        "....PPPPpPPsTT....",
        "....sPPPpPPP.TTT..",
        ".....PPPPPPP.TTT..",
        ".....PPPPPPP......",
    ], HipRow: 13, LegLength: 4, Stride: 1, LegThickness: 2,
    [new Leg(7, 'K', 'k', false), new Leg(9, 'K', 'k', true)]);

    private static readonly Kind OldWoman = new("old-woman",
    [
        "........WW........",
        ".......WWWW.......",
        "......WWWWWW......",
        "......WWsssss.....",
        "......Wssskss.....",
        "......WWssssS.....",
        ".......sssss......",
        ".....mmmmmmm......",
        "....mmmmmmmmS.....",
        "....mmmmmmmm.sT...",
        "....mmmmmmmm..T...",
        ".....ggggggg..T...",
        ".....ggggggg..T...",
        "....ggggggggg.T...",
        "..............T...",
        "..............T...",
        "..............T...",
        "..............T...",
    ], HipRow: 13, LegLength: 4, Stride: 1, LegThickness: 2,
    [new Leg(7, 'W', 'd', false), new Leg(9, 'W', 'd', true)]);

    private static readonly Kind Box = new("walking-box",
    [
        ".....ttttttttttt..",
        "....ttttttyttttTT.",
        "....TTTTTTyTTTTTT.",
        "....ttttttyttttTT.",
        "....ttkwtttkwttTT.",
        "....ttkwtttkwttTT.",
        "....ttttttttttTTT.",
        "....tttTtttttttTT.",
        "....tttttttttttT..",
        "....TTTTTTTTTTT...",
    ], HipRow: 9, LegLength: 3, Stride: 1, LegThickness: 1,
    [new Leg(7, 'd', 'k', false), new Leg(12, 'd', 'k', true)]);

    private static readonly Kind Turtle = new("turtle",
    [
        "......EEEEE.......",
        "....EEeeEeeEE.....",
        "...EeeEEeEEeeE....",
        "...EeEeeEeeEeE.ll.",
        "..EEEEEEEEEEEEElkl",
        "..yyyyyyyyyyyyyll.",
        "...lllllllllll....",
    ], HipRow: 6, LegLength: 2, Stride: 1, LegThickness: 2,
    [new Leg(4, 'l', 'E', false), new Leg(6, 'l', 'E', true), new Leg(11, 'l', 'E', false), new Leg(13, 'l', 'E', true)]);

    /// <summary>A bluebird flapping: wings up, level, down, level, the body rising as the wings beat down.</summary>
    private static Sprite[] Bird()
    {
        int[] wingTipY = [3, 9, 15, 9];
        int[] lift = [0, 1, 2, 1];
        return [.. Enumerable.Range(0, 4).Select(phase =>
        {
            var canvas = new PixelCanvas(Width, Height);
            var cy = 12 - lift[phase];
            // Tail, body, head, beak, eye.
            canvas.Shape((x, y) => x >= 2 && x <= 6 && MathF.Abs(y - cy) <= (6 - x) * 0.5f + 0.6f, Palette.Blue);
            canvas.Ellipse(10, cy, 5, 3.2f, Palette.LightBlue);
            canvas.Ellipse(10, cy + 1.5f, 4, 1.6f, Palette.White);
            canvas.Disc(15, cy - 2, 2.6f, Palette.LightBlue);
            canvas.Shape((x, y) => x >= 17 && x <= 19.5f && MathF.Abs(y - (cy - 1.5f)) <= (19.5f - x) * 0.45f, Palette.Yellow);
            canvas[16, cy - 3] = Palette.Outline;
            // The near wing, from the shoulder to its tip.
            var tipY = wingTipY[phase] - lift[phase];
            canvas.Line(9, cy - 1, 5, tipY, Palette.Blue, 2);
            canvas.Line(10, cy - 1, 7, tipY, Palette.Blue, 2);
            canvas.Line(11, cy - 1, 9, tipY, Palette.Navy, 1);
            return canvas.Outlined().ToSprite($"bird-{phase}", Height, new Vector2(0.5f, 0));
        })];
    }

    /// <summary>A round purple spider with eight thin legs, four on each side, scuttling in two alternating sets.</summary>
    private static Sprite[] Spider()
    {
        float[] hipX = [7, 9, 11, 13];
        float[] kneeX = [3, 7, 13, 17];
        float[] footX = [1, 5, 15, 19];
        return [.. Enumerable.Range(0, 4).Select(phase =>
        {
            var canvas = new PixelCanvas(Width, Height);
            var bodyY = 15 - Bob[phase];
            for (var i = 0; i < 4; i++)
            {
                var swing = (i % 2 == 0 ? 1 : -1) * FrontStride[phase];
                var lifting = (phase == 1 && i % 2 == 1) || (phase == 3 && i % 2 == 0);
                var kneeY = bodyY - 5;
                var foot = (int)footX[i] + swing;
                canvas.Line((int)hipX[i], bodyY, (int)kneeX[i] + swing, kneeY, Palette.DarkPurple);
                canvas.Line((int)kneeX[i] + swing, kneeY, foot, Ground - (lifting ? 1 : 0), Palette.DarkPurple);
            }
            canvas.Ellipse(9, bodyY, 5, 3.8f, Palette.Purple);
            canvas.Ellipse(8, bodyY - 1.5f, 2.5f, 1.2f, Palette.LightPurple);
            canvas.Disc(14.5f, bodyY + 0.5f, 2.6f, Palette.DarkPurple);
            canvas[15, bodyY] = Palette.LightRed;
            canvas[16, bodyY + 1] = Palette.LightRed;
            return canvas.Outlined().ToSprite($"spider-{phase}", Height, new Vector2(0.5f, 0));
        })];
    }
}
