/*
 * Plays the installed game scenes one fixed frame at a time and checks the state in which objects,
 * preferences and clock are left. A test builds its own world around a random source that decides
 * whether walkers come, then moves it with whole frames, key taps and button clicks. Nothing
 * advances between those calls, so the number of frames run before an assertion is part of what it
 * checks. The longer tests gather what they see frame by frame and judge it at the end.
 */
using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>No walker ever comes in (the spawners' draws are 0); every other draw, the meteors', is random.</summary>
internal sealed class NoWalkers(int seed) : RandomSource(seed)
{
    /// <summary>
    /// A spawner's draw is recognised only by its bounds, 1 and 33, so a change to those bounds in
    /// the game would let walkers in. The other draws go on to the seeded generator.
    /// </summary>
    public override int Range(int minInclusive, int maxExclusive) =>
        (minInclusive, maxExclusive) == (1, 33) ? 0 : base.Range(minInclusive, maxExclusive);
}

/// <summary>The real scenes headless, around the walkers: countdown, pause, day and night, meteors, the clock, the main screen's characters.</summary>
public class LivingSceneTests
{
    /// <summary>
    /// Shared by the worlds here. The backdrop check compares sprites by reference, so the art it
    /// reads must be the very object that was installed.
    /// </summary>
    private static readonly GameArt Art = GameArt.Create();
    private const double Frame = 1 / 60.0;

    private static World Scene(string name, RandomSource random)
    {
        var world = new World(new WorldOptions { Random = random });
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(name);
        return world;
    }

    /// <summary>
    /// The step count is rounded because a quotient such as 0.1 / (1 / 60.0) need not come out as
    /// exactly 6. Seconds here mean frames: 5 seconds are 300 steps even while a pause holds the
    /// game clock still.
    /// </summary>
    private static void Run(World world, double seconds, double frame = Frame)
    {
        for (var i = 0; i < Math.Round(seconds / frame); i++) world.Frame(frame);
    }

    private static void Tap(World world, Key key)
    {
        world.Input.PressKey(key);
        world.Frame(Frame);
        world.Input.ReleaseKey(key);
        world.Frame(Frame);
    }

    private static SceneObject Find(World world, string name) => world.Find(name) ?? throw new InvalidOperationException($"no '{name}'");

    /// <summary>
    /// A stopped clock alone is not enough, since a completed level stops it too; the panel tells
    /// the two apart.
    /// </summary>
    private static bool IsPaused(World world) => world.Clock.TimeScale == 0 && Find(world, "durdurma_panel").IsActive;

    [Fact]
    public void A_level_opens_with_the_countdown_and_a_pause_freezes_walkers_score_and_clock_until_play_resumes_where_it_stopped()
    {
        var world = Scene(SceneNames.Level1Bölüm, new ScriptedDraws(7));   // one one-life monster from the right
        var countdown = Find(world, "yazı");
        var label = countdown.Require<Label>();

        // "3", "2", "1" and "GO!" a second apart; then the label has faded away.
        var shown = new List<(string Text, double At)>();
        // 270 frames make 4.5 seconds, enough for the four texts and the fade. An entry is added
        // only when the text changes, so it keeps the time at which that text first appeared.
        for (var i = 0; i < 270; i++)
        {
            world.Frame(Frame);
            if (shown.Count == 0 || shown[^1].Text != label.Text) shown.Add((label.Text, world.Clock.Time));
        }
        Assert.Equal(["3", "2", "1", "GO!"], shown.Select(s => s.Text));
        // With "3" skipped, i = 0 stands for "2", due at 1 second, and i = 2 for "GO!", due at 3.
        // Up to 0.05 seconds late, three frames, is accepted; early is not.
        Assert.All(shown.Skip(1).Select((s, i) => s.At - (i + 1)), late => Assert.InRange(late, 0, 0.05));
        Assert.Equal(0, label.Color.A);

        // The bot plays until its first capsule is on the way, then the player pauses.
        var bot = new PlayBot(world, Art);
        var launcher = Find(world, "fırlatıcı").Require<ateş>();
        while (launcher.LastFired == 0 && world.Clock.Time < 30) bot.Step();
        Assert.True(launcher.LastFired > 0, "the bot never fired");
        // The bot holds a steering key down from step to step and is not stepped again, so the
        // keys are let go here.
        foreach (var key in new[] { Key.Left, Key.Right }) world.Input.ReleaseKey(key);
        Tap(world, Key.P);
        Assert.True(IsPaused(world));
        Assert.False(countdown.IsActive);

        var walker = world.Objects.Single(o => o.Get<Walker>() is not null);
        var capsule = Find(world, "top_" + launcher.LastFired);
        var clock = Find(world, "sayac").Require<Label>().Text;
        // The tuple holds values, so comparing it again after 300 paused frames catches a change
        // in either position, the score, the seconds or the clock.
        var frozen = (walker.Transform.Position, capsule.Transform.Position, world.Prefs.Get(Keys.ScoreSayı), world.Prefs.Get(Keys.Saniye), world.Clock.Time);
        Run(world, 5);
        Assert.Equal(frozen, (walker.Transform.Position, capsule.Transform.Position, world.Prefs.Get(Keys.ScoreSayı), world.Prefs.Get(Keys.Saniye), world.Clock.Time));
        Assert.Equal(clock, Find(world, "sayac").Require<Label>().Text);
        Assert.Equal(0, frozen.Item3);

        // Resumed, the capsule flies on from where it hung and takes the monster.
        Find(world, "devam").Require<Button>().Click();
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.True(countdown.IsActive);
        Run(world, 2);
        Assert.Equal(10, world.Prefs.Get(Keys.ScoreSayı));
        Assert.NotEqual(frozen.Item4, world.Prefs.Get(Keys.Saniye));
    }

    [Fact]
    public void A_long_run_passes_from_day_through_dusk_and_night_to_dawn_with_meteors_crossing_the_sky()
    {
        var world = Scene(SceneNames.Level1Bölüm, new NoWalkers(3));
        var backdrop = Find(world, "arka_plan").Require<dögü>();
        var sky = Find(world, "arka_plan").Require<SpriteRenderer>();
        var ground = Find(world, "zemin").Require<ClipPlayer>();
        var launcher = Find(world, "fırlatıcı").Require<SpriteRenderer>();
        var grass = world.Objects.First(o => o.Name == "zemin görünüm").Require<SpriteRenderer>();
        var meteors = Enumerable.Range(1, 5).Select(i => Find(world, "meteor" + i)).ToArray();

        // Both lists get a value only when it differs from the last, so 6000 frames shrink to the
        // order in which pictures and night flags followed each other.
        var pictures = new List<int>();
        var nightKey = new List<int>();
        var flights = 0;
        var wasFlying = new bool[5];
        float darkestLauncher = 1, darkestGrass = 1;
        string? groundAtNight = null;
        for (var i = 0; i < 200 * 30; i++)
        {
            // The clip moves the number after the frame steps: the picture follows in the next frame.
            var number = backdrop.değer;
            world.Frame(1 / 30.0);
            Assert.Same(Art.Backdrops[number], sky.Sprite);
            if (pictures.Count == 0 || pictures[^1] != backdrop.değer) pictures.Add(backdrop.değer);
            var key = world.Prefs.Get(Keys.Gece);
            if (nightKey.Count == 0 || nightKey[^1] != key) nightKey.Add(key);
            darkestLauncher = MathF.Min(darkestLauncher, launcher.DrawColor.R);
            darkestGrass = MathF.Min(darkestGrass, grass.DrawColor.B);
            // Picture 14 is the turning point of the run, reached once a day, so the ground's clip
            // is read there, in the middle of the night.
            if (backdrop.değer == 14) groundAtNight = ground.Playing;
            for (var m = 0; m < 5; m++)
            {
                var flying = meteors[m].Require<SpriteRenderer>().Sprite is not null;
                // A flight is counted on the step from no sprite to a sprite; counting the frames
                // with a sprite would count one meteor many times.
                if (flying && !wasFlying[m]) flights++;
                if (flying) Assert.InRange(meteors[m].Transform.Position.Y, 1f, 5.7f);
                wasFlying[m] = flying;
            }
        }

        // 0 up to 14, then 13 back to 0: 29 pictures, with 14 only once at the turn. Just that
        // many are compared, as the run may already have begun the next day.
        int[] oneDay = [.. Enumerable.Range(0, 15), .. Enumerable.Range(0, 14).Reverse()];
        Assert.Equal(oneDay, pictures.Take(oneDay.Length));
        Assert.Equal([0, 1, 0], nightKey);
        Assert.Equal("gece", groundAtNight);
        Assert.Equal("gündüz", ground.Playing);
        Assert.True(backdrop.gündüz && !backdrop.gece);
        Assert.Equal(gece.NightLevel / 255f, darkestLauncher, 0.01f);
        Assert.Equal(1f, launcher.DrawColor.R, 0.01f);   // and back in daylight
        Assert.True(darkestGrass < 0.7f, $"the grass at night is still {darkestGrass}");
        Assert.InRange(flights, 30, 50);   // about 50 calls in 200 s, 9 in 10 of them sending a meteor
    }

    [Fact]
    public void Pausing_is_out_of_reach_once_the_level_is_complete_and_a_completion_while_paused_closes_the_pause()
    {
        var world = Scene(SceneNames.Level1Bölüm, new NoWalkers(1));
        Run(world, 1);
        Tap(world, Key.P);
        Assert.True(IsPaused(world));

        // The score is written straight into the preferences while time stands still. Six frames
        // are enough for the level to notice it, so completion does not wait for the game clock.
        world.Prefs.Set(Keys.ScoreSayı, 300);   // a last hit counted in the frame of the pause
        Run(world, 0.1);
        Assert.True(Find(world, "level_complete").IsActive);
        Assert.False(Find(world, "durdurma_panel").IsActive);

        // The key, a lost focus and two buttons are tried in turn; Click returns false when a
        // button does not take the press. The clock stays at 0 because the completed level holds
        // it.
        Tap(world, Key.P);
        world.Input.LoseFocus();
        Run(world, 0.5);
        Assert.False(Find(world, "devam").Require<Button>().Click());
        Assert.False(Find(world, "buton1").Require<Button>().Click());
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.False(Find(world, "durdurma_panel").IsActive);
        Assert.True(Find(world, "level_complete").IsActive);
    }

    [Fact]
    public void Losing_the_window_focus_during_play_pauses_it_and_P_resumes()
    {
        var world = Scene(SceneNames.Level1Bölüm, new NoWalkers(1));
        Run(world, 1);
        world.Input.LoseFocus();
        world.Frame(Frame);
        Assert.True(IsPaused(world));

        Tap(world, Key.P);
        Assert.False(IsPaused(world));
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    [Fact]
    public void Home_from_the_pause_panel_opens_a_living_main_screen_whose_clock_runs_and_whose_gift_can_be_claimed()
    {
        var world = Scene(SceneNames.Level1Bölüm, new NoWalkers(5));
        Run(world, 0.5);   // half a second, lost with the scene
        Tap(world, Key.P);
        Find(world, "buton_ev").Require<Button>().Click();
        world.Frame(Frame);
        Assert.Equal(SceneNames.AnaEkran, world.Scenes.Current);

        // The characters' starts run play again, so the clock counts here; a fresh install's gift is ready.
        Run(world, 2.5);
        // The level was left with its clock at 0, so a scale of 1 shows that the pause did not
        // follow into the main screen.
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.Equal(saat.Format(-1, 59, 57), Find(world, "sayac").Require<Label>().Text);
        var claim = Find(world, "hediye al");
        Assert.True(claim.IsActive);
        Assert.False(Find(world, "hediye yazısı").IsActive);

        claim.Require<Button>().Click();
        world.Frame(Frame);
        Assert.Equal(1, world.Prefs.Get(Keys.Kazan));
        Assert.Equal(saat.Format(0, 59, 59), Find(world, "sayac").Require<Label>().Text);
        world.Frame(Frame);
        Assert.False(claim.IsActive);
        Assert.Equal(GiftClaim.WaitingCaption, Find(world, "hediye yazısı").Require<Label>().Text);
    }

    [Fact]
    public void Characters_of_all_eight_kinds_cross_the_main_screen_both_ways_and_leave_play_once_off_screen()
    {
        var world = Scene(SceneNames.AnaEkran, new RandomSource(11));
        var seen = new HashSet<string>();
        var directions = new HashSet<(string, bool)>();
        var most = 0;
        for (var i = 0; i < 240 * 30; i++)
        {
            world.Frame(1 / 30.0);
            // Those that walked off are parked, out of play, until their kind comes again.
            var characters = world.Objects.Where(o => o.IsActive && o.Get<karakter_animasyon>() is not null).ToList();
            most = Math.Max(most, characters.Count);
            foreach (var o in characters)
            {
                // Parked characters were filtered out above, so one that walks past 10.6 while
                // still in play fails here.
                Assert.InRange(o.Transform.Position.X, -10.6f, 10.6f);
                seen.Add(o.Name);
                directions.Add((o.Name, o.Require<karakter_animasyon>().yön));
            }
        }

        Assert.Equal(8, seen.Count);
        // Eight kinds times two directions give 16 pairs. Two may be missing, because random draws
        // need not bring every pair within 240 seconds.
        Assert.True(directions.Count >= 14, $"only {directions.Count} of 16 kinds and directions seen");
        Assert.InRange(most, 3, 12);
    }
}
