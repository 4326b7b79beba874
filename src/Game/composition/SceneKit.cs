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

    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomCenter = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopCenter = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);

    public static readonly Color PanelTint = new(0.09f, 0.11f, 0.2f, 0.92f);
    public static readonly Color ButtonTint = new(0.95f, 0.72f, 0.2f);
    public static readonly Color TextColor = new(1f, 0.97f, 0.88f);
    public static readonly Color DarkText = new(0.12f, 0.08f, 0.05f);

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

    /// <summary>
    /// The field every outdoor scene stands on: the backdrop with its horizon at the walkers' line
    /// y = 0, the grass strip along that line and the dirt below it.
    /// </summary>
    public void Field()
    {
        Sprite("arka_plan", Art.Backdrops[0], new Vector3(0, 3.2f, 0), order: -100);
        var dirt = Sprite("toprak", Art.White, new Vector3(0, -2.9f, 0), order: -60);
        dirt.Get<SpriteRenderer>()!.Color = Color.FromBytes(92, 62, 40);
        // The white sprite is one pixel at 16 pixels a unit: scale it to 20 x 4.6 units.
        dirt.Transform.LocalScale = new Vector3(20 * 16, 4.6f * 16, 1);
        var groundWidth = Art.Ground.WorldSize.X;
        for (var x = -9f; x <= 9f; x += groundWidth)
            Sprite("zemin görünüm", Art.Ground, new Vector3(x, -0.5f, 0), order: -50);
    }

    /// <summary>A canvas covering the whole view.</summary>
    public SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = World.Create(name);
        o.Add<Canvas>().SortOrder = sortOrder;
        o.Add<RectLayout>().Fill();
        return o;
    }

    /// <summary>An empty widget that groups others (a panel without a picture).</summary>
    public SceneObject Group(SceneObject parent, string name)
    {
        var o = World.Create(name, parent: parent);
        o.Add<RectLayout>().Fill();
        return o;
    }

    /// <summary>A picture on a canvas, placed by one anchor.</summary>
    public Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null, bool receivesPointer = false, Vector2? pivot = null)
    {
        var o = World.Create(name, parent: parent);
        o.Add<RectLayout>().Place(anchor, offset, size, pivot);
        var image = o.Add<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.ReceivesPointer = receivesPointer;
        return image;
    }

    /// <summary>A panel: a framed box that catches the pointers that fall on it.</summary>
    public SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var image = Image(parent, name, Art.Panel, anchor, offset, size, Color.White, receivesPointer: true);
        return image.Owner;
    }

    public Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = 28, TextAlign align = TextAlign.Center, Color? color = null, Vector2? pivot = null)
    {
        var o = World.Create(name, parent: parent);
        o.Add<RectLayout>().Place(anchor, offset, size, pivot);
        var label = o.Add<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        label.Color = color ?? TextColor;
        return label;
    }

    /// <summary>A button placed by its centre in canvas pixels (from the canvas's bottom-left corner).</summary>
    public Button CenteredButton(SceneObject parent, string name, string caption, Vector2 center, Vector2 size,
        Action? onClick, Sprite? icon = null, float fontSize = 26, params Engine.Input.Key[] keys) =>
        Button(parent, name, caption, BottomLeft, center, size, onClick, icon, fontSize, Center, keys);

    /// <summary>A button with a caption (or an icon), calling <paramref name="onClick"/>; optional keys press it too.</summary>
    public Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Action? onClick, Sprite? icon = null, float fontSize = 26, Vector2? pivot = null, params Engine.Input.Key[] keys)
    {
        var o = World.Create(name, parent: parent);
        o.Add<RectLayout>().Place(anchor, offset, size, pivot);
        var face = o.Add<Image>();
        face.Sprite = Art.ButtonFrame;
        face.Color = ButtonTint;
        var button = o.Add<Button>();
        if (onClick is not null) button.AddListener(onClick);
        if (icon is not null)
        {
            var iconSize = MathF.Min(size.X, size.Y) * 0.7f;
            Image(o, name + " icon", icon, Center, Vector2.Zero, new Vector2(iconSize, iconSize));
        }
        if (caption.Length > 0)
        {
            var text = World.Create(name + " caption", parent: o);
            text.Add<RectLayout>().Fill(4);
            var label = text.Add<Label>();
            label.Text = caption;
            label.FontSize = fontSize;
            label.Color = DarkText;
        }
        foreach (var key in keys)
        {
            var binding = o.Add<Engine.Input.ButtonKeyBinding>();
            binding.Key = key;
            binding.Button = button;
        }
        return button;
    }
}
