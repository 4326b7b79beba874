using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop.Tests;

public sealed class CommandLineTests
{
    public static TheoryData<string[], HostOptions> GoodCommandLines => new()
    {
        { [], new HostOptions() },
        { ["--data-dir", "/tmp/x", "--scene", "level-1.bölüm"], new HostOptions { DataDir = "/tmp/x", Scene = "level-1.bölüm" } },
        { ["--frames", "120", "--screenshot", "out/s.png"], new HostOptions { Frames = 120, Screenshot = "out/s.png" } },
        { ["--seed", "-7", "--log-level", "trace"], new HostOptions { Seed = -7, LogLevel = LogLevel.Trace } },
        { ["--log-level", "warning", "--fullscreen", "--dev", "--stats"], new HostOptions { LogLevel = LogLevel.Warning, Fullscreen = true, DeveloperMode = true, PrintStats = true } },
        { ["--help"], new HostOptions { ShowHelp = true } },
        { ["--crowd", "1000", "--stats"], new HostOptions { Crowd = 1000, PrintStats = true } },
        // The last of a repeated option wins, as with most tools.
        { ["--frames", "5", "--frames", "9"], new HostOptions { Frames = 9 } },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_give_the_options_they_name(string[] args, HostOptions expected)
    {
        var result = CommandLine.Parse(args);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(expected, result.Options);
    }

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
    [InlineData(new[] { "--frame", "10" }, "Unknown argument '--frame'")]
    [InlineData(new[] { "--crowd", "0" }, "--crowd")]
    [InlineData(new[] { "level-1.bölüm" }, "Unknown argument")]
    public void Bad_command_lines_say_what_is_wrong_and_exit_with_code_2(string[] args, string expectedMessage)
    {
        var result = CommandLine.Parse(args);

        Assert.False(result.IsValid);
        Assert.Null(result.Options);
        Assert.Contains(expectedMessage, result.Error, StringComparison.Ordinal);
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void An_unknown_scene_is_a_bad_argument_that_lists_the_scenes()
    {
        string[] scenes = ["ana ekran", "level-1.bölüm"];

        var error = CommandLine.CheckScene(new HostOptions { Scene = "level-2" }, scenes);

        Assert.NotNull(error);
        Assert.Contains("'level-2'", error, StringComparison.Ordinal);
        Assert.Contains("ana ekran, level-1.bölüm", error, StringComparison.Ordinal);
        Assert.Null(CommandLine.CheckScene(new HostOptions { Scene = "level-1.bölüm" }, scenes));
        Assert.Null(CommandLine.CheckScene(new HostOptions(), scenes));
    }

    [Fact]
    public void Scene_names_are_matched_exactly_not_by_case_or_decomposed_letters()
    {
        string[] scenes = ["level-1.bölüm"];

        Assert.NotNull(CommandLine.CheckScene(new HostOptions { Scene = "LEVEL-1.BÖLÜM" }, scenes));
        // "ö" written as "o" plus a combining diaeresis is another name.
        Assert.NotNull(CommandLine.CheckScene(new HostOptions { Scene = "level-1.bo\u0308lu\u0308m" }, scenes));
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        foreach (var flag in new[] { "--data-dir", "--scene", "--frames", "--screenshot", "--seed", "--log-level", "--fullscreen", "--dev", "--stats", "--help" })
            Assert.Contains(flag, CommandLine.Usage, StringComparison.Ordinal);
    }
}
