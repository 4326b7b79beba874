using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Menu;

public sealed class StoryTests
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

        Assert.Equal(["", "W", "We", "Wel", "Welc", "Welco", "Welcom", "Welcome", "Welcome"], seen);
        Assert.Equal(0, rig.H.Get(Keys.Tektur));
    }

    [Fact]
    public void Continue_moves_the_story_on_a_step_and_types_that_line_with_the_button_hidden_meanwhile()
    {
        using var rig = new Rig(step: 1);
        rig.TypeLine();

        rig.Counter.artırma();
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
        using var rig = new Rig(step);
        var first = rig.TypeLine()[^1];

        rig.Counter.artırma();
        var again = rig.TypeLine()[^1];

        Assert.Equal(step + 1, rig.H.Get(Keys.Giriş));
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
        Assert.Equal(["tektur====1", "tektur====0"], lines.Take(2).Select(l => l.Text));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(-1, false)]
    public void A_starting_counter_leaves_for_the_main_screen_at_once(int step, bool leaves)
    {
        using var h = new GameHarness();
        h.Set(Keys.Giriş, step);
        h.Object("açılış").Add<açılış>();
        h.Start();

        Assert.Equal(leaves ? [SceneNames.AnaEkran] : [], h.LoadedScenes);
    }
}
