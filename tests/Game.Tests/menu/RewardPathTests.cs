/*
 * Follows rewards from a click on the real scenes to the patterns they unlock. The Rig installs
 * the whole game in a World with a scripted ad client, and tests act through pointer input.
 * Rewards wait in the store, one under Kazan and the others in a count behind it, and the reward
 * scene spends them on the chosen family's lowest locked pattern. When that family is full they
 * stay until another is chosen. The last test checks this queue directly on an in-memory store.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Game.Tests.Menu;

/// <summary>Every way a reward is earned, on the real scenes, from a click to the patterns it opens.</summary>
public sealed class RewardPathTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    private sealed class Rig : IDisposable
    {
        public readonly ScriptedAdClient Ads = new();
        public readonly World World;

        public Rig(ArtFixture art)
        {
            World = new World(new WorldOptions { Ads = Ads });
            World.Services.Set(new GameConfig { DeveloperMode = true });
            // Marks the instructions as seen, so the how-to-play panel does not open by itself on
            // the main screen.
            World.Prefs.Set(Keys.Talimat, 1);
            CapsuleGuardGame.Install(World, art.Art);
        }

        public void Open(string scene)
        {
            World.LoadSceneNow(scene);
            Frames(2);
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++) World.Frame(1 / 60.0);
        }

        public SceneObject Find(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"No '{name}'.");

        /// <summary>
        /// Presses and releases at the centre of the object's rectangle in separate frames, so the
        /// click passes through the game's own input handling. A missing object or one without a
        /// layout fails the test.
        /// </summary>
        public void Click(string name)
        {
            var at = Find(name).Require<RectLayout>().Rect.Center;
            World.Input.Pointer(0, PointerPhase.Down, at);
            Frames(1);
            World.Input.Pointer(0, PointerPhase.Up, at);
            Frames(2);
        }

        public string Text(string name) => Find(name).Require<Label>().Text;

        /// <summary>
        /// The patterns of family 0 among 2, 3 and 4 whose unlock flag is exactly 1, in rising
        /// order.
        /// </summary>
        public int[] Open0 => [.. Enumerable.Range(2, 3).Where(n => World.Prefs.Get(Keys.Unlock(0, n)) == 1)];

        public void Dispose() => World.Dispose();
    }

    [Theory]
    // how the reward is earned, a reward pending before, family 0 full: patterns of family 0 open after, rewards still waiting
    [InlineData("video", false, false, new[] { 2, 3 }, 0)]
    [InlineData("video", true, false, new[] { 2, 3, 4 }, 0)]
    [InlineData("video", true, true, new[] { 2, 3, 4 }, 1)]        // the offer cannot pay and says so
    [InlineData("bonus video", false, false, new[] { 2, 3 }, 0)]
    [InlineData("bonus video", true, false, new[] { 2, 3, 4 }, 0)]
    [InlineData("bonus video", false, true, new[] { 2, 3, 4 }, 0)] // the offer cannot pay and says so
    [InlineData("gift", false, false, new[] { 2, 3 }, 0)]
    [InlineData("gift", true, false, new[] { 2, 3, 4 }, 0)]        // claimed while one was pending: both spent, in turn
    [InlineData("gift", false, true, new[] { 2, 3, 4 }, 1)]        // kept for another family
    [InlineData("gift", true, true, new[] { 2, 3, 4 }, 2)]
    [InlineData("developer button", false, false, new[] { 2, 3 }, 0)]
    [InlineData("developer button", true, false, new[] { 2, 3, 4 }, 0)]
    [InlineData("developer button", true, true, new[] { 2, 3, 4 }, 2)]
    public void A_reward_is_never_lost_and_spends_on_the_lowest_locked_patterns_in_the_order_earned(
        string how, bool pending, bool full, int[] openAfter, int waitingAfter)
    {
        using var rig = new Rig(art);
        var prefs = rig.World.Prefs;
        // With pattern 2 open, the next reward goes to 3. In the pending video case the scene
        // spends the waiting reward on 3 and the video's reward on 4, giving 2, 3, 4 with none
        // waiting.
        prefs.Set(Keys.Unlock(0, 2), 1);
        if (full)
        {
            prefs.Set(Keys.Unlock(0, 3), 1);
            prefs.Set(Keys.Unlock(0, 4), 1);
        }
        prefs.Set(Keys.Kazan, pending ? 1 : 0);
        // A full family turns both video offers away, since there is nothing to open, but the gift
        // and the developer button still earn a reward that then waits.
        var offerCanPay = !full || how is "gift" or "developer button";

        if (how == "gift")
        {
            rig.Open(SceneNames.AnaEkran);
            rig.Click("hediye al");
            // Checked before the reward scene opens, because that scene spends what is waiting.
            Assert.Equal(pending ? 2 : 1, Rewards.Waiting(prefs));
            Assert.True(rig.Find("ödül rozeti").IsActive);
            // With pattern 2 open, patterns 3 and 4 are still locked, hence the 2; a full family
            // has 0 left.
            Assert.Equal(RewardStatus.WaitingText(0, full ? 0 : 2, pending ? 2 : 1), rig.Text("ödül haberi"));
            rig.Open(SceneNames.Ödül);
        }
        else
        {
            rig.Open(SceneNames.Ödül);
            var button = how switch { "video" => "buton", "bonus video" => "reklam_aç button", _ => "kazan" };
            rig.Click(button);
            if (how != "developer button")
            {
                // An offer that cannot pay must not put an ad on show. Otherwise the reward is
                // granted by closing the ad as earned.
                Assert.Equal(offerCanPay, rig.Ads.Showing is not null);
                if (offerCanPay) rig.Ads.CloseShowing(earnReward: true);
            }
        }
        rig.Frames(3);

        Assert.Equal(openAfter, rig.Open0);
        Assert.Equal(waitingAfter, Rewards.Waiting(prefs));
        if (!offerCanPay) Assert.Equal(RewardOffers.FullText(0), rig.Text("teklif yazı"));
        // Patterns open from the lowest up, so the last entry is the one opened most recently and
        // named in the news text.
        if (!full) Assert.Equal(RewardStatus.OpenedText(0, openAfter[^1]), rig.Text("yeni desen"));
    }

    [Fact]
    public void A_reward_kept_for_a_full_family_opens_the_next_family_s_pattern_once_that_family_is_chosen()
    {
        using var rig = new Rig(art);
        var prefs = rig.World.Prefs;
        foreach (var n in new[] { 2, 3, 4 }) prefs.Set(Keys.Unlock(0, n), 1);
        prefs.Set(Keys.Kazan, 1);
        prefs.Set(Keys.BekleyenÖdül, 1);
        rig.Open(SceneNames.Ödül);
        // Both rewards, the one in Kazan and the one queued behind it, survive a visit while
        // family 0 has no locked pattern.
        Assert.Equal(2, Rewards.Waiting(prefs));

        // After the change of family, the next visit spends both rewards in turn: patterns 2 and 3
        // of family 1 open and 4 stays locked.
        prefs.Set(Keys.Selected, 1);
        rig.Open(SceneNames.Ödül);
        rig.Frames(2);

        Assert.Equal([1, 1, 0], new[] { 2, 3, 4 }.Select(n => prefs.Get(Keys.Unlock(1, n))));
        Assert.Equal(0, Rewards.Waiting(prefs));
    }

    [Fact]
    public void After_the_one_video_of_a_visit_the_watch_button_says_why_it_is_grey()
    {
        using var rig = new Rig(art);
        rig.Open(SceneNames.Ödül);
        Assert.False(rig.Find("teklif yazı").IsActive);

        rig.Click("buton");
        // Closing the ad without a reward still uses up the one video of this visit, so the button
        // goes grey all the same.
        rig.Ads.CloseShowing(earnReward: false);
        rig.Frames(1);

        Assert.False(rig.Find("buton").Require<Button>().Interactable);
        Assert.True(rig.Find("teklif yazı").IsActive);
        Assert.Equal(RewardOffers.WatchedText, rig.Text("teklif yazı"));
    }

    [Theory]
    // kazan, waiting behind it: after one more is earned; after the pending one is spent and refilled
    [InlineData(0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 1, 1, 1, 0)]
    [InlineData(1, 3, 1, 4, 1, 3)]
    [InlineData(1, -5, 1, 1, 1, 0)]                        // a count edited below zero counts as none
    [InlineData(1, int.MaxValue, 1, int.MaxValue, 1, int.MaxValue - 1)]   // stops at the top, never wraps
    [InlineData(7, 2, 1, 2, 1, 1)]                        // an unknown flag value makes way for the reward
    public void The_queue_behind_kazan_keeps_every_reward_and_refills_kazan_as_it_is_spent(
        int kazan, int queued, int kazanAfterEarn, int queuedAfterEarn, int kazanAfterRefill, int queuedAfterRefill)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.Set(Keys.Kazan, kazan);
        prefs.Set(Keys.BekleyenÖdül, queued);

        // From (1, 3) the flag is taken, so the queue grows to (1, 4). From (0, 0) the reward goes
        // straight into Kazan and the queue stays empty.
        Rewards.Earn(prefs);
        Assert.Equal((kazanAfterEarn, queuedAfterEarn), (prefs.Get(Keys.Kazan), prefs.Get(Keys.BekleyenÖdül)));

        // Zeroing the flag plays the part of spending the reward. Refill then moves one from the
        // queue, (0, 4) to (1, 3), and with an empty queue leaves Kazan at 0.
        prefs.Set(Keys.Kazan, 0);
        Rewards.Refill(prefs);
        Assert.Equal((kazanAfterRefill, queuedAfterRefill), (prefs.Get(Keys.Kazan), prefs.Get(Keys.BekleyenÖdül)));
    }
}
