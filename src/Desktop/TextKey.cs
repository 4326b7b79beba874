using System.Numerics;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Desktop;

/// <summary>
/// How a line of text looks, apart from its words: letter size and spacing, and the edge drawn round
/// it: its kind, reach and opacity (the copies of an edge overlap, so its opacity is part of its
/// picture), and its <see cref="Phase"/>. Lines without an edge carry no edge fields, so the same
/// words at the same size share one entry whatever edge settings they do not use.
/// </summary>
/// <param name="Phase">
/// Bit 0 (x) and bit 1 (y): the line's position is odd on that axis and the edge has a copy half a
/// pixel off it there. Copies lie at whole pixels, rounded half to even, so a half-pixel step falls on
/// a different side at odd and even positions.
/// </param>
internal readonly record struct TextLooks(float Size, float Spacing, TextEdge Edge, float EdgeWidth, byte EdgeAlpha, byte Phase)
{
    public bool HasEdge => Edge != TextEdge.None;
}

/// <summary>
/// One line of text as the text cache knows it: its words, read where they lie (a label's own
/// letters), and how it looks. Kept only while the line is looked up or drawn: the cache copies the
/// words of a line it holds.
/// </summary>
internal readonly ref struct TextKey
{
    public TextKey(ReadOnlySpan<char> text, TextLooks looks)
    {
        Text = text;
        Looks = looks;
    }

    public ReadOnlySpan<char> Text { get; }

    public TextLooks Looks { get; }

    public float Size => Looks.Size;
    public float Spacing => Looks.Spacing;
    public TextEdge Edge => Looks.Edge;
    public float EdgeWidth => Looks.EdgeWidth;
    public byte EdgeAlpha => Looks.EdgeAlpha;
    public byte Phase => Looks.Phase;
    public bool HasEdge => Looks.HasEdge;

    /// <summary>The key of a line whose pen is at the whole-pixel point <paramref name="at"/> (y down).</summary>
    public static TextKey For(ReadOnlySpan<char> text, float size, float spacing, TextEdge edge, float edgeWidth, byte edgeAlpha, Vector2 at)
    {
        if (TextEdges.Steps(edge).IsEmpty || edgeAlpha == 0) return new TextKey(text, new TextLooks(size, spacing, TextEdge.None, 0, 0, 0));
        var phase = 0;
        if (IsOdd(at.X) && TextEdges.HalfPixelSteps(edge, edgeWidth, alongX: true)) phase |= 1;
        if (IsOdd(at.Y) && TextEdges.HalfPixelSteps(edge, edgeWidth, alongX: false)) phase |= 2;
        return new TextKey(text, new TextLooks(size, spacing, edge, edgeWidth, edgeAlpha, (byte)phase));
    }

    /// <summary>True when both keys are of one line: the same words, looking the same.</summary>
    public bool SameLine(in TextKey other) => Looks == other.Looks && Text.SequenceEqual(other.Text);

    /// <summary>A hash of the words and looks, the same for every key of the line (within this run of the game).</summary>
    public int Hash() => HashCode.Combine(string.GetHashCode(Text, StringComparison.Ordinal), Looks);

    private static bool IsOdd(float wholePixel) => ((int)wholePixel & 1) != 0;
}

/// <summary>Where the copies of a label's shadow or outline lie round its letters.</summary>
internal static class TextEdges
{
    /// <summary>Unit steps round a point: eight for an outline, one down and right for a shadow.</summary>
    private static readonly Vector2[] OutlineSteps =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f)];
    private static readonly Vector2[] ShadowSteps = [new(0.8f, 0.8f)];

    /// <summary>The edge's unit steps (y grows downwards: a positive step goes down, as a shadow falls); none for no edge.</summary>
    public static ReadOnlySpan<Vector2> Steps(TextEdge edge) => edge switch
    {
        TextEdge.Outline => OutlineSteps,
        TextEdge.Shadow => ShadowSteps,
        _ => [],
    };

    /// <summary>A copy's whole-pixel point for letters at <paramref name="at"/>: the point a step of <paramref name="reach"/> away, rounded.</summary>
    public static Vector2 CopyAt(Vector2 at, Vector2 step, float reach) =>
        new(MathF.Round(at.X + step.X * reach), MathF.Round(at.Y + step.Y * reach));

    /// <summary>True when some copy lies half a pixel off along the axis, so that rounding it depends on whether the position is odd.</summary>
    public static bool HalfPixelSteps(TextEdge edge, float reach, bool alongX)
    {
        foreach (var step in Steps(edge))
        {
            var s = (alongX ? step.X : step.Y) * reach;
            if (MathF.Round(s) != MathF.Round(1 + s) - 1) return true;
        }
        return false;
    }

    /// <summary>A copy's offset from the letters, for a line at a position of the key's phase.</summary>
    public static Vector2 CopyOffset(in TextLooks key, Vector2 step)
    {
        var phase = new Vector2(key.Phase & 1, (key.Phase >> 1) & 1);
        return CopyAt(phase, step, key.EdgeWidth) - phase;
    }
}
