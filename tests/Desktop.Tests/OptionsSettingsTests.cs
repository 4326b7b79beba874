/*
 * Checks how the player's options are read from a settings file, changed in memory and written
 * back. Most tests go through Open, which loads a settings file from a temporary folder, reads the
 * options out of it and builds the DesktopOptions under test. They then call Change or KeepWindow
 * and look at the file through Saved, or at the documents caught by a writer passed in. The log
 * feeds a shared list of lines, from which Warnings picks out what the player would be warned of.
 * The last test stands apart and checks where a saved window is placed on a monitor.
 */
using System.Text.Json;
using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.Options;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>The player's options read from settings.json and written back into it as they change.</summary>
public sealed class OptionsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no settings file or log
    /// line carries over from one to the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cg-options-").FullName;
    private readonly List<LogLine> lines = new();
    private readonly Log log;

    public OptionsSettingsTests()
    {
        // Debug level, because the test of an unwritable folder looks for a debug line that a
        // higher level would drop.
        log = new Log(LogLevel.Debug);
        log.AddSink(lines.Add);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, GameSettings.FileName);
    /// <summary>
    /// Worked out from the lines at each read, so it holds what has been logged up to that moment.
    /// </summary>
    private List<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    /// <summary>
    /// Null content leaves the folder as it is: a missing file gets the defaults, and one saved
    /// earlier in the test is read again as after a restart. The second value is what was read,
    /// kept as a base for later changes.
    /// </summary>
    private (DesktopOptions Options, PlayerOptions Read) Open(string? content, DesktopOptions.DocumentWriter? write = null)
    {
        if (content is not null) File.WriteAllText(SettingsPath, content);
        var settings = GameSettings.Load(folder, log);
        var (read, window) = OptionsSettings.Read(settings, log);
        return (new DesktopOptions(read, read, window, settings, folder, log, write), read);
    }

    /// <summary>
    /// Parsed with the strict defaults, so a saved file that held a comment or a trailing comma
    /// would throw here.
    /// </summary>
    private JsonElement Saved() => JsonDocument.Parse(File.ReadAllText(SettingsPath)).RootElement;

    [Fact]
    public void A_new_file_holds_every_option_at_its_default()
    {
        var (_, read) = Open(null);

        Assert.Equal(new PlayerOptions(), read);
        // A missing file is a normal first start and must not warn.
        Assert.Empty(Warnings);
        var saved = Saved();
        Assert.Equal("Space", saved.GetProperty("controls").GetProperty("fire").GetString());
        Assert.Equal(60, saved.GetProperty("display").GetProperty("frame_cap").GetInt32());
        Assert.False(saved.GetProperty("accessibility").GetProperty("large_text").GetBoolean());
    }

    [Fact]
    public void Every_option_is_read_from_its_section()
    {
        var (_, read) = Open("""
            {
              "audio": { "master": 0.3, "effects": 0.6, "music": 0.25, "muted": true },
              "display": { "fullscreen": true, "frame_cap": "monitor", "window": { "x": 40, "y": 60, "width": 1000, "height": 600 } },
              "controls": { "fire": "f", "steer_left": "J", "steer_right": "l", "protect": "Q", "poison": "E", "pause": "Page Up" },
              "accessibility": { "reduce_motion": true, "large_text": true }
            }
            """);

        Assert.Equal((0.3f, 0.6f, 0.25f, true), (read.Master, read.Effects, read.Music, read.Muted));
        Assert.Equal((true, FrameCap.Monitor), (read.Fullscreen, read.FrameCap));
        // The expected keys stand in the order of ControlKeys.Actions, with steering first, not in
        // the order of the file. The names are written in mixed case and "Page Up" with a space,
        // so this also pins how loosely key names are matched.
        Assert.Equal([Key.J, Key.L, Key.F, Key.Q, Key.E, Key.PageUp], ControlKeys.Actions.Select(a => read.Controls[a]));
        Assert.Equal((true, true), (read.ReduceMotion, read.LargeText));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Each row holds one bad value. Space is expected throughout since it is the default fire key,
    /// which must survive a mistake in another section too.
    /// </summary>
    [Theory]
    [InlineData("""{ "controls": { "fire": "Flux" } }""", "\"controls.fire\" must name a key", "Space")]
    [InlineData("""{ "controls": { "fire": 7 } }""", "\"controls.fire\" must name a key", "Space")]
    [InlineData("""{ "controls": { "fire": "Escape" } }""", "\"controls.fire\" is Esc", "Space")]
    [InlineData("""{ "controls": { "fire": "P" } }""", "\"controls.fire\" is P", "Space")]   // the pause key's own
    [InlineData("""{ "controls": { "jump": "J" } }""", "\"controls\" has no field \"jump\"", "Space")]
    [InlineData("""{ "display": { "frame_cap": 144 } }""", "\"display.frame_cap\" must be 30, 60 or \"monitor\"", "Space")]
    [InlineData("""{ "display": { "window": { "x": 1 } } }""", "\"display.window\" must hold", "Space")]
    [InlineData("""{ "accessibility": { "large_text": "yes" } }""", "\"accessibility.large_text\" must be true or false", "Space")]
    [InlineData("""{ "accessibility": 3 }""", "\"accessibility\" must be an object", "Space")]
    public void A_bad_value_gives_one_warning_naming_it_and_its_default(string content, string warning, string fireKey)
    {
        var (_, read) = Open(content);

        // Drops everything up to the first ": " and compares only as many characters as the row
        // gives, so the rest of the message may change freely.
        Assert.Equal(warning, Assert.Single(Warnings).Split(": ", 2)[1][..warning.Length]);
        Assert.Equal(fireKey, KeyNames.Of(read.Controls[PlayAction.Fire]));
    }

    [Fact]
    public void A_change_writes_only_its_own_field_keeping_every_other_value_known_or_not()
    {
        // The comment and the trailing comma are deliberate: a file edited by hand must still load
        // with them.
        var (options, read) = Open("""
            {
              // my settings
              "web_site": "https://example.org/",
              "audio": { "master": 0.73, "effects": 2.5 },
              "mod_loader": { "enabled": true },
            }
            """);
        Warnings.Clear();
        lines.Clear();

        options.Change(read with { Music = 0.3f });
        // Built on options.Current, since starting from read again would put the music back to its
        // old volume. The controls can come from read because the first change left them alone.
        options.Change(options.Current with { Controls = read.Controls.Rebind(PlayAction.Fire, Key.F).Keys });

        var saved = Saved();
        Assert.Equal("https://example.org/", saved.GetProperty("web_site").GetString());
        Assert.Equal(0.73, saved.GetProperty("audio").GetProperty("master").GetDouble());
        Assert.Equal(2.5, saved.GetProperty("audio").GetProperty("effects").GetDouble());   // a hand-set value the game refused is not replaced
        // The option is a float, and 0.3f widened to a double is about 0.3000000119, so this holds
        // only if the number is written in its short form.
        Assert.Equal(0.3, saved.GetProperty("audio").GetProperty("music").GetDouble());
        Assert.True(saved.GetProperty("mod_loader").GetProperty("enabled").GetBoolean());
        Assert.Equal("F", saved.GetProperty("controls").GetProperty("fire").GetString());
        // The file had no controls section; rebinding fire must add that one key and not spell out
        // the defaults of the others.
        Assert.False(saved.GetProperty("controls").TryGetProperty("pause", out _));

        var (_, again) = Open(null);
        Assert.Equal((0.3f, Key.F), (again.Music, again.Controls[PlayAction.Fire]));
    }

    [Fact]
    public void A_bad_file_gives_the_defaults_and_is_replaced_by_a_good_one_only_when_the_player_changes_something()
    {
        const string bad = "{ \"audio\": ";
        var (options, read) = Open(bad);
        Assert.Single(Warnings);
        Assert.Equal(new PlayerOptions(), read);
        // Neither a change that is not kept nor a moved window may touch the broken file, which
        // the player may still want to mend by hand.
        options.Change(read, keep: false);
        options.KeepWindow(new WindowPlacement(5, 5, 800, 450));   // the window is no change of the player's
        Assert.Equal(bad, File.ReadAllText(SettingsPath));

        options.Change(read with { Muted = true });

        var saved = Saved();
        Assert.True(saved.GetProperty("audio").GetProperty("muted").GetBoolean());
        // With nothing readable to keep, the whole default document is written around the changed
        // field, unlike a good file, where absent fields stay absent.
        Assert.Equal(GameSettings.DefaultWebSite, saved.GetProperty("web_site").GetString());
        Assert.True(saved.TryGetProperty("ads", out _));
    }

    [Fact]
    public void A_config_folder_that_cannot_be_written_plays_on_with_the_options_in_memory_after_one_warning()
    {
        // A folder under a plain file cannot be made, not even by root.
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        var unwritable = Path.Combine(blocker, "config");
        // Done by hand and not through Open, which works in the writable temporary folder.
        var settings = GameSettings.Load(unwritable, log);
        var (read, window) = OptionsSettings.Read(settings, log);
        var options = new DesktopOptions(read, read, window, settings, unwritable, log);
        var heard = new List<AudioSettings>();
        options.Audio = heard.Add;

        options.Change(read with { Music = 0.1f });
        options.Change(options.Current with { Music = 0.2f });
        options.KeepWindow(new WindowPlacement(1, 2, 800, 450));

        // The start says the folder cannot be written; the options then say nothing more above debug.
        Assert.Contains("Cannot write the default settings file", Assert.Single(Warnings));
        Assert.Contains(lines, l => l.Level == LogLevel.Debug && l.Text.Contains("Cannot save the options", StringComparison.Ordinal));
        Assert.Equal(0.2f, options.Current.Music);
        // One call for each change of the music, in order; neither setting the callback nor
        // keeping the window adds one.
        Assert.Equal([0.1f, 0.2f], heard.Select(a => a.Music));
    }

    [Fact]
    public void A_change_is_applied_at_once_and_written_only_when_kept_and_the_window_only_when_it_moved()
    {
        var writes = new List<string>();
        // The writer catches each document in place of the disk. The default file made on loading
        // does not pass through it, as the empty list below shows.
        var (options, read) = Open(null, (_, document) => { writes.Add(document); return null; });
        var displays = new List<PlayerOptions>();
        options.Display = displays.Add;

        options.Change(read with { Effects = 0.4f }, keep: false);     // a slider being dragged
        Assert.Empty(writes);
        options.Change(options.Current with { Effects = 0.5f });
        options.Change(options.Current with { FrameCap = FrameCap.Thirty });
        options.KeepWindow(new WindowPlacement(10, 20, 900, 500));
        options.KeepWindow(new WindowPlacement(10, 20, 900, 500));

        // One write each for the effects, the frame cap and the first window placement. The
        // dragged value was not kept, and the second placement equals the first.
        Assert.Equal(3, writes.Count);
        // The display callback hears the frame cap change but not the two changes of the effects
        // volume.
        Assert.Equal(FrameCap.Thirty, Assert.Single(displays).FrameCap);
        // Each write is a whole document, so the last one must hold the earlier frame cap beside
        // the new window.
        var last = JsonDocument.Parse(writes[^1]).RootElement.GetProperty("display");
        Assert.Equal(30, last.GetProperty("frame_cap").GetInt32());
        Assert.Equal(900, last.GetProperty("window").GetProperty("width").GetInt32());
    }

    /// <summary>
    /// The size is settled before the place. In the second row 1500 + 1280 passes 1920, so x
    /// becomes 1920 - 1280 = 640, and y becomes 1080 - 720 = 360 in the same way.
    /// </summary>
    [Theory]
    // saved x, y, width, height on a 1920 x 1080 monitor at (0, 0): where the window opens
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)]
    [InlineData(1500, 900, 1280, 720, 640, 360, 1280, 720)]      // moved in so all of it shows
    [InlineData(-400, -50, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(0, 0, 3840, 2160, 0, 0, 1920, 1080)]             // saved on a larger monitor
    [InlineData(10, 10, 200, 100, 10, 10, 640, 360)]             // never below the smallest window
    public void A_saved_window_is_kept_on_its_monitor(int x, int y, int width, int height, int ex, int ey, int ewidth, int eheight) =>
        Assert.Equal(new WindowPlacement(ex, ey, ewidth, eheight),
            GameWindow.Fit(new WindowPlacement(x, y, width, height), new WindowPlacement(0, 0, 1920, 1080)));
}
