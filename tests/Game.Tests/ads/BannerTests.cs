/*
 * Steps a rotating banner ad through a headless world and checks when it is shown, hidden and
 * destroyed. A test builds a Rig, which wires one of three banner components to a canvas, then
 * steps half-second frames and reads the show and hide counts of the simulated banner. Building
 * the rig asks nothing of the ad client; the start handlers run in the first frame, so the banner
 * can be read only after that. Due times are multiples of half a second, which lets a switch be
 * pinned to the exact frame that starts there.
 */
using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Ads.Simulated;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Ads;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.Tests.Support;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Game.Tests.Ads;

public sealed class BannerTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    /// <summary>A banner component wired the way the scenes wire it, on a canvas of its own.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H;
        public readonly BannerRotation Rotation;

        public Rig(ArtFixture art, string component, ScriptedFill fill = ScriptedFill.Now)
        {
            H = new GameHarness(art);
            // Set before the first frame, because the start handlers ask for the load there and
            // its outcome depends on this value.
            H.Ads.Fill = fill;
            var kit = new SceneKit(H.World, art.Art);
            var canvas = kit.Canvas("Canvas");
            Rotation = component switch
            {
                nameof(Admob_Banneer) => AdWiring.Banner<Admob_Banneer>(kit, canvas),
                nameof(HOHOHO) => AdWiring.Banner<HOHOHO>(kit, canvas),
                _ => AdWiring.Banner<banner>(kit, canvas),
            };
        }

        /// <summary>
        /// Single throws unless exactly one banner was created, so this fails before the first
        /// frame and also if a component ever made a second one.
        /// </summary>
        public SimulatedBanner Banner => H.Ads.Banners.Single();
        public SceneObject CloseButton => Rotation.Owner.FindChild("reklam kapat")!;

        public void Dispose() => H.Dispose();
    }

    public static TheoryData<string, ScriptedFill, float, int, int, string> Members => new()
    {
        // component, fill, interval (s), width, height, unit
        { nameof(Admob_Banneer), ScriptedFill.Now, 5, 400, 42, "demo-test/banner" },
        { nameof(HOHOHO), ScriptedFill.Now, 5, 400, 42, "demo-test/banner" },
        { nameof(banner), ScriptedFill.Now, 2, 1280, 50, "capsule-guard/banner" },
        { nameof(Admob_Banneer), ScriptedFill.Fail, 5, 400, 42, "demo-test/banner" },   // a failed load changes no switch
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void A_banner_shows_2_s_after_start_then_hides_and_shows_again_at_its_interval_with_its_close_button(
        string component, ScriptedFill fill, float interval, int width, int height, string unit)
    {
        using var rig = new Rig(art, component, fill);

        // Half-second frames from the very first one, which runs the starts: every handler of a frame
        // reads the time it starts at, and a frame that starts at a due time switches.
        var switches = new List<(double Time, bool Shown)>();
        // Runs up to and including the frame that starts at the third interval after the first
        // show: an interval of 5 gives 17 / 0.5 = 34, so 35 frames, the last starting at 17 s.
        for (var i = 0; i <= (int)((2 + 3 * interval) / 0.5); i++)
        {
            // Summed over the list instead of read through Banner, since the list can still be
            // empty before the first frame.
            var before = rig.H.Ads.Banners.Sum(b => b.ShowCount + b.HideCount);
            // Taken before the step, because Frame moves the clock on and a switch is dated by the
            // start of its frame.
            var now = rig.H.World.Clock.Time;
            rig.H.Frame(0.5);
            if (rig.Banner.ShowCount + rig.Banner.HideCount != before) switches.Add((now, rig.Banner.IsShown));
            Assert.Equal(rig.Banner.IsShown, rig.CloseButton.IsActiveSelf);
        }

        Assert.Equal(["initialize", $"create banner {unit}", $"load banner {unit}"], rig.H.Ads.Calls.Take(3));
        // The banner is centred on a canvas 1280 wide: a width of 400 starts at x = 440, and a
        // width of 1280 starts at 0.
        Assert.Equal(new Rect((1280 - width) / 2f, 0, width, height), rig.Banner.Size.CanvasRect(rig.Banner.Position));
        Assert.Equal(AdPosition.Bottom, rig.Banner.Position);
        Assert.Equal([(2.0, true), (2.0 + interval, false), (2.0 + 2 * interval, true), (2.0 + 3 * interval, false)], switches);
    }

    [Fact]
    public void With_time_frozen_from_the_start_the_banner_is_never_switched_and_resumes_with_the_wait_left()
    {
        using var rig = new Rig(art, nameof(Admob_Banneer));
        rig.H.TimeScale = 0;
        // Twenty seconds of frames, enough to pass several due times if the rotation did not
        // follow game time.
        rig.H.Frames(40, 0.5);
        Assert.Equal((0, 0), (rig.Banner.ShowCount, rig.Banner.HideCount));

        // Four half-second frames take game time to 2 s; the frame that starts there switches.
        rig.H.TimeScale = 1;
        // These start at 0, 0.5, 1 and 1.5 s, so none of them has reached the due time yet.
        rig.H.Frames(4, 0.5);
        Assert.False(rig.Banner.IsShown);
        rig.H.Frame(0.5);
        Assert.True(rig.Banner.IsShown);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("leaving the scene")]
    public void Removing_the_banners_object_destroys_the_banner_for_good(string how)
    {
        using var rig = new Rig(art, nameof(banner));
        // The fifth frame starts at 2 s and shows the banner.
        rig.H.Frames(5, 0.5);
        Assert.True(rig.Banner.IsShown);

        if (how == "close button") Assert.True(rig.CloseButton.Require<Button>().Click());
        else rig.H.World.LoadScene(SceneNames.AnaEkran);
        // The click and the scene load are only requests; this frame carries them out.
        rig.H.Frame();

        Assert.True(rig.Banner.IsDestroyed);
        Assert.False(rig.Banner.IsShown);
        Assert.Null(rig.H.World.Find(nameof(banner)));
        // Ten more seconds at an interval of 2 s: a rotation that was still running would change
        // the counts.
        rig.H.Frames(20, 0.5);
        Assert.Equal((1, 0), (rig.Banner.ShowCount, rig.Banner.HideCount));
    }

    [Fact]
    public void Removing_a_banner_that_woke_but_never_started_asks_nothing_of_the_ad_client()
    {
        using var rig = new Rig(art, nameof(Admob_Banneer));
        rig.Rotation.Owner.SetActive(false);   // hidden before its first frame: it never starts
        rig.Rotation.Owner.Require<Banner_yok_etme>().Banner_YokEtme();
        rig.H.Start();

        Assert.Empty(rig.H.Ads.Calls);
        Assert.True(rig.Rotation.Owner.IsDestroyed);
    }
}
