/*
 * Checks how saved unlock flags open the pattern buttons, how a pending reward turns into such a
 * flag, and what the reward screen says about it. LockRig stores the family and starts its
 * component once, so its tests write flags afterwards and run a frame to see them. RewardRig
 * registers a builder for the reward scene instead, so each opening makes a new button and
 * component over the same saved keys. The other tests use a bare harness and write every key
 * before Start, because they run no frame after it.
 */
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Menu;

public sealed class UnlockTests
{
    /// <summary>The pattern menu's locks with four buttons and three lock pictures.</summary>
    private sealed class LockRig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly Button[] Buttons;
        public readonly Image[] Locks;

        public LockRig(int chosenFamily)
        {
            H.Set(Keys.Selected, chosenFamily);
            Buttons = [.. Enumerable.Range(1, 4).Select(i => H.Object("top" + i).Add<Button>())];
            // Range takes a start and a count, so this makes kilit2 to kilit4. Locks[0] therefore
            // belongs to pattern 2; pattern 1 has no lock.
            Locks = [.. Enumerable.Range(2, 3).Select(i => H.Object("kilit" + i).Add<Image>())];
            var locks = H.Object("kilitle_ödül").Add<kilitle_ödül>();
            (locks.top1, locks.top2, locks.top3, locks.top4) = (Buttons[0], Buttons[1], Buttons[2], Buttons[3]);
            (locks.kilit2, locks.kilit3, locks.kilit4) = (Locks[0], Locks[1], Locks[2]);
            H.Start();
        }

        /// <summary>Each pattern as "o" (open, no lock) or "x" (button off, lock shown); anything else as "?".</summary>
        public string State() => string.Concat(Enumerable.Range(0, 4).Select(i =>
        {
            var on = Buttons[i].Enabled;
            var locked = i > 0 && Locks[i - 1].Enabled;
            // Index 0 has no lock and counts as unlocked, so the first letter is "o" or, with its
            // button off, "?". A "?" never matches an expected string, so a button and lock that
            // disagree fail the test.
            return (on, locked) switch { (true, false) => 'o', (false, true) => 'x', _ => '?' };
        }));

