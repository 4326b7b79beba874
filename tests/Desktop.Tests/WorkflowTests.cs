/*
 * Parses the CI workflow afresh for each test and checks its structure and the text of its
 * commands, without running any of them. Workflow loads the YAML, Map walks down by key, and Steps
 * reduces a job to its shell commands with their conditions. RunsOn then decides which commands
 * count for a given system, so a command limited to one system cannot satisfy the check for
 * another. Anything the helpers do not recognise, such as a new runner name or a more complex
 * condition, fails the test instead of being skipped.
 */
using System.Text.RegularExpressions;
using YamlDotNet.RepresentationModel;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>
/// The hosted CI's workflow (<c>.github/workflows/ci.yml</c>) cannot run here, so it is read: valid
/// YAML, the game built, tested and played on Linux, Windows and macOS, the release built and checked,
/// every action pinned to a version and every script it runs present.
/// </summary>
public sealed partial class WorkflowTests
{
    /// <summary>
    /// The order counts: it is compared with the order of the workflow's os matrix. The names must
    /// also match those used in runner.os conditions.
    /// </summary>
    private static readonly string[] Systems = ["Linux", "Windows", "macOS"];

    private static YamlMappingNode Workflow()
    {
        var root = PublishedGame.RepositoryRoot() ?? throw new InvalidOperationException("The repository was not found.");
        var stream = new YamlStream();
        using var reader = new StreamReader(Path.Combine(root, ".github", "workflows", "ci.yml"));
        stream.Load(reader);
        return (YamlMappingNode)Assert.Single(stream.Documents).RootNode;
    }

    [Fact]
    public void The_game_is_built_tested_and_played_for_some_frames_on_each_desktop_system()
    {
        var game = Map(Map(Workflow(), "jobs"), "game");
        var systems = ((YamlSequenceNode)Map(Map(game, "strategy"), "matrix").Children["os"]).Select(n => System(Text(n))).ToList();
        Assert.Equal(Systems, systems);
        Assert.Equal("${{ matrix.os }}", Text(game.Children["runs-on"]));

        var steps = Steps(game);
        foreach (var system in Systems)
        {
            // Judged per system, after conditions are applied: a build step with runner.os ==
            // 'Linux' leaves Windows and macOS without one.
            var runs = steps.Where(s => RunsOn(s, system)).Select(s => s.Run).ToList();
            Assert.Contains(runs, r => r.Contains("dotnet build", StringComparison.Ordinal));
            Assert.Contains(runs, r => r.Contains("dotnet test", StringComparison.Ordinal));
            // Both parts must be in the same step, and --frames needs a number after it, so that
            // the played game ends by itself.
            Assert.Contains(runs, r => r.Contains("--project src/Desktop", StringComparison.Ordinal) && FramesOption().IsMatch(r));
        }
    }

    [Fact]
    public void The_release_is_built_checked_and_its_package_installed_and_removed_on_linux()
    {
        var release = Map(Map(Workflow(), "jobs"), "release");
        Assert.Equal("Linux", System(Text(release.Children["runs-on"])));

        var runs = Steps(release).Select(s => s.Run).ToList();
        Assert.Contains(runs, r => r.Contains("tools/release.sh dist", StringComparison.Ordinal));
        Assert.Contains(runs, r => r.Contains("FullyQualifiedName~ReleaseTests", StringComparison.Ordinal));
        Assert.Contains(runs, r => r.Contains("tools/check-deb.sh dist", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_action_is_pinned_and_every_script_and_file_it_names_is_in_the_repository()
    {
        var root = PublishedGame.RepositoryRoot()!;
        foreach (var job in Map(Workflow(), "jobs").Children.Values.Cast<YamlMappingNode>())
            foreach (var step in ((YamlSequenceNode)job.Children["steps"]).Cast<YamlMappingNode>())
            {
                if (step.Children.TryGetValue("uses", out var uses))
                    Assert.Matches(@"^[\w.-]+/[\w.-]+@(v\d+(\.\d+)*|[0-9a-f]{40})$", Text(uses));
                if (step.Children.TryGetValue("with", out var with) && ((YamlMappingNode)with).Children.TryGetValue("global-json-file", out var file))
                    Assert.True(File.Exists(Path.Combine(root, Text(file))), $"{Text(file)} is missing");
                // One step may name several scripts, and each match is looked up from the
                // repository root.
                if (step.Children.TryGetValue("run", out var run))
                    foreach (Match script in ScriptPath().Matches(Text(run)))
                        Assert.True(File.Exists(Path.Combine(root, script.Value)), $"{script.Value} is missing");
            }
    }

    private sealed record Step(string Run, string? Condition);

    /// <summary>
    /// Steps without a run command, such as those that use an action, are dropped; a null Condition
    /// means the step has no if.
    /// </summary>
    private static List<Step> Steps(YamlMappingNode job) =>
        [.. ((YamlSequenceNode)job.Children["steps"]).Cast<YamlMappingNode>()
            .Where(s => s.Children.ContainsKey("run"))
            .Select(s => new Step(Text(s.Children["run"]), s.Children.TryGetValue("if", out var c) ? Text(c) : null))];

    /// <summary>Whether a step runs on a system: no condition, or one comparing runner.os with a system name.</summary>
    private static bool RunsOn(Step step, string system)
    {
        if (step.Condition is null) return true;
        var match = OsCondition().Match(step.Condition);
        Assert.True(match.Success, $"keep step conditions to runner.os == or != a system: '{step.Condition}'");
        // True when both comparisons agree. For != 'Windows' on Linux both are false, so the step
        // runs; on Windows the second is true, so it does not.
        return (match.Groups["op"].Value == "==") == (match.Groups["os"].Value == system);
    }

    /// <summary>
    /// Goes by prefix, so ubuntu-latest and ubuntu-24.04 both give Linux.
    /// </summary>
    private static string System(string runner) =>
        runner.StartsWith("ubuntu", StringComparison.Ordinal) ? "Linux"
        : runner.StartsWith("windows", StringComparison.Ordinal) ? "Windows"
        : runner.StartsWith("macos", StringComparison.Ordinal) ? "macOS"
        : throw new Xunit.Sdk.XunitException($"unknown runner '{runner}'");

    /// <summary>
    /// A missing key fails with its name rather than with a bare lookup error.
    /// </summary>
    private static YamlMappingNode Map(YamlMappingNode node, string key) =>
        node.Children.TryGetValue(key, out var child) ? (YamlMappingNode)child : throw new Xunit.Sdk.XunitException($"the workflow has no '{key}'");

    private static string Text(YamlNode node) => ((YamlScalarNode)node).Value ?? "";

    [GeneratedRegex(@"--frames \d+")]
    private static partial Regex FramesOption();

    [GeneratedRegex(@"tools/[\w.-]+\.sh")]
    private static partial Regex ScriptPath();

    /// <summary>
    /// Anchored at both ends, so a condition joined with &amp;&amp; or wrapped in ${{ }} does not
    /// match and RunsOn reports it.
    /// </summary>
    [GeneratedRegex(@"^runner\.os (?<op>==|!=) '(?<os>\w+)'$")]
    private static partial Regex OsCondition();
}
