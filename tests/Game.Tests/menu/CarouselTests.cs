/*
 * Drives the ball family carousel through the store and checks the display, its lock and the two
 * steppers. The Rig writes the index on show, the chosen family and the saved level, wires the
 * parts together and starts them. The steppers write the index to the store, and the carousel
 * picks it up on a later frame, so tests step a frame before reading the display. Most display
 * checks go through Describe, which folds the visible state into one string.
 */
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Menu;

public sealed class CarouselTests
{
    /// <summary>The carousel display with its pictures, arrows, select button, marker and lock, and both steppers.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly seçim1 Carousel;
        public readonly animasyon_kay_kay Slider;
        public readonly sağ_sol Stepper;
        /// <summary>
        /// Four distinct sprites per array let ShownPicture and ShownIndicator turn the sprite on
        /// display back into a family index.
        /// </summary>
        public readonly Sprite[] Pictures = [.. Enumerable.Range(0, 4).Select(i => GameHarness.Pixel("top" + i))];
        public readonly Sprite[] Indicators = [.. Enumerable.Range(0, 4).Select(i => GameHarness.Pixel("gösterge" + i))];
        public readonly Button Left, Right, Select;
        public readonly ClipPlayer CarouselClips, LeftClips, RightClips;

        public Rig(int shown = 0, int chosen = 0, int savedLevel = 0)
        {
            // The store is filled before H.Start at the end of the constructor, so the components
            // find these values when they start.
            H.Set(Keys.SağSol, shown);
            H.Set(Keys.Selected, chosen);
            H.Set(Keys.KayıtlıLevel, savedLevel);
            var o = H.Object("carousel");
            Carousel = o.Add<seçim1>();
            Carousel.top = H.Object("top").Add<Image>();
            Carousel.gösterge = H.Object("gösterge").Add<Image>();
            Carousel.select = H.Label("select");
            Carousel.selected = H.Object("marker");
            Left = ButtonObject("buton_sol", out LeftClips);
            Right = ButtonObject("buton_sağ", out RightClips);
            Select = ButtonObject("seçim_buton", out _);
            // A click on the button reaches selected1 through this listener, while a test can also
            // call the method directly and so bypass a disabled button.
            Select.AddListener(Carousel.selected1);
            Carousel.buton_sol = Left.Owner;
            Carousel.buton_sağ = Right.Owner;
            Carousel.seçim_buton = Select.Owner;
            (Carousel.top1, Carousel.top2, Carousel.top3, Carousel.top4) = (Pictures[0], Pictures[1], Pictures[2], Pictures[3]);
            (Carousel.gösterge1, Carousel.gösterge2, Carousel.gösterge3, Carousel.gösterge4) = (Indicators[0], Indicators[1], Indicators[2], Indicators[3]);
            Carousel.kilit = H.Object("kilit");
            Carousel.kilit_text = H.Label("kilit_text");
            Carousel.seçim_text = H.Object("seçim_text");

            // The player sits on the same object as the slider and gets clips under the slider's
            // own name constants, so the names it plays are known to the player.
            CarouselClips = o.Add<ClipPlayer>();
            foreach (var name in new[] { animasyon_kay_kay.CarouselForward, animasyon_kay_kay.CarouselBack }) CarouselClips.Add(Clip(name));
            Slider = o.Add<animasyon_kay_kay>();
            Slider.buton = Right.Owner;
            Slider.buton_geri = Left.Owner;
            Stepper = o.Add<sağ_sol>();
            H.Start();
        }

        /// <summary>
        /// Both arrows get both clips, because a step in either direction plays the same arrow clip
        /// on the left and the right one.
        /// </summary>
        private Button ButtonObject(string name, out ClipPlayer clips)
        {
            var o = H.Object(name);
            clips = o.Add<ClipPlayer>();
            clips.Add(Clip(animasyon_kay_kay.ArrowNext));
            clips.Add(Clip(animasyon_kay_kay.ArrowPrevious));
            return o.Add<Button>();
        }

        private static Clip Clip(string name) => new ClipBuilder(name, 0.5f).Build();

        /// <summary>
        /// Gives -1 when the sprite on display is none of the four.
        /// </summary>
        public int ShownPicture => Array.IndexOf(Pictures, Carousel.top.Sprite);
        public int ShownIndicator => Array.IndexOf(Indicators, Carousel.gösterge.Sprite);

        /// <summary>
        /// One string for the whole display means a single assertion covers arrows, picture, marker
        /// and lock, and a failure prints all of them.
        /// </summary>
        public string Describe() =>
            $"left {On(Left.Enabled)}, right {On(Right.Enabled)}, picture {ShownPicture}, indicator {ShownIndicator}, " +
            $"marker {On(Carousel.selected.IsActiveSelf)} '{Carousel.select.Text}', select {On(Select.Enabled)}, " +
            $"lock {On(Carousel.kilit.IsActiveSelf)} '{Carousel.kilit_text.Text}', open text {On(Carousel.seçim_text.IsActiveSelf)}";

