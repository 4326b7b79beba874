/*
 * Checks the countdown clock, which keeps its hours, minutes and seconds in stored keys, and the
 * gift that becomes claimable once the hours fall below zero. Rig stores a time before it adds the
 * clock; a test then runs frames of chosen lengths and compares both the label and the keys with
 * the time it expects. The gift tests add a caption, and one of them a claim button, on top of the
 * same clock.
 */
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Hud;

public sealed class GameClockTests
{
    private static (GameHarness H, saat Clock, Label Label) Rig(int hours, int minutes, int seconds)
    {
        var h = new GameHarness();
        // The keys are written before the clock exists, so it begins from them as it would in a
        // later session.
        h.Set(Keys.Saat, hours);
        h.Set(Keys.Dakika, minutes);
        h.Set(Keys.Saniye, seconds);
        var label = h.Label("sayac", "scene text");
        var clock = h.Object("saat").Add<saat>();
        clock.sayac = label;
        return (h, clock, label);
    }

    private static void AssertShowsAndStores(GameHarness h, Label label, int hours, int minutes, int seconds)
    {
        // The expected text comes from the clock's own Format, so this checks which time is shown,
        // not how it is worded. The keys are compared as well, since the label and the store must
        // agree after a frame.
        Assert.Equal(saat.Format(hours, minutes, seconds), label.Text);
        Assert.Equal((hours, minutes, seconds), (h.Get(Keys.Saat), h.Get(Keys.Dakika), h.Get(Keys.Saniye)));
    }

    [Theory]
    // stored h, m, s | seconds of the first frame | shown and stored after it
    [InlineData(0, 0, 0, 0.0, -1, 59, 59)]   // a fresh install borrows twice at once
    [InlineData(2, 30, 10, 1.0, 2, 30, 9)]
    [InlineData(0, 2, 1, 1.0, 0, 1, 59)]      // seconds reach 0 and borrow in the same frame
    [InlineData(0, 1, 1, 1.0, -1, 59, 59)]    // seconds borrow, minutes reach 0 and borrow too
    [InlineData(5, 1, 1, 1.0, 4, 59, 59)]
    [InlineData(0, 59, 59, 0.5, 0, 59, 59)]   // half a second is no tick
    [InlineData(-3, 1, 1, 1.0, -4, 59, 59)]   // hours have no floor
    [InlineData(1, 10, 10, 3.0, 1, 10, 9)]    // a stall counts one second
    public void A_frame_ticks_at_most_once_and_borrows_at_zero(int h0, int m0, int s0, double seconds, int h1, int m1, int s1)
    {
        var (h, _, label) = Rig(h0, m0, s0);
        using (h)
        {
            h.Start();
            // From 0:01:01 one second takes the seconds to 0, which borrows a minute and makes
            // them 59; the minutes are then 0 as well and borrow an hour, giving -1:59:59. A 0 in
            // seconds or minutes is thus replaced in the frame that reaches it.
            h.Frame(seconds);
            AssertShowsAndStores(h, label, h1, m1, s1);
        }
    }

    [Fact]
    public void The_time_above_a_second_is_dropped_not_carried()
    {
        var (h, _, label) = Rig(1, 10, 10);
        using (h)
        {
            h.Start();
            h.Frame(3.0);
            h.Frame(0.9);   // with 2 s carried this would tick again
            AssertShowsAndStores(h, label, 1, 10, 9);
            // The 0.9 s gathered in the frame before is kept, and 0.1 s more completes the second.
            // Only what lies above a second at a tick is dropped.
            h.Frame(0.1);
            AssertShowsAndStores(h, label, 1, 10, 8);
        }
    }

    [Fact]
    public void With_the_time_scale_at_0_the_clock_stands_after_its_first_borrows()
    {
        var (h, _, label) = Rig(0, 0, 0);
        using (h)
        {
            h.TimeScale = 0;
            // Borrowing at zero needs no time to pass, so it happens even at scale 0. After it,
            // 200 frames of no game time must not tick.
            h.Frames(200);
            AssertShowsAndStores(h, label, -1, 59, 59);
        }
    }

