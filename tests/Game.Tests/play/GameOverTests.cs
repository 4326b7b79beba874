/*
 * Exercises the ölüm component, which reads its orders from stored flags and public fields when a
 * physics step runs. With Keys.Ölüm at 1 it swaps the play panel for the game-over panel and plays
 * the clip on the sign object; its dondur and time fields decide how the sequence then freezes the
 * time scale. The tests build a Rig and call Start before they raise Keys.Ölüm, because a flag
 * raised earlier is cleared when play begins. A physics step lasts 0.02 s here, and at time scale
 * 0 no more of them run, so a frozen state stays as it is until something sets the scale back.
 */
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Play;

/// <summary>
/// xUnit makes the art fixture once for the class and a new class instance for each test, so tests
/// share the loaded art but not a world or its stored values.
/// </summary>
public sealed class GameOverTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    /// <summary>The game-over component with its two panels and the object that carries its clip.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H;
        public readonly ölüm GameOver;
        public readonly SceneObject PlayPanel, GameOverPanel, Sign;
        public readonly ClipPlayer SignClips;

        /// <param name="realClip">The game's own clip, which raises the freeze flag at its end; else a looping one that raises nothing.</param>
        public Rig(ArtFixture art, bool realClip = false)
        {
            H = new GameHarness(art);
            PlayPanel = H.Object("oyun_canvas");
            GameOverPanel = H.Object("game_over");
            // Hidden before Start, as is the sign below, so that a panel seen later was shown by
            // the component and not by the setup.
            GameOverPanel.SetActive(false);
            Sign = H.Object("ölüm_anim");
            GameOver = H.Object("ölüm").Add<ölüm>();
            GameOver.oyun_canvas = PlayPanel;
            GameOver.game_over = GameOverPanel;
            GameOver.anim = Sign;
            SignClips = Sign.Add<ClipPlayer>();
            // The real clip takes the component because it raises dondur on it. The looping
            // stand-alone clip raises nothing, which leaves dondur and time to the test.
            SignClips.Add(realClip ? art.Clips.GameOver(GameOver) : new ClipBuilder(ölüm.ClipName, 1f, isLooping: true).Build());
            Sign.Add<durdurma_anim>();
            Sign.SetActive(false);
        }

        /// <summary>
        /// Both halves of the swap must have happened; with both panels up, or neither, this is
        /// false.
        /// </summary>
        public bool ShowsGameOver => !PlayPanel.IsActiveSelf && GameOverPanel.IsActiveSelf;

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_game_over_flag_left_from_an_interrupted_run_is_cleared_when_play_starts()
    {
        using var rig = new Rig(art);
        // Set before Start on purpose: five steps with the flag still at 1 would have brought up
        // the panel.
        rig.H.Set(Keys.Ölüm, 1);

        rig.H.Start();
        rig.H.PhysicsStep(5);

        Assert.Equal(0, rig.H.Get(Keys.Ölüm));
        Assert.False(rig.ShowsGameOver);
        Assert.Equal(1, rig.H.TimeScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Any_flag_value_but_1_leaves_play_alone(int flag)
    {
        using var rig = new Rig(art);
        rig.H.Start();
        rig.H.Set(Keys.Ölüm, flag);

        rig.H.PhysicsStep(5);

        Assert.False(rig.ShowsGameOver);
        Assert.Null(rig.SignClips.Playing);
    }

    [Fact]
    public void With_neither_flag_raised_the_panel_stays_up_the_clip_plays_on_and_time_runs_until_restart()
    {
        using var rig = new Rig(art);
        rig.H.Start();
        rig.H.Set(Keys.Ölüm, 1);

        rig.H.PhysicsStep(150); // three seconds

        Assert.True(rig.ShowsGameOver);
        Assert.True(rig.Sign.IsActiveSelf);
        // The clip lasts one second, so after three it is still playing only because it loops.
        Assert.Equal(ölüm.ClipName, rig.SignClips.Playing);
        Assert.Equal(1, rig.H.TimeScale);
        Assert.Equal(0, rig.H.Get(Keys.GeçişAktif));
    }

    [Fact]
    public void With_the_freeze_flag_raised_the_next_physics_step_freezes_once_and_asks_for_an_interstitial()
    {
        using var rig = new Rig(art);
        rig.H.Start();
        rig.H.Set(Keys.Ölüm, 1);
        rig.H.PhysicsStep(3);
        // Stands in for the clip's end event. The three steps before it have already put up the
        // panel and started the clip.
        rig.GameOver.dondur = true;

        rig.H.PhysicsStep();

        Assert.Equal(0, rig.H.TimeScale);
        Assert.Equal(1, rig.H.Get(Keys.GeçişAktif));
        Assert.True(rig.ShowsGameOver);
        // This path hides the sign as it freezes, unlike the path through the time field, which
        // leaves it on screen.
        Assert.False(rig.Sign.IsActiveSelf);
        Assert.Null(rig.SignClips.Playing);

        // Frozen: no further physics step asks again.
        rig.H.Set(Keys.GeçişAktif, 0);
        // The marker was put back to 0 above, so a second request would show as 1. At time scale 0
        // these frames carry no physics step that could make one.
        rig.H.Frames(30);
        Assert.Equal(0, rig.H.Get(Keys.GeçişAktif));
    }

    [Fact]
    public void The_game_over_clip_raises_the_freeze_flag_at_its_end()
    {
        using var rig = new Rig(art, realClip: true);
        rig.H.Start();
        rig.H.Set(Keys.Ölüm, 1);

        rig.H.PhysicsStep(60); // 1.2 s: the sign still settles
        Assert.Equal(1, rig.H.TimeScale);
        // 60 + 20 steps make 1.6 s, so the clip has to end after 1.2 s and early enough for a
        // later step to find dondur raised and freeze.
        rig.H.PhysicsStep(20);

        Assert.True(rig.GameOver.dondur);
        Assert.Equal(0, rig.H.TimeScale);
        Assert.Equal(1, rig.H.Get(Keys.GeçişAktif));
    }

    [Fact]
    public void With_the_stop_flag_raised_the_sequence_runs_once_more_and_freezes_without_an_interstitial()
    {
        using var rig = new Rig(art);
        rig.H.Start();
        // Raised before Keys.Ölüm, so the first step that sees the game lost already finds it: the
        // panel, the sign and the freeze come from that one step.
        rig.GameOver.time = true;
        rig.H.Set(Keys.Ölüm, 1);

        rig.H.PhysicsStep();
        rig.H.Frames(10);

        Assert.Equal(0, rig.H.TimeScale);
        Assert.True(rig.ShowsGameOver);
        Assert.True(rig.Sign.IsActiveSelf);
        Assert.Equal(0, rig.H.Get(Keys.GeçişAktif));
    }

    [Fact]
    public void A_walker_that_starts_after_the_freeze_unfreezes_play_and_the_next_step_freezes_and_asks_again()
    {
        using var rig = new Rig(art);
        rig.H.Start();
        rig.GameOver.dondur = true;
        rig.H.Set(Keys.Ölüm, 1);
        rig.H.PhysicsStep();
        Assert.Equal(0, rig.H.TimeScale);
        // Without this reset the check at the end would pass on the 1 left by the first freeze.
        rig.H.Set(Keys.GeçişAktif, 0); // the interstitial was shown

        rig.H.Spawn(rig.H.Templates.Canavar1, 10);
        // The starting walker sets the time scale to 1, which lets a physics step run. Keys.Ölüm
        // and dondur are still raised, so that step freezes and asks once more.
        rig.H.PhysicsStep(); // the walker starts, then a physics step runs

        Assert.Equal(0, rig.H.TimeScale);
        Assert.Equal(1, rig.H.Get(Keys.GeçişAktif));
    }

    [Fact]
    public void Restart_goes_to_the_main_screen_keeping_the_saved_level_and_the_best_score()
    {
        using var rig = new Rig(art);
        rig.H.Set(Keys.KayıtlıLevel, 7);
        rig.H.Set(Keys.HighScore, 420);
        rig.H.Start();
        rig.GameOver.dondur = true;
        rig.H.Set(Keys.Ölüm, 1);
        rig.H.PhysicsStep();

        // The flag, the time scale and the panels are put back within this call; only the scene
        // load is left for the end of the frame.
        rig.GameOver.Restart();

        Assert.Equal(["tıklandı"], rig.H.DebugLines);
        Assert.Empty(rig.H.InfoLines);
        Assert.Equal(0, rig.H.Get(Keys.Ölüm));
        Assert.Equal(1, rig.H.TimeScale);
        Assert.False(rig.ShowsGameOver);
        Assert.Empty(rig.H.LoadedScenes); // at the end of the frame
        rig.H.Frame();
        Assert.Equal([SceneNames.AnaEkran], rig.H.LoadedScenes);
        // The two values stored before Start must come through both the lost game and the restart
        // unchanged.
        Assert.Equal(7, rig.H.Get(Keys.KayıtlıLevel));
        Assert.Equal(420, rig.H.Get(Keys.HighScore));
    }

    [Fact]
    public void The_stop_component_stops_the_game_over_clip_once_its_flag_is_raised()
    {
        using var rig = new Rig(art);
        rig.H.Start();
        rig.H.Set(Keys.Ölüm, 1);
        rig.H.PhysicsStep(2);
        Assert.Equal(ölüm.ClipName, rig.SignClips.Playing);

        // durdurma_anim sits on the sign beside the clip player and stops that player when a step
        // finds durdur raised.
        rig.Sign.Require<durdurma_anim>().durdur = true;
        rig.GameOver.time = true; // so that the game-over step does not start the clip again
        rig.H.PhysicsStep();

        Assert.Null(rig.SignClips.Playing);
    }
}
