/*
 * Runs the installed game's scenes without a window and checks how ads behave in them. One test
 * loses a game and follows the interstitial from loading to closing, one watches a reward video to
 * the end or closes it early, and one goes through the scene catalogue comparing banner areas with
 * widgets. ScriptedAdClient stands for the ad service, so a test decides when a load finishes and
 * how a video ends. Run advances time in frames of a sixtieth of a second, and results are read
 * from the preferences, the scene objects and the client.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Ads;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>The ads in the real scenes, headless, on the scripted ad client.</summary>
public class AdSceneTests
{
    private static readonly GameArt Art = GameArt.Create();

    private static void Run(World world, double seconds)
    {
        for (var i = 0; i < seconds * 60; i++) world.Frame(1 / 60.0);
    }

    [Fact]
    public void After_a_lost_game_the_interstitial_shows_once_loaded_and_closing_it_leaves_the_player_on_the_game_over_panel()
    {
        // Later holds loads open until FinishLoads is called, which lets the test look at the time
        // between the lost game and the loaded ad.
        var ads = new ScriptedAdClient { Fill = ScriptedFill.Later };
        var world = new World(new WorldOptions { Random = new ScriptedDraws(1, 2), Ads = ads });   // a human from each side
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(SceneNames.Level1Bölüm);
        Run(world, 17 + 2);   // they meet in the middle; the game-over clip runs out and play freezes
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.True(world.Find("game_over")!.IsActive);
        // 1 means that an interstitial is due. It stays so while the ad loads and drops to 0 once
        // the ad is shown, so one lost game shows one ad.
        Assert.Equal(1, world.Prefs.Get(Keys.GeçişAktif));
        Run(world, 1);
        Assert.Null(ads.Showing);   // still loading

        ads.FinishLoads();
        world.Frame(1 / 60.0);
        // Single also fails if waiting for the load had created a second interstitial.
        var shown = ads.Interstitials.Single();
        Assert.True(shown.IsShowing);
        Assert.Equal(0, world.Prefs.Get(Keys.GeçişAktif));

        ads.CloseShowing();
        Run(world, 2);

        // Closing the ad must not restart or leave the scene: the panel stays up and time stays
        // frozen, so the player still makes the choice.
        Assert.Equal(SceneNames.Level1Bölüm, world.Scenes.Current);
        Assert.True(world.Find("game_over")!.IsActive);
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.Equal(0, world.Prefs.Get(Keys.GeçişAktif));
        Assert.True(shown.IsDestroyed);
        Assert.True(ads.Interstitials[^1].IsLoading);   // a fresh one for the next lost game
        Assert.Null(ads.Showing);
    }

    [Theory]
    [InlineData("watch button", true)]
    [InlineData("watch button", false)]
    [InlineData("bonus video", true)]
    [InlineData("bonus video", false)]
    public void In_the_reward_scene_a_video_watched_to_its_end_earns_the_next_pattern_and_one_closed_early_earns_nothing(string way, bool toTheEnd)
    {
        var ads = new ScriptedAdClient();
        var world = new World(new WorldOptions { Ads = ads });
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(SceneNames.Ödül);   // family 0 is chosen; nothing is earned yet
        Run(world, 0.5);

        if (way == "watch button")
        {
            // The watch button is reached through the Enter key here, and the bonus video by
            // clicking its button below. Both ways must give the same outcome.
            world.Input.PressKey(Engine.Input.Key.Enter);
            world.Frame(1 / 60.0);
            world.Input.ReleaseKey(Engine.Input.Key.Enter);
        }
        else
        {
            Assert.True(world.Find("reklam_aç button")!.Require<Button>().Click());
        }
        Run(world, 0.1);
        Assert.NotNull(ads.Showing);
        ads.CloseShowing(earnReward: toTheEnd);
        Run(world, 0.5);

        // For family 0, pattern 2 is the next one to earn. Pattern 3 staying at 0 shows that one
        // video unlocks a single pattern.
        Assert.Equal(toTheEnd ? 1 : 0, world.Prefs.Get(Keys.Unlock(0, 2)));
        Assert.Equal(0, world.Prefs.Get(Keys.Unlock(0, 3)));
        Assert.Equal(0, world.Prefs.Get(Keys.Kazan));   // spent at once, or never written
        Assert.Equal(toTheEnd ? 1 : 0, world.Prefs.Get(Statistics.RewardsEarned));
        Assert.Equal(SceneNames.Ödül, world.Scenes.Current);
    }

    [Fact]
    public void No_banner_or_its_close_button_covers_a_widget_of_any_scene()
    {
        var world = new World(new WorldOptions { Ads = new ScriptedAdClient() });
        // Set before Install, so that the configuration is already there when the game is put
        // together.
        world.Services.Set(new GameConfig { DeveloperMode = true });
        CapsuleGuardGame.Install(world, Art);
        var bannersSeen = 0;
        foreach (var scene in SceneCatalogue.Names)
        {
            world.LoadSceneNow(scene);
            world.Frame(1 / 60.0);
            var banners = world.Objects.SelectMany(o => o.GetAll<BannerRotation>()).ToList();
            // Every widget counts, controls and what they show (a joystick's ring, a key hint) alike.
            var widgets = world.Objects
                .Where(o => o.Get<Graphic>() is not null || o.Get<Button>() is not null || o.Get<EventTrigger>() is not null)
                .Where(o => o.Get<RectLayout>() is not null)
                .ToList();
            // Each banner adds two neighbouring entries, its own area and then its close button.
            // The pair loop below relies on that order.
            var reserved = new List<(string What, Rect Rect)>();
            foreach (var banner in banners)
            {
                reserved.Add(($"{banner.GetType().Name}'s banner", banner.CanvasRect));
                reserved.Add(($"{banner.GetType().Name}'s close button", AdWiring.CloseButtonRect(banner.CanvasRect)));
            }
            foreach (var widget in widgets)
            {
                if (banners.Any(b => IsWithin(widget, b.Owner))) continue;   // its own close button
                var rect = widget.Require<RectLayout>().Rect;
                if (rect.Width >= Camera.CanvasWidth && rect.Height >= Camera.CanvasHeight) continue;   // a modal's shade
                foreach (var (what, area) in reserved)
                    Assert.False(Overlap(rect, area), $"In \"{scene}\", {what} covers '{widget.Name}'.");
            }
            // Even indexes are the banners, so steps of 2 skip the close buttons, and starting j
            // at i + 2 compares each pair once and no banner with itself.
            for (var i = 0; i < reserved.Count; i += 2)
                for (var j = i + 2; j < reserved.Count; j += 2)
                    Assert.False(Overlap(reserved[i].Rect, reserved[j].Rect), $"In \"{scene}\", two banners overlap.");
            bannersSeen += banners.Count;
        }
        // Without a banner in any scene the checks above would pass with nothing compared.
        Assert.True(bannersSeen > 0);
    }

    /// <summary>
    /// Starts at the parent, so an object does not count as within itself. A root object has no
    /// parent and gives false.
    /// </summary>
    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (t.Owner == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Strict comparisons let areas touch: with a from 0 to 10 and b starting at 10, b.X &lt; a.X +
    /// a.Width is false, so they do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
