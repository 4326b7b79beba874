using System.Text;
using System.Text.Json;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Desktop;

/// <summary>
/// What a player may change in <c>settings.json</c> in the config folder. The file is read once at
/// start; a missing file is created with the defaults below, a file that cannot be read or parsed
/// gives one warning and the defaults (and is left as it is), and a bad value gives one warning
/// naming the field and that field's default. The file is only ever written whole (see <see cref="Write"/>).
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

    /// <summary>The file's text when it was read and parsed; null when the defaults stand in for it.</summary>
    public string? Document { get; init; }

    /// <summary>The document a new settings file starts as: every field with its default.</summary>
    public static string DefaultDocument() =>
        $$"""
        {
          "web_site": "{{DefaultWebSite}}",
          "{{AudioSettings.SectionName}}": {{AudioSettings.DefaultSection}},
          "{{OptionsSettings.DisplaySection}}": {{OptionsSettings.DefaultDisplaySection}},
          "{{OptionsSettings.ControlsSection}}": {{OptionsSettings.DefaultControlsSection()}},
          "{{OptionsSettings.AccessibilitySection}}": {{OptionsSettings.DefaultAccessibilitySection}},
          "{{AdSettings.SectionName}}": {{AdSettings.DefaultSection("  ")}}
        }

        """;

    /// <summary>
    /// Reads the settings from <paramref name="folder"/>. A missing file is created with the
    /// defaults, and so is an empty or cut-short copy of the defaults (what a start killed while
    /// creating it once left behind). Only a regular file of at most <see cref="MaxFileBytes"/> is
    /// read; anything else (a pipe, a device, a folder) gives one warning and the defaults and is
    /// left as it is.
    /// </summary>
    public static GameSettings Load(string folder, Log log)
    {
        var path = Path.Combine(folder, FileName);
        var read = SafeFile.Read(path, MaxFileBytes, "settings file");
        switch (read.Status)
        {
            case SafeReadStatus.Missing:
                TryWriteDefaults(folder, path, log, "Wrote the default settings to");
                return new GameSettings();
            case SafeReadStatus.Refused:
                log.Warning($"Cannot read the settings file {path} ({read.Problem}); using the default settings.");
                return new GameSettings();
        }
        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(read.Bytes);
        }
        catch (DecoderFallbackException)
        {
            log.Warning($"Settings file {path} is not UTF-8 text; using the default settings.");
            return new GameSettings();
        }
        if (IsUnfinishedDefaults(text))
        {
            TryWriteDefaults(folder, path, log, "The settings file was left unfinished by an earlier start; wrote the default settings afresh to");
            return new GameSettings();
        }
        return Parse(text, path, log);
    }

    /// <summary>A settings file is a few hundred bytes; anything this large is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Writes <paramref name="document"/> as the whole settings file in <paramref name="folder"/>,
    /// crash-safely: a crash at any moment leaves the old file or the new one, never a part. A
    /// link at the file's place is written through. Returns null when written, else why not in a
    /// few words (the old file is then unchanged).
    /// </summary>
    /// <exception cref="ArgumentException">The document is not a JSON object the game could read back.</exception>
    public static string? Write(string folder, string document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var bytes = Encoding.UTF8.GetBytes(document);
        if (bytes.Length > MaxFileBytes)
            throw new ArgumentException($"A settings document may hold at most {MaxFileBytes} bytes.", nameof(document));
        using (var parsed = ParseDocument(document, out var problem))
        {
            if (parsed is null || parsed.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException($"Not a settings document: {problem ?? "it does not hold a JSON object"}.", nameof(document));
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (SafeFile.IsFileSystemError(e))
        {
            return LogText.Reason(e);
        }
        return SafeFile.TryWrite(Path.Combine(folder, FileName), bytes);
    }

    // Empty, or the start of the default document: only a write of the game's own that was cut short
    // leaves that, so writing the defaults afresh loses nothing the player wrote.
    private static bool IsUnfinishedDefaults(string text) =>
        text.Length < DefaultDocument().Length && DefaultDocument().StartsWith(text, StringComparison.Ordinal);

    private static JsonDocument? ParseDocument(string json, out string? problem)
    {
        problem = null;
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Reads a settings document; <paramref name="where"/> names it in warnings.</summary>
    public static GameSettings Parse(string json, string where, Log log)
    {
        var document = ParseDocument(json, out var problem);
        if (document is null)
        {
            log.Warning($"Settings file {where} is not valid JSON ({problem}); using the default settings.");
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
            return settings with { Sections = sections, Source = where, Document = json };
        }
    }

    private static string ReadWebSite(JsonElement value, string where, Log log)
    {
        if (value.ValueKind == JsonValueKind.String && UrlOpener.IsOpenable(value.GetString()))
            return value.GetString()!;
        log.Warning($"Settings file {where}: \"web_site\" must be an absolute http or https address; using {DefaultWebSite}.");
        return DefaultWebSite;
    }

    private static void TryWriteDefaults(string folder, string path, Log log, string done)
    {
        try
        {
            Directory.CreateDirectory(folder);
            SafeFile.Write(path, Encoding.UTF8.GetBytes(DefaultDocument()));
            log.Debug($"{done} {path}.");
        }
        catch (Exception e) when (SafeFile.IsFileSystemError(e))
        {
            log.Warning($"Cannot write the default settings file {path} ({LogText.Reason(e)}); using the default settings.");
        }
    }
}
