using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The "ads" section of settings.json: the ad unit identifiers of the game's placements and how
/// our demo ad network behaves. A bad value gives one warning naming the field and that field's
/// default; a field that is not a setting gives one warning and is ignored.
/// </summary>
public sealed partial record AdSettings
{
    public const string SectionName = "ads";
    public const double MinLoadSeconds = 0, MaxLoadSeconds = 10;
    public const double MinVideoSeconds = 5, MaxVideoSeconds = 30;
    public const int MaxUnitLength = 100;

    public AdUnitIds Units { get; init; } = new();

    /// <summary>Whether production-like units fill; our own two test units always do.</summary>
    public bool Fill { get; init; } = true;

    /// <summary>Seconds of real time an ad takes to load, 0 to 10.</summary>
    public double LoadSeconds { get; init; } = 1.5;

    /// <summary>How long a rewarded video plays, 5 to 30 seconds.</summary>
    public double VideoSeconds { get; init; } = 8;

    /// <summary>True when a load for this unit fills.</summary>
    public bool Fills(string adUnitId) => adUnitId == Units.TestBanner || adUnitId == Units.TestRewarded || Fill;

    /// <summary>The ad settings of a settings file, the defaults when it has no "ads" section.</summary>
    public static AdSettings Read(GameSettings settings, Log log) =>
        settings.Sections.TryGetValue(SectionName, out var section) ? Parse(section, settings.Source, log) : new AdSettings();

    /// <summary>Reads the "ads" object; <paramref name="where"/> names the file in warnings.</summary>
    public static AdSettings Parse(JsonElement section, string where, Log log)
    {
        var defaults = new AdSettings();
        if (section.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"Settings file {where}: \"{SectionName}\" must be an object; using the default ad settings.");
            return defaults;
        }
        var settings = defaults;
        var units = defaults.Units;
        foreach (var property in section.EnumerateObject())
        {
            var value = property.Value;
            var name = property.Name;
            switch (name)
            {
                case "fill": settings = settings with { Fill = ReadBool(value, name, defaults.Fill) }; break;
                case "load_seconds": settings = settings with { LoadSeconds = ReadSeconds(value, name, MinLoadSeconds, MaxLoadSeconds, defaults.LoadSeconds) }; break;
                case "video_seconds": settings = settings with { VideoSeconds = ReadSeconds(value, name, MinVideoSeconds, MaxVideoSeconds, defaults.VideoSeconds) }; break;
                case "test_banner_unit": units = units with { TestBanner = ReadUnit(value, name, defaults.Units.TestBanner) }; break;
                case "banner_unit": units = units with { Banner = ReadUnit(value, name, defaults.Units.Banner) }; break;
                case "interstitial_unit": units = units with { Interstitial = ReadUnit(value, name, defaults.Units.Interstitial) }; break;
                case "rewarded_unit": units = units with { Rewarded = ReadUnit(value, name, defaults.Units.Rewarded) }; break;
                case "test_rewarded_unit": units = units with { TestRewarded = ReadUnit(value, name, defaults.Units.TestRewarded) }; break;
                default: log.Warning($"Settings file {where}: \"{SectionName}.{name}\" is not a setting; ignored."); break;
            }
        }
        return settings with { Units = units };

        bool ReadBool(JsonElement value, string name, bool fallback)
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
            Warn(name, "must be true or false", fallback ? "true" : "false");
            return fallback;
        }

        double ReadSeconds(JsonElement value, string name, double min, double max, double fallback)
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var seconds) && seconds >= min && seconds <= max)
                return seconds;
            Warn(name, $"must be a number of seconds from {Number(min)} to {Number(max)}", Number(fallback));
            return fallback;
        }

        string ReadUnit(JsonElement value, string name, string fallback)
        {
            if (value.ValueKind == JsonValueKind.String && value.GetString() is { } unit && UnitPattern().IsMatch(unit))
                return unit;
            Warn(name, $"must be an ad unit identifier of 1 to {MaxUnitLength} letters, digits or . _ ~ : / -", $"\"{fallback}\"");
            return fallback;
        }

        void Warn(string name, string rule, string fallback) =>
            log.Warning($"Settings file {where}: \"{SectionName}.{name}\" {rule}; using {fallback}.");
    }

    /// <summary>The "ads" object of a new settings file, every field at its default, indented under <paramref name="indent"/>.</summary>
    public static string DefaultSection(string indent)
    {
        var d = new AdSettings();
        // As the serializer writes a string, without its reflection (the players' build is trimmed).
        string Text(string s) => "\"" + JsonEncodedText.Encode(s).ToString() + "\"";
        string[] fields =
        [
            $"\"fill\": {(d.Fill ? "true" : "false")}",
            $"\"load_seconds\": {Number(d.LoadSeconds)}",
            $"\"video_seconds\": {Number(d.VideoSeconds)}",
            $"\"test_banner_unit\": {Text(d.Units.TestBanner)}",
            $"\"banner_unit\": {Text(d.Units.Banner)}",
            $"\"interstitial_unit\": {Text(d.Units.Interstitial)}",
            $"\"rewarded_unit\": {Text(d.Units.Rewarded)}",
            $"\"test_rewarded_unit\": {Text(d.Units.TestRewarded)}",
        ];
        return "{\n" + string.Join(",\n", fields.Select(f => indent + "  " + f)) + "\n" + indent + "}";
    }

    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^[A-Za-z0-9._~:/\-]{1,100}$")]
    private static partial Regex UnitPattern();
}
