using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Game;

/// <summary>Puts the game into a world: every scene, by name, the one the game opens in first.</summary>
public static class CapsuleGuardGame
{
    public static void Install(World world, GameArt art)
    {
        _ = art;
        world.Scenes.Register("level-1.bölüm", w => { _ = w; });
    }
}
