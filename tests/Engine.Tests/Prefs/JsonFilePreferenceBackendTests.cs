/*
 * Drives the JSON preference backend through a PreferenceStore against real files in a temporary
 * folder. A typical test puts something at the prefs.json path, opens a store, writes values,
 * closes it and opens a second store to see what reached the disk. Faults that are hard to cause
 * for real, such as a refused read or a failed flush, go in through one shared FaultyFiles object.
 * Log lines are collected in memory, so tests can check the wording and number of warnings as well
 * as the values and files left behind.
 */
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Engine.Tests.Prefs;

/// <summary>
/// Turkish casing pairs i with İ and ı with I, and Turkish numbers use a decimal comma, so
/// culture-dependent key comparison or number formatting would show up here.
/// </summary>
[UseCulture("tr-TR")]
public sealed class JsonFilePreferenceBackendTests : IDisposable
{
    /// <summary>
    /// The clock is frozen at this moment, and BadSuffix is the same moment in UTC: 4 March 2025,
    /// 05:06:07 becomes 20250304T050607Z. Change the two together, or the expected set-aside names
    /// no longer match.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);
    private const string BadSuffix = ".bad-20250304T050607Z";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every theory row starts with
    /// its own folder, log and faults.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly Log log = new(LogLevel.Debug);
    private readonly MemoryLogSink logged = new();
    /// <summary>
    /// Backends made by Open share this object, so a fault set on it also reaches a store that is
    /// already open, and stays until it is set back to null.
    /// </summary>
    private readonly FaultyFiles files = new();

