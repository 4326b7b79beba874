namespace CapsuleGuard.Engine.Core;

/// <summary>The world's random numbers. Seedable, so a run can be repeated; tests may script the draws.</summary>
public class RandomSource
{
    private readonly Random random;

    public RandomSource(int? seed = null) => random = seed is int s ? new Random(s) : new Random();

    /// <summary>A random integer in the half-open range [minInclusive, maxExclusive).</summary>
    public virtual int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A random float in [0, 1).</summary>
    public virtual float Value() => random.NextSingle();
}
