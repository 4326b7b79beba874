/*
 * Checks when, in what order and on which thread a client's ad events reach the components of a
 * world. Rig makes a world, a scripted client and a journal; Add puts in a Listener that notes its
 * start and frame steps and then runs a delegate chosen by the test. Tests subscribe, load and
 * show inside those delegates, step the frames by hand and compare the journal, where the order of
 * entries is the evidence. The first frame starts the listeners, and events raised during it are
 * heard in a later one.
 */
using System.Numerics;
using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Engine.Tests.Ads;

public class AdEventTests
{
    /// <summary>Writes its handler calls, and the ad events it hears, into a shared journal.</summary>
    private sealed class Listener : Component
    {
        /// <summary>
        /// Add replaces this with the test's own list, so entries of several listeners fall into
        /// one common order.
        /// </summary>
        public List<string> Journal = new();
        public Action<Listener>? OnStartDo;
        public Action<Listener>? OnFrameDo;

        public void Note(string what) => Journal.Add($"{Owner.Name}.{what}");
        /// <summary>
        /// The type of the argument picks the word, so one handler can serve different events and
        /// the journal still tells a reward from an error.
        /// </summary>
        public void Heard(object? sender, EventArgs e) => Note(e switch
        {
            AdReward => "reward",
            AdError => "error",
            _ => "event",
        });

        public IAdClient Ads => World.Ads;

        protected internal override void OnStart()
        {
            // Noted before the delegate runs, so whatever the delegate writes comes after "start"
            // in the journal.
            Note("start");
            OnStartDo?.Invoke(this);
        }

        protected internal override void OnFrame()
        {
            Note("frame");
            OnFrameDo?.Invoke(this);
        }
    }

    /// <summary>
    /// The journal is not yet tied to the world: it has to be handed to Add for each listener that
    /// should write to it.
    /// </summary>
    private static (World World, ScriptedAdClient Ads, List<string> Journal) Rig(ScriptedFill fill = ScriptedFill.Now)
    {
        var ads = new ScriptedAdClient { Fill = fill };
        return (new World(new WorldOptions { Ads = ads }), ads, new List<string>());
    }

    /// <summary>
    /// The fields may be set after the component is added, because OnStart does not run until the
    /// next world frame.
    /// </summary>
    private static Listener Add(World world, string name, List<string> journal, Action<Listener>? onStart = null)
    {
        var listener = world.Create(name).Add<Listener>();
        listener.Journal = journal;
        listener.OnStartDo = onStart;
        return listener;
    }

    [Fact]
    public void Ad_events_wait_for_the_next_frame_and_arrive_after_its_input_and_before_its_starts_and_frame_steps()
    {
        var (world, ads, journal) = Rig(ScriptedFill.Now);   // the client fills inside the load call
        var watcher = Add(world, "watcher", journal, l =>
        {
            l.Ads.Initialize(() => l.Note("initialised"));
            var placement = l.Ads.CreateRewardedPlacement("unit");
            placement.Loaded += (_, _) => l.Note("loaded");
            placement.Load(new AdRequest());
            l.Note("load returned");
        });
        world.Frame(0);
        Assert.Equal(["watcher.start", "watcher.load returned", "watcher.frame"], journal);
        // The client is filled at once; only the news of it waits for the next frame.
        Assert.True(ads.RewardedPlacements.Single().IsLoaded);
        journal.Clear();

        // The next frame brings a click, a newcomer's start and the frame steps.
        var canvas = world.Create("canvas");
        canvas.Add<Canvas>();
        var buttonObject = world.Create("button", parent: canvas);
        // The button is placed so that a pointer at (50, 50) lands on it. Down and up in the same
        // frame make the click that marks where input falls in the order.
        buttonObject.Add<RectLayout>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        buttonObject.Add<Image>();
        buttonObject.Add<Button>().AddListener(() => journal.Add("click"));
        Add(world, "newcomer", journal);
        world.Input.Pointer(0, PointerPhase.Down, new Vector2(50, 50));
        world.Input.Pointer(0, PointerPhase.Up, new Vector2(50, 50));
        world.Frame(1 / 60.0);

        // Input comes first, then the waiting ad events in the order they were raised, then
        // starts, then frame steps. The newcomer therefore starts after the events but still gets
        // its frame step in this frame.
        Assert.Equal(["click", "watcher.initialised", "watcher.loaded", "newcomer.start", "watcher.frame", "newcomer.frame"], journal);
    }

    [Fact]
    public void Events_that_a_handler_causes_wait_for_the_frame_after()
    {
        var (world, ads, journal) = Rig(ScriptedFill.Now);
        Add(world, "watcher", journal, l =>
        {
            var placement = l.Ads.CreateRewardedPlacement("unit");
            // Show is called while events are being delivered. The Opening event it causes must
            // wait for the next frame and not join the delivery that is under way.
            placement.Loaded += (_, _) => { l.Note("loaded"); placement.Show(); };
            placement.Opening += (_, _) => l.Note("opening");
            placement.Load(new AdRequest());
        });
        world.Frame(0);

        world.Frame(0);
        Assert.Contains("watcher.loaded", journal);
        Assert.DoesNotContain("watcher.opening", journal);
        // The ad is already on screen in the client although its Opening event has not been heard.
        Assert.True(ads.RewardedPlacements.Single().IsShowing);

        world.Frame(0);
        Assert.Contains("watcher.opening", journal);
    }

