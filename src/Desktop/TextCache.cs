using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Lines of text drawn once into a picture of their own and then shown as one or two quads a frame,
/// instead of a quad per letter for the letters and for every copy of their shadow or outline.
/// <para>
/// Each line is kept as white masks: the letters' (their coverage in alpha) and, for a line with an
/// edge, the edge's: its copies drawn one over another at the edge's opacity, so that alpha adds up
/// exactly as the copies drawn straight onto the picture do. Shown 1:1 at whole pixels and tinted,
/// edge colour first and text colour over it, a line looks as if it were drawn letter by letter.
/// </para>
/// <para>
/// Lines are drawn into the cache in <see cref="BeginPreparing"/> ... <see cref="EndPreparing"/>,
/// before the frame itself is drawn, so the frame never switches render target midway. A line is
/// cached the second frame in a row it is asked for: one whose letters grow and shrink frame by frame
/// would never be drawn from the cache, and is not drawn into it. When the cache is full it starts
/// afresh with the lines of the current frame; a line that still finds no room is drawn letter by
/// letter.
/// </para>
/// <para>
/// The masks go into the rows the sprite atlas leaves free on its first page, when it can lend
/// enough, so that text and sprites come from one texture: a menu of buttons and their captions is
/// then drawn in a few draw calls instead of two per button. Otherwise the cache has a picture of its
/// own, and in a frame that drew lines into it every line is drawn letter by letter (software GL
/// would otherwise wait there for the cache's drawing to finish; the frames after draw from it). In
/// the atlas's rows there is nothing to gain by that: the frame's sprites come from the same texture.
/// </para>
/// </summary>
internal sealed unsafe class TextCache : IDisposable
{
    /// <summary>Width and height of the cache picture, when it has one of its own.</summary>
    public const int Size = 2048;

    /// <summary>The fewest rows of the atlas worth borrowing: fewer would push lines out too often.</summary>
    private const int FewestLentRows = 512;

    /// <summary>The picture is cleared in bands of this many rows, as lines first reach them.</summary>
    private const int ClearStep = 128;

    /// <summary>Clear pixels are white and see-through, so that drawing white letters leaves them white.</summary>
    private static readonly RayColor Empty = new(255, 255, 255, 0);

    private readonly LoadedFont font;
    private readonly DrawCallCounter drawCalls;
    private readonly CachedLines lines;
    private readonly FontReach reach;
    /// <summary>The atlas whose first page lends the cache its rows; null when the cache has its own picture.</summary>
    private readonly SpriteAtlas? lender;
    // The lines asked for, and not found, in this frame's preparation and in the one before, by their
    // keys' hashes: a line that shares its hash with one asked for the frame before is only cached a
    // frame early.
    private HashSet<int> askedNow = new(64);
    private HashSet<int> askedBefore = new(64);
    private RenderTexture2D target;
    private bool hasTarget;
    private bool drawingInto;
    /// <summary>True when this frame drew lines into the cache: with a picture of its own it then draws none from it.</summary>
    private bool drewIntoThisFrame;
    private bool startedAfreshThisFrame;
    // Lines of the frame drawn so far, from the cache and not.
    private int drawnFromCache;
    private int drawnByLetters;
    private bool countedThisFrame;
    /// <summary>Rows from the top cleared since the picture was last started afresh.</summary>
    private int clearedRows;
    private byte[] utf8 = new byte[256];

    /// <param name="atlas">The sprite atlas to borrow rows from (its art packed already), or null for a picture of the cache's own.</param>
    public TextCache(LoadedFont font, DrawCallCounter drawCalls, SpriteAtlas? atlas)
    {
        this.font = font;
        this.drawCalls = drawCalls;
        var lent = atlas?.LendFreeRows(FewestLentRows) ?? 0;
        lender = lent > 0 ? atlas : null;
        lines = lent > 0 ? new CachedLines(SpriteAtlas.PageSize, lent) : new CachedLines(Size);
        reach = FontReach.Of(font.Font);
    }

    public void BeginPreparing()
    {
        lines.BeginFrame();
        (askedBefore, askedNow) = (askedNow, askedBefore);
        askedNow.Clear();
        drewIntoThisFrame = startedAfreshThisFrame = false;
        countedThisFrame = false;
    }

    /// <summary>
    /// How the lines of the last frame that drew text were drawn (a frame that changed nothing draws
    /// none), and how many lines the cache holds, for the log.
    /// </summary>
    public string Report() =>
        $"Text: {drawnFromCache} of the last frame's {drawnFromCache + drawnByLetters} lines drawn from the cache, which holds {lines.Count} lines.";

