/*
 * Checks when the how-to-play panel and its close button show, and that the sliding hint plays its
 * clip. The Rig registers a builder for the main screen, and Open loads that screen and starts it.
 * Since a load builds new objects, the stored seen flag is what links one visit to the next.
 */
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Menu;

public sealed class HowToPlayTests
{
    /// <summary>The panel, its close button, the opener and the closer, built by every load of the main screen.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        /// <summary>
        /// Filled in by the load callback, so these are null until Open has run, and a second Open
        /// replaces them.
        /// </summary>
        public SceneObject Panel = null!, Close = null!;
        public oynanış Closer = null!;
        public oynanış_2 Opener = null!;

        public Rig()
        {
            H.OnLoad(SceneNames.AnaEkran, w =>
            {
                Panel = w.Create("image");
                Close = w.Create("buton");
                Closer = w.Create("oynanış").Add<oynanış>();
                (Closer.image, Closer.buton) = (Panel, Close);
                Opener = w.Create("oynanış_2").Add<oynanış_2>();
                (Opener.image, Opener.buton) = (Panel, Close);
            });
        }

        public void Open()
        {
            // Loading comes first because it creates the objects that Start then starts.
            H.World.LoadSceneNow(SceneNames.AnaEkran);
            H.Start();
        }

        public (bool Panel, bool Close) Shown => (Panel.IsActiveSelf, Close.IsActiveSelf);

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void The_panel_opens_by_itself_until_it_is_closed_once_and_the_question_button_opens_it_again()
    {
        using var rig = new Rig();
        rig.Open();
        Assert.Equal((true, true), rig.Shown);

        rig.Closer.kapanış();
        Assert.Equal((false, false), rig.Shown);
        Assert.Equal(1, rig.H.Get(Keys.Talimat));

        // The fresh panel is created visible, so hiding it must come from the stored 1.
        rig.Open();
        Assert.Equal((false, false), rig.Shown);

        // Reopening by hand leaves the flag at 1, so the panel will still not open by itself next
        // time.
        rig.Opener.soru();
        Assert.Equal((true, true), rig.Shown);
        rig.Closer.kapanış();
        Assert.Equal(1, rig.H.Get(Keys.Talimat));
    }

    [Fact]
    public void A_seen_flag_outside_0_and_1_leaves_the_panel_as_the_scene_made_it()
    {
        using var rig = new Rig();
        // 3 is neither unseen nor seen. Created objects are active, so both still showing means
        // neither was touched.
        rig.H.Set(Keys.Talimat, 3);
        rig.Open();

        Assert.Equal((true, true), rig.Shown);
    }

    [Fact]
    public void The_slide_starts_its_clip_when_it_starts()
    {
        using var h = new GameHarness();
        var o = h.Object("kayma");
        var player = o.Add<ClipPlayer>();
        // The clip must be in the player before Start, when the script plays it by name.
        player.Add(new ClipBuilder(kayma_script.ClipName, 2f, isLooping: true).Build());
        o.Add<kayma_script>();
        h.Start();

        Assert.True(player.IsPlaying(kayma_script.ClipName));
    }
}
