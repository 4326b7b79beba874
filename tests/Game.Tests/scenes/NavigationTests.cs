/*
 * Checks the small components behind menu buttons, the Escape key and the rate prompt, each in a
 * GameHarness world holding just the objects a test needs. A test adds its components, calls
 * Start, then calls a button's method directly or feeds a key, and runs frames before it looks at
 * the loaded scenes, the saved keys or the log. The rate prompt tests share RateRig, which wires
 * one panel to the component that shows it, the one that closes it and the web site button. They
 * talk to each other through the saved keys LevelB and Rate, so the order of writes and frames
 * matters.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Scenes;

public sealed class NavigationTests
{
    [Theory]
    [InlineData("gidiş_desen", SceneNames.DesenCanvas)]
    [InlineData("desen", SceneNames.DesenCanvas)]
    [InlineData("geri_dön", SceneNames.EngelCanvas)]
    [InlineData("top_arka", SceneNames.EngelCanvas)]
    [InlineData("ödüle_git", SceneNames.Ödül)]
    [InlineData("özel_güçler", SceneNames.ÖzelGüç)]
    [InlineData("ana_ekran_gidiş", SceneNames.AnaEkran)]
    [InlineData("restart", SceneNames.AnaEkran)]
    public void Each_navigation_button_loads_its_scene_at_the_end_of_the_frame(string component, string scene)
    {
        using var h = new GameHarness();
        var o = h.Object(component);
        // Maps each name to the method its button calls. The last arm takes whatever is left, so a
        // new data row without an arm of its own would silently test restart.
        Action press = component switch
        {
            "gidiş_desen" => o.Add<gidiş_desen>().desen_gidiş1,
            "desen" => o.Add<desen>().Geri_dön1,
            "geri_dön" => o.Add<geri_dön>().Geri_dön1,
            "top_arka" => o.Add<top_arka>().engel_canvas,
            "ödüle_git" => o.Add<ödüle_git>().Geri_dön1,
            "özel_güçler" => o.Add<özel_güçler>().özel_güç_gidiş,
            "ana_ekran_gidiş" => o.Add<ana_ekran_gidiş>().ana_ekran,
            _ => o.Add<restart>().Restart,
        };
        h.Start();

        press();
        // The press only asks for the scene; nothing may load until the frame has run, so the rest
        // of that frame still sees the old scene.
        Assert.Empty(h.LoadedScenes);
        h.Frame();

        // Compares the whole list, so a second load or a different scene fails as well.
        Assert.Equal([scene], h.LoadedScenes);
    }

    [Fact]
    public void Escape_goes_back_to_the_main_screen_from_a_menu_and_quits_from_the_main_screen()
    {
        using var h = new GameHarness();
        h.Object("ana_ekran_gidiş").Add<ana_ekran_gidiş>();
        h.Start();
        h.World.Input.PressKey(Key.Escape);
        h.Frame();
        Assert.Equal([SceneNames.AnaEkran], h.LoadedScenes);
        Assert.False(h.World.IsQuitRequested);

        // Escape is let go before the main screen loads, so the next frame runs without it and the
        // later PressKey counts as a new press.
        h.World.Input.ReleaseKey(Key.Escape);
        // Registers what the harness builds when the main screen loads; without it no çıkış
        // component would be there to answer Escape.
        h.OnLoad(SceneNames.AnaEkran, w => w.Create("çıkış").Add<çıkış>());
        h.World.LoadSceneNow(SceneNames.AnaEkran);
        h.Frame();
        // Shows that neither arriving on the main screen nor the earlier Escape asks to quit, only
        // the press that follows.
        Assert.False(h.World.IsQuitRequested);
        h.World.Input.PressKey(Key.Escape);
        h.Frame();
        Assert.True(h.World.IsQuitRequested);
    }

    /// <summary>The rate prompt's panel with the component that shows it and the one that closes it.</summary>
    private sealed class RateRig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly SceneObject Panel;
        public readonly Kapat Close;
        public readonly url WebSite;
        public readonly List<string> Opened = new();

        /// <summary>
        /// Keys, configuration and the OpenUrl handler are all in place before H.Start, so the
        /// components find them from their first frame on.
        /// </summary>
        public RateRig(int savedLevel, int levelB, int rated)
        {
            H.Set(Keys.KayıtlıLevel, savedLevel);
            H.Set(Keys.LevelB, levelB);
            H.Set(Keys.Rate, rated);
            H.World.Services.Set(new GameConfig { WebSiteAddress = "https://example.org/capsule" });
            // Notes the address and reports success at once, so a test can check what would be
            // opened without starting a browser.
            H.World.OpenUrl = address =>
            {
                Opened.Add(address);
                return Task.FromResult(true);
            };
            Panel = H.Object("rate panel");
            // Hidden at first, so a visible panel proves that the rate component turned it on.
            Panel.SetActive(false);
            H.Object("rate").Add<rate>().image = Panel;
            Close = H.Object("Kapat").Add<Kapat>();
            Close.image = Panel;
            WebSite = H.Object("url").Add<url>();
            H.Start();
        }

        /// <summary>
        /// A destroyed panel counts as not shown whatever its active flag says.
        /// </summary>
        public bool Shown => Panel.IsActiveSelf && !Panel.IsDestroyed;

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Three conditions must hold together. The level must be one of the prompt's own: 20 and 30
    /// show it, 25, 35 and 120 do not. LevelB must be exactly 1, as 0 and 2 both keep it hidden.
    /// Rate hides it at 1, but not at 0 or 2.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0, true)]
    [InlineData(20, 1, 0, true)]
    [InlineData(30, 1, 0, true)]
    [InlineData(110, 1, 0, true)]
    [InlineData(25, 1, 0, false)]
    [InlineData(35, 1, 0, false)]
    [InlineData(120, 1, 0, false)]
    [InlineData(4, 1, 0, false)]
    [InlineData(30, 0, 0, false)]
    [InlineData(30, 2, 0, false)]
    [InlineData(30, 1, 1, false)]
    [InlineData(30, 1, 2, true)]
    public void The_rate_prompt_shows_on_its_levels_after_a_completed_level_until_the_site_was_visited(int savedLevel, int levelB, int rated, bool shown)
    {
        using var rig = new RateRig(savedLevel, levelB, rated);
        rig.H.Frame();

        Assert.Equal(shown, rig.Shown);
    }

    [Fact]
    public void Closing_the_prompt_keeps_it_closed_until_another_level_is_completed()
    {
        using var rig = new RateRig(savedLevel: 10, levelB: 1, rated: 0);
        rig.H.Frame();

        rig.Close.kapatış();
        // Several frames, because the rate component could show the panel again on any of them if
        // closing left LevelB at 1.
        rig.H.Frames(3);
        Assert.False(rig.Shown);
        Assert.Equal(0, rig.H.Get(Keys.LevelB));

        // Stands for another completed level; the saved level stays at 10, so LevelB alone brings
        // the panel back.
        rig.H.Set(Keys.LevelB, 1);
        rig.H.Frame();
        Assert.True(rig.Shown);
    }

    [Fact]
    public void The_web_site_button_marks_the_prompt_answered_opens_the_site_and_the_prompt_is_gone_for_good()
    {
        using var rig = new RateRig(savedLevel: 30, levelB: 1, rated: 0);
        rig.H.Frame();
        Assert.True(rig.Shown);

        rig.WebSite.url_git();
        rig.H.Frames(2);

        Assert.Equal(1, rig.H.Get(Keys.Rate));
        Assert.Equal(["https://example.org/capsule"], rig.Opened);
        // Destroyed and not merely hidden, so a later LevelB of 1 has no panel to show.
        Assert.True(rig.Panel.IsDestroyed);
        // The close button still refers to the destroyed panel; pressing it must neither throw nor
        // bring the panel back.
        rig.Close.kapatış();
        rig.H.Frame();
        Assert.False(rig.Shown);
    }

    [Fact]
    public void The_web_site_button_writes_its_key_even_where_nothing_can_open_an_address()
    {
        // The bare harness gets neither an OpenUrl handler nor a web site address from this test,
        // yet Rate must still become 1.
        using var h = new GameHarness();
        var site = h.Object("url").Add<url>();
        h.Start();

        site.url_git();

        Assert.Equal(1, h.Get(Keys.Rate));
    }

    [Fact]
    public void The_developer_button_writes_its_line_to_the_log_at_debug_level()
    {
        using var h = new GameHarness();
        var test = h.Object("deneme").Add<deneme>();
        h.Start();

        test.deneme1s();

        Assert.Contains(new LogLine(LogLevel.Debug, "deneeeee meee"), h.LogLines.Lines);
    }
}
