/*
 * Turns the parsed sections of a settings file into a `PlayerOptions` and an optional
 * `WindowPlacement`, and supplies the default text and cap value for writing such a file. `Read`
 * starts from the audio values, then layers display, controls and accessibility on top by copying
 * the record with one property changed at a time. `Fields` streams a section's entries, and
 * `Flag`, `Cap` and `Window` each judge one JSON value, logging a warning and falling back instead
 * of throwing. No state is kept between calls.
 */
using System.Text.Json;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.Options;

namespace CapsuleGuard.Desktop;

/// <summary>Where the window stood and how large it was when the game last ended windowed, in screen pixels.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>
/// The player's options in <c>settings.json</c>: the "audio" section (<see cref="AudioSettings"/>),
/// "display" (full screen, the frame-rate cap, the window's last place), "controls" (a key name for
/// each play action) and "accessibility". A missing field gives its default; a bad one gives one
/// warning naming it and its default.
/// </summary>
public static class OptionsSettings
{
    /// <summary>
    /// The section names serve both as lookup keys into `settings.Sections` and as text in the
    /// warnings. A section stored under another name is not found, so its options fall back to
    /// defaults without a warning.
    /// </summary>
    public const string DisplaySection = "display";
    public const string ControlsSection = "controls";
    public const string AccessibilitySection = "accessibility";

    /// <summary>The options and the window's last place (null when none was kept) that <paramref name="settings"/> holds.</summary>
    public static (PlayerOptions Options, WindowPlacement? Window) Read(GameSettings settings, Log log)
    {
        var audio = AudioSettings.Read(settings, log);
        // Properties not set here keep the defaults of `PlayerOptions` itself until a field in the
        // file replaces them, so a missing field never reaches `Flag` or `Cap`.
        var options = new PlayerOptions { Master = audio.Master, Effects = audio.Effects, Music = audio.Music, Muted = audio.Muted };
        var where = $"Settings file {settings.Source}";
        WindowPlacement? window = null;

        // Fields are applied in file order, so if a name repeats, the last one decides, even when
        // it is bad and yields the fallback.
        foreach (var (name, value) in Fields(settings, DisplaySection, where, log))
        {
            switch (name)
            {
                case "fullscreen":
                    options = options with { Fullscreen = Flag(value, DisplaySection, name, where, log) };
                    break;
                case "frame_cap":
                    options = options with { FrameCap = Cap(value, where, log) };
                    break;
                case "window":
                    window = Window(value, where, log);
                    break;
                default:
                    log.Warning($"{where}: \"{DisplaySection}\" has no field \"{name}\"; it is ignored.");
                    break;
            }
        }

        // Holds just the bindings the file names with a readable key; actions left out are settled
        // by `ControlKeys.From` below.
        var wanted = new Dictionary<PlayAction, Engine.Input.Key>();
        foreach (var (name, value) in Fields(settings, ControlsSection, where, log))
        {
            // The cast to a nullable action makes "no match" come back as null. Without it
            // `FirstOrDefault` would return the enum's zero value, which cannot be told from a
            // real match.
            var action = ControlKeys.Actions.Cast<PlayAction?>().FirstOrDefault(a => ControlKeys.FieldOf(a!.Value) == name);
            if (action is not { } known)
            {
                log.Warning($"{where}: \"{ControlsSection}\" has no field \"{name}\"; it is ignored.");
                continue;
            }
            // The kind is checked first because `GetString` throws on a number, a boolean or an
            // object. Such a value becomes null here and takes the same warning as an unknown key
            // name.
            var key = value.ValueKind == JsonValueKind.String ? KeyNames.Parse(value.GetString()) : null;
            if (key is { } k) wanted[known] = k;
            else log.Warning($"{where}: \"{ControlsSection}.{name}\" must name a key such as \"Space\" or \"F\"; " +
                             $"using {KeyNames.Of(ControlKeys.Defaults[known])}.");
        }
        // Runs once, after the loop, because a clash between two actions can only be judged with
        // all the wanted keys together.
        var (controls, fellBack) = ControlKeys.From(wanted);
        // The filter keeps to actions the file gave a readable key. It spares the others a second
        // or needless warning, and `wanted[action]` in the message would throw for them.
        foreach (var action in fellBack.Where(wanted.ContainsKey))
            log.Warning($"{where}: \"{ControlsSection}.{ControlKeys.FieldOf(action)}\" is {KeyNames.Of(wanted[action])}, " +
                        $"which the game keeps or another action has; using {KeyNames.Of(controls[action])}.");
        options = options with { Controls = controls };

        foreach (var (name, value) in Fields(settings, AccessibilitySection, where, log))
        {
            switch (name)
            {
                case "reduce_motion":
                    options = options with { ReduceMotion = Flag(value, AccessibilitySection, name, where, log) };
                    break;
                case "large_text":
                    options = options with { LargeText = Flag(value, AccessibilitySection, name, where, log) };
                    break;
                default:
                    log.Warning($"{where}: \"{AccessibilitySection}\" has no field \"{name}\"; it is ignored.");
                    break;
            }
        }
        return (options, window);
    }

