/*
 * Builds the walking animations as arrays of four sprites per walker, indexed by phase. Legged
 * walkers are data: a Kind holds a character grid and leg measures, and Frame draws one phase of
 * it, legs first and body on top, with the stride and bob tables giving the offsets. The slime has
 * no Kind and is computed from ellipses instead. All frames share one canvas size, ground row and
 * anchor, so switching between them does not make a walker jump. Nothing is cached: each call to
 * Monsters or Humans draws everything again.
 */
using System.Numerics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The eight walkers, facing right, each with four walking frames: a body grid above legs that
/// stride (front foot forward, passing, back foot forward, passing) while the body bobs.
/// </summary>
internal static class WalkerArt
{
    /// <summary>
    /// Grids are 18 columns wide and drawn from column 1, which leaves a free column on either side
    /// for the outline.
    /// </summary>
    public const int Width = 20;
    public const int Height = 24;

    // The row the feet stand on; the outline takes the row below it.
    internal const int Ground = Height - 2;

    /// <summary>
    /// Foot offset of the front legs by phase, in units of the walker's Stride; the other legs use
    /// the negative. At 0 the feet are straight below the hips.
    /// </summary>
    internal static readonly int[] FrontStride = [1, 0, -1, 0];
    /// <summary>
    /// Rows the body is raised by in each phase: highest on the passing frames, when the legs are
    /// upright. Needs one entry per phase, as does FrontStride.
    /// </summary>
    internal static readonly int[] Bob = [0, 1, 0, 1];

    /// <summary>One leg: where it joins the body, its colour, its foot, and which way it swings.</summary>
    internal readonly record struct Leg(int HipX, char Colour, char Foot, bool Front);

    /// <summary>
    /// A walker's look. <paramref name="HipRow"/> is the grid row the legs hang from; grid rows
    /// below it (a dress hem, a cane) are drawn over the legs.
    /// </summary>
    internal sealed record Kind(string Name, string[] Grid, int HipRow, int LegLength, int Stride, int LegThickness, Leg[] Legs);

    /// <summary>
    /// The four phases must match the length of FrontStride and Bob, which Frame indexes without a
    /// check.
    /// </summary>
    internal static Sprite[] Frames(Kind kind) => [.. Enumerable.Range(0, 4).Select(phase => Frame(kind, phase))];

    /// <summary>
    /// The outer index is the walker, the inner one the phase, so callers depend on this order.
    /// </summary>
    public static Sprite[][] Monsters() => [Slime(), Frames(Imp), Frames(Crawler), Frames(Beast)];

    public static Sprite[][] Humans() => [Frames(Kid), Frames(Woman), Frames(Man), Frames(OldMan)];

    private static Sprite Frame(Kind kind, int phase)
    {
        var canvas = new PixelCanvas(Width, Height);
        // Rows count downwards, so subtracting the bob lifts the hip. The feet are placed from
        // Ground instead and stay down while the body moves.
        var hipY = Ground - kind.LegLength - Bob[phase];
        // False sorts before true, so the far legs are drawn first and the near ones cover them.
        foreach (var leg in kind.Legs.OrderBy(l => l.Front))
        {
            var swing = (leg.Front ? 1 : -1) * FrontStride[phase] * kind.Stride;
            // On a passing frame the leg that is swinging through lifts its foot.
            var lifting = (phase == 1 && !leg.Front) || (phase == 3 && leg.Front);
            // A thick stroke also covers the rows below its end point, so it ends higher by the
            // extra thickness: with thickness 2 it stops at row 21 and fills row 22.
            var footY = Ground - (lifting ? 1 : 0) - (kind.LegThickness - 1);
            // HipX is a canvas column, one more than the matching grid column. For the imp in
            // phase 0, the front foot lands at 8 + 2 = 10 and the back one at 6 - 2 = 4; in phase
            // 2 they change over. The foot drawn below is one pixel wider than the leg, so a toe
            // points the way the walker faces.
            var footX = leg.HipX + swing;
            canvas.Line(leg.HipX, hipY + 1, footX, footY, Palette.Of(leg.Colour), kind.LegThickness);
            if (leg.Foot != '.')
                canvas.Rect(footX, Ground - (lifting ? 1 : 0), kind.LegThickness + 1, 1, Palette.Of(leg.Foot));
        }
        // Drawn last to hide the tops of the legs. Row HipRow of the grid lands on hipY, so HipRow
        // + LegLength may be at most 20: beyond that, a raised body leaves no row above it for the
        // outline.
        canvas.Grid(kind.Grid, 1, hipY - kind.HipRow);
        return canvas.Outlined().ToSprite($"{kind.Name}-{phase}", Height, new Vector2(0.5f, 0));
    }

