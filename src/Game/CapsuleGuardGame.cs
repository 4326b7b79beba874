using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game;

/// <summary>
/// Puts the game into a world: every scene of the catalogue, by name, the buttons' click and the
/// music; and the gift clock's keys, which change every second, saved rarely.
/// </summary>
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
        // The clock alone saves every ten seconds, not every second; scene changes and exit save it too.
        foreach (var key in (IntKey[])[Keys.Saat, Keys.Dakika, Keys.Saniye]) world.Prefs.SaveRarely(key.Name);
    }
}
