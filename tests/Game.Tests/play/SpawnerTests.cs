/*
 * Exercises the two spawners, which add up scaled frame time and, on reaching 6 seconds, draw a
 * number that picks one of eight templates to copy at their edge of the field. karakter_atması
 * copies to x = 10 and karakter_soldan_ataması to x = -10. ScriptedRandom supplies the draws in a
 * fixed order, so the tests can foretell the copies and their order in the world's object list.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Play;

public sealed class SpawnerTests
{
    /// <summary>
    /// A draw d picks place (d - 1) % 8 in this list, humans first, so the order has to match the
    /// fields assigned in AddSpawner.
    /// </summary>
    private static readonly string[] TemplateOrder =
        ["karakter-1", "karakter-2", "karakter-3", "karakter-4", "canavar-1", "canavar-2", "canavar-3", "canavar-4"];

    /// <summary>A spawner with eight empty templates named like the walkers', so copies are easy to tell apart.</summary>
    private static T AddSpawner<T>(GameHarness h) where T : Spawner, new()
    {
        // The build step does nothing, so copies neither move, touch nor disappear, and they can
        // be counted long after they were made.
        var t = TemplateOrder.Select(name => new Template(name, "Untagged", _ => { })).ToArray();
        var s = h.Object(typeof(T).Name).Add<T>();
        (s.insan1, s.insan2, s.insan3, s.insan4) = (t[0], t[1], t[2], t[3]);
        (s.canavar1, s.canavar2, s.canavar3, s.canavar4) = (t[4], t[5], t[6], t[7]);
        return s;
    }

    /// <summary>
    /// Copies are told from the spawner objects by their name ending. The tests rely on the world
    /// listing them in the order they were made.
    /// </summary>
    private static List<SceneObject> Copies(GameHarness h) =>
        h.World.Objects.Where(o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal)).ToList();

    /// <summary>Runs 60-per-second frames until something is copied; returns how many frames that took.</summary>
    private static int FramesUntilSpawn(GameHarness h, int limit = 2000)
    {
        var before = Copies(h).Count;
        for (var i = 1; i <= limit; i++)
        {
            h.Frame();
            if (Copies(h).Count > before) return i;
        }
        // The limit of 2000 frames is over 33 s, more than five periods. Running out gives -1,
        // which fails the callers' checks instead of looping for ever.
        return -1;
    }

    [Fact]
    public void Draws_1_5_and_32_copy_the_first_human_the_first_monster_and_the_fourth_monster_in_that_order()
    {
        // Draw 5 is place 4, the first monster; draw 32 is place 31 % 8 = 7, the fourth.
        var random = new ScriptedRandom(1, 5, 32);
        using var h = new GameHarness(random: random);
        AddSpawner<karakter_atması>(h);
        h.Start();

        // A frame of 6.0 s fills a whole period, so three frames give three spawns.
        h.Frames(3, 6.0);

        Assert.Equal(["karakter-1(Clone)", "canavar-1(Clone)", "canavar-4(Clone)"], Copies(h).Select(o => o.Name));
        Assert.All(random.Requests, r => Assert.Equal((1, 33), r));
    }

    [Fact]
    public void Every_draw_picks_the_template_of_its_place_in_the_eight()
    {
        using var h = new GameHarness(random: new ScriptedRandom([.. Enumerable.Range(1, 32)]));
        AddSpawner<karakter_soldan_ataması>(h);
        h.Start();

        h.Frames(32, 6.0);

        // Here i is the draw minus one, so the eight names come round four times over the 32
        // draws.
        var expected = Enumerable.Range(0, 32).Select(i => TemplateOrder[i % 8] + "(Clone)");
        Assert.Equal(expected, Copies(h).Select(o => o.Name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    public void A_draw_outside_1_to_32_copies_nothing_and_the_next_spawn_is_a_full_period_later(int draw)
    {
        using var h = new GameHarness(random: new ScriptedRandom(draw, 2));
        AddSpawner<karakter_atması>(h);
        h.Start();

        h.Frame(6.0);
        Assert.Empty(Copies(h));

        // The draw that copied nothing still used up its period: the count starts again from zero,
        // and 5.9 s is not enough for the next.
        h.Frame(5.9);
        Assert.Empty(Copies(h));
        h.Frame(0.1);
        Assert.Equal(["karakter-2(Clone)"], Copies(h).Select(o => o.Name));
    }

    [Fact]
    public void Each_side_copies_to_its_own_edge_on_the_walkers_line_unrotated_in_the_same_frames()
    {
        // One draw for each spawner, taken in the order they were added; both fall due in the same
        // frame.
        using var h = new GameHarness(random: new ScriptedRandom(3, 8));
        AddSpawner<karakter_atması>(h);
        AddSpawner<karakter_soldan_ataması>(h);
        h.Start();

        var frames = FramesUntilSpawn(h);

        var copies = Copies(h);
        Assert.Equal(2, copies.Count);
        Assert.Equal(new Vector3(10, 0, 0), copies[0].Transform.Position);
        Assert.Equal(new Vector3(-10, 0, 0), copies[1].Transform.Position);
        Assert.All(copies, c => Assert.Equal(Vector3.Zero, c.Transform.Rotation));
        Assert.True(frames > 0);
    }

    [Fact]
    public void At_60_frames_a_second_the_first_spawn_comes_in_the_frame_whose_summed_time_reaches_6_seconds()
    {
        using var h = new GameHarness(random: new ScriptedRandom(1, 1));
        AddSpawner<karakter_atması>(h);
        h.Start();

        // 360 frames of 1/60 s add up to 6 s.
        Assert.Equal(360, FramesUntilSpawn(h));
        // The time past the period is dropped: the next spawn is again 360 frames on.
        Assert.Equal(360, FramesUntilSpawn(h));
    }

    [Fact]
    public void Ten_seconds_at_time_scale_0_delay_the_next_spawn_by_ten_seconds()
    {
        using var h = new GameHarness(random: new ScriptedRandom(1));
        AddSpawner<karakter_atması>(h);
        h.Start();

        h.Frames(180); // 3 s of play
        h.TimeScale = 0;
        h.Frames(600); // 10 s frozen
        Assert.Empty(Copies(h));
        h.TimeScale = 1;

        // The 3 s counted before the freeze are kept and the frozen frames add nothing, so 180
        // more frames complete the 6 s.
        Assert.Equal(180, FramesUntilSpawn(h));
    }
}
