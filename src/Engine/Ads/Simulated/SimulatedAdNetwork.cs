// The one simulated ad network: the placements the game's ad components call, and the state the
// host draws (banners, the ad on screen, how far a video has played).
// - It decides nothing that happens outside the game. A driver does: it hears each call, and its
//   outcomes (a load filled or not, a video played to its end, the ad on screen closed) come back
//   through Apply. The tests' driver answers from a script; the demo's driver from real time
//   (TimedAdDriver), so a recorded game can feed the same outcomes back in.
// - Placements are numbered in the order they were made (the shared video is 0): an outcome names
//   its placement by that number. The network holds on to a placement only while an outcome can
//   still come for it (loading, loaded or on screen) and a banner while it is not destroyed, so a
//   long session does not gather the placements of every scene it went through.
// - Events are raised inside Apply and inside the calls; the world's queue holds them for its
//   service-events step.

namespace CapsuleGuard.Engine.Ads.Simulated;

/// <summary>What happened outside the game to one placement of a simulated network.</summary>
public enum DriverOutcomeKind
{
    /// <summary>Its load ended with an ad.</summary>
    Filled,
    /// <summary>Its load ended without one.</summary>
    NoFill,
    /// <summary>The video on screen played to its end: its reward is earned.</summary>
    PlayedToTheEnd,
    /// <summary>The player closed the ad on screen.</summary>
    Closed,
}

/// <summary>One outcome, for the placement numbered <see cref="Placement"/> (<see cref="SimulatedAd.Id"/>).</summary>
public readonly record struct DriverOutcome(DriverOutcomeKind Kind, int Placement);

/// <summary>The calls a driver hears.</summary>
public enum AdCall { Initialize, Create, Load, Show, Hide, Destroy }

/// <summary>Decides for a simulated network what happens outside the game.</summary>
public interface IAdDriver
{
    /// <summary>
    /// A call the network took (<paramref name="ad"/> is null for <see cref="AdCall.Initialize"/>).
    /// After a load that started, the placement waits (<see cref="SimulatedAd.IsLoading"/>) until the
    /// driver applies a <see cref="DriverOutcomeKind.Filled"/> or <see cref="DriverOutcomeKind.NoFill"/>,
    /// at once or later.
    /// </summary>
    void Called(SimulatedAdNetwork network, SimulatedAd? ad, AdCall call);

    /// <summary>Whether a loaded full-screen ad may go on screen now (another ad on screen never may).</summary>
    bool AllowsShow(SimulatedFullScreenAd ad);
}

/// <summary>An ad network of our own, inside the game: no real ad network is ever contacted.</summary>
public sealed class SimulatedAdNetwork : IAdClient
{
    private readonly IAdDriver driver;
    private readonly Dictionary<int, SimulatedAd> inPlay = new();
    private readonly List<SimulatedBanner> banners = new();
    private int nextId;
    private int fills;

    public SimulatedAdNetwork(IAdDriver driver)
    {
        this.driver = driver;
        SharedVideo = new SimulatedSharedVideo(this, nextId++);
    }

    /// <summary>Every banner not yet destroyed, in the order made (drawn in that order).</summary>
    public IReadOnlyList<SimulatedBanner> Banners => banners;
    public SimulatedSharedVideo SharedVideo { get; }
    public ISharedRewardedVideo SharedRewardedVideo => SharedVideo;

    /// <summary>The interstitial or video on screen, or null.</summary>
    public SimulatedFullScreenAd? Showing { get; private set; }

    /// <summary>True while a full-screen ad is on screen: all input goes to it.</summary>
    public bool CapturesInput => Showing is not null;

    /// <summary>The placement with this number while an outcome can come for it, or null.</summary>
    public SimulatedAd? Placement(int id) => id == SharedVideo.Id ? SharedVideo : inPlay.GetValueOrDefault(id);

    public void Initialize(Action onComplete)
    {
        driver.Called(this, null, AdCall.Initialize);
        onComplete();
    }

    public IAdBanner CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = Made(new SimulatedBanner(this, nextId++, adUnitId, size, position));
        banners.Add(banner);
        return banner;
    }

    public IAdInterstitial CreateInterstitial(string adUnitId) => Made(new SimulatedInterstitial(this, nextId++, adUnitId));

    public IRewardedPlacement CreateRewardedPlacement(string adUnitId) => Made(new SimulatedRewardedPlacement(this, nextId++, adUnitId));

    private T Made<T>(T ad) where T : SimulatedAd
    {
        driver.Called(this, ad, AdCall.Create);
        return ad;
    }

    /// <summary>Applies what happened outside the game; an outcome for a placement that cannot take it is dropped.</summary>
    public void Apply(DriverOutcome outcome)
    {
        var ad = Placement(outcome.Placement);
        switch (outcome.Kind)
        {
            case DriverOutcomeKind.Filled or DriverOutcomeKind.NoFill when ad is { IsLoading: true }:
                var filled = outcome.Kind == DriverOutcomeKind.Filled;
                if (!filled) inPlay.Remove(ad.Id);
                ad.EndLoad(filled ? fills++ : null);
                break;
            case DriverOutcomeKind.PlayedToTheEnd when ad is SimulatedVideo video && Showing == video:
                video.PlayToTheEnd();
                break;
            case DriverOutcomeKind.Closed when ad is SimulatedFullScreenAd shown && Showing == shown:
                Showing = null;
                if (!shown.IsLoading && !shown.IsLoaded) inPlay.Remove(shown.Id);
                shown.Close();
                break;
        }
    }

    internal void Called(SimulatedAd ad, AdCall call)
    {
        if (call == AdCall.Load && ad.IsLoading) inPlay[ad.Id] = ad;
        driver.Called(this, ad, call);
    }

    internal bool TryPutOnScreen(SimulatedFullScreenAd ad)
    {
        if (!ad.IsLoaded || ad.IsDestroyed || Showing is not null || !driver.AllowsShow(ad)) return false;
        Showing = ad;
        return true;
    }

    internal void Remove(SimulatedAd ad)
    {
        inPlay.Remove(ad.Id);
        if (ad is SimulatedBanner banner) banners.Remove(banner);
        if (Showing == ad) Showing = null;
    }
}
