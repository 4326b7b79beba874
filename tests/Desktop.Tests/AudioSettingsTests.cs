/*
 * Checks that the "audio" section of a settings file on disk becomes the right volumes, with a
 * warning and a default for what cannot be used. Load optionally writes the file into a temporary
 * folder made for the test case, then runs GameSettings.Load and AudioSettings.Read on it. Both
 * log to the lines list, from which Warnings picks the warnings after the call.
 */
using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop.Tests;

public sealed class AudioSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cg-audio-settings-").FullName;
    private readonly List<LogLine> lines = new();
    private readonly Log log;

    public AudioSettingsTests()
    {
        log = new Log(LogLevel.Debug);
        log.AddSink(lines.Add);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private List<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    /// <summary>
    /// Null writes nothing and leaves the folder as it is, which lets a test start without a
    /// settings file or read again the one already there.
    /// </summary>
    private AudioSettings Load(string? content)
    {
        if (content is not null) File.WriteAllText(Path.Combine(folder, GameSettings.FileName), content);
        return AudioSettings.Read(GameSettings.Load(folder, log), log);
    }

    [Fact]
    public void A_new_settings_file_holds_the_default_volumes_and_reads_back_as_them()
    {
        var defaults = new AudioSettings { Master = 0.8f, Effects = 1f, Music = 0.5f, Muted = false };

        // The folder is empty at the first call, which creates the file with the defaults. The
        // second call reads that file back.
        var created = Load(null);
        var readBack = Load(null);

        Assert.Equal(defaults, created);
        Assert.Equal(defaults, readBack);
        Assert.Contains("\"audio\"", File.ReadAllText(Path.Combine(folder, GameSettings.FileName)));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Good_values_are_taken_as_they_are()
    {
        // The values 0 and 1 are the ends of the range and must be kept; the bad rows below go
        // just outside it with -0.1 and 1.5.
        var audio = Load("""{ "audio": { "master": 0.3, "effects": 0, "music": 1, "muted": true } }""");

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
    public void A_bad_value_gives_one_warning_naming_it_and_its_default_and_the_good_ones_stay(string section, string field, string fallback)
    {
        var audio = Load($$"""{ "audio": {{section}} }""");

        // Music is 0.25 in each row and not its default of 0.5, so this shows that a bad neighbour
        // does not reset a good value.
        Assert.Equal(new AudioSettings { Music = 0.25f }, audio);
        var warning = Assert.Single(Warnings);
        Assert.Contains(field, warning);
        // For the unknown "volume" there is no default to name, so that row looks for "ignored"
        // instead.
        Assert.Contains(fallback, warning);
    }

    [Theory]
    [InlineData("""{ "audio": 0.5 }""")]
    [InlineData("""{ "audio": [0.8, 1, 0.5] }""")]
    public void A_section_that_is_not_an_object_gives_one_warning_and_the_defaults(string content)
    {
        // A bare number or a list is refused as a whole: one warning covers the section, not one
        // for each volume.
        Assert.Equal(new AudioSettings(), Load(content));
        Assert.Contains("\"audio\" must be an object", Assert.Single(Warnings));
    }
}
