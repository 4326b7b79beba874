using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// Loses the game: writes "ölüm" = 1 as every writer of the flag did, and beside it why, so the
/// game-over panel can tell the player. The first cause of a game is kept: what happens after the
/// loss (walkers still touching in the same step) does not replace it.
/// </summary>
public static class Loss
{
    public static void Record(PreferenceStore prefs, LossCause cause)
    {
        if (prefs.Get(Keys.Ölüm) != 1)
        {
            prefs.Set(Keys.ÖlümNedeni, (int)cause);
            Statistics.Count(prefs, Statistics.LostBy(cause));
        }
        prefs.Set(Keys.Ölüm, 1);
    }

    /// <summary>What happened, for the game-over panel.</summary>
    public static string Reason(LossCause cause) => cause switch
    {
        LossCause.PoisonedHuman => "A poisoning capsule hit a human.",
        LossCause.MonsterCaughtHuman => "A monster caught a human.",
        LossCause.HumansMet => "Two humans met.",
        _ => "A human was lost.",
    };

    /// <summary>How to keep it from happening again, under the reason, naming the keys of the two capsule kinds.</summary>
    public static string Advice(LossCause cause, string protectKey = "1", string poisonKey = "2") => cause switch
    {
        LossCause.PoisonedHuman => $"Poison is for monsters: load Protect ({protectKey}) before you fire at a human.",
        LossCause.MonsterCaughtHuman => $"Poison monsters ({poisonKey}) before they reach a human.",
        LossCause.HumansMet => $"Protect humans ({protectKey}) until they leave, before two of them meet.",
        _ => "Protect the humans, poison the monsters.",
    };
}
