/*
 * Tests how a walking character picks its speed, direction, mirroring and picture, and then how a
 * parade sends such characters across the screen and uses them again. Character puts one walker
 * into a harness, and the test starts it and moves time on in physics steps, 50 to a second, so
 * positions follow from speed times time. The parade tests script the random draws, two for each
 * copy, and record each object their template builds, which tells a reused walker from a new one.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Play;

public sealed class CharacterAnimatorTests
{
    private static readonly Sprite[] Frames = [GameHarness.Pixel("f0"), GameHarness.Pixel("f1"), GameHarness.Pixel("f2"), GameHarness.Pixel("f3")];

    /// <summary>
    /// The renderer and body are added before the component that uses them. The kind callback runs
    /// last and before Start, so what it sets replaces the values given here.
    /// </summary>
    private static karakter_animasyon Character(GameHarness h, float x, Action<karakter_animasyon>? kind = null, string tag = Walker.HumanTag)
    {
        var o = h.Object("karakter", new Vector3(x, 0, 0), tag);
        o.Add<SpriteRenderer>();
        o.Add<RigidBody>();
        var c = o.Add<karakter_animasyon>();
        c.animasyon = Frames;
        c.karakter = o;
        kind?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Rows with two flags show which one wins: köpek with insan_yasli gives 2.0, not 1.0, and
    /// kabuklu with kutu gives 1.5, not 1.0.
    /// </summary>
    public static TheoryData<string[], float> Kinds => new()
    {
        { ["köpek"], 2.0f },
        { ["köpek", "insan_yasli"], 2.0f },   // the dog comes first
        { ["insan_genc"], 1.5f },
        { ["insan_orta"], 1.5f },
        { ["insan_yasli"], 1.0f },
        { ["insan_yasli", "kabuklu"], 1.0f },
        { ["kabuklu"], 1.5f },
        { ["kabuklu", "kutu"], 1.5f },
        { ["kutu"], 1.0f },
        { ["uçan"], 1.0f },
        { ["örümcek"], 1.5f },
        { [], 0.7f },                          // no kind: the scene's speed
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_first_raised_kind_flag_decides_the_walking_speed(string[] flags, float speed)
    {
        using var h = new GameHarness();
        // Flags are set by field name through reflection, so renaming one of these fields breaks
        // its rows at run time, not at compile time.
        var c = Character(h, -5, c =>
        {
            c.hız = 0.7f;
            foreach (var flag in flags)
                typeof(karakter_animasyon).GetField(flag)!.SetValue(c, true);
        });
        h.Start();

        h.PhysicsStep(50);   // one second

        Assert.Equal(speed, c.hız);
        // Starting left of the middle it walks right: a dog goes from -5 to -3 in the second. The
        // tolerance of 0.03 is less than one step at that speed, 0.04.
        Assert.Equal(-5 + speed, c.karakter.Transform.Position.X, 0.03f);
    }

    /// <summary>
    /// The side it starts on sets the direction: from 4 it walks left, from -4 right. The tag
    /// decides the mirroring: humans are flipped when walking left, monsters when walking right.
    /// </summary>
    [Theory]
    [InlineData(Walker.HumanTag, 4, -1, true)]
    [InlineData(Walker.HumanTag, -4, 1, false)]
    [InlineData(Walker.MonsterTag, 4, -1, false)]
    [InlineData(Walker.MonsterTag, -4, 1, true)]
    public void A_character_walks_toward_the_other_side_and_faces_its_way_by_its_tag(string tag, float x, float direction, bool mirrored)
    {
        using var h = new GameHarness();
        var c = Character(h, x, tag: tag);
        // Stopped before Start on purpose, to show that starting the character sets time going
        // again.
        h.TimeScale = 0;
        h.Start();
        Assert.Equal(1, h.TimeScale);   // its start runs play again

        h.PhysicsStep();

        Assert.Equal(new Vector2(direction, 0), c.fizik.Velocity);
        Assert.Equal(mirrored, c.spriteRenderer.FlipX);
    }

    [Fact]
    public void Its_frames_change_every_third_physics_step_whatever_the_frame_rate()
    {
        using var fast = new GameHarness();
        using var slow = new GameHarness();
        var a = Character(fast, 0);
        var b = Character(slow, 0, c => c.tek_tur = true);
        fast.Start();
        slow.Start();

        // Both harnesses cover the same half second (30/60 and 5 × 0.1), so a picture change tied
        // to frames instead of physics steps would leave the two at different points.
        fast.Frames(30, 1 / 60.0);   // 25 physics steps in 30 frames
        slow.Frames(5, 0.1);         // 25 physics steps in 5 frames

        // 8 changes in 25 steps: back and forth 0,1,2,3,2,1,0,1 leaves 2 next; the loop leaves 0.
        Assert.Equal((2, true), (a.sayac, a.ilerigeri));
        Assert.Equal(0, b.sayac);
        // sayac is the index to be shown next, so the picture on screen is the one before it in
        // the walk: 1 for the back and forth, 3 for the loop, which has just wrapped to 0.
        Assert.Same(Frames[1], a.spriteRenderer.Sprite);
        Assert.Same(Frames[3], b.spriteRenderer.Sprite);
    }

    [Fact]
    public void Frozen_it_neither_moves_nor_animates_nor_logs()
    {
        using var h = new GameHarness();
        var c = Character(h, -2);
        h.Start();
        // Set after Start, which would otherwise put the time scale back to 1.
        h.TimeScale = 0;
        h.LogLines.Clear();

        h.Frames(60);

        Assert.Equal(-2, c.karakter.Transform.Position.X);
        Assert.Equal(0, c.sayac);
        Assert.Empty(h.LogLines.Lines);
    }

    [Fact]
    public void Each_character_writes_one_trace_line_a_physics_step()
    {
        using var h = new GameHarness();
        Character(h, -2);
        Character(h, 2);
        h.Start();
        h.LogLines.Clear();

        h.PhysicsStep(10);

        // Two characters over ten steps make 20 lines, so each writes its own.
        Assert.Equal(20, h.LogLines.Lines.Count(l => l.Text == "selammsss"));
        Assert.All(h.LogLines.Lines, l => Assert.Equal(LogLevel.Trace, l.Level));
    }

    [Fact]
    public void The_parade_brings_kinds_in_on_both_edges_and_they_leave_play_once_off_the_far_side()
    {
        // Draws: kind, then side (0 = left), for each copy.
        using var h = new GameHarness(random: new ScriptedRandom(1, 0, 0, 1));
        var made = new List<SceneObject>();
        // The body runs when a copy is built, so the list holds the copies in the order they came.
        Template Kind(string name) => new(name, Walker.HumanTag, o =>
        {
            made.Add(o);
            o.Add<SpriteRenderer>();
            o.Add<RigidBody>();
            var c = o.Add<karakter_animasyon>();
            (c.animasyon, c.karakter, c.köpek) = (Frames, o, true);
            o.Add<OffScreenRemover>();
        });
        var parade = h.Object("parade").Add<CharacterParade>();
        // The number beside each kind is the height it walks at: the bird enters at Y 2.
        parade.kinds = [new ParadeKind(Kind("dog"), 0), new ParadeKind(Kind("bird"), 2)];
        parade.PeriodSeconds = 3;

        // 155 steps are 3.1 s, just past the period of 3, so the bird has walked only a little way
        // in from the edge.
        h.PhysicsStep(155);   // a little over 3 s: the first copy
        Assert.Equal("bird(Clone)", made.Single().Name);
        Assert.Equal(2, made[0].Transform.Position.Y);
        Assert.InRange(made[0].Transform.Position.X, -CharacterParade.EdgeX, -9f);   // from the left edge, walking right

        h.PhysicsStep(150);
        Assert.Equal("dog(Clone)", made[1].Name);
        Assert.InRange(made[1].Transform.Position.X, 9f, CharacterParade.EdgeX);
        // Switched off so that no third copy comes; the script holds draws for two.
        parade.Owner.SetActive(false);

        // Both walk at 2 a second: 20.3 units take a little over 10 s.
        h.PhysicsStep(50 * 10);
        // Ten seconds take the dog about 20 units, just short of the crossing; the next second
        // carries it past the limit.
        Assert.True(GameHarness.IsAlive(made[1]));
        h.PhysicsStep(50 * 1);
        // Parked by the parade for another crossing: out of play, neither drawn nor moved.
        Assert.False(made[0].IsActive);
        Assert.False(made[1].IsActive);
    }

    [Fact]
    public void A_character_that_walked_off_comes_back_as_the_next_of_its_kind_walking_in_afresh()
    {
        // Draws: kind, then side (0 = left), for each copy: a dog from the left, then a dog from the right.
        using var h = new GameHarness(random: new ScriptedRandom(0, 0, 0, 1));
        var made = new List<SceneObject>();
        var dog = new Template("dog", Walker.HumanTag, o =>
        {
            made.Add(o);
            o.Add<SpriteRenderer>().Sprite = Frames[0];
            o.Add<RigidBody>();
            var c = o.Add<karakter_animasyon>();
            (c.animasyon, c.karakter, c.köpek) = (Frames, o, true);
            o.Add<OffScreenRemover>();
        });
        var parade = h.Object("parade").Add<CharacterParade>();
        parade.kinds = [new ParadeKind(dog, 0)];
        // Longer than the crossing of a little over 10 s, so the first dog is out of play before
        // the second is due.
        parade.PeriodSeconds = 11;

        h.PhysicsStep(50 * 11 + 5);   // the first dog, from the left; it walks off on the right at 2 a second
        var first = made.Single();
        var walker = first.Require<karakter_animasyon>();
        // This brings the time to 21.3 s. The dog came in at about 11 s and has walked some 20.6
        // units, more than the crossing needs, while the next is due only at 22 s.
        h.PhysicsStep(50 * 10 + 10);
        Assert.False(first.IsActive);

        h.PhysicsStep(50 * 1);        // the next dog, from the right: the same object, walking left
        // Still one entry in the list: the template did not build again, so the parked dog was
        // taken back into play.
        Assert.Same(first, made.Single());
        Assert.True(first.IsActive);
        Assert.InRange(first.Transform.Position.X, 9f, CharacterParade.EdgeX);
        // yön is true for walking left. It was walking right the first time, so the direction is
        // worked out anew on its return.
        Assert.True(walker.yön);
        h.PhysicsStep(50);
        Assert.True(first.Transform.Position.X < 9f);
        Assert.True(first.Require<SpriteRenderer>().FlipX);   // a human walking left is mirrored
    }

    [Fact]
    public void A_character_of_no_parade_is_removed_once_off_screen()
    {
        using var h = new GameHarness();
        // Placed just beyond the limit and built by no parade, so it is destroyed and not merely
        // made inactive like a parked one.
        var c = Character(h, OffScreenRemover.DefaultLimitX + 0.1f);
        c.Owner.Add<OffScreenRemover>();
        h.Start();
        h.PhysicsStep(50);
        Assert.False(GameHarness.IsAlive(c.Owner));
    }
}
