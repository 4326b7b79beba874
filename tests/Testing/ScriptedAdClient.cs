using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Ads.Simulated;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Testing;

/// <summary>How the loads of a <see cref="ScriptedAdClient"/> end.</summary>
public enum ScriptedFill
{
    /// <summary>A load fills inside the call.</summary>
    Now,
    /// <summary>A load waits until the script calls <see cref="ScriptedAdClient.FinishLoads"/>.</summary>
    Later,
    /// <summary>A load fails inside the call.</summary>
    Fail,
}

/// <summary>
/// The game's simulated ad network driven by a script, for tests: loads fill now, later or fail; a
/// show can be refused; the ad on screen closes, with or without its reward, when the script says.
/// Everything happens at once and inside the call (the world's queue still holds every event back
/// until its frame step). It records every call, for the test to look at.
/// </summary>
public sealed class ScriptedAdClient : IAdClient, IAdDriver
{
    public ScriptedAdClient() => Network = new SimulatedAdNetwork(this);

    /// <summary>The simulated network the script drives.</summary>
    public SimulatedAdNetwork Network { get; }

    /// <summary>How loads from now on end.</summary>
    public ScriptedFill Fill { get; set; } = ScriptedFill.Now;

    /// <summary>When set, a show puts nothing on screen (a rewarded placement reports it failed).</summary>
    public bool ShowFails { get; set; }

    /// <summary>Every call the network took, in order, such as "initialize" or "show banner demo-test/banner".</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Every placement the network made, in order, destroyed ones too.</summary>
    public List<SimulatedBanner> Banners { get; } = new();
    public List<SimulatedInterstitial> Interstitials { get; } = new();
    public List<SimulatedRewardedPlacement> RewardedPlacements { get; } = new();
    public SimulatedSharedVideo SharedVideo => Network.SharedVideo;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public SimulatedFullScreenAd? Showing => Network.Showing;

    public void Initialize(Action onComplete) => Network.Initialize(onComplete);
    public IAdBanner CreateBanner(string adUnitId, AdSize size, AdPosition position) => Network.CreateBanner(adUnitId, size, position);
    public IAdInterstitial CreateInterstitial(string adUnitId) => Network.CreateInterstitial(adUnitId);
    public IRewardedPlacement CreateRewardedPlacement(string adUnitId) => Network.CreateRewardedPlacement(adUnitId);
    public ISharedRewardedVideo SharedRewardedVideo => Network.SharedRewardedVideo;

    /// <summary>Ends every load that waits: filled, or failed when <paramref name="fill"/> is false.</summary>
    public void FinishLoads(bool fill = true)
    {
        foreach (var ad in Banners.Concat<SimulatedAd>(Interstitials).Concat(RewardedPlacements).Append(SharedVideo).ToArray())
            if (ad.IsLoading) End(ad, fill);
    }

    /// <summary>
    /// The player closes the ad on screen; with <paramref name="earnReward"/> a rewarded video first
    /// plays to its end, as one watched to its end does.
    /// </summary>
    public void CloseShowing(bool earnReward = false)
    {
        var ad = Showing ?? throw new InvalidOperationException("No ad is on screen.");
        if (earnReward) Network.Apply(new(DriverOutcomeKind.PlayedToTheEnd, ad.Id));
        Network.Apply(new(DriverOutcomeKind.Closed, ad.Id));
    }

    void IAdDriver.Called(SimulatedAdNetwork network, SimulatedAd? ad, AdCall call)
    {
        Calls.Add(ad is null ? Verb(call) : $"{Verb(call)} {ShortKind(ad)} {ad.AdUnitId}");
        if (call == AdCall.Create)
        {
            if (ad is SimulatedBanner banner) Banners.Add(banner);
            if (ad is SimulatedInterstitial interstitial) Interstitials.Add(interstitial);
            if (ad is SimulatedRewardedPlacement placement) RewardedPlacements.Add(placement);
        }
        if (call != AdCall.Load || ad is not { IsLoading: true }) return;
        if (Fill == ScriptedFill.Now) End(ad, fill: true);
        else if (Fill == ScriptedFill.Fail) End(ad, fill: false);
    }

    bool IAdDriver.AllowsShow(SimulatedFullScreenAd ad) => !ShowFails;

    private void End(SimulatedAd ad, bool fill) => Network.Apply(new(fill ? DriverOutcomeKind.Filled : DriverOutcomeKind.NoFill, ad.Id));

    private static string Verb(AdCall call) => call.ToString().ToLowerInvariant();

    private static string ShortKind(SimulatedAd ad) => ad switch
    {
        SimulatedSharedVideo => "video",
        SimulatedRewardedPlacement => "rewarded",
        _ => ad.Kind,
    };
}
