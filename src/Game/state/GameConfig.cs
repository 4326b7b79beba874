using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Game.State;

/// <summary>
/// The game's own settings, which the host reads (on the desktop, from settings.json) and puts into
/// the world's services before the first scene: the maker's web site, the developer buttons and the
/// ad units of the game's placements. A world given none plays with the defaults (no web site, no
/// developer buttons, our demo network's units).
/// </summary>
public sealed record GameConfig
{
    /// <summary>The maker's web-site address, opened by the web-site button; empty for none.</summary>
    public string WebSiteAddress { get; init; } = "";

    /// <summary>Shows the developer buttons (the score cheat, the log test, "+1 reward") that players do not see.</summary>
    public bool DeveloperMode { get; init; }

    public AdUnitIds AdUnits { get; init; } = new();

    public static GameConfig Default { get; } = new();

    /// <summary>The world's settings, or the defaults when its host gave none.</summary>
    public static GameConfig Of(World world) => world.Services.Get<GameConfig>() ?? Default;
}
