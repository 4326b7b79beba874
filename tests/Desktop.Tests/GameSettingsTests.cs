/*
 * Checks how the settings file is created, read and written, and how its audio section is turned
 * into AudioSettings. Each test works on a real file in a temporary folder of its own and loads it
 * through GameSettings.Load. The log's sink collects every line, so a test can also check which
 * warnings the player would get. A bad file or value must never stop the load: it gives the
 * defaults and a warning.
 */
using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop.Tests;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's file. Dispose
    /// removes the folder with everything in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cg-settings-").FullName;
    private readonly List<LogLine> lines = new();
    private readonly Log log;

    public GameSettingsTests()
    {
        log = new Log(LogLevel.Debug);
        log.AddSink(lines.Add);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, GameSettings.FileName);

    /// <summary>
    /// Filtered afresh at each use, so it covers all loads made so far in the test.
    /// </summary>
    private List<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    [Fact]
    public void A_missing_file_is_created_with_the_defaults_and_read_back_the_same()
    {
        // This load finds no file and writes one; the load at the end of the test reads that file
        // back.
        var first = GameSettings.Load(folder, log);

        Assert.Equal(GameSettings.DefaultWebSite, first.WebSite);
        Assert.True(File.Exists(SettingsPath));
        Assert.Empty(Warnings);
        Assert.Equal(GameSettings.DefaultWebSite, GameSettings.Load(folder, log).WebSite);
    }

    [Fact]
    public void A_valid_address_is_taken_and_other_sections_are_kept_for_their_readers()
    {
        // The comment and the trailing comma are not strict JSON, but the reader must accept them
        // in a file edited by hand.
        File.WriteAllText(SettingsPath, """
            {
              // players may comment their settings
              "web_site": "http://games.example.org/capsule",
              "ads": { "fill": false },
            }
            """);

        var settings = GameSettings.Load(folder, log);

        Assert.Equal("http://games.example.org/capsule", settings.WebSite);
        Assert.False(settings.Sections["ads"].GetProperty("fill").GetBoolean());
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("{ \"web_site\": ", "not valid JSON")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("{ \"web_site\": \"file:///etc/passwd\" }", "\"web_site\"")]
    [InlineData("{ \"web_site\": \"javascript:alert(1)\" }", "\"web_site\"")]
    [InlineData("{ \"web_site\": 42 }", "\"web_site\"")]
    [InlineData("{ \"web_site\": \"www.example.com\" }", "\"web_site\"")]
    public void A_bad_file_or_value_gives_one_warning_the_default_and_the_file_is_left_alone(string content, string reason)
    {
        // The cases cover JSON that is cut off, a root that is not an object, schemes other than
        // http and https, a number, and an address without a scheme.
        File.WriteAllText(SettingsPath, content);

        var settings = GameSettings.Load(folder, log);

        Assert.Equal(GameSettings.DefaultWebSite, settings.WebSite);
        var warning = Assert.Single(Warnings);
        Assert.Contains(reason, warning);
        // The file must stay exactly as it was, so that a player can mend a typing mistake without
        // losing the rest.
        Assert.Equal(content, File.ReadAllText(SettingsPath));
    }

    // A pipe once hung the start and a link to /dev/zero ran it out of memory; the read never waits.
    [Theory]
    [InlineData(OddEntries.NamedPipe)]
    [InlineData(OddEntries.LinkToDevZero)]
    [InlineData(OddEntries.Folder)]
    public async Task Anything_but_a_regular_file_gives_one_warning_the_defaults_and_is_left_as_it_is(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        OddEntries.Make(what, SettingsPath);

        // The load runs on another thread with a time limit, so a read that blocks fails this test
        // after 60 seconds instead of hanging the whole run.
        var settings = await Task.Run(() => GameSettings.Load(folder, log)).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(GameSettings.DefaultWebSite, settings.WebSite);
        Assert.Contains(OddEntries.Described(what), Assert.Single(Warnings));
        Assert.True(OddEntries.IsStillThere(what, SettingsPath));
        // The defaults are used in memory only; no attempt to write a new file may leave a
        // temporary one behind.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_not_read()
    {
        // The run of x alone is as long as the limit, and the text around it takes the file over.
        // The content is otherwise valid, so only its size can cause the refusal.
        File.WriteAllText(SettingsPath, "{\"web_site\": \"http://a.example/" + new string('x', GameSettings.MaxFileBytes) + "\"}");

        Assert.Equal(GameSettings.DefaultWebSite, GameSettings.Load(folder, log).WebSite);
        Assert.Contains("more than the 1,048,576 a settings file may hold", Assert.Single(Warnings));
    }

    // What a start killed while creating the file once left: an empty file, or the defaults cut short.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(-1)]
    public void An_unfinished_file_of_the_games_own_is_written_afresh_without_a_warning(int length)
    {
        var defaults = GameSettings.DefaultDocument();
        // The lengths give an empty file, its first character, its first 40 characters and, for
        // -1, all but the last two. Each is a beginning of the default document, which is how it
        // differs from a player's broken file that must be kept.
        File.WriteAllText(SettingsPath, defaults[..(length < 0 ? defaults.Length - 2 : length)]);

        Assert.Equal(GameSettings.DefaultWebSite, GameSettings.Load(folder, log).WebSite);

        Assert.Empty(Warnings);
        Assert.Equal(defaults, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void A_written_document_is_read_back_whole_with_no_temporary_file_left()
    {
        const string document = """{ "web_site": "https://written.example/", "options": { "kept": true } }""";

        // Write returns null on success and a value describing the problem when the disk write
        // fails.
        Assert.Null(GameSettings.Write(folder, document));

        Assert.Equal(document, File.ReadAllText(SettingsPath));
        var settings = GameSettings.Load(folder, log);
        Assert.Equal("https://written.example/", settings.WebSite);
        Assert.True(settings.Sections["options"].GetProperty("kept").GetBoolean());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_settings_file_that_is_a_link_is_written_through_and_stays_a_link()
    {
        var elsewhere = Path.Combine(folder, "synced");
        Directory.CreateDirectory(elsewhere);
        var real = Path.Combine(elsewhere, "my-settings.json");
        File.WriteAllText(real, "{}");
        // Renaming a finished temporary file over the link itself would replace the link, so Write
        // has to follow it and replace the file it points to.
        File.CreateSymbolicLink(SettingsPath, real);

        Assert.Null(GameSettings.Write(folder, """{ "web_site": "https://linked.example/" }"""));

        // LinkTarget is null for an ordinary file, so this proves that the link is still there.
        Assert.NotNull(new FileInfo(SettingsPath).LinkTarget);
        Assert.Contains("linked.example", File.ReadAllText(real));
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
    }

    [Theory]
    [InlineData("{ \"web_site\": ")]
    [InlineData("[1, 2]")]
    public void A_document_the_game_could_not_read_back_is_refused_and_the_file_kept(string document)
    {
        File.WriteAllText(SettingsPath, "{}");

        // A document that cannot be read back is the caller's mistake and throws, unlike a failed
        // disk write, which is returned. The check comes before the file is touched.
        Assert.Throws<ArgumentException>(() => GameSettings.Write(folder, document));

        Assert.Equal("{}", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_and_the_old_file_kept()
    {
        File.WriteAllText(SettingsPath, "{}");
        // A folder where the temporary file goes: the write fails before anything is renamed.
        Directory.CreateDirectory(SettingsPath + ".tmp");

        // The failure comes back as a value and not as an exception, so the caller can report it
        // and go on.
        Assert.NotNull(GameSettings.Write(folder, """{ "web_site": "https://new.example/" }"""));

        Assert.Equal("{}", File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Null leaves the folder as it is: the first such call creates the file with the defaults, and
    /// a second reads what the first wrote.
    /// </summary>
    private AudioSettings LoadAudio(string? content)
    {
        if (content is not null) File.WriteAllText(SettingsPath, content);
        return AudioSettings.Read(GameSettings.Load(folder, log), log);
    }

    [Fact]
    public void A_new_settings_file_holds_the_default_volumes_and_reads_back_as_them()
    {
        // The values are spelled out here, so a change to the built-in defaults makes this test
        // fail instead of passing unnoticed.
        var defaults = new AudioSettings { Master = 0.8f, Effects = 1f, Music = 0.5f, Muted = false };

        var created = LoadAudio(null);
        var readBack = LoadAudio(null);

        Assert.Equal(defaults, created);
        Assert.Equal(defaults, readBack);
        Assert.Contains("\"audio\"", File.ReadAllText(SettingsPath));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Good_audio_volumes_and_the_mute_flag_are_taken_as_they_are()
    {
        // The 0 and the 1 are the ends of the allowed range, and both must be accepted.
        var audio = LoadAudio("""{ "audio": { "master": 0.3, "effects": 0, "music": 1, "muted": true } }""");

        Assert.Equal(new AudioSettings { Master = 0.3f, Effects = 0f, Music = 1f, Muted = true }, audio);
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("""{ "music": 0.25, "master": 1.5 }""", "audio.master", "0.8")]
    [InlineData("""{ "music": 0.25, "master": -0.1 }""", "audio.master", "0.8")]
    [InlineData("""{ "music": 0.25, "effects": "loud" }""", "audio.effects", "1.0")]
    [InlineData("""{ "music": 0.25, "effects": null }""", "audio.effects", "1.0")]
    [InlineData("""{ "music": 0.25, "muted": "yes" }""", "audio.muted", "false")]
    [InlineData("""{ "music": 0.25, "muted": 1 }""", "audio.muted", "false")]
    [InlineData("""{ "music": 0.25, "volume": 1 }""", "\"volume\"", "ignored")]
    public void A_bad_audio_value_gives_one_warning_naming_it_and_its_default_and_the_good_ones_stay(string section, string field, string fallback)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay as
        // part of the JSON.
        var audio = LoadAudio($$"""{ "audio": {{section}} }""");

        // Only Music is set, and the other properties keep their defaults. The 0.25 in every case
        // is the good value that must survive next to the bad one.
        Assert.Equal(new AudioSettings { Music = 0.25f }, audio);
        var warning = Assert.Single(Warnings);
        Assert.Contains(field, warning);
        Assert.Contains(fallback, warning);
    }

    [Theory]
    [InlineData("""{ "audio": 0.5 }""")]
    [InlineData("""{ "audio": [0.8, 1, 0.5] }""")]
    public void An_audio_section_that_is_not_an_object_gives_one_warning_and_the_default_volumes(string content)
    {
        // A section of the wrong kind is refused as a whole, so there is one warning and not one
        // for each volume.
        Assert.Equal(new AudioSettings(), LoadAudio(content));
        Assert.Contains("\"audio\" must be an object", Assert.Single(Warnings));
    }
}