    /// <summary>The slime has no legs: it squashes and stretches as it creeps.</summary>
    private static Sprite[] Slime()
    {
        (float rx, float ry, int lean)[] shapes = [(8.5f, 5.5f, 0), (7.5f, 6.5f, 1), (8.0f, 6.0f, 0), (7.0f, 7.0f, -1)];
        // In every shape rx + ry is 14, so the slime gets narrower as it gets taller and seems to
        // keep its bulk.
        return [.. shapes.Select((s, phase) =>
        {
            var canvas = new PixelCanvas(Width, Height);
            var cx = Width / 2f;
            // Puts the lowest point of the ellipse at the bottom edge of the ground row whatever
            // its height, so just the top rises and sinks.
            var cy = Ground + 1 - s.ry;
            // The sideways shift grows with the distance from the centre: with lean 1 the top
            // moves one pixel right, the middle stays, and the base moves one left.
            canvas.Shape((x, y) =>
            {
                // A blob with a flat bottom and a top that leans the way it creeps.
                var dx = x - cx - s.lean * (cy - y) / s.ry;
                var dy = y - cy;
                return y <= Ground + 1 && (dx * dx) / (s.rx * s.rx) + (dy * dy) / (s.ry * s.ry) <= 1f;
            }, Palette.Green);
            canvas.Recolour((x, y, p) => y >= Ground - 1 ? Palette.DarkGreen : p);
            // Together with the next call this makes a small corner-shaped glint at the upper
            // left, which follows the lean and the radii.
            canvas.Rect((int)(cx - s.rx / 2) + s.lean, (int)(cy - s.ry * 0.6f), 2, 1, Palette.LightGreen);
            canvas.Rect((int)(cx - s.rx / 2) - 1 + s.lean, (int)(cy - s.ry * 0.6f) + 1, 1, 2, Palette.LightGreen);
            // Eyes and mouth hang from the centre, so they ride up and down with the body: eyeY is
            // 16 in phase 0 and 15 in phase 1.
            var eyeY = (int)cy - 1;
            var eyeX = (int)cx + 1 + s.lean;
            canvas.Grid(["ww.ww", "wk.wk", "ww.ww"], eyeX, eyeY - 1);
            canvas.Rect(eyeX + 1, eyeY + 3, 3, 1, Palette.DarkGreen);
            return canvas.Outlined().ToSprite($"slime-{phase}", Height, new Vector2(0.5f, 0));
        })];
    }

    private static readonly Kind Imp = new("imp",
    [
        "...WW.....WW......",
        "....WW...WW.......",
        "....WPPPPPW.......",
        "....PPPPPPPP......",
        "...PPPPPyykP......",
        "...PPPPPPyyP......",
        "...PPPPPwkwk......",
        "....PPPPPPP.......",
        "...qPPPPPPPPP.....",
        "..q.PPPppPPPs.....",
        ".q..PPPppPP.......",
        ".q..PPPPPPP.......",
        "..qqqPPPPP........",
    ], HipRow: 12, LegLength: 5, Stride: 2, LegThickness: 2,
    [new Leg(6, 'q', 'K', false), new Leg(8, 'P', 'K', true)]);

    /// <summary>
    /// Neighbouring legs swing in opposite directions. In phase 0 the feet are at columns 1, 8, 8
    /// and 16, so the inner pair meets, and the first leaves just column 0 for the outline. The '.'
    /// foot means that none is drawn.
    /// </summary>
    private static readonly Kind Crawler = new("crawler",
    [
        "......RRRRRR......",
        "....RrRRRRRRRR....",
        "...RRRRRwwwwRRR...",
        "..RRrRRwwwwwwRRR..",
        "..RRRRRwwwkkwRRRR.",
        ".RRRrRRwwwkkwRRRR.",
        ".RRRRRRRwwwwRRwRw.",
        "..xxRRRRRRRRRxxxx.",
        "...xxxxxxxxxxxx...",
    ], HipRow: 8, LegLength: 4, Stride: 2, LegThickness: 1,
    [new Leg(3, 'x', '.', false), new Leg(6, 'x', '.', true), new Leg(10, 'x', '.', false), new Leg(14, 'x', '.', true)]);

