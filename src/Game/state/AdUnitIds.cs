namespace CapsuleGuard.Game.State;

/// <summary>
/// The ad unit identifiers of the game's placements: settings the host reads (on the desktop, the
/// "ads" section of settings.json). The defaults are the units of our own demo network; the two
/// test units always fill.
/// </summary>
public sealed record AdUnitIds
{
    /// <summary>The network's published test unit for banners (the two 400 x 42 banners).</summary>
    public string TestBanner { get; init; } = "demo-test/banner";

    /// <summary>The publisher's production banner unit (the full-width banner).</summary>
    public string Banner { get; init; } = "capsule-guard/banner";

    /// <summary>The publisher's production interstitial unit (after a lost game).</summary>
    public string Interstitial { get; init; } = "capsule-guard/interstitial";

    /// <summary>The publisher's production rewarded unit (the newer rewarded placement).</summary>
    public string Rewarded { get; init; } = "capsule-guard/rewarded";

    /// <summary>The network's published test unit for rewarded video (the older shared video).</summary>
    public string TestRewarded { get; init; } = "demo-test/rewarded-video";
}
