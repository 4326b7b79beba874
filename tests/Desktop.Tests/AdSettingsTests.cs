/*
 * Checks how the "ads" section of the settings text becomes an AdSettings value, and which
 * warnings a bad section leaves behind. Each test hands JSON text to Read, which runs
 * GameSettings.Parse and then AdSettings.Read with one shared log. The constructor ties that log
 * to the lines list, so Warnings has to be looked at after Read. xUnit builds a new instance for
 * each test case, so no warnings carry over from one to the next.
 */
using System.Text.Json;
using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Desktop.Tests;

public sealed class AdSettingsTests
{
    private readonly List<LogLine> lines = new();
    private readonly Log log;

    public AdSettingsTests()
    {
        log = new Log(LogLevel.Debug);
        log.AddSink(lines.Add);
    }

    /// <summary>
    /// Filtered anew from lines at each access, so it shows the warnings logged up to that moment
    /// and leaves out other levels.
    /// </summary>
    private List<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    /// <summary>
    /// No file is opened: "settings.json" is the name that the warnings quote, as in "Settings file
    /// settings.json: ".
    /// </summary>
    private AdSettings Read(string settingsJson) =>
        AdSettings.Read(GameSettings.Parse(settingsJson, "settings.json", log), log);

    [Fact]
    public void A_new_settings_file_holds_every_ad_setting_at_its_default()
    {
        var document = GameSettings.DefaultDocument();

        Assert.Equal(new AdSettings(), Read(document));
        Assert.Empty(Warnings);
        using var json = JsonDocument.Parse(document);
        // Three general settings and five unit identifiers make eight. A setting added to the
        // default document must be counted here too.
        Assert.Equal(8, json.RootElement.GetProperty("ads").EnumerateObject().Count());
        Assert.Equal(new AdSettings(), Read("{}"));
    }

    [Fact]
    public void Every_field_is_read()
    {
        var settings = Read("""
            { "ads": {
                "fill": false, "load_seconds": 0, "video_seconds": 30,
                "test_banner_unit": "t/b", "banner_unit": "p/b", "interstitial_unit": "p/i",
                "rewarded_unit": "p/r", "test_rewarded_unit": "t/r" } }
            """);

        Assert.Equal(new AdSettings
        {
            Fill = false, LoadSeconds = 0, VideoSeconds = 30,
            Units = new AdUnitIds { TestBanner = "t/b", Banner = "p/b", Interstitial = "p/i", Rewarded = "p/r", TestRewarded = "t/r" },
        }, settings);
        Assert.Empty(Warnings);
        // With "fill" off, the two test units still fill, while an ordinary unit such as the
        // interstitial does not.
        Assert.True(settings.Fills("t/b") && settings.Fills("t/r"));
        Assert.False(settings.Fills("p/i"));
    }

    [Theory]
    [InlineData("\"fill\": \"yes\"", "\"ads.fill\" must be true or false; using true.")]
    [InlineData("\"load_seconds\": -1", "\"ads.load_seconds\" must be a number of seconds from 0 to 10; using 1.5.")]
    [InlineData("\"load_seconds\": 11", "\"ads.load_seconds\"")]
    [InlineData("\"video_seconds\": 4.9", "\"ads.video_seconds\" must be a number of seconds from 5 to 30; using 8.")]
    [InlineData("\"video_seconds\": \"long\"", "\"ads.video_seconds\"")]
    [InlineData("\"banner_unit\": \"\"", "\"ads.banner_unit\" must be an ad unit identifier")]
    [InlineData("\"rewarded_unit\": \"my unit; rm -rf /\"", "using \"capsule-guard/rewarded\".")]
    [InlineData("\"interstitial_unit\": 12", "\"ads.interstitial_unit\"")]
    [InlineData("\"colour\": 1", "\"ads.colour\" is not a setting; ignored.")]
    public void A_bad_value_gives_one_warning_and_its_default(string field, string warning)
    {
        // With two dollar signs the double braces mark the inserted field, and single braces stay
        // plain JSON.
        var settings = Read($$"""{ "ads": { {{field}} } }""");

        // The bad field falls back to its default and the rest were not given, so the whole value
        // must equal a new AdSettings.
        Assert.Equal(new AdSettings(), settings);
        var line = Assert.Single(Warnings);
        Assert.Contains(warning, line);
        Assert.StartsWith("Settings file settings.json: ", line);
    }

    [Fact]
    public void Bad_values_warn_one_by_one_and_good_ones_beside_them_are_kept()
    {
        // The two warnings come from "fill", where 0 does not pass for false, and from
        // "banner_unit", where null is not an identifier.
        var settings = Read("""{ "ads": { "fill": 0, "video_seconds": 12, "banner_unit": null, "load_seconds": 2 } }""");

        Assert.Equal(new AdSettings { VideoSeconds = 12, LoadSeconds = 2 }, settings);
        Assert.Equal(2, Warnings.Count);
    }

    [Fact]
    public void An_ads_section_that_is_not_an_object_gives_one_warning_and_the_defaults()
    {
        Assert.Equal(new AdSettings(), Read("""{ "ads": [true] }"""));
        Assert.Equal(["Settings file settings.json: \"ads\" must be an object; using the default ad settings."], Warnings);
    }
}
