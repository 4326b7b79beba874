using System.Text;
using System.Text.Json;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Engine.Tests.Prefs;

[UseCulture("tr-TR")]
public sealed class JsonFilePreferenceBackendTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);
    private const string BadSuffix = ".bad-20250304T050607Z";

    private readonly TempFolder folder = new();
    private readonly Log log = new(LogLevel.Debug);
    private readonly MemoryLogSink logged = new();

    public JsonFilePreferenceBackendTests() => logged.Attach(log);

    public void Dispose() => folder.Dispose();

    private PreferenceStore Open() =>
        PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, log, new FixedTime(Now)));

    private IEnumerable<LogLine> Problems => logged.Lines.Where(l => l.Level >= LogLevel.Warning);

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("en-US")]
    [InlineData("")]
    public void Values_survive_a_reopen_exactly_as_written(string culture)
    {
        using var _ = new CultureScope(culture);
        const string precomposed = "\u00f6d\u00fcl";   // ödül with ö as one letter
        const string decomposed = "o\u0308d\u00fcl";   // the same word with o + combining diaeresis
        var written = new Dictionary<string, PreferenceValue>
        {
            ["kayıtlı_level"] = PreferenceValue.Of(1),
            ["level_text"] = PreferenceValue.Of("Level 2"),
            ["I"] = PreferenceValue.Of(10),
            ["ı"] = PreferenceValue.Of(11),
            ["i"] = PreferenceValue.Of(12),
            ["İ"] = PreferenceValue.Of(13),
            [precomposed] = PreferenceValue.Of(20),
            [decomposed] = PreferenceValue.Of(21),
            ["lowest"] = PreferenceValue.Of(int.MinValue),
            ["highest"] = PreferenceValue.Of(int.MaxValue),
            ["empty_text"] = PreferenceValue.Of(""),
            ["number_like_text"] = PreferenceValue.Of("0,5"),
            ["awkward_text"] = PreferenceValue.Of("quote \" backslash \\ tab \t line\nbreak 😀 ĞÜŞİÖÇ ğüşıöç"),
        };

        using (var store = Open())
        {
            foreach (var (key, value) in written)
            {
                if (value.IsText) store.SetString(key, value.Text!);
                else store.SetInt(key, value.Number);
            }
        }

        string file = File.ReadAllText(folder.PrefsFile, Encoding.UTF8);
        Assert.Contains("\"kayıtlı_level\": 1", file);
        Assert.Contains("ĞÜŞİÖÇ ğüşıöç", file);

        using var reopened = Open();
        Assert.Equal(written.OrderBy(p => p.Key, StringComparer.Ordinal),
                     reopened.Values.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal(20, reopened.GetInt(precomposed));
        Assert.Equal(21, reopened.GetInt(decomposed));
        Assert.Equal(0, reopened.GetInt("never_written"));
        Assert.Equal("", reopened.GetString("never_written"));
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_missing_folder_is_created_and_a_missing_file_gives_defaults()
    {
        using var store = Open();

        Assert.True(Directory.Exists(folder.Data));
        Assert.Empty(store.Values);
        Assert.False(File.Exists(folder.PrefsFile));
        Assert.Empty(logged.Lines);
    }

    [Fact]
    public void A_file_edited_by_hand_is_read()
    {
        Directory.CreateDirectory(folder.Data);
        File.WriteAllBytes(folder.PrefsFile,
            [0xEF, 0xBB, 0xBF, .. "{\r\n  \"k\\u0131z\" : -0 ,\r\n\t\"name\":\"Ay\\u015fe\"\r\n}\r\n"u8]);

        using var store = Open();

        Assert.Equal(2, store.Values.Count);
        Assert.True(store.HasKey("kız"));
        Assert.Equal("Ayşe", store.GetString("name"));
        Assert.Empty(Problems);
    }

    public static TheoryData<byte[], string> BadFiles => new()
    {
        { "this is not a preferences file"u8.ToArray(), "not valid JSON" },
        { ""u8.ToArray(), "the file is empty" },
        { "{\"kayıtlı_level\": 1, \"level_text\": \"Lev"u8.ToArray(), "not valid JSON" },
        { "{\"kayıtlı_level\": 1,"u8.ToArray(), "not valid JSON" },
        { "[1, 2]"u8.ToArray(), "it holds an array, not a JSON object" },
        { "\"Level 2\""u8.ToArray(), "it holds a text, not a JSON object" },
        { "{\"a\": 0.5}"u8.ToArray(), "the value of \"a\" is 0.5, which is not a 32-bit integer" },
        { "{\"a\": 1e3}"u8.ToArray(), "the value of \"a\" is 1e3, which is not a 32-bit integer" },
        { "{\"a\": 2147483648}"u8.ToArray(), "the value of \"a\" is 2147483648, which is not a 32-bit integer" },
        { "{\"a\": true}"u8.ToArray(), "the value of \"a\" is true/false, not an integer or a text" },
        { "{\"a\": null}"u8.ToArray(), "the value of \"a\" is null, not an integer or a text" },
        { "{\"a\": [1]}"u8.ToArray(), "the value of \"a\" is an array, not an integer or a text" },
        { "{\"a\": {\"b\": 1}}"u8.ToArray(), "the value of \"a\" is an object, not an integer or a text" },
        { "{\"a\": 1, \"a\": 2}"u8.ToArray(), "the key \"a\" appears more than once" },
        { "{\"a\": 1} {\"b\": 2}"u8.ToArray(), "not valid JSON" },
        { "{\"a\": 1, // the level\n\"b\": 2}"u8.ToArray(), "not valid JSON" },
        { "{\"a\": 1,}"u8.ToArray(), "not valid JSON" },
        { [.. "{\"a\": \""u8, 0xC3, 0x28, .. "\"}"u8], "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_set_aside_whole_and_the_game_starts_on_defaults(byte[] contents, string reason)
    {
        Directory.CreateDirectory(folder.Data);
        File.WriteAllBytes(folder.PrefsFile, contents);
        string aside = folder.PrefsFile + BadSuffix;

        using (var store = Open())
        {
            Assert.Empty(store.Values);
            Assert.Equal(0, store.GetInt("a"));
            Assert.False(File.Exists(folder.PrefsFile));
            Assert.Equal(contents, File.ReadAllBytes(aside));
            var line = Assert.Single(logged.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains($"\"{folder.PrefsFile}\"", line.Text);
            Assert.Contains($"\"{aside}\"", line.Text);
            Assert.Contains(reason, line.Text);

            store.SetInt("a", 7);
        }

        // The next save starts a good file and leaves the bad one alone.
        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("a"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Single(logged.Lines);
    }

    [Fact]
    public void A_bad_file_never_replaces_one_set_aside_earlier()
    {
        Directory.CreateDirectory(folder.Data);
        string first = folder.PrefsFile + BadSuffix;
        for (int round = 1; round <= 3; round++)
        {
            File.WriteAllText(folder.PrefsFile, $"broken {round}");
            using var store = Open();
        }

        Assert.Equal("broken 1", File.ReadAllText(first));
        Assert.Equal("broken 2", File.ReadAllText(first + "-2"));
        Assert.Equal("broken 3", File.ReadAllText(first + "-3"));
        Assert.Equal(3, Problems.Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unfinished_save_from_a_crash_is_ignored_and_removed(bool goodFileToo)
    {
        Directory.CreateDirectory(folder.Data);
        if (goodFileToo) File.WriteAllText(folder.PrefsFile, "{\"a\": 1}");
        File.WriteAllText(folder.PrefsFile + ".tmp", "{\"a\": 2, \"b\"");

        using var store = Open();

        Assert.Equal(goodFileToo ? 1 : 0, store.GetInt("a"));
        Assert.False(store.HasKey("b"));
        Assert.Equal(goodFileToo ? ["prefs.json"] : [], Directory.GetFiles(folder.Data).Select(Path.GetFileName));
        Assert.Empty(Problems);
    }

    // Each way of breaking the disk under a running game, and how to mend it again. Tests run as
    // root, where file permissions do not stop writes, so the breakage is structural.
    public static TheoryData<string> Breakages => new()
    {
        "temporary file path is a folder",
        "prefs.json is a folder",
        "data folder deleted",
        "data folder replaced by a file",
    };

    private void Break(string how)
    {
        switch (how)
        {
            case "temporary file path is a folder":
                Directory.CreateDirectory(folder.PrefsFile + ".tmp");
                break;
            case "prefs.json is a folder":
                File.Delete(folder.PrefsFile);
                Directory.CreateDirectory(Path.Combine(folder.PrefsFile, "inside"));
                break;
            case "data folder deleted":
                Directory.Delete(folder.Data, recursive: true);
                break;
            case "data folder replaced by a file":
                Directory.Delete(folder.Data, recursive: true);
                File.WriteAllText(folder.Data, "not a folder");
                break;
            default:
                throw new ArgumentException(how);
        }
    }

    private void Mend(string how)
    {
        switch (how)
        {
            case "temporary file path is a folder":
                Directory.Delete(folder.PrefsFile + ".tmp");
                break;
            case "prefs.json is a folder":
                Directory.Delete(folder.PrefsFile, recursive: true);
                break;
            case "data folder replaced by a file":
                File.Delete(folder.Data);
                Directory.CreateDirectory(folder.Data);
                break;
            default:
                Directory.CreateDirectory(folder.Data);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_failing_save_keeps_the_old_file_and_the_values_in_memory_and_warns_once(string how)
    {
        var backend = new JsonFilePreferenceBackend(folder.Data, log, new FixedTime(Now));
        using var store = PreferenceStore.WithBackend(backend);
        store.SetInt("level", 1);
        store.Flush();
        byte[] saved = File.ReadAllBytes(folder.PrefsFile);

        Break(how);
        store.SetInt("level", 2);
        store.SetString("name", "Ayşe");
        store.Flush();
        for (double t = 10; t < 15; t += 0.25) store.Tick(t);   // keeps retrying once a second

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal("Ayşe", store.GetString("name"));
        if (File.Exists(folder.PrefsFile)) Assert.Equal(saved, File.ReadAllBytes(folder.PrefsFile));
        Assert.False(File.Exists(folder.PrefsFile + ".tmp"));
        var warning = Assert.Single(Problems);
        Assert.StartsWith($"Could not save preferences to \"{folder.PrefsFile}\" (", warning.Text);

        // Once the disk is usable again the next save goes through and says so...
        Mend(how);
        store.Tick(20);
        Assert.False(store.HasUnsavedChanges);
        Assert.Contains(logged.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("again", StringComparison.Ordinal));
        using (var reopened = PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, new Log())))
        {
            Assert.Equal(2, reopened.GetInt("level"));
            Assert.Equal("Ayşe", reopened.GetString("name"));
        }

        // ...and a new failure after that is reported again.
        Break(how);
        store.SetInt("level", 3);
        Assert.False(backend.Save(store.Values));
        Assert.False(backend.Save(store.Values));
        Assert.Equal(2, Problems.Count());
    }

    [Fact]
    public void A_value_that_cannot_be_written_fails_the_save_instead_of_spoiling_the_file()
    {
        using var store = Open();
        store.SetString("name", "Ayşe");
        store.Flush();
        byte[] saved = File.ReadAllBytes(folder.PrefsFile);

        store.SetString("name", "Ay\ud83d");   // half of an emoji, as cutting a text short can leave
        store.Flush();

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(saved, File.ReadAllBytes(folder.PrefsFile));
        Assert.Contains("the text of \"name\" holds half of a surrogate pair", Assert.Single(Problems).Text);
    }

    [Fact]
    public void The_saved_file_is_one_flat_json_object()
    {
        using (var store = Open())
        {
            store.SetInt("b", 2);
            store.SetString("a", "x");
        }

        using var document = JsonDocument.Parse(File.ReadAllBytes(folder.PrefsFile));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        Assert.Equal(2, document.RootElement.GetProperty("b").GetInt32());
        Assert.Equal("x", document.RootElement.GetProperty("a").GetString());
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder.Data).Select(Path.GetFileName));
    }
}
