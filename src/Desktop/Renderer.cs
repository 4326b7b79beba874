using System.Numerics;
using System.Runtime.InteropServices;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using Raylib_cs;
using EngineColor = CapsuleGuard.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;
using Image = CapsuleGuard.Engine.UI.Image;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Draws one frame of a world into the logical 1280 x 720 picture: the world's sprites the camera
/// sees, in order, then every canvas's widgets on top, bottom first, and the demo ad network's ads
/// over everything. The engine's y axis points up; raylib's points down, so every y is flipped here
/// and nowhere else. Text is shown from a cache of lines drawn once (see <see cref="TextCache"/>).
/// A steady frame allocates nothing.
/// </summary>
internal sealed partial class Renderer : IDisposable
{
    public const int LogicalWidth = (int)Camera.CanvasWidth;
    public const int LogicalHeight = (int)Camera.CanvasHeight;
    private const float CaptionSize = 22;

    private static readonly RayColor Background = new(18, 20, 28, 255);

    private readonly SpriteAtlas atlas;
    private readonly LoadedFont font;
    private readonly DrawCallCounter drawCalls;
    /// <summary>Null when text is drawn letter by letter, as it is for lines the cache does not hold.</summary>
    private readonly TextCache? textCache;
    private DemoAds.DemoAdNetwork? ads;
    // Room for more sprites than a screen shows, so a growing crowd never grows the list mid-play.
    private readonly List<SpriteDraw> spriteDraws = new(2048);
    private readonly VisibleSprites visibleSprites = new();
    private readonly WrapCache wrapCache = new();
    // The one line of a text drawn now, laid out afresh each time (see WrappedLines).
    private readonly TextLine[] oneLine = [new TextLine()];

    /// <summary>A sprite of this frame that the camera sees, placed, waiting to be drawn.</summary>
    private readonly struct SpriteDraw(AtlasEntry entry, in SpritePlacement placement, RayColor tint)
    {
        // Fields, so that the drawing loop reads them in place.
        public readonly AtlasEntry Entry = entry;
        public readonly SpritePlacement Placement = placement;
        public readonly RayColor Tint = tint;

        public void Deconstruct(out AtlasEntry entry, out SpritePlacement placement, out RayColor tint) =>
            (entry, placement, tint) = (Entry, Placement, Tint);
    }

    /// <summary>A line of a label: its text as raylib reads it (UTF-8, ending in 0) and its width.</summary>
    private sealed class TextLine
    {
        private float width;

        private char[] letters = [];

        /// <summary>The text's UTF-8 bytes and a 0; the buffer may be longer.</summary>
        public byte[] Utf8 { get; private set; } = [];

        /// <summary>The line's words, in the line's own buffer.</summary>
        public ReadOnlySpan<char> Text => letters.AsSpan(0, Letters);

        public int Letters { get; private set; }

        /// <summary>The width at <paramref name="size"/>: a line's width grows in step with its letters, spacing included.</summary>
        public float Width(float size) => width * size;

