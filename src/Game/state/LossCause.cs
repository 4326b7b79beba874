namespace CapsuleGuard.Game.State;

/// <summary>What lost the game, as stored in "ölüm_nedeni".</summary>
public enum LossCause
{
    /// <summary>Not recorded (a flag left by an older run, say).</summary>
    Unknown = 0,
    PoisonedHuman = 1,
    MonsterCaughtHuman = 2,
    HumansMet = 3,
}
