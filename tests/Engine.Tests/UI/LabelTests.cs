/*
 * Checks the text a label holds: letters copied in from a buffer, a number after a prefix, and a
 * version that tells when the words changed. The tests set the words through either SetText or
 * Text and read them back, since both routes must lead to the same content.
 */
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Tests.UI;

public sealed class LabelTests
{
    [Fact]
    public void Letters_set_from_a_buffer_are_the_labels_own_and_read_back_as_words_and_letters()
    {
        var label = new Label();
        var buffer = "Score:120".ToCharArray();
        label.SetText(buffer);
        // The caller writes its next number into the same buffer: the label says what it was given.
        "Score:999".CopyTo(buffer);

        Assert.Equal("Score:120", label.TextSpan.ToString());
        Assert.Equal("Score:120", label.Text);
        // Made into a string once, and kept until the words change.
        Assert.Same(label.Text, label.Text);

        label.SetText("Score:12");
        Assert.Equal("Score:12", label.Text);
        label.Text = "Best 40";
        Assert.Equal("Best 40", label.TextSpan.ToString());
        label.SetText("");
        Assert.Equal("", label.Text);
        Assert.True(label.TextSpan.IsEmpty);
    }

    [Theory]
    [InlineData("Score:", 0, "Score:0")]
    [InlineData("+", 30, "+30")]
    [InlineData("", 1234567, "1234567")]
    [InlineData("Best ", int.MinValue, "Best -2147483648")]
    [InlineData("Best ", int.MaxValue, "Best 2147483647")]
    public void A_number_is_shown_after_its_prefix_in_plain_digits_whatever_the_culture(string prefix, int number, string shown)
    {
        // The current culture belongs to the running thread, so the old one is kept and put back
        // in the finally block even when the assertion fails.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // Another minus sign, if the label asked the player's culture.
        var odd = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        // Clone gives a writable copy, as the invariant culture itself is read-only. Only the
        // int.MinValue row has a sign to get wrong.
        odd.NumberFormat.NegativeSign = "\u2212";
        System.Globalization.CultureInfo.CurrentCulture = odd;
        try
        {
            var label = new Label();
            label.SetText(prefix, number);
            Assert.Equal(shown, label.Text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_version_moves_when_the_words_change_and_only_then_however_they_are_set()
    {
        var label = new Label { Text = "Score:5" };
        var version = label.TextVersion;

        // The same words: in a new string, as letters, and as letters over letters.
        label.Text = string.Concat("Score:", "5");
        label.SetText("Score:5".ToCharArray());
        label.SetText("Score:5".AsSpan());
        label.Text = "Score:5";
        Assert.Equal(version, label.TextVersion);

        (string Words, bool AsLetters)[] changes = [("Score:6", true), ("Score:7", false), ("Score:", true), ("", false), ("x", true)];
        // Each step is compared with the version left by the one before, and the setter
        // alternates, so changes are checked by either route. "Score:" after "Score:7" is a pure
        // shortening, where the letters kept are the same.
        foreach (var (words, asLetters) in changes)
        {
            if (asLetters) label.SetText(words.AsSpan());
            else label.Text = words;
            Assert.True(label.TextVersion != version, $"no new version for \"{words}\"");
            version = label.TextVersion;
        }
    }
}
