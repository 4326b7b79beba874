using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// Wakes the walkers of a world when the game-over flag changes: a walker with nothing to do pauses
/// its frame steps, and this resumes them the moment the flag is written, so each walker finds it
/// raised at its own step in the same frame as if it had looked every frame, and goes. One per
/// world, set up by the first walker that starts.
/// </summary>
internal sealed class GameOverAlarm
{
    private GameOverAlarm(World world) => world.Prefs.ReaderOf(Keys.Ölüm.Name).Changed += world.ResumeAllFrameSteps;

    // Asked at every walker's start: once installed, it makes nothing (no closure for a factory).
    public static void Install(World world)
    {
        if (world.Services.Get<GameOverAlarm>() is null) world.Services.Set(new GameOverAlarm(world));
    }
}
