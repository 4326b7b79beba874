/*
 * Follows one interstitial ad from loading to showing, closing and replacement, driven by a flag
 * in the saved keys. Begin wires the ad and runs its start; LoseTheGame then raises the flag and
 * freezes time, and the next frames show the ad if it has loaded. The order matters, because
 * starting clears a flag that is already up. Frames keep running while the time scale is 0, so the
 * ad can still react after a lost game.
 */
using CapsuleGuard.Engine.Ads.Simulated;
using CapsuleGuard.Game.Ads;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Game.Tests.Ads;

public sealed class InterstitialTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so worlds, keys and ad calls are not
    /// shared between tests.
    /// </summary>
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The newest interstitial. Closing one creates another, so a test that needs the closed one
    /// must keep its own reference first.
    /// </summary>
    private SimulatedInterstitial Current => h.Ads.Interstitials[^1];

    /// <summary>Game over raises the flag in a physics step and freezes play.</summary>
    private void LoseTheGame()
    {
        h.Set(Keys.GeçişAktif, 1);
        h.TimeScale = 0;
    }

    /// <summary>
    /// The fill has to be set before Start, since the start handler asks for the load at once.
    /// </summary>
    private void Begin(ScriptedFill fill)
    {
        h.Ads.Fill = fill;
        AdWiring.Interstitial(h.World);
        h.Start();
    }

    [Fact]
    public void A_lost_game_with_an_interstitial_loaded_shows_it_in_the_next_frame_and_lowers_the_flag_in_that_frame()
    {
        Begin(ScriptedFill.Now);
        Assert.Equal(["initialize", "create interstitial capsule-guard/interstitial", "load interstitial capsule-guard/interstitial"], h.Ads.Calls);
        // A loaded ad with the flag down must stay hidden.
        h.Frames(10);
        Assert.Null(h.Ads.Showing);

        LoseTheGame();
        h.Frame();

        Assert.True(Current.IsShowing);
        Assert.Equal(0, h.Get(Keys.GeçişAktif));
    }

    [Fact]
    public void A_lost_game_while_the_interstitial_loads_shows_it_once_in_the_first_frame_it_reports_loaded()
    {
        Begin(ScriptedFill.Later);
        LoseTheGame();
        h.Frames(120);   // frames run on while play is frozen
        Assert.Null(h.Ads.Showing);
        Assert.Equal(1, h.Get(Keys.GeçişAktif));

        // Finishing the load shows nothing by itself; the frame after it notices that the ad is
        // ready.
        h.Ads.FinishLoads();
        h.Frame();

        Assert.True(Current.IsShowing);
        Assert.Equal(1, Current.ShowCount);   // one routine waited, not one per frame
        Assert.Equal(0, h.Get(Keys.GeçişAktif));
    }

    [Fact]
    public void Closing_the_interstitial_replaces_it_with_a_fresh_one_that_loads_and_is_not_shown()
    {
        Begin(ScriptedFill.Later);
        LoseTheGame();
        h.Frames(10);
        h.Ads.FinishLoads();
        h.Frame();
        // Kept because Current refers to the replacement after the close.
        var shown = Current;

        h.Ads.CloseShowing();
        h.Frames(30);

        Assert.True(shown.IsDestroyed);
        Assert.Equal(2, h.Ads.Interstitials.Count);
        Assert.True(Current.IsLoading);
        Assert.Equal(0, Current.ShowCount);
        Assert.Equal(0, h.Get(Keys.GeçişAktif));

        // Loaded, the fresh one waits for the next lost game in this scene.
        h.Ads.FinishLoads();
        h.Frames(10);
        Assert.Null(h.Ads.Showing);
        // Time is still frozen from the first loss, so what matters here is the flag being raised
        // again.
        LoseTheGame();
        h.Frame();
        Assert.True(Current.IsShowing);
    }

    [Fact]
    public void A_request_left_over_from_an_earlier_scene_is_cleared_at_start_and_shows_nothing()
    {
        h.Set(Keys.GeçişAktif, 1);
        // The flag goes up before the start here, the reverse of the other tests, to stand for a
        // request from an earlier scene.
        Begin(ScriptedFill.Now);
        h.Frames(10);

        Assert.Equal(0, h.Get(Keys.GeçişAktif));
        Assert.Null(h.Ads.Showing);
    }

    [Fact]
    public void An_interstitial_that_never_loads_keeps_the_request_up_and_goes_with_the_scene()
    {
        Begin(ScriptedFill.Fail);
        LoseTheGame();
        h.Frames(300);
        Assert.Equal(1, h.Get(Keys.GeçişAktif));
        Assert.Equal(1, Current.LoadCount);   // no retry

        // Takes effect in the next frame, which destroys the ad along with its scene.
        h.World.LoadScene(SceneNames.AnaEkran);
        h.Frame();

        Assert.True(Current.IsDestroyed);
    }
}
