using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;

namespace CapsuleGuard.Game;

/// <summary>Puts the game into a world: every scene of the catalogue, by name, the buttons' click and the music.</summary>
public static class CapsuleGuardGame
{
    public static void Install(World world, GameArt art)
    {
        foreach (var entry in SceneCatalogue.Entries)
        {
            var build = entry.Build;
            world.Scenes.Register(entry.Name, w => build(w, art));
        }
        world.Scenes.Loaded += name => world.Log.Debug($"Scene loaded: {name}");
        world.Ui.ClickSound = art.Sounds.Click;
        world.Audio.PlayMusic(art.Sounds.Music);
    }
}
