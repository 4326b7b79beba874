namespace CapsuleGuard.Game.State;

/// <summary>
/// Arithmetic on saved counts (levels, score, story line, carousel position). A count stops at the
/// largest or smallest 32-bit value instead of wrapping round to the other end, so years of play,
/// or a hand-edited save, never turn a level count negative.
/// </summary>
public static class SavedCount
{
    /// <summary><paramref name="count"/> + <paramref name="amount"/>, held within the 32-bit range.</summary>
    public static int Add(int count, int amount) => (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);
}
