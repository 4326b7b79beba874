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
/// Draws one frame of a world into the logical 1280 x 720 target: the world's sprites the
/// camera sees, in order, then every canvas's widgets on top, bottom first. The engine's y axis
/// points up; raylib's points down, so every y is flipped here and nowhere else.
/// </summary>
internal sealed class Renderer
{
    public const int LogicalWidth = (int)Camera.CanvasWidth;
    public const int LogicalHeight = (int)Camera.CanvasHeight;

    private static readonly RayColor Background = new(18, 20, 28, 255);

    private readonly SpriteAtlas atlas;
    private readonly LoadedFont font;
    private readonly DrawCallCounter drawCalls;
    private readonly List<SpriteDraw> spriteDraws = new();
    private readonly Dictionary<(string Text, float Size, float Width), TextLine[]> wrapCache = new();

    /// <summary>A sprite of this frame that the camera sees, placed, waiting to be drawn.</summary>
    private readonly record struct SpriteDraw(AtlasEntry Entry, SpritePlacement Placement, RayColor Tint);

    /// <summary>A wrapped line of a label: its text as raylib reads it (UTF-8, ending in 0) and its width.</summary>
    private sealed class TextLine(byte[] utf8, int letters, float width)
    {
        public byte[] Utf8 { get; } = utf8;
        public int Letters { get; } = letters;
        public float Width { get; } = width;
    }

    public Renderer(SpriteAtlas atlas, LoadedFont font, DrawCallCounter drawCalls)
    {
        this.atlas = atlas;
        this.font = font;
        this.drawCalls = drawCalls;
    }

    /// <summary>
    /// Draws the frame into <paramref name="target"/>, or, when it is null, into the window between the
    /// caller's begin and end of drawing (the window must then be the picture's own size).
    /// </summary>
    public void Draw(World world, RenderTexture2D? target)
    {
        // Pack new pictures (of this frame's sprites and widgets) before anything is drawn.
        PlaceSprites(world);
        var widgets = world.Ui.CollectDrawOrder();
        for (var i = 0; i < widgets.Count; i++)
            if (widgets[i] is Image { Sprite: { } s }) atlas.Get(s);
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
        Raylib.EndBlendMode();
        if (target is not null) Raylib.EndTextureMode();
        drawCalls.BreakBatch();
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // ------------------------------------------------------------------ world sprites

    /// <summary>
    /// Places the sprites the camera sees, bottom first. The world keeps its sprites in draw order,
    /// so nothing is sorted here; sprites wholly outside the view are skipped.
    /// </summary>
    private void PlaceSprites(World world)
    {
        spriteDraws.Clear();
        var camera = world.Camera;
        var view = ViewBox.Of(camera);
        var sprites = world.Sprites.InDrawOrder;
        for (var i = 0; i < sprites.Count; i++)
        {
            var renderer = sprites[i];
            if (renderer.Sprite is not { } sprite) continue;
            var owner = renderer.Owner;
            if (owner.IsDestroyRequested || !owner.IsActive) continue;
            if (!SpritePlacement.TryPlace(renderer, sprite, camera, view, out var placement)) continue;
            spriteDraws.Add(new SpriteDraw(atlas.Get(sprite), placement, renderer.Color.ToRaylib()));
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
    /// A pressed button darkens; one that takes no clicks turns grey and half transparent. Its icon and
    /// caption (widgets below it) change with it.
    /// </summary>
    private static EngineColor WithButtonState(Graphic g, EngineColor color)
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
        return color;
    }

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
        foreach (var line in lines)
        {
            if (line.Letters > 0)
            {
                var x = label.Align switch
                {
                    TextAlign.Left => box.X,
                    TextAlign.Right => box.X + box.Width - line.Width,
                    _ => box.X + (box.Width - line.Width) / 2,
                };
                drawCalls.Draw(font.Font.Texture.Id, line.Letters);
                // Whole pixels keep the letters crisp.
                fixed (byte* text = line.Utf8)
                    Raylib.DrawTextEx(font.Font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, tint);
            }
            y += lineHeight;
        }
    }

    /// <summary>The label's lines and their widths, measured once per text, size and rectangle width.</summary>
    private TextLine[] WrappedLines(string text, float size, float spacing, float width)
    {
        if (wrapCache.TryGetValue((text, size, width), out var lines)) return lines;
        // Texts that change every frame (scores, timers) would grow the cache without end.
        if (wrapCache.Count > 512) wrapCache.Clear();
        lines = Wrap(text, size, spacing, width);
        wrapCache.Add((text, size, width), lines);
        return lines;
    }

    private TextLine[] Wrap(string text, float size, float spacing, float width)
    {
        var raylibFont = font.Font;
        float Measure(string s) => Raylib.MeasureTextEx(raylibFont, s, size, spacing).X;
        var wrapped = TextLayout.Wrap(text, width, Measure);
        var lines = new TextLine[wrapped.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = wrapped[i];
            var utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
            System.Text.Encoding.UTF8.GetBytes(line, utf8);
            lines[i] = new TextLine(utf8, line.Length, Measure(line));
        }
        return lines;
    }
}
