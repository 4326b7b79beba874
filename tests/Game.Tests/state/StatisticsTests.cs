/*
 * Checks the lifetime counters, first against a full headless session and then in small tables for
 * the arithmetic. The session test does not trust the counters: it derives the expected numbers
 * from the sounds RecordingAudio captured, the saved loss cause and the clock time spent in the
 * play scene. Scripted draws replace the random source, so the session runs the same way each
 * time. The tables cover the limits of Statistics.Count, HitPercent and Duration.
 */
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Composition;

namespace CapsuleGuard.Game.Tests.State;

public sealed class StatisticsTests
{
    /// <summary>
    /// The world is installed with this same instance, which the count by sound reference below
    /// depends on.
    /// </summary>
    private static readonly GameArt Art = GameArt.Create();

    /// <summary>
    /// A whole session headless: the gift claimed on the main screen, Play, a level won by the bot,
    /// the next level left to the walkers until a human is lost. What the session did is read off
    /// what it played and showed (its sounds, its scenes, its clock), and the counters must agree.
    /// </summary>
    [Fact]
    public void A_played_session_is_counted_as_it_happened()
    {
        // Builds 80 draws by alternating the pairs 5, 0 and 0, 2.
        var draws = new List<int>();
        for (var i = 0; i < 40; i++) draws.AddRange(i % 2 == 0 ? [5, 0] : [0, 2]);
        var audio = new RecordingAudio();
        using var world = new World(new WorldOptions { Random = new ScriptedDraws([.. draws]), Audio = audio });
        world.Prefs.Set(Keys.Giriş, 8);
        world.Prefs.Set(Keys.Talimat, 1);
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(SceneNames.AnaEkran);
        var playSeconds = 0.0;
        // Adds clock time only for frames that began in the play scene. The scene is read before
        // the frame runs, because the frame itself may load another one.
        void Frame()
        {
            var before = world.Clock.Time;
            var inPlay = world.Scenes.Current == SceneNames.Level1Bölüm;
            world.Frame(1 / 60.0);
            if (inPlay) playSeconds += world.Clock.Time - before;
        }
        void Tap(Key key)
        {
            world.Input.PressKey(key);
            Frame();
            world.Input.ReleaseKey(key);
            Frame();
        }

        Frame();
        world.Find("hediye al")!.Require<Button>().Click();   // the first gift is ready at once
        Frame();
        Tap(Key.Enter);                                          // Play
        var bot = new PlayBot(world, Art);
        for (var f = 0; f < 60 * 150 && world.Prefs.Get(Keys.Başlat) != 2; f++)
        {
            var before = world.Clock.Time;
            // Step runs the world's frame itself, so this loop calls no Frame and has to add up
            // the play time on its own.
            bot.Step();
            playSeconds += world.Clock.Time - before;
        }
        // Tells a win from a loop that merely ran into its limit of 150 s.
        Assert.Equal(2, world.Prefs.Get(Keys.Başlat));
        Tap(Key.Enter);                                          // Next Level
        // No bot now: the walkers are left alone for up to 120 s until a human is lost.
        for (var f = 0; f < 60 * 120 && world.Prefs.Get(Keys.Ölüm) != 1; f++) Frame();
        Assert.Equal(1, world.Prefs.Get(Keys.Ölüm));
        var cause = (LossCause)world.Prefs.Get(Keys.ÖlümNedeni);

        // Matches by reference, so two sounds with equal content would still be counted apart.
        int Played(Sound sound) => audio.Played.Count(s => ReferenceEquals(s, sound));
        var sounds = Art.Sounds;
        // Two games, because Next Level starts a second one. A hit is either a protecting or a
        // poisoning one, so both sounds are added, and the saved cause decides which loss counter
        // is 1.
        var expected = new Dictionary<IntKey, int>
        {
            [Statistics.GamesPlayed] = 2,
            [Statistics.LevelsCompleted] = 1,
            [Statistics.GiftsClaimed] = 1,
            [Statistics.RewardsEarned] = 0,
            [Statistics.CapsulesFired] = Played(sounds.Fire),
            [Statistics.CapsulesHit] = Played(sounds.ProtectHit) + Played(sounds.PoisonHit),
            [Statistics.HumansProtected] = Played(sounds.HumanLeaves),
            [Statistics.MonstersPoisoned] = Played(sounds.MonsterDies),
            [Statistics.LostPoisonedHuman] = cause == LossCause.PoisonedHuman ? 1 : 0,
            [Statistics.LostMonsterCaughtHuman] = cause == LossCause.MonsterCaughtHuman ? 1 : 0,
            [Statistics.LostHumansMet] = cause == LossCause.HumansMet ? 1 : 0,
            [Statistics.LostOther] = 0,
        };
        Assert.All(expected, pair => Assert.True(pair.Value == world.Prefs.Get(pair.Key),
            $"{pair.Key}: counted {world.Prefs.Get(pair.Key)}, the session did {pair.Value}"));
        // Without this, a session in which nothing happened would pass with zeros on both sides.
        Assert.True(Played(sounds.Fire) > 0 && Played(sounds.HumanLeaves) > 0 && Played(sounds.MonsterDies) > 0);
        // The counter holds whole seconds, so one second either way is allowed: 90.6 s played
        // accepts 89 to 91.
        Assert.InRange(world.Prefs.Get(Statistics.SecondsPlayed), (int)playSeconds - 1, (int)playSeconds + 1);

        // Leaving counts the part of a second left over, and nothing is counted twice.
        world.LoadScene(SceneNames.AnaEkran);
        // LoadScene only asks for the scene; this frame carries out the change and lets the play
        // scene's leftover time be counted.
        Frame();
        Assert.Equal(2, world.Prefs.Get(Statistics.GamesPlayed));
        Assert.Equal(1, world.Prefs.Get(Statistics.LevelsCompleted));
        Assert.InRange(world.Prefs.Get(Statistics.SecondsPlayed), (int)playSeconds - 1, (int)playSeconds + 1);
    }

    /// <summary>
    /// Near the top the sum is held at int.MaxValue instead of wrapping. A negative stored value is
    /// treated as 0 before adding, so -7 plus 1 gives 1, not -6.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(41, 2, 43)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(-7, 1, 1)]
    public void A_counter_stops_at_its_largest_value_and_a_negative_one_starts_again_from_nought(int stored, int added, int expected)
    {
        var prefs = Engine.Prefs.PreferenceStore.InMemory();
        prefs.Set(Statistics.CapsulesFired, stored);

        Statistics.Count(prefs, Statistics.CapsulesFired, added);

        Assert.Equal(expected, prefs.Get(Statistics.CapsulesFired));
    }

    /// <summary>
    /// Rounds to the nearest percent: 2 of 3 is 66.7 and gives 67. Nothing fired gives 0 instead of
    /// a division by zero, 12 hits of 10 are held at 100, and a negative hit count gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 2, 67)]
    [InlineData(10, 12, 100)]
    [InlineData(8, -1, 0)]
    public void The_share_that_hit_is_a_whole_percent_within_0_and_100(int fired, int hit, int percent) =>
        Assert.Equal(percent, Statistics.HitPercent(fired, hit));

    /// <summary>
    /// Smaller units are padded to two digits, and seconds drop out once there are hours: 7325 s is
    /// 2 h, 2 min and 5 s, shown without the 5 s.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59, "59 s")]
    [InlineData(61, "1 min 01 s")]
    [InlineData(7325, "2 h 02 min")]
    public void Time_played_reads_in_hours_minutes_and_seconds(int seconds, string shown) =>
        Assert.Equal(shown, Statistics.Duration(seconds));
}
