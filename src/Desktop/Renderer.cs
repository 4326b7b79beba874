using System.Numerics;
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
/// and nowhere else. A steady frame allocates nothing.
/// </summary>
internal sealed partial class Renderer
{
    public const int LogicalWidth = (int)Camera.CanvasWidth;
    public const int LogicalHeight = (int)Camera.CanvasHeight;

    private static readonly RayColor Background = new(18, 20, 28, 255);

    private readonly SpriteAtlas atlas;
    private readonly LoadedFont font;
    private readonly DrawCallCounter drawCalls;
    private DemoAds.DemoAdNetwork? ads;
    // Room for more sprites than a screen shows, so a growing crowd never grows the list mid-play.
    private readonly List<SpriteDraw> spriteDraws = new(2048);
    private readonly VisibleSprites visibleSprites = new();
    private readonly Dictionary<(string Text, float Size, float Width), TextLine[]> wrapCache = new();
    // The one line of a text drawn now, laid out afresh each time (see WrappedLines).
    private readonly TextLine[] oneLine = [new TextLine()];

    /// <summary>A sprite of this frame that the camera sees, placed, waiting to be drawn.</summary>
    private readonly record struct SpriteDraw(AtlasEntry Entry, SpritePlacement Placement, RayColor Tint);

    /// <summary>A line of a label: its text as raylib reads it (UTF-8, ending in 0) and its width.</summary>
    private sealed class TextLine
    {
        private float width;

        /// <summary>The text's UTF-8 bytes and a 0; the buffer may be longer.</summary>
        public byte[] Utf8 { get; private set; } = [];

        public int Letters { get; private set; }

        /// <summary>The width at <paramref name="size"/>: a line's width grows in step with its letters, spacing included.</summary>
        public float Width(float size) => width * size;

