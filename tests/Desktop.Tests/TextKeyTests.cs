/*
 * Checks when two lines of text may share one cached picture: their keys must match if the lines
 * look alike and differ if anything visible differs. The theories compare one base line with
 * variants of it, through SameLine and Hash. The last test ties the key to drawing, by comparing
 * the edge offsets worked out from a key with those of letters drawn directly.
 */
using System.Numerics;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Desktop.Tests;

public sealed class TextKeyTests
{
    private static readonly Vector2 Even = new(10, 20);

    /// <summary>A line's key with one thing changed from an outlined 24-pixel "Score" at an even point.</summary>
    public sealed record Case(string Name, string Text = "Score", float Size = 24, float Spacing = 0,
        TextEdge Edge = TextEdge.Outline, float EdgeWidth = 1.5f, byte EdgeAlpha = 230, float X = 10, float Y = 20)
    {
        internal TextKey Key => TextKey.For(Text, Size, Spacing, Edge, EdgeWidth, EdgeAlpha, new Vector2(X, Y));

        public override string ToString() => Name;
    }

    private static TextKey Score() => new Case("the line itself").Key;

    /// <summary>
    /// Each row changes one argument and leaves the rest at the base line's values, so a failing
    /// row names the part the key ignores.
    /// </summary>
    public static TheoryData<Case> Different() =>
    [
        new("other words", Text: "Score:1"),
        new("another letter size", Size: 26),
        new("another spacing", Spacing: 2.4f),
        new("a shadow instead of an outline", Edge: TextEdge.Shadow),
        new("no edge", Edge: TextEdge.None),
        new("a wider outline", EdgeWidth: 2),
        new("a fainter outline (its copies overlap less opaquely)", EdgeAlpha: 115),
        new("an odd x, where its 1.5-pixel steps round the other way", X: 11),
        new("an odd y, where its 1.5-pixel steps round the other way", Y: 21),
    ];

    /// <summary>
    /// string.Concat builds a separate string object at run time, so this row passes only if the
    /// words are compared by content, not by reference.
    /// </summary>
    public static TheoryData<Case> Same() =>
    [
        new("another even point", X: 640, Y: -36),
        // A score or a clock says its words in a new string each time they change.
        new("the same words made anew", Text: string.Concat("Sco", "re".AsSpan())),
    ];

    /// <summary>
    /// Hashes are not compared here, as two different keys may share one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Different))]
    public void A_line_that_looks_different_has_a_key_of_its_own(Case changed) => Assert.False(Score().SameLine(changed.Key));

    [Theory]
    [MemberData(nameof(Same))]
    public void A_line_that_looks_the_same_shares_the_key(Case changed)
    {
        Assert.True(Score().SameLine(changed.Key));
        // Equal keys must hash alike, or a lookup by hash would miss a line already cached.
        Assert.Equal(Score().Hash(), changed.Key.Hash());
    }

    [Fact]
    public void Without_an_edge_only_the_words_size_and_spacing_count()
    {
        var plain = TextKey.For("Play", 26, 0, TextEdge.None, 1.625f, 230, Even);
        // Edge width, alpha and an odd point all change here, yet with no edge there are no copies
        // for them to move or fade.
        Assert.True(plain.SameLine(TextKey.For("Play", 26, 0, TextEdge.None, 3, 0, new Vector2(11, 21))));
        // An outline of alpha 0 cannot be seen, so it counts as no edge.
        Assert.True(plain.SameLine(TextKey.For("Play", 26, 0, TextEdge.Outline, 1.625f, 0, Even)));
    }

    [Theory]
    [InlineData(TextEdge.Outline, 1.5f)]   // letters up to 24 pixels: steps of 1.5 and 1.05
    [InlineData(TextEdge.Outline, 2.5f)]   // 40 pixels
    [InlineData(TextEdge.Outline, 2f)]     // 32 pixels: no half steps
    [InlineData(TextEdge.Outline, 3.5f)]   // 56 pixels
    [InlineData(TextEdge.Shadow, 1.875f)]  // 30 pixels: a 1.5-pixel step
    [InlineData(TextEdge.Shadow, 2.5f)]
    public void The_cache_places_an_edges_copies_where_drawing_them_letter_by_letter_does_at_any_point(TextEdge edge, float reach)
    {
        // The range takes in odd and even, negative and positive points, since a half-pixel step
        // can round differently with each.
        for (var x = -3; x <= 12; x++)
            for (var y = -3; y <= 12; y++)
            {
                var at = new Vector2(x, y);
                // The key is made anew for each point because its Looks must carry what the point
                // does to the rounding; CopyOffset is not given the point itself.
                var key = TextKey.For("Go", 24, 0, edge, reach, 230, at);
                foreach (var step in TextEdges.Steps(edge))
                    Assert.Equal(TextEdges.CopyAt(at, step, reach) - at, TextEdges.CopyOffset(key.Looks, step));
            }
    }
}
