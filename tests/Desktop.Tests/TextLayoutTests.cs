using CapsuleGuard.Desktop;

namespace CapsuleGuard.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every letter 10 pixels wide, spaces too: widths are easy to reason about.
    private static float Measure(string s) => s.Length * 10;

    [Theory]
    [InlineData("Skor: 120", 200, new[] { "Skor: 120" })]
    [InlineData("Hedef skor yüz", 90, new[] { "Hedef", "skor yüz" })]
    [InlineData("bir iki üç dört", 70, new[] { "bir iki", "üç dört" })]
    [InlineData("a  b", 20, new[] { "a", "b" })]
    // A word wider than the rectangle stays whole on its own line.
    [InlineData("x Süperkapsül y", 50, new[] { "x", "Süperkapsül", "y" })]
    [InlineData("Bölüm 1\nHedef 10", 500, new[] { "Bölüm 1", "Hedef 10" })]
    [InlineData("", 100, new[] { "" })]
    public void Text_wraps_at_spaces_to_fit_the_width(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, width, Measure));
    }

    [Fact]
    public void No_wrapped_line_is_wider_than_the_width_unless_it_is_one_word()
    {
        var text = "Canavarlar ve insanlar iki yandan gelir; kapsülü doğru olana at, yoksa bölüm biter.";

        foreach (var line in TextLayout.Wrap(text, 120, Measure))
            Assert.True(Measure(line) <= 120 || !line.Contains(' '), $"'{line}' is too wide");
    }
}
