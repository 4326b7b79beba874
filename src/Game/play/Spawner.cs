using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// Brings walkers in: every 6 seconds of game time it copies one of the eight walker templates at
/// random (each kind 1 in 8) to its own side of the field, on the walkers' line y = 0. The timer
/// stands still while the time scale is 0. Both sides share this behaviour; only the spot differs.
/// </summary>
public abstract class Spawner : Component
{
    /// <summary>Seconds of game time between spawns.</summary>
    public const float PeriodSeconds = 6.0f;

    [Required] public Template insan1 = null!;
    [Required] public Template insan2 = null!;
    [Required] public Template insan3 = null!;
    [Required] public Template insan4 = null!;
    [Required] public Template canavar1 = null!;
    [Required] public Template canavar2 = null!;
    [Required] public Template canavar3 = null!;
    [Required] public Template canavar4 = null!;
    /// <summary>Seconds of game time since the last spawn.</summary>
    public float degisim_zaman;
    /// <summary>The last random draw, 1 to 32.</summary>
    public int karakter;

    /// <summary>Where copies appear, in world units.</summary>
    public abstract Vector3 SpawnPosition { get; }

    protected override void OnFrame()
    {
        degisim_zaman += Time.DeltaTime;
        if (degisim_zaman < PeriodSeconds) return;
        karakter = World.Random.Range(1, 33);
        karakter_belirle1();
        // The part of the frame beyond the period is dropped.
        degisim_zaman = 0;
    }

    private void karakter_belirle1()
    {
        if (karakter < 1 || karakter > 32) return;
        var template = ((karakter - 1) % 8) switch
        {
            0 => insan1,
            1 => insan2,
            2 => insan3,
            3 => insan4,
            4 => canavar1,
            5 => canavar2,
            6 => canavar3,
            _ => canavar4,
        };
        World.Copy(template, SpawnPosition, Vector3.Zero);
    }
}

/// <summary>The spawner on the right edge.</summary>
public sealed class karakter_atması : Spawner
{
    public override Vector3 SpawnPosition => new(10, 0, 0);
}

/// <summary>The spawner on the left edge.</summary>
public sealed class karakter_soldan_ataması : Spawner
{
    public override Vector3 SpawnPosition => new(-10, 0, 0);
}