        /// <summary>Makes the line say <paramref name="text"/>, measured at a letter height, in its own buffer (grown only for a longer text).</summary>
        public unsafe TextLine Say(string text, Font font, float size, float spacing)
        {
            var length = System.Text.Encoding.UTF8.GetByteCount(text);
            if (Utf8.Length < length + 1) Utf8 = new byte[Math.Max(length + 1, 2 * Utf8.Length)];
            System.Text.Encoding.UTF8.GetBytes(text, Utf8);
            Utf8[length] = 0;
            Letters = text.Length;
            fixed (byte* bytes = Utf8)
                width = length == 0 ? 0 : Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing).X / size;
            return this;
        }
    }

    public Renderer(SpriteAtlas atlas, LoadedFont font, DrawCallCounter drawCalls, DemoAds.DemoAdNetwork? ads = null)
    {
        this.atlas = atlas;
        this.font = font;
        this.drawCalls = drawCalls;
        this.ads = ads;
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
    public void Draw(World world, RenderTexture2D? target)
    {
        hovered = world.Ui.Hovered;
        // Asked before the widgets are collected: finding it walks the same widget list.
        var focused = world.Ui.Focus.Visible?.Owner.Get<RectLayout>();
        // Pack new pictures (of this frame's sprites and widgets) before anything is drawn.
        PlaceSprites(world);
        var widgets = world.Ui.CollectDrawOrder();
        for (var i = 0; i < widgets.Count; i++)
            if (widgets[i] is Image { Sprite: { } s }) atlas.Get(s);
        PackAdPictures();
        atlas.Upload();

        if (target is { } texture) Raylib.BeginTextureMode(texture);
        drawCalls.BreakBatch();
        // Colour blends as usual; alpha accumulates towards opaque, so the target (and the
        // screenshot taken from it) stays fully opaque where translucent things were drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.ClearBackground(Background);
        DrawSprites();
        DrawWidgets(widgets);
        if (focused is not null) DrawFocus(focused.Rect);
        DrawAds();
        Raylib.EndBlendMode();
        if (target is not null) Raylib.EndTextureMode();
        drawCalls.BreakBatch();
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // ------------------------------------------------------------------ world sprites

    /// <summary>Places the sprites the camera sees, bottom first.</summary>
    private void PlaceSprites(World world)
    {
        spriteDraws.Clear();
        var visible = visibleSprites.Find(world);
        for (var i = 0; i < visible.Count; i++)
        {
            var (renderer, sprite, placement) = visible[i];
            spriteDraws.Add(new SpriteDraw(atlas.Get(sprite), placement, renderer.DrawColor.ToRaylib()));
        }
    }

    private void DrawSprites()
    {
        for (var i = 0; i < spriteDraws.Count; i++)
        {
            var (entry, placement, tint) = spriteDraws[i];
            var source = entry.Source;
            if (placement.FlipX) source.Width = -source.Width;
            if (placement.FlipY) source.Height = -source.Height;
            var texture = atlas.Texture(entry.Page);
            drawCalls.Draw(texture.Id);
            Raylib.DrawTexturePro(texture, source, placement.Destination, placement.Origin, placement.Rotation, tint);
        }
    }

    // ------------------------------------------------------------------ canvases

    private void DrawWidgets(IReadOnlyList<Graphic> widgets)
    {
        for (var i = 0; i < widgets.Count; i++)
        {
            var g = widgets[i];
            var layout = g.Owner.Get<RectLayout>();
            if (layout is null) continue;
            var rect = layout.Rect;
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            var box = new Rectangle(rect.X, LogicalHeight - rect.Y - rect.Height, rect.Width, rect.Height);
            var color = WithButtonState(g, g.Color);
            switch (g)
            {
                case Image image: DrawImage(image, box, color); break;
                case Label label: DrawLabel(label, box, color); break;
            }
        }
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
    private void DrawFocus(Rect rect)
    {
        var box = new Rectangle(rect.X - FocusGap, LogicalHeight - rect.Y - rect.Height - FocusGap,
            rect.Width + 2 * FocusGap, rect.Height + 2 * FocusGap);
        Frame(box, FocusThickness + 2, FocusShadow);
        Frame(new Rectangle(box.X + 1, box.Y + 1, box.Width - 2, box.Height - 2), FocusThickness, FocusColor);
    }

    private void Frame(Rectangle box, float thickness, RayColor color)
    {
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

    private unsafe void DrawLabel(Label label, Rectangle box, EngineColor color)
    {
        if (string.IsNullOrEmpty(label.Text) || color.A <= 0 || label.FontSize <= 0) return;
        var size = label.FontSize;
        var spacing = font.Spacing(size);
        var lines = WrappedLines(label.Text, size, spacing, box.Width);
        var lineHeight = size * 1.15f;
        var blockHeight = size + lineHeight * (lines.Length - 1);
        var y = box.Y + (box.Height - blockHeight) / 2;
        var tint = color.ToRaylib();
        var edge = label.EdgeColor;
        var edgeTint = edge.WithAlpha(edge.A * color.A).ToRaylib();
        foreach (var line in lines)
        {
            if (line.Letters > 0)
            {
                var x = label.Align switch
                {
                    TextAlign.Left => box.X,
                    TextAlign.Right => box.X + box.Width - line.Width(size),
                    _ => box.X + (box.Width - line.Width(size)) / 2,
                };
                // Whole pixels keep the letters crisp.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                DrawEdge(label, line, at, size, spacing, edgeTint);
                DrawText(line, at, size, spacing, tint);
            }
            y += lineHeight;
        }
    }

    /// <summary>One wrapped line at a canvas point (y down), straight from its UTF-8 bytes.</summary>
    private unsafe void DrawText(TextLine line, Vector2 at, float size, float spacing, RayColor tint)
    {
        drawCalls.Draw(font.Font.Texture.Id, line.Letters);
        fixed (byte* text = line.Utf8)
            Raylib.DrawTextEx(font.Font, (sbyte*)text, at, size, spacing, tint);
    }

    /// <summary>Unit steps round a point: eight for an outline, one down and right for a shadow.</summary>
    private static readonly Vector2[] OutlineSteps =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f)];
    private static readonly Vector2[] ShadowSteps = [new(0.8f, 0.8f)];

    /// <summary>The label's shadow or outline: copies of its letters in the edge colour, under them.</summary>
    private void DrawEdge(Label label, TextLine line, Vector2 at, float size, float spacing, RayColor tint)
    {
        var steps = label.Edge switch
        {
            TextEdge.Outline => OutlineSteps,
            TextEdge.Shadow => ShadowSteps,
            _ => null,
        };
        if (steps is null || tint.A == 0) return;
        var reach = label.EdgeWidth;
        // y grows downwards here: a positive step goes down, as a shadow falls.
        foreach (var step in steps)
            DrawText(line, new Vector2(MathF.Round(at.X + step.X * reach), MathF.Round(at.Y + step.Y * reach)), size, spacing, tint);
    }

    /// <summary>
    /// The label's lines and their widths. A text without line breaks is one line when it fits its
    /// rectangle or has no space to break at: it is measured afresh each time, in a line kept for it,
    /// so a caption whose letters grow and shrink, or a clock, costs no memory. Texts that must wrap
    /// are measured once per text, size and rectangle width. The lines are the renderer's own: draw
    /// them at once, do not keep them.
    /// </summary>
    private TextLine[] WrappedLines(string text, float size, float spacing, float width)
    {
        if (text.IndexOfAny(LineBreaks) < 0)
        {
            var line = oneLine[0].Say(text, font.Font, size, spacing);
            if (line.Width(size) <= width || !text.Contains(' ')) return oneLine;
        }
        if (wrapCache.TryGetValue((text, size, width), out var lines)) return lines;
        // Texts that change every frame would grow the cache without end.
        if (wrapCache.Count > 512) wrapCache.Clear();
        lines = Wrap(text, size, spacing, width);
        wrapCache.Add((text, size, width), lines);
        return lines;
    }

    private static readonly char[] LineBreaks = ['\n', '\r'];

    // Apart from the cache look-up, so that a look-up that finds the lines makes no closure.
    private TextLine[] Wrap(string text, float size, float spacing, float width)
    {
        var raylibFont = font.Font;
        var wrapped = TextLayout.Wrap(text, width, s => Raylib.MeasureTextEx(raylibFont, s, size, spacing).X);
        var lines = new TextLine[wrapped.Count];
        for (var i = 0; i < lines.Length; i++) lines[i] = new TextLine().Say(wrapped[i], raylibFont, size, spacing);
        return lines;
    }
}
