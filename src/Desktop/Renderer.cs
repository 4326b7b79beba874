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
/// Draws one frame of a world into the logical 1280 x 720 target: the world's sprites through the
/// camera, sorted by order, then every canvas's widgets on top, bottom first, and the demo ad
/// network's ads over everything. The engine's y axis
/// points up; raylib's points down, so every y is flipped here and nowhere else.
/// </summary>
internal sealed partial class Renderer
{
    public const int LogicalWidth = (int)Camera.CanvasWidth;
    public const int LogicalHeight = (int)Camera.CanvasHeight;

    private static readonly RayColor Background = new(18, 20, 28, 255);

    private readonly SpriteAtlas atlas;
    private readonly LoadedFont font;
    private readonly DrawCallCounter drawCalls;
    private readonly DemoAds.DemoAdNetwork? ads;
    private readonly List<(SpriteRenderer Renderer, int Sequence)> spriteQueue = new();
    private readonly Dictionary<(string Text, float Size, float Width), List<(string Text, float Width)>> wrapCache = new();

    public Renderer(SpriteAtlas atlas, LoadedFont font, DrawCallCounter drawCalls, DemoAds.DemoAdNetwork? ads = null)
    {
        this.atlas = atlas;
        this.font = font;
        this.drawCalls = drawCalls;
        this.ads = ads;
    }

    /// <summary>The button under the resting mouse this frame, drawn lighter.</summary>
    private Button? hovered;

    public void Draw(World world, RenderTexture2D target)
    {
        hovered = world.Ui.Hovered;
        // Asked before the widgets are collected: finding it walks the same widget list.
        var focused = world.Ui.Focus.Visible?.Owner.Get<RectLayout>();
        CollectSprites(world);
        // Pack new pictures (of this frame's sprites and widgets) before anything is drawn.
        foreach (var (renderer, _) in spriteQueue) atlas.Get(renderer.Sprite!);
        var widgets = world.Ui.CollectDrawOrder();
        foreach (var g in widgets)
            if (g is Image { Sprite: { } s }) atlas.Get(s);
        PackAdPictures();
        atlas.Upload();

        Raylib.BeginTextureMode(target);
        drawCalls.BreakBatch();
        // Colour blends as usual; alpha accumulates towards opaque, so the target (and the
        // screenshot taken from it) stays fully opaque where translucent things were drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.ClearBackground(Background);
        DrawSprites(world.Camera);
        DrawWidgets(widgets);
        if (focused is not null) DrawFocus(focused.Rect);
        DrawAds();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        drawCalls.BreakBatch();
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // ------------------------------------------------------------------ world sprites

    private void CollectSprites(World world)
    {
        spriteQueue.Clear();
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyRequested || !o.IsActive) continue;
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is SpriteRenderer { Sprite: not null } r) spriteQueue.Add((r, spriteQueue.Count));
            }
        }
        // Sequence breaks ties, so equal orders keep creation order (List.Sort alone is not stable).
        spriteQueue.Sort(static (a, b) =>
        {
            var byOrder = a.Renderer.Order.CompareTo(b.Renderer.Order);
            return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
        });
    }

    private void DrawSprites(Camera camera)
    {
        var pixelsPerUnit = camera.PixelsPerUnit;
        foreach (var (renderer, _) in spriteQueue)
        {
            var sprite = renderer.Sprite!;
            var transform = renderer.Owner.Transform;
            var scale = transform.Scale;
            var entry = atlas.Get(sprite);

            var width = sprite.WorldSize.X * MathF.Abs(scale.X) * pixelsPerUnit;
            var height = sprite.WorldSize.Y * MathF.Abs(scale.Y) * pixelsPerUnit;
            if (width <= 0 || height <= 0) continue;

            // A mirrored sprite turns about the mirrored pivot, so the pivot stays on the same world point.
            var flipX = renderer.FlipX ^ (scale.X < 0);
            var flipY = scale.Y < 0;
            var pivotX = flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
            var pivotY = flipY ? 1 - sprite.Pivot.Y : sprite.Pivot.Y;

            var source = entry.Source;
            if (flipX) source.Width = -source.Width;
            if (flipY) source.Height = -source.Height;

            var canvas = camera.WorldToCanvas(transform.Position);
            var destination = new Rectangle(canvas.X, LogicalHeight - canvas.Y, width, height);
            var origin = new Vector2(pivotX * width, (1 - pivotY) * height);
            // World angles turn counter-clockwise with y up; raylib's turn clockwise with y down.
            var rotation = -transform.Rotation.Z;

            var texture = atlas.Texture(entry.Page);
            drawCalls.Draw(texture.Id);
            Raylib.DrawTexturePro(texture, source, destination, origin, rotation, renderer.DrawColor.ToRaylib());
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

    private void DrawLabel(Label label, Rectangle box, EngineColor color)
    {
        if (string.IsNullOrEmpty(label.Text) || color.A <= 0 || label.FontSize <= 0) return;
        var size = label.FontSize;
        var spacing = font.Spacing(size);
        var lines = WrappedLines(label.Text, size, spacing, box.Width);
        var lineHeight = size * 1.15f;
        var blockHeight = size + lineHeight * (lines.Count - 1);
        var y = box.Y + (box.Height - blockHeight) / 2;
        var tint = color.ToRaylib();
        var edge = label.EdgeColor;
        var edgeTint = edge.WithAlpha(edge.A * color.A).ToRaylib();
        foreach (var (line, width) in lines)
        {
            if (line.Length > 0)
            {
                var x = label.Align switch
                {
                    TextAlign.Left => box.X,
                    TextAlign.Right => box.X + box.Width - width,
                    _ => box.X + (box.Width - width) / 2,
                };
                // Whole pixels keep the letters crisp.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                DrawEdge(label, line, at, size, spacing, edgeTint);
                drawCalls.Draw(font.Font.Texture.Id, line.Length);
                Raylib.DrawTextEx(font.Font, line, at, size, spacing, tint);
            }
            y += lineHeight;
        }
    }

    /// <summary>Unit steps round a point: eight for an outline, one down and right for a shadow.</summary>
    private static readonly Vector2[] OutlineSteps =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f)];
    private static readonly Vector2[] ShadowSteps = [new(0.8f, 0.8f)];

    /// <summary>The label's shadow or outline: copies of its letters in the edge colour, under them.</summary>
    private void DrawEdge(Label label, string line, Vector2 at, float size, float spacing, RayColor tint)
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
        {
            drawCalls.Draw(font.Font.Texture.Id, line.Length);
            Raylib.DrawTextEx(font.Font, line, new Vector2(MathF.Round(at.X + step.X * reach), MathF.Round(at.Y + step.Y * reach)), size, spacing, tint);
        }
    }

    /// <summary>The label's lines and their widths, measured once per text, size and rectangle width.</summary>
    private List<(string Text, float Width)> WrappedLines(string text, float size, float spacing, float width)
    {
        var key = (text, size, width);
        if (wrapCache.TryGetValue(key, out var lines)) return lines;
        // Texts that change every frame (scores, timers) would grow the cache without end.
        if (wrapCache.Count > 512) wrapCache.Clear();
        float Measure(string s) => Raylib.MeasureTextEx(font.Font, s, size, spacing).X;
        lines = TextLayout.Wrap(text, width, Measure).Select(line => (line, Measure(line))).ToList();
        wrapCache.Add(key, lines);
        return lines;
    }
}
