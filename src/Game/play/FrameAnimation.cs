using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// The walking animation's timing, which the walkers and the general walking characters share: the
/// frame timer gathers its step's time five times over and a frame changes once it has passed 0.2
/// (at the first step after more than 0.04 s); the rest is dropped. The frames themselves turn by
/// the flip book's rule (<see cref="FlipBook.Turn"/>): loop, or back and forth.
/// </summary>
internal static class FrameAnimation
{
    /// <summary>The frame timer gathers its step's time this many times over.</summary>
    public const float TimerRate = 5;
    /// <summary>The frame timer runs out once its time is above this.</summary>
    public const double TimerLimit = 0.2;

    /// <summary>Adds <paramref name="deltaSeconds"/> × 5 to the timer; true, with the timer back at 0, once it has passed 0.2.</summary>
    public static bool TimerElapsed(ref float animasyonzaman, float deltaSeconds) =>
        FlipBook.TimerRunsOut(ref animasyonzaman, deltaSeconds, TimerRate, TimerLimit);
}
