using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// The preferences file's format: one flat JSON object of keys to 32-bit integers (JSON numbers)
/// and texts (JSON strings), in UTF-8. Keys are kept exactly as given, and letters such as ı, ş
/// or ğ are written as themselves so the file stays readable. Anything else is refused whole
/// rather than half-read, so a damaged file never turns into a mix of old and default values.
/// </summary>
internal static class PreferenceJson
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // The relaxed encoder only escapes what JSON itself requires (quotes, backslashes, control
    // characters); the stricter default would write every non-ASCII letter as \uXXXX.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
        NewLine = "\n",
    };

    private static readonly JsonWriterOptions CompactWriterOptions = WriterOptions with { Indented = false };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>
    /// The whole file for these values, keys in ordinal order so saves are stable; one key to a line,
    /// or, when <paramref name="compact"/>, all on one line (for a file near the size limit).
    /// </summary>
    /// <exception cref="ArgumentException">A key or text holds half of a surrogate pair.</exception>
    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values, bool compact = false) =>
        new Writer().Write(values, compact).ToArray();

    /// <summary>
    /// Writes the file's bytes into a buffer of its own, kept with its JSON writers and key list from
    /// one save to the next, so a save of a store that has stopped growing makes no garbage. One
    /// thread at a time; the bytes are good until its next write.
    /// </summary>
    internal sealed class Writer
    {
        private static readonly Comparison<KeyValuePair<string, PreferenceValue>> ByKey =
            static (a, b) => string.CompareOrdinal(a.Key, b.Key);

        private readonly ArrayBufferWriter<byte> buffer = new();
        private readonly List<KeyValuePair<string, PreferenceValue>> sorted = new();
        private Utf8JsonWriter? indented;
        private Utf8JsonWriter? oneLine;

        public ReadOnlyMemory<byte> Write(IReadOnlyDictionary<string, PreferenceValue> values, bool compact = false)
        {
            sorted.Clear();
            // A store's own dictionary is walked without boxing its enumerator.
            if (values is Dictionary<string, PreferenceValue> dictionary)
                foreach (var pair in dictionary) sorted.Add(pair);
            else
                foreach (var pair in values) sorted.Add(pair);
            // The writer would escape a lone surrogate as \uD800 and the reader refuses that, so the next
            // start would set the whole file aside. Refusing the save keeps the last good file instead.
            foreach (var (key, value) in sorted)
            {
                if (!IsWholeUnicode(key))
                    throw new ArgumentException($"the key {Quote(key)} holds half of a surrogate pair");
                if (value.IsText && !IsWholeUnicode(value.Text!))
                    throw new ArgumentException($"the text of {Quote(key)} holds half of a surrogate pair");
            }
            // Keys are unique, so any sort gives the one order.
            sorted.Sort(ByKey);

            buffer.ResetWrittenCount();
            var writer = compact
                ? oneLine ??= new Utf8JsonWriter(buffer, CompactWriterOptions)
                : indented ??= new Utf8JsonWriter(buffer, WriterOptions);
            writer.Reset(buffer);
            writer.WriteStartObject();
            foreach (var (key, value) in sorted)
            {
                if (value.IsText) writer.WriteString(key, value.Text);
                else writer.WriteNumber(key, value.Number);
            }
            writer.WriteEndObject();
            writer.Flush();
            // No line break after a compact file: one that filled the limit on one line fits it again.
            if (!compact) buffer.Write("\n"u8);
            return buffer.WrittenMemory;
        }
    }

    /// <summary>
    /// Reads a whole file. On failure <paramref name="problem"/> says in a few words what is wrong
    /// and no values are returned.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out Dictionary<string, PreferenceValue> values, out string problem)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var read = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        // A file saved by a text editor may start with a byte order mark; the reader does not skip it.
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
                return Refuse(out problem, $"it holds {Describe(reader.TokenType)}, not a JSON object");

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                PreferenceValue value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        value = PreferenceValue.Of(reader.GetString()!);
                        break;
                    case JsonTokenType.Number when reader.TryGetInt32(out int number):
                        value = PreferenceValue.Of(number);
                        break;
                    case JsonTokenType.Number:
                        return Refuse(out problem,
                            $"the value of {Quote(key)} is {Raw(reader.ValueSpan)}, which is not a 32-bit integer");
                    default:
                        return Refuse(out problem,
                            $"the value of {Quote(key)} is {Describe(reader.TokenType)}, not an integer or a text");
                }
                if (!read.TryAdd(key, value))
                    return Refuse(out problem, $"the key {Quote(key)} appears more than once");
            }

            // The loop ends at the object's closing brace; the reader throws at anything after it
            // other than white space.
            if (reader.Read()) return Refuse(out problem, "there is more after the JSON object");
            values = read;
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            return Refuse(out problem,
                string.Create(CultureInfo.InvariantCulture, $"it is not valid JSON (line {line}, byte {column})"));
        }
        catch (InvalidOperationException)
        {
            // Thrown by GetString for bytes that are not UTF-8 or escapes that are not UTF-16.
            return Refuse(out problem, "it holds text that is not valid UTF-8");
        }

        static bool Refuse(out string problemText, string text)
        {
            problemText = text;
            return false;
        }
    }

    private static bool IsWholeUnicode(string text)
    {
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out int used) != OperationStatus.Done) return false;
            rest = rest[used..];
        }
        return true;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        _ => "something unexpected",
    };

    private static string Raw(ReadOnlySpan<byte> span)
    {
        const int MaxBytes = 40;
        string text = Encoding.UTF8.GetString(span.Length > MaxBytes ? span[..MaxBytes] : span);
        return span.Length > MaxBytes ? text + "..." : text;
    }

    /// <summary>A key in quotes for a log line, on one line and shortened when very long.</summary>
    internal static string Quote(string key) => LogText.Quote(key);
}