    /// <summary>
    /// Asks for a line this frame draws: it is drawn into the cache when it is new there and was asked
    /// for the frame before too, and fits. True when the cache holds it now.
    /// </summary>
    public bool Prepare(in TextKey key)
    {
        if (lines.TryUse(key, out _)) return true;
        // Once the cache has started afresh, the lines it held and this frame asks for later come back at once.
        var hash = key.Hash();
        var askedAgain = startedAfreshThisFrame || askedBefore.Contains(hash);
        askedNow.Add(hash);
        if (!askedAgain) return false;
        var masks = MasksFor(key);
        if (!lines.TryAdd(key, masks, out var line))
        {
            if (!lines.CanMakeRoomFor(masks)) return false;
            StartAfresh();
            if (!lines.TryAdd(key, masks, out line)) return false;
        }
        DrawMasks(key, line);
        return true;
    }

    /// <summary>
    /// False when this frame draws all its text letter by letter: lines were drawn into a cache
    /// picture of its own this frame (lines in the atlas's rows are drawn from it at once).
    /// </summary>
    public bool DrawsFromCacheThisFrame => !drewIntoThisFrame || lender is not null;

    /// <summary>Ends the preparation: the cache's render target is left, if it was drawn into.</summary>
    public void EndPreparing()
    {
        if (!drawingInto) return;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        drawingInto = false;
        drawCalls.BreakBatch();
    }

    /// <summary>
    /// Draws a line held in the cache with its pen at the whole-pixel point <paramref name="at"/> (y
    /// down): its edge in <paramref name="edgeTint"/>'s colour (its opacity is in the mask), then its
    /// letters in <paramref name="tint"/>. False when it cannot be drawn from the cache this frame:
    /// the caller draws it letter by letter.
    /// </summary>
    public bool TryDraw(in TextKey key, Vector2 at, RayColor tint, RayColor edgeTint)
    {
        if (!countedThisFrame)
        {
            drawnFromCache = drawnByLetters = 0;
            countedThisFrame = true;
        }
        if (!DrawsFromCacheThisFrame || !lines.TryUse(key, out var line))
        {
            drawnByLetters++;
            return false;
        }
        drawnFromCache++;
        var masks = line.Masks;
        var texture = target.Texture;
        var destination = new Rectangle(at.X - masks.PenX, at.Y - masks.PenY, masks.Width, masks.Height);
        var lettersY = line.Y;
        if (masks.HasEdge)
        {
            drawCalls.Draw(texture.Id);
            Raylib.DrawTexturePro(texture, Source(line.X, line.Y, masks), destination, Vector2.Zero, 0, edgeTint with { A = 255 });
            lettersY += masks.Height;
        }
        drawCalls.Draw(texture.Id);
        Raylib.DrawTexturePro(texture, Source(line.X, lettersY, masks), destination, Vector2.Zero, 0, tint);
        return true;
    }

    /// <summary>
    /// A mask's pixels as a source rectangle. Render targets are stored bottom row first: the mask's
    /// top row lies <paramref name="y"/> rows below the picture's top as drawn, and a negative height
    /// turns it upright.
    /// </summary>
    private Rectangle Source(int x, int y, LineMasks masks) =>
        new(x, target.Texture.Height - y - masks.Height, masks.Width, -masks.Height);