    /// <summary>The display section as a new settings file has it.</summary>
    public const string DefaultDisplaySection = """{ "fullscreen": false, "frame_cap": 60 }""";

    /// <summary>The accessibility section as a new settings file has it.</summary>
    public const string DefaultAccessibilitySection = """{ "reduce_motion": false, "large_text": false }""";

    /// <summary>The controls section as a new settings file has it: every play action on its default key.</summary>
    public static string DefaultControlsSection() =>
        "{ " + string.Join(", ", ControlKeys.Actions.Select(a =>
            $"\"{ControlKeys.FieldOf(a)}\": \"{JsonEncodedText.Encode(KeyNames.Of(ControlKeys.Defaults[a]))}\"")) + " }";

    /// <summary>The value the file keeps for a frame-rate cap: 30, 60 or "monitor".</summary>
    public static object CapValue(FrameCap cap) => cap switch
    {
        FrameCap.Thirty => 30,
        FrameCap.Sixty => 60,
        _ => "monitor",
    };

    /// <summary>
    /// An absent section ends the sequence silently, while one of the wrong kind warns first. As an
    /// iterator it does nothing until enumerated, so each call must be looped over, and just once,
    /// or the warning repeats.
    /// </summary>
    private static IEnumerable<(string Name, JsonElement Value)> Fields(GameSettings settings, string section, string where, Log log)
    {
        if (!settings.Sections.TryGetValue(section, out var element)) yield break;
        if (element.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"{where}: \"{section}\" must be an object; using its defaults.");
            yield break;
        }
        foreach (var field in element.EnumerateObject()) yield return (field.Name, field.Value);
    }

    /// <summary>
    /// The fallback is a fixed false, matching the default sections written for new files. An
    /// option that should default to true would need a fallback of its own.
    /// </summary>
    private static bool Flag(JsonElement value, string section, string name, string where, Log log)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        log.Warning($"{where}: \"{section}.{name}\" must be true or false; using false.");
        return false;
    }

    private static FrameCap Cap(JsonElement value, string where, Log log)
    {
        // `TryGetInt32` throws on anything but a JSON number, hence the kind check before it. It
        // refuses fractions and values too large for an int, so 59, 60.5 and "60" in quotes all
        // end at the warning and give 60.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var fps) && fps is 30 or 60)
            return fps == 30 ? FrameCap.Thirty : FrameCap.Sixty;
        if (value.ValueKind == JsonValueKind.String && string.Equals(value.GetString(), "monitor", StringComparison.OrdinalIgnoreCase))
            return FrameCap.Monitor;
        log.Warning($"{where}: \"{DisplaySection}.frame_cap\" must be 30, 60 or \"monitor\"; using 60.");
        return FrameCap.Sixty;
    }

    private static WindowPlacement? Window(JsonElement value, string where, Log log)
    {
        // Gives null for a missing, non-numeric, fractional or oversized entry, and also when the
        // value is no object, on which `TryGetProperty` would throw.
        int? Number(string name) =>
            value.ValueKind == JsonValueKind.Object && value.TryGetProperty(name, out var n) && n.ValueKind == JsonValueKind.Number
                && n.TryGetInt32(out var i) ? i : null;
        // All four numbers must be present, or the whole placement is dropped. Position may be
        // negative but size must be above zero: x -1200, y 40, 1280 by 720 is kept, while a width
        // of 0 gives null.
        if (Number("x") is { } x && Number("y") is { } y && Number("width") is { } width && Number("height") is { } height
            && width > 0 && height > 0)
            return new WindowPlacement(x, y, width, height);
        log.Warning($"{where}: \"{DisplaySection}.window\" must hold whole numbers \"x\", \"y\", \"width\" and \"height\"; " +
                    "the window opens at its usual size.");
        return null;
    }
}
