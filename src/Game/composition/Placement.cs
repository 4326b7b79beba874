using System.Numerics;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Composition;

/// <summary>Points of a parent widget as fractions of its size, for anchors and pivots.</summary>
public static class Anchors
{
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomCenter = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopCenter = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
}

/// <summary>
/// Where a widget sits in its parent, in canvas pixels: the anchor point of the parent, the offset of
/// the widget's pivot from it, and the widget's size. The pivot defaults to the anchor, so an offset
/// from a corner or edge moves the widget inwards from there.
/// </summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Offset, Vector2 Size)
{
    /// <summary>The point of the widget that the offset places; null means the anchor.</summary>
    public Vector2? Pivot { get; init; }

    /// <summary>A widget placed by its centre, measured from the parent's bottom-left corner.</summary>
    public static Place Centered(Vector2 center, Vector2 size) => new(Anchors.BottomLeft, center, size) { Pivot = Anchors.Center };

    /// <summary>The same place, moved by <paramref name="delta"/> canvas pixels.</summary>
    public Place Moved(Vector2 delta) => this with { Offset = Offset + delta };
}

/// <summary>
/// How a text label looks. The defaults are the body text of every screen: light letters with a dark
/// outline, so they read over the sky, a cloud or the field as well as on a panel.
/// </summary>
public sealed record TextStyle
{
    /// <summary>Letter height in canvas pixels.</summary>
    public float FontSize { get; init; } = 28;
    public TextAlign Align { get; init; } = TextAlign.Center;
    public Color Color { get; init; } = SceneKit.TextColor;
    public TextEdge Edge { get; init; } = TextEdge.Outline;

    public static TextStyle Body { get; } = new();

    /// <summary>Body text of another size.</summary>
    public static TextStyle Sized(float fontSize) => new() { FontSize = fontSize };

    /// <summary>Dark text, for captions on a button's light face, which is their plate.</summary>
    public static TextStyle OnButton(float fontSize, TextAlign align = TextAlign.Center) =>
        new() { FontSize = fontSize, Align = align, Color = SceneKit.DarkText, Edge = TextEdge.None };
}

/// <summary>How a picture on a canvas looks and whether it catches pointers.</summary>
public sealed record ImageStyle
{
    public Color Color { get; init; } = Color.White;
    /// <summary>True when pointers stop at the picture (a panel that shields what lies below it).</summary>
    public bool ReceivesPointer { get; init; }
    public bool PreserveAspect { get; init; }

    public static ImageStyle Plain { get; } = new();
}

/// <summary>How a button looks and which keys press it besides the pointer.</summary>
public sealed record ButtonStyle
{
    /// <summary>Letter height of the caption in canvas pixels.</summary>
    public float FontSize { get; init; } = 26;
    /// <summary>A picture in the middle of the face, 70% of its shorter side.</summary>
    public Sprite? Icon { get; init; }
    public Color Tint { get; init; } = SceneKit.ButtonTint;
    /// <summary>Keys that press the button as a click would.</summary>
    public IReadOnlyList<Key> Keys { get; init; } = [];

    public static ButtonStyle Default { get; } = new();

    public static ButtonStyle Sized(float fontSize, params Key[] keys) => new() { FontSize = fontSize, Keys = keys };

    public static ButtonStyle Pressed(params Key[] keys) => new() { Keys = keys };
}
