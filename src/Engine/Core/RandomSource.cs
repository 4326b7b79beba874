namespace CapsuleGuard.Engine.Core;

/// <summary>
/// The world's random numbers. Seedable, so a run can be repeated; tests may script the draws.
/// The generator is our own (SplitMix64): its whole state is one 64-bit number that a replay can
/// record, restore and fold into the world's state hash, and its sequence never changes with the
/// .NET version.
/// </summary>
public class RandomSource
{
    private const ulong Golden = 0x9E3779B97F4A7C15;

    /// <summary>Seeded from <paramref name="seed"/>, or from the system's random numbers when null.</summary>
    public RandomSource(int? seed = null) =>
        State = seed is int s ? Mix((ulong)(uint)s) : (ulong)System.Random.Shared.NextInt64();

    private RandomSource(ulong state) => State = state;

    /// <summary>A source that goes on from a state read earlier from <see cref="State"/>.</summary>
    public static RandomSource FromState(ulong state) => new(state);

    /// <summary>The generator's whole state: the same state gives the same draws from then on.</summary>
    public ulong State { get; private set; }

    /// <summary>A random integer in the half-open range [minInclusive, maxExclusive).</summary>
    public virtual int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        // The high half of a 64 x 64-bit product: uniform enough for any span an int can have.
        return (int)(minInclusive + (long)Math.BigMul(Next(), span, out _));
    }

    /// <summary>A random float in [0, 1).</summary>
    public virtual float Value() => (Next() >> 40) * (1f / (1 << 24));

    private ulong Next()
    {
        State += Golden;
        return Mix(State);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }
}