    public JsonFilePreferenceBackendTests() => logged.Attach(log);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call builds a new backend on the same folder, so a second store can know a value only
    /// from the disk. Both write to the same log, so warnings add up across reopens.
    /// </summary>
    private PreferenceStore Open() =>
        PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, log, new FixedTime(Now), files), log);

    /// <summary>
    /// The query runs again at each use, so it covers whatever has been logged up to that point.
    /// Info lines, such as the one about a save working again, are left out.
    /// </summary>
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
        // A string-keyed dictionary compares ordinally, so the four forms of the letter i and the
        // two spellings of ödül are six separate entries here, and the store has to keep them
        // apart as well.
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

        // Nothing calls SaveNow, so it is closing the store at the end of this block that must put
        // the values on disk before the file is read below.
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
        // Both sides are sorted so that the order of Values does not matter. The sort is ordinal
        // because a culture-aware one can rank the two spellings of ödül as equal and leave their
        // order to chance.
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
        // Opening creates the folder but no file, and logs nothing: a first start is not a problem
        // to report.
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

    /// <summary>
    /// Each row pairs file contents with a piece of the expected warning. Several sit just past an
    /// edge: 2147483648 is int.MaxValue plus one, 1e3 is refused for its notation although its
    /// value is whole, and byte 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot finish.
    /// Comments, trailing commas, repeated keys and a second object are refused too, so a file is
    /// taken whole or not at all.
    /// </summary>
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

        // One unusable value condemns the whole file: even rows with a good "a" must give 0 for
        // it. The move is checked while the store is open, which shows that it happens at opening
        // and not at the first save.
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
            Assert.Equal(aside, store.SetAsidePath);   // for the player, too

            store.SetInt("a", 7);
        }

        // The next save starts a good file and leaves the bad one alone.
        using var reopened = Open();
        // The second start finds the file holding 7, so it sets nothing aside and adds no log line
        // to the one from the first start.
        Assert.Equal(7, reopened.GetInt("a"));
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Single(logged.Lines);
    }

    // Things that can sit where prefs.json should be, other than a file the game can read. Each
    // is set aside whole, under the same never-overwriting name as a bad file, and the game plays
    // on from defaults. The pipe and the device once hung or crashed the game at start.
    public static TheoryData<string, string> BadEntries => new()
    {
        { "named pipe", "it is a named pipe, not a regular file" },
        { "link to /dev/zero", "it is a device, not a regular file" },
        { "folder", "it is a folder, not a file" },
        { "file over the size limit", "it holds 1,114,113 bytes, more than the 1,114,112 a preferences file may hold" },
        { "link to itself", "it could not be read (Too many levels of symbolic links)" },
        { "link to nothing", "it is a link to a file that does not exist" },
        { "file without read permission", "it could not be read (" },
        // The same faults put in through the file system seam, so they are also tried as root.
        { "file the system refuses to read", "it could not be read (Access to the path" },
        { "file with a read error", "it could not be read (Input/output error)" },
    };

    /// <summary>
    /// Builds the entry that a BadEntries row names. The strings are the link between the two, so a
    /// row without a case here ends in the ArgumentException.
    /// </summary>
    [SupportedOSPlatform("linux")]
    private void MakeBadEntry(string what)
    {
        Directory.CreateDirectory(folder.Data);
        string path = folder.PrefsFile;
        switch (what)
        {
            // Opening a pipe for reading waits until something opens it for writing, and nothing
            // here does, so a backend that simply opened the path would hang.
            case "named pipe":
                Assert.Equal(0, NativeFiles.MakeFifo(path));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            // The inner folder keeps this one from being empty, so a plain non-recursive delete
            // could not clear the path; the later comparison expects it to be moved.
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            // The text around the filler takes 9 bytes, 7 before and 2 after, so the file is
            // exactly 1,114,113 bytes long: one more than the limit.
            case "file over the size limit":
                // Valid JSON, and a million bytes more than any real save.
                File.WriteAllText(path, "{\"a\": \"" + new string('x', 1_114_113 - 9) + "\"}");
                break;
            case "link to itself":
                File.CreateSymbolicLink(path, path);
                break;
            case "link to nothing":
                File.CreateSymbolicLink(path, Path.Combine(folder.Root, "nothing"));
                break;
            case "file without read permission":
                File.WriteAllText(path, "{\"kayıtlı_level\": 12}");
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            // The file itself is sound and would load as 12, so an empty store shows that the
            // injected fault was met.
            case "file the system refuses to read":
                File.WriteAllText(path, "{\"kayıtlı_level\": 12}");
                files.ReadFault = new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
                break;
            case "file with a read error":
                File.WriteAllText(path, "{\"kayıtlı_level\": 12}");
                files.ReadFault = new IOException("Input/output error");
                break;
            default:
                throw new ArgumentException(what);
        }
    }

    /// <summary>Describes what is at a path without following a link or opening a pipe.</summary>
    [SupportedOSPlatform("linux")]
    private static string Describe(string path)
    {
        // The link check comes first because Directory.Exists follows links and would describe the
        // target instead. Size and mode are part of the text, so equal descriptions before and
        // after the move show that the entry was neither rewritten nor given other permissions.
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return "link to " + target;
        if (Directory.Exists(path)) return "folder";
        return info.Exists ? $"{info.Length} bytes, {info.UnixFileMode}" : "nothing";
    }

    [SkippableTheory]
    [MemberData(nameof(BadEntries))]
    [SupportedOSPlatform("linux")]
    public async Task Anything_at_the_file_path_that_cannot_be_read_is_set_aside_and_the_game_plays_on(string what, string reason)
    {
        Skip.If(!OperatingSystem.IsLinux(), "named pipes, devices and file modes as built here are Linux's");
        MakeBadEntry(what);
        // The name is compared first so that CanRead runs for this row alone; on the named pipe it
        // would block, and on other rows it could throw something it does not catch.
        Skip.If(what == "file without read permission" && CanRead(folder.PrefsFile),
            "this user (root) reads files without read permission; the rows with faults put in cover a refused read");
        // This must be taken before the store opens, since opening moves the entry away.
        string before = Describe(folder.PrefsFile);
        string aside = folder.PrefsFile + BadSuffix;

        // Run off the test thread: before the mend, a pipe blocked start-up for ever.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(20));
        using (store)
        {
            Assert.Empty(store.Values);
            var line = Assert.Single(logged.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains($"\"{folder.PrefsFile}\"", line.Text);
            Assert.Contains(reason, line.Text);
            Assert.Contains($"moved it to \"{aside}\"", line.Text);
            Assert.Equal("nothing", Describe(folder.PrefsFile));
            Assert.Equal(before, Describe(aside));

            store.SetInt("a", 7);
        }

        // The reopened store uses the same FaultyFiles, so a read fault left in place would have
        // the newly saved file set aside as well.
        files.ReadFault = null;
        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("a"));
        Assert.Equal(before, Describe(aside));
        Assert.Single(Problems);
    }

    /// <summary>
    /// Tries a real open instead of looking at the mode bits, since those do not bind root. Errors
    /// other than a refused access pass through and fail the test.
    /// </summary>
    private static bool CanRead(string path)
    {
        try
        {
            using (File.OpenRead(path)) return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Where a file the game cannot use cannot be moved aside either, or the folder is one the game
    // may not write, nothing there is ever replaced: the game plays on without saving.
    public static TheoryData<string, int, string> FilesLeftAlone => new()
    {
        { "bad file that cannot be moved aside", 0, "could not be moved aside (Operation not permitted); the game plays on from default values without saving" },
        { "unreadable file that cannot be moved aside", 0, "it could not be read (Input/output error)) and could not be moved aside" },
        { "good file in a folder the game may not write", 1, "" },
        { "bad file in a folder the game may not write", 0, "could not be used (it is not valid JSON (line 1, byte 2)); started from default values and left it as it is" },
    };

    [Theory]
    [MemberData(nameof(FilesLeftAlone))]
    public void A_file_that_cannot_be_moved_aside_or_replaced_is_left_alone_and_the_game_plays_on(string what, int valuesRead, string warning)
    {
        Directory.CreateDirectory(folder.Data);
        File.WriteAllText(folder.PrefsFile, what.StartsWith("good", StringComparison.Ordinal) ? "{\"a\": 5}" : "{oops");
        byte[] before = File.ReadAllBytes(folder.PrefsFile);
        // Set for every row, though it plays no part where the file is good and needs no moving.
        files.MoveAsideFault = new IOException("Operation not permitted");
        if (what.StartsWith("unreadable", StringComparison.Ordinal)) files.ReadFault = new IOException("Input/output error");
        bool readOnly = what.EndsWith("may not write", StringComparison.Ordinal);
        var backend = readOnly
            ? new JsonFilePreferenceBackend(folder.Data, log, new FixedTime(Now), files, "the data folder cannot be locked")
            : new JsonFilePreferenceBackend(folder.Data, log, new FixedTime(Now), files);

        string? unsaved;
        using (var store = PreferenceStore.WithBackend(backend, log))
        {
            Assert.Equal(valuesRead, store.Values.Count);
            if (warning.Length > 0) Assert.Contains(warning, Assert.Single(Problems).Text);
            else Assert.Empty(Problems);
            // Holds for the good file too: its value is read, yet the store already knows that it
            // will not save.
            Assert.NotNull(store.WhyNotSaving);

            // The new value must work in memory, and ten ticks from 0 to 4.5 give timed saving its
            // chances before the flush. None of them may touch the file.
            store.SetInt("a", 9);
            Assert.Equal(9, store.GetInt("a"));
            for (double t = 0; t < 5; t += 0.5) store.Tick(t);
            unsaved = store.FlushAndWait(TimeSpan.FromSeconds(30));
        }

        // The flush hands back the backend's own reason, so what the caller can show matches what
        // the backend knows.
        Assert.Equal(backend.WhyNotSaving, unsaved);
        Assert.Contains(readOnly ? "cannot be locked" : $"\"{folder.PrefsFile}\"", unsaved);
        Assert.Equal(before, File.ReadAllBytes(folder.PrefsFile));
        // Prefs.json must be alone in the folder, so neither a temporary file nor a set-aside copy
        // was left by an attempt.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(folder.Data).Select(Path.GetFileName));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_default_with_one_warning_naming_the_key()
    {
        Directory.CreateDirectory(folder.Data);
        File.WriteAllText(folder.PrefsFile, "{\"kayıtlı_level\": \"7\", \"level_text\": 3}");
        using var store = Open();

        // Three rounds of reading stand for a game that asks every frame. Each key may warn once,
        // so two warnings are expected from six mismatched reads, in the order the keys were first
        // read.
        for (int frame = 0; frame < 3; frame++)
        {
            Assert.Equal(0, store.GetInt("kayıtlı_level"));
            Assert.Equal("", store.GetString("level_text"));
        }
        Assert.Equal("7", store.GetString("kayıtlı_level"));
        Assert.Equal(3, store.GetInt("level_text"));

        Assert.Equal(
            [
                "Preference \"kayıtlı_level\" holds a text (\"7\"), not an integer; it reads as 0.",
                "Preference \"level_text\" holds an integer (3), not a text; it reads as \"\".",
            ],
            Problems.Select(l => l.Text));
    }

    [Fact]
    public void A_data_folder_deleted_while_playing_is_made_again_by_the_next_save()
    {
        using var store = Open();
        store.SetInt("level", 1);
        store.SaveNow();

        // The store stays open while its folder goes, so the save has to create the folder again
        // and not rely on the one made at opening.
        Directory.Delete(folder.Data, recursive: true);
        store.SetInt("level", 2);
        store.SaveNow();

        Assert.False(store.HasUnsavedChanges);
        Assert.Empty(Problems);
        Assert.Contains(logged.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("made again", StringComparison.Ordinal));
        // This reader gets a log of its own, so whatever it reports stays out of the lines
        // collected for the store under test.
        using var reopened = PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, new Log()));
        Assert.Equal(2, reopened.GetInt("level"));
    }

    /// <summary>
    /// A save writes to prefs.json.tmp first, so a folder there would block it. An empty one is
    /// removed without a word; one with contents is moved to prefs.json.tmp.bad-20250304T050607Z
    /// with a warning, so the note inside survives.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_left_at_the_temporary_file_path_is_cleared_at_start_so_saves_work(bool withSomethingInside)
    {
        string temp = folder.PrefsFile + ".tmp";
        Directory.CreateDirectory(temp);
        if (withSomethingInside) File.WriteAllText(Path.Combine(temp, "note.txt"), "kept");

        using (var store = Open())
        {
            store.SetInt("level", 3);
            store.SaveNow();
            Assert.False(store.HasUnsavedChanges);
        }

        Assert.False(Path.Exists(temp));
        if (withSomethingInside)
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(temp + BadSuffix, "note.txt")));
            Assert.Contains($"moved it to \"{temp + BadSuffix}\"", Assert.Single(Problems).Text);
        }
        else
        {
            Assert.Empty(Problems);
        }
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("level"));
    }

    [Fact]
    public void A_bad_file_never_replaces_one_set_aside_earlier()
    {
        Directory.CreateDirectory(folder.Data);
        string first = folder.PrefsFile + BadSuffix;
        // The frozen clock gives all three rounds the same set-aside name, which forces the clash:
        // the first takes the plain name and the next two get -2 and -3. The store closes at the
        // end of each round.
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
        // The unfinished file holds a different value for "a", so a store that picked it up would
        // show 2, not 1 or the default 0.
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
        "data folder replaced by a file",
        // The C library's fsync of the temporary file reports an input/output error: the file must
        // not be renamed into place, since after a power cut it could read as empty.
        "disk fails the flush",
    };

    /// <summary>
    /// Called while a store is open, so the clearing done at opening has already passed and the
    /// save itself has to cope. Mend undoes each case by the same name.
    /// </summary>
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
            // With a plain file at the folder's path, nothing can be created beneath it, and the
            // saved prefs.json is gone too.
            case "data folder replaced by a file":
                Directory.Delete(folder.Data, recursive: true);
                File.WriteAllText(folder.Data, "not a folder");
                break;
            case "disk fails the flush":
                files.SyncFault = new IOException($"fsync(\"{folder.PrefsFile}.tmp\") failed: Input/output error (errno 5)");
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
            // The delete is recursive because Break put a folder inside.
            case "prefs.json is a folder":
                Directory.Delete(folder.PrefsFile, recursive: true);
                break;
            case "data folder replaced by a file":
                File.Delete(folder.Data);
                Directory.CreateDirectory(folder.Data);
                break;
            case "disk fails the flush":
                files.SyncFault = null;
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
        using var store = Open();
        store.SetInt("level", 1);
        store.SaveNow();
        // These bytes are the last good save, against which the file is compared after the
        // failures.
        byte[] saved = File.ReadAllBytes(folder.PrefsFile);

        Break(how);
        store.SetInt("level", 2);
        store.SetString("name", "Ayşe");
        store.SaveNow();
        // Twenty ticks from 10 to 14.75 cover several retries. Waiting after each lets a
        // background save finish, so its outcome is in the log before the warnings are counted.
        for (double t = 10; t < 15; t += 0.25)
        {
            store.Tick(t);   // keeps retrying once a second
            Assert.True(store.WaitForSaves(TimeSpan.FromSeconds(30)));
        }

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal("Ayşe", store.GetString("name"));
        // Two of the breakages remove prefs.json themselves, so there is a file to compare only in
        // the other two.
        if (File.Exists(folder.PrefsFile)) Assert.Equal(saved, File.ReadAllBytes(folder.PrefsFile));
        // File.Exists is false for a folder, so the folder put at this path passes. For the failed
        // flush it shows that the temporary file was removed.
        Assert.False(File.Exists(folder.PrefsFile + ".tmp"));
        var warning = Assert.Single(Problems);
        Assert.StartsWith($"Could not save preferences to \"{folder.PrefsFile}\" (", warning.Text);

        // Once the disk is usable again the next save goes through and says so...
        Mend(how);
        // Time 20 is more than a second after the last tick at 14.75, so a retry is due and no new
        // write is needed to start it.
        store.Tick(20);
        Assert.True(store.WaitForSaves(TimeSpan.FromSeconds(30)));
        Assert.False(store.HasUnsavedChanges);
        Assert.Contains(logged.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("again", StringComparison.Ordinal));
        using (var reopened = PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, new Log())))
        {
            Assert.Equal(2, reopened.GetInt("level"));
            Assert.Equal("Ayşe", reopened.GetString("name"));
        }

        // ...and a new failure after that is reported again, once.
        Break(how);
        // The successful save in between re-arms the warning. Two failing saves then add one line,
        // taking the count from 1 to 2.
        store.SetInt("level", 3);
        store.SaveNow();
        store.SaveNow();
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, Problems.Count());
        // Takes the reason out of the first warning, from after its first opening bracket to its
        // first closing one, and expects the flush to return a text that starts with it. For the
        // failed flush that cut ends inside the reason, right after the quoted path of fsync, so
        // just that beginning is compared.
        Assert.StartsWith(warning.Text[(warning.Text.IndexOf('(') + 1)..warning.Text.IndexOf(')')],
            store.FlushAndWait(TimeSpan.FromSeconds(30)));
    }

    [Theory]
    // Half of an emoji, as cutting a text short can leave.
    [InlineData("half of an emoji", "the text of \"name\" holds half of a surrogate pair")]
    // A file the next start would refuse as too large.
    [InlineData("over the limit", "bytes, more than the 1,114,112 a preferences file may hold")]
    public void A_value_that_cannot_be_written_fails_the_save_instead_of_spoiling_the_file(string what, string reason)
    {
        using var store = Open();
        store.SetString("name", "Ayşe");
        store.SaveNow();
        byte[] saved = File.ReadAllBytes(folder.PrefsFile);

        store.SetString("name", what == "half of an emoji" ? "Ay\ud83d" : new string('x', 1_200_000));
        store.SaveNow();

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(saved, File.ReadAllBytes(folder.PrefsFile));
        Assert.Contains(reason, Assert.Single(Problems).Text);
    }

    // What was read can be saved again. A file of a megabyte of keys the game does not use takes
    // the game's own values (once refused, every run ended unsaved); one near the limit is written
    // on one line and warned about; one whose values could not be written within the limit (emoji
    // are escaped when saved) is not read as if it could.
    public enum NearTheLimit { AMegabyteWithoutTheGamesKeys, CompactAtTheLimit, EmojiThatGrowWhenSaved }

    [Theory]
    [InlineData(NearTheLimit.AMegabyteWithoutTheGamesKeys)]
    [InlineData(NearTheLimit.CompactAtTheLimit)]
    [InlineData(NearTheLimit.EmojiThatGrowWhenSaved)]
    public void A_file_that_is_read_can_be_saved(NearTheLimit what)
    {
        Directory.CreateDirectory(folder.Data);
        // Written without spaces or line breaks, so that the filler can bring the file right up to
        // the wanted size.
        const string head = "{\"kayıtlı_level\":4,\"notes\":\"", tail = "\"}";
        int size = what == NearTheLimit.AMegabyteWithoutTheGamesKeys ? JsonFilePreferenceBackend.RoomyFileBytes - 20 : JsonFilePreferenceBackend.MaxFileBytes;
        // Counted in bytes, not characters, because each ı takes two: head and tail are 32 bytes,
        // which leaves 1,114,080 for the filler when the size is 1,114,112.
        int room = size - Encoding.UTF8.GetByteCount(head + tail);
        string filler = what == NearTheLimit.EmojiThatGrowWhenSaved ? string.Concat(Enumerable.Repeat("😀", room / 4)) : new string('x', room);
        // The encoding is made without a byte order mark, whose 3 bytes would push a file at the
        // limit over it.
        File.WriteAllText(folder.PrefsFile, head + filler + tail, new UTF8Encoding(false));
        Assert.InRange(new FileInfo(folder.PrefsFile).Length, size - 3, size);
        bool read = what != NearTheLimit.EmojiThatGrowWhenSaved;

        using (var store = Open())
        {
            Assert.Equal(read ? 4 : 0, store.GetInt("kayıtlı_level"));
            store.SetInt("kayıtlı_level", 5);
            // The file starts 20 bytes below RoomyFileBytes and a single one of these entries is
            // longer than that, so the save has to go past that size.
            if (what == NearTheLimit.AMegabyteWithoutTheGamesKeys)
                for (int key = 0; key < 60; key++) store.SetString($"game_key_{key}", "Level 2147483647");
            Assert.Null(store.FlushAndWait(TimeSpan.FromSeconds(30)));
        }
        // SingleOrDefault throws on a second warning, so this also checks that the first start and
        // its save gave one at most.
        string? problem = Problems.Select(p => p.Text).SingleOrDefault();
        switch (what)
        {
            case NearTheLimit.AMegabyteWithoutTheGamesKeys: Assert.Null(problem); break;
            case NearTheLimit.CompactAtTheLimit: Assert.Contains("Remove those keys to keep room", problem); break;
            default: Assert.Contains("would take", problem); break;
        }

        // Warnings add up over both starts: none and then one for the megabyte file, one and one
        // for the compact file, and one and none for the emoji file, whose replacement is small.
        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("kayıtlı_level"));
        Assert.Equal(read ? filler : "", reopened.GetString("notes"));
        // Past a megabyte now, both files near the limit are warned about at this start.
        Assert.Equal(what == NearTheLimit.CompactAtTheLimit ? 2 : 1, Problems.Count());
    }

    // A save kept in a synced folder and linked into the data folder goes on being updated there.
    [Fact]
    public void A_linked_save_is_written_through_the_link_which_stays()
    {
        // On other systems the test returns here and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var synced = Path.Combine(folder.Root, "synced");
        Directory.CreateDirectory(synced);
        Directory.CreateDirectory(folder.Data);
        // The target has another name and another folder than the link, so a file written beside
        // the wrong one shows up in the listings below.
        var real = Path.Combine(synced, "capsule-guard.json");
        File.WriteAllText(real, "{\"level\": 1}");
        File.CreateSymbolicLink(folder.PrefsFile, real);

        using (var store = Open())
        {
            Assert.Equal(1, store.GetInt("level"));
            store.SetInt("level", 2);
            store.SaveNow();
        }

        // Renaming a new file over the link would have replaced it with a plain file and left the
        // synced copy at level 1.
        Assert.Equal(real, new FileInfo(folder.PrefsFile).LinkTarget);
        Assert.Contains("\"level\": 2", File.ReadAllText(real));
        Assert.Equal(["capsule-guard.json"], Directory.GetFiles(synced).Select(Path.GetFileName));
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder.Data).Select(Path.GetFileName));
        Assert.Empty(Problems);
    }

    [Fact]
    public void The_saved_file_is_one_flat_json_object()
    {
        using (var store = Open())
        {
            store.SetInt("b", 2);
            store.SetString("a", "x");
        }

        // Parsed with JsonDocument and not the backend, so a mistake that the backend's reading
        // and writing had in common would still be noticed.
        using var document = JsonDocument.Parse(File.ReadAllBytes(folder.PrefsFile));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        Assert.Equal(2, document.RootElement.GetProperty("b").GetInt32());
        Assert.Equal("x", document.RootElement.GetProperty("a").GetString());
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder.Data).Select(Path.GetFileName));
    }
}
