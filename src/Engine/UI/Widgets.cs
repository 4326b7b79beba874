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

    private string? text = "";
    // The letters written by SetText, kept in a buffer of the label's own that grows only for a longer text.
    private char[] letters = [];
    private int letterCount;

    /// <summary>
    /// The label's words. Read after <see cref="SetText"/>, it is made into a string once, and kept
    /// until the text changes.
    /// </summary>
    public string Text
    {
        get => text ??= new string(letters, 0, letterCount);
        set
        {
            value ??= "";
            if (text is not null ? ReferenceEquals(text, value) || text == value : TextSpan.SequenceEqual(value)) return;
            text = value;
            TextVersion++;
        }
    }

    /// <summary>The label's words, read without making a string: for a drawing that runs every frame.</summary>
    public ReadOnlySpan<char> TextSpan => text is not null ? text.AsSpan() : letters.AsSpan(0, letterCount);

    /// <summary>
    /// Moves on each time the words change (set to the same letters, they do not), so what was drawn
    /// of the label can be known to be still right without comparing its letters.
    /// </summary>
    public int TextVersion { get; private set; }

    /// <summary>
    /// Shows <paramref name="prefix"/> and then <paramref name="number"/> (plain decimal digits, no
    /// grouping, culture-invariant), written on the stack: a score that changes often makes no string.
    /// </summary>
    public void SetText(string prefix, int number)
    {
        // Room for the longest number, "-2147483648".
        Span<char> letters = stackalloc char[prefix.Length + 11];
        prefix.CopyTo(letters);
        number.TryFormat(letters[prefix.Length..], out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(letters[..(prefix.Length + digits)]);
    }

    /// <summary>
    /// Sets the words from letters the caller has written (a number formatted on the stack), copying
    /// them into the label's own buffer, so that a text that changes often makes no string.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (TextSpan.SequenceEqual(value)) return;
        if (letters.Length < value.Length) letters = new char[Math.Max(value.Length, Math.Max(2 * letters.Length, 16))];
        value.CopyTo(letters);
        letterCount = value.Length;
        text = null;
        TextVersion++;
    }

    /// <summary>Letter height in canvas pixels.</summary>
    public float FontSize { get; set; } = 28;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextEdge Edge { get; set; } = TextEdge.None;

    /// <summary>Colour of the shadow or outline; its opacity is multiplied by the label's.</summary>
    public Color EdgeColor { get; set; } = new(0.08f, 0.06f, 0.16f, 0.9f);

    /// <summary>How far the shadow or outline reaches beyond the letters, in canvas pixels: more for bigger letters.</summary>
    public float EdgeWidth => MathF.Max(1.5f, FontSize / 16f);
}
