using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.Tests.Logging;

public sealed class LogTextTests
{
    public static TheoryData<string, string> Texts => new()
    {
        { "kayıtlı_level ĞÜŞİÖÇ", "\"kayıtlı_level ĞÜŞİÖÇ\"" },
        { "two\nlines\tand \"quotes\"", "\"two\\nlines\\tand \\\"quotes\\\"\"" },
        // A right-to-left override would turn the rest of the line round on a terminal.
        { "abc\u202Etxt.exe", "\"abc\\u202Etxt.exe\"" },
        // Cut at 80 + 32 characters, never between the halves of an emoji.
        { new string('a', 79) + "😀" + new string('b', 100) + "😀" + new string('c', 31),
          "\"" + new string('a', 79) + "…(104 characters left out)…" + new string('c', 31) + "\"" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Outside_text_is_shown_quoted_on_one_line_and_shortened(string text, string shown)
    {
        Assert.Equal(shown, LogText.Quote(text));
    }

    [Fact]
    public void Half_of_an_emoji_is_shown_as_an_escape()
    {
        // Not in the table above: the test runner cannot carry a broken text as a case.
        Assert.Equal("\"half \\uD83D of an emoji\"", LogText.Quote("half \ud83d of an emoji"));
    }

    [Fact]
    public void A_system_error_is_one_line_without_its_full_stop_and_with_long_paths_shortened()
    {
        string path = "/data/" + new string('x', 200);

        string reason = LogText.Reason(new IOException($"Could not find a part of the path '{path}'.\nTry again."));

        Assert.Equal($"Could not find a part of the path '/data/{new string('x', 74)}…(94 characters left out)…{new string('x', 32)}'. Try again", reason);
    }
}