    /// <summary>How large the line's masks are: its letters as raylib places them, and the edge's copies round them.</summary>
    private LineMasks MasksFor(in TextKey key)
    {
        var length = Encode(key.Text);
        float width;
        fixed (byte* text = utf8)
            width = length == 0 ? 0 : Raylib.MeasureTextEx(font.Font, (sbyte*)text, key.Size, key.Spacing).X;
        // How many whole pixels the edge's copies lie off the letters, at most.
        var edgeReach = 0;
        foreach (var step in TextEdges.Steps(key.Edge))
        {
            var offset = TextEdges.CopyOffset(key.Looks, step);
            edgeReach = Math.Max(edgeReach, (int)Math.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)));
        }
        // A pixel more on every side for the rounding of letters placed at fractions of a pixel.
        var scale = key.Size / font.Font.BaseSize;
        var penX = (int)MathF.Ceiling(reach.Left * scale) + edgeReach + 1;
        var penY = (int)MathF.Ceiling(reach.Up * scale) + edgeReach + 1;
        var maskWidth = penX + (int)MathF.Ceiling(width + reach.Right * scale) + edgeReach + 1;
        var maskHeight = penY + (int)MathF.Ceiling(reach.Down * scale) + edgeReach + 1;
        return new LineMasks(maskWidth, maskHeight, penX, penY, key.HasEdge);
    }

    /// <summary>Draws the line's masks into its slot: the edge's copies in white at the edge's opacity, then the letters in white.</summary>
    private void DrawMasks(in TextKey key, CachedLine line)
    {
        BeginDrawingInto();
        var masks = line.Masks;
        ClearRowsTo(line.Y + masks.SlotHeight);
        var length = Encode(key.Text);
        if (length == 0) return;
        var letters = key.Text.Length;
        var pen = new Vector2(line.X + masks.PenX, line.Y + masks.PenY);
        fixed (byte* text = utf8)
        {
            if (masks.HasEdge)
            {
                var edgeWhite = new RayColor((byte)255, (byte)255, (byte)255, key.EdgeAlpha);
                foreach (var step in TextEdges.Steps(key.Edge))
                {
                    drawCalls.Draw(font.Font.Texture.Id, letters);
                    Raylib.DrawTextEx(font.Font, (sbyte*)text, pen + TextEdges.CopyOffset(key.Looks, step), key.Size, key.Spacing, edgeWhite);
                }
                pen.Y += masks.Height;
            }
            drawCalls.Draw(font.Font.Texture.Id, letters);
            Raylib.DrawTextEx(font.Font, (sbyte*)text, pen, key.Size, key.Spacing, RayColor.White);
        }
    }

    /// <summary>Forgets every line but the ones this frame has used so far, which are drawn again from the top of the picture.</summary>
    private void StartAfresh()
    {
        lines.ClearKeepingThisFrame();
        startedAfreshThisFrame = true;
        clearedRows = 0;
        var refilled = lines.Refilled;
        for (var i = 0; i < refilled.Count; i++) DrawMasks(lines.KeyOf(refilled[i]), lines[refilled[i]]);
    }

    private void BeginDrawingInto()
    {
        drewIntoThisFrame = true;
        if (drawingInto) return;
        if (!hasTarget)
        {
            if (lender is not null) target = lender.LentTarget();
            else
            {
                target = GameWindow.LoadColourTarget(lines.Width, lines.Height);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            }
            hasTarget = true;
        }
        Raylib.BeginTextureMode(target);
        drawCalls.BreakBatch();
        PictureBlend.Begin();
        drawingInto = true;
    }

    /// <summary>
    /// Clears the rows down to <paramref name="bottom"/> that no line has used since the picture was
    /// started afresh: shelves fill the picture from the top down, so everything below is untouched.
    /// </summary>
    private void ClearRowsTo(int bottom)
    {
        if (bottom <= clearedRows) return;
        var to = Math.Min(lines.Height, (bottom + ClearStep - 1) / ClearStep * ClearStep);
        // Scissor mode sends the letters drawn so far first, so the clearing never wipes them out.
        Raylib.BeginScissorMode(0, clearedRows, lines.Width, to - clearedRows);
        Raylib.ClearBackground(Empty);
        Raylib.EndScissorMode();
        drawCalls.BreakBatch();
        clearedRows = to;
    }

    /// <summary>The text as raylib reads it (UTF-8 and a 0) in the cache's own buffer; returns its length in bytes.</summary>
    private int Encode(ReadOnlySpan<char> text)
    {
        var length = System.Text.Encoding.UTF8.GetByteCount(text);
        if (utf8.Length < length + 1) utf8 = new byte[Math.Max(length + 1, 2 * utf8.Length)];
        System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;
        return length;
    }

    public void Dispose()
    {
        if (drawingInto) EndPreparing();
        // A lent target is the atlas's.
        if (hasTarget && lender is null) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    /// <summary>
    /// How far a line's letter quads reach beyond its pen and its measured width, at the font's own
    /// size: raylib draws each letter as its picture with the font's padding round it, placed at the
    /// letter's offsets from the pen.
    /// </summary>
    private readonly record struct FontReach(float Left, float Up, float Right, float Down)
    {
        public static FontReach Of(Font font)
        {
            float left = 0, up = 0, right = 0, down = font.BaseSize;
            var padding = font.GlyphPadding;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                var rec = font.Recs[i];
                // raylib's pen moves on by the advance, or by the picture's width for a letter without one.
                var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
                left = MathF.Max(left, padding - glyph.OffsetX);
                up = MathF.Max(up, padding - glyph.OffsetY);
                right = MathF.Max(right, glyph.OffsetX + rec.Width + padding - advance);
                down = MathF.Max(down, glyph.OffsetY + rec.Height + padding);
            }
            return new FontReach(left, up, right, down);
        }
    }
}
