using System.Text.Json;
using System.Text.Json.Nodes;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.Options;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The player's options while the game runs: a change is applied at once (the sound through
/// <see cref="Audio"/>, the window through <see cref="Display"/>) and, when kept, written to
/// <c>settings.json</c> at once. Only the fields that changed are written, into the document as it
/// was read, so every other field keeps its value, known to the game or not (comments are not kept:
/// the document is written anew as plain JSON). A bad or missing file is replaced by the defaults
/// with the change in them. When the file cannot be written the options hold for the run, after one
/// warning.
/// </summary>
internal sealed class DesktopOptions : IOptionsKeeper
{
    /// <summary>Writes a whole settings document into a folder; returns why not, or null once written.</summary>
    public delegate string? DocumentWriter(string folder, string document);

    private readonly JsonObject document;
    private readonly string folder;
    private readonly Log log;
    private readonly DocumentWriter write;
    private PlayerOptions kept;
    private WindowPlacement? keptWindow;
    private bool hasWarned;

    /// <param name="start">The options to play with (those read, with <c>--fullscreen</c> applied).</param>
    /// <param name="read">The options as the file has them, against which changes are written.</param>
    public DesktopOptions(PlayerOptions start, PlayerOptions read, WindowPlacement? window, GameSettings settings,
        string folder, Log log, DocumentWriter? write = null)
    {
        Current = start;
        kept = read;
        keptWindow = window;
        this.folder = folder;
        this.log = log;
        this.write = write ?? GameSettings.Write;
        // A missing file was just written with the defaults and is read here; a bad one stays bad
        // until the player changes something.
        var missing = false;
        var onDisk = Parse(settings.Document) ?? Parse(ReadBack(folder, out missing));
        // Still missing after the start wrote the defaults: that write failed and said so, once for the run.
        hasWarned = missing;
        hasGoodFile = onDisk is not null;
        document = onDisk ?? Parse(GameSettings.DefaultDocument())!;
    }

    /// <summary>False while the file on disk is one the game could not read and the player has changed nothing.</summary>
    private bool hasGoodFile;

    public PlayerOptions Current { get; private set; }
    public int Version { get; private set; }

    /// <summary>Hears new volumes and the muted choice.</summary>
    public Action<AudioSettings>? Audio { get; set; }

    /// <summary>Hears a change of full screen or of the frame-rate cap.</summary>
    public Action<PlayerOptions>? Display { get; set; }

    public void Change(PlayerOptions next, bool keep = true)
    {
        ArgumentNullException.ThrowIfNull(next);
        var before = Current;
        Current = next;
        Version++;
        if (next.Master != before.Master || next.Effects != before.Effects || next.Music != before.Music || next.Muted != before.Muted)
            Audio?.Invoke(AudioOf(next));
        if (next.Fullscreen != before.Fullscreen || next.FrameCap != before.FrameCap) Display?.Invoke(next);
        if (keep) Keep(next);
    }

    public static AudioSettings AudioOf(PlayerOptions o) => new() { Master = o.Master, Effects = o.Effects, Music = o.Music, Muted = o.Muted };

    /// <summary>Keeps where the window stands at the end of a windowed run, when it moved or changed size.</summary>
    /// <remarks>
    /// The window is no choice of the player's: it never replaces a file the game could not read,
    /// and a file it cannot write is said only at debug level.
    /// </remarks>
    public void KeepWindow(WindowPlacement window)
    {
        if (window == keptWindow || !hasGoodFile) return;
        keptWindow = window;
        Set(OptionsSettings.DisplaySection, "window", new JsonObject
        {
            ["x"] = window.X, ["y"] = window.Y, ["width"] = window.Width, ["height"] = window.Height,
        });
        Save(quiet: true);
    }

    private void Keep(PlayerOptions next)
    {
        var changed = false;
        void Field(bool differs, string section, string name, JsonNode value)
        {
            if (!differs) return;
            Set(section, name, value);
            changed = true;
        }
        Field(next.Master != kept.Master, AudioSettings.SectionName, "master", Volume(next.Master));
        Field(next.Effects != kept.Effects, AudioSettings.SectionName, "effects", Volume(next.Effects));
        Field(next.Music != kept.Music, AudioSettings.SectionName, "music", Volume(next.Music));
        Field(next.Muted != kept.Muted, AudioSettings.SectionName, "muted", next.Muted);
        Field(next.Fullscreen != kept.Fullscreen, OptionsSettings.DisplaySection, "fullscreen", next.Fullscreen);
        Field(next.FrameCap != kept.FrameCap, OptionsSettings.DisplaySection, "frame_cap",
            OptionsSettings.CapValue(next.FrameCap) is int fps ? JsonValue.Create(fps) : JsonValue.Create("monitor"));
        foreach (var action in ControlKeys.Actions)
            Field(next.Controls[action] != kept.Controls[action], OptionsSettings.ControlsSection, ControlKeys.FieldOf(action),
                KeyNames.Of(next.Controls[action]));
        Field(next.ReduceMotion != kept.ReduceMotion, OptionsSettings.AccessibilitySection, "reduce_motion", next.ReduceMotion);
        Field(next.LargeText != kept.LargeText, OptionsSettings.AccessibilitySection, "large_text", next.LargeText);
        kept = next;
        if (!changed) return;
        hasGoodFile = true;
        Save(quiet: false);
    }

    /// <summary>A volume as the file keeps it: a number with two decimals at most.</summary>
    private static JsonNode Volume(float volume) => JsonValue.Create(Math.Round((double)volume, 2));

    private void Set(string section, string name, JsonNode value)
    {
        if (document[section] is not JsonObject fields)
        {
            fields = new JsonObject();
            document[section] = fields;
        }
        fields[name] = value;
    }

    private void Save(bool quiet)
    {
        var text = document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
        var problem = write(folder, text);
        if (problem is null)
        {
            log.Debug($"Options saved to {Path.Combine(folder, GameSettings.FileName)}.");
            return;
        }
        var message = $"Cannot save the options to {Path.Combine(folder, GameSettings.FileName)} ({problem}); they hold until the game ends.";
        if (hasWarned || quiet)
        {
            log.Debug(message);
            return;
        }
        hasWarned = true;
        log.Warning(message);
    }

    /// <summary>The settings file's text as it is now, or null when it cannot be read.</summary>
    private static string? ReadBack(string folder, out bool missing)
    {
        var read = Engine.Prefs.SafeFile.Read(Path.Combine(folder, GameSettings.FileName), GameSettings.MaxFileBytes, "settings file");
        missing = read.Status == Engine.Prefs.SafeReadStatus.Missing;
        if (read.Status != Engine.Prefs.SafeReadStatus.Read) return null;
        try
        {
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(read.Bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            return null;
        }
    }

    private static JsonObject? Parse(string? text)
    {
        if (text is null) return null;
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            }) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