        /// <summary>Makes the line say <paramref name="text"/>, measured at a letter height, in its own buffer (grown only for a longer text).</summary>
        public unsafe TextLine Say(ReadOnlySpan<char> text, Font font, float size, float spacing)
        {
            var length = System.Text.Encoding.UTF8.GetByteCount(text);
            // Room for a usual line from the first, so that a longer score later grows nothing mid-play.
            if (Utf8.Length < length + 1) Utf8 = new byte[Math.Max(length + 1, Math.Max(2 * Utf8.Length, 128))];
            System.Text.Encoding.UTF8.GetBytes(text, Utf8);
            Utf8[length] = 0;
            if (letters.Length < text.Length) letters = new char[Math.Max(text.Length, Math.Max(2 * letters.Length, 64))];
            text.CopyTo(letters);
            Letters = text.Length;
            fixed (byte* bytes = Utf8)
                width = length == 0 ? 0 : Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing).X / size;
            return this;
        }
    }

    /// <summary>False draws each world sprite with raylib's own textured-quad call, as the written quads must look.</summary>
    private readonly bool writeQuads;

    /// <param name="cacheText">False draws every text letter by letter, as the cache's lines must look.</param>
    /// <param name="writeQuads">False draws each world sprite with raylib's own call instead of writing its corners.</param>
    public Renderer(SpriteAtlas atlas, LoadedFont font, DrawCallCounter drawCalls, DemoAds.DemoAdNetwork? ads = null,
        bool cacheText = true, bool writeQuads = true)
    {
        this.writeQuads = writeQuads;
        this.atlas = atlas;
        this.font = font;
        this.drawCalls = drawCalls;
        this.ads = ads;
        if (cacheText) textCache = new TextCache(font, drawCalls, atlas);
    }

    /// <summary>The demo ad network whose ads are drawn over everything; null for none.</summary>
    public DemoAds.DemoAdNetwork? Ads
    {
        get => ads;
        set => ads = value;
    }

    /// <summary>The button under the resting mouse this frame, drawn lighter.</summary>
    private Button? hovered;

    /// <summary>
    /// Draws the frame into <paramref name="target"/>, or, when it is null, into the window between the
    /// caller's begin and end of drawing (the window must then be the picture's own size).
    /// </summary>
    /// <summary>A line or two drawn over the top of the picture (a replay's state), or null.</summary>
    public string? Caption { get; set; }

    /// <summary>True when the last <see cref="Draw"/> drew the whole picture, not only the parts that changed.</summary>
    public bool DrewWholePicture { get; private set; }

    /// <summary>
    /// Draws the frame. Into a target that holds the last frame's picture, only the boxes where this
    /// frame differs are drawn again (each cleared and drawn with what touches it, cut to the box),
    /// and nothing at all when nothing changed: on software GL every pixel filled is CPU time.
    /// </summary>
    public void Draw(World world, RenderTexture2D? target)
    {
        hovered = world.Ui.Hovered;
        // Asked before the widgets are collected: finding it walks the same widget list.
        var focused = world.Ui.Focus.Visible?.Owner.Get<RectLayout>();
        // Pack new pictures (those the scene said it will show, this frame's sprites and widgets) before anything is drawn.
        PackToShow(world);
        PlaceSprites(world);
        var widgets = world.Ui.CollectDrawOrder();
        for (var i = 0; i < widgets.Count; i++)
            if (widgets[i] is Image { Sprite: { } s }) atlas.Get(s);
        PackAdPictures();
        atlas.Upload();
        // And draw new lines of text into their cache, so the frame's target is not left midway;
        // meanwhile the frame is described, item by item, to find what changed since the last.
        var described = Describe(widgets, focused, target);
        var boxes = changes.Compare(described);
        DrewWholePicture = boxes.Count == 1 && boxes[0] == changes.Whole;
        redrawn.Count(boxes, DrewWholePicture);
        (lastWidgets, lastFocused) = (widgets, focused);
        if (boxes.Count > 0) DrawBoxes(target, boxes, widgets, focused);
    }

    /// <summary>
    /// The last frame drawn again, whole, into another target, as it was prepared (nothing is laid
    /// out or cached anew): what the kept picture must look like.
    /// </summary>
    public void DrawWholeAgain(RenderTexture2D target)
    {
        if (lastWidgets is null) return;
        wholeBox[0] = changes.Whole;
        DrawBoxes(target, wholeBox, lastWidgets, lastFocused);
    }

    private IReadOnlyList<Graphic>? lastWidgets;
    private RectLayout? lastFocused;
    private readonly PictureBox[] wholeBox = new PictureBox[1];

    /// <summary>
    /// Draws the boxes. A target is drawn top row first, as a window keeps its rows (see
    /// <see cref="WindowPixelOrder"/>): raylib's projection for it is turned upside down, and with it
    /// the quads' turning sense, so no face is culled meanwhile.
    /// </summary>
    private void DrawBoxes(RenderTexture2D? target, IReadOnlyList<PictureBox> boxes, IReadOnlyList<Graphic> widgets, RectLayout? focused)
    {
        if (target is { } texture)
        {
            Raylib.BeginTextureMode(texture);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, texture.Texture.Width, 0, texture.Texture.Height, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableBackfaceCulling();
        }
        drawCalls.BreakBatch();
        // The target (and the screenshot taken from it) stays fully opaque where translucent things were drawn.
        PictureBlend.Begin();
        var whole = boxes.Count == 1 && boxes[0] == changes.Whole;
        for (var b = 0; b < boxes.Count; b++)
        {
            clip = boxes[b];
            if (!whole)
            {
                // What was drawn before goes first, so each box is drawn cut to itself. The target's
                // rows run top down, as the picture's do; the window's run bottom up.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(clip.X0, target is null ? LogicalHeight - clip.Y1 : clip.Y0, clip.Width, clip.Height);
            }
            Raylib.ClearBackground(Background);
            DrawSprites();
            DrawWidgets(widgets);
            if (focused is not null) DrawFocus(focused.Rect);
            DrawAds();
            if (Caption is { } caption) DrawCaption(caption);
        }
        if (!whole) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        // The last batch goes to GL here, inside the frame's drawing, not later in the swap.
        Rlgl.DrawRenderBatchActive();
        if (target is not null)
        {
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
        }
        drawCalls.BreakBatch();
    }

    // The world whose sprites to show were packed, and how many of them.
    private World? toShowOf;
    private int toShowPacked;

    /// <summary>
    /// Packs in one go the sprites the scene said it will show, as soon as it says so: a frame that
    /// first shows one then neither packs it nor grows a page's pixels.
    /// </summary>
    private void PackToShow(World world)
    {
        var toShow = world.Sprites.ToShow;
        if (world != toShowOf) (toShowOf, toShowPacked) = (world, 0);
        if (toShow.Count == toShowPacked) return;
        atlas.AddAll(toShow.Skip(toShowPacked));
        toShowPacked = toShow.Count;
    }

    // ------------------------------------------------------------------ what changed

    /// <summary>What this frame draws, item by item, beside the last frame's.</summary>
    // Room for the most sprites described and a screen's widgets: a crowd near that many would
    // otherwise grow both lists (160 KB) in the middle of play.
    private readonly PictureChanges changes = new(LogicalWidth, LogicalHeight, MostDescribedSprites + 512);
    /// <summary>The box being drawn: what lies wholly outside it is left out.</summary>
    private PictureBox clip;
    /// <summary>Each widget's bounds on the picture, by its place in the frame's widget list (none for one not drawn).</summary>
    private readonly List<Vector4> widgetBounds = new(256);
    /// <summary>The bounds of the text lines laid out since it was last reset.</summary>
    private Vector4 textBounds;
    private uint lastTarget;

    /// <summary>More world sprites than this, and the frame is drawn whole without describing them: a crowd moves everywhere.</summary>
    private const int MostDescribedSprites = 1024;

    /// <summary>
    /// Describes the frame's items to <see cref="changes"/> in drawing order (and prepares the labels'
    /// lines in the text cache); false when it was not described, and must be drawn whole.
    /// </summary>
    private bool Describe(IReadOnlyList<Graphic> widgets, RectLayout? focused, RenderTexture2D? target)
    {
        changes.Begin();
        // A new target, or the window itself, holds no picture to draw over.
        var targetId = target?.Id ?? 0;
        if (targetId == 0 || targetId != lastTarget || AtlasTexturesChanged()) changes.Forget();
        lastTarget = targetId;
        var described = spriteDraws.Count <= MostDescribedSprites && (ads?.Network.Showing is null);
        if (described)
            for (var i = 0; i < spriteDraws.Count; i++)
            {
                var (entry, placement, tint) = spriteDraws[i];
                changes.Add(new PictureChanges.Item(Bounds(placement), null, Corners(placement.Destination),
                    new Vector4(entry.Source.X, entry.Source.Y, entry.Source.Width, entry.Source.Height),
                    new Vector4(placement.Origin.X, placement.Origin.Y, placement.Rotation,
                        entry.Page * 4 + (placement.FlipX ? 1 : 0) + (placement.FlipY ? 2 : 0)),
                    Packed(tint)));
            }
        changes.EndSection();
        DescribeWidgets(widgets, described);
        changes.EndSection();
        if (!described) return false;
        if (focused is not null)
        {
            var rect = focused.Rect;
            var box = new Rectangle(rect.X, LogicalHeight - rect.Y - rect.Height, rect.Width, rect.Height);
            changes.Add(new PictureChanges.Item(FocusBounds(rect), focused, Corners(box)));
        }
        DescribeBanners();
        if (Caption is { } caption)
            changes.Add(new PictureChanges.Item(new Vector4(0, 0, LogicalWidth, LogicalHeight), caption, default));
        changes.EndSection();
        return true;
    }

    /// <summary>The atlas's textures as the last frame had them: their ids and sizes.</summary>
    private readonly List<(uint Id, int Width, int Height)> atlasTextures = new(4);

    /// <summary>
    /// True when an atlas texture was made anew or grew since the last frame: a sprite's corners in
    /// it are then worked out afresh, and may pick their texels a little differently where they fall
    /// on a texel's edge, so everything is drawn again.
    /// </summary>
    private bool AtlasTexturesChanged()
    {
        var changed = atlasTextures.Count != atlas.PageCount;
        if (changed) atlasTextures.Clear();
        for (var page = 0; page < atlas.PageCount; page++)
        {
            var texture = atlas.Texture(page);
            var now = (texture.Id, texture.Width, texture.Height);
            if (page == atlasTextures.Count) atlasTextures.Add(now);
            else if (atlasTextures[page] != now)
            {
                atlasTextures[page] = now;
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>
    /// Prepares the labels' lines, noting each widget's bounds; then, once it is known which lines
    /// the cache draws this frame, each widget's item.
    /// </summary>
    private void DescribeWidgets(IReadOnlyList<Graphic> widgets, bool described)
    {
        widgetBounds.Clear();
        linesHeld.Clear();
        textCache?.BeginPreparing();
        for (var i = 0; i < widgets.Count; i++)
        {
            var g = widgets[i];
            var bounds = Vector4.Zero;
            heldNow = 0;
            if (TryGetBox(g, out var box))
            {
                if (g is Label label)
                {
                    textBounds = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                    ShowLabel(label, box, WithButtonState(g, g.Color), TextPass.Prepare);
                    if (textBounds.X < textBounds.Z) bounds = textBounds;
                }
                else if (g is Image && WithButtonState(g, g.Color).A > 0) bounds = Inflated(box, 1);
            }
            widgetBounds.Add(bounds);
            linesHeld.Add(heldNow);
        }
        heldNow = 0;
        if (textCache is not null) PrepareAdTexts();
        adLinesHeld = heldNow;
        textCache?.EndPreparing();
        if (!described) return;
        // A line drawn from the cache and the same line drawn letter by letter differ a little: a
        // label that goes from one to the other is drawn again.
        var fromCache = textCache is { DrawsFromCacheThisFrame: true } ? 1 : 0;
        for (var i = 0; i < widgets.Count; i++)
        {
            var bounds = widgetBounds[i];
            if (bounds == Vector4.Zero || !TryGetBox(widgets[i], out var box)) continue;
            var color = WithButtonState(widgets[i], widgets[i].Color).ToRaylib();
            if (widgets[i] is Label label)
                // The label and the version of its words stand for the words: a frame reads no string.
                changes.Add(new PictureChanges.Item(bounds, label, Corners(box),
                    new Vector4(label.FontSize, label.EdgeWidth, (int)label.Align, (int)label.Edge),
                    new Vector4(linesHeld[i], fromCache, label.TextVersion & WordsVersionMask, 0), Packed(color), Packed(label.EdgeColor.ToRaylib())));
            else if (widgets[i] is Image image)
                changes.Add(new PictureChanges.Item(bounds, image.Sprite, Corners(box), new Vector4(image.PreserveAspect ? 1 : 0, 0, 0, 0),
                    default, Packed(color)));
        }
    }

    /// <summary>The low bits of a label's words' version, which a float holds exactly: enough to tell one frame's words from the last's.</summary>
    private const int WordsVersionMask = (1 << 24) - 1;

    /// <summary>By widget, how many of its lines the cache holds this frame.</summary>
    private readonly List<int> linesHeld = new(256);
    private int heldNow;
    /// <summary>How many of the ads' lines the cache holds this frame.</summary>
    private int adLinesHeld;

    /// <summary>The banners on screen: each stays as it is while it shows the same ad in the same place.</summary>
    private void DescribeBanners()
    {
        if (ads is null) return;
        var banners = ads.Network.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            if (banners[i] is not { IsVisible: true, Fill: { } fill } banner) continue;
            var box = ToScreen(banner.CanvasRect);
            // The ad shown is a number: in the item's numbers, not boxed as what it draws, so a frame makes no garbage.
            changes.Add(new PictureChanges.Item(BannerBounds(box), null, Corners(box),
                new Vector4(banner.Size.IsFullWidth ? 1 : 0, textCache is { DrawsFromCacheThisFrame: true } ? 1 : 0, adLinesHeld, 0),
                new Vector4(fill, 1, 0, 0)));
        }
    }

    /// <summary>A banner's strip, across the whole picture and a little above and below it: its texts may run past its box.</summary>
    private static Vector4 BannerBounds(Rectangle box) => new(0, box.Y - 32, LogicalWidth, box.Y + box.Height + 32);

    /// <summary>A sprite's bounds, picture pixels, y down, with a pixel to spare.</summary>
    private static Vector4 Bounds(in SpritePlacement placement) =>
        new(placement.MinX - 1, LogicalHeight - placement.MaxY - 1, placement.MaxX + 1, LogicalHeight - placement.MinY + 1);

    private static Vector4 Corners(Rectangle box) => new(box.X, box.Y, box.X + box.Width, box.Y + box.Height);

    private static Vector4 Inflated(Rectangle box, float by) => new(box.X - by, box.Y - by, box.X + box.Width + by, box.Y + box.Height + by);

    private static uint Packed(RayColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);


    /// <summary>Adds a laid-out line's pixels (with its edge and room for the letters' overhang) to <see cref="textBounds"/>.</summary>
    private void NoteLine(Vector2 at, float width, float size, float edgeWidth)
    {
        var spare = edgeWidth + size * 0.5f + 2;
        textBounds = new Vector4(MathF.Min(textBounds.X, at.X - spare), MathF.Min(textBounds.Y, at.Y - spare),
            MathF.Max(textBounds.Z, at.X + width + spare), MathF.Max(textBounds.W, at.Y + size * 1.25f + spare));
    }

    /// <summary>The caption on a dark strip along the bottom edge, over the key hints.</summary>
    private void DrawCaption(string caption)
    {
        var lines = caption.Count(c => c == '\n') + 1;
        var height = CaptionSize * 1.15f * lines + 12;
        var top = LogicalHeight - height;
        drawCalls.BreakBatch();
        Raylib.DrawRectangle(0, (int)top, LogicalWidth, (int)height, new RayColor(0, 0, 0, 235));
        ShowText(caption, CaptionSize, new Rectangle(16, top + 6, LogicalWidth - 32, height - 12), TextAlign.Left,
            RayColor.White, TextEdge.None, 0, RayColor.Black, TextPass.DrawLetters);
    }

    // ------------------------------------------------------------------ world sprites

    /// <summary>Places the sprites the camera sees, bottom first.</summary>
    private void PlaceSprites(World world)
    {
        spriteDraws.Clear();
        // A crowd's renderers mostly share a colour: it is turned into raylib's bytes once per change.
        var color = EngineColor.White;
        var tint = color.ToRaylib();
        foreach (ref readonly var visible in CollectionsMarshal.AsSpan(visibleSprites.Find(world)))
        {
            var drawColor = visible.Renderer.DrawColor;
            if (drawColor != color) (color, tint) = (drawColor, drawColor.ToRaylib());
            spriteDraws.Add(new SpriteDraw(atlas.Get(visible.Sprite), visible.Placement, tint));
        }
    }

    /// <summary>Quads written between two checks that the open batch has room for them.</summary>
    private const int QuadsPerCheck = 256;

    /// <summary>
    /// The sprites' corners written straight into raylib's open batch, one run of quads per atlas page,
    /// rather than one textured-quad call each: the corners, texture coordinates and mirroring are
    /// worked out as raylib's own call does, so the picture is the same.
    /// </summary>
    private void DrawSprites()
    {
        if (!writeQuads)
        {
            DrawSpritesOneByOne();
            return;
        }
        if (spriteDraws.Count == 0) return;
        var page = -1;
        uint textureId = 0;
        var quadsOfPage = 0;
        float pageWidth = 1, pageHeight = 1;
        var tint = new RayColor(0, 0, 0, 0);
        var hasTint = false;
        var untilCheck = 0;
        // The whole picture (a crowd is always drawn whole): no sprite needs testing against the box.
        var wholePicture = clip == changes.Whole;
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var draw in CollectionsMarshal.AsSpan(spriteDraws))
        {
            if (!wholePicture && !clip.Touches(Bounds(in draw.Placement))) continue;
            ref readonly var entry = ref draw.Entry;
            var color = draw.Tint;
            if (entry.Page != page)
            {
                if (quadsOfPage > 0) drawCalls.Draw(textureId, quadsOfPage);
                quadsOfPage = 0;
                page = entry.Page;
                var texture = atlas.Texture(page);
                textureId = texture.Id;
                pageWidth = texture.Width;
                pageHeight = texture.Height;
                Rlgl.End();
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Normal3f(0, 0, 1);
                hasTint = false;
                untilCheck = 0;
            }
            quadsOfPage++;
            if (untilCheck == 0)
            {
                // Sends the batch when it is full, and goes on with the same page in the next.
                Rlgl.CheckRenderBatchLimit(4 * QuadsPerCheck);
                untilCheck = QuadsPerCheck;
            }
            untilCheck--;
            if (!hasTint || color.R != tint.R || color.G != tint.G || color.B != tint.B || color.A != tint.A)
            {
                tint = color;
                hasTint = true;
                QuadWriter.Color(tint.R, tint.G, tint.B, tint.A);
            }
            WriteQuad(entry.Source, in draw.Placement, pageWidth, pageHeight);
        }
        drawCalls.Draw(textureId, quadsOfPage);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawSpritesOneByOne()
    {
        for (var i = 0; i < spriteDraws.Count; i++)
        {
            var (entry, placement, tint) = spriteDraws[i];
            if (!clip.Touches(Bounds(placement))) continue;
            var source = entry.Source;
            if (placement.FlipX) source.Width = -source.Width;
            if (placement.FlipY) source.Height = -source.Height;
            var texture = atlas.Texture(entry.Page);
            drawCalls.Draw(texture.Id);
            Raylib.DrawTexturePro(texture, source, placement.Destination, placement.Origin, placement.Rotation, tint);
        }
    }

    /// <summary>One sprite's four corners, counter-clockwise from the top-left, with their texture coordinates.</summary>
    private static void WriteQuad(Rectangle source, in SpritePlacement placement, float pageWidth, float pageHeight)
    {
        var u0 = source.X / pageWidth;
        var u1 = (source.X + source.Width) / pageWidth;
        var v0 = source.Y / pageHeight;
        var v1 = (source.Y + source.Height) / pageHeight;
        if (placement.FlipX) (u0, u1) = (u1, u0);
        if (placement.FlipY) (v0, v1) = (v1, v0);

        var dest = placement.Destination;
        var origin = placement.Origin;
        Vector2 topLeft, topRight, bottomLeft, bottomRight;
        if (placement.Rotation == 0)
        {
            var x = dest.X - origin.X;
            var y = dest.Y - origin.Y;
            topLeft = new Vector2(x, y);
            topRight = new Vector2(x + dest.Width, y);
            bottomLeft = new Vector2(x, y + dest.Height);
            bottomRight = new Vector2(x + dest.Width, y + dest.Height);
        }
        else
        {
            var radians = placement.Rotation * (MathF.PI / 180f);
            var sin = MathF.Sin(radians);
            var cos = MathF.Cos(radians);
            var dx = -origin.X;
            var dy = -origin.Y;
            topLeft = new Vector2(dest.X + dx * cos - dy * sin, dest.Y + dx * sin + dy * cos);
            topRight = new Vector2(dest.X + (dx + dest.Width) * cos - dy * sin, dest.Y + (dx + dest.Width) * sin + dy * cos);
            bottomLeft = new Vector2(dest.X + dx * cos - (dy + dest.Height) * sin, dest.Y + dx * sin + (dy + dest.Height) * cos);
            bottomRight = new Vector2(dest.X + (dx + dest.Width) * cos - (dy + dest.Height) * sin,
                dest.Y + (dx + dest.Width) * sin + (dy + dest.Height) * cos);
        }
        QuadWriter.TexCoord(u0, v0);
        QuadWriter.Vertex(topLeft.X, topLeft.Y);
        QuadWriter.TexCoord(u0, v1);
        QuadWriter.Vertex(bottomLeft.X, bottomLeft.Y);
        QuadWriter.TexCoord(u1, v1);
        QuadWriter.Vertex(bottomRight.X, bottomRight.Y);
        QuadWriter.TexCoord(u1, v0);
        QuadWriter.Vertex(topRight.X, topRight.Y);
    }

    // ------------------------------------------------------------------ canvases

    private void DrawWidgets(IReadOnlyList<Graphic> widgets)
    {
        for (var i = 0; i < widgets.Count; i++)
        {
            var g = widgets[i];
            if (!clip.Touches(widgetBounds[i]) || !TryGetBox(g, out var box)) continue;
            var color = WithButtonState(g, g.Color);
            switch (g)
            {
                case Image image: DrawImage(image, box, color); break;
                case Label label: ShowLabel(label, box, color, TextPass.Draw); break;
            }
        }
    }

    /// <summary>The widget's rectangle on the picture (y down); false when it has none or it is empty.</summary>
    private static bool TryGetBox(Graphic g, out Rectangle box)
    {
        box = default;
        var layout = g.Owner.Get<RectLayout>();
        if (layout is null) return false;
        var rect = layout.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        box = new Rectangle(rect.X, LogicalHeight - rect.Y - rect.Height, rect.Width, rect.Height);
        return true;
    }

    /// <summary>
    /// A pressed button darkens; one under the resting mouse lightens; one that takes no clicks turns
    /// grey and half transparent. Its icon and caption (widgets below it) change with it.
    /// </summary>
    private EngineColor WithButtonState(Graphic g, EngineColor color)
    {
        var button = OwningButton(g.Owner);
        if (button is null) return color;
        if (!button.Enabled || !button.Interactable)
        {
            var grey = (color.R + color.G + color.B) / 3f;
            return new EngineColor(
                (color.R + grey) / 2 * 0.8f, (color.G + grey) / 2 * 0.8f, (color.B + grey) / 2 * 0.8f, color.A * 0.5f);
        }
        if (button.IsPressed) return new EngineColor(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f, color.A);
        // Its face and pictures lighten; its caption keeps the dark letters it is read by.
        if (button == hovered && g is Image) return Lighter(color, HoverLight);
        return color;
    }

    /// <summary>How far a hovered button's colours go toward white.</summary>
    private const float HoverLight = 0.25f;

    private static EngineColor Lighter(EngineColor c, float t) =>
        new(c.R + (1 - c.R) * t, c.G + (1 - c.G) * t, c.B + (1 - c.B) * t, c.A);

    /// <summary>The button on the widget's object or the nearest one above it on the same canvas.</summary>
    private static Button? OwningButton(SceneObject widget)
    {
        for (var o = widget; o is not null; o = o.Parent)
        {
            if (o.Get<Button>() is { } button) return button;
            if (o.Get<Canvas>() is not null) return null;
        }
        return null;
    }

    private static readonly RayColor FocusColor = new(255, 255, 255, 255);
    private static readonly RayColor FocusShadow = new(20, 24, 60, 255);
    private const float FocusGap = 5;
    private const float FocusThickness = 4;

    /// <summary>The keyboard focus: a white frame with a dark rim just outside the focused button.</summary>
    private static Vector4 FocusBounds(Rect rect) =>
        new(rect.X - FocusGap - 1, LogicalHeight - rect.Y - rect.Height - FocusGap - 1,
            rect.X + rect.Width + FocusGap + 1, LogicalHeight - rect.Y + FocusGap + 1);

    private void DrawFocus(Rect rect)
    {
        if (!clip.Touches(FocusBounds(rect))) return;
        var box = new Rectangle(rect.X - FocusGap, LogicalHeight - rect.Y - rect.Height - FocusGap,
            rect.Width + 2 * FocusGap, rect.Height + 2 * FocusGap);
        Frame(box, FocusThickness + 2, FocusShadow);
        Frame(new Rectangle(box.X + 1, box.Y + 1, box.Width - 2, box.Height - 2), FocusThickness, FocusColor);
    }

    private void Frame(Rectangle box, float thickness, RayColor color)
    {
        if (preparingAds) return;
        var entry = atlas.White;
        var texture = atlas.Texture(entry.Page);
        drawCalls.Draw(texture.Id, 4);
        Raylib.DrawTexturePro(texture, entry.Source, new Rectangle(box.X, box.Y, box.Width, thickness), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(texture, entry.Source, new Rectangle(box.X, box.Y + box.Height - thickness, box.Width, thickness), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(texture, entry.Source, new Rectangle(box.X, box.Y, thickness, box.Height), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(texture, entry.Source, new Rectangle(box.X + box.Width - thickness, box.Y, thickness, box.Height), Vector2.Zero, 0, color);
    }

    private void DrawImage(Image image, Rectangle box, EngineColor color)
    {
        if (color.A <= 0) return;
        var entry = image.Sprite is null ? atlas.White : atlas.Get(image.Sprite);
        if (image.Sprite is not null && image.PreserveAspect)
            box = FitInside(box, image.Sprite.Width, image.Sprite.Height);
        var texture = atlas.Texture(entry.Page);
        drawCalls.Draw(texture.Id);
        Raylib.DrawTexturePro(texture, entry.Source, box, Vector2.Zero, 0, color.ToRaylib());
    }

    private static Rectangle FitInside(Rectangle box, int pictureWidth, int pictureHeight)
    {
        var scale = MathF.Min(box.Width / pictureWidth, box.Height / pictureHeight);
        var w = pictureWidth * scale;
        var h = pictureHeight * scale;
        return new Rectangle(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);
    }

    private void ShowLabel(Label label, Rectangle box, EngineColor color, TextPass pass)
    {
        if (label.TextSpan.IsEmpty || color.A <= 0 || label.FontSize <= 0) return;
        var edge = label.EdgeColor;
        var edgeTint = edge.WithAlpha(edge.A * color.A).ToRaylib();
        ShowText(label.TextSpan, label.FontSize, box, label.Align, color.ToRaylib(), label.Edge, label.EdgeWidth, edgeTint, pass);
    }

    /// <summary>What <see cref="ShowText"/> does with each line.</summary>
    private enum TextPass
    {
        /// <summary>Asks the text cache for it, before the frame is drawn.</summary>
        Prepare,
        /// <summary>Draws it, from the text cache if it is there.</summary>
        Draw,
        /// <summary>Draws it letter by letter (text the cache is never asked for).</summary>
        DrawLetters,
    }

    /// <summary>
    /// Text in a box, wrapped to its width and centred in its height, each line at whole pixels (which
    /// keeps the letters crisp), with its edge under it.
    /// </summary>
    private void ShowText(ReadOnlySpan<char> text, float size, Rectangle box, TextAlign align, RayColor tint,
        TextEdge edge, float edgeWidth, RayColor edgeTint, TextPass pass)
    {
        var spacing = font.Spacing(size);
        var lines = WrappedLines(text, size, spacing, box.Width);
        var lineHeight = size * 1.15f;
        var blockHeight = size + lineHeight * (lines.Length - 1);
        var y = box.Y + (box.Height - blockHeight) / 2;
        foreach (var line in lines)
        {
            if (line.Letters > 0)
            {
                var x = align switch
                {
                    TextAlign.Left => box.X,
                    TextAlign.Right => box.X + box.Width - line.Width(size),
                    _ => box.X + (box.Width - line.Width(size)) / 2,
                };
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                var key = TextKey.For(line.Text, size, spacing, edge, edgeWidth, edgeTint.A, at);
                if (pass == TextPass.Prepare)
                {
                    NoteLine(at, line.Width(size), size, edgeWidth);
                    if (textCache?.Prepare(key) == true) heldNow++;
                }
                else if (pass == TextPass.DrawLetters || textCache is null || !textCache.TryDraw(key, at, tint, edgeTint))
                    DrawLetters(key, line, at, tint, edgeTint);
            }
            y += lineHeight;
        }
    }

    /// <summary>A line drawn letter by letter: the copies of its edge in the edge colour, then its letters over them.</summary>
    private void DrawLetters(in TextKey key, TextLine line, Vector2 at, RayColor tint, RayColor edgeTint)
    {
        foreach (var step in TextEdges.Steps(key.Edge))
            DrawText(line, TextEdges.CopyAt(at, step, key.EdgeWidth), key.Size, key.Spacing, edgeTint);
        DrawText(line, at, key.Size, key.Spacing, tint);
    }

    /// <summary>One wrapped line at a canvas point (y down), straight from its UTF-8 bytes.</summary>
    private unsafe void DrawText(TextLine line, Vector2 at, float size, float spacing, RayColor tint)
    {
        drawCalls.Draw(font.Font.Texture.Id, line.Letters);
        fixed (byte* text = line.Utf8)
            Raylib.DrawTextEx(font.Font, (sbyte*)text, at, size, spacing, tint);
    }

    /// <summary>
    /// The label's lines and their widths. A text without line breaks is one line when it fits its
    /// rectangle or has no space to break at: it is measured afresh each time, in a line kept for it,
    /// so a caption whose letters grow and shrink, or a clock, costs no memory. Texts that must wrap
    /// are measured once per text, size and rectangle width. The lines are the renderer's own: draw
    /// them at once, do not keep them.
    /// </summary>
    private TextLine[] WrappedLines(ReadOnlySpan<char> text, float size, float spacing, float width)
    {
        if (text.IndexOfAny(LineBreaks) < 0)
        {
            var line = oneLine[0].Say(text, font.Font, size, spacing);
            if (line.Width(size) <= width || !text.Contains(' ')) return oneLine;
        }
        var key = new WrapCache.Words(text, size, width);
        if (wrapCache.TryGet(key, out var lines)) return lines;
        lines = Wrap(text.ToString(), size, spacing, width);
        wrapCache.Add(key, lines);
        return lines;
    }

    private static ReadOnlySpan<char> LineBreaks => ['\n', '\r'];

    // Apart from the cache look-up, so that a look-up that finds the lines makes no closure.
    private TextLine[] Wrap(string text, float size, float spacing, float width)
    {
        var raylibFont = font.Font;
        var wrapped = TextLayout.Wrap(text, width, s => Raylib.MeasureTextEx(raylibFont, s, size, spacing).X);
        var lines = new TextLine[wrapped.Count];
        for (var i = 0; i < lines.Length; i++) lines[i] = new TextLine().Say(wrapped[i], raylibFont, size, spacing);
        return lines;
    }

    /// <summary>
    /// The lines of texts that must wrap, by text, letter size and rectangle width, looked up by the
    /// words where they lie (a label's own letters) so that finding them makes no string.
    /// </summary>
    private sealed class WrapCache
    {
        /// <summary>A text to look up.</summary>
        public readonly ref struct Words(ReadOnlySpan<char> text, float size, float width)
        {
            public readonly ReadOnlySpan<char> Text = text;
            public readonly float Size = size;
            public readonly float Width = width;
        }

        private readonly record struct Key(string Text, float Size, float Width);

        private readonly Dictionary<Key, TextLine[]> lines;
        private readonly Dictionary<Key, TextLine[]>.AlternateLookup<Words> byWords;

        public WrapCache()
        {
            lines = new Dictionary<Key, TextLine[]>(new KeyComparer());
            byWords = lines.GetAlternateLookup<Words>();
        }

        public bool TryGet(in Words words, out TextLine[] found) => byWords.TryGetValue(words, out found!);

        public void Add(in Words words, TextLine[] wrapped)
        {
            // Texts that change every frame would grow the cache without end.
            if (lines.Count > 512) lines.Clear();
            byWords.TryAdd(words, wrapped);
        }

        private sealed class KeyComparer : IEqualityComparer<Key>, IAlternateEqualityComparer<Words, Key>
        {
            public bool Equals(Key x, Key y) => x == y;

            public int GetHashCode(Key key) => HashCode.Combine(string.GetHashCode(key.Text, StringComparison.Ordinal), key.Size, key.Width);

            public bool Equals(Words words, Key key) =>
                words.Size == key.Size && words.Width == key.Width && words.Text.SequenceEqual(key.Text);

            public int GetHashCode(Words words) => HashCode.Combine(string.GetHashCode(words.Text, StringComparison.Ordinal), words.Size, words.Width);

            public Key Create(Words words) => new(words.Text.ToString(), words.Size, words.Width);
        }
    }

    /// <summary>How the last frame drew its text, for the log.</summary>
    public string TextReport() => textCache?.Report() ?? "Text: drawn letter by letter, without the cache.";

    private readonly RedrawCount redrawn = new(LogicalWidth * LogicalHeight);

    /// <summary>How much of the picture the frames drew again, for the log.</summary>
    public string RedrawReport() => redrawn.Report();

    public void Dispose() => textCache?.Dispose();
}
