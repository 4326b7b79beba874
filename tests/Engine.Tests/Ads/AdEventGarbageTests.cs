/*
 * Measures that ad events passing from a client to a component through the world allocate nothing
 * on the thread that runs the frames. A fake client raises its eight events on demand, and a
 * component subscribes to them through World.Ads when it starts and counts what it hears. The test
 * raises the events, runs a frame, and repeats this, comparing both the count and the allocated
 * bytes. One frame must run before the first raise, because the subscriptions are made in OnStart.
 */
using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Tests.Ads;

/// <summary>Ad events crossing to the game's thread, counted alone: tests running beside them would be seen in the count.</summary>
[Collection(nameof(AdEventGarbageTests))]
public sealed class AdEventGarbageTests
{
    /// <summary>A client whose one rewarded placement and shared video raise every event when told, with values made once.</summary>
    private sealed class EventfulClient : IAdClient
    {
        public readonly Placement Rewarded = new();
        public readonly Video Shared = new();

        public void Initialize(Action onComplete) => onComplete();
        public IAdBanner CreateBanner(string adUnitId, AdSize size, AdPosition position) => throw new NotSupportedException();
        public IAdInterstitial CreateInterstitial(string adUnitId) => throw new NotSupportedException();
        public IRewardedPlacement CreateRewardedPlacement(string adUnitId) => Rewarded;
        public ISharedRewardedVideo SharedRewardedVideo => Shared;

        public sealed class Placement : IRewardedPlacement
        {
            /// <summary>
            /// Made once and reused, so that raising an event adds no bytes of its own to a count
            /// that must stay at zero.
            /// </summary>
            private static readonly AdError NoFill = new("no fill");
            private static readonly AdReward Reward = new("pattern", 1);

            public event EventHandler<EventArgs>? Loaded;
            public event EventHandler<AdError>? FailedToLoad;
            public event EventHandler<EventArgs>? Opening;
            public event EventHandler<AdError>? FailedToShow;
            public event EventHandler<AdReward>? UserEarnedReward;
            public event EventHandler<EventArgs>? Closed;

            public void RaiseAll()
            {
                Loaded?.Invoke(this, EventArgs.Empty);
                FailedToLoad?.Invoke(this, NoFill);
                Opening?.Invoke(this, EventArgs.Empty);
                FailedToShow?.Invoke(this, NoFill);
                UserEarnedReward?.Invoke(this, Reward);
                Closed?.Invoke(this, EventArgs.Empty);
            }

            public void Load(AdRequest request) { }
            public bool IsLoaded() => true;
            public void Show() { }
        }

        public sealed class Video : ISharedRewardedVideo
        {
            private static readonly AdReward Reward = new("pattern", 1);

            public event EventHandler<AdReward>? Rewarded;
            public event EventHandler<EventArgs>? Closed;

            public void RaiseAll()
            {
                Rewarded?.Invoke(this, Reward);
                Closed?.Invoke(this, EventArgs.Empty);
            }

            public void Load(AdRequest request, string adUnitId) { }
            public bool IsLoaded() => true;
            public void Show() { }
        }
    }

    /// <summary>Counts what it hears.</summary>
    private sealed class Listener : Component
    {
        public int Heard;

        protected internal override void OnStart()
        {
            var placement = World.Ads.CreateRewardedPlacement("unit");
            placement.Loaded += Count;
            placement.FailedToLoad += Count;
            placement.Opening += Count;
            placement.FailedToShow += Count;
            placement.UserEarnedReward += Count;
            placement.Closed += Count;
            // Two handlers on one event: the event's handlers are run from a copy.
            placement.Closed += Count;
            World.Ads.SharedRewardedVideo.Rewarded += Count;
            World.Ads.SharedRewardedVideo.Closed += Count;
        }

        /// <summary>
        /// One method serves events of different argument types, because a handler that takes the
        /// base EventArgs also fits delegates for AdError and AdReward.
        /// </summary>
        private void Count(object? sender, EventArgs e) => Heard++;
    }

    [Fact]
    public void Ad_events_reach_the_game_thread_without_garbage()
    {
        var client = new EventfulClient();
        var world = new World(new WorldOptions { Ads = client });
        var listener = world.Create("listener").Add<Listener>();
        // Runs the listener's OnStart, so its nine subscriptions exist before anything is raised.
        world.Frame(1 / 60.0);
        void Frame()
        {
            client.Rewarded.RaiseAll();
            client.Shared.RaiseAll();
            world.Frame(1 / 60.0);
        }
        // Warm-up rounds: one-time allocations, such as buffers growing to their working size,
        // happen here and stay out of the measurement.
        for (var i = 0; i < 10; i++) Frame();

        // The warm-up rounds were heard too, so the test compares a difference and not the total.
        var heardBefore = listener.Heard;
        // This counter covers the calling thread alone, so raising and running frames must both
        // stay on the test's own thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // A round is heard nine times: five placement events once, the placement's Closed twice,
        // and two video events, so 300 rounds give 2700. Without this check, events that got lost
        // would pass as events that cost nothing.
        Assert.Equal(300 * 9, listener.Heard - heardBefore);
        Assert.Equal(0, bytes);
    }
}

/// <summary>
/// xUnit ties this definition to the test class by the shared name; the flag keeps the collection
/// from running in parallel with others.
/// </summary>
[CollectionDefinition(nameof(AdEventGarbageTests), DisableParallelization = true)]
public sealed class AdEventGarbageCollection;
