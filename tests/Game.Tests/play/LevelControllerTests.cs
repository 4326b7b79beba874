/*
 * Exercises OYUN_KONTROL, which reads the saved level at Start, shows that level plus one as the
 * caption and compares the score with a target in its frame step. Reaching the target stores the
 * next level, marks completion with Keys.Başlat at 2 and Keys.LevelB at 1, stops time and swaps
 * the panels. The part method then puts play back at once and asks for the play scene, which loads
 * at the end of the frame. The Rig writes the saved level and score before the controller exists,
 * since later changes to the saved level are not taken up.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Play;

public sealed class LevelControllerTests
{
    /// <summary>The level controller with its caption label and its two panels, as the play scene wires them.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly OYUN_KONTROL Controller;
        public readonly SceneObject PlayPanel, CompletePanel;
        public readonly Label Caption;

        public Rig(int savedLevel = 0, int score = 0)
        {
            // Written before Start runs, because the controller takes the level from here once and
            // counts on from that reading.
            H.Set(Keys.KayıtlıLevel, savedLevel);
            H.Set(Keys.ScoreSayı, score);
            PlayPanel = H.Object("oyun_canvas");
            CompletePanel = H.Object("level_complete");
            Caption = H.Label("level");
            Controller = H.Object("OYUN_KONTROL").Add<OYUN_KONTROL>();
            Controller.level = Caption;
            Controller.oyun_canvas = PlayPanel;
            Controller.level_complete = CompletePanel;
        }

        /// <summary>
        /// The marker, the stopped time and both panels must agree; a completion that did only part
        /// of this counts as not complete.
        /// </summary>
        public bool IsComplete => H.Get(Keys.Başlat) == 2 && H.TimeScale == 0 && !PlayPanel.IsActiveSelf && CompletePanel.IsActiveSelf;
        /// <summary>
        /// Keys.Başlat is left out because it stays at 2 after a completed level, even while the
        /// next one is being played.
        /// </summary>
        public bool IsPlaying => H.TimeScale == 1 && PlayPanel.IsActiveSelf && !CompletePanel.IsActiveSelf;

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The caption number is the saved level plus one, so 20 shows Level 21. For int.MaxValue the
    /// result is 2147483648, one more than an int can hold, so the sum for the caption must not be
    /// made in int.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(20, "Level 21")]
    [InlineData(1234, "Level 1235")]
    [InlineData(int.MaxValue - 1, "Level 2147483647")]
    [InlineData(int.MaxValue, "Level 2147483648")]
    public void Starting_shows_the_next_level_number_and_stores_the_caption(int savedLevel, string caption)
    {
        using var rig = new Rig(savedLevel);
        // Time stopped and the complete panel open is the state a finished level leaves; Start has
        // to undo both for IsPlaying to hold.
        rig.H.TimeScale = 0;
        rig.CompletePanel.SetActive(true);
        rig.H.Start();

        Assert.Equal(caption, rig.Caption.Text);
        Assert.Equal(caption, rig.H.Get(Keys.LevelText));
        Assert.True(rig.IsPlaying);
    }

    [Fact]
    public void The_caption_uses_plain_digits_under_a_Turkish_culture() => Culture.Under("tr-TR", () =>
    {
        // 9999 gives 10000, long enough for a group separator to appear if the number were
        // formatted with the culture's rules.
        using var rig = new Rig(savedLevel: 9999);
        rig.H.Start();

        Assert.Equal("Level 10000", rig.Caption.Text);
    });

    /// <summary>
    /// The band follows the saved level, not the caption number: up to 20 needs 300 points, 21 to
    /// 50 needs 500, 51 to 70 needs 700, and from 71 on 800. Both edges of the middle bands are
    /// listed, and a negative level falls into the first.
    /// </summary>
    [Theory]
    [InlineData(-5, 300)]
    [InlineData(0, 300)]
    [InlineData(20, 300)]
    [InlineData(21, 500)]
    [InlineData(50, 500)]
    [InlineData(51, 700)]
    [InlineData(70, 700)]
    [InlineData(71, 800)]
    [InlineData(500, 800)]
    public void The_level_completes_once_the_score_reaches_the_target_of_its_band(int savedLevel, int target)
    {
        using var rig = new Rig(savedLevel);
        rig.H.Start();

        // One point short must change nothing, which fixes the comparison as reaching the target,
        // not passing it.
        rig.H.Set(Keys.ScoreSayı, target - 1);
        rig.H.Frame();
        Assert.True(rig.IsPlaying);
        Assert.Equal(0, rig.H.Get(Keys.Başlat));
        Assert.Equal(0, rig.H.Get(Keys.LevelB));

        rig.H.Set(Keys.ScoreSayı, target);
        rig.H.Frame();
        Assert.True(rig.IsComplete);
        // A completed level invites the rate prompt on the main screen.
        Assert.Equal(1, rig.H.Get(Keys.LevelB));
        // Stored as it completes, with the next caption; a higher target of the next band does not undo it.
        Assert.Equal((savedLevel + 1, $"Level {savedLevel + 2}"), (rig.H.Get(Keys.KayıtlıLevel), rig.H.Get(Keys.LevelText)));
        // From saved level 20 the stored level is now 21, whose band needs 500, while the score is
        // 300. A second look at the score must not reopen play.
        rig.H.Frame();
        Assert.True(rig.IsComplete);
    }

    [Fact]
    public void The_score_cheat_at_150_makes_350_and_the_next_frame_completes_the_first_band()
    {
        using var rig = new Rig(savedLevel: 0);
        rig.H.Start();
        rig.H.Set(Keys.ScoreSayı, 150);
        rig.H.Frame();

        // The cheat only changes the stored score. 350 is past the target of 300, but completion
        // waits until the controller's next frame step compares them.
        rig.Controller.hile2();
        Assert.Equal(350, rig.H.Get(Keys.ScoreSayı));
        Assert.True(rig.IsPlaying);

        rig.H.Frame();
        Assert.True(rig.IsComplete);
    }

    [Fact]
    public void The_next_level_button_advances_one_level_however_often_it_is_pressed_and_reloads_play()
    {
        using var rig = new Rig(savedLevel: 4);
        rig.H.Start();
        rig.H.Set(Keys.ScoreSayı, 300);
        rig.H.Frame();
        Assert.True(rig.IsComplete);

        rig.Controller.part();
        // Completion already stored 5. Since part writes the level read at Start plus one, 4 + 1,
        // both presses store 5 again.
        rig.Controller.part();

        Assert.Equal(5, rig.H.Get(Keys.KayıtlıLevel));
        // Play is back before the reload: part itself restores the time scale and the panels.
        Assert.True(rig.IsPlaying);
        Assert.Empty(rig.H.LoadedScenes); // the load waits for the end of the frame
        rig.H.Frame();
        Assert.Equal([SceneNames.Level1Bölüm], rig.H.LoadedScenes);
    }

    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_next_level_stops_at_the_largest_count_instead_of_wrapping(int savedLevel, int next)
    {
        using var rig = new Rig(savedLevel);
        rig.H.Start();

        // Pressed without completing the level first, so the stored value comes from part alone.
        // At int.MaxValue it stays there; wrapping would give a negative level.
        rig.Controller.part();

        Assert.Equal(next, rig.H.Get(Keys.KayıtlıLevel));
    }

    [Fact]
    public void The_next_level_is_counted_from_the_level_read_when_play_started()
    {
        using var rig = new Rig(savedLevel: 4);
        rig.H.Start();
        // A later write that must be ignored: counting from it would store 10, while 4 + 1 gives
        // 5.
        rig.H.Set(Keys.KayıtlıLevel, 9);

        rig.Controller.part();

        Assert.Equal(5, rig.H.Get(Keys.KayıtlıLevel));
    }

    [Fact]
    public void The_completed_marker_stays_at_2_when_the_next_level_starts_and_its_game_is_lost()
    {
        // The score already meets the first band's target, so the first frame completes the level.
        using var rig = new Rig(savedLevel: 0, score: 300);
        rig.H.Start();
        rig.H.Frame();
        Assert.Equal(2, rig.H.Get(Keys.Başlat));

        // Next level: the reloaded scene holds a new controller and the game-over component; the game is lost.
        rig.H.OnLoad(SceneNames.Level1Bölüm, w =>
        {
            // The loaded scene gets objects of its own, wired as the Rig wires them; the game-over
            // component shares the play panel with the new controller.
            var controller = w.Create("OYUN_KONTROL").Add<OYUN_KONTROL>();
            controller.level = w.Create("level").Add<Label>();
            controller.oyun_canvas = w.Create("oyun_canvas");
            controller.level_complete = w.Create("level_complete");
            var gameOver = w.Create("ölüm").Add<ölüm>();
            gameOver.oyun_canvas = controller.oyun_canvas;
            gameOver.game_over = w.Create("game_over");
            gameOver.anim = w.Create("anim");
            gameOver.anim.Add<Engine.Animation.ClipPlayer>();
        });
        rig.Controller.part();
        // Left at 300, the score would complete the new level at once, since saved level 1 has the
        // same target.
        rig.H.Set(Keys.ScoreSayı, 0); // the new scene's score display clears it
        rig.H.Frame();
        // The frame before this one loads the scene at its end, so this is the first in which the
        // new controller steps.
        rig.H.Frame();
        rig.H.Set(Keys.Ölüm, 1);
        rig.H.PhysicsStep(3);
        // Found through the world because the component was made by the load callback; the search
        // fails here if the scene was not loaded.
        rig.H.World.Find("ölüm")!.Require<ölüm>().Restart();
        rig.H.Frame();

        Assert.Equal(2, rig.H.Get(Keys.Başlat));
        // Losing keeps the level stored at completion: 0 + 1.
        Assert.Equal(1, rig.H.Get(Keys.KayıtlıLevel));
        Assert.Equal(SceneNames.AnaEkran, rig.H.World.Scenes.Current);
    }
}
