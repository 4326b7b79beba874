/*
 * Exercises the simulated ad network together with a world that uses it. Rig joins the two. Ad
 * time moves only through network.Update, while the ads' events reach their handlers in
 * world.Frame, so a test must call both before it looks at what was heard. Input goes either
 * straight to the network through Click and PressKey, or through an InputRoute that decides
 * between the ad and the world.
 */
using System.Numerics;
using CapsuleGuard.Desktop.DemoAds;
using CapsuleGuard.Engine.Ads.Simulated;
using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;
using EngineImage = CapsuleGuard.Engine.UI.Image;

namespace CapsuleGuard.Desktop.Tests;

public sealed class DemoAdNetworkTests
{
    private static readonly HouseAd Ad = new("Try the poison capsule!", "A line", [new Sprite("pixel", 1, 1, [255, 255, 255, 255])], Color.Black, Color.White);

    /// <summary>
    /// Handlers add to this list, so it shows both which events came and in what order. xUnit
    /// builds a new instance for each test case, so it starts empty.
    /// </summary>
    private readonly List<string> heard = new();

    /// <summary>
    /// Loads take exactly one second here, which is why the tests call Update(1) before showing an
    /// ad. The world gets the same network and the same ad units as the settings, so both sides
    /// agree on which unit is which.
    /// </summary>
    private static (DemoAdNetwork Network, World World) Rig(bool fill = true, double videoSeconds = 6)
    {
        var settings = new AdSettings { Fill = fill, LoadSeconds = 1, VideoSeconds = videoSeconds };
        var network = new DemoAdNetwork(settings, [Ad], new Log());
        var world = new World(new WorldOptions { Ads = network.Network });
        world.Services.Set(new GameConfig { AdUnits = settings.Units });
        return (network, world);
    }

    private static readonly Vector2 CloseButton = DemoAdLayout.CloseButton.Center;

    /// <summary>
    /// A press and release at the same point, given to the network directly and not to the world.
    /// </summary>
    private static void Click(DemoAdNetwork network, Vector2 at)
    {
        network.Pointer(PointerPhase.Down, at);
        network.Pointer(PointerPhase.Up, at);
    }

