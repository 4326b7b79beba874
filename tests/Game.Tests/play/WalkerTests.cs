/*
 * Exercises walkers built from the real templates: hits and points, repair of changed looks and
 * movement, collisions, the lost game, direction and walking frames. A walker does its work in its
 * frame step, reading its public fields and the stored game-over flag, while collisions reach it
 * during a physics step. The tests therefore change a field, a flag or a position, run a frame or
 * a physics step, and look at the walker, its components and the stored values. Components step in
 * the order they were added, which decides who sees a flag in the frame it is written.
 */
using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Play;

public sealed class WalkerTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    private GameHarness NewHarness() => new(art);

    /// <summary>
    /// Single fails when no template, or more than one, has the name, so a test cannot run on the
    /// wrong kind.
    /// </summary>
    private static Template Named(GameHarness h, string name) => h.Templates.All.Single(t => t.Name == name);

    /// <summary>
    /// Template name, hits needed, points given. Monsters give 10 points for each life they start
    /// with; humans give 10 whether they have one life or two.
    /// </summary>
    public static TheoryData<string, int, int> Lives => new()
    {
        { "canavar-1", 3, 30 },
        { "canavar-2", 2, 20 },
        { "canavar-3", 1, 10 },
        { "canavar-4", 2, 20 },
        { "karakter-1", 1, 10 },
        { "karakter-2", 2, 10 },
        { "karakter-3", 2, 10 },
        { "karakter-4", 1, 10 },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void Each_hit_found_in_a_frame_costs_one_life_and_the_last_one_adds_the_kinds_points(string template, int hits, int points)
    {
        using var h = NewHarness();
        var o = h.Spawn(Named(h, template), 0);
        var walker = GameHarness.WalkerOf(o);
        h.Start();

        // Covers the hits before the last, and does not run for a kind with one life. For
        // canavar-1 it leaves 2 lives, then 1.
        for (var hit = 1; hit < hits; hit++)
        {
            walker.öldür = true;
            h.Frame();
            Assert.True(GameHarness.IsAlive(o), $"gone at hit {hit}");
            Assert.Equal(hits - hit, walker.can);
            // The walker lowers the flag as it counts the hit; left up, it would cost another life
            // in the next frame.
            Assert.False(walker.öldür);
        }
        // Points come only with the last hit.
        Assert.Equal(0, h.Get(Keys.ScoreSayı));

        walker.öldür = true;
        h.Frame();
        Assert.True(o.IsDestroyed);
        Assert.Equal(points, h.Get(Keys.ScoreSayı));

        // Further frames must not pay the points a second time for a walker that is gone.
        h.Frames(3);
        Assert.Equal(points, h.Get(Keys.ScoreSayı));
    }

    [Fact]
    public void A_hit_clip_raises_the_hit_flag_once_and_the_walker_counts_one_hit()
    {
        using var h = NewHarness();
        var o = h.Spawn(h.Templates.Canavar1, 0);
        var walker = GameHarness.WalkerOf(o);
        h.Start();

        o.Require<ClipPlayer>().Play("canavar_korona1");
        // Half a second. The walker starts with 3 lives, so 2 left means that the clip raised the
        // flag once and did not loop.
        h.Frames(30); // longer than the clip

        Assert.Equal(2, walker.can);
        Assert.False(walker.öldür);
        Assert.True(GameHarness.IsAlive(o));
    }

    [Fact]
    public void A_hit_flag_found_with_an_unknown_life_count_is_left_raised_and_the_walker_stays()
    {
        using var h = NewHarness();
        var o = h.Spawn(h.Templates.Canavar2, 0);
        var walker = GameHarness.WalkerOf(o);
        h.Start();
        // With no lives left to count down, the step takes neither the life nor the removal
        // branch, and so does not lower the flag either.
        walker.can = 0;
        walker.öldür = true;

        h.Frames(2);

        Assert.True(GameHarness.IsAlive(o));
        Assert.True(walker.öldür);
        Assert.Equal(0, h.Get(Keys.ScoreSayı));
    }

    [Fact]
    public void A_tint_is_undone_in_the_next_frame_without_a_pending_hit()
    {
        using var h = NewHarness();
        var o = h.Spawn(h.Templates.Karakter2, 0);
        h.Start();
        var renderer = o.Require<SpriteRenderer>();
        // No hit is pending, since öldür was not raised, so the step is free to put the colour
        // back to white.
        renderer.Color = new Color(0.5f, 1, 0.2f);

        h.Frame();

        Assert.Equal(Color.White, renderer.Color);
    }

    // A walker leaves its renderer, body and pips alone once it has set them, and the world reports
    // when anyone changes them: whatever is changed after it has walked a while is put right in the next frame.
    [Theory]
    [InlineData("tint")]
    [InlineData("tint, set twice in one frame")]
    [InlineData("mirror flag")]
    [InlineData("velocity")]
    [InlineData("gravity on its body")]
    [InlineData("walking speed")]
    [InlineData("lives")]
    public void A_walker_that_has_walked_a_while_puts_right_in_the_next_frame_what_anyone_changed_on_it(string change)
    {
        using var h = NewHarness();
        // A human that starts on the right walks left, mirrored.
        var o = h.Spawn(h.Templates.Karakter2, 3);
        var walker = GameHarness.WalkerOf(o);
        var renderer = o.Require<SpriteRenderer>();
        var body = o.Require<RigidBody>();
        h.Start();
        h.Frames(30);
        // Checks the settled state first, so that the same line at the end proves a repair and not
        // a change that never took hold.
        Assert.Equal((Color.White, true, new Vector2(-walker.hız, 0)), (renderer.Color, renderer.FlipX, body.Velocity));

        switch (change)
        {
            case "tint": renderer.Color = new Color(1, 0.2f, 0.2f); break;
            case "tint, set twice in one frame":
                renderer.Color = new Color(1, 0.2f, 0.2f);
                // The second write comes while the first is still waiting to be put right; the
                // result must be white all the same.
                renderer.Color = new Color(0.2f, 1, 0.2f);
                break;
            case "mirror flag": renderer.FlipX = false; break;
            case "velocity": body.Velocity = new Vector2(4, 1); break;
            case "gravity on its body": body.GravityScale = 1; break;
            // For speed and lives the new value stands and the rest follows it: the body's
            // velocity has to become -2.5.
            case "walking speed": walker.hız = 2.5f; break;
            case "lives": walker.can = 1; break;
        }
        // A frame with a physics step in it, so gravity has acted before the walker's frame step.
        h.PhysicsStep();

        Assert.Equal((Color.White, true, new Vector2(-walker.hız, 0)), (renderer.Color, renderer.FlipX, body.Velocity));
        // The first index is the kind, counted from 0, and the second the lives lost out of
        // karakter-2's two: 0 with both left, 1 after can was set to 1.
        Assert.Same(h.Art!.Art.Feedback.HumanPips[1][2 - walker.can], DrawnPips.Of(h.Art.Art, o));
    }

    [Fact]
    public void Two_monsters_that_touch_both_play_their_collision_clips_and_vanish_without_points()
    {
        using var h = NewHarness();
        // 0.4 units apart, the two shapes already overlap, so the first physics step reports the
        // touch.
        var left = h.Spawn(h.Templates.Canavar1, -0.2f);
        var right = h.Spawn(h.Templates.Canavar3, 0.2f);
        h.Start();
        // Taken before the step, because both walkers are destroyed in it and their clips are
        // looked at afterwards.
        var leftClips = left.Require<ClipPlayer>();
        var rightClips = right.Require<ClipPlayer>();

        h.PhysicsStep();

        Assert.True(left.IsDestroyed);
        Assert.True(right.IsDestroyed);
        // Vanishing in a collision is not a kill: it gives no points, and without a human involved
        // it does not end the game.
        Assert.Equal(0, h.Get(Keys.ScoreSayı));
        Assert.Equal(0, h.Get(Keys.Ölüm));
        // Each played its own collision clip first; the one played on it by the other ran on.
        Assert.Equal("çarpışma1", leftClips.Playing);
        Assert.Equal("çarpışma3", rightClips.Playing);
    }

    [Fact]
    public void A_monster_that_catches_someone_stops_its_frames_and_plays_its_catch_clip_but_walks_on()
    {
        using var h = NewHarness();
        var monster = h.Spawn(h.Templates.Canavar4, 0.3f);
        var walker = GameHarness.WalkerOf(monster);
        // A bare shape with the human tag, not a walker. It cannot set the game-over flag itself,
        // so the check at the end speaks for the monster alone.
        h.Touchable("a bystander", Walker.HumanTag, new Vector3(0, 0.45f, 0), new Vector2(0.3f, 0.3f));
        h.Start();

        h.PhysicsStep();
        // Being in a catch shows as geber at 0.
        Assert.Equal(0, walker.geber);
        var frame = monster.Require<SpriteRenderer>().Sprite;
        var x = monster.Transform.Position.X;

        // Half a second at one unit a second covers 0.5 units, and the check below asks for 0.4. A
        // walking frame lasts 0.04 s, so the picture would have changed if it were still running.
        h.Frames(10, 0.05);

        Assert.Same(frame, monster.Require<SpriteRenderer>().Sprite);
        Assert.Equal("canavar_karakter_ç4", monster.Require<ClipPlayer>().Playing);
        Assert.True(monster.Transform.Position.X < x - 0.4f, $"still at {monster.Transform.Position.X}");
        Assert.Equal(0, h.Get(Keys.Ölüm)); // the monster does not end the game itself
    }

    [Theory]
    [InlineData("karakter-1", "canavar-2")]
    [InlineData("karakter-3", "karakter-4")]
    public void A_human_touching_a_monster_or_a_human_loses_the_game_and_every_walker_goes(string first, string second)
    {
        using var h = NewHarness();
        var a = h.Spawn(Named(h, first), -0.2f);
        var b = h.Spawn(Named(h, second), 0.2f);
        // Too far away to touch anyone, so it can go only by seeing the game-over flag.
        var farAway = h.Spawn(h.Templates.Canavar1, 6);
        h.Start();

        // The touch sets Keys.Ölüm in the physics step, and the walkers' frame steps that follow
        // find it and remove them.
        h.PhysicsStep();

        Assert.Equal(1, h.Get(Keys.Ölüm));
        Assert.Equal(0, GameHarness.WalkerOf(a).geber);
        Assert.True(a.IsDestroyed && b.IsDestroyed && farAway.IsDestroyed);
        Assert.Equal(0, h.Get(Keys.ScoreSayı));
    }

    [Fact]
    public void With_the_game_lost_every_walker_is_gone_after_one_frame_step_even_a_new_one()
    {
        using var h = NewHarness();
        // 2.2 units apart, from -8 to 7.4, so that no two walkers touch and the flag alone removes
        // them.
        var walkers = h.Templates.All.Select((t, i) => h.Spawn(t, -8 + 2.2f * i)).ToList();
        h.Start();
        h.Set(Keys.Ölüm, 1);

        h.Frame();
        Assert.All(walkers, o => Assert.True(o.IsDestroyed, o.Name));

        // The flag is still at 1, so a walker made after the loss goes in its first frame.
        var late = h.Spawn(h.Templates.Karakter1, 10);
        h.Frame();
        Assert.True(late.IsDestroyed);
    }

    /// <summary>Writes the game-over flag in its frame step, once asked to; frame steps run in the order components were added.</summary>
    private sealed class FlagWriter : Component
    {
        /// <summary>
        /// Null means there is nothing to write, which keeps 0 usable as a value that takes the
        /// loss back.
        /// </summary>
        public int? Write;

        protected override void OnFrame()
        {
            if (Write is { } value) Prefs.Set(Keys.Ölüm, value);
            // Cleared after the step, so one request writes in one frame only and a later frame is
            // not disturbed.
            Write = null;
        }
    }

    [Fact]
    public void A_game_over_written_earlier_in_a_frame_is_seen_by_the_walkers_after_it_in_that_frame()
    {
        using var h = NewHarness();
        // The order of creation is the order of the frame steps, and the test rests on it: before,
        // lose, between, undo, after.
        var before = h.Spawn(h.Templates.Karakter1, -4);
        var lose = h.Object("lose").Add<FlagWriter>();
        var between = h.Spawn(h.Templates.Canavar2, 0);
        var undo = h.Object("undo").Add<FlagWriter>();
        var after = h.Spawn(h.Templates.Karakter3, 4);
        h.Start();
        // Lets the walkers settle into plain walking first, so the flag has to be noticed in the
        // middle of play and not just on starting.
        h.Frames(3);

        // Lost and at once undone within one frame: only the walker between the two writes saw it.
        lose.Write = 1;
        undo.Write = 0;
        h.Frame();
        Assert.True(GameHarness.IsAlive(before));
        Assert.True(between.IsDestroyed);
        Assert.True(GameHarness.IsAlive(after));

        // Now the loss stays. The walker after the writer goes in this frame; the one before it
        // has already stepped and sees the flag one frame later.
        lose.Write = 1;
        h.Frame();
        Assert.True(GameHarness.IsAlive(before));
        Assert.True(after.IsDestroyed);
        h.Frame();
        Assert.True(before.IsDestroyed);
    }

    /// <summary>
    /// Template, starting x, direction walked and whether the picture is mirrored. Unmirrored,
    /// monsters look left and humans right, so the two groups need opposite flags for the same
    /// direction.
    /// </summary>
    public static TheoryData<string, float, float, bool> Facing()
    {
        var data = new TheoryData<string, float, float, bool>();
        foreach (var name in new[] { "canavar-1", "canavar-2", "canavar-3", "canavar-4" })
        {
            data.Add(name, 10, -1, false);
            data.Add(name, -10, 1, true);
        }
        foreach (var name in new[] { "karakter-1", "karakter-2", "karakter-3", "karakter-4" })
        {
            data.Add(name, 10, -1, true);
            data.Add(name, -10, 1, false);
        }
        data.Add("canavar-1", 0, 1, true); // x = 0 is not the right side: the template's direction stands
        return data;
    }

    [Theory]
    [MemberData(nameof(Facing))]
    public void A_walker_walks_toward_the_other_side_at_one_unit_a_second_and_faces_its_way(string template, float x, float direction, bool mirrored)
    {
        using var h = NewHarness();
        var o = h.Spawn(Named(h, template), x);
        h.Start();

        // 50 steps of 0.02 s.
        h.PhysicsStep(50); // one second

        Assert.Equal(new Vector2(direction, 0), o.Require<RigidBody>().Velocity);
        // One step moves a walker 0.02 units, so the tolerance of 0.03 allows for one step more or
        // less.
        Assert.Equal(x + direction, o.Transform.Position.X, 0.03f);
        // No gravity may act on a walker; it has to stay on its line.
        Assert.Equal(0, o.Transform.Position.Y);
        Assert.Equal(mirrored, o.Require<SpriteRenderer>().FlipX);
    }

    [Fact]
    public void A_walker_that_starts_while_the_game_is_frozen_sets_the_time_scale_back_to_1()
    {
        using var h = NewHarness();
        h.TimeScale = 0;
        h.Spawn(h.Templates.Karakter4, 10);

        // Start alone is enough: no frame has to pass, which matters because a frozen game has no
        // physics steps that could undo the freeze.
        h.Start();

        Assert.Equal(1, h.TimeScale);
    }

    /// <summary>
    /// The numbers are places in animasyon, one for each frame run, beginning with 0 in the first.
    /// Going back and forth shows the end pictures once at each turn, so 3 is followed by 2 and 0
    /// by 1.
    /// </summary>
    [Theory]
    [InlineData("canavar-1", new[] { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2 })] // back and forth
    [InlineData("canavar-2", new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0 })] // loop
    public void The_walking_frames_follow_the_kinds_mode(string template, int[] expected)
    {
        using var h = NewHarness();
        var o = h.Spawn(Named(h, template), 10);
        var walker = GameHarness.WalkerOf(o);
        var renderer = o.Require<SpriteRenderer>();
        h.Start();
        var shown = new List<int>();

        // Each 0.05 s frame passes the 0.04 s a walking frame lasts.
        for (var i = 0; i < expected.Length; i++)
        {
            h.Frame(0.05);
            // A picture that is not among the walking frames gives -1 and fails the comparison.
            shown.Add(Array.IndexOf(walker.animasyon, renderer.Sprite));
        }

        Assert.Equal(expected, shown);
    }

    [Fact]
    public void At_60_frames_a_second_the_walking_frame_changes_every_third_frame_and_stands_still_while_frozen()
    {
        using var h = NewHarness();
        var o = h.Spawn(h.Templates.Canavar2, 10);
        var walker = GameHarness.WalkerOf(o);
        h.Start();
        var changes = new List<int>();
        // Two frames make 0.033 s, short of 0.04, and the third makes 0.05. The 0.01 s left over
        // is dropped: carried on, it would bring the next change in frame 5 and not in frame 6.
        for (var i = 1; i <= 9; i++)
        {
            var before = walker.sayac;
            h.Frame();
            if (walker.sayac != before) changes.Add(i);
        }
        Assert.Equal([3, 6, 9], changes);

        h.TimeScale = 0;
        var frozenAt = walker.sayac;
        // At time scale 0 frames add no time, so the counter must stay where it was however many
        // run.
        h.Frames(10);
        Assert.Equal(frozenAt, walker.sayac);
    }
}
