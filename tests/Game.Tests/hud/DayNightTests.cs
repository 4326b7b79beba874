/*
 * Checks the backdrop, the two grounds under it, the night colour and a tint that follows that
 * colour. The backdrop tests share the shape of Rig, which wires one backdrop to two grounds and
 * fifteen pictures; they set değer or the two flags, run frames and look at the sprite, the clips
 * or the log. The colour tests need no backdrop: they build a bare harness and drive the night
 * colour through the stored key.
 */
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Hud;

public sealed class DayNightTests
{
    private static readonly string[] GroundClips = ["gece", "gündüz"];
    private static readonly string[] SecondGroundClips = ["gece2", "gündüz2"];

    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly dögü Backdrop;
        public readonly SpriteRenderer Renderer;
        public readonly ClipPlayer Ground, SecondGround, BackdropClips;
        /// <summary>
        /// Fifteen separate sprites, so that a comparison by reference tells exactly which one is
        /// shown.
        /// </summary>
        public readonly Sprite[] Pictures = Enumerable.Range(0, 15).Select(i => GameHarness.Pixel("picture " + i)).ToArray();

        public Rig()
        {
            Ground = GroundWith("zemin", GroundClips);
            SecondGround = GroundWith("zemin_2", SecondGroundClips);
            var o = H.Object("arka_plan");
            Renderer = o.Add<SpriteRenderer>();
            BackdropClips = o.Add<ClipPlayer>();
            BackdropClips.Add(new ClipBuilder(dögü.ClipName, 100).Build());
            Backdrop = o.Add<dögü>();
            Backdrop.zemin = Ground.Owner;
            Backdrop.zemin_2 = SecondGround.Owner;
            // This order is the numbering the picture test counts on: 0 to 7 are s0 to s7, and 8
            // to 14 are g1 to g7. There is no g0, so number 8 is g1, held in p[8].
            var p = Pictures;
            (Backdrop.s0, Backdrop.s1, Backdrop.s2, Backdrop.s3, Backdrop.s4, Backdrop.s5, Backdrop.s6, Backdrop.s7) =
                (p[0], p[1], p[2], p[3], p[4], p[5], p[6], p[7]);
            (Backdrop.g1, Backdrop.g2, Backdrop.g3, Backdrop.g4, Backdrop.g5, Backdrop.g6, Backdrop.g7) =
                (p[8], p[9], p[10], p[11], p[12], p[13], p[14]);
        }

        private ClipPlayer GroundWith(string name, string[] clips)
        {
            var player = H.Object(name).Add<ClipPlayer>();
            // The clips loop, so they do not run out while a test counts frames.
            foreach (var clip in clips) player.Add(new ClipBuilder(clip, 1, isLooping: true).Build());
            return player;
        }

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(7, 7)]    // s7
    [InlineData(8, 8)]    // g1
    [InlineData(14, 14)]  // g7
    [InlineData(15, 3)]   // unknown numbers leave the last picture
    [InlineData(-1, 3)]
    public void The_picture_number_shows_its_picture_and_any_other_number_leaves_the_last_one(int number, int expectedPicture)
    {
        using var rig = new Rig();
        // Picture 3 is shown first to give "left as it was" a known value: 15 and -1 must then
        // still show 3, while 0 must replace it.
        rig.Backdrop.değer = 3;
        rig.H.Frame();

        rig.Backdrop.değer = number;
        rig.H.Frame();

        Assert.Same(rig.Pictures[expectedPicture], rig.Renderer.Sprite);
    }

    [Theory]
    [InlineData(true, false, "gece", "gece2")]
    [InlineData(true, true, "gece", "gece2")]      // night wins
    [InlineData(false, true, "gündüz", "gündüz2")]
    [InlineData(false, false, "gündüz", "gündüz2")] // neither: the ground keeps what it played
    public void The_flags_keep_the_night_or_the_day_clips_running_on_both_grounds(bool night, bool day, string first, string second)
    {
        using var rig = new Rig();
        // The day clips are set running first, so the row with neither flag has something to keep:
        // it expects "gündüz" and "gündüz2" to go on.
        rig.Backdrop.gündüz = true;
        rig.H.Frame();

        (rig.Backdrop.gece, rig.Backdrop.gündüz) = (night, day);
        // Several frames with the flags held, so a clip that stopped or changed over after the
        // first frame would be noticed too.
        rig.H.Frames(3);

        Assert.Equal(first, rig.Ground.Playing);
        Assert.Equal(second, rig.SecondGround.Playing);
        Assert.Equal(dögü.ClipName, rig.BackdropClips.Playing);
    }

    [Fact]
    public void Picture_4_writes_its_line_in_every_frame_at_trace_level()
    {
        using var rig = new Rig();
        rig.Backdrop.değer = 4;
        rig.H.Frames(3);
        rig.Backdrop.değer = 5;
        rig.H.Frames(3);

        // Three frames at 4 give three lines and three frames at 5 add none. A line written only
        // when the number changes would give one.
        Assert.Equal(3, rig.H.LogLines.Lines.Count(l => l.Text == "değer 4...." && l.Level == LogLevel.Trace));
    }

    [Theory]
    [InlineData(1, 142)]
    [InlineData(0, 255)]
    [InlineData(2, 255)]
    public void The_night_colour_is_142_while_the_key_reads_1_and_255_otherwise(int key, int level)
    {
        using var h = new GameHarness();
        var night = h.Object("gece").Add<gece>();
        h.Set(Keys.Gece, key);
        h.Frame();
        // Colour channels run from 0 to 1, so 142 becomes about 0.557. Key 2 expects full white:
        // only the exact value 1 means night, not any value other than zero.
        var expected = level / 255f;
        Assert.Equal(new Color(expected, expected, expected, 1), night.renk);
    }

    [Fact]
    public void A_tint_that_follows_the_night_colour_eases_toward_it_over_game_time_and_stands_while_paused()
    {
        using var h = new GameHarness();
        var night = h.Object("gece").Add<gece>();
        var fade = h.Object("light").Add<TintFade>();
        fade.Tint = new SharedTint();
        fade.Follow = night;
        fade.FadeSeconds = 2;
        h.Set(Keys.Gece, 1);

        h.Frames(30);   // half a second: a quarter of the way from white to black
        // The fade time is for the whole way from 1 to 0, not for the distance to the target: 0.5
        // s of 2 s takes off 0.25 and leaves 0.75. The tolerance leaves room for a frame more or
        // less, which is about 0.008.
        Assert.Equal(0.75f, fade.Tint.Color.R, 0.02f);

        h.TimeScale = 0;
        h.Frames(60);
        Assert.Equal(0.75f, fade.Tint.Color.R, 0.02f);

        h.TimeScale = 1;
        // From 0.75 down to 0.557 takes about 0.4 s at this rate, so two seconds are more than
        // enough. The tighter tolerance then checks that the tint stops at the target and does not
        // run past it.
        h.Frames(120);
        Assert.Equal(gece.NightLevel / 255f, fade.Tint.Color.R, 0.001f);
        Assert.Equal(1, fade.Tint.Color.A);
    }
}
