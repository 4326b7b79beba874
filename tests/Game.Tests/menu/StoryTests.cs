/*
 * Checks the opening story: a typewriter that types the line for the saved step, a counter that
 * moves the step on, and the real scene around them. The Rig tests run the two components alone
 * and collect the label text frame by frame. The later tests load the installed story scene
 * through StoryScene and use key and pointer input. In both, the saved step in the store decides
 * which line is typed.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Menu;

public sealed class StoryTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    /// <summary>The typewriter with its label and continue button, and the counter on an object that never starts.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly TypeWriterEffect Writer;
        public readonly Label Label;
        public readonly SceneObject Continue;
        public readonly açılış Counter;

        public Rig(int step)
        {
            H.Set(Keys.Giriş, step);
            Label = H.Label("yazı");
            Writer = Label.Owner.Add<TypeWriterEffect>();
            Continue = H.Object("buton");
            Writer.buton = Continue;
            var counter = H.Object("açılış");
            // Switched off before the counter is added, so its start does not run; a starting
            // counter would leave for the main screen. Its artırma method can still be called.
            counter.SetActive(false);
            Counter = counter.Add<açılış>();
        }

        /// <summary>Frames until the continue button shows again; the label's text at the end of each frame.</summary>
        public List<string> TypeLine(int maxFrames = 200)
        {
            var seen = new List<string>();
            for (var i = 0; i < maxFrames; i++)
            {
                H.Frame();
                seen.Add(Label.Text);
                // The frame that brings the button back is included in the list. The button must
                // be hidden again within the first frame, or this returns after one entry.
                if (Continue.IsActiveSelf) return seen;
            }
            throw new Xunit.Sdk.XunitException("The line never finished typing.");
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_fresh_install_types_welcome_letter_by_letter_and_then_shows_the_continue_button()
    {
        using var rig = new Rig(step: 0);

        var seen = rig.TypeLine();

        // An empty first frame, one letter in each of the next seven, then one more frame with the
        // text complete, in which the button returns.
        Assert.Equal(["", "W", "We", "Wel", "Welc", "Welco", "Welcom", "Welcome", "Welcome"], seen);
        Assert.Equal(0, rig.H.Get(Keys.Tektur));
    }

    [Fact]
    public void Continue_moves_the_story_on_a_step_and_types_that_line_with_the_button_hidden_meanwhile()
    {
        using var rig = new Rig(step: 1);
        rig.TypeLine();

        rig.Counter.artırma();
        // This frame starts the new line and hides the button, which is checked before TypeLine
        // waits for it to return.
        rig.H.Frame();
        Assert.False(rig.Continue.IsActiveSelf);
        var seen = rig.TypeLine();

        Assert.Equal(2, rig.H.Get(Keys.Giriş));
        Assert.Equal("HAHAAHA.. Are you going to stop me?", seen[^1]);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(98)]
    public void Past_the_last_line_continue_types_the_line_held_before_again(int step)
    {
        // Step 8 holds the last line and 98 lies beyond the story; both type the same text.
        // Continue still raises the stored step, to 9 and 99.
        using var rig = new Rig(step);
        var first = rig.TypeLine()[^1];

        rig.Counter.artırma();
        var again = rig.TypeLine()[^1];

        Assert.Equal(step + 1, rig.H.Get(Keys.Giriş));
        // The trailing white space of the stored line does not appear in the label, so it is
        // trimmed for the comparison.
        Assert.Equal(TypeWriterEffect.Lines[8].TrimEnd(), first);
        Assert.Equal(first, again);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_step_outside_the_story_on_a_fresh_scene_types_the_last_line(int step)
    {
        using var rig = new Rig(step);

        Assert.Equal("you can protect people with this capsule. let's get started", rig.TypeLine()[^1]);
    }

    [Fact]
    public void The_typewriter_logs_its_flag_once_per_frame_at_trace_level()
    {
        using var rig = new Rig(step: 0);
        rig.H.Frames(5);

        var lines = rig.H.LogLines.Lines.Where(l => l.Text.StartsWith("tektur====", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogLevel.Trace, l.Level));
        // The flag is raised in the first frame, which starts the line, and is back at 0 in the
        // second.
        Assert.Equal(["tektur====1", "tektur====0"], lines.Take(2).Select(l => l.Text));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(-1, false)]
    public void A_starting_counter_leaves_for_the_main_screen_at_once(int step, bool leaves)
    {
        using var h = new GameHarness();
        // Any step from 0 up counts here, including the 0 of a fresh install; a negative one keeps
        // the counter where it is.
        h.Set(Keys.Giriş, step);
        h.Object("açılış").Add<açılış>();
        h.Start();

        Assert.Equal(leaves ? [SceneNames.AnaEkran] : [], h.LoadedScenes);
    }

    [Fact]
    public void Step_7_tells_the_rule_as_play_keeps_it_people_must_not_collide()
    {
        Assert.Equal("but people must not collide with each other. we will protect them ", TypeWriterEffect.Lines[7]);
        // The exact length counts the space at the end of the line too.
        Assert.Equal(66, TypeWriterEffect.Lines[7].Length);
    }

    /// <summary>The real story scene at a saved step, opened as the game's first scene.</summary>
    private World StoryScene(int step)
    {
        var world = new World();
        // The step is stored before the scene loads, so the typewriter finds it as it starts. The
        // caller disposes the returned world.
        world.Prefs.Set(Keys.Giriş, step);
        CapsuleGuardGame.Install(world, art.Art);
        world.LoadSceneNow(SceneNames.Hikaye);
        world.Frame(1 / 60.0);
        return world;
    }

    [Theory]
    [InlineData("a click on the speech box")]
    [InlineData("Enter")]
    public void An_impatient_reader_sees_the_typing_line_at_once_and_the_press_that_asks_for_a_line_does_not_finish_it(string how)
    {
        using var world = StoryScene(step: 1);
        world.Frame(1 / 60.0);
        var label = world.Find("yazı")!.Require<Label>();
        var box = world.Find("konuşma")!.Require<RectLayout>().Rect.Center;
        // A few letters are out but the line is far from done, so the full text after the press
        // can be told apart from normal typing.
        Assert.True(label.Text.Length is > 0 and < 10);

        // The press lasts one frame, and the release is sent without a frame after it, so the game
        // sees it on the caller's next frame.
        void Press()
        {
            if (how == "Enter") world.Input.PressKey(Key.Enter);
            else world.Input.Pointer(0, PointerPhase.Down, box);
            world.Frame(1 / 60.0);
            if (how == "Enter") world.Input.ReleaseKey(Key.Enter);
            else world.Input.Pointer(0, PointerPhase.Up, box);
        }

        Press();
        // The finished text is the line without its last character, the same as when it is typed
        // out letter by letter.
        Assert.Equal(TypeWriterEffect.Lines[1][..^1], label.Text);
        // Continue appears one frame after the text is complete, as in normal typing.
        world.Frame(1 / 60.0);
        Assert.True(world.Find("devam")!.IsActiveSelf);

        // Enter on Continue asks for the next line: it types from its start.
        world.Input.PressKey(Key.Enter);
        world.Frame(1 / 60.0);
        world.Input.ReleaseKey(Key.Enter);
        world.Frame(1 / 60.0);
        Assert.Equal(2, world.Prefs.Get(Keys.Giriş));
        // Had the same press also finished the new line, the label would hold all of it; fewer
        // than five letters shows it is typing from the start.
        Assert.True(label.Text.Length < 5, label.Text);
        Assert.False(world.Find("devam")!.IsActiveSelf);
    }

    [Theory]
    // saved step: the page shown, and whether the last line's "Let's go!" replaces Skip
    [InlineData(0, "1 / 9", false)]
    [InlineData(7, "8 / 9", false)]
    [InlineData(8, "9 / 9", true)]
    [InlineData(12, "9 / 9", true)]
    public void Once_the_last_line_is_typed_lets_go_is_the_main_button_and_takes_enter(int step, string page, bool atEnd)
    {
        using var world = StoryScene(step);
        // Two seconds of play at 60 frames a second, enough for these lines to finish; the buttons
        // below depend on that.
        for (var i = 0; i < 120; i++) world.Frame(1 / 60.0);

        // The page is the step plus one and stops at nine, so step 12 shows "9 / 9" as step 8
        // does.
        Assert.Equal(page, world.Find("sayfa")!.Require<Label>().Text);
        Assert.Equal(atEnd, world.Find("haydi")!.IsActiveSelf);
        Assert.Equal(!atEnd, world.Find("geç")!.IsActiveSelf);
        world.Input.PressKey(Key.Enter);
        world.Frame(1 / 60.0);
        world.Frame(1 / 60.0);
        Assert.Equal(atEnd ? SceneNames.AnaEkran : SceneNames.Hikaye, world.Scenes.Current);
        // Leaving does not move the story on: step 12 stays 12, while Enter on step 7 goes to 8
        // and stays in the scene.
        Assert.Equal(atEnd ? step : step + 1, world.Prefs.Get(Keys.Giriş));
    }
}
