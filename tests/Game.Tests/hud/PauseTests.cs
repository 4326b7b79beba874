/*
 * Checks how play is paused and resumed by call, by key and by loss of focus, and when pausing is
 * refused. Rig wires the pause, its two buttons, the key input and the lock as one scene in its
 * playing state, and starts it. Tests act on it and then ask IsPaused or IsPlaying, which compare
 * the time scale and the four objects together. The key input is given the same two buttons a
 * player clicks, so a test of the key covers the buttons' listeners as well.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Hud;

public sealed class PauseTests
{
    /// <summary>The pause with its four objects, the two buttons, the key and the lock.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly durdurma_oyun Pause;
        public readonly SceneObject Panel, PauseButton, Home, Countdown, LevelComplete;
        public readonly Button Resume;

        public Rig()
        {
            Panel = H.Object("panel");
            // The button sits inside the panel, so it goes out of reach when the panel closes. A
            // later test relies on this when its click must be refused.
            Resume = H.Object("resume", parent: Panel).Add<Button>();
            PauseButton = H.Object("buton1");
            Home = H.Object("buton_ev");
            Countdown = H.Object("yazı");
            LevelComplete = H.Object("level_complete");
            Pause = H.Object("durdurma_oyun").Add<durdurma_oyun>();
            (Pause.panel, Pause.buton1, Pause.buton_ev, Pause.yazı) = (Panel, PauseButton, Home, Countdown);
            var pauseButton = PauseButton.Add<Button>();
            pauseButton.AddListener(Pause.tıklama1);
            Resume.AddListener(Pause.tıklama2);
            var input = H.Object("pause keys").Add<PauseInput>();
            (input.pause, input.resume) = (pauseButton, Resume);
            var guard = H.Object("pause lock").Add<PauseLock>();
            (guard.durdurma, guard.level_complete, guard.pause, guard.resume) = (Pause, LevelComplete, pauseButton, Resume);
            // The playing layout is set by hand before the start, which comes last so that the
            // components start with all their references in place.
            Panel.SetActive(false);
            Home.SetActive(false);
            LevelComplete.SetActive(false);
            H.Start();
        }

        /// <summary>
        /// This and IsPlaying are not opposites: a half changed layout, such as scale 0 with the
        /// panel closed, makes both false. Assert the one you expect rather than the absence of the
        /// other.
        /// </summary>
        public bool IsPaused => H.TimeScale == 0 && Panel.IsActiveSelf && Home.IsActiveSelf && !PauseButton.IsActiveSelf && !Countdown.IsActiveSelf;
        public bool IsPlaying => H.TimeScale == 1 && !Panel.IsActiveSelf && !Home.IsActiveSelf && PauseButton.IsActiveSelf && Countdown.IsActiveSelf;

        /// <summary>
        /// The press and the release get a frame each, so one tap is one step and the next tap
        /// counts as a new press.
        /// </summary>
        public void TapP()
        {
            H.World.Input.PressKey(Key.P);
            H.Frame();
            H.World.Input.ReleaseKey(Key.P);
            H.Frame();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void Pause_then_resume_puts_the_four_objects_and_a_time_scale_of_exactly_1_back()
    {
        using var rig = new Rig();
        // An odd scale before the pause shows that resuming sets 1 and does not bring back the
        // earlier value.
        rig.H.TimeScale = 0.5f;

        rig.Pause.tıklama1();
        Assert.True(rig.IsPaused);

        rig.Pause.tıklama2();
        Assert.True(rig.IsPlaying);
    }

    [Fact]
    public void Resume_without_a_pause_still_sets_the_playing_layout_and_scale_1()
    {
        using var rig = new Rig();
        // Only part of the paused layout is set, without calling the pause. Resuming must
        // therefore write the whole playing state and not undo remembered changes.
        rig.H.TimeScale = 0;
        rig.Panel.SetActive(true);
        rig.Countdown.SetActive(false);

        rig.Pause.tıklama2();

        Assert.True(rig.IsPlaying);
    }

    [Fact]
    public void The_key_pauses_and_then_resumes_one_step_per_press()
    {
        using var rig = new Rig();
        for (var press = 0; press < 3; press++)
        {
            rig.TapP();
            Assert.True(rig.IsPaused, $"press {press}");
            rig.TapP();
            Assert.True(rig.IsPlaying, $"press {press}");
        }
    }

    [Fact]
    public void Losing_the_window_focus_pauses_play_and_does_not_resume_a_pause()
    {
        using var rig = new Rig();
        rig.H.World.Input.LoseFocus();
        rig.H.Frame();
        Assert.True(rig.IsPaused);

        // A second loss of focus while paused must change nothing: unlike the key, focus does not
        // switch between the two states.
        rig.H.World.Input.LoseFocus();
        rig.H.Frames(2);
        Assert.True(rig.IsPaused);
    }

    [Fact]
    public void A_level_completed_while_paused_closes_the_pause_panel_and_nothing_resumes_behind_it()
    {
        using var rig = new Rig();
        rig.TapP();
        Assert.True(rig.IsPaused);

        // A hit counted in the frame of the pause completes the level: its panel opens.
        rig.LevelComplete.SetActive(true);
        rig.H.Frame();

        Assert.False(rig.Panel.IsActiveSelf);
        Assert.False(rig.Home.IsActiveSelf);
        // With the panel closed, the resume button refuses the click, and neither the key nor a
        // loss of focus gets round that. The scale stays 0 although the pause layout is gone, so
        // play stands still behind the level's panel.
        Assert.False(rig.Resume.Click());
        rig.TapP();
        rig.H.World.Input.LoseFocus();
        rig.H.Frame();
        Assert.Equal(0, rig.H.TimeScale);
    }

    [Fact]
    public void Play_set_running_by_a_walkers_start_while_paused_is_frozen_again_at_the_next_frame()
    {
        using var rig = new Rig();
        rig.TapP();

        rig.H.TimeScale = 1;   // as a walker copied just before the pause does when it starts
        // Only the scale was changed and the layout still shows a pause, so the next frame must
        // bring the scale back to 0.
        rig.H.Frame();

        Assert.True(rig.IsPaused);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void While_the_level_is_complete_or_the_game_lost_the_pause_button_takes_no_press(bool levelComplete, int lost)
    {
        using var rig = new Rig();
        rig.LevelComplete.SetActive(levelComplete);
        rig.H.Set(Keys.Ölüm, lost);
        // The frame lets the new state take effect on the button before it is clicked. The rows
        // set one condition at a time, so either alone must be enough to refuse the press.
        rig.H.Frame();

        Assert.False(rig.PauseButton.Require<Button>().Click());
        rig.TapP();
        rig.H.World.Input.LoseFocus();
        rig.H.Frame();
        // The scale stays at 1 and the panel closed: the pause is refused outright, by click, key
        // and focus alike.
        Assert.Equal(1, rig.H.TimeScale);
        Assert.False(rig.Panel.IsActiveSelf);
    }
}
