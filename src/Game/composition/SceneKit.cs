using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// Small helpers the scene builders share: world sprites, canvases, panels, labels and buttons laid
/// out in canvas pixels (1280 x 720, origin bottom-left, y up).
/// </summary>
public sealed class SceneKit(World world, GameArt art)
{
    public World World { get; } = world;
    public GameArt Art { get; } = art;

    public static readonly Color PanelTint = new(0.09f, 0.11f, 0.2f, 0.92f);
    public static readonly Color ButtonTint = new(0.95f, 0.72f, 0.2f);
    public static readonly Color TextColor = new(1f, 0.97f, 0.88f);
    public static readonly Color DarkText = new(0.12f, 0.08f, 0.05f);
    /// <summary>Second lines on a panel: hints and advice.</summary>
    public static readonly Color SoftText = new(0.78f, 0.82f, 0.92f);
    /// <summary>Good news on a panel ("New best!").</summary>
    public static readonly Color HighlightText = new(1f, 0.84f, 0.3f);

    /// <summary>An object with a sprite in the world, at a position in world units.</summary>
    public SceneObject Sprite(string name, Sprite? sprite, Vector3 position, int order = 0, SceneObject? parent = null, string tag = "Untagged")
    {
        var o = World.Create(name, tag, parent);
        o.Transform.Position = position;
        var r = o.Add<SpriteRenderer>();
        r.Sprite = sprite;
        r.Order = order;
        return o;
    }

    /// <summary>Where the parts of the outdoor field lie, in world units.</summary>
    public static class FieldLayout
    {
        public static readonly Vector3 BackdropPosition = new(0, 3.2f, 0);
        public static readonly Vector3 DirtPosition = new(0, -2.9f, 0);
        /// <summary>The dirt's size in world units (the white sprite is one pixel at 16 pixels a unit).</summary>
        public static readonly Vector2 DirtSize = new(20, 4.6f);
        public static readonly Color DirtColor = Color.FromBytes(92, 62, 40);
        /// <summary>Height of the grass tiles' centres: their top edge is the walkers' line.</summary>
        public const float GroundY = -0.5f;
        public const float GroundFromX = -9f;
        public const float GroundToX = 9f;
        public const int BackdropOrder = -100;
        public const int DirtOrder = -60;
        public const int GroundOrder = -50;
    }

    /// <summary>
    /// The field every outdoor scene stands on: the backdrop with its horizon at the walkers' line
    /// y = 0, the grass strip along that line and the dirt below it.
    /// </summary>
    public void Field()
    {
        Sprite("arka_plan", Art.Backdrops[0], FieldLayout.BackdropPosition, order: FieldLayout.BackdropOrder);
        var dirt = Sprite("toprak", Art.White, FieldLayout.DirtPosition, order: FieldLayout.DirtOrder);
        dirt.Get<SpriteRenderer>()!.Color = FieldLayout.DirtColor;
        var pixelsPerUnit = Art.White.PixelsPerUnit;
        dirt.Transform.LocalScale = new Vector3(FieldLayout.DirtSize.X * pixelsPerUnit, FieldLayout.DirtSize.Y * pixelsPerUnit, 1);
        var groundWidth = Art.Ground.WorldSize.X;
        for (var x = FieldLayout.GroundFromX; x <= FieldLayout.GroundToX; x += groundWidth)
            Sprite("zemin görünüm", Art.Ground, new Vector3(x, FieldLayout.GroundY, 0), order: FieldLayout.GroundOrder);
    }

