/*
 * Checks that the crowd's layout keeps walkers close enough to zero for 32-bit floats to hold a
 * single physics step, adding rows as the crowd grows.
 */
using CapsuleGuard.Engine.Time;
using CapsuleGuard.Game.Composition;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>The headless measuring crowd's layout: as wide as 32-bit positions allow, however many walk.</summary>
public class CrowdTests
{
    [Theory]
    [InlineData(10, 5)]
    [InlineData(100_000, 5)]
    [InlineData(1_000_000, 50)]
    public void Every_walker_starts_where_a_physics_step_still_moves_it_at_the_crowds_pace(int walkers, int rows)
    {
        var step = Crowd.WalkerSpeed * (float)GameClock.FixedStepSeconds;
        var rowYs = new HashSet<float>();
        var farthest = 0f;
        for (var i = 0; i < walkers; i++)
        {
            var place = Crowd.PlaceOf(i, walkers);
            rowYs.Add(place.Y);
            farthest = MathF.Max(farthest, place.X);
            // Taking the step off and subtracting again gives the move that survives rounding.
            // Around x = 1,000,000 neighbouring floats lie 0.0625 apart, so a small step there
            // would be distorted or lost.
            var moved = place.X - (place.X - step);
            if (MathF.Abs(moved - step) > 0.05f * step)
                Assert.Fail($"walker {i} at x = {place.X} would move {moved} a step instead of {step}");
        }
        // Distinct Y values count the rows: 5 are enough for 100,000 walkers, while 1,000,000 need
        // 50.
        Assert.Equal(rows, rowYs.Count);
        Assert.InRange(farthest, Crowd.FirstWalkerX, Crowd.FirstWalkerX + Crowd.MaxRowLength * Crowd.WalkerSpacing);
    }
}
