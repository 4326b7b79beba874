/*
 * Tests the simulated ad network separately from the driver that decides what happens to its ads.
 * A driver's decisions are DriverOutcome values, and a placement moves on when one is given to the
 * network's Apply. The first test collects a timed driver's outcomes and applies them to two
 * networks, which must then raise the same events. The others apply outcomes made by hand, to
 * check that unsuitable ones are dropped and that a placement is held only while one can still
 * come for it.
 */
using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Ads.Simulated;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.Tests.Ads;

public sealed class SimulatedAdNetworkTests
{
    /// <summary>A driver that decides nothing: every outcome comes from the test.</summary>
    private sealed class Passive : IAdDriver
    {
        public void Called(SimulatedAdNetwork network, SimulatedAd? ad, AdCall call) { }
        /// <summary>
        /// The driver refuses no Show, so a test can bring an ad on screen without any timing.
        /// </summary>
        public bool AllowsShow(SimulatedFullScreenAd ad) => true;
    }

    /// <summary>A rewarded placement and an interstitial that write what they hear into one journal.</summary>
    private static (SimulatedRewardedPlacement Video, SimulatedInterstitial Interstitial) Placements(SimulatedAdNetwork network, List<string> journal)
    {
        // The factory methods return interfaces; the casts give the tests the Id that outcomes are
        // addressed to. For the interstitial only Closed is written down, so its fill and its show
        // leave no entry in the journal.
        var video = (SimulatedRewardedPlacement)network.CreateRewardedPlacement("unit/rewarded");
        video.Loaded += (_, _) => journal.Add("video loaded");
        video.Opening += (_, _) => journal.Add("video opening");
        video.UserEarnedReward += (_, r) => journal.Add($"reward {r.Type}");
        video.Closed += (_, _) => journal.Add("video closed");
        var interstitial = (SimulatedInterstitial)network.CreateInterstitial("unit/interstitial");
        interstitial.Closed += (_, _) => journal.Add("interstitial closed");
        return (video, interstitial);
    }

    [Fact]
    public void The_timed_drivers_outcomes_played_into_another_network_give_the_same_events_in_the_same_order()
    {
        var timer = new TimedAdDriver(new TimedAdSettings { LoadSeconds = 0.5, VideoSeconds = 5 }, new Log());
        var live = new SimulatedAdNetwork(timer);
        var replayed = new SimulatedAdNetwork(new Passive());
        List<string> liveJournal = [], replayedJournal = [];
        // Both networks make their placements in the same order, so an id in a live outcome finds
        // the matching placement in the replayed network.
        var (video, interstitial) = Placements(live, liveJournal);
        var (videoAgain, interstitialAgain) = Placements(replayed, replayedJournal);
        var recorded = new List<List<DriverOutcome>>();

        // The same calls on both; the live one's outcomes, frame by frame, go to both.
        void Frame(double seconds, Action<SimulatedRewardedPlacement, SimulatedInterstitial>? calls = null, bool close = false)
        {
            // Both networks get the calls before this frame's outcomes are applied, so matching
            // placements are in the same state when an outcome reaches them.
            calls?.Invoke(video, interstitial);
            calls?.Invoke(videoAgain, interstitialAgain);
            var outcomes = new List<DriverOutcome>();
            // Advance and TryClose put their decisions in the list. The live network takes them
            // through Apply just as the replayed one does.
            timer.Advance(live, seconds, outcomes);
            if (close) timer.TryClose(live, outcomes);
            recorded.Add(outcomes);
            foreach (var outcome in outcomes)
            {
                live.Apply(outcome);
                replayed.Apply(outcome);
            }
        }

        Frame(0.1, (v, i) => { v.Load(new AdRequest()); i.Load(new AdRequest()); });
        // This frame alone lasts the 0.5 s that a load takes, so both ads are filled before the
        // Show that follows.
        Frame(0.5);
        Frame(0.1, (v, _) => v.Show());
        // Sixty frames of 0.1 s make 6 s, more than the 5 s of the video, so the reward is earned
        // before the close is asked for.
        for (var i = 0; i < 60; i++) Frame(0.1);
        Frame(0.1, close: true);
        Frame(0.1, (_, i) => i.Show());
        Frame(3.1);
        Frame(0.1, close: true);

        // The opening has no outcome behind it: it comes from Show, which the replayed network
        // receives as a call. The interstitial's fill is an outcome but is not written down, so
        // both counts come to five.
        Assert.Equal(["video loaded", "video opening", "reward pattern", "video closed", "interstitial closed"], liveJournal);
        Assert.Equal(liveJournal, replayedJournal);
        Assert.Equal(5, recorded.Sum(frame => frame.Count));   // two fills, the video's end, two closes
        Assert.Null(live.Showing);
        Assert.Null(replayed.Showing);
    }

    /// <summary>
    /// These are labels that the test turns into outcomes, because the ids an outcome needs are
    /// known only once the placements exist.
    /// </summary>
    public static TheoryData<string> StaleOutcomes => new() { "fill of an ad not loading", "end of a video not on screen", "close of an ad not on screen", "an unknown placement" };

    [Theory]
    [MemberData(nameof(StaleOutcomes))]
    public void An_outcome_for_a_placement_that_cannot_take_it_is_dropped(string outcome)
    {
        var network = new SimulatedAdNetwork(new Passive());
        var journal = new List<string>();
        var (video, interstitial) = Placements(network, journal);
        // Puts the interstitial on screen first, so that a stray close meant for the video has a
        // showing ad it could wrongly end.
        interstitial.Load(new AdRequest());
        network.Apply(new(DriverOutcomeKind.Filled, interstitial.Id));
        interstitial.Show();
        journal.Clear();

        // The last label takes the default branch, with an id that belongs to neither placement.
        network.Apply(outcome switch
        {
            "fill of an ad not loading" => new(DriverOutcomeKind.Filled, video.Id),
            "end of a video not on screen" => new(DriverOutcomeKind.PlayedToTheEnd, video.Id),
            "close of an ad not on screen" => new(DriverOutcomeKind.Closed, video.Id),
            _ => new(DriverOutcomeKind.Closed, 99),
        });

        Assert.Empty(journal);
        Assert.False(video.IsLoaded);
        Assert.Same(interstitial, network.Showing);
    }

    [Fact]
    public void A_placement_is_held_only_while_an_outcome_can_come_for_it()
    {
        var network = new SimulatedAdNetwork(new Passive());
        var (video, interstitial) = Placements(network, []);
        // Creating a placement is not enough for the network to hold it; it is found by id from
        // its Load onwards.
        Assert.Null(network.Placement(video.Id));

        video.Load(new AdRequest());
        Assert.Same(video, network.Placement(video.Id));
        network.Apply(new(DriverOutcomeKind.Filled, video.Id));
        video.Show();
        // The close ends the round of load, fill and show. Nothing more can come for the video
        // until it is loaded again, so it is let go, even though it never played to its end.
        network.Apply(new(DriverOutcomeKind.Closed, video.Id));
        Assert.Null(network.Placement(video.Id));

        interstitial.Load(new AdRequest());
        // A failed load ends the wait just as a close does.
        network.Apply(new(DriverOutcomeKind.NoFill, interstitial.Id));
        Assert.Null(network.Placement(interstitial.Id));
        interstitial.Load(new AdRequest());
        // Destroyed in the middle of a load, the placement is let go at once, so a fill that comes
        // late finds nothing to change.
        interstitial.Destroy();
        Assert.Null(network.Placement(interstitial.Id));
    }
}
