using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Game.State;

/// <summary>
/// The player's lifetime counters, kept in the store under keys of their own ("stats." and a name),
/// beside the game's keys and never instead of them. Each is counted once, where the game already
/// decides the event (a walker's last hit, a loss, a completed level), and stops at the largest
/// 32-bit value rather than wrapping. The best score is the game's own "high_score", read as it is.
/// </summary>
public static class Statistics
{
    /// <summary>Play scenes started: every level played, to its end or not.</summary>
    public static readonly IntKey GamesPlayed = new("stats.games_played");
    public static readonly IntKey LevelsCompleted = new("stats.levels_completed");
    public static readonly IntKey HumansProtected = new("stats.humans_protected");
    public static readonly IntKey MonstersPoisoned = new("stats.monsters_poisoned");
    public static readonly IntKey LostPoisonedHuman = new("stats.lost_poisoned_human");
    public static readonly IntKey LostMonsterCaughtHuman = new("stats.lost_monster_caught_human");
    public static readonly IntKey LostHumansMet = new("stats.lost_humans_met");
    /// <summary>A loss whose cause the game did not know.</summary>
    public static readonly IntKey LostOther = new("stats.lost_other");
    public static readonly IntKey CapsulesFired = new("stats.capsules_fired");
    /// <summary>Capsules whose flight ended on a walker they act on: protecting a human, poisoning a monster or a human.</summary>
    public static readonly IntKey CapsulesHit = new("stats.capsules_hit");
    /// <summary>Whole seconds of game time in play: a pause, an end panel or the menus do not count.</summary>
    public static readonly IntKey SecondsPlayed = new("stats.seconds_played");
    /// <summary>Rewarded videos watched to their end.</summary>
    public static readonly IntKey RewardsEarned = new("stats.rewards_earned");
    public static readonly IntKey GiftsClaimed = new("stats.gifts_claimed");

    /// <summary>Every counter, for the README and the tests.</summary>
    public static IReadOnlyList<IntKey> All { get; } =
    [
        GamesPlayed, LevelsCompleted, HumansProtected, MonstersPoisoned, LostPoisonedHuman, LostMonsterCaughtHuman,
        LostHumansMet, LostOther, CapsulesFired, CapsulesHit, SecondsPlayed, RewardsEarned, GiftsClaimed,
    ];

    /// <summary>Adds one (or <paramref name="amount"/>) to a counter; a counter never goes below 0 nor past the largest value.</summary>
    public static void Count(PreferenceStore prefs, IntKey counter, int amount = 1)
    {
        var now = prefs.Get(counter);
        // A hand-edited negative count starts again from 0.
        prefs.Set(counter, SavedCount.Add(Math.Max(now, 0), amount));
    }

    /// <summary>The counter a loss by <paramref name="cause"/> goes to.</summary>
    public static IntKey LostBy(LossCause cause) => cause switch
    {
        LossCause.PoisonedHuman => LostPoisonedHuman,
        LossCause.MonsterCaughtHuman => LostMonsterCaughtHuman,
        LossCause.HumansMet => LostHumansMet,
        _ => LostOther,
    };

    /// <summary>Games lost, by every cause.</summary>
    public static long GamesLost(PreferenceStore prefs) =>
        (long)Read(prefs, LostPoisonedHuman) + Read(prefs, LostMonsterCaughtHuman) + Read(prefs, LostHumansMet) + Read(prefs, LostOther);

    /// <summary>A counter as shown: a hand-edited negative value shows as 0.</summary>
    public static int Read(PreferenceStore prefs, IntKey counter) => Math.Max(prefs.Get(counter), 0);

    /// <summary>The share of fired capsules that hit a walker, in whole percent (0 before the first shot).</summary>
    public static int HitPercent(int fired, int hit) =>
        fired <= 0 ? 0 : (int)Math.Clamp(Math.Round(100.0 * Math.Max(hit, 0) / fired), 0, 100);

    /// <summary>Seconds as "2 h 05 min", "3 min 20 s" or "45 s".</summary>
    public static string Duration(int seconds)
    {
        seconds = Math.Max(seconds, 0);
        var hours = seconds / 3600;
        var minutes = seconds / 60 % 60;
        var rest = seconds % 60;
        return hours > 0 ? FormattableString.Invariant($"{hours} h {minutes:00} min")
            : minutes > 0 ? FormattableString.Invariant($"{minutes} min {rest:00} s")
            : FormattableString.Invariant($"{rest} s");
    }
}
