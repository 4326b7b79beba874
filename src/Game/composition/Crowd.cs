using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Play;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// Fills a loaded play scene with a crowd of walkers for measuring: they queue on the right, 1 unit
/// apart from x = 11 on, and all walk left at the same slow speed, so they never meet and none comes
/// within the launcher's reach for a minute or more. Both spawners are switched off.
/// </summary>
public static class Crowd
{
    /// <summary>Walking speed of the crowd, world units per second.</summary>
    public const float WalkerSpeed = 0.1f;
    public const float FirstWalkerX = 11f;
    public const float WalkerSpacing = 1f;

    public static void Fill(World world, int walkerCount)
    {
        var spawner = world.Find("karakter_atması")
            ?? throw new InvalidOperationException("A crowd needs the play scene to be loaded.");
        var templates = spawner.Require<karakter_atması>();
        Template[] kinds =
        [
            templates.insan1, templates.insan2, templates.insan3, templates.insan4,
            templates.canavar1, templates.canavar2, templates.canavar3, templates.canavar4,
        ];
        spawner.SetActive(false);
        world.Find("karakter_soldan_ataması")?.SetActive(false);

        for (var i = 0; i < walkerCount; i++)
        {
            var walker = world.Copy(kinds[i % kinds.Length], new Vector3(FirstWalkerX + i * WalkerSpacing, 0, 0));
            walker.Require<Walker>().hız = WalkerSpeed;
        }
    }
}
