using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>Loads the real scenes headless and plays them: win a level, lose one.</summary>
public class PlaySceneTests
{
    private static readonly GameArt Art = GameArt.Create();

    private static World PlayScene(RandomSource random, Log? log = null)
    {
        var world = new World(new WorldOptions { Random = random, Log = log });
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(SceneNames.Level1Bölüm);
        return world;
    }

    private static void Run(World world, double seconds, Action? beforeEachFrame = null)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            beforeEachFrame?.Invoke();
            world.Frame(1 / 60.0);
        }
    }

    private static void Tap(World world, Key key)
    {
        world.Input.PressKey(key);
        world.Frame(1 / 60.0);
        world.Input.ReleaseKey(key);
        world.Frame(1 / 60.0);
    }

    private static IEnumerable<SceneObject> Walkers(World world) =>
        world.Objects.Where(o => o.Get<Walker>() is not null);

    [Fact]
    public void A_player_who_protects_the_humans_and_poisons_the_monsters_wins_the_level()
    {
        // One walker at a time: a three-life monster from the right, then a two-life human from the left.
        var draws = new List<int>();
        for (var i = 0; i < 20; i++) draws.AddRange(i % 2 == 0 ? [5, 0] : [0, 2]);
        var world = PlayScene(new ScriptedDraws([.. draws]));
        var bot = new PlayBot(world, Art);

        for (var frame = 0; frame < 60 * 150 && world.Prefs.Get(Keys.Başlat) != 2; frame++) bot.Step();

        Assert.True(world.Prefs.Get(Keys.Başlat) == 2,
            $"score {world.Prefs.Get(Keys.ScoreSayı)}, lost {world.Prefs.Get(Keys.Ölüm)}, time {world.Clock.Time:0.0}");
        Assert.Equal(0, world.Prefs.Get(Keys.Ölüm));
        Assert.True(world.Prefs.Get(Keys.ScoreSayı) >= 300);
        Assert.Equal(world.Prefs.Get(Keys.ScoreSayı), world.Prefs.Get(Keys.HighScore));
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.True(world.Find("level_complete")!.IsActive);

        Tap(world, Key.Enter);   // the level-complete panel's next-level button

        Assert.Equal(1, world.Prefs.Get(Keys.KayıtlıLevel));
        Assert.Equal("Level 2", world.Prefs.Get(Keys.LevelText));
        Assert.Equal(0, world.Prefs.Get(Keys.ScoreSayı));
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.True(world.Prefs.Get(Keys.HighScore) >= 300);
    }

    /// <summary>Steers under the one human coming from the right and drops a poisoning capsule on it.</summary>
    private static void PoisonTheHuman(World world)
    {
        Tap(world, Key.Digit2);                           // poisoning capsules
        Run(world, 7.5);                                  // the human walks into the launcher's reach
        var human = Walkers(world).Single();
        while (world.Find("fırlatıcı")!.Transform.Position.X < human.Transform.Position.X - 0.3f)
        {
            world.Input.PressKey(Key.Right);
            world.Frame(1 / 60.0);
        }
        world.Input.ReleaseKey(Key.Right);
        Tap(world, Key.Space);
        Run(world, 0.5);
    }

    [Fact]
    public void A_poisoning_capsule_on_a_human_loses_the_game_clears_the_field_and_asks_for_an_interstitial()
    {
        var world = PlayScene(new ScriptedDraws(1, 0));   // one human from the right
        PoisonTheHuman(world);

        Assert.Equal(1, world.Prefs.Get(Keys.Ölüm));
        AssertLostAndFrozen(world);
    }

    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Debug)]
    public void A_game_steered_lost_and_left_writes_nothing_at_the_default_level_and_only_single_events_at_debug(LogLevel level)
    {
        var log = new Log(level);
        var lines = new MemoryLogSink();
        lines.Attach(log);
        var world = PlayScene(new ScriptedDraws(1, 0), log);

        PoisonTheHuman(world);   // steering logs every physics step, the capsule its count of poisoned humans
        Run(world, 2);
        Tap(world, Key.Enter);   // game over's button logs its click

        var texts = lines.Texts().ToList();
        if (level == LogLevel.Info)
        {
            Assert.Empty(texts);
            return;
        }
        Assert.Contains("0", texts);
        Assert.Contains("tıklandı", texts);
        Assert.Equal(texts.Distinct(), texts);   // nothing written frame after frame
    }

    [Fact]
    public void Two_humans_meeting_lose_the_game()
    {
        var world = PlayScene(new ScriptedDraws(1, 2));   // a human from each side
        Run(world, 17);   // spawned at 6 s, they meet in the middle 10 s later
        Assert.Equal(1, world.Prefs.Get(Keys.Ölüm));
        AssertLostAndFrozen(world);
        Assert.Equal(0, world.Prefs.Get(Keys.ScoreSayı));
    }

    private static void AssertLostAndFrozen(World world)
    {
        // The game-over clip runs out, raises the freeze flag, and the next physics step freezes play.
        Run(world, 2);
        Assert.Empty(Walkers(world));
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.Equal(1, world.Prefs.Get(Keys.GeçişAktif));
        Assert.True(world.Find("game_over")!.IsActive);
        Assert.False(world.Find("oyun_canvas")!.IsActive);
        Assert.Equal(0, world.Prefs.Get(Keys.KayıtlıLevel));

        Tap(world, Key.Enter);   // the game-over panel's button goes back to the main screen
        Assert.Equal(SceneNames.AnaEkran, world.Scenes.Current);
        Assert.Equal(0, world.Prefs.Get(Keys.Ölüm));
    }

    [Fact]
    public void Every_scene_builds_with_all_its_references_set()
    {
        var world = new World();
        world.Services.Set(new GameConfig { DeveloperMode = true });
        CapsuleGuardGame.Install(world, Art);
        foreach (var name in world.Scenes.Names)
        {
            world.LoadSceneNow(name);
            world.Frame(1 / 60.0);
            Assert.Equal(name, world.Scenes.Current);
        }
    }

    [Fact]
    public void Play_on_the_main_screen_opens_the_play_scene_at_the_saved_level()
    {
        var world = new World();
        world.Prefs.Set(Keys.KayıtlıLevel, 4);
        world.Prefs.Set(Keys.Talimat, 1);   // the how-to-play panel was seen and stays closed
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(world.Scenes.FirstScene!);
        Assert.Equal(SceneNames.AnaEkran, world.Scenes.Current);
        world.Frame(1 / 60.0);

        Tap(world, Key.Enter);

        Assert.Equal(SceneNames.Level1Bölüm, world.Scenes.Current);
        world.Frame(1 / 60.0);
        Assert.Equal("Level 5", world.Prefs.Get(Keys.LevelText));
    }
}
