/*
 * Holds the SceneMap table and the built scenes to each other in both directions. One test follows
 * each row by its button and key, another presses the buttons of the scenes and looks up where
 * they lead, and a third treats the table as a graph and checks what can be reached. The last
 * compares the README block with the table's own description. Open and LoadedAfterFrame carry the
 * first two: a fresh world, one press, one frame, then the scene that was loaded.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>The scene map against the real scenes: each row does what it says, and no button leads anywhere the map does not show.</summary>
public sealed class SceneMapTests
{
    private static readonly GameArt Art = GameArt.Create();
    private const double Frame = 1 / 60.0;

    /// <summary>A fresh game in the scene, the how-to-play panel already read so nothing covers the screen.</summary>
    private static World Open(string scene, bool developer = false)
    {
        var world = new World(new WorldOptions { Random = new ScriptedDraws() });
        // The configuration goes in before Install, so it is already set when the scenes are
        // built.
        world.Services.Set(new GameConfig { DeveloperMode = developer });
        world.Prefs.Set(Keys.Talimat, 1);
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(scene);
        world.Frame(Frame);
        return world;
    }

    /// <summary>The scene the next frame loads, or null when it loads none.</summary>
    private static string? LoadedAfterFrame(World world)
    {
        // Compares the number of loads, not the scene name, so a button that loads its own scene
        // again still counts as leading somewhere.
        var before = world.Scenes.LoadCount;
        world.Frame(Frame);
        return world.Scenes.LoadCount > before ? world.Scenes.Current : null;
    }

    /// <summary>
    /// Rows are passed as indexes, so each transition is a test case of its own and a failure names
    /// its row.
    /// </summary>
    public static TheoryData<int> Rows() => new(Enumerable.Range(0, SceneMap.Transitions.Count));

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_way_of_the_map_leads_where_it_says_by_its_button_and_by_its_key(int row)
    {
        var way = SceneMap.Transitions[row];
        // A row may name a button, a key or both. Each gets its own world, because the first press
        // has already left the scene.
        if (way.Button is not null)
        {
            using var world = Open(way.Scene);
            var buttons = world.Objects.Where(o => o.Name == way.Button && o.Get<Button>() is not null).ToList();
            Assert.True(buttons.Count > 0, $"{way.Scene} has no button '{way.Button}'");
            // A button on a panel is pressed with its panel shown.
            for (var o = buttons[0]; o is not null; o = o.Parent) o.SetActive(true);
            // Click reports whether the press was accepted, so a disabled button fails here with
            // its name and not later as a missing scene load.
            Assert.True(buttons[0].Require<Button>().Click(), $"'{way.Button}' in {way.Scene} cannot be pressed");
            Assert.Equal(way.Target, LoadedAfterFrame(world));
        }
        if (way.Key is { } key)
        {
            using var world = Open(way.Scene);
            world.Input.PressKey(key);
            Assert.Equal(way.Target, LoadedAfterFrame(world));
        }
    }

    [Fact]
    public void Every_button_a_player_can_press_that_leaves_its_scene_is_a_way_of_the_map()
    {
        foreach (var scene in SceneCatalogue.Names)
        {
            // The number of buttons is known only once a world is open, so the loop ends from
            // inside: with three buttons a fourth world is opened, finds i equal to the count and
            // breaks. This relies on the scene listing its buttons in the same order at each
            // build.
            for (var i = 0; ; i++)
            {
                // A fresh game for every press, so no press changes what the next one finds.
                using var world = Open(scene, developer: true);
                var buttons = world.Objects.Select(o => o.Get<Button>()).OfType<Button>().ToList();
                if (i >= buttons.Count) break;
                // Skips what a player could not press: buttons that refuse clicks and buttons
                // covered by something else.
                if (!buttons[i].CanClick || world.Ui.Focus.IsCovered(buttons[i])) continue;
                // The name is taken before the click, as the frame that follows may replace the
                // scene the button belongs to.
                var name = buttons[i].Owner.Name;
                buttons[i].Click();
                // A press that loads nothing is no way out and needs no row. Anonymous objects
                // compare by value, so scene, button and target must all match one row.
                if (LoadedAfterFrame(world) is { } target)
                    Assert.Contains(new { Scene = scene, Button = (string?)name, Target = target },
                        SceneMap.Transitions.Select(t => new { t.Scene, t.Button, t.Target }));
            }
        }
    }

    [Fact]
    public void Every_scene_is_on_the_map_reached_from_the_opening_story_and_every_other_has_a_way_to_the_main_screen()
    {
        Assert.All(SceneMap.Transitions, t => Assert.Contains(t.Scene, SceneCatalogue.Names));
        Assert.All(SceneMap.Transitions, t => Assert.Contains(t.Target, SceneCatalogue.Names));

        // A breadth-first walk from the story. Add returns true only the first time a scene is
        // met, so loops in the map do not keep the queue going.
        var reached = new HashSet<string> { SceneNames.Hikaye };
        var next = new Queue<string>(reached);
        while (next.TryDequeue(out var scene))
            foreach (var way in SceneMap.Transitions.Where(t => t.Scene == scene))
                if (reached.Add(way.Target)) next.Enqueue(way.Target);
        // Compares whole sorted lists, so a scene the map never reaches fails. Ordinal order keeps
        // the sort independent of the machine's culture.
        Assert.Equal(SceneCatalogue.Names.Order(StringComparer.Ordinal), reached.Order(StringComparer.Ordinal));

        // Within two presses of the main screen, and one press back to it.
        var oneStep = SceneMap.Transitions.Where(t => t.Scene == SceneNames.AnaEkran).Select(t => t.Target).ToHashSet();
        var twoSteps = SceneMap.Transitions.Where(t => oneStep.Contains(t.Scene)).Select(t => t.Target);
        foreach (var scene in SceneCatalogue.Names.Where(s => s != SceneNames.AnaEkran))
        {
            Assert.True(oneStep.Contains(scene) || twoSteps.Contains(scene), $"{scene} is not within two presses of the main screen");
            Assert.Contains(SceneMap.Transitions, t => t.Scene == scene && t.Target == SceneNames.AnaEkran);
        }
    }

    [Fact]
    public void The_readme_shows_the_map_as_the_table_has_it()
    {
        // Line endings are normalised because a checkout may use CRLF, while the marker below is
        // written with \n.
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")).ReplaceLineEndings("\n");
        const string start = "<!-- scene map: written from SceneMap.Describe() -->\n```\n";
        var at = readme.IndexOf(start, StringComparison.Ordinal);
        Assert.True(at >= 0, "the README has no scene map block");
        // The search starts after the marker, which itself contains a fence; starting at the
        // block's beginning would find the opening fence instead of the closing one.
        var end = readme.IndexOf("```", at + start.Length, StringComparison.Ordinal);

        // The slice runs up to the closing fence and keeps the line break before it, so the
        // description has to match to the last character.
        Assert.Equal(SceneMap.Describe(), readme[(at + start.Length)..end]);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder towards the drive root until a folder holds the
        // solution file, so the depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CapsuleGuard.slnx"))) return dir.FullName;
        throw new InvalidOperationException("No CapsuleGuard.slnx above the test's folder.");
    }
}