    private static readonly Kind Beast = new("beast",
    [
        ".......B...B......",
        "...B...bB..bB.....",
        "...bB.bbbbbbbb....",
        "..Bbbbbbbbbbbbb...",
        "..bbbbbbbbbbykbb..",
        ".Bbbbbbbbbbbbbbbb.",
        ".bbbbbbbbbbbwkwkw.",
        "Bbbbbbbbbbbbbbbbb.",
        ".bbbbbbbWWWWbbb...",
        "BbbbbbWWWWWWbbbb..",
        ".bbbbWWWWWWWbbbww.",
        "BbbbbWWWWWWWb.....",
        ".bbbbbWWWWWbb.....",
        "..nbbbbbbbbbn.....",
    ], HipRow: 13, LegLength: 4, Stride: 1, LegThickness: 3,
    [new Leg(4, 'n', 'W', false), new Leg(9, 'B', 'W', true)]);

    private static readonly Kind Kid = new("kid",
    [
        "......RRRRR.......",
        ".....RRRRRRRRR....",
        ".....hssssss......",
        ".....hsssskss.....",
        ".....hssssssS.....",
        "......sssxs.......",
        ".....yyyyyyy......",
        "....yyyyyyyyy.....",
        "....sYyyyyyYs.....",
        "....s.yyyyy.s.....",
        "......BBBBB.......",
        "......BB.BB.......",
    ], HipRow: 11, LegLength: 4, Stride: 1, LegThickness: 2,
    [new Leg(6, 'S', 'R', false), new Leg(9, 's', 'R', true)]);

    /// <summary>
    /// The three rows below HipRow are the hem. In phase 0 they cover canvas rows 18 to 20, so only
    /// the lowest two rows of the legs show.
    /// </summary>
    private static readonly Kind Woman = new("woman",
    [
        "......hhhhh.......",
        ".....hhhhhhh......",
        "....hhhsssss......",
        "....hhsssskss.....",
        "....hhssssssS.....",
        "....hhhsssRs......",
        "....hhh.sss.......",
        "....hhrrrrrrr.....",
        ".....rrrrrrrrs....",
        "....srrrrrrrrs....",
        "....s.rrrrrr......",
        "......RrrrrR......",
        ".....rrrrrrrr.....",
        "....rrrrrrrrrr....",
        "....rrrrrrrrrr....",
        "...rrrrrrrrrrrr...",
        "...RRRRRRRRRRRR...",
    ], HipRow: 13, LegLength: 5, Stride: 1, LegThickness: 2,
    [new Leg(7, 'S', 'R', false), new Leg(10, 's', 'R', true)]);

    /// <summary>
    /// The tallest walker, with HipRow + LegLength exactly at the limit of 20: its top is at row 2,
    /// or row 1 when raised, with row 0 left for the outline.
    /// </summary>
    private static readonly Kind Man = new("man",
    [
        "......HHHHH.......",
        ".....HHHHHHH......",
        ".....HHssssss.....",
        ".....Hsssskss.....",
        ".....HssssssS.....",
        "......sssSss......",
        "......SssssS......",
        ".....BBwRwBBB.....",
        "....BBBwRwBBBB....",
        "....BBBBRBBBBB....",
        "....BBBBRBBBBB....",
        "....BnBBBBBBnB....",
        "....BnBBBBBBnsdd..",
        "....sBBBBBBBBhhhh.",
        ".....BBBBBBBB.hhhh",
        ".....KKKKKKKK.hhhh",
    ], HipRow: 15, LegLength: 5, Stride: 1, LegThickness: 2,
    [new Leg(7, 'K', 'k', false), new Leg(10, 'n', 'k', true)]);

    /// <summary>
    /// The cane runs four rows past HipRow, to canvas row 7 + 15 = 22. It touches the ground in
    /// phases 0 and 2 and lifts by one row with the body in the others.
    /// </summary>
    private static readonly Kind OldMan = new("old-man",
    [
        "........WWWW......",
        ".......WsssssS....",
        "......WWssskss....",
        "......WWsssssS....",
        ".......WWwwWWw....",
        "....tttttWwWw.....",
        "...ttttttttt......",
        "...tttttttttSs....",
        "...ttttttttT.sH...",
        "...ttttttttt..H...",
        "....ttttttt...H...",
        "....GGGGGGG...H...",
        "..............H...",
        "..............H...",
        "..............H...",
        "..............H...",
    ], HipRow: 11, LegLength: 4, Stride: 1, LegThickness: 2,
    [new Leg(6, 'g', 'H', false), new Leg(8, 'G', 'H', true)]);
}
