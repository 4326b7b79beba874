using System.Numerics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The pictures that tell the player what is going on in play: pips over the walkers for the hits
/// still needed, the launcher's rail with its two end stops, and a frame that marks a chosen button.
/// </summary>
public sealed class FeedbackArt
{
    /// <summary>Most lives a walker kind has; pip strips are made for 1 to this many.</summary>
    public const int MostLives = 3;

    /// <summary>The rail's length between the inner faces of its end stops, in world units.</summary>
    public const float RailInnerLength = 4.9f;

    private const float PipPixelsPerUnit = 24;
    private const int PipGap = 2;
    private const float RailPixelsPerUnit = 30;

    internal FeedbackArt(ArtBook book)
    {
        HumanPips = book.Grid("pips-human", () => Strips("pips-human", Shield));
        MonsterPips = book.Grid("pips-monster", () => Strips("pips-monster", Skull));
        Rail = book.One("rail", DrawRail);
        Mark = book.One("mark", DrawMark);
        All = [.. HumanPips.SelectMany(s => s), .. MonsterPips.SelectMany(s => s), Rail, Mark];
    }

    /// <summary>
    /// Pips over a human, [lives - 1][hits taken]: a hollow shield for each protecting hit still
    /// needed, a filled blue shield with a white cross for each one taken, so protecting reads as
    /// gaining, never as damage. Placed by their bottom centre.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Sprite>> HumanPips { get; }

    /// <summary>
    /// Pips over a monster, [lives - 1][hits taken]: a white skull for each poisoning hit still
    /// needed, a green poisoned skull for each one taken. Placed by their bottom centre.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Sprite>> MonsterPips { get; }

    /// <summary>
    /// The launcher's rail: a steel bar with a stop at each end, placed by its centre; the stops'
    /// inner faces lie <see cref="RailInnerLength"/> apart.
    /// </summary>
    public Sprite Rail { get; }

    /// <summary>A white rounded frame (48 x 16, like a button face), stretched over a button to mark it chosen.</summary>
    public Sprite Mark { get; }

    /// <summary>Every sprite above, each once.</summary>
    public IReadOnlyList<Sprite> All { get; }

    private static Sprite[][] Strips(string name, Func<bool, PixelCanvas> pip) =>
    [
        .. Enumerable.Range(1, MostLives).Select(lives =>
            Enumerable.Range(0, lives).Select(taken => Strip($"{name}-{lives}-{taken}", lives, taken, pip)).ToArray()),
    ];

    /// <summary>The pips in a row: the ones taken first (left), then the ones still needed.</summary>
    private static Sprite Strip(string name, int lives, int taken, Func<bool, PixelCanvas> pip)
    {
        var one = pip(false);
        var canvas = new PixelCanvas(lives * (one.Width + PipGap) - PipGap, one.Height);
        for (var i = 0; i < lives; i++) canvas.Stamp(pip(i < taken), i * (one.Width + PipGap), 0);
        return canvas.ToSprite(name, PipPixelsPerUnit, new Vector2(0.5f, 0));
    }

    private static readonly string[] ShieldGrid =
    [
        ".kkkkkkk.",
        "kaaaaaaak",
        "kaaabaaak",
        "kaabbbaak",
        "kaaabaaak",
        ".kaaaaak.",
        "..kaaak..",
        "...kak...",
        "....k....",
    ];

    /// <summary>A shield: filled blue with a white cross once taken, a dark hollow with a light rim while still needed.</summary>
    private static PixelCanvas Shield(bool taken) => new PixelCanvas(9, 9).Grid(ShieldGrid, swap: c => c switch
    {
        'a' => taken ? 'B' : 'K',
        'b' => taken ? 'w' : 'K',
        _ => taken ? 'k' : 'b',
    });

    private static readonly string[] SkullGrid =
    [
        "..kkkkk..",
        ".kaaaaak.",
        "kaaaaaaak",
        "kabbabbak",
        "kabbabbak",
        "kaaabaaak",
        ".kaaaaak.",
        "..kbabk..",
        "...kkk...",
    ];

    /// <summary>A skull: white bone while a poisoning hit is still needed, green with dark eyes once taken.</summary>
    private static PixelCanvas Skull(bool taken) => new PixelCanvas(9, 9).Grid(SkullGrid, swap: c => c switch
    {
        'a' => taken ? 'e' : 'w',
        'b' => taken ? 'E' : 'k',
        _ => 'k',
    });

    private static Sprite DrawRail()
    {
        const int stop = 4;
        var inner = (int)MathF.Round(RailInnerLength * RailPixelsPerUnit);
        var canvas = new PixelCanvas(inner + 2 * stop + 2, 12);
        // The bar, lit on top.
        canvas.Rect(1, 4, canvas.Width - 2, 4, Palette.Grey).Rect(1, 4, canvas.Width - 2, 1, Palette.LightGrey).Rect(1, 7, canvas.Width - 2, 1, Palette.DarkGrey);
        // A bolt every unit along it.
        for (var x = 1 + stop + 15; x < canvas.Width - stop - 1; x += (int)RailPixelsPerUnit) canvas[x, 5] = Palette.DarkGrey;
        // The end stops: taller blocks, red-striped, that the launcher's mount runs up against.
        foreach (var x0 in new[] { 1, canvas.Width - 1 - stop })
        {
            canvas.Rect(x0, 1, stop, 10, Palette.DarkGrey).Rect(x0, 1, stop, 1, Palette.LightGrey);
            canvas.Rect(x0, 4, stop, 2, Palette.Red).Rect(x0, 8, stop, 2, Palette.Red);
        }
        return canvas.Outlined().ToSprite("launcher-rail", RailPixelsPerUnit);
    }

    private static Sprite DrawMark()
    {
        var canvas = new PixelCanvas(48, 16);
        canvas.RoundRect(0, 0, 48, 16, 4, Palette.White);
        canvas.RoundRect(2, 2, 44, 12, 3, Rgba.Clear);
        return canvas.ToSprite("chosen-mark", 16);
    }
}
