/*
 * Checks how the score components turn two stored numbers, the running score and the best, into
 * label text. A test builds a Rig, seeds or changes the store through the harness, steps frames,
 * then reads labels and stored values back. Timing carries meaning: a value set before Start shows
 * what starting does to it, a value set afterwards shows what a frame does. Disposing the Rig
 * disposes the harness it owns.
 */
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Hud;

public sealed class ScoreTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly Label ScoreLabel, RunningLabel, BestLabel;

        public Rig(bool withScoreDisplay = true)
        {
            ScoreLabel = H.Label("score", "scene text");
            // Leaving this component out keeps just the two score_gösterim labels, so a test can
            // tell which component raises the stored best.
            if (withScoreDisplay) H.Object("scorelar").Add<scorelar>().score = ScoreLabel;
            RunningLabel = H.Label("running", "scene text");
            var running = H.Object("running score").Add<score_gösterim>();
            // The flag is the one setting in which the two score_gösterim differ: true makes this
            // one show the running score, while the untouched default below shows the best.
            running.tür = true;
            running.score_tür_göster = RunningLabel;
            BestLabel = H.Label("best", "scene text");
            H.Object("best score").Add<score_gösterim>().score_tür_göster = BestLabel;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void On_a_fresh_install_the_labels_show_zero()
    {
        using var rig = new Rig();
        rig.H.Start();

        Assert.Equal("Score:0", rig.ScoreLabel.Text);
        Assert.Equal("0", rig.RunningLabel.Text);
        Assert.Equal("0", rig.BestLabel.Text);
    }

    [Fact]
    public void A_new_game_clears_the_running_score_and_keeps_the_best()
    {
        using var rig = new Rig();
        rig.H.Set(Keys.ScoreSayı, 260);
        rig.H.Set(Keys.HighScore, 300);

        rig.H.Start();

        Assert.Equal(0, rig.H.Get(Keys.ScoreSayı));
        Assert.Equal("Score:0", rig.ScoreLabel.Text);
        Assert.Equal("300", rig.BestLabel.Text);
    }

    [Theory]
    [InlineData(150, 120, 150)]
    [InlineData(120, 120, 120)]
    [InlineData(90, 120, 120)]
    public void The_best_score_is_raised_only_when_the_running_score_passes_it(int running, int best, int expectedBest)
    {
        using var rig = new Rig();
        rig.H.Set(Keys.HighScore, best);
        rig.H.Start();
        // Set after Start, because starting zeroes the running score and would wipe the value.
        rig.H.Set(Keys.ScoreSayı, running);

        rig.H.Frame();
        rig.H.Frame();

        Assert.Equal(expectedBest, rig.H.Get(Keys.HighScore));
        Assert.Equal("Score:" + running, rig.ScoreLabel.Text);
        Assert.Equal(running.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.RunningLabel.Text);
        Assert.Equal(expectedBest.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.BestLabel.Text);
    }

    [Fact]
    public void The_labels_follow_the_store_while_play_is_frozen()
    {
        using var rig = new Rig();
        rig.H.Start();
        rig.H.TimeScale = 0;
        // Frames still run at time scale 0, so the refresh must not depend on scaled time. 340
        // also passes the stored best of 0, which is why the best label follows.
        rig.H.Set(Keys.ScoreSayı, 340);

        rig.H.Frame();

        Assert.Equal("Score:340", rig.ScoreLabel.Text);
        Assert.Equal("340", rig.BestLabel.Text);
    }

    [Fact]
    public void Without_the_score_display_a_best_score_label_shows_the_stored_best_and_never_changes_it()
    {
        using var rig = new Rig(withScoreDisplay: false);
        rig.H.Set(Keys.HighScore, 75);
        // 500 is far above 75, so a score_gösterim that wrote the best itself would show up here.
        rig.H.Set(Keys.ScoreSayı, 500);

        rig.H.Start();
        rig.H.Frames(3);

        Assert.Equal("75", rig.BestLabel.Text);
        Assert.Equal(75, rig.H.Get(Keys.HighScore));
    }

    [Fact]
    public void Large_scores_show_plain_digits_under_a_Turkish_culture() => Culture.Under("tr-TR", () =>
    {
        using var rig = new Rig();
        rig.H.Start();
        // Seven digits are enough to reveal digit grouping, which Turkish formatting would write
        // as 1.234.567.
        rig.H.Set(Keys.ScoreSayı, 1234567);

        rig.H.Frame();

        Assert.Equal("Score:1234567", rig.ScoreLabel.Text);
        Assert.Equal("1234567", rig.RunningLabel.Text);
        Assert.Equal("1234567", rig.BestLabel.Text);
    });
}
