using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Engine.UI;

/// <summary>Something drawn on a canvas: a colour, and whether pointers stop at it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A graphic that is not enabled is neither drawn nor hit by pointers; its object, its other
    /// components and its children go on as before (a lock picture is shown by enabling it).
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when pointer events hit this widget (and what lies below it does not get them).</summary>
    public bool ReceivesPointer { get; set; } = true;
}

/// <summary>A picture on a canvas, stretched over its rectangle; without a sprite, a plain coloured box.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>What is drawn round a label's letters so they read on any background (a sky, a cloud, the field).</summary>
public enum TextEdge
{
    /// <summary>The letters alone: for text on a plate of its own (a panel, a button).</summary>
    None,
    /// <summary>A copy of the letters below and to the right, in the edge colour.</summary>
    Shadow,
    /// <summary>A rim all round the letters, in the edge colour.</summary>
    Outline,
}

/// <summary>A line (or lines) of text on a canvas, inside its rectangle.</summary>
public sealed class Label : Graphic
{
    public Label() => ReceivesPointer = false;

    public string Text { get; set; } = "";

    /// <summary>Letter height in canvas pixels.</summary>
    public float FontSize { get; set; } = 28;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextEdge Edge { get; set; } = TextEdge.None;

    /// <summary>Colour of the shadow or outline; its opacity is multiplied by the label's.</summary>
    public Color EdgeColor { get; set; } = new(0.08f, 0.06f, 0.16f, 0.9f);

    /// <summary>How far the shadow or outline reaches beyond the letters, in canvas pixels: more for bigger letters.</summary>
    public float EdgeWidth => MathF.Max(1.5f, FontSize / 16f);
}
