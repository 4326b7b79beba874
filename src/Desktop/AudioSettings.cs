using System.Text.Json;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.Options;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The "audio" section of <c>settings.json</c>: volumes from 0 (silent) to 1 (full) and whether the
/// game starts muted. A missing section gives the defaults; a bad value gives one warning naming the
/// field and that field's default.
/// </summary>
public sealed record AudioSettings
{
    public const string SectionName = "audio";
    public const float DefaultMaster = PlayerOptions.DefaultMaster;
    public const float DefaultEffects = PlayerOptions.DefaultEffects;
    public const float DefaultMusic = PlayerOptions.DefaultMusic;

    /// <summary>The section as a new settings file has it.</summary>
    public const string DefaultSection = """{ "master": 0.8, "effects": 1.0, "music": 0.5, "muted": false }""";

    /// <summary>Volume of everything, applied over the two below.</summary>
    public float Master { get; init; } = DefaultMaster;

    /// <summary>Volume of the sound effects (shots, hits, buttons, level complete, game over).</summary>
    public float Effects { get; init; } = DefaultEffects;

    /// <summary>Volume of the music loop.</summary>
    public float Music { get; init; } = DefaultMusic;

    /// <summary>True to start with all sound off (M turns it on and off while playing).</summary>
    public bool Muted { get; init; }

    /// <summary>Reads the section from the settings, warning once for each bad value.</summary>
    public static AudioSettings Read(GameSettings settings, Log log)
    {
        var audio = new AudioSettings();
        if (!settings.Sections.TryGetValue(SectionName, out var section)) return audio;
        var where = $"Settings file {settings.Source}";
        if (section.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"{where}: \"{SectionName}\" must be an object such as {DefaultSection}; using the default audio settings.");
            return audio;
        }
        foreach (var field in section.EnumerateObject())
        {
            switch (field.Name)
            {
                case "master": audio = audio with { Master = Volume(field, DefaultMaster, where, log) }; break;
                case "effects": audio = audio with { Effects = Volume(field, DefaultEffects, where, log) }; break;
                case "music": audio = audio with { Music = Volume(field, DefaultMusic, where, log) }; break;
                case "muted":
                    if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        audio = audio with { Muted = field.Value.GetBoolean() };
                    else
                        log.Warning($"{where}: \"{SectionName}.muted\" must be true or false; using false.");
                    break;
                default:
                    log.Warning($"{where}: \"{SectionName}\" has no field \"{field.Name}\"; it is ignored.");
                    break;
            }
        }
        return audio;
    }

    private static float Volume(JsonProperty field, float fallback, string where, Log log)
    {
        if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetDouble(out var value) && value is >= 0 and <= 1)
            return (float)value;
        log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{where}: \"{SectionName}.{field.Name}\" must be a number from 0 to 1; using {fallback:0.0}."));
        return fallback;
    }
}
