/*
 * Tests what a flying capsule does when it touches a walker, the ground or a screen edge, and how
 * it returns home. Rig wires capsules, home marker, start spots and steering object around a
 * GameHarness; a test then sets the capsule's sprite, calls Start, and uses Hit to bring about one
 * fresh contact. The sprite decides the outcome: protect, poison or neither. Results are read from
 * the stored keys, the clip playing on the walker, its remaining lives, the debug lines and the
 * capsule's position and velocity. Start has to come before Hit, since starting moves the marker
 * and the capsule and clears the score.
 */
using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Capsule;

/// <summary>
/// The art is created once and shared by the tests of this class, while each test builds its own
/// Rig, so keys, walkers and counts do not carry over.
/// </summary>
public sealed class CapsuleTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    /// <summary>
    /// Home differs from both spots, and the spots differ from each other, so a test can tell that
    /// the marker moved and where it went.
    /// </summary>
    private static readonly Vector3 Home = new(0, 3, 0);
    private static readonly Vector3 Spot1 = new(1, 3.25f, 0);
    private static readonly Vector3 Spot2 = new(-1, 3.1f, 0);
    private static readonly Color Poisoned = new(0.4f, 0.9f, 0.1f, 0.8f);

    /// <summary>Capsules wired as the play scene wires them: a home marker, two start spots and a steering object.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H;
        public readonly SceneObject HomeMarker, Steering;
        public readonly Sprite Protect, Poison;
        public readonly List<(SceneObject Capsule, yok_etme Hits)> Capsules = new();

        public Rig(ArtFixture art, int capsules = 1, int? selected = null)
        {
            H = new GameHarness(art);
            // Must be stored before Start, which is when the spot is chosen. Null leaves the key
            // unwritten.
            if (selected is int s) H.Set(Keys.Selected, s);
            Protect = art.Art.CapsuleProtect;
            Poison = art.Art.CapsulePoison;
            HomeMarker = H.Object("top_konum", Home);
            var konum1 = H.Object("konum1", Spot1);
            var konum2 = H.Object("konum2", Spot2);
            Steering = H.Object("yönlendirme");
            for (var i = 0; i < capsules; i++)
            {
                // Capsules begin away from the marker and from both spots, so finding one at home
                // shows that it was moved there. The first stands at (5, 5, 0), the second at (6,
                // 5, 0).
                var capsule = H.Object("top_" + (i + 1), new Vector3(5 + i, 5, 0));
                // Protecting is the default kind here; tests for the other kinds call Wear.
                capsule.Add<SpriteRenderer>().Sprite = Protect;
                capsule.Add<RigidBody>();
                capsule.Add<CircleTrigger>().Radius = 0.2f;
                // The component's references are filled in by hand before Start, as it needs the
                // marker, the spots and the steering object from then on.
                var hits = capsule.Add<yok_etme>();
                hits.top = capsule;
                hits.top_konum = HomeMarker;
                hits.konum1 = konum1;
                hits.konum2 = konum2;
                hits.pokemon = Protect;
                hits.korona = Poison;
                hits.korona_insan = Poisoned;
                hits.yönlendirme = Steering;
                Capsules.Add((capsule, hits));
            }
        }

        public SceneObject Capsule => Capsules[0].Capsule;

        /// <summary>
        /// Changes the capsule's kind, because the hit handling goes by the sprite worn. It may be
        /// called before or after Start.
        /// </summary>
        public void Wear(Sprite? sprite, int capsule = 0) => Capsules[capsule].Capsule.Require<SpriteRenderer>().Sprite = sprite;

        /// <summary>
        /// One physics step where the capsule is (so a contact it just left has ended), then puts it on
        /// <paramref name="target"/> flying, and runs one more.
        /// </summary>
        public void Hit(SceneObject target, int capsule = 0)
        {
            H.PhysicsStep();
            var c = Capsules[capsule].Capsule;
            // Placed 0.45 above the target's own position, which is close enough for the capsule's
            // 0.2 radius to overlap the walkers and walls used here.
            c.Transform.Position = target.Transform.Position + new Vector3(0, 0.45f, 0);
            // The speed is deliberately not zero: IsHomeAtRest then proves that the return stopped
            // the capsule, not that it was still all along.
            c.Require<RigidBody>().Velocity = new Vector2(0, -0.5f);
            H.PhysicsStep();
        }

        /// <summary>
        /// Compares exactly, without tolerance, so it holds only when the capsule has the marker's
        /// own position and no speed left.
        /// </summary>
        public bool IsHomeAtRest(int capsule = 0)
        {
            var c = Capsules[capsule].Capsule;
            return c.Transform.Position == HomeMarker.Transform.Position && c.Require<RigidBody>().Velocity == Vector2.Zero;
        }

        /// <summary>Debug lines that are bare numbers: the poisoned-human count.</summary>
        public List<string> CountLines => H.DebugLines.Where(l => l.All(char.IsAsciiDigit)).ToList();

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(7, false)]
    [InlineData(-1, false)]
    [InlineData(null, false)]
    public void Starting_puts_the_home_marker_on_the_second_spot_for_the_fourth_family_only(int? selected, bool secondSpot)
    {
        using var rig = new Rig(art, selected: selected);
        // A score other than zero, so that the 0 expected below shows a reset by Start.
        rig.H.Set(Keys.ScoreSayı, 120);

        rig.H.Start();

        // Families count from 0, so the fourth is 3. Unset, negative and too large values all fall
        // to the first spot.
        var spot = secondSpot ? Spot2 : Spot1;
        Assert.Equal(spot, rig.HomeMarker.Transform.Position);
        Assert.Equal(spot, rig.Capsule.Transform.Position);
        Assert.Equal(0, rig.H.Get(Keys.ScoreSayı));
    }

    [Fact]
    public void Every_physics_step_the_capsule_takes_the_steering_angle_about_z_and_nothing_else()
    {
        using var rig = new Rig(art);
        rig.H.Start();
        // The x and y angles are there to be ignored: only the 35 may reach the capsule.
        rig.Steering.Transform.Rotation = new Vector3(10, 20, 35);
        // The spin adds 90 * 0.02 = 1.8 degrees in one step, which gives 36.8.
        rig.Capsule.Require<RigidBody>().AngularVelocity = 90;

        rig.H.PhysicsStep();
        Assert.Equal(new Vector3(0, 0, 35 + 90 * 0.02f), rig.Capsule.Transform.Rotation); // its own spin moves it after the copy
        // With the spin gone the angle must be 35 again. A capsule that added the steering angle
        // or kept its own would end elsewhere.
        rig.Capsule.Require<RigidBody>().AngularVelocity = 0;
        rig.H.PhysicsStep();

        Assert.Equal(new Vector3(0, 0, 35), rig.Capsule.Transform.Rotation);
    }

    [Theory]
    [InlineData("karakter-1", "karakter1_pokemon")]
    [InlineData("karakter-2", "karakter2_pokemon")]
    [InlineData("karakter-3", "karakter3_pokemon")]
    [InlineData("karakter-4", "karakter4_pokemon")]
    public void A_protecting_capsule_plays_the_protection_clip_on_a_human_and_goes_home(string template, string clip)
    {
        using var rig = new Rig(art);
        var human = rig.H.Spawn(rig.H.Templates.All.Single(t => t.Name == template), 0);
        // Read before the hit, because a walker with one life is destroyed by it.
        var lives = GameHarness.WalkerOf(human).can;
        rig.H.Start();

        rig.Hit(human);

        // The clip and the return are visible straight after the physics step, before a frame has
        // run. The life is checked after the next frame.
        Assert.Equal(clip, human.Require<ClipPlayer>().Playing);
        Assert.True(rig.IsHomeAtRest());
        Assert.Equal(0, rig.H.Get(Keys.Ölüm));
        rig.H.Frame();
        if (lives == 1) Assert.True(human.IsDestroyed);
        else Assert.Equal(lives - 1, GameHarness.WalkerOf(human).can);
    }

    [Fact]
    public void A_protecting_capsule_that_touches_a_monster_plays_nothing_writes_nothing_and_goes_home()
    {
        using var rig = new Rig(art);
        var monster = rig.H.Spawn(rig.H.Templates.Canavar1, 0);
        rig.H.Start();
        // Set after Start, which would otherwise clear it to 0.
        rig.H.Set(Keys.ScoreSayı, 40);

        rig.Hit(monster);
        // Gives a delayed effect time to appear before the test claims that there was none.
        rig.H.Frames(20);

        Assert.Null(monster.Require<ClipPlayer>().Playing);
        Assert.Equal(3, GameHarness.WalkerOf(monster).can);
        Assert.Equal(40, rig.H.Get(Keys.ScoreSayı));
        Assert.Equal(0, rig.H.Get(Keys.Ölüm));
        Assert.Equal(Spot1, rig.HomeMarker.Transform.Position); // the marker itself stays
    }

    [Theory]
    [InlineData("canavar-1", "canavar_korona1")]
    [InlineData("canavar-2", "canavar_korona2")]
    [InlineData("canavar-3", "canavar_korona3")]
    [InlineData("canavar-4", "canavar_korona4")]
    public void A_poisoning_capsule_plays_the_poison_clip_on_a_monster_and_goes_home(string template, string clip)
    {
        using var rig = new Rig(art);
        // The rig's capsule protects by default, so it has to be given the poison sprite for this
        // test.
        rig.Wear(rig.Poison);
        var monster = rig.H.Spawn(rig.H.Templates.All.Single(t => t.Name == template), 0);
        rig.H.Start();

        rig.Hit(monster);

        Assert.Equal(clip, monster.Require<ClipPlayer>().Playing);
        Assert.True(rig.IsHomeAtRest());
        Assert.Equal(0, rig.H.Get(Keys.Ölüm));
    }

    [Fact]
    public void A_poisoning_capsule_on_a_monster_of_an_unknown_name_plays_nothing_and_still_goes_home()
    {
        using var rig = new Rig(art);
        rig.Wear(rig.Poison);
        // It carries the monster tag but a name that matches no poison clip, so the tag is
        // recognised and the clip lookup finds nothing.
        var stranger = rig.H.Touchable("canavar-9(Clone)", Walker.MonsterTag, Vector3.Zero);
        rig.H.Start();

        rig.Hit(stranger);

        Assert.Null(stranger.Require<ClipPlayer>().Playing);
        Assert.True(rig.IsHomeAtRest());
    }

    [Fact]
    public void A_poisoning_capsule_on_a_human_loses_the_game_tints_the_human_logs_the_count_and_goes_home()
    {
        using var rig = new Rig(art);
        rig.Wear(rig.Poison);
        var human = rig.H.Touchable("karakter-1(Clone)", Walker.HumanTag, Vector3.Zero);
        rig.H.Start();

        rig.Hit(human);

        Assert.Equal(1, rig.H.Get(Keys.Ölüm));
        Assert.Equal(Poisoned, human.Require<SpriteRenderer>().Color);
        // The count is logged before it goes up, so the first poisoned human logs 0.
        Assert.Equal(["0"], rig.CountLines);
        Assert.True(rig.IsHomeAtRest());
        Assert.Null(human.Require<ClipPlayer>().Playing);
    }

    [Fact]
    public void The_twenty_first_poisoned_human_is_destroyed_and_the_count_starts_again()
    {
        using var rig = new Rig(art);
        rig.Wear(rig.Poison);
        var human = rig.H.Touchable("karakter-2(Clone)", Walker.HumanTag, Vector3.Zero);
        rig.H.Start();

        // Twenty hits log 0 to 19 and leave the count at 20, with the same human still alive.
        for (var i = 0; i < 20; i++) rig.Hit(human);
        Assert.True(GameHarness.IsAlive(human));
        Assert.Equal(20, rig.Capsules[0].Hits.PoisonedHumanCount);

        // This hit logs 20, then destroys the human and puts the count back to 0.
        rig.Hit(human);
        Assert.True(human.IsDestroyed);
        Assert.Equal(0, rig.Capsules[0].Hits.PoisonedHumanCount);

        var next = rig.H.Touchable("karakter-3(Clone)", Walker.HumanTag, new Vector3(3, 0, 0));
        // A frame of zero length lets the new object start without any game time passing.
        rig.H.Frame(0); // the new human starts
        rig.Hit(next);

        // Twenty-two lines are expected: 0 to 20 from the first human, then 0 again from the next
        // one.
        var expected = Enumerable.Range(0, 21).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("0");
        Assert.Equal(expected, rig.CountLines);
        Assert.True(GameHarness.IsAlive(next));
    }

    [Fact]
    public void Two_capsules_keep_separate_counts()
    {
        using var rig = new Rig(art, capsules: 2);
        rig.Wear(rig.Poison, 0);
        rig.Wear(rig.Poison, 1);
        var human = rig.H.Touchable("karakter-1(Clone)", Walker.HumanTag, Vector3.Zero);
        rig.H.Start();

        // The order is mixed on purpose. The first capsule logs 0, 1 and 2 and the second logs 0;
        // a shared count would have given 0, 1, 2, 3.
        rig.Hit(human, 0);
        rig.Hit(human, 0);
        rig.Hit(human, 1);
        rig.Hit(human, 0);

        Assert.Equal(["0", "1", "0", "2"], rig.CountLines);
    }

    [Fact]
    public void A_poisoning_capsule_at_rest_at_home_that_a_human_walks_into_loses_the_game()
    {
        using var rig = new Rig(art);
        rig.Wear(rig.Poison);
        // Starts far from home, so the step below can confirm that the game is not lost before the
        // two touch.
        var human = rig.H.Touchable("karakter-4(Clone)", Walker.HumanTag, new Vector3(5, 0, 0));
        rig.H.Start();
        rig.H.PhysicsStep();
        Assert.Equal(0, rig.H.Get(Keys.Ölüm));

        // Here the human moves and the capsule stays, so the contact must count without the
        // capsule flying. Hit is not used because it would move the capsule.
        human.Transform.Position = Spot1;
        rig.H.PhysicsStep();

        Assert.Equal(1, rig.H.Get(Keys.Ölüm));
        Assert.True(rig.IsHomeAtRest());
    }

    [Fact]
    public void A_capsule_wearing_neither_kind_flies_on_past_walkers_and_goes_home_only_at_the_ground_or_an_edge()
    {
        using var rig = new Rig(art);
        rig.Wear(GameHarness.Pixel("plain"));
        // The four targets stand 3 units apart, so each Hit touches one of them and no other.
        var human = rig.H.Touchable("karakter-1(Clone)", Walker.HumanTag, Vector3.Zero);
        var monster = rig.H.Touchable("canavar-1(Clone)", Walker.MonsterTag, new Vector3(3, 0, 0));
        var ground = rig.H.Object("zemin", new Vector3(-3, 0, 0), "zemin");
        ground.Add<BoxTrigger>();
        var edge = rig.H.Object("ekran", new Vector3(-6, 0, 0), "ekran");
        edge.Add<BoxTrigger>();
        rig.H.Start();

        rig.Hit(human);
        // A capsule that was sent home would pass this check as true, so false means that it kept
        // flying.
        Assert.False(rig.IsHomeAtRest());
        rig.Hit(monster);
        Assert.False(rig.IsHomeAtRest());
        Assert.Equal(0, rig.H.Get(Keys.Ölüm));
        Assert.Null(monster.Require<ClipPlayer>().Playing);

        rig.Hit(ground);
        Assert.True(rig.IsHomeAtRest());
        // The capsule is already home from the ground hit, but Hit lifts it away and gives it
        // speed again, so the next check is a new result.
        rig.Hit(edge);
        Assert.True(rig.IsHomeAtRest());
    }

    [Theory]
    [InlineData("zemin", true)]
    [InlineData("ekran", true)]
    [InlineData("zemin", false)]
    [InlineData("ekran", false)]
    public void A_capsule_of_either_kind_touching_the_ground_or_an_edge_goes_home(string tag, bool poisoning)
    {
        using var rig = new Rig(art);
        if (poisoning) rig.Wear(rig.Poison);
        // The same word is used as name and tag, and each wall stands at the origin.
        var wall = rig.H.Object(tag, Vector3.Zero, tag);
        wall.Add<BoxTrigger>();
        rig.H.Start();

        rig.Hit(wall);

        Assert.True(rig.IsHomeAtRest());
        Assert.Equal(0, rig.H.Get(Keys.Ölüm));
    }

    [Fact]
    public void Right_after_a_return_home_the_capsule_is_upright_and_the_next_physics_step_gives_it_the_steering_angle()
    {
        using var rig = new Rig(art);
        var wall = rig.H.Object("zemin", Vector3.Zero, "zemin");
        wall.Add<BoxTrigger>();
        rig.H.Start();
        // A steering angle other than zero is needed to tell the upright capsule after a return
        // from one that merely follows the steering.
        rig.Steering.Transform.Rotation = new Vector3(0, 0, -20);

        rig.Hit(wall);
        // The steering angle was copied in this same step, so zero shows that the return home
        // resets the rotation afterwards.
        Assert.Equal(Vector3.Zero, rig.Capsule.Transform.Rotation);

        rig.H.PhysicsStep();
        Assert.Equal(new Vector3(0, 0, -20), rig.Capsule.Transform.Rotation);
    }

    [Theory]
    [InlineData("canavar-1", true, 0.1, 1)] // three lives: two hits leave one
    [InlineData("canavar-1", true, 1.0, 1)]
    [InlineData("karakter-2", false, 0.1, 0)] // two lives: two hits take it off the field
    [InlineData("karakter-2", false, 1.0, 0)]
    public void Two_hits_each_count_even_while_the_first_hit_clip_still_plays(string template, bool poisoning, double secondsApart, int livesLeft)
    {
        // Two capsules are used so that the second hit comes from a different one than the first,
        // with both wearing the same kind.
        using var rig = new Rig(art, capsules: 2);
        rig.Wear(poisoning ? rig.Poison : rig.Protect, 0);
        rig.Wear(poisoning ? rig.Poison : rig.Protect, 1);
        var walker = rig.H.Spawn(rig.H.Templates.All.Single(t => t.Name == template), 0);
        rig.H.Start();

        rig.Hit(walker, 0);
        // The gap is run in frames of 0.02 seconds: 0.1 gives 5 and 1.0 gives 50. Rounding keeps a
        // tiny division error from dropping a frame.
        rig.H.Frames((int)Math.Round(secondsApart / 0.02), 0.02);
        rig.Hit(walker, 1);
        // Further frames let the second hit take its life before the count is read.
        rig.H.Frames(30);

        // Zero stands for a destroyed walker, so its lives are not read in that case.
        if (livesLeft == 0) Assert.True(walker.IsDestroyed);
        else Assert.Equal(livesLeft, GameHarness.WalkerOf(walker).can);
    }
}
