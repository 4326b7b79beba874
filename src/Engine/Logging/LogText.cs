using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace CapsuleGuard.Engine.Logging;

/// <summary>
/// Puts outside text (a command-line value, a path, a key from a file) into a message so the
/// message stays one readable line: quoted, line breaks and other control or formatting characters
/// shown as escapes, and anything very long cut down to its start and end.
/// </summary>
public static partial class LogText
{
    /// <summary>Longest text shown whole; longer texts keep their first and last characters.</summary>
    public const int MaxShownChars = 120;
    private const int HeadChars = 80;
    private const int TailChars = 32;

    /// <summary><paramref name="text"/> in <paramref name="quote"/> marks, escaped and shortened.</summary>
    public static string Quote(string text, char quote = '"')
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= MaxShownChars) return quote + Escape(text, quote) + quote;

        // Never cut a surrogate pair in half: the halves would show as escapes.
        int head = char.IsHighSurrogate(text[HeadChars - 1]) ? HeadChars - 1 : HeadChars;
        int tail = char.IsLowSurrogate(text[^TailChars]) ? TailChars - 1 : TailChars;
        int left = text.Length - head - tail;
        return new StringBuilder(HeadChars + TailChars + 40)
            .Append(quote).Append(Escape(text[..head], quote))
            .Append(string.Create(CultureInfo.InvariantCulture, $"…({left:N0} characters left out)…"))
            .Append(Escape(text[^tail..], quote)).Append(quote)
            .ToString();
    }

    /// <summary>
    /// The message of a system error as one line, with any long quoted path in it shortened (the
    /// runtime's messages repeat the path they were given).
    /// </summary>
    public static string Reason(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        // Without its full stop: the reason usually goes in brackets inside a sentence.
        string oneLine = error.Message.ReplaceLineEndings(" ").TrimEnd().TrimEnd('.');
        return QuotedInMessage().Replace(oneLine, m => Quote(m.Groups[1].Value, '\''));
    }

    private static string Escape(string text, char quote)
    {
        var escaped = new StringBuilder(text.Length);
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out Rune rune, out int used) != OperationStatus.Done)
            {
                // Half of a surrogate pair.
                escaped.Append("\\u").Append(((int)rest[0]).ToString("X4", CultureInfo.InvariantCulture));
                rest = rest[1..];
                continue;
            }
            rest = rest[used..];
            if (rune.Value == quote) escaped.Append('\\').Append(quote);
            else if (rune.Value == '\n') escaped.Append("\\n");
            else if (rune.Value == '\r') escaped.Append("\\r");
            else if (rune.Value == '\t') escaped.Append("\\t");
            else if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format
                     || rune.Value is '\u2028' or '\u2029')
                escaped.Append("\\u").Append(rune.Value.ToString("X4", CultureInfo.InvariantCulture));
            else escaped.Append(rune.ToString());
        }
        return escaped.ToString();
    }

    // A quoted stretch longer than MaxShownChars.
    [GeneratedRegex("'([^']{121,})'")]
    private static partial Regex QuotedInMessage();
}
