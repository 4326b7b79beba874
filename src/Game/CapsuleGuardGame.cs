using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game;

/// <summary>Puts the game into a world: every scene by name; the first registered is where the game opens.</summary>
public static class CapsuleGuardGame
{
    public static void Install(World world, GameArt art)
    {
        world.Scenes.Register(SceneNames.AnaEkran, w => MainScene.Build(w, art));
        world.Scenes.Register(SceneNames.Level1Bölüm, w => PlayScene.Build(w, art));
    }
}