    [Fact]
    public void The_reset_shows_0_59_59_at_the_next_frame_and_stores_the_same()
    {
        var (h, clock, label) = Rig(-2, 14, 3);
        using (h)
        {
            h.Start();
            clock.sıfırlama();
            // The reset writes 1:00:00 to the keys at once. The next frame borrows twice from it,
            // which is why 0:59:59 is what the player sees.
            Assert.Equal((1, 0, 0), (h.Get(Keys.Saat), h.Get(Keys.Dakika), h.Get(Keys.Saniye)));
            h.Frame();
            AssertShowsAndStores(h, label, 0, 59, 59);
        }
    }

    [Fact]
    public void Coming_back_to_the_scene_resumes_from_the_stored_values_less_the_part_second()
    {
        var (h, _, _) = Rig(0, 30, 30);
        using (h)
        {
            // The loaded scene gets a new clock and a new label, so only the stored keys can carry
            // the time across.
            h.OnLoad("ana ekran", w =>
            {
                var label = w.Create("sayac").Add<Label>();
                w.Create("saat").Add<saat>().sayac = label;
            });
            h.Start();
            h.Frame(1.0);
            h.Frame(0.7);                     // gathered, then lost with the scene
            h.World.LoadSceneNow("ana ekran");
            // Had the 0.7 s survived the load, this half second would make 1.2 s and tick to 28.
            // It stays at 29 until another half second completes a whole one.
            h.Frame(0.5);
            Assert.Equal(29, h.Get(Keys.Saniye));
            h.Frame(0.5);
            Assert.Equal(28, h.Get(Keys.Saniye));
        }
    }

    [Fact]
    public void A_claimed_gift_earns_a_reward_and_starts_the_next_hour()
    {
        var (h, clock, label) = Rig(0, 0, 0);   // a fresh install: the gift is ready at once
        using (h)
        {
            var caption = h.Label("gift caption");
            var claimButton = h.Object("claim").Add<Button>();
            var gift = h.Object("gift").Add<GiftClaim>();
            (gift.clock, gift.caption, gift.claim) = (clock, caption, claimButton);
            claimButton.AddListener(gift.Claim);
            // The first frame borrows the hours down to -1, which makes the gift ready. The second
            // gives the gift a turn after that, whichever of the two is updated first.
            h.Frames(2);
            Assert.Equal(saat.Format(-1, 59, 59), label.Text);
            Assert.True(claimButton.Owner.IsActiveSelf);
            Assert.False(caption.Owner.IsActiveSelf);

            Assert.True(claimButton.Click());
            // The claim resets the clock to 1:00:00, and the borrow that follows brings the hours
            // to 0. They are no longer negative, so the button gives way to the waiting caption.
            h.Frames(2);

            Assert.Equal(1, h.Get(Keys.Kazan));
            AssertShowsAndStores(h, label, 0, 59, 59);
            Assert.False(claimButton.Owner.IsActiveSelf);
            Assert.True(caption.Owner.IsActiveSelf);
            Assert.Equal(GiftClaim.WaitingCaption, caption.Text);
        }
    }

    [Theory]
    [InlineData(0, GiftClaim.WaitingCaption)]
    [InlineData(-1, GiftClaim.ReadyCaption)]
    public void Without_a_claim_button_the_caption_says_whether_the_gift_is_ready(int hours, string expected)
    {
        // Minutes and seconds of 30 are far from a borrow, so the hours stay as given for both
        // frames and they alone decide the caption.
        var (h, clock, _) = Rig(hours, 30, 30);
        using (h)
        {
            var caption = h.Label("gift caption");
            var gift = h.Object("gift").Add<GiftClaim>();
            (gift.clock, gift.caption) = (clock, caption);
            h.Frames(2);
            Assert.Equal(expected, caption.Text);
            Assert.True(caption.Owner.IsActiveSelf);
        }
    }
}
