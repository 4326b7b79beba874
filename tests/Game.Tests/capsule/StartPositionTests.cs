/*
 * Tests that the chosen capsule family, read from the preferences at start, decides where the
 * marker goes and whether the steering object is raised. Rig stores the choice, builds the marker,
 * the steering object and four spots, and starts the harness, so the placement is already done
 * when its constructor returns. The tests then only compare positions.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Capsule;

public sealed class StartPositionTests
{
    private static readonly Vector3 MarkerAt = new(9, 9, 9);
    private static readonly Vector3 SteeringAt = new(0.5f, 3.8f, -2);
    /// <summary>
    /// The spots differ from each other and from MarkerAt, so a marker on the wrong spot, or one
    /// that was not moved, cannot pass by chance.
    /// </summary>
    private static readonly Vector3[] Spots = [new(-1, 3, 0), new(0, 3.2f, 0), new(1, 3.4f, 0), new(2, 3.6f, 1)];

    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly SceneObject Marker, Steering;

        public Rig(int? selected)
        {
            // With null the key is never written, which tests an unset preference; it must place
            // the marker as family 0 does. The write has to come before Start, because a later one
            // has no effect on the placement.
            if (selected is int s) H.Set(Keys.Selected, s);
            Marker = H.Object("top_konum", MarkerAt);
            Steering = H.Object("yönlendirici", SteeringAt);
            var placer = H.Object("top_konum_selecect").Add<top_konum_selecect>();
            placer.top_konum = Marker;
            placer.yönlendirici = Steering;
            placer.top_konum1 = H.Object("top_konum1", Spots[0]);
            placer.top_konum2 = H.Object("top_konum2", Spots[1]);
            placer.top_konum3 = H.Object("top_konum3", Spots[2]);
            placer.top_konum4 = H.Object("top_konum4", Spots[3]);
            H.Start();
        }

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_first_three_families_place_the_marker_on_their_spot_and_leave_the_steering_object(int? selected, int spot)
    {
        using var rig = new Rig(selected);

        Assert.Equal(Spots[spot], rig.Marker.Transform.Position);
        Assert.Equal(SteeringAt, rig.Steering.Transform.Position);
    }

    [Fact]
    public void The_fourth_family_places_the_marker_on_its_spot_and_raises_the_steering_object_to_4_1()
    {
        using var rig = new Rig(3);

        Assert.Equal(Spots[3], rig.Marker.Transform.Position);
        // Only the height changes, from 3.8 to 4.1; X and Z keep their values.
        Assert.Equal(new Vector3(SteeringAt.X, 4.1f, SteeringAt.Z), rig.Steering.Transform.Position);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_family_the_game_does_not_know_moves_nothing(int selected)
    {
        using var rig = new Rig(selected);

        Assert.Equal(MarkerAt, rig.Marker.Transform.Position);
        Assert.Equal(SteeringAt, rig.Steering.Transform.Position);
    }

    [Fact]
    public void The_placement_happens_once_at_start()
    {
        using var rig = new Rig(1);
        // Were the choice read again in a later frame, the marker would go to Spots[3] and the
        // steering object up to 4.1.
        rig.H.Set(Keys.Selected, 3);

        rig.H.Frames(3);

        Assert.Equal(Spots[1], rig.Marker.Transform.Position);
        Assert.Equal(SteeringAt, rig.Steering.Transform.Position);
    }
}
