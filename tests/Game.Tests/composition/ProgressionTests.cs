/*
 * Plays the installed game headless, frame by frame at 60 frames a second, through a nested Player
 * that turns key taps and clicks into input plus the frames it needs to take effect. The long test
 * carries one world from the story through the main, family, pattern and reward screens into play,
 * so each part relies on preferences left by the parts before it. The shorter tests start from
 * their own world or preference store and check Escape, the choice of opening scene and the drag
 * lesson. Assertions read widgets by object name and progress by preference key.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>The real scenes, headless, walked as a new player walks them with keys and pointer.</summary>
public sealed class ProgressionTests
{
    /// <summary>
    /// Player installs this same instance into its world, which is what lets the sprite checks at
    /// the end of the long test compare by reference with Assert.Same.
    /// </summary>
    private static readonly GameArt Art = GameArt.Create();

    /// <summary>
    /// Keeps no progress of its own: Scene, Find and Get read the world at the moment of the call,
    /// so a widget found before a scene change has to be looked up again after it.
    /// </summary>
    private sealed class Player
    {
        public readonly World World;

        public Player(World world)
        {
            World = world;
            // The game is installed before any scene is loaded; the caller then picks the scene,
            // by Launch or by LoadSceneNow, once its preferences are set.
            CapsuleGuardGame.Install(world, Art);
        }

        /// <summary>Starts the game as the host does: in the scene the saved progress opens.</summary>
        public void Launch()
        {
            World.LoadSceneNow(SceneCatalogue.OpeningScene(World.Prefs));
            Frames(2);
        }

        public string Scene => World.Scenes.Current!;

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++) World.Frame(1 / 60.0);
        }

        /// <summary>
        /// The key stays down for one frame so that the game sees the press, then goes up. Two more
        /// frames follow because a press may load a scene, and the tests read the new scene's
        /// widgets straight after the tap.
        /// </summary>
        public void Tap(Key key)
        {
            World.Input.PressKey(key);
            Frames(1);
            World.Input.ReleaseKey(key);
            Frames(2);
        }

        /// <summary>A mouse click at the centre of the named widget.</summary>
        public void Click(string name)
        {
            // The centre is read once, before the press, so that down and up land on the same
            // point even if the layout moves in the frame between them.
            var target = Find(name).Require<RectLayout>().Rect.Center;
            World.Input.Pointer(0, PointerPhase.Down, target);
            Frames(1);
            World.Input.Pointer(0, PointerPhase.Up, target);
            Frames(2);
        }

        /// <summary>
        /// A missing widget fails the test with its name and the current scene, which tells a
        /// misspelt name from a scene change that did not happen.
        /// </summary>
        public SceneObject Find(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"No '{name}' in {Scene}.");

        public int Get(IntKey key) => World.Prefs.Get(key);
    }

    [Fact]
    public void A_new_player_reads_the_story_unlocks_a_family_earns_a_pattern_and_plays_with_it()
    {
        // The scripted client leaves the end of a video to the test: the reward step below calls
        // CloseShowing itself.
        var ads = new ScriptedAdClient();
        using var world = new World(new WorldOptions { Ads = ads });
        var player = new Player(world);

        // A fresh install opens the story; Enter moves it on line by line to the last one.
        player.Launch();
        Assert.Equal(SceneNames.Hikaye, player.Scene);
        var typed = new List<string>();
        var speakers = new List<string>();
        // Steps count from 0 and the bound is inclusive, so LastStep + 1 lines are collected.
        // Enter is held back on the last step, because there it presses the button that leaves the
        // story.
        for (var step = 0; step <= TypeWriterEffect.LastStep; step++)
        {
            // 100 frames are about 1.7 seconds, time for a line to be typed out; a slower typing
            // speed or a longer line would leave a partial text here and fail the comparison
            // below.
            player.Frames(100);
            typed.Add(player.Find("yazı").Require<Label>().Text);
            speakers.Add(player.Find("konuşan adı").Require<Label>().Text);
            if (step < TypeWriterEffect.LastStep) player.Tap(Key.Enter);
        }
        // The table's lines may end in white space that the label does not show, so the expected
        // side is trimmed.
        Assert.Equal(TypeWriterEffect.Lines.Select(l => l.TrimEnd()), typed);
        Assert.Equal(["Hero", "Hero", "The Professor", "Hero"], speakers.Take(4));
        Assert.Contains("must not collide", typed[7], StringComparison.Ordinal);
        // Once the last line is typed, "Let's go!" is the main button and takes Enter; Skip has gone.
        Assert.True(player.Find("haydi").IsActive);
        Assert.False(player.Find("geç").IsActive);
        Assert.Equal(StoryPage.ReadAgainText, player.Find("devam caption").Require<Label>().Text);
        player.Tap(Key.Enter);
        Assert.Equal(SceneNames.AnaEkran, player.Scene);
        // Asked again with the preferences as they now stand, the catalogue picks the main screen:
        // a relaunch at this point would skip the story.
        Assert.Equal(SceneNames.AnaEkran, SceneCatalogue.OpeningScene(world.Prefs));

        // The how-to-play panel greets a first visit; Enter closes it for good.
        Assert.True(player.Find("oynanış panel").IsActive);
        player.Tap(Key.Enter);
        Assert.False(player.Find("oynanış panel").IsActive);
        Assert.Equal(1, player.Get(Keys.Talimat));

        // The Story button replays the story from its first line and leaves the saved counter alone.
        var counter = player.Get(Keys.Giriş);
        player.Click("hikaye");
        Assert.Equal(SceneNames.Hikaye, player.Scene);
        // Half a second is enough for the short first line, which is compared in full.
        player.Frames(30);
        Assert.Equal("Welcome", player.Find("yazı").Require<Label>().Text);
        Assert.Equal("1 / 9", player.Find("sayfa").Require<Label>().Text);
        Assert.True(player.Find("geç").IsActive);
        player.Tap(Key.Enter);
        player.Frames(100);
        // Index 1 is the second line: one Enter moved the replay on by one, while the saved
        // counter compared below stays where the first reading left it.
        Assert.Equal(TypeWriterEffect.Lines[1].TrimEnd(), player.Find("yazı").Require<Label>().Text);
        Assert.Equal(counter, player.Get(Keys.Giriş));
        player.Tap(Key.Escape);
        Assert.Equal(SceneNames.AnaEkran, player.Scene);

        // The second family stays locked below 20 completed levels, even against Enter.
        player.Click("aileler");
        Assert.Equal(SceneNames.EngelCanvas, player.Scene);
        player.Tap(Key.Right);
        // The family being looked at and the family selected are separate values. Right moves the
        // first to 1, while the refused Enter below leaves the second at 0.
        Assert.Equal(1, player.Get(Keys.SağSol));
        Assert.True(player.Find("kilit").IsActive);
        Assert.Equal("Level 20", player.Find("kilit_text").Require<Label>().Text);
        player.Tap(Key.Enter);
        Assert.Equal(0, player.Get(Keys.Selected));

        // Writes the progress directly instead of playing 20 levels. The scene is not reloaded, so
        // this also checks that an open family screen drops the lock when the saved level reaches
        // 20.
        world.Prefs.Set(Keys.KayıtlıLevel, 20);
        player.Frames(1);
        Assert.False(player.Find("kilit").IsActive);
        player.Tap(Key.Enter);
        Assert.Equal(1, player.Get(Keys.Selected));
        Assert.Equal("Selected", player.Find("select").Require<Label>().Text);

        // The gift, ready on a fresh install, is a reward: the main screen says what it brings and
        // marks the Rewards button; it is spent on the reward screen on the family's pattern 2.
        player.Tap(Key.Escape);
        player.Click("hediye al");
        Assert.Equal("New pattern for the Red Pill family: open Rewards", player.Find("ödül haberi").Require<Label>().Text);
        Assert.True(player.Find("ödül rozeti").IsActive);
        Assert.Equal(GiftClaim.WaitingCaption, player.Find("hediye yazısı").Require<Label>().Text);
        player.Click("desenler");
        Assert.Equal(SceneNames.DesenCanvas, player.Scene);
        Assert.False(player.Find("desen2").Require<Button>().Enabled);
        Assert.True(player.Find("kilit2").Require<Image>().Enabled);
        // The pattern is still locked, so its number key must do nothing, just as its button is
        // disabled. The same key succeeds further down, after the reward.
        player.Tap(Key.Digit2);
        Assert.Equal(0, player.Get(Keys.Pattern(1, 2)));

        player.Click("ödül");
        Assert.Equal(SceneNames.Ödül, player.Scene);
        // Entering the reward screen is enough to spend the gift: the unlock for family 1, pattern
        // 2 is set and the waiting reward is back to 0 with no further press.
        Assert.Equal(1, player.Get(Keys.Unlock(1, 2)));
        Assert.Equal(0, player.Get(Keys.Kazan));
        Assert.Equal("Next reward: pattern 3 of the Red Pill family.", player.Find("sonraki").Require<Label>().Text);
        Assert.Equal("Pattern 2 of the Red Pill family is open!", player.Find("yeni desen").Require<Label>().Text);

        // A video watched to its end opens the next one at once.
        player.Click("buton");
        // Nothing is unlocked by the click alone; the reward depends on the video closing with
        // earnReward true, and the frames after it let the screen show the result.
        ads.CloseShowing(earnReward: true);
        player.Frames(2);
        Assert.Equal(1, player.Get(Keys.Unlock(1, 3)));
        Assert.Equal("Pattern 3 of the Red Pill family is open!", player.Find("yeni desen").Require<Label>().Text);
        Assert.Equal(RewardOffers.WatchedText, player.Find("teklif yazı").Require<Label>().Text);

        player.Click("desenler");
        Assert.True(player.Find("desen2").Require<Button>().Enabled);
        Assert.False(player.Find("kilit2").Require<Image>().Enabled);
        player.Tap(Key.Digit2);
        // Patterns are numbered from 1 and one is worn at a time, so choosing pattern 2 gives 0,
        // 1, 0, 0 across patterns 1 to 4.
        Assert.Equal([0, 1, 0, 0], Enumerable.Range(1, 4).Select(p => player.Get(Keys.Pattern(1, p))));

        // Back on the main screen the panel stays closed; in play the launcher wears the pattern.
        player.Tap(Key.Escape);
        Assert.Equal(SceneNames.AnaEkran, player.Scene);
        Assert.False(player.Find("oynanış panel").IsActive);
        player.Tap(Key.Enter);
        Assert.Equal(SceneNames.Level1Bölüm, player.Scene);
        // The art is indexed from 0 where the preference keys count patterns from 1:
        // Patterns[1][1] is family 1, pattern 2, the one chosen above.
        Assert.Same(Art.Menu.Patterns[1][1], player.Find("fırlatıcı").Require<SpriteRenderer>().Sprite);
        Assert.All(Enumerable.Range(1, 8), i => Assert.Same(Art.CapsuleProtect, player.Find("top_" + i).Require<SpriteRenderer>().Sprite));
    }

    /// <summary>
    /// The main screen is left out of the rows because it is the destination. Each scene is loaded
    /// directly in a fresh world, so the result does not depend on the route taken to it.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Hikaye)]
    [InlineData(SceneNames.EngelCanvas)]
    [InlineData(SceneNames.DesenCanvas)]
    [InlineData(SceneNames.Ödül)]
    [InlineData(SceneNames.ÖzelGüç)]
    [InlineData(SceneNames.İstatistik)]
    [InlineData(SceneNames.Level1Bölüm)]
    public void Escape_leads_from_every_other_scene_to_the_main_screen(string scene)
    {
        using var world = new World();
        var player = new Player(world);
        world.LoadSceneNow(scene);
        player.Frames(2);

        player.Tap(Key.Escape);

        Assert.Equal(SceneNames.AnaEkran, player.Scene);
        // The tap runs on for frames after the main screen has loaded, so this also shows that the
        // same Escape is not taken a second time there as a wish to quit.
        Assert.False(world.IsQuitRequested);
    }

    /// <summary>
    /// The boundary lies between 7 and 8: the story has nine lines, counted from 0, so 8 is the
    /// last. The values -3 and 99 show that a counter outside the range still picks a scene.
    /// </summary>
    [Theory]
    [InlineData(0, SceneNames.Hikaye)]
    [InlineData(7, SceneNames.Hikaye)]
    [InlineData(-3, SceneNames.Hikaye)]
    [InlineData(8, SceneNames.AnaEkran)]
    [InlineData(99, SceneNames.AnaEkran)]
    public void The_game_opens_in_the_story_until_its_last_line_was_reached(int step, string scene)
    {
        var prefs = Engine.Prefs.PreferenceStore.InMemory();
        prefs.Set(Keys.Giriş, step);

        Assert.Equal(scene, SceneCatalogue.OpeningScene(prefs));
    }

    [Fact]
    public void In_the_how_to_play_panel_a_player_drags_the_capsule_onto_the_human()
    {
        using var world = new World();
        var player = new Player(world);
        world.LoadSceneNow(SceneNames.AnaEkran);
        player.Frames(2);
        // The layout object is kept and its Rect read again after each frame, so the later checks
        // see where the capsule is now.
        var capsule = player.Find("ders kapsül").Require<RectLayout>();
        var target = player.Find("ders hedef").Require<RectLayout>().Rect.Center;
        var caption = player.Find("ders yazı").Require<Label>();
        Assert.Equal(DragLesson.Ask, caption.Text);

        // The grab is 5 units off centre on both axes, so the next check can tell that the capsule
        // centres itself on the pointer instead of keeping the offset.
        var grab = capsule.Rect.Center + new Vector2(5, 5);
        world.Input.Pointer(0, PointerPhase.Down, grab);
        player.Frames(1);
        Assert.Equal(grab, capsule.Rect.Center);
        for (var step = 1; step <= 10; step++)
        {
            // Ten moves, from a tenth of the way to the whole of it; at step 10 the factor is 1
            // and the pointer is on the target before the release.
            world.Input.Pointer(0, PointerPhase.Move, Vector2.Lerp(grab, target, step / 10f));
            player.Frames(1);
        }
        world.Input.Pointer(0, PointerPhase.Up, target);
        player.Frames(1);

        Assert.True(Vector2.Distance(target, capsule.Rect.Center) < 0.5f);
        Assert.Equal(DragLesson.Praise, caption.Text);
        // Finishing the lesson does not count as having read the panel; that is saved when the
        // panel is closed, as the long test checks.
        Assert.Equal(0, player.Get(Keys.Talimat));
    }
}