        public void Dispose() => H.Dispose();
    }

    /// <summary>The unlock component with its button, built by every load of the reward screen.</summary>
    private sealed class RewardRig : IDisposable
    {
        public readonly GameHarness H = new();
        /// <summary>
        /// Null until the first load has run the builder, and replaced by each later load, so read
        /// it again after OpenScreen.
        /// </summary>
        public Button Watch = null!;

        public RewardRig(int chosenFamily)
        {
            H.Set(Keys.Selected, chosenFamily);
            // Registered before OpenScreen is called, since the load is what runs this builder.
            H.OnLoad(SceneNames.Ödül, w =>
            {
                // The button is made first so that the component holds it before Start runs.
                Watch = w.Create("buton").Add<Button>();
                w.Create("top_kazan").Add<top_kazan>().buton = Watch;
            });
            OpenScreen();
        }

        public void OpenScreen()
        {
            H.World.LoadSceneNow(SceneNames.Ödül);
            H.Start();
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The flags are independent of each other: in the last row pattern 4 is open while 2 and 3 are
    /// still locked.
    /// </summary>
    [Theory]
    // family, unlock flags of patterns 2-4 of that family, expected pattern 1-4 states
    [InlineData(0, 0, 0, 0, "oxxx")]
    [InlineData(0, 1, 0, 0, "ooxx")]
    [InlineData(2, 1, 1, 0, "ooox")]
    [InlineData(3, 1, 1, 1, "oooo")]
    [InlineData(2, 0, 0, 1, "oxxo")]
    public void Patterns_two_to_four_open_when_earned_and_show_their_locks_until_then(int family, int d2, int d3, int d4, string expected)
    {
        using var rig = new LockRig(family);
        rig.H.Set(Keys.Unlock(family, 2), d2);
        rig.H.Set(Keys.Unlock(family, 3), d3);
        rig.H.Set(Keys.Unlock(family, 4), d4);
        // Another family's earned patterns change nothing here.
        rig.H.Set(Keys.Unlock((family + 1) % 4, 2), 1 - d2);
        // The rig started before these flags were written, so this frame has to pick them up. The
        // neighbouring family got the opposite of d2 (family 3 wraps round to 0), so reading the
        // wrong family would change the second letter.
        rig.H.Frame();

        Assert.Equal(expected, rig.State());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Locks_stay_as_they_were_for_a_family_outside_0_to_3_or_a_flag_outside_0_and_1(int family)
    {
        using var rig = new LockRig(0);
        rig.H.Frame();
        Assert.Equal("oxxx", rig.State());

        // 7 is neither locked nor earned, so pattern 2 keeps the "x" of the frame before, while
        // pattern 3 still opens: "oxxx" becomes "oxox".
        rig.H.Set(Keys.Unlock(0, 2), 7);
        rig.H.Set(Keys.Unlock(0, 3), 1);
        rig.H.Frame();
        Assert.Equal("oxox", rig.State());

        rig.H.Set(Keys.Selected, family);
        // With family 0 still chosen this flag would give "oxoo"; the state staying "oxox" shows
        // that no button is touched for an unknown family.
        rig.H.Set(Keys.Unlock(0, 4), 1);
        rig.H.Frame();
        Assert.Equal("oxox", rig.State());
    }

    [Fact]
    public void Each_reward_earns_the_lowest_locked_pattern_of_the_chosen_family_and_a_fourth_waits()
    {
        using var rig = new RewardRig(chosenFamily: 1);
        // The passes build on each other: the reward goes to pattern 3 only because the pass
        // before earned pattern 2. Each reward is spent within one frame.
        foreach (var pattern in new[] { 2, 3, 4 })
        {
            rig.H.Set(Keys.Kazan, 1);
            rig.H.Frame();
            Assert.Equal(1, rig.H.Get(Keys.Unlock(1, pattern)));
            Assert.Equal(0, rig.H.Get(Keys.Kazan));
            Assert.True(rig.Watch.Enabled);
        }
        // Pattern 2 is the first that a reward given to a wrong family would have earned.
        Assert.All(new[] { 0, 2, 3 }, f => Assert.Equal(0, rig.H.Get(Keys.Unlock(f, 2))));

        // Patterns 2 to 4 are all earned now, so the reward has nowhere to go: it stays at 1 and
        // the button is switched off.
        rig.H.Set(Keys.Kazan, 1);
        rig.H.Frame();
        Assert.Equal(1, rig.H.Get(Keys.Kazan));
        Assert.False(rig.Watch.Enabled);

        // The waiting reward is spent once another family is chosen and the screen is opened again.
        rig.H.Set(Keys.Selected, 3);
        rig.OpenScreen();
        Assert.Equal(1, rig.H.Get(Keys.Unlock(3, 2)));
        Assert.Equal(0, rig.H.Get(Keys.Kazan));
        Assert.True(rig.Watch.Enabled);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_reward_for_a_family_outside_0_to_3_stays_pending(int family)
    {
        using var rig = new RewardRig(family);
        rig.H.Set(Keys.Kazan, 1);
        // Several frames show that the reward is not spent late. The button stays on here, unlike
        // when the whole family is earned.
        rig.H.Frames(3);

        Assert.Equal(1, rig.H.Get(Keys.Kazan));
        Assert.True(rig.Watch.Enabled);
    }

    [Fact]
    public void A_reward_stops_at_an_unlock_flag_outside_0_and_1_without_writing()
    {
        using var rig = new RewardRig(chosenFamily: 0);
        rig.H.Set(Keys.Unlock(0, 2), 1);
        rig.H.Set(Keys.Unlock(0, 3), 5);
        rig.H.Set(Keys.Kazan, 1);
        // The search passes pattern 2 as earned and stops at the 5. It does not skip ahead to
        // pattern 4, although that one is locked, and the reward stays pending.
        rig.H.Frame();

        Assert.Equal((1, 5, 0, 1), (rig.H.Get(Keys.Unlock(0, 2)), rig.H.Get(Keys.Unlock(0, 3)), rig.H.Get(Keys.Unlock(0, 4)), rig.H.Get(Keys.Kazan)));
    }

    /// <summary>
    /// Both limits are inclusive, which the pairs 59/60 and 79/80 pin down.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(59, false, false)]
    [InlineData(60, true, false)]
    [InlineData(79, true, false)]
    [InlineData(80, true, true)]
    [InlineData(500, true, true)]
    public void Special_powers_show_from_60_and_80_completed_levels(int savedLevel, bool first, bool second)
    {
        using var h = new GameHarness();
        h.Set(Keys.KayıtlıLevel, savedLevel);
        var powers = h.Object("özel_güç_görünme").Add<özel_güç_görünme>();
        powers.özel1 = h.Object("özel1");
        powers.özel2 = h.Object("özel2");
        h.Start();

        Assert.Equal((first, second), (powers.özel1.IsActiveSelf, powers.özel2.IsActiveSelf));
    }

    /// <summary>
    /// A pending reward changes the text only when the whole family is earned, as the two Green Gem
    /// rows show. The flag 9 ends the search, so neither it nor a later pattern is offered or
    /// listed.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, "Next reward: pattern 2 of the Red Pill family.", "Earned patterns: 1")]
    [InlineData(0, 1, 0, 0, 0, "Next reward: pattern 3 of the Blue Orb family.", "Earned patterns: 1, 2")]
    [InlineData(3, 1, 1, 0, 1, "Next reward: pattern 4 of the Purple Star family.", "Earned patterns: 1, 2, 3")]
    [InlineData(2, 1, 1, 1, 0, "Every Green Gem pattern is earned.", "Earned patterns: 1, 2, 3, 4")]
    [InlineData(2, 1, 1, 1, 1, "Every Green Gem pattern is earned. Your reward waits for another family.", "Earned patterns: 1, 2, 3, 4")]
    [InlineData(0, 1, 9, 0, 0, "No pattern of the Blue Orb family can be earned now.", "Earned patterns: 1, 2")]
    [InlineData(7, 0, 0, 0, 0, "Choose a capsule family first.", "")]
    public void The_reward_screen_says_what_the_next_reward_earns_and_what_is_earned(int family, int d2, int d3, int d4, int kazan, string next, string earned)
    {
        using var h = new GameHarness();
        h.Set(Keys.Selected, family);
        if (family is >= 0 and <= 3)
        {
            h.Set(Keys.Unlock(family, 2), d2);
            h.Set(Keys.Unlock(family, 3), d3);
            h.Set(Keys.Unlock(family, 4), d4);
        }
        h.Set(Keys.Kazan, kazan);
        var status = h.Object("status").Add<RewardStatus>();
        status.next = h.Label("next");
        status.earned = h.Label("earned");
        // Families index from 0 but patterns from 1, so pattern p of family f is looks[f][p - 1].
        Sprite[][] looks = [.. Enumerable.Range(0, 4).Select(f => Enumerable.Range(1, 4).Select(p => GameHarness.Pixel($"{f}/{p}")).ToArray())];
        status.SetPatternSprites(looks);
        status.nextLook = h.Object("look").Add<Image>();
        h.Start();

        Assert.Equal((next, earned), (status.next.Text, status.earned.Text));
        // The prefix is 21 characters long, so next[21] is the pattern's digit: '2' - '0' gives 2.
        // Any other message gives 0, for which the picture must be off.
        var nextPattern = next.StartsWith("Next reward: pattern ", StringComparison.Ordinal) ? next[21] - '0' : 0;
        Assert.Equal(nextPattern > 0, status.nextLook.Enabled);
        if (nextPattern > 0) Assert.Same(looks[family][nextPattern - 1], status.nextLook.Sprite);
    }
}
