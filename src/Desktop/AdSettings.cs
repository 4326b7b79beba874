using CapsuleGuard.Engine.Ads;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The "ads" section of settings.json: the ad unit identifiers of the game's placements and how
/// our demo ad network behaves.
/// </summary>
public sealed record AdSettings
{
    public AdUnitIds Units { get; init; } = new();

    /// <summary>Whether production-like units fill; our own two test units always do.</summary>
    public bool Fill { get; init; } = true;

    /// <summary>Seconds of real time an ad takes to load.</summary>
    public double LoadSeconds { get; init; } = 1.5;

    /// <summary>How long a rewarded video plays, in seconds.</summary>
    public double VideoSeconds { get; init; } = 8;

    /// <summary>True when a load for this unit fills.</summary>
    public bool Fills(string adUnitId) => adUnitId == Units.TestBanner || adUnitId == Units.TestRewarded || Fill;
}
