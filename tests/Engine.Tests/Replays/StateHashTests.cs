/*
 * Checks that hashing a world allocates nothing and depends on the stored preferences but not on
 * the order they were set in. One test builds two worlds with the same seed, walkers and frame,
 * swaps the order of the two preferences, and then changes one value. The collection at the end
 * keeps this class from running beside others.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Replays;

namespace CapsuleGuard.Engine.Tests.Replays;

/// <summary>The hash a recording takes every second, counted alone: tests running beside it would be seen in the count.</summary>
[Collection(nameof(StateHashTests))]
public sealed class StateHashTests
{
    [Fact]
    public void Taking_the_hash_makes_no_garbage_and_follows_the_stores_values_whatever_their_order()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        for (var i = 0; i < 20; i++)
        {
            var walker = world.Create("walker " + i);
            walker.Add<RigidBody>().Velocity = new Vector2(i, 0);
            walker.Transform.Position = new Vector3(i, 0, 0);
        }
        world.Prefs.SetInt("score", 30);
        world.Prefs.SetString("name", "Oyuncu");
        world.Frame(1 / 60.0);
        // Also serves as a warm-up: anything set up on the first call is done before counting
        // starts.
        var first = StateHash.Of(world);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) StateHash.Of(world);
        // Counts this thread's allocations only, over 100 calls, so even one small object per call
        // would show.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // The same values set in the other order hash alike; another value does not.
        var other = new World(new WorldOptions { Seed = 1 });
        for (var i = 0; i < 20; i++)
        {
            var walker = other.Create("walker " + i);
            walker.Add<RigidBody>().Velocity = new Vector2(i, 0);
            walker.Transform.Position = new Vector3(i, 0, 0);
        }
        other.Prefs.SetString("name", "Oyuncu");
        other.Prefs.SetInt("score", 30);
        other.Frame(1 / 60.0);
        Assert.Equal(first, StateHash.Of(other));
        // No frame runs after this change, so the hash must read the store as it stands.
        other.Prefs.SetInt("score", 31);
        Assert.NotEqual(first, StateHash.Of(other));
    }
}

[CollectionDefinition(nameof(StateHashTests), DisableParallelization = true)]
public sealed class StateHashCollection;
