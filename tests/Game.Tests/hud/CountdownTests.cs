/*
 * Checks that the countdown turns its step number into the text of its label, and that its start
 * sets its clip playing. Rig builds a new harness for a test and returns the parts to watch; the
 * test then writes değer itself, runs frames and reads the label.
 */
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Hud;

public sealed class CountdownTests
{
    /// <summary>A countdown label whose step the test moves by hand; its "YAZI" clip only runs.</summary>
    private static (GameHarness H, yazı Countdown, Label Label, ClipPlayer Clips) Rig()
    {
        var h = new GameHarness();
        var o = h.Object("yazı");
        var label = o.Add<Label>();
        label.Text = "scene text";
        var clips = o.Add<ClipPlayer>();
        clips.Add(new ClipBuilder(yazı.ClipName, 10).Build());
        return (h, o.Add<yazı>(), label, clips);
    }

    [Theory]
    [InlineData(new[] { 0 }, "3")]
    [InlineData(new[] { 0, 1 }, "2")]
    [InlineData(new[] { 0, 1, 2 }, "1")]
    [InlineData(new[] { 0, 1, 2, 3 }, "GO!")]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, "GO!")]
    [InlineData(new[] { 0, 1, 2, 3, -1 }, "GO!")]
    [InlineData(new[] { 0, 1, 2, 3, 15, 0 }, "3")]
    [InlineData(new[] { 7 }, "scene text")]
    public void The_label_shows_the_text_of_the_last_step_from_0_to_3_and_ignores_any_other(int[] steps, string expected)
    {
        var (h, countdown, label, _) = Rig();
        using (h)
        {
            foreach (var step in steps)
            {
                // A frame follows each value, because the label is compared only after the
                // component has had its turn. With 0, 1, 2, 3, 15, 0 the 15 leaves "GO!" standing
                // and the last 0 brings "3" back.
                countdown.değer = step;
                h.Frame();
            }
            Assert.Equal(expected, label.Text);
        }
    }

    [Fact]
    public void Its_start_plays_the_clip_that_times_it()
    {
        var (h, _, _, clips) = Rig();
        using (h)
        {
            h.Start();
            Assert.Equal(yazı.ClipName, clips.Playing);
        }
    }
}
