using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The story's two speakers as framed head-and-shoulders portraits, drawn at 32 pixels and doubled
/// so they match the chunky game art, and the speech box their lines appear in.
/// </summary>
internal static class StoryArt
{
    private const int Size = 32;

    /// <summary>Our hero: spiky brown hair, a blue jacket with the protecting capsule's red cross.</summary>
    public static Sprite Hero()
    {
        var figure = new PixelCanvas(Size, Size);
        figure.RoundRect(3, 24, 26, 12, 5, Palette.Blue).Bevel(Palette.Blue, Palette.LightBlue, Palette.Navy);
        figure.Polygon([(12, 24), (16, 29), (20, 24)], Palette.White);
        figure.Line(11, 24, 14, 27, Palette.Yellow).Line(21, 24, 18, 27, Palette.Yellow);
        figure.Grid(["wRw", "RRR", "wRw"], 6, 27);
        Head(figure, Palette.Skin);
        var hair = new PixelCanvas(Size, Size);
        hair.Polygon([(8, 13), (7.5f, 6), (9, 2), (12, 4), (14, 0.5f), (16.5f, 3.5f), (19.5f, 0.5f), (20.5f, 3.5f), (24, 1.5f), (24.5f, 7), (24, 13), (22, 9), (18, 8.5f), (14, 9.5f), (10, 9)], Palette.Hair);
        hair.Bevel(Palette.Hair, Palette.Hair.Mix(Palette.Tan, 0.6f), Palette.DarkHair);
        figure.Stamp(hair, 0, 0);
        // Brows, eyes looking towards the speech box, nose, a smile and rosy cheeks.
        figure.Grid(["HHH....HHH", ".ww....ww.", ".wk....wk."], 11, 11);
        figure.Rect(15, 15, 2, 1, Palette.SkinShade);
        figure.Grid(["x....x", ".xxxx."], 13, 17);
        figure[11, 16] = Palette.Pink;
        figure[20, 16] = Palette.Pink;
        return Portrait(figure, Palette.LightBlue, Palette.White).ToSprite("speaker-hero", Size);
    }

    /// <summary>The evil professor: a bald head in a wild white mane, round glasses, angry brows, a toothy grin, a lab coat.</summary>
    public static Sprite Professor()
    {
        var figure = new PixelCanvas(Size, Size);
        figure.RoundRect(2, 24, 28, 12, 5, Palette.White).Bevel(Palette.White, Palette.White, Palette.LightGrey);
        figure.Polygon([(11, 24), (16, 32), (21, 24)], Palette.Green);
        figure.Rect(15, 25, 2, 7, Palette.DarkGreen);
        figure.Line(11, 24, 15, 31, Palette.Grey).Line(21, 24, 17, 31, Palette.Grey);
        figure.Rect(5, 28, 4, 1, Palette.Grey);
        figure[6, 27] = Palette.Red;
        figure[7, 26] = Palette.Blue;
        figure[7, 27] = Palette.Blue;
        var mane = new PixelCanvas(Size, Size);
        foreach (var (x, y, r) in new[] { (8f, 8f, 3.5f), (5.5f, 12.5f, 3.5f), (7f, 17f, 3f), (24f, 8f, 3.5f), (26.5f, 12.5f, 3.5f), (25f, 17f, 3f) })
            mane.Disc(x, y, r, Palette.LightGrey);
        mane.Polygon([(6, 6), (1, 2), (5, 10)], Palette.LightGrey).Polygon([(26, 6), (31, 2), (27, 10)], Palette.LightGrey);
        mane.Polygon([(4, 15), (0, 16), (5, 18)], Palette.LightGrey).Polygon([(28, 15), (32, 16), (27, 18)], Palette.LightGrey);
        mane.Line(15, 4, 13, 1, Palette.LightGrey).Line(17, 4, 19, 0, Palette.LightGrey);
        mane.Bevel(Palette.LightGrey, Palette.White, Palette.Grey);
        figure.Stamp(mane, 0, 0);
        Head(figure, Palette.Skin);
        figure.Recolour((x, y, p) => p == Palette.Skin && y <= 7 && x is > 10 and < 16 ? Palette.Skin.Mix(Palette.White, 0.45f) : p);
        // Round glasses with a glint, brows slanting down to the nose, a long nose and a wide grin with teeth.
        figure.Ring(12.5f, 13.5f, 1.6f, 3f, Palette.Ink).Ring(19.5f, 13.5f, 1.6f, 3f, Palette.Ink);
        figure.Disc(12.5f, 13.5f, 1.7f, Palette.Cyan).Disc(19.5f, 13.5f, 1.7f, Palette.Cyan);
        figure[12, 13] = Palette.Outline;
        figure[19, 13] = Palette.Outline;
        figure[11, 12] = Palette.White;
        figure[18, 12] = Palette.White;
        figure.Rect(15, 13, 2, 1, Palette.Ink);
        figure.Line(9, 8, 14, 10, Palette.DarkGrey, 1).Line(9, 9, 13, 10, Palette.DarkGrey, 1);
        figure.Line(22, 8, 17, 10, Palette.DarkGrey, 1).Line(22, 9, 18, 10, Palette.DarkGrey, 1);
        figure.Rect(15, 15, 2, 2, Palette.SkinShade);
        figure.Grid(["x......x", ".xwwwwx.", "..xxxx.."], 12, 18);
        figure.Rect(15, 21, 2, 2, Palette.LightGrey);
        var lab = Palette.DarkPurple.Mix(Palette.Outline, 0.3f);
        return Portrait(figure, lab, Palette.Green).ToSprite("speaker-professor", Size);
    }

    /// <summary>A head with ears and a neck, the right side in shade.</summary>
    private static void Head(PixelCanvas figure, Rgba skin)
    {
        figure.Rect(13, 20, 6, 5, Palette.SkinShade);
        figure.Disc(9, 14.5f, 2, skin).Disc(23, 14.5f, 2, Palette.SkinShade);
        figure.RoundRect(9, 5, 14, 17, 5, skin);
        figure.Recolour((x, _, p) => p == skin && x >= 21 ? Palette.SkinShade : p);
    }

    /// <summary>The outlined figure on a coloured backdrop with a soft glow behind the head, framed and doubled.</summary>
    private static PixelCanvas Portrait(PixelCanvas figure, Rgba backdrop, Rgba glow)
    {
        var content = new PixelCanvas(Size, Size);
        content.Rect(0, 0, Size, Size, backdrop);
        content.Recolour((_, y, p) => y > 22 ? p.Mix(Palette.Outline, 0.15f) : p);
        content.Disc(16, 13, 12, backdrop.Mix(glow, 0.3f));
        content.Disc(16, 13, 9, backdrop.Mix(glow, 0.45f));
        content.Stamp(figure.Outlined(), 0, 0);
        return MenuDrawing.Card(content, 3).Scaled(2);
    }

    /// <summary>
    /// A white speech bubble with a soft shade along its bottom and its tail on the left, pointing
    /// at the speaker beside it. Large with a one-pixel rim so that it stays thin-edged when stretched.
    /// </summary>
    public static Sprite SpeechBox()
    {
        const int width = 160, height = 48, tail = 12;
        var canvas = new PixelCanvas(width, height);
        canvas.RoundRect(tail - 1, 1, width - tail - 1, height - 3, 7, Palette.White);
        canvas.Polygon([(1, 34), (tail + 3, 24), (tail + 3, 36)], Palette.White);
        canvas.Recolour((_, y, p) => y >= height - 4 ? Palette.LightGrey : p);
        return canvas.Outlined().ToSprite("speech-box", 16);
    }
}
