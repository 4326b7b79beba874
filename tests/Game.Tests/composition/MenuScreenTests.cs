/*
 * Opens a menu scene with chosen preferences and services, presses on it by key or pointer, and
 * checks what the player would then see and what was written to the preferences. Each test gets
 * its own world, already two frames old, while the art comes from a fixture that the tests share.
 * Input takes effect only as frames run, so the helpers run a frame after each press and each
 * release, and an answer from another thread also needs a frame before it shows.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>What the real menu screens tell a player who presses around them, by key and pointer.</summary>
public sealed class MenuScreenTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// Preferences and services are set before the game is installed and the scene loaded, so the
    /// screen starts from them. Talimat is set to 1 first, which keeps the how-to-play panel from
    /// opening over the screen; the callback comes after it and could override it.
    /// </summary>
    private World Open(string scene, Action<World>? before = null)
    {
        var world = new World();
        world.Prefs.Set(Keys.Talimat, 1);
        before?.Invoke(world);
        CapsuleGuardGame.Install(world, art.Art);
        world.LoadSceneNow(scene);
        world.Frame(Frame);
        world.Frame(Frame);
        return world;
    }

    private static void Tap(World world, Key key)
    {
        world.Input.PressKey(key);
        world.Frame(Frame);
        world.Input.ReleaseKey(key);
        world.Frame(Frame);
    }

    /// <summary>
    /// The press goes in as pointer input at the centre of the object's rectangle, so something
    /// lying over that point can take it. Calling the button's own Click would not show that.
    /// </summary>
    private static void Click(World world, string name)
    {
        var at = world.Find(name)!.Require<RectLayout>().Rect.Center;
        world.Input.Pointer(0, PointerPhase.Down, at);
        world.Frame(Frame);
        world.Input.Pointer(0, PointerPhase.Up, at);
        world.Frame(Frame);
    }

    private static string? FocusedName(World world) => world.Ui.Focus.Visible?.Owner.Name;

    [Theory]
    // pattern flags raised for family 0: the pattern marked "In use"
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 3 }, 3)]
    [InlineData(new[] { 2, 3 }, 2)]    // several raised: the lowest, as the launcher shows
    public void The_pattern_in_use_is_marked(int[] picked, int marked)
    {
        using var world = Open(SceneNames.DesenCanvas, w =>
        {
            foreach (var n in new[] { 2, 3, 4 }) w.Prefs.Set(Keys.Unlock(0, n), 1);
            foreach (var n in picked) w.Prefs.Set(Keys.Pattern(0, n), 1);
        });

        // The query lists all marked patterns, not just the first: with 2 and 3 raised it must
        // yield only 2, so a second mark fails the test too.
        var shown = Enumerable.Range(1, 4).Where(n => world.Find("desen" + n)!.FindChild("kullanılan")!.IsActiveSelf);
        Assert.Equal(marked == 0 ? [] : new[] { marked }, shown);
    }

    [Theory]
    // how the locked pattern is pressed, which one, rewards waiting: what the screen says
    [InlineData("key", 2, 0, "Pattern 2 opens with your next reward: a video or the gift.")]
    [InlineData("pointer", 2, 0, "Pattern 2 opens with your next reward: a video or the gift.")]
    [InlineData("pointer", 4, 0, "Pattern 4 opens after pattern 2: each reward opens the lowest locked one.")]
    [InlineData("key", 3, 1, "A reward waits: open Earn patterns and it opens pattern 2.")]
    public void A_press_on_a_locked_pattern_says_how_it_opens(string how, int pattern, int waiting, string said)
    {
        using var world = Open(SceneNames.DesenCanvas, w => w.Prefs.Set(Keys.Kazan, waiting));
        // Checked before the press, so that finding the hint afterwards shows the press brought it
        // up.
        Assert.False(world.Find("kilit ipucu")!.IsActiveSelf);

        // The key array starts with pattern 1 at index 0, so pattern 4 is at index 3.
        if (how == "key") Tap(world, PatternScene.PatternKeys[pattern - 1]);
        else Click(world, "desen" + pattern);

        Assert.True(world.Find("kilit ipucu")!.IsActiveSelf);
        Assert.Equal(said, world.Find("kilit ipucu")!.Require<Label>().Text);
        Assert.Equal(0, world.Prefs.Get(Keys.Pattern(0, pattern)));
        Assert.Equal(waiting > 0, world.Find("ödül rozeti")!.IsActiveSelf);
    }

    [Fact]
    public void An_open_pattern_is_picked_by_the_pointer_through_where_its_lock_was()
    {
        using var world = Open(SceneNames.DesenCanvas, w => w.Prefs.Set(Keys.Unlock(0, 2), 1));

        Click(world, "desen2");

        Assert.Equal(1, world.Prefs.Get(Keys.Pattern(0, 2)));
        Assert.False(world.Find("kilit ipucu")!.IsActiveSelf);
    }

    [Fact]
    public void The_models_grid_moves_by_the_arrow_keys()
    {
        using var world = Open(SceneNames.AnaEkran);
        Click(world, "models");
        Tap(world, Key.Tab);
        Assert.Equal("a1", FocusedName(world));

        var seen = new List<string?>();
        foreach (var key in new[] { Key.Right, Key.Right, Key.Down, Key.Left, Key.Up })
        {
            Tap(world, key);
            seen.Add(FocusedName(world));
        }

        // Down from a3 goes to the nearer of the two below it, the first in reading order on a tie.
        Assert.Equal(["a2", "a3", "a9", "a8", "a1"], seen);
        // Up has brought the focus back to a1, so Space must pick that one and write 1.
        Tap(world, Key.Space);
        Assert.Equal(1, world.Prefs.Get(Keys.Top));
    }

    [Theory]
    // what the system's opener does: whether the notice with the address shows
    [InlineData("opens the page", false)]
    [InlineData("fails", true)]
    [InlineData("is missing", true)]
    [InlineData("fails later, on another thread", true)]
    public void When_the_web_site_cannot_be_opened_a_notice_shows_its_address_and_rate_is_still_written(string opener, bool noticed)
    {
        var later = new TaskCompletionSource<bool>();
        using var world = Open(SceneNames.AnaEkran, w =>
        {
            w.Services.Set(new GameConfig { WebSiteAddress = "https://example.org/capsule" });
            // For "fails later" the opener hands back a task that is still open, so the test
            // decides when the answer comes. For "is missing" the opener itself is null.
            w.OpenUrl = opener switch
            {
                "opens the page" => _ => Task.FromResult(true),
                "fails" => _ => Task.FromResult(false),
                "fails later, on another thread" => _ => later.Task,
                _ => null,
            };
        });

        Click(world, "web");
        if (opener.StartsWith("fails later", StringComparison.Ordinal))
        {
            // No notice may show while the answer is pending, so this is checked before the task
            // is completed with false.
            Assert.False(world.Find("web uyarı")!.IsActiveSelf);
            later.SetResult(false);
            // The answer comes through the main thread's queue, posted from the pool.
            Assert.True(SpinWait.SpinUntil(() => world.MainThread.Count > 0, TimeSpan.FromSeconds(30)));
            // The queued answer is handled when the world runs a frame, so the notice can be
            // checked only after this one.
            world.Frame(Frame);
        }

        Assert.Equal(1, world.Prefs.Get(Keys.Rate));
        Assert.Equal(noticed, world.Find("web uyarı")!.IsActiveSelf);
        if (!noticed) return;
        Assert.Equal("https://example.org/capsule", world.Find("web adresi")!.Require<Label>().Text);
        Tap(world, Key.Enter);
        Assert.False(world.Find("web uyarı")!.IsActiveSelf);
    }
}
