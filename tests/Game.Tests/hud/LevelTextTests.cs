/*
 * Checks the texts and the picture that tell the player about levels, and the play button that
 * starts the game. Rig stores the wanted keys first, then builds the captions, the picture, the
 * button and the two target texts around one harness; a test starts it and reads what is shown.
 * Two kinds of reading are kept apart: captions take their stored text once at the start, while
 * the target texts go on following the saved level.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Hud;

public sealed class LevelTextTests
{
    private static readonly Sprite ScenePicture = GameHarness.Pixel("scene picture");
    private static readonly Sprite[] Pictures = [GameHarness.Pixel("bölüm_1"), GameHarness.Pixel("bölüm_2"), GameHarness.Pixel("bölüm_3")];

    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly Label Caption1, Caption2, PlayCaption, Target, OtherTarget;
        public readonly Image Picture;
        public readonly başlatma_level PlayButton;

        /// <summary>
        /// An argument left null leaves its key unset, which stands for a first run. The keys are
        /// written before the components are made and started, because the captions read theirs
        /// only at the start.
        /// </summary>
        public Rig(string? storedCaption = null, int? marker = null, int? savedLevel = null)
        {
            if (storedCaption is not null) H.Set(Keys.LevelText, storedCaption);
            if (marker is int m) H.Set(Keys.Başlat, m);
            if (savedLevel is int l) H.Set(Keys.KayıtlıLevel, l);

            var level = H.Object("level").Add<level>();
            // The placeholder text makes a write visible: a caption that ends up empty was set to
            // empty, not left alone.
            level.level_text = Caption1 = H.Label("level_text", "scene text");
            level.level2_text = Caption2 = H.Label("level2_text", "scene text");
            Picture = H.Object("bölüm").Add<Image>();
            Picture.Sprite = ScenePicture;
            level.bölüm = Picture;
            (level.bölüm_1, level.bölüm_2, level.bölüm_3) = (Pictures[0], Pictures[1], Pictures[2]);

            PlayButton = H.Object("başlatma_level").Add<başlatma_level>();
            PlayButton.level_text = PlayCaption = H.Label("play caption", "scene text");

            // hedef is given a label in the scene, but uses the one on its own object.
            Target = H.Label("hedef");
            Target.Owner.Add<hedef>().yazı = H.Label("not this one");
            OtherTarget = H.Label("score_gösterge");
            OtherTarget.Owner.Add<score_gösterge>();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void The_captions_show_the_stored_level_caption_as_the_scene_starts_and_are_not_refreshed()
    {
        using var rig = new Rig(storedCaption: "Level 21");
        rig.H.Start();

        Assert.Equal("Level 21", rig.Caption1.Text);
        Assert.Equal("Level 21", rig.Caption2.Text);
        Assert.Equal("Level 21", rig.PlayCaption.Text);

        // The new caption is stored after the start, and two frames later the old one must still
        // show. A change here reaches the screen only when the scene starts again.
        rig.H.Set(Keys.LevelText, "Level 22");
        rig.H.Frames(2);
        Assert.Equal("Level 21", rig.Caption1.Text);
        Assert.Equal("Level 21", rig.PlayCaption.Text);
    }

    [Fact]
    public void Before_the_first_game_the_captions_are_empty_and_the_targets_show_300()
    {
        using var rig = new Rig();
        rig.H.Start();

        Assert.Equal("", rig.Caption1.Text);
        Assert.Equal("", rig.PlayCaption.Text);
        Assert.Equal("Target For Next Level Score 300", rig.Target.Text);
        // The two blanks before the number belong to the text, and the comparison is exact.
        Assert.Equal("Target for Next Level:  300 SCORE", rig.OtherTarget.Text);
        Assert.Same(ScenePicture, rig.Picture.Sprite);
    }

    [Fact]
    public void The_play_button_component_clears_the_game_over_flag_when_it_starts()
    {
        using var rig = new Rig();
        // The flag is raised after the button component is added but before the start, so it is
        // the start that must clear it.
        rig.H.Set(Keys.Ölüm, 1);

        rig.H.Start();

        Assert.Equal(0, rig.H.Get(Keys.Ölüm));
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(9, -1)]
    [InlineData(-2, -1)]
    public void The_level_picture_follows_the_completed_marker_and_stays_for_values_it_does_not_know(int marker, int picture)
    {
        using var rig = new Rig(marker: marker);

        rig.H.Start();

        // The marker is one ahead of the picture's index: marker 1 shows Pictures[0] and marker 3
        // shows Pictures[2]. An expected -1 means the scene's own picture stays, as for 0, 9 and
        // -2.
        Assert.Same(picture < 0 ? ScenePicture : Pictures[picture], rig.Picture.Sprite);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(-1, false)]
    public void The_play_button_loads_the_play_scene_only_for_a_marker_it_knows(int marker, bool loads)
    {
        using var rig = new Rig(marker: marker);
        rig.H.Start();

        rig.PlayButton.Başlatma();
        // The frame gives a requested load time to happen before the list is read. Marker 0 loads
        // although it has no picture of its own; 4 and -1 must leave the list empty.
        rig.H.Frame();

        Assert.Equal(loads ? new[] { SceneNames.Level1Bölüm } : [], rig.H.LoadedScenes);
    }

    [Theory]
    [InlineData(-3, 300)]
    [InlineData(0, 300)]
    [InlineData(20, 300)]
    [InlineData(21, 500)]
    [InlineData(50, 500)]
    [InlineData(51, 700)]
    [InlineData(70, 700)]
    [InlineData(71, 800)]
    [InlineData(int.MaxValue, 800)]
    public void The_target_texts_follow_the_band_of_the_saved_level_in_their_own_wordings(int savedLevel, int target)
    {
        // The rows stand on both sides of each edge: up to 20 the target is 300, from 21 to 50 it
        // is 500, from 51 to 70 it is 700, and from 71 on 800. Negative levels fall in the first
        // band and the largest int in the last.
        using var rig = new Rig(savedLevel: savedLevel);

        rig.H.Start();

        Assert.Equal($"Target For Next Level Score {target}", rig.Target.Text);
        Assert.Equal($"Target for Next Level:  {target} SCORE", rig.OtherTarget.Text);
    }

    [Fact]
    public void The_target_texts_follow_a_change_of_the_saved_level_within_a_frame()
    {
        using var rig = new Rig(savedLevel: 50);
        rig.H.Start();

        // From 50 to 51 crosses an edge, so both texts must go from 500 to 700 in a single frame,
        // without a new start.
        rig.H.Set(Keys.KayıtlıLevel, 51);
        rig.H.Frame();

        Assert.Equal("Target For Next Level Score 700", rig.Target.Text);
        Assert.Equal("Target for Next Level:  700 SCORE", rig.OtherTarget.Text);
    }

    [Fact]
    public void The_captions_and_targets_read_the_same_under_a_Turkish_culture() => Culture.Under("tr-TR", () =>
    {
        // The caption says 71 while the saved level is 70, and the target is 700, not 800: the
        // caption is stored text, and the target is worked out from the saved level alone.
        using var rig = new Rig(storedCaption: "Level 71", savedLevel: 70);
        rig.H.Start();

        Assert.Equal("Level 71", rig.Caption1.Text);
        Assert.Equal("Target For Next Level Score 700", rig.Target.Text);
        Assert.Equal("Target for Next Level:  700 SCORE", rig.OtherTarget.Text);
    });
}
