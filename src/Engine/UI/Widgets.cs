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

/// <summary>A line (or lines) of text on a canvas, inside its rectangle.</summary>
public sealed class Label : Graphic
{
    public Label() => ReceivesPointer = false;

    public string Text { get; set; } = "";

    /// <summary>Letter height in canvas pixels.</summary>
    public float FontSize { get; set; } = 28;

    public TextAlign Align { get; set; } = TextAlign.Center;
}
