/*
 * Covers two ways of earning a reward by watching a video: a watch button that loads one video per
 * visit, and a shared video that outlives its scene and loads again after each close. In both,
 * closing the video only records the outcome, and the following frame writes the reward to the
 * Kazan key. The helpers build the real wiring on a canvas; a test then clicks, steps frames and
 * closes the ad through the scripted client. Each test has its own world, while the art comes from
 * the class fixture.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Ads;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Game.Tests.Ads;

public sealed class RewardedVideoTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    /// <summary>Reads "kazan" in its frame step, as the unlock does.</summary>
    private sealed class RewardReader : Component
    {
        /// <summary>
        /// One entry per frame step, so the last entry is what a component saw in the latest frame.
        /// </summary>
        public readonly List<int> Seen = new();
        protected override void OnFrame() => Seen.Add(Prefs.Get(Keys.Kazan));
    }

    /// <summary>
    /// The fill is chosen before any wiring, because the first start already asks for a load. The
    /// caller disposes the harness.
    /// </summary>
    private GameHarness Harness(ScriptedFill fill)
    {
        var h = new GameHarness(art);
        h.Ads.Fill = fill;
        return h;
    }

    /// <summary>
    /// Runs the start itself, so the video has been requested when this returns and the button can
    /// be clicked straight away.
    /// </summary>
    private AdWiring.WatchVideoParts WatchButton(GameHarness h)
    {
        var kit = new SceneKit(h.World, art.Art);
        var canvas = kit.Canvas("Canvas");
        var watch = kit.Button(canvas, "reklams", "Watch a video", Place.Centered(new(640, 300), new(320, 72)), null);
        var parts = AdWiring.WatchVideo(kit, canvas, watch, Place.Centered(new(640, 240), new(440, 30)));
        h.Start();
        return parts;
    }

    /// <summary>
    /// Takes a world instead of a harness so that it can also serve as the content of a scene load.
    /// It does not run the start; the caller must do that before using the video.
    /// </summary>
    private AdWiring.SharedVideoParts SharedVideo(World world)
    {
        var kit = new SceneKit(world, art.Art);
        return AdWiring.SharedVideoButton(kit, kit.Canvas("Canvas"), "Bonus video",
            Place.Centered(new(640, 200), new(300, 64)), Place.Centered(new(640, 120), new(400, 36)));
    }

    [Theory]
    [InlineData(ScriptedFill.Later)]   // still loading
    [InlineData(ScriptedFill.Fail)]    // nothing to show
    public void A_press_with_no_video_ready_shows_nothing_keeps_the_button_and_says_so_for_a_while(ScriptedFill fill)
    {
        using var h = Harness(fill);
        var parts = WatchButton(h);

        Assert.True(parts.Watch.Click());
        h.Frame();

        Assert.Null(h.Ads.Showing);
        Assert.True(parts.Watch.CanClick);
        Assert.True(parts.Notice.Owner.IsActiveSelf);
        Assert.Equal(WatchVideoNotice.NoVideoText, parts.Notice.Text);
        // 200 frames at 60 per second are about 3.3 s.
        h.Frames(200);   // more than three seconds
        Assert.False(parts.Notice.Owner.IsActiveSelf);
    }

    /// <summary>
    /// Each row gives the reward already waiting, whether the video is watched to its end, and the
    /// expected key. With 1 waiting and a full view the key stays 1, because the reward is set and
    /// not added.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 1)]    // a reward already waiting is written again, not counted twice
    [InlineData(1, false, 1)]
    public void A_video_watched_to_its_end_writes_the_reward_and_any_close_retires_the_watch_button(int waiting, bool watchedToTheEnd, int kazan)
    {
        using var h = Harness(ScriptedFill.Now);
        var parts = WatchButton(h);
        h.Set(Keys.Kazan, waiting);
        Assert.Equal(["initialize", "create rewarded capsule-guard/rewarded", "load rewarded capsule-guard/rewarded"], h.Ads.Calls);
        // Reads the key during the frame, which shows that the reward is written before the frame
        // steps and not merely by the end of the frame.
        var reader = h.Object("reader").Add<RewardReader>();
        h.Frame();

        Assert.True(parts.Watch.Click());
        Assert.True(h.Ads.RewardedPlacements.Single().IsShowing);
        h.Ads.CloseShowing(watchedToTheEnd);
        Assert.Equal(waiting, h.Get(Keys.Kazan));   // nothing happens inside the close
        Assert.True(parts.Watch.CanClick);
        h.Frame();

        Assert.Equal(kazan, h.Get(Keys.Kazan));
        Assert.Equal(kazan, reader.Seen[^1]);   // in time for that frame's steps
        Assert.False(parts.Watch.CanClick);
        Assert.False(parts.Notice.Owner.IsActiveSelf);
        // Unlike the shared video, this placement is not loaded again after a close.
        Assert.Equal(1, h.Ads.RewardedPlacements.Single().LoadCount);   // one video per visit
    }

    [Fact]
    public void The_shared_video_shows_nothing_until_its_button_is_pressed_and_one_press_shows_one_video()
    {
        using var h = Harness(ScriptedFill.Now);
        var parts = SharedVideo(h.World);
        h.Start();
        var video = h.Ads.SharedVideo;
        Assert.False(parts.Video.Owner.IsActiveSelf);
        Assert.Equal("demo-test/rewarded-video", video.AdUnitId);
        // A second of frames with a loaded video, to show that being ready is not enough to open
        // it.
        h.Frames(60);
        Assert.Equal(0, video.ShowCount);

        Assert.True(parts.Open.Click());
        h.Frame();
        Assert.True(video.IsShowing);
        h.Ads.CloseShowing(earnReward: true);
        h.Frame();

        Assert.Equal(1, h.Get(Keys.Kazan));
        Assert.True(parts.RewardText.IsActiveSelf);
        Assert.Equal(2, video.LoadCount);   // the close loaded the next video at once
        h.Frames(60);
        Assert.Equal(1, video.ShowCount);   // and it waits for the next press

        Assert.True(parts.Open.Click());
        h.Frame();
        Assert.True(video.IsShowing);
    }

    [Fact]
    public void A_press_before_the_shared_video_has_loaded_shows_it_once_it_loads()
    {
        using var h = Harness(ScriptedFill.Later);
        var parts = SharedVideo(h.World);
        h.Start();
        Assert.True(parts.Open.Click());
        // The press is remembered while the video loads; half a second passes without a show.
        h.Frames(30);
        Assert.Equal(0, h.Ads.SharedVideo.ShowCount);

        h.Ads.FinishLoads();
        h.Frame();

        Assert.True(h.Ads.SharedVideo.IsShowing);
    }

    [Fact]
    public void A_shared_video_closed_early_writes_nothing_and_shows_no_text()
    {
        using var h = Harness(ScriptedFill.Now);
        var parts = SharedVideo(h.World);
        h.Start();
        parts.Open.Click();
        h.Frame();
        // An early close ends the view without a reward, so neither the key nor the text may
        // change in the frames that follow.
        h.Ads.CloseShowing(earnReward: false);
        h.Frames(5);

        Assert.Equal(0, h.Get(Keys.Kazan));
        Assert.False(parts.RewardText.IsActiveSelf);
    }

    [Fact]
    public void After_leaving_and_coming_back_one_close_loads_once_and_only_the_new_visit_hears_the_reward()
    {
        using var h = Harness(ScriptedFill.Now);
        var visits = new List<AdWiring.SharedVideoParts>();
        // Runs on each load of the scene, so visits[0] belongs to the first visit and visits[1] to
        // the second.
        h.OnLoad(SceneNames.Ödül, w => visits.Add(SharedVideo(w)));
        h.World.LoadSceneNow(SceneNames.Ödül);
        h.Start();
        h.World.LoadSceneNow(SceneNames.Ödül);   // the shared video outlives the first visit
        h.Start();
        // Counted after both starts, so that only the load caused by the close is measured.
        var loadsBefore = h.Ads.SharedVideo.LoadCount;

        visits[1].Open.Click();
        h.Frame();
        h.Ads.CloseShowing(earnReward: true);
        h.Frame();

        // A handler left attached by the first visit would show up here as an extra load.
        Assert.Equal(loadsBefore + 1, h.Ads.SharedVideo.LoadCount);
        Assert.True(visits[1].RewardText.IsActiveSelf);
        Assert.False(visits[0].RewardText.IsActiveSelf);
        Assert.Equal(1, h.Get(Keys.Kazan));
    }
}