        private static string On(bool b) => b ? "on" : "off";

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(0, 0, 0, "left off, right on, picture 0, indicator 0, marker on 'Selected', select on, lock off '', open text on")]
    [InlineData(1, 0, 19, "left on, right on, picture 1, indicator 1, marker off 'Select', select off, lock on 'Level 20', open text off")]
    [InlineData(1, 0, 20, "left on, right on, picture 1, indicator 1, marker off 'Select', select on, lock off '', open text on")]
    [InlineData(2, 2, 39, "left on, right on, picture 2, indicator 2, marker on 'Selected', select off, lock on 'Level 40', open text off")]
    [InlineData(2, 0, 40, "left on, right on, picture 2, indicator 2, marker off 'Select', select on, lock off '', open text on")]
    [InlineData(3, 0, 59, "left on, right off, picture 3, indicator 3, marker off 'Select', select off, lock on 'Level 60', open text off")]
    [InlineData(3, 3, 60, "left on, right off, picture 3, indicator 3, marker on 'Selected', select on, lock off '', open text on")]
    public void The_carousel_shows_the_family_on_show_its_arrows_choice_and_lock(int shown, int chosen, int savedLevel, string expected)
    {
        using var rig = new Rig(shown, chosen, savedLevel);
        rig.H.Frame();

        Assert.Equal(expected, rig.Describe());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_carousel_index_outside_the_families_keeps_what_was_shown_and_selects_nothing(int index)
    {
        using var rig = new Rig(shown: 2, chosen: 0, savedLevel: 0);
        rig.H.Frame();
        var before = rig.Describe();

        rig.H.Set(Keys.SağSol, index);
        // Level 100 would open family 2, which was locked at level 0. An unchanged description
        // therefore shows that a bad index skips the whole refresh, lock included, and is not
        // clamped to a neighbour.
        rig.H.Set(Keys.KayıtlıLevel, 100);
        rig.H.Frame();
        // Called directly, since the locked family has left the select button disabled and a click
        // would not get this far.
        rig.Carousel.selected1();
        rig.H.Frame();

        Assert.Equal(before, rig.Describe());
        Assert.Equal(0, rig.H.Get(Keys.Selected));
    }

    [Fact]
    public void A_locked_family_cannot_be_chosen_and_an_open_one_is_chosen_and_stays_chosen_while_browsing()
    {
        using var rig = new Rig(shown: 2, chosen: 0, savedLevel: 39);
        rig.H.Frame();
        // Level 39 is one short of the 40 that family 2 needs, so the button is disabled and Click
        // reports false.
        Assert.False(rig.Select.Click());
        Assert.Equal(0, rig.H.Get(Keys.Selected));

        rig.H.Set(Keys.KayıtlıLevel, 40);
        // The new level reaches the button on a frame; clicking before it would still meet the
        // disabled button.
        rig.H.Frame();
        Assert.True(rig.Select.Click());
        Assert.Equal(2, rig.H.Get(Keys.Selected));

        // Two steps back take the index from 2 to 0 and leave the stored choice alone.
        rig.Stepper.geri();
        rig.Stepper.geri();
        rig.H.Frame();
        Assert.Equal(0, rig.H.Get(Keys.SağSol));
        // Family 0 is on show while 2 stays chosen, so the text offers a choice again and the
        // marker is hidden.
        Assert.Equal("Select", rig.Carousel.select.Text);
        Assert.False(rig.Carousel.selected.IsActiveSelf);
        Assert.Equal(2, rig.H.Get(Keys.Selected));
    }

    [Fact]
    public void The_sliding_arrows_step_by_one_and_play_their_clips()
    {
        using var rig = new Rig(shown: 1);

        // No frame runs between the call and the checks: the index and the three clips all change
        // inside the call.
        rig.Slider.ileri1();
        Assert.Equal(2, rig.H.Get(Keys.SağSol));
        Assert.Equal((animasyon_kay_kay.CarouselForward, animasyon_kay_kay.ArrowNext, animasyon_kay_kay.ArrowNext),
            (rig.CarouselClips.Playing, rig.RightClips.Playing, rig.LeftClips.Playing));

        // The index goes 2, 1, 0, and the back clips take the place of the forward ones on all
        // three players.
        rig.Slider.geri2();
        rig.Slider.geri2();
        Assert.Equal(0, rig.H.Get(Keys.SağSol));
        Assert.Equal((animasyon_kay_kay.CarouselBack, animasyon_kay_kay.ArrowPrevious, animasyon_kay_kay.ArrowPrevious),
            (rig.CarouselClips.Playing, rig.RightClips.Playing, rig.LeftClips.Playing));
    }

    [Fact]
    public void The_plain_stepper_moves_the_index_by_one_each_way_without_bounds_of_its_own()
    {
        using var rig = new Rig(shown: 0);
        rig.Stepper.geri();
        // Below zero is stored as it is; the carousel copes by ignoring an index outside its
        // families.
        Assert.Equal(-1, rig.H.Get(Keys.SağSol));
        rig.Stepper.ileri();
        rig.Stepper.ileri();
        Assert.Equal(1, rig.H.Get(Keys.SağSol));
    }
}