    [Theory]
    [InlineData(false)]   // destroyed before the event is raised
    [InlineData(true)]    // raised in the frame the object is destroyed, delivered after
    public void A_handler_of_a_destroyed_component_is_never_called_while_live_ones_still_hear_the_event(bool raisedBeforeDestroyed)
    {
        var (world, ads, journal) = Rig();
        // Both listeners subscribe to the same event of the shared video, so dropping one handler
        // must leave the other in place.
        void Subscribe(Listener l) => l.Ads.SharedRewardedVideo.Rewarded += l.Heard;
        var gone = Add(world, "gone", journal, Subscribe);
        Add(world, "stays", journal, l =>
        {
            Subscribe(l);
            l.Ads.SharedRewardedVideo.Load(new AdRequest(), "unit");
            l.Ads.SharedRewardedVideo.Show();
        });
        world.Frame(0);

        if (raisedBeforeDestroyed)
        {
            // The event is raised first and the owner destroyed second, so the event is already
            // waiting when its handler's component goes.
            gone.OnFrameDo = l => { ads.CloseShowing(earnReward: true); l.Owner.World.Destroy(l.Owner); };
            world.Frame(0);
        }
        else
        {
            // Here the component is gone before there is any event to deliver.
            world.Destroy(gone.Owner);
            world.Frame(0);
            ads.CloseShowing(earnReward: true);
        }
        // Leaves only the entries of the delivering frame to be compared.
        journal.Clear();
        world.Frame(0);

        Assert.Equal(["stays.reward", "stays.frame"], journal);
    }

    [Fact]
    public void An_event_raised_on_another_thread_reaches_its_handler_on_the_thread_that_runs_the_frames()
    {
        var (world, ads, journal) = Rig();
        // No managed thread has the id -1, so it stands for "not heard yet".
        var heardOn = -1;
        Add(world, "watcher", journal, l =>
        {
            var interstitial = l.Ads.CreateInterstitial("unit");
            interstitial.Closed += (_, _) => heardOn = Environment.CurrentManagedThreadId;
            interstitial.Load(new AdRequest());
            interstitial.Show();
        });
        world.Frame(0);

        var other = new Thread(() => ads.CloseShowing());
        other.Start();
        // Waiting for the thread to end makes sure the event has been raised, so the -1 below
        // shows that the raise itself did not call the handler.
        other.Join();
        Assert.Equal(-1, heardOn);
        world.Frame(0);

        Assert.Equal(Environment.CurrentManagedThreadId, heardOn);
    }

    [Fact]
    public void An_interstitial_destroyed_before_its_closed_event_is_delivered_reports_nothing()
    {
        var (world, ads, journal) = Rig();
        IAdInterstitial? interstitial = null;
        var watcher = Add(world, "watcher", journal, l =>
        {
            interstitial = l.Ads.CreateInterstitial("unit");
            interstitial.Closed += l.Heard;
            interstitial.Load(new AdRequest());
            interstitial.Show();
        });
        world.Frame(0);
        // The close is raised while the interstitial still exists, and Destroy comes before the
        // frame that would deliver it. The delegate is removed afterwards so that the checked
        // frame does not close and destroy again.
        watcher.OnFrameDo = _ => { ads.CloseShowing(); interstitial!.Destroy(); };
        world.Frame(0);
        watcher.OnFrameDo = null;
        journal.Clear();

        world.Frame(0);

        Assert.Equal(["watcher.frame"], journal);
        // A destroyed interstitial can still be asked, and answers that it is not loaded.
        Assert.False(interstitial!.IsLoaded());
    }

    [Fact]
    public void A_world_made_without_an_ad_client_never_fills()
    {
        var world = new World();
        var journal = new List<string>();
        IRewardedPlacement? rewarded = null;
        IAdInterstitial? interstitial = null;
        Add(world, "watcher", journal, l =>
        {
            rewarded = l.Ads.CreateRewardedPlacement("unit");
            rewarded.FailedToLoad += l.Heard;
            rewarded.Load(new AdRequest());
            interstitial = l.Ads.CreateInterstitial("unit");
            interstitial.Load(new AdRequest());
            l.Ads.SharedRewardedVideo.Load(new AdRequest(), "unit");
        });
        world.Frame(0);
        // A frame of a whole minute gives a late fill time to arrive if one were coming.
        world.Frame(60);

        // The listener hears only the rewarded placement's failure; the other two ads are checked
        // by not being loaded.
        Assert.Contains("watcher.error", journal);
        Assert.False(rewarded!.IsLoaded());
        Assert.False(interstitial!.IsLoaded());
        Assert.False(world.Ads.SharedRewardedVideo.IsLoaded());
    }
}
