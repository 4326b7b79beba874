using System.Text.Json;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop;

/// <summary>
/// What a player may change in <c>settings.json</c> in the config folder. The file is read once at
/// start; a missing file is created with the defaults below, a file that cannot be read or parsed
/// gives one warning and the defaults (and is left as it is), and a bad value gives one warning
/// naming the field and that field's default.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";
    public const string DefaultWebSite = "https://capsule-guard.example/";

    /// <summary>The maker's web site, opened by the main screen's web-site button (http or https only).</summary>
    public string WebSite { get; init; } = DefaultWebSite;

    /// <summary>The file's other top-level sections by name (for example "ads"), for their own readers.</summary>
    public IReadOnlyDictionary<string, JsonElement> Sections { get; init; } = new Dictionary<string, JsonElement>();

    /// <summary>Where the settings were read from, for the section readers' warnings.</summary>
    public string Source { get; init; } = "";

    /// <summary>The document a new settings file starts as: every field with its default.</summary>
    public static string DefaultDocument() =>
        $$"""
        {
          "web_site": "{{DefaultWebSite}}",
          "{{AudioSettings.SectionName}}": {{AudioSettings.DefaultSection}},
          "{{AdSettings.SectionName}}": {{AdSettings.DefaultSection("  ")}}
        }

        """;

    /// <summary>Reads the settings from <paramref name="folder"/>, creating the file when it is missing.</summary>
    public static GameSettings Load(string folder, Log log)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            TryWriteDefaults(folder, path, log);
            return new GameSettings();
        }
        try
        {
            var info = new FileInfo(path);
            // A settings file is a few hundred bytes; anything huge is not one.
            if (info.Length > MaxFileBytes)
            {
                log.Warning($"Settings file {path} is larger than {MaxFileBytes} bytes; using the default settings.");
                return new GameSettings();
            }
            return Parse(File.ReadAllText(path), path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot read the settings file {path} ({e.Message}); using the default settings.");
            return new GameSettings();
        }
    }

    public const long MaxFileBytes = 1 << 20;

    /// <summary>Reads a settings document; <paramref name="where"/> names it in warnings.</summary>
    public static GameSettings Parse(string json, string where, Log log)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Warning($"Settings file {where} is not valid JSON ({e.Message}); using the default settings.");
            return new GameSettings();
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Settings file {where} does not hold a JSON object; using the default settings.");
                return new GameSettings();
            }
            var settings = new GameSettings();
            var sections = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "web_site":
                        settings = settings with { WebSite = ReadWebSite(property.Value, where, log) };
                        break;
                    default:
                        // Cloned: the document is disposed when this method returns.
                        sections[property.Name] = property.Value.Clone();
                        break;
                }
            }
            return settings with { Sections = sections, Source = where };
        }
    }

    private static string ReadWebSite(JsonElement value, string where, Log log)
    {
        if (value.ValueKind == JsonValueKind.String && UrlOpener.IsOpenable(value.GetString()))
            return value.GetString()!;
        log.Warning($"Settings file {where}: \"web_site\" must be an absolute http or https address; using {DefaultWebSite}.");
        return DefaultWebSite;
    }

    private static void TryWriteDefaults(string folder, string path, Log log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // CreateNew: a file that appeared meanwhile is never overwritten.
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            using var writer = new StreamWriter(stream);
            writer.Write(DefaultDocument());
            log.Debug($"Wrote the default settings to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot write the default settings file {path} ({e.Message}); using the default settings.");
        }
    }
}
