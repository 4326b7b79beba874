/*
 * Tests a launcher that pushes eight capsules in turn toward a shared aim point. The rig builds
 * capsules, bodies and aim; a test then calls the launcher and runs a physics step, after which
 * the push shows in the body's velocity. At mass 1 a push adds 750 * 0.02 = 15 units a second
 * along the line to the aim.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Capsule;

public sealed class LauncherTests
{
    /// <summary>The launcher with eight bare capsules (a body each) side by side and an aim point below them.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly ateş Launcher;
        public readonly SceneObject[] Capsules;
        public readonly RigidBody[] Bodies;
        public readonly SceneObject Aim;

        public Rig(float mass = 1)
        {
            // The capsules stand at X from -3.5 to 3.5, one unit apart, so each has its own
            // direction to the aim.
            Capsules = Enumerable.Range(1, 8).Select(i => H.Object("top_" + i, new Vector3(i - 4.5f, 3, 0))).ToArray();
            Bodies = Capsules.Select(c => c.Add<RigidBody>()).ToArray();
            foreach (var body in Bodies) body.Mass = mass;
            Aim = H.Object("top2", new Vector3(0, -1, 0));
            Launcher = H.Object("fırlatıcı").Add<ateş>();
            (Launcher.top_1, Launcher.top_2, Launcher.top_3, Launcher.top_4) = (Capsules[0], Capsules[1], Capsules[2], Capsules[3]);
            (Launcher.top_5, Launcher.top_6, Launcher.top_7, Launcher.top_8) = (Capsules[4], Capsules[5], Capsules[6], Capsules[7]);
            Launcher.top2 = Aim;
        }

        /// <summary>The velocity one push gives, toward the aim from where the capsule stands.</summary>
        public Vector2 ExpectedKick(SceneObject capsule, float mass = 1)
        {
            // The direction is normalised in three dimensions before Z is dropped, so a difference
            // in depth leaves less than the full push in the plane.
            var u = Vector3.Normalize(Aim.Transform.Position - capsule.Transform.Position);
            return new Vector2(u.X, u.Y) * (ateş.PushForce * 0.02f / mass);
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void Nine_taps_fire_the_capsules_in_turn_and_start_again_at_the_first()
    {
        using var rig = new Rig();
        rig.H.Start();
        var fired = new List<int>();

        for (var tap = 0; tap < 9; tap++)
        {
            rig.Launcher.ateş_et();
            rig.H.PhysicsStep();
            // Exactly one body may be moving after each tap, which works because the velocities
            // are cleared at the end of every round.
            var moved = Enumerable.Range(0, 8).Where(i => rig.Bodies[i].Velocity != Vector2.Zero).ToList();
            Assert.Single(moved);
            // Turns the array index into the launcher's own numbering, which starts at 1.
            fired.Add(moved[0] + 1);
            foreach (var body in rig.Bodies) body.Velocity = Vector2.Zero;
        }

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 1], fired);
        Assert.Equal(1, rig.Launcher.LastFired);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(10f)]
    public void A_push_adds_750_times_the_step_over_the_mass_toward_the_aim_point(float mass)
    {
        using var rig = new Rig(mass);
        rig.H.Start();
        var expected = rig.ExpectedKick(rig.Capsules[0], mass);

        rig.Launcher.ateş_et();
        rig.H.PhysicsStep();

        Assert.Equal(expected.X, rig.Bodies[0].Velocity.X, 4);
        Assert.Equal(expected.Y, rig.Bodies[0].Velocity.Y, 4);
        // The length does not depend on direction: 15 at mass 1, 6 at 2.5 and 1.5 at 10.
        Assert.Equal(15f / mass, rig.Bodies[0].Velocity.Length(), 4);
    }

    /// <summary>
    /// The direction here has zero length, and normalising it would give NaN, so the capsule must
    /// stay exactly where it is.
    /// </summary>
    [Fact]
    public void A_capsule_standing_on_the_aim_point_gets_no_push()
    {
        using var rig = new Rig();
        rig.Capsules[0].Transform.Position = rig.Aim.Transform.Position;
        rig.H.Start();

        rig.Launcher.ateş_et();
        rig.H.PhysicsStep();

        Assert.Equal(Vector2.Zero, rig.Bodies[0].Velocity);
        Assert.Equal(rig.Aim.Transform.Position, rig.Capsules[0].Transform.Position);
    }

    /// <summary>
    /// The offset to the aim is (0, -3, 4) with length 5, so the plane gets 3/5 of the push: -15 *
    /// 0.6 = -9.
    /// </summary>
    [Fact]
    public void A_depth_apart_from_the_aim_point_shrinks_the_push_in_the_plane()
    {
        using var rig = new Rig();
        rig.Capsules[0].Transform.Position = new Vector3(0, 2, -4); // 3 above, 4 in front of the aim
        rig.H.Start();

        rig.Launcher.ateş_et();
        rig.H.PhysicsStep();

        Assert.Equal(0, rig.Bodies[0].Velocity.X, 4);
        Assert.Equal(-750 * 0.6f * 0.02f, rig.Bodies[0].Velocity.Y, 4);
    }

    [Fact]
    public void A_capsule_still_flying_when_its_turn_comes_gets_a_second_push_from_where_it_is()
    {
        using var rig = new Rig();
        rig.H.Start();
        rig.Launcher.ateş_et();
        rig.H.PhysicsStep(5);
        // Seven taps use up the turns of capsules 2 to 8, so the next one comes back to the first.
        for (var i = 1; i < 8; i++) rig.Launcher.ateş_et();
        rig.H.PhysicsStep();
        var before = rig.Bodies[0].Velocity;
        // Worked out before the tap, from where the capsule has flown to; the new push adds to its
        // velocity and does not replace it.
        var expected = before + rig.ExpectedKick(rig.Capsules[0]);

        rig.Launcher.ateş_et();
        rig.H.PhysicsStep();

        Assert.Equal(expected.X, rig.Bodies[0].Velocity.X, 3);
        Assert.Equal(expected.Y, rig.Bodies[0].Velocity.Y, 3);
    }

    /// <summary>
    /// The harness is never started here, so the launcher must work without any set-up done in a
    /// first frame.
    /// </summary>
    [Fact]
    public void A_tap_before_the_first_frame_still_pushes_the_first_capsule()
    {
        using var rig = new Rig();

        rig.Launcher.ateş_et();
        rig.H.PhysicsStep();

        Assert.Equal(15f, rig.Bodies[0].Velocity.Length(), 4);
    }
}
