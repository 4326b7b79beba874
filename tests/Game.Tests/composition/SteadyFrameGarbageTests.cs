using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>
/// Steady frames make no garbage: the bytes a frame allocates on its thread are counted exactly, so a
/// frame that makes a string, a closure or a copy of a walker shows at once. The scenes are the real
/// ones, headless; what the host adds to drawing them is the benchmark's to measure.
/// </summary>
[Collection(nameof(SteadyFrameGarbageTests))]
public class SteadyFrameGarbageTests
{
    private const double Frame = 1 / 60.0;
    private static readonly GameArt Art = GameArt.Create();

    public static TheoryData<string> StillScenes => [.. SceneCatalogue.Names.Where(name => name != SceneNames.Level1Bölüm)];

    private static World Open(string scene, int seed = 1)
    {
        var world = new World(new WorldOptions { Seed = seed });
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(scene);
        return world;
    }

    private static long FrameBytes(World world)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Frame(Frame);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [MemberData(nameof(StillScenes))]
    public void A_steady_frame_of_the_main_screen_or_a_menu_makes_no_garbage(string scene)
    {
        using var world = Open(scene);
        // Ten seconds in: the main screen's characters have come in and gone off, the clock has ticked.
        for (var i = 0; i < 600; i++) world.Frame(Frame);

        var bytes = 0L;
        for (var i = 0; i < 1200; i++) bytes += FrameBytes(world);

        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_main_screen_left_open_for_minutes_makes_no_garbage_as_its_characters_come_and_go(int seed)
    {
        using var world = Open(SceneNames.AnaEkran, seed);
        for (var i = 0; i < 600; i++) world.Frame(Frame);

        // Five minutes: a hundred characters, of kinds drawn at random, some of one kind close behind another.
        var bytes = 0L;
        for (var i = 0; i < 5 * 60 * 60; i++) bytes += FrameBytes(world);

        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Play_makes_no_garbage_while_walkers_come_meet_and_go_until_the_game_is_lost(int seed)
    {
        using var world = Open(SceneNames.Level1Bölüm, seed);
        // A first game to its end: the world's lists grow to what a game needs once, as in a session.
        PlayUntilLost(world, _ => { });
        world.LoadSceneNow(SceneNames.Level1Bölüm);
        // Past the new game's starts.
        for (var i = 0; i < 60; i++) world.Frame(Frame);

        var bytes = 0L;
        var standing = new HashSet<SceneObject>();
        var came = 0;
        var log = new List<string>();
        var steady = PlayUntilLost(world, frameBytes =>
        {
            if (frameBytes != 0) log.Add($"{frameBytes} bytes at {world.Clock.Time:F2} s");
            bytes += frameBytes;
            foreach (var o in world.Objects)
                if (o.Get<Walker>() is not null && !o.IsDestroyRequested && standing.Add(o)) came++;
            standing.RemoveWhere(o => o.IsDestroyed || o.IsDestroyRequested);
        });

        Assert.True(came >= 3, $"{came} walkers came in {steady} frames");
        Assert.True(bytes == 0, string.Join("; ", log));
    }

    [Fact]
    public void Play_makes_no_garbage_while_the_score_the_best_score_and_the_points_in_the_air_change_every_frame()
    {
        using var world = Open(SceneNames.Level1Bölüm);
        // A first game to its end grows the world's lists, as in a session.
        PlayUntilLost(world, _ => { });
        world.LoadSceneNow(SceneNames.Level1Bölüm);
        var popups = world.Objects.Select(o => o.Get<ScorePopups>()).Single(p => p is not null)!;
        var score = 0;
        long Step()
        {
            // Under the level's target, so the level goes on: up and down again, a new best on the way up.
            score = 100 + (score + 1) % 150;
            world.Prefs.Set(Keys.ScoreSayı, score);
            var before = GC.GetAllocatedBytesForCurrentThread();
            popups.Show(10 + score % 7 * 10, new Vector3(score % 5, 0, 0), isHuman: score % 2 == 0);
            world.Frame(Frame);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Past the starts, every number once at the longest it gets.
        for (var i = 0; i < 200; i++) Step();

        var bytes = 0L;
        var steady = 0;
        var log = new List<string>();
        for (; steady < 900; steady++)
        {
            var frameBytes = Step();
            // The frame that loses the game puts up its panel and its texts: not a steady frame.
            if (world.Prefs.Get(Keys.Ölüm) != 0) break;
            if (frameBytes != 0) log.Add($"{frameBytes} bytes at score {score}");
            bytes += frameBytes;
        }

        Assert.True(steady > 600, $"the game was lost after {steady} frames");
        Assert.True(popups.ShowingCount > 0);
        Assert.Contains(world.Objects, o => o.Get<Engine.UI.Label>()?.Text == "Score:" + score);
        Assert.True(bytes == 0, string.Join("; ", log));
    }

    [Theory]
    [InlineData(500)]
    // The benchmark's largest: its lists and pools fill up only after a minute or two.
    [InlineData(10_000)]
    public void A_crowd_in_view_plays_for_minutes_without_garbage_once_it_has_settled(int walkers)
    {
        // The benchmark's crowd: humans protected by a capsule every few frames, monsters crashing in
        // every lane, every walker that goes made again, the score and its popups changing all along.
        using var world = Open(SceneNames.Level1Bölüm);
        CrowdInView.Fill(world, walkers);
        for (var i = 0; i < 600; i++) world.Frame(Frame);

        var bytes = 0L;
        var log = new List<string>();
        for (var i = 0; i < 2 * 60 * 60; i++)
        {
            var frameBytes = FrameBytes(world);
            if (frameBytes != 0) log.Add($"{frameBytes} bytes at {world.Clock.Time:F1} s");
            bytes += frameBytes;
        }

        Assert.True(world.Prefs.Get(Keys.ScoreSayı) > 0);
        Assert.True(bytes == 0, string.Join("; ", log));
    }

    /// <summary>Plays frames until the game is lost (two minutes at most), handing on each steady frame's bytes; returns how many there were.</summary>
    private static int PlayUntilLost(World world, Action<long> steadyFrame)
    {
        var steady = 0;
        for (var i = 0; i < 60 * 120 && world.Prefs.Get(Keys.Ölüm) == 0; i++)
        {
            var frameBytes = FrameBytes(world);
            // The frame that loses the game puts up its panel and its texts: not a steady frame.
            if (world.Prefs.Get(Keys.Ölüm) != 0) break;
            steadyFrame(frameBytes);
            steady++;
        }
        return steady;
    }
}

/// <summary>Counted alone: tests running beside these would be seen in the bytes of a frame.</summary>
[CollectionDefinition(nameof(SteadyFrameGarbageTests), DisableParallelization = true)]
public sealed class SteadyFrameGarbageCollection;