    /// <summary>A canvas covering the whole view.</summary>
    public SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = World.Create(name);
        o.Add<Canvas>().SortOrder = sortOrder;
        o.Add<RectLayout>().Fill();
        return o;
    }

    /// <summary>An empty widget that groups others (a panel without a picture), covering its parent.</summary>
    public SceneObject Group(SceneObject parent, string name)
    {
        var o = World.Create(name, parent: parent);
        o.Add<RectLayout>().Fill();
        return o;
    }

    /// <summary>An empty widget that groups others, placed in its parent.</summary>
    public SceneObject Group(SceneObject parent, string name, Place place) => Widget(parent, name, place);

    /// <summary>A picture on a canvas.</summary>
    public Image Image(SceneObject parent, string name, Sprite? sprite, Place place, ImageStyle? style = null)
    {
        style ??= ImageStyle.Plain;
        var o = Widget(parent, name, place);
        var image = o.Add<Image>();
        image.Sprite = sprite;
        image.Color = style.Color;
        image.ReceivesPointer = style.ReceivesPointer;
        image.PreserveAspect = style.PreserveAspect;
        return image;
    }

    /// <summary>A panel: a framed box that catches the pointers that fall on it.</summary>
    public SceneObject Panel(SceneObject parent, string name, Place place) =>
        Image(parent, name, Art.Panel, place, PanelStyle).Owner;

    private static readonly ImageStyle PanelStyle = new() { ReceivesPointer = true };

    public static readonly Color DimmerColor = new(0.02f, 0.03f, 0.08f, 0.6f);
    public static readonly Color PanelBacking = new(0.1f, 0.12f, 0.24f);
    /// <summary>How far a solid panel's backing stays inside its frame, so the frame's corners stay clear.</summary>
    public const float BackingInset = 20;

    /// <summary>
    /// A panel over the whole screen: everything below is dimmed and takes no pointers while it is
    /// shown. Returns the object that shows and hides it all, and the panel to fill.
    /// </summary>
    public (SceneObject Modal, SceneObject Panel) ModalPanel(SceneObject canvas, string name, Place place)
    {
        var modal = Image(canvas, name, Art.White, new Place(Anchors.Center, Vector2.Zero, new Vector2(Camera.CanvasWidth, Camera.CanvasHeight)),
            new ImageStyle { Color = DimmerColor, ReceivesPointer = true }).Owner;
        Image(modal, name + " zemin", Art.White, place with { Size = place.Size - new Vector2(2 * BackingInset, 2 * BackingInset) },
            new ImageStyle { Color = PanelBacking });
        return (modal, Panel(modal, name + " çerçeve", place));
    }

    /// <summary>
    /// A panel with a solid backing under its frame, so nothing behind it shows through. Returns the
    /// object that shows and hides it, and the framed panel to fill.
    /// </summary>
    public (SceneObject Root, SceneObject Panel) SolidPanel(SceneObject parent, string name, Place place)
    {
        var root = Widget(parent, name, place);
        var backing = Widget(root, name + " zemin", new Place(Anchors.Center, Vector2.Zero, place.Size - new Vector2(2 * BackingInset, 2 * BackingInset)));
        var fill = backing.Add<Image>();
        fill.Sprite = Art.White;
        fill.Color = PanelBacking;
        fill.ReceivesPointer = false;
        var frame = Image(root, name + " çerçeve", Art.Panel, new Place(Anchors.Center, Vector2.Zero, place.Size), PanelStyle).Owner;
        return (root, frame);
    }

    /// <summary>
    /// Makes a shown-and-hidden panel (such as <see cref="ModalPanel"/>'s) take Escape, which presses
    /// <paramref name="close"/>, and Enter, which presses <paramref name="main"/> (by default the same).
    /// </summary>
    public static void TakeKeys(SceneObject panel, Button close, Button? main = null)
    {
        var keys = panel.Add<CoveringPanel>();
        keys.Close = close;
        keys.Main = main ?? close;
    }

    public Label Text(SceneObject parent, string name, string text, Place place, TextStyle? style = null)
    {
        style ??= TextStyle.Body;
        var label = Widget(parent, name, place).Add<Label>();
        label.Text = text;
        label.FontSize = TextSize(style.FontSize, text, place.Size);
        label.Align = style.Align;
        label.Color = style.Color;
        label.Edge = style.Edge;
        return label;
    }

    /// <summary>Text of this size and smaller is small print: the key hints and the panels' notes.</summary>
    public const float SmallPrintSize = 24;
    /// <summary>How much larger small print gets with the player's larger-text option.</summary>
    public const float LargeTextScale = 1.2f;

    /// <summary>
    /// A letter height as the player's options want it: small print grows with larger text, where its
    /// box has room for it (judged by a generous average letter width), so a larger hint never spills
    /// over what stands beside it.
    /// </summary>
    public float TextSize(float fontSize, string text, Vector2 box)
    {
        if (fontSize > SmallPrintSize || !Options.GameOptions.Of(World).Current.LargeText) return fontSize;
        var larger = MathF.Round(fontSize * LargeTextScale);
        var lines = Math.Max(1, (int)(box.Y / (larger * LineHeightShare)));
        return EstimatedWidth(text, larger) <= box.X * lines ? larger : fontSize;
    }

    /// <summary>A line's height as a share of its letters' height.</summary>
    private const float LineHeightShare = 1.25f;
    /// <summary>An average letter's width as a share of its height, a little above the font's own.</summary>
    private const float LetterWidthShare = 0.45f;

    /// <summary>The widest paragraph of <paramref name="text"/>, as wrapping lays it out (runs of spaces as one).</summary>
    private static float EstimatedWidth(string text, float fontSize)
    {
        var widest = 0;
        foreach (var paragraph in text.Split('\n'))
            widest = Math.Max(widest, string.Join(' ', paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Length);
        return widest * fontSize * LetterWidthShare;
    }

    /// <summary>A button with a caption (or an icon), calling <paramref name="onClick"/>; the style's keys press it too.</summary>
    public Button Button(SceneObject parent, string name, string caption, Place place, Action? onClick, ButtonStyle? style = null)
    {
        style ??= ButtonStyle.Default;
        var o = Widget(parent, name, place);
        var face = o.Add<Image>();
        face.Sprite = Art.ButtonFrame;
        face.Color = style.Tint;
        var button = o.Add<Button>();
        if (onClick is not null) button.AddListener(onClick);
        if (style.Icon is not null)
        {
            var iconSide = MathF.Min(place.Size.X, place.Size.Y) * IconShare;
            Image(o, name + " icon", style.Icon, new Place(Anchors.Center, Vector2.Zero, new Vector2(iconSide, iconSide)));
        }
        if (caption.Length > 0)
        {
            var text = World.Create(name + " caption", parent: o);
            text.Add<RectLayout>().Fill(CaptionMargin);
            var label = text.Add<Label>();
            label.Text = caption;
            label.FontSize = style.FontSize;
            label.Color = DarkText;
        }
        foreach (var key in style.Keys)
        {
            var binding = o.Add<Engine.Input.ButtonKeyBinding>();
            binding.Key = key;
            binding.Button = button;
        }
        return button;
    }

    /// <summary>Share of a button's shorter side that its icon fills.</summary>
    private const float IconShare = 0.7f;
    /// <summary>Inset of a button's caption from its edges, in canvas pixels.</summary>
    private const float CaptionMargin = 4;

    private SceneObject Widget(SceneObject parent, string name, Place place)
    {
        var o = World.Create(name, parent: parent);
        o.Add<RectLayout>().Place(place.Anchor, place.Offset, place.Size, place.Pivot);
        return o;
    }
}
