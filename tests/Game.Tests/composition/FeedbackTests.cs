/*
 * Drives the installed play and main scenes through keys and pointer, and checks what the player
 * gets to see: panels, captions, pips, popups, marks and lights. Scene stores the preferences a
 * test needs, installs the game, loads a scene and runs one frame. Run, Tap and Click move time on
 * in frames of a sixtieth of a second, and Find and Text read objects by name. ScriptedDraws fixes
 * what the random source gives, so a test knows which walkers come. Many situations are reached by
 * writing a preference, such as the score, instead of playing up to it.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>What the real scenes show a player about what happened: why a game was lost, the score, hits, points and choices.</summary>
public sealed class FeedbackTests
{
    private static readonly GameArt Art = GameArt.Create();
    private const double Frame = 1 / 60.0;

    private static World Scene(string name, RandomSource random, Action<World>? before = null)
    {
        var world = new World(new WorldOptions { Random = random });
        // Runs before Install and the scene load, so that the scene is built with these
        // preferences and does not first start from defaults.
        before?.Invoke(world);
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(name);
        world.Frame(Frame);
        return world;
    }

    private static void Run(World world, double seconds)
    {
        for (var i = 0; i < seconds * 60; i++) world.Frame(Frame);
    }

    /// <summary>
    /// The press and the release each get a frame, so the game sees the key go down and come up as
    /// separate events.
    /// </summary>
    private static void Tap(World world, Key key)
    {
        world.Input.PressKey(key);
        world.Frame(Frame);
        world.Input.ReleaseKey(key);
        world.Frame(Frame);
    }

    /// <summary>
    /// Two frames pass in here, so a click on a button that leads elsewhere may already have begun
    /// the change when this returns.
    /// </summary>
    private static void Click(World world, Vector2 at)
    {
        world.Input.Pointer(0, PointerPhase.Down, at);
        world.Frame(Frame);
        world.Input.Pointer(0, PointerPhase.Up, at);
        world.Frame(Frame);
    }

    private static string Text(World world, string label) => Find(world, label).Require<Label>().Text;

    /// <summary>
    /// A missing object fails with its name, which says more than a null reference would.
    /// </summary>
    private static SceneObject Find(World world, string name) => world.Find(name) ?? throw new InvalidOperationException($"no '{name}'");

    /// <summary>
    /// Single throws when no walker or more than one stands. A walker already asked to be destroyed
    /// is left out, though it may still be listed.
    /// </summary>
    private static SceneObject OnlyWalker(World world) => world.Objects.Single(o => o.Get<Walker>() is not null && !o.IsDestroyRequested);

    /// <summary>Steers under the one walker and drops a capsule of the loaded kind on it.</summary>
    private static void HitTheWalker(World world)
    {
        var walker = OnlyWalker(world);
        var launcher = Find(world, "fırlatıcı");
        // The aim lies 0.3 to the left of the walker because it comes from the right and keeps
        // walking while the capsule falls. The accepted window is 0.3 wide, three launcher steps
        // of 0.1, so the launcher cannot keep jumping over it. Both positions are read again each
        // time round, as both move.
        while (MathF.Abs(launcher.Transform.Position.X - (walker.Transform.Position.X - 0.3f)) > 0.15f)
        {
            var key = launcher.Transform.Position.X < walker.Transform.Position.X - 0.3f ? Key.Right : Key.Left;
            world.Input.PressKey(key);
            world.Frame(Frame);
            world.Input.ReleaseKey(key);
        }
        Tap(world, Key.Space);
        // Gives the capsule time to fall and hit before the caller looks.
        Run(world, 0.6);
    }

    public enum Loss { PoisonOnAHuman, MonsterMeetsHuman, HumansMeet }

    [Theory]
    [InlineData(Loss.PoisonOnAHuman, "A poisoning capsule hit a human.")]
    [InlineData(Loss.MonsterMeetsHuman, "A monster caught a human.")]
    [InlineData(Loss.HumansMeet, "Two humans met.")]
    public void The_game_over_panel_says_what_lost_the_game_with_the_score_and_the_best_score(Loss loss, string reason)
    {
        // One walker from the right, and for the meetings one from the left: a human, or a monster.
        var world = Scene(SceneNames.Level1Bölüm, loss switch
        {
            Loss.PoisonOnAHuman => new ScriptedDraws(1, 0),
            Loss.MonsterMeetsHuman => new ScriptedDraws(1, 5),
            _ => new ScriptedDraws(1, 2),
        }, w => w.Prefs.Set(Keys.HighScore, 250));
        // The poison case needs a hit, so it loads the second kind, lets the walker come into
        // reach for 7.5 seconds and then drops a capsule. The other two only wait until the pair
        // meets.
        if (loss == Loss.PoisonOnAHuman)
        {
            Tap(world, Key.Digit2);
            Run(world, 7.5);
            HitTheWalker(world);
        }
        else
        {
            Run(world, 17);
        }
        // The panel is not up at the moment of the loss; these two seconds let the end of the game
        // play out.
        Run(world, 2);

        Assert.True(Find(world, "game_over").IsActive);
        Assert.Equal(reason, Text(world, "game over reason"));
        Assert.NotEqual("", Text(world, "game over advice"));
        // The best score of 250 was stored beforehand, and losing with 0 must leave it as it was.
        Assert.Equal(("Score 0", "Best 250"), (Text(world, "game over score"), Text(world, "game over best")));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(299, true)]
    [InlineData(300, false)]
    [InlineData(900, false)]
    public void The_level_complete_panel_shows_the_score_and_new_best_only_when_the_level_beat_the_best_score(int bestBefore, bool isNewBest)
    {
        var world = Scene(SceneNames.Level1Bölüm, new ScriptedDraws(), w => w.Prefs.Set(Keys.HighScore, bestBefore));
        // 300 reaches the first level's target. A best of 299 is beaten, while one of 300 is only
        // equalled and so brings no "new best".
        world.Prefs.Set(Keys.ScoreSayı, 300);
        Run(world, 0.1);

        Assert.True(Find(world, "level_complete").IsActive);
        Assert.Equal("Score 300", Text(world, "complete score"));
        Assert.Equal(isNewBest, Find(world, "new best").IsActive);
        // The two captions exclude each other: exactly one is active in each case.
        Assert.Equal(!isNewBest, Find(world, "complete best").IsActive);
        if (!isNewBest) Assert.Equal("Best " + bestBefore, Text(world, "complete best"));
    }

    [Theory]
    // panel, where its left button leads, the saved level after: no two buttons of a panel do the same
    [InlineData("game_over", SceneNames.Level1Bölüm, 4)]           // Play again: the same level anew
    [InlineData("level_complete", SceneNames.AnaEkran, 5)]         // Main Screen: the level counts, Next Level is the other button
    public void The_left_button_of_each_end_panel_does_what_its_name_says(string panel, string leadsTo, int savedAfter)
    {
        var world = Scene(SceneNames.Level1Bölüm, new ScriptedDraws(), w => w.Prefs.Set(Keys.KayıtlıLevel, 4));
        // Setting the death flag or the score raises the wanted panel without a game being played.
        if (panel == "game_over") world.Prefs.Set(Keys.Ölüm, 1);
        else world.Prefs.Set(Keys.ScoreSayı, 300);
        Run(world, 1);
        Assert.True(Find(world, panel).IsActive);

        // The same point serves both panels, as their left buttons lie in the same place.
        Click(world, PlayScene.Layout.PlayAgainButtonCenter);
        world.Frame(Frame);

        // The scene loaded by the setup counts as one, so 2 means that the click led to exactly
        // one further load.
        Assert.Equal(2, world.Scenes.LoadCount);
        Assert.Equal(leadsTo, world.Scenes.Current);
        Assert.Equal(savedAfter, world.Prefs.Get(Keys.KayıtlıLevel));
        // The caption names the level to play next, one above the completed count: 4 gives "Level
        // 5" and 5 gives "Level 6".
        Assert.Equal("Level " + (savedAfter + 1), world.Prefs.Get(Keys.LevelText));
        if (leadsTo != SceneNames.Level1Bölüm) return;
        // A replay has to clear the death flag and the score and let time run again; a flag left
        // over would raise the panel at once.
        Assert.Equal((0, 0, 1f), (world.Prefs.Get(Keys.Ölüm), world.Prefs.Get(Keys.ScoreSayı), world.Clock.TimeScale));
        Assert.False(Find(world, panel).IsActive);
    }

    [Theory]
    [InlineData("canavar-1", 3)]
    [InlineData("canavar-2", 2)]
    [InlineData("karakter-3", 2)]
    [InlineData("karakter-1", 1)]
    public void The_pips_over_a_walker_fill_one_per_hit_and_its_last_hit_sends_its_points_up_from_it(string template, int lives)
    {
        var world = Scene(SceneNames.Level1Bölüm, new ScriptedDraws());
        var spawner = Find(world, "karakter_atması").Require<karakter_atması>();
        var kinds = new[] { spawner.insan1, spawner.insan2, spawner.insan3, spawner.insan4, spawner.canavar1, spawner.canavar2, spawner.canavar3, spawner.canavar4 };
        // Copying the spawner's own template gives a walker of a known kind at a known place,
        // without waiting for a draw.
        var walkerObject = world.Copy(kinds.Single(t => t.Name == template), new Vector3(1, 0, 0));
        world.Frame(Frame);
        var walker = walkerObject.Require<Walker>();
        // The pictures are indexed by lives less one, then by hits taken. A canavar-1 with 3 lives
        // uses row 2 and goes through entries 0, 1 and 2.
        var pictures = walker.tagim == Walker.HumanTag ? Art.Feedback.HumanPips : Art.Feedback.MonsterPips;
        var popups = Find(world, "puan yazıları").Require<ScorePopups>();

        for (var taken = 0; taken < lives; taken++)
        {
            Assert.Same(pictures[lives - 1][taken], DrawnPips.Of(Art, walkerObject));
            Assert.Equal(0, popups.ShowingCount);
            // Raising this flag stands for one capsule hit, which the next frame takes in. No
            // popup may show until the last one.
            walker.öldür = true;
            world.Frame(Frame);
        }

        // Gone, with its points rising from where it was; a second later they are gone too.
        Assert.True(walkerObject.IsDestroyed);
        var points = walker.Kind.Points;
        // Popups are kept and switched on when needed, so the one in use is found by its active
        // owner; Single fails if a hit showed two.
        var shown = popups.popups.Single(p => p.Owner.IsActive);
        Assert.Equal("+" + points, shown.Text);
        var start = shown.Owner.Require<RectLayout>().Position;
        // The walker stands in world units and the popup in canvas units, so the place is
        // converted first. The 40 either way allows for what the walker covers before it goes.
        Assert.InRange(start.X, world.Camera.WorldToCanvas(new Vector3(1, 0, 0)).X - 40, world.Camera.WorldToCanvas(new Vector3(1, 0, 0)).X + 40);
        Run(world, 0.5);
        Assert.True(shown.Owner.Require<RectLayout>().Position.Y > start.Y + 30);
        // Together with the half second above this makes 1.1 seconds, just past the popup's life.
        Run(world, 0.6);
        Assert.Equal(0, popups.ShowingCount);
    }

    [Fact]
    public void The_kind_buttons_mark_the_kind_the_capsules_wear()
    {
        var world = Scene(SceneNames.Level1Bölüm, new ScriptedDraws());
        // Looks both marks up on each call, so it gives their present state, with the first kind's
        // mark before the second's.
        bool[] Marks() => [Find(world, "pokemon yüklü").IsActive, Find(world, "korona yüklü").IsActive];

        Assert.Equal([true, false], Marks());
        Tap(world, Key.Digit2);
        Assert.Equal([false, true], Marks());
        Tap(world, Key.Digit1);
        Assert.Equal([true, false], Marks());
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(127f, false)]
    [InlineData(128f, true)]
    [InlineData(400f, true)]
    [InlineData(-400f, true)]
    public void The_joystick_ring_lights_exactly_when_the_push_is_full_enough_to_move_the_launcher(float drag, bool lit)
    {
        // The launcher starts at X = 0, so any other X below means that it moved.
        var world = Scene(SceneNames.Level1Bölüm, new ScriptedDraws());
        var center = PlayScene.Layout.JoystickCenter;
        var launcher = Find(world, "fırlatıcı");
        world.Input.Pointer(0, PointerPhase.Down, center);
        world.Frame(Frame);
        // The threshold lies between 127 and 128 canvas units from the centre. -400 shows that it
        // holds to the left too.
        world.Input.Pointer(0, PointerPhase.Move, center + new Vector2(drag, 0));
        Run(world, 0.2);

        Assert.Equal(lit, Find(world, "joystick arka plan").Require<JoystickRingLight>().IsLit);
        // The ring and the launcher are checked against the same value, so a light that comes on
        // before the push really moves anything fails.
        Assert.Equal(lit, launcher.Transform.Position.X != 0);
        world.Input.Pointer(0, PointerPhase.Up, center);
        world.Frame(Frame);
        Assert.False(Find(world, "joystick arka plan").Require<JoystickRingLight>().IsLit);
    }

    [Fact]
    public void The_launcher_wears_the_chosen_model_while_its_capsules_keep_the_kind_sprites()
    {
        var world = Scene(SceneNames.Level1Bölüm, new ScriptedDraws(), w => w.Prefs.Set(Keys.Top, 13));
        var launcher = Find(world, "fırlatıcı");

        // Models are numbered from 1 and the art arrays from 0, so the stored 13 means index 12.
        Assert.Same(Art.ModelBalls[12], launcher.FindChild("top")!.Require<SpriteRenderer>().Sprite);
        Assert.Same(Art.ModelRings[12], launcher.FindChild("circle")!.Require<SpriteRenderer>().Sprite);
        // The chosen model dresses the launcher alone. The eight capsules keep the sprite of the
        // protecting kind, since that is how a player tells the kinds apart.
        Assert.All(Enumerable.Range(1, 8), i => Assert.Same(Art.CapsuleProtect, Find(world, "top_" + i).Require<SpriteRenderer>().Sprite));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 9)]
    [InlineData(13, 13)]
    [InlineData(40, 1)]
    public void The_models_panel_marks_the_model_on_show_and_covers_the_whole_screen(int stored, int marked)
    {
        var world = Scene(SceneNames.AnaEkran, new ScriptedDraws(), w =>
        {
            w.Prefs.Set(Keys.Top, stored);
            w.Prefs.Set(Keys.Talimat, 1);   // the how-to-play panel was read
        });
        Find(world, "models").Require<Button>().Click();
        world.Frame(Frame);

        // Collects the thirteen marks in order, so the comparison also fails when two models are
        // marked. The stored values 0 and 40 name no model and must mark the first.
        var marks = Enumerable.Range(1, 13).Select(m => Find(world, "a" + m).FindChild("seçili")!.IsActive).ToArray();
        Assert.Equal(Enumerable.Range(1, 13).Select(m => m == marked), marks);
        // The panel covers the play button, and the veil the rest: the gift, ready on a fresh
        // install, cannot be claimed past it.
        Click(world, MainScene.Layout.PlayButtonCenter);
        Click(world, MainSceneLife.Layout.ClaimButtonCenter);
        // Neither click got through: still the same scene, one load and nothing claimed.
        Assert.Equal((SceneNames.AnaEkran, 1, 0), (world.Scenes.Current, world.Scenes.LoadCount, world.Prefs.Get(Keys.Kazan)));
        Find(world, "close").Require<Button>().Click();
        Click(world, MainSceneLife.Layout.ClaimButtonCenter);
        // The same click now claims the gift, which proves that it was aimed rightly and that the
        // open panel had held it back.
        Assert.Equal(1, world.Prefs.Get(Keys.Kazan));
    }

    [Theory]
    // levels completed, "başlat", stored caption: the one level caption shown, what the badge's caption says
    [InlineData(0, 0, "", "Level 1", BadgeCaption.NoBadgeText)]          // a fresh install
    [InlineData(1, 2, "Level 2", "Level 2", BadgeCaption.BadgeText)]
    public void The_main_screen_says_the_level_once_from_the_first_start_and_its_badge_says_what_it_is(
        int saved, int started, string stored, string shown, string badge)
    {
        var world = Scene(SceneNames.AnaEkran, new ScriptedDraws(), w =>
        {
            w.Prefs.Set(Keys.Talimat, 1);
            w.Prefs.Set(Keys.KayıtlıLevel, saved);
            w.Prefs.Set(Keys.Başlat, started);
            w.Prefs.Set(Keys.LevelText, stored);
        });
        Run(world, 0.1);

        // Goes through what the interface draws instead of one label by name, so a second caption
        // of the form "Level N" anywhere on the screen makes the list too long and fails.
        var levelTexts = world.Ui.CollectDrawOrder().OfType<Label>()
            .Where(l => System.Text.RegularExpressions.Regex.IsMatch(l.Text, @"^Level \d+$")).Select(l => l.Text);
        Assert.Equal([shown], levelTexts);
        Assert.Equal(badge, Text(world, "rozet yazı"));
    }

    [Fact]
    public void A_faint_band_on_the_ground_spans_where_capsules_can_land_and_dims_with_the_ground()
    {
        var world = Scene(SceneNames.Level1Bölüm, new ScriptedDraws());
        // OfType drops the nulls from objects without the component, and Single requires exactly
        // one steering component.
        var steering = world.Objects.Select(o => o.Get<top_hareket>()).OfType<top_hareket>().Single();
        var launcher = Find(world, "fırlatıcı");
        var reach = new List<float>();
        // Left comes first, so reach[0] is the left stop and reach[1] the right one. Sixty steps
        // of 0.1 cover 6 units, more than the way from one limit to the other.
        foreach (var side in new Action[] { steering.sol_hareket, steering.sağ_hareket })
        {
            for (var i = 0; i < 60; i++) side();
            reach.Add(launcher.Transform.Position.X);
        }

        var band = Find(world, PlayScene.ReachBandName).Require<SpriteRenderer>();
        var (left, right) = (band.Owner.Transform.Position.X - PlayScene.Layout.ReachBandWidth / 2, band.Owner.Transform.Position.X + PlayScene.Layout.ReachBandWidth / 2);
        // The band holds a capsule's edge at the launcher's stops, and goes at most one step beyond
        // them (the limit is tested before the step, so where it stops depends on where it started).
        Assert.InRange(reach[0] - PlayScene.Layout.CapsuleRadius - left, -1e-3, 0.1 + 1e-3);
        // A capsule's edge lies one radius beyond the stop. The band may end up to one step of 0.1
        // further out, and the 0.001 takes up float rounding.
        Assert.InRange(right - reach[1] - PlayScene.Layout.CapsuleRadius, -1e-3, 0.1 + 1e-3);
        Assert.Equal(0, PlayScene.Layout.AimPoint.X);   // capsules fall straight down from the launcher
        Assert.NotNull(band.Shade);
        // Band and ground must hold the very same Shade object; equal but separate ones could dim
        // apart.
        Assert.Same(band.Shade, Find(world, "zemin görünüm").Require<SpriteRenderer>().Shade);
        Assert.InRange(band.Color.A, 0.1f, 0.5f);
    }
}
