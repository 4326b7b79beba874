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
}
