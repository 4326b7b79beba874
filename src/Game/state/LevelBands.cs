namespace CapsuleGuard.Game.State;

/// <summary>
/// The target score of a level, by the number of levels completed ("kayıtlı_level"), bounds
/// inclusive: up to 20 (negative values included) 300, 21 to 50 500, 51 to 70 700, from 71 800.
/// </summary>
public static class LevelBands
{
    public static int TargetScore(int savedLevel) => savedLevel switch
    {
        <= 20 => 300,
        <= 50 => 500,
        <= 70 => 700,
        _ => 800,
    };
}
