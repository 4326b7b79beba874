using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Menu;

/// <summary>
/// The one way a reward is earned (a video watched to its end, the bonus video, the gift, the
/// developer's button) and the queue that keeps rewards beyond the pending one: "kazan" holds the
/// reward the unlock spends next, "bekleyen_ödül" counts those after it. Nothing earned is lost.
/// </summary>
public static class Rewards
{
    /// <summary>A reward is earned: it becomes the pending one, or waits behind it.</summary>
    public static void Earn(PreferenceStore prefs)
    {
        if (prefs.Get(Keys.Kazan) != 1)
        {
            prefs.Set(Keys.Kazan, 1);
            return;
        }
        prefs.Set(Keys.BekleyenÖdül, SavedCount.Add(Queued(prefs), 1));
    }

    /// <summary>
    /// Once the pending reward has been spent ("kazan" = 0), the next waiting one takes its place. A
    /// count below 0 (a file edited by hand) is put back to 0.
    /// </summary>
    public static void Refill(PreferenceStore prefs)
    {
        var queued = prefs.Get(Keys.BekleyenÖdül);
        if (queued < 0) prefs.Set(Keys.BekleyenÖdül, queued = 0);
        if (queued == 0 || prefs.Get(Keys.Kazan) != 0) return;
        prefs.Set(Keys.BekleyenÖdül, queued - 1);
        prefs.Set(Keys.Kazan, 1);
    }

    /// <summary>Rewards earned and not spent yet: the pending one and those waiting behind it.</summary>
    public static int Waiting(PreferenceStore prefs) =>
        SavedCount.Add(Queued(prefs), prefs.Get(Keys.Kazan) == 1 ? 1 : 0);

    /// <summary>The patterns (2 to 4) of family <paramref name="family"/> not earned yet; 0 for a family outside 0 to 3.</summary>
    public static int LockedPatterns(PreferenceStore prefs, int family)
    {
        if (family is < 0 or > 3) return 0;
        var locked = 0;
        for (var n = 2; n <= 4; n++)
            if (prefs.Get(Keys.Unlock(family, n)) == 0) locked++;
        return locked;
    }

    private static int Queued(PreferenceStore prefs) => Math.Max(0, prefs.Get(Keys.BekleyenÖdül));
}
