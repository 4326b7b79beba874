using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Game.Options;

/// <summary>How often the window shows a frame.</summary>
public enum FrameCap
{
    Thirty,
    Sixty,
    /// <summary>As often as the monitor refreshes, in step with it (V-sync).</summary>
    Monitor,
}

/// <summary>
/// What a player may change on the options screen: the sound, the display, the play keys and two
/// accessibility choices. Volumes run from 0 (silent) to 1 (full).
/// </summary>
public sealed record PlayerOptions
{
    public const float DefaultMaster = 0.8f;
    public const float DefaultEffects = 1.0f;
    public const float DefaultMusic = 0.5f;

    public float Master { get; init; } = DefaultMaster;
    public float Effects { get; init; } = DefaultEffects;
    public float Music { get; init; } = DefaultMusic;
    /// <summary>All sound off (M switches it for one run only, and changes nothing here).</summary>
    public bool Muted { get; init; }

    public bool Fullscreen { get; init; }
    public FrameCap FrameCap { get; init; } = FrameCap.Sixty;

    public ControlKeys Controls { get; init; } = ControlKeys.Defaults;

    /// <summary>No screen-wide flashes, calmer banners and countdown, meteors that stand still.</summary>
    public bool ReduceMotion { get; init; }
    /// <summary>Larger letters for the key hints and the panels' small print.</summary>
    public bool LargeText { get; init; }

    /// <summary>A volume as the options screen changes it: whole percents, within 0 and 100.</summary>
    public static float Volume(int percent) => Math.Clamp(percent, 0, 100) / 100f;

    /// <summary>A volume in whole percents.</summary>
    public static int Percent(float volume) => (int)MathF.Round(Math.Clamp(volume, 0, 1) * 100);
}

/// <summary>
/// Where the options live: the host applies a change at once (the sound, the window) and keeps it
/// (<c>settings.json</c>). Tests and headless runs keep them in memory (<see cref="MemoryOptions"/>).
/// </summary>
public interface IOptionsKeeper
{
    PlayerOptions Current { get; }

    /// <summary>Counts the changes, so that what shows the options knows when to look again.</summary>
    int Version { get; }

    /// <summary>Applies <paramref name="next"/> and keeps it; <paramref name="keep"/> false only applies it (a slider being dragged).</summary>
    void Change(PlayerOptions next, bool keep = true);
}

/// <summary>Options kept in memory only.</summary>
public sealed class MemoryOptions(PlayerOptions? start = null) : IOptionsKeeper
{
    public PlayerOptions Current { get; private set; } = start ?? new PlayerOptions();
    public int Version { get; private set; }

    /// <summary>How many changes were kept (not only applied).</summary>
    public int KeptCount { get; private set; }

    public void Change(PlayerOptions next, bool keep = true)
    {
        Current = next;
        Version++;
        if (keep) KeptCount++;
    }
}

/// <summary>The options of a world: the host's, or options in memory for a world without one.</summary>
public static class GameOptions
{
    public static IOptionsKeeper Of(World world) => world.Services.GetOrSet<IOptionsKeeper>(() => new MemoryOptions());
}