    /// <summary>
    /// The test units appear with the fill setting off to show that they ignore it. The
    /// interstitial unit appears with both values to show that it follows the setting.
    /// </summary>
    public static TheoryData<string, bool, bool> Fills => new()
    {
        // unit, fill setting, fills
        { new AdUnitIds().TestBanner, false, true },
        { new AdUnitIds().TestRewarded, false, true },
        { new AdUnitIds().Banner, false, false },
        { new AdUnitIds().Interstitial, false, false },
        { new AdUnitIds().Interstitial, true, true },
        { new AdUnitIds().Rewarded, true, true },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_load_takes_its_delay_then_our_test_units_always_fill_and_the_others_follow_the_fill_setting(string unit, bool fillSetting, bool fills)
    {
        var (network, world) = Rig(fillSetting);
        var placement = world.Ads.CreateRewardedPlacement(unit);
        placement.Loaded += (_, _) => heard.Add("loaded");
        placement.FailedToLoad += (_, _) => heard.Add("failed");
        placement.Load(new AdRequest());

        // 0.9 seconds is short of the one-second load, so neither event may come yet. The next
        // step brings the total to 1.1 and settles the load.
        network.Update(0.9);
        world.Frame(0.9);
        Assert.False(placement.IsLoaded());
        Assert.Empty(heard);

        network.Update(0.2);
        world.Frame(0.2);
        Assert.Equal(fills, placement.IsLoaded());
        Assert.Equal([fills ? "loaded" : "failed"], heard);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Escape")]
    [InlineData("click")]
    public void An_interstitial_takes_all_input_and_closes_only_after_its_countdown(string how)
    {
        var (network, world) = Rig();
        var interstitial = world.Ads.CreateInterstitial("capsule-guard/interstitial");
        interstitial.Closed += (_, _) => heard.Add("closed");
        interstitial.Load(new AdRequest());
        // The load is complete after Update alone. Show needs no world frame in between, because
        // only the events wait for one.
        network.Update(1);
        interstitial.Show();
        Assert.True(network.CapturesInput);
        Assert.False(interstitial.IsLoaded());   // used up

        void Close()
        {
            if (how == "click") Click(network, CloseButton);
            else network.PressKey(how == "Enter" ? Key.Enter : Key.Escape);
        }

        // The ad can be closed after 3 seconds. At 2.9 both the chosen way of closing and a click
        // elsewhere must do nothing, and the 0.1 seconds left are shown as a countdown of 1.
        network.Update(2.9);
        Close();
        Click(network, new Vector2(640, 360));   // anywhere else does nothing either
        world.Frame(0);
        Assert.True(network.CapturesInput);
        Assert.Equal(1, network.Timer.CloseCountdown(network.Network.Showing!));

        // This brings the total to 3 seconds, and the same way of closing now works.
        network.Update(0.1);
        Close();
        Assert.False(network.CapturesInput);
        Assert.Empty(heard);   // the event waits for the world's frame
        world.Frame(0);
        Assert.Equal(["closed"], heard);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_rewarded_video_rewards_only_when_it_has_played_to_its_end_and_closing_early_gives_nothing(bool sharedVideo, bool toTheEnd)
    {
        var (network, world) = Rig(videoSeconds: 6);
        Action show;
        if (sharedVideo)
        {
            // The shared video gets its unit at Load, while a placement gets it when created. No
            // opening handler is attached here, so the expected list for this case lacks
            // "opening".
            var video = world.Ads.SharedRewardedVideo;
            video.Rewarded += (_, _) => heard.Add("reward");
            video.Closed += (_, _) => heard.Add("closed");
            video.Load(new AdRequest(), new AdUnitIds().TestRewarded);
            show = video.Show;
        }
        else
        {
            var placement = world.Ads.CreateRewardedPlacement("capsule-guard/rewarded");
            placement.Opening += (_, _) => heard.Add("opening");
            placement.UserEarnedReward += (_, _) => heard.Add("reward");
            placement.Closed += (_, _) => heard.Add("closed");
            placement.Load(new AdRequest());
            show = placement.Show;
        }
        network.Update(1);
        show();
        // Taken while the video is on screen, so that its state can still be read by the test
        // after time has moved on.
        var playing = (SimulatedVideo)network.Network.Showing!;

        // Six seconds is the full length of the video. 3.5 is late enough to close it but too
        // early for the reward.
        network.Update(toTheEnd ? 6 : 3.5);
        Assert.Equal(toTheEnd, playing.HasPlayedToTheEnd);
        network.PressKey(Key.Enter);
        // A video that was still open would reach its end in these ten seconds and give a reward,
        // so this also proves that the key press really closed it.
        network.Update(10);
        world.Frame(0);

        var rewardAndClose = toTheEnd ? new[] { "reward", "closed" } : ["closed"];
        Assert.Equal(sharedVideo ? rewardAndClose : ["opening", .. rewardAndClose], heard);
        Assert.False(network.CapturesInput);
    }

    [Fact]
    public void One_full_screen_ad_at_a_time_and_a_video_that_cannot_show_says_so()
    {
        var (network, world) = Rig();
        var interstitial = world.Ads.CreateInterstitial("capsule-guard/interstitial");
        var placement = world.Ads.CreateRewardedPlacement("capsule-guard/rewarded");
        placement.FailedToShow += (_, e) => heard.Add(e.Message);
        interstitial.Load(new AdRequest());
        placement.Load(new AdRequest());
        network.Update(1);

        // Both ads are loaded, so the second Show can fail only because the first ad holds the
        // screen.
        interstitial.Show();
        placement.Show();
        world.Frame(0);

        Assert.IsType<SimulatedInterstitial>(network.Network.Showing);
        // A refused Show does not use the video up; it stays loaded and can be shown later.
        Assert.True(placement.IsLoaded());
        Assert.Equal(["Another ad is on screen."], heard);
    }

    [Fact]
    public void A_banner_is_on_screen_only_while_it_is_loaded_and_shown_and_is_gone_once_destroyed()
    {
        var (network, world) = Rig();
        var banner = world.Ads.CreateBanner(new AdUnitIds().TestBanner, AdSize.Custom(400, 42), AdPosition.Bottom);
        var drawn = network.Network.Banners.Single();
        // Show comes before Load on purpose: the wish to be shown is remembered, and the banner
        // appears by itself once the load is done.
        banner.Show();
        banner.Load(new AdRequest());
        Assert.False(drawn.IsVisible);

        network.Update(1);
        Assert.True(drawn.IsVisible);
        // The banner is centred: 440 plus half of its width of 400 gives 640. The bottom position
        // puts y at 0.
        Assert.Equal(new Rect(440, 0, 400, 42), drawn.CanvasRect);
        Assert.False(network.CapturesInput);   // banners take no input
        banner.Hide();
        Assert.False(drawn.IsVisible);

        // Shown again first, so that Destroy is tested on a visible banner and not on a hidden
        // one.
        banner.Show();
        banner.Destroy();
        Assert.Empty(network.Network.Banners);   // gone from the strip for good
    }

    [Fact]
    public void While_an_ad_is_on_screen_the_world_hears_nothing_and_what_it_held_is_let_go_without_a_click()
    {
        var (network, world) = Rig();
        // Counts full clicks, while letGo below counts releases. The two must differ when an ad
        // takes over in the middle of a press.
        var clicks = 0;
        var canvas = world.Create("canvas");
        canvas.Add<Canvas>();
        var buttonObject = world.Create("button", parent: canvas);
        // The button covers 540 to 740 across and 260 to 460 up, so the point (640, 360) used
        // below is its middle.
        buttonObject.Add<RectLayout>().Place(Vector2.Zero, new Vector2(540, 260), new Vector2(200, 200));
        buttonObject.Add<EngineImage>();
        buttonObject.Add<Button>().AddListener(() => clicks++);
        var letGo = 0;
        buttonObject.Add<EventTrigger>().Entries = [new EventTrigger.Entry(PointerEventKind.PointerUp) { Listeners = [_ => letGo++] }];
        var interstitial = world.Ads.CreateInterstitial("capsule-guard/interstitial");
        interstitial.Load(new AdRequest());
        network.Update(1);

        // The player holds Right and presses the mouse on the button; then the ad comes.
        var pump = new InputRoute();
        var onButton = new Vector2(640, 360);
        pump.HandOver(world.Input, network);
        pump.Press(world.Input, Key.Right, network);
        pump.Pointer(world.Input, PointerPhase.Down, onButton, network);
        // This frame lets the world act on the press, so the button is really held when the ad
        // appears.
        world.Frame(0);
        interstitial.Show();

        // HandOver notices that the ad now takes the input and makes the world let go of the Right
        // key and the pointer. The events after it go to the ad, which ignores Enter and Escape
        // because its countdown has only begun.
        pump.HandOver(world.Input, network);
        pump.Pointer(world.Input, PointerPhase.Up, onButton, network);
        pump.Press(world.Input, Key.Enter, network);
        pump.Press(world.Input, Key.Escape, network);
        world.Frame(0);
        Assert.False(world.Input.IsHeld(Key.Right));
        Assert.False(world.Input.WasPressed(Key.Enter) || world.Input.WasPressed(Key.Escape));
        Assert.Equal((0, 1), (clicks, letGo));   // a drag or a joystick would be released

        // Closed by Enter, the ad gives the input back; the Enter stays with the ad.
        network.Update(3);
        pump.HandOver(world.Input, network);
        pump.Press(world.Input, Key.Enter, network);
        Assert.False(network.CapturesInput);
        Assert.False(world.Input.WasPressed(Key.Enter));
        // Space reaches the world without another HandOver, as the ad no longer captures input.
        // Only the Enter that closed it was withheld.
        pump.Press(world.Input, Key.Space, network);
        Assert.True(world.Input.WasPressed(Key.Space));
    }

    [Fact]
    public void A_pad_button_that_closes_an_ad_stays_with_the_ad_until_it_is_let_go()
    {
        var (network, world) = Rig();
        var interstitial = world.Ads.CreateInterstitial("capsule-guard/interstitial");
        interstitial.Load(new AdRequest());
        // Time before Show counts for the load only. The countdown starts at Show and needs the 3
        // seconds that follow it.
        network.Update(4);
        interstitial.Show();
        network.Update(3);
        var pump = new InputRoute();

        // One step of a pad's life. The world's frame runs first, so the asserts after a call see
        // the keys of this step before a later frame moves on. HeldByPads must be filled between
        // BeginPadFrame and HoldPadKeys, with all keys held at that moment and not just the new
        // ones.
        void PadFrame(params Key[] keys)
        {
            world.Frame(0);
            pump.HandOver(world.Input, network);
            pump.BeginPadFrame();
            foreach (var key in keys) pump.HeldByPads.Add(key);
            pump.HoldPadKeys(world.Input, network);
        }

        PadFrame(Key.Space, Key.Enter);   // the pad's A button: fire and the panel's main button
        Assert.False(network.CapturesInput);
        Assert.False(world.Input.WasPressed(Key.Enter) || world.Input.WasPressed(Key.Space));
        // The ad is gone, yet the keys have been down since it closed, so the world must not even
        // see them as held.
        PadFrame(Key.Space, Key.Enter);   // still held
        Assert.False(world.Input.IsHeld(Key.Enter));

        // A step with no keys is the release. Only after it does the same button count as a new
        // press for the world.
        PadFrame();
        PadFrame(Key.Space, Key.Enter);   // pressed again
        Assert.True(world.Input.WasPressed(Key.Enter));
    }
}
