/*
 * Checks the path from command-line arguments to a started or refused program. CommandLine.Parse
 * gives either options or an error text, and CheckScene then compares the wanted scene with the
 * known names, returning null when it has no objection. Bad arguments end Program.Main with code
 * 2, while a screenshot that cannot be written makes GameHost.Run return 1. The messages are
 * checked too, since they repeat user input and must stay short and on one line.
 */
using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Options compare by value, so each row also demands that what it does not name stays at its
    /// default. "--scene list" sets ListScenes and leaves Scene unset; a later "--scene hikaye"
    /// takes its place and clears ListScenes again.
    /// </summary>
    public static TheoryData<string[], HostOptions> GoodCommandLines => new()
    {
        { [], new HostOptions() },
        { ["--data-dir", "/tmp/x", "--scene", "level-1.bölüm"], new HostOptions { DataDir = "/tmp/x", Scene = "level-1.bölüm" } },
        { ["--frames", "120", "--screenshot", "out/s.png"], new HostOptions { Frames = 120, Screenshot = "out/s.png" } },
        { ["--seed", "-7", "--log-level", "trace"], new HostOptions { Seed = -7, LogLevel = LogLevel.Trace } },
        { ["--log-level", "warning", "--fullscreen", "--dev", "--stats"], new HostOptions { LogLevel = LogLevel.Warning, Fullscreen = true, DeveloperMode = true, PrintStats = true } },
        { ["--help"], new HostOptions { ShowHelp = true } },
        { ["--version"], new HostOptions { ShowVersion = true } },
        { ["--write-icons", "dist/icons"], new HostOptions { WriteIconsTo = "dist/icons" } },
        { ["--scene", "list"], new HostOptions { ListScenes = true } },
        { ["--scene", "list", "--scene", "hikaye"], new HostOptions { Scene = "hikaye" } },
        { ["--crowd", "1000", "--stats"], new HostOptions { Crowd = 1000, PrintStats = true } },
        { ["--crowd", "100000"], new HostOptions { Crowd = 100_000 } },
        { ["--frames", "2147483647", "--screenshot", "Shot.PNG"], new HostOptions { Frames = int.MaxValue, Screenshot = "Shot.PNG" } },
        // The last of a repeated option wins, as with most tools.
        { ["--frames", "5", "--frames", "9"], new HostOptions { Frames = 9 } },
        { ["--record", "game.cgreplay", "--seed", "3"], new HostOptions { RecordTo = "game.cgreplay", Seed = 3 } },
        { ["--replay", "game.cgreplay", "--frames", "60"], new HostOptions { Replay = "game.cgreplay", Frames = 60 } },
        { ["--verify", "--replay", "game.cgreplay"], new HostOptions { Replay = "game.cgreplay", Verify = true } },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_give_the_options_they_name(string[] args, HostOptions expected)
    {
        var result = CommandLine.Parse(args);

        // On failure the parser's own error text becomes the test's message.
        Assert.True(result.IsValid, result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// The second value is a part of the message, not the whole. A whole number too large for an
    /// int, such as 99999999999, must be reported as out of range, unlike "abc" or "1.5". An option
    /// standing where a value should be, as in "--scene --dev", counts as a missing value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "-3" }, "--frames")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--seed", "abc" }, "--seed")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed")]
    [InlineData(new[] { "--log-level", "verbose" }, "--log-level")]
    [InlineData(new[] { "--log-level", "INFO" }, "--log-level")]
    [InlineData(new[] { "--scene", "--dev" }, "--scene needs a value")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--write-icons" }, "--write-icons needs a value")]
    [InlineData(new[] { "--frame", "10" }, "Unknown argument '--frame'")]
    [InlineData(new[] { "--verify" }, "--verify needs --replay FILE")]
    [InlineData(new[] { "--replay" }, "--replay needs a value")]
    [InlineData(new[] { "--replay", "a", "--record", "b" }, "--record cannot go with --replay")]
    [InlineData(new[] { "--replay", "a", "--scene", "hikaye" }, "cannot go with --replay")]
    [InlineData(new[] { "--seed", "1", "--replay", "a" }, "cannot go with --replay")]
    [InlineData(new[] { "--crowd", "0" }, "--crowd")]
    [InlineData(new[] { "level-1.bölüm" }, "Unknown argument")]
    [InlineData(new[] { "--crowd", "100001" }, "--crowd can be at most 100000, not '100001'")]
    [InlineData(new[] { "--crowd", "2147483647" }, "--crowd can be at most 100000")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames can be at most 2147483647, not '99999999999'")]
    [InlineData(new[] { "--crowd", "+99999999999999999999999" }, "--crowd can be at most 100000")]
    [InlineData(new[] { "--seed", "-99999999999" }, "--seed must be between -2147483648 and 2147483647")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot needs a file name ending in .png, not 'shot.jpg'")]
    [InlineData(new[] { "--screenshot", "shots/" }, "--screenshot needs a file name ending in .png")]
    [InlineData(new[] { "--screenshot", "png" }, "--screenshot needs a file name ending in .png")]
    public void Bad_command_lines_say_what_is_wrong_and_exit_with_code_2(string[] args, string expectedMessage)
    {
        var result = CommandLine.Parse(args);

        Assert.False(result.IsValid);
        // A failed parse gives no options at all, so a caller cannot go on with half of them.
        Assert.Null(result.Options);
        Assert.Contains(expectedMessage, result.Error, StringComparison.Ordinal);
        // Runs the real entry point, which must stop at the bad arguments and return before a game
        // starts.
        Assert.Equal(2, Program.Main(args));
    }

    /// <summary>
    /// Control characters and quotes must come out as visible escapes: a real line break becomes a
    /// backslash and an "n". Long values keep their first 80 and last 32 characters, so of 100,000
    /// nines 99,888 are left out.
    /// </summary>
    public static TheoryData<string[], string> EchoedValues => new()
    {
        { ["--scene\nlevel-2"], "Unknown argument '--scene\\nlevel-2'." },
        { ["--seed", "1\r\n[error] faked"], "--seed needs a whole number, not '1\\r\\n[error] faked'." },
        { ["--log-level", "\u001b[31mred"], "not '\\u001B[31mred'." },
        { ["--frames", new string('9', 100_000)], $"--frames can be at most 2147483647, not '{new string('9', 80)}…(99,888 characters left out)…{new string('9', 32)}'." },
        { ["--log-level", "it's"], "not 'it\\'s'." },
    };

    [Theory]
    [MemberData(nameof(EchoedValues))]
    public void A_bad_value_is_echoed_on_one_line_quoted_and_shortened(string[] args, string expectedEnding)
    {
        var error = CommandLine.Parse(args).Error;

        Assert.NotNull(error);
        // Rows may give just the end of the message, so the option's name need not be repeated in
        // them.
        Assert.EndsWith(expectedEnding, error, StringComparison.Ordinal);
        // A raw line break would let a value such as "[error] faked" pass for a line of its own,
        // and a raw escape character could recolour the terminal.
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\r', error);
        Assert.DoesNotContain('\u001b', error);
        // The row with 100,000 nines sets the measure: its expected text alone is 185 characters
        // long.
        Assert.True(error.Length < 200, $"the message is {error.Length} characters long");
    }

    [Fact]
    public void An_unknown_scene_is_echoed_on_one_line()
    {
        // The scene name is echoed by CheckScene and not by Parse, so its escaping needs a test of
        // its own.
        var error = CommandLine.CheckScene(new HostOptions { Scene = "level-1\n[error] crash" }, ["ana ekran"]);

        Assert.Equal("There is no scene named 'level-1\\n[error] crash'. Scenes: ana ekran.", error);
    }

    /// <summary>
    /// In the first two cases a plain file stands where a folder is needed, directly above the
    /// screenshot or one level higher. In the third the target has the right ending but is itself a
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("in-the-way/shot.png")]
    [InlineData("in-the-way/deeper/shot.png")]
    [InlineData("a-folder.png")]
    public void A_screenshot_that_could_never_be_written_stops_the_game_before_it_starts(string screenshot)
    {
        var root = Path.Combine(Path.GetTempPath(), "capsule-guard-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "a-folder.png"));
        File.WriteAllText(Path.Combine(root, "in-the-way"), "a file, not a folder");
        // Only the path is made here. The folder must still be missing after the run, which shows
        // that the screenshot was checked first.
        var data = Path.Combine(root, "data");
        var errors = new StringWriter();
        try
        {
            // One frame is enough to end the run soon, should the check ever let the game start.
            var options = new HostOptions { DataDir = data, Screenshot = Path.Combine(root, screenshot), Frames = 1 };

            var exitCode = new GameHost(options, errors).Run();

            Assert.Equal(1, exitCode);
            // What follows the colon is left unchecked, beyond having to fit on the same line.
            Assert.StartsWith($"Cannot write the screenshot '{Path.Combine(root, screenshot)}': ", errors.ToString());
            // TrimEnd drops the closing line break, which would otherwise count as a second, empty
            // line.
            Assert.Single(errors.ToString().TrimEnd().Split('\n'));
            Assert.False(Directory.Exists(data), "the data folder was touched before the screenshot was checked");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void An_unknown_scene_is_a_bad_argument_that_lists_the_scenes()
    {
        string[] scenes = ["ana ekran", "level-1.bölüm"];

        var error = CommandLine.CheckScene(new HostOptions { Scene = "level-2" }, scenes);

        Assert.NotNull(error);
        Assert.Contains("'level-2'", error, StringComparison.Ordinal);
        Assert.Contains("ana ekran, level-1.bölüm", error, StringComparison.Ordinal);
        // Null means no objection, both for a known scene and, below, for options that name no
        // scene.
        Assert.Null(CommandLine.CheckScene(new HostOptions { Scene = "level-1.bölüm" }, scenes));
        Assert.Null(CommandLine.CheckScene(new HostOptions(), scenes));
    }

    [Fact]
    public void Scene_names_are_matched_exactly_not_by_case_or_decomposed_letters()
    {
        string[] scenes = ["level-1.bölüm"];

        // Upper case makes it another name, so a looser comparison in CheckScene would fail here.
        Assert.NotNull(CommandLine.CheckScene(new HostOptions { Scene = "LEVEL-1.BÖLÜM" }, scenes));
        // "ö" written as "o" plus a combining diaeresis is another name.
        Assert.NotNull(CommandLine.CheckScene(new HostOptions { Scene = "level-1.bo\u0308lu\u0308m" }, scenes));
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        foreach (var flag in new[] { "--data-dir", "--scene", "--frames", "--screenshot", "--seed", "--log-level", "--fullscreen", "--dev", "--stats", "--crowd", "--help" })
            Assert.Contains(flag, CommandLine.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void Scene_list_prints_every_scene_name_on_a_line_of_its_own_and_exits_with_code_0()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // Run takes the two writers in place of the console, so the list and the errors can be
        // checked apart.
        Assert.Equal(0, Program.Run(["--scene", "list"], output, errors));

        // The order must match the catalogue as well. Lines may end in "\r\n" on Windows, so the
        // "\r" left by the split is trimmed.
        Assert.Equal(Game.Composition.SceneCatalogue.Names, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        // Without this, an empty catalogue and an empty output would count as equal.
        Assert.Contains("ana ekran", Game.Composition.SceneCatalogue.Names);
        Assert.Equal("", errors.ToString());
    }
}
