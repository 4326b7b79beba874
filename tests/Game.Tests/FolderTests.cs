/*
 * Reads the game's source files as text and checks the dependencies between its namespaces. Uses
 * finds the source directory through RepositoryRoot and builds a map from each namespace to those
 * it names; the test then checks two fixed rules on that map and walks it for cycles.
 */
using System.Text.RegularExpressions;

namespace CapsuleGuard.Game.Tests;

/// <summary>The game's folders use one another one way only, as docs/architecture.md draws them.</summary>
public sealed partial class FolderTests
{
    [GeneratedRegex(@"CapsuleGuard\.Game\.([A-Z][A-Za-z]*)")]
    private static partial Regex GameNamespace();

    [GeneratedRegex(@"^namespace CapsuleGuard\.Game\.([A-Z][A-Za-z]*);", RegexOptions.Multiline)]
    private static partial Regex DeclaredNamespace();

    /// <summary>Each folder's namespace and the game namespaces its files name (in usings or written out).</summary>
    private static Dictionary<string, HashSet<string>> Uses()
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Game");
        var uses = new Dictionary<string, HashSet<string>>();
        foreach (var folder in Directory.GetDirectories(game).Where(d => Path.GetFileName(d) is not ("bin" or "obj")))
        {
            foreach (var file in Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                var text = File.ReadAllText(file);
                // The declared namespace is the key, not the directory, so files that declare the
                // same one share a set.
                var own = DeclaredNamespace().Match(text).Groups[1].Value;
                var used = uses.TryGetValue(own, out var set) ? set : uses[own] = new HashSet<string>();
                foreach (Match m in GameNamespace().Matches(text))
                    if (m.Groups[1].Value != own) used.Add(m.Groups[1].Value);
            }
        }
        return uses;
    }

    [Fact]
    public void The_folders_form_no_cycle_art_uses_none_and_only_composition_uses_composition()
    {
        var uses = Uses();

        Assert.Empty(uses["Art"]);
        Assert.All(uses.Where(u => u.Key != "Composition"), u => Assert.DoesNotContain("Composition", u.Value));
        foreach (var start in uses.Keys)
        {
            // A walk from each folder along what it uses never comes back to it.
            var seen = new HashSet<string>();
            // If A uses B and B uses A, the walk pops A, pushes B with the path "A -> B", then
            // meets A again and fails with "A -> B -> A". The seen set keeps a folder from being
            // pushed twice, so the walk ends even when a cycle lies elsewhere.
            var next = new Stack<(string Folder, string Path)>([(start, start)]);
            while (next.TryPop(out var at))
                foreach (var used in uses.GetValueOrDefault(at.Folder) ?? [])
                {
                    Assert.True(used != start, $"the folders form a cycle: {at.Path} -> {used}");
                    if (seen.Add(used)) next.Push((used, at.Path + " -> " + used));
                }
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until a directory holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CapsuleGuard.slnx"))) return dir.FullName;
        throw new InvalidOperationException("No CapsuleGuard.slnx above the test's folder.");
    }
}
