using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop.Tests;

public sealed class GameSettingsTests : IDisposable
{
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

    private List<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    [Fact]
    public void A_missing_file_is_created_with_the_defaults_and_read_back_the_same()
    {
        var first = GameSettings.Load(folder, log);

        Assert.Equal(GameSettings.DefaultWebSite, first.WebSite);
        Assert.True(File.Exists(SettingsPath));
        Assert.Empty(Warnings);
        Assert.Equal(GameSettings.DefaultWebSite, GameSettings.Load(folder, log).WebSite);
    }

    [Fact]
    public void A_valid_address_is_taken_and_other_sections_are_kept_for_their_readers()
    {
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
        File.WriteAllText(SettingsPath, content);

        var settings = GameSettings.Load(folder, log);

        Assert.Equal(GameSettings.DefaultWebSite, settings.WebSite);
        var warning = Assert.Single(Warnings);
        Assert.Contains(reason, warning);
        Assert.Equal(content, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_gives_a_warning_and_the_defaults()
    {
        Directory.CreateDirectory(SettingsPath);

        var settings = GameSettings.Load(folder, log);

        Assert.Equal(GameSettings.DefaultWebSite, settings.WebSite);
        Assert.Single(Warnings);
    }

    private AudioSettings LoadAudio(string? content)
    {
        if (content is not null) File.WriteAllText(SettingsPath, content);
        return AudioSettings.Read(GameSettings.Load(folder, log), log);
    }

    [Fact]
    public void A_new_settings_file_holds_the_default_volumes_and_reads_back_as_them()
    {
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
        var audio = LoadAudio($$"""{ "audio": {{section}} }""");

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
        Assert.Equal(new AudioSettings(), LoadAudio(content));
        Assert.Contains("\"audio\" must be an object", Assert.Single(Warnings));
    }
}
