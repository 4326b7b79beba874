/*
 * Holds the pixel colour value that the art code paints with, and the fixed table of colours it
 * starts from. Shape code takes the named fields directly and derives shades through Mix and
 * WithAlpha, which return new values and leave the palette untouched. Text grids reach the same
 * colours one character at a time through Of. Colours compare by value across all four channels,
 * which is what lets recolouring rules pick out pixels with tests such as p == Palette.Dirt, so
 * two palette entries with equal bytes could not be told apart.
 */
namespace CapsuleGuard.Game.Art;

/// <summary>One pixel's colour as four bytes, the way sprites store it.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// Equal to default(Rgba), since the default of 255 for A applies only when the constructor is
    /// called with colours. A freshly allocated pixel array is therefore already clear.
    /// </summary>
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Looks at alpha alone, so a pixel with alpha 0 counts as clear even if its colour bytes are
    /// not zero.
    /// </summary>
    public bool IsClear => A == 0;

    /// <summary>Mixes towards <paramref name="other"/>: 0 keeps this colour, 1 gives the other.</summary>
    public Rgba Mix(Rgba other, float t)
    {
        // Clamping lets callers pass factors that overshoot, and it keeps Lerp's result between
        // its two inputs, so the cast to byte cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        // Alpha is mixed too, so mixing an opaque colour with a translucent one gives something in
        // between.
        return new Rgba(Lerp(R, other.R, t), Lerp(G, other.G, t), Lerp(B, other.B, t), Lerp(A, other.A, t));
    }

    public Rgba WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>
    /// The bytes widen to int before subtracting, so falling channels work: from 200 to 100 at 0.25
    /// is 200 - 25 = 175. Exact halves round to the even neighbour.
    /// </summary>
    private static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
}

/// <summary>
/// The game's one palette. Grids name colours by a single character; shape code uses the named
/// fields. Skies and hills are mixed from the sky keys at the bottom.
/// </summary>
internal static class Palette
{
    /// <summary>
    /// Also the ink that PixelCanvas.Outlined uses when it is given no colour.
    /// </summary>
    public static readonly Rgba Outline = new(26, 20, 38);
    public static readonly Rgba Ink = new(58, 52, 78);
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba LightGrey = new(204, 208, 220);
    public static readonly Rgba Grey = new(144, 148, 166);
    public static readonly Rgba DarkGrey = new(92, 94, 114);
    public static readonly Rgba Skin = new(252, 204, 164);
    public static readonly Rgba SkinShade = new(216, 150, 114);
    public static readonly Rgba Hair = new(124, 74, 40);
    public static readonly Rgba DarkHair = new(72, 44, 28);
    public static readonly Rgba Yellow = new(255, 216, 62);
    public static readonly Rgba DarkYellow = new(218, 156, 28);
    public static readonly Rgba LightRed = new(255, 112, 98);
    public static readonly Rgba Red = new(212, 40, 52);
    public static readonly Rgba DarkRed = new(128, 20, 38);
    public static readonly Rgba Orange = new(255, 150, 46);
    public static readonly Rgba LightBlue = new(116, 184, 255);
    public static readonly Rgba Blue = new(42, 102, 222);
    public static readonly Rgba Navy = new(30, 42, 108);
    public static readonly Rgba Cyan = new(124, 232, 242);
    public static readonly Rgba LightGreen = new(156, 242, 108);
    public static readonly Rgba Green = new(58, 186, 70);
    public static readonly Rgba DarkGreen = new(28, 108, 50);
    public static readonly Rgba LightPurple = new(204, 144, 255);
    public static readonly Rgba Purple = new(140, 68, 212);
    public static readonly Rgba DarkPurple = new(78, 34, 128);
    public static readonly Rgba Pink = new(255, 160, 200);
    public static readonly Rgba Tan = new(204, 152, 92);
    public static readonly Rgba Dirt = new(148, 98, 58);
    public static readonly Rgba DarkDirt = new(94, 60, 38);
    public static readonly Rgba Bronze = new(206, 126, 54);
    public static readonly Rgba Silver = new(196, 200, 216);
    public static readonly Rgba Gold = new(255, 200, 40);

    // Sky keys for the day-to-night backdrops (top and horizon colour of each time of day).
    public static readonly Rgba DayTop = new(84, 156, 250);
    public static readonly Rgba DayLow = new(186, 226, 255);
    public static readonly Rgba SunsetTop = new(92, 70, 160);
    public static readonly Rgba SunsetLow = new(255, 150, 84);
    public static readonly Rgba NightTop = new(8, 10, 34);
    public static readonly Rgba NightLow = new(36, 34, 86);
    /// <summary>
    /// Hills and city have a day and a night colour only; their sunset look comes from mixing in
    /// the sunset sky keys.
    /// </summary>
    public static readonly Rgba HillDay = new(92, 168, 96);
    public static readonly Rgba CityDay = new(96, 112, 150);
    public static readonly Rgba HillNight = new(18, 30, 44);
    public static readonly Rgba CityNight = new(12, 14, 30);
    public static readonly Rgba Moon = new(240, 240, 210);

    /// <summary>
    /// Must stay below the colour fields: static initialisers run from top to bottom, and an entry
    /// read before its field is set would be stored as clear. Case matters ('r' and 'R' differ),
    /// and a repeated key would silently replace the earlier one. PixelCanvas.Grid skips a '.' it
    /// reads, so the '.' entry matters there only when a swap produces it, and then it erases the
    /// pixel.
    /// </summary>
    private static readonly Dictionary<char, Rgba> ByChar = new()
    {
        ['.'] = Rgba.Clear,
        ['k'] = Outline, ['K'] = Ink,
        ['w'] = White, ['W'] = LightGrey, ['g'] = Grey, ['G'] = DarkGrey,
        ['s'] = Skin, ['S'] = SkinShade,
        ['h'] = Hair, ['H'] = DarkHair,
        ['y'] = Yellow, ['Y'] = DarkYellow,
        ['r'] = LightRed, ['R'] = Red, ['x'] = DarkRed, ['o'] = Orange,
        ['b'] = LightBlue, ['B'] = Blue, ['n'] = Navy, ['c'] = Cyan,
        ['l'] = LightGreen, ['e'] = Green, ['E'] = DarkGreen,
        ['p'] = LightPurple, ['P'] = Purple, ['q'] = DarkPurple, ['m'] = Pink,
        ['t'] = Tan, ['T'] = Dirt, ['d'] = DarkDirt,
        ['1'] = Bronze, ['2'] = Silver, ['3'] = Gold,
    };

    /// <summary>The colour a grid character stands for.</summary>
    public static Rgba Of(char c) =>
        ByChar.TryGetValue(c, out var colour) ? colour : throw new ArgumentException($"No palette colour for '{c}'.", nameof(c));
}
