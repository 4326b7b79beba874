/*
 * Answers the ad interfaces with objects that hold no ad, so game code can make its usual calls
 * where there is no ad service. IsLoaded is false throughout, and only the rewarded placement
 * reports back, through its two failure events. Those events and the Initialize callback run
 * inside the call that caused them; putting them off is left to a wrapper such as
 * MainThreadAdClient.
 */
namespace CapsuleGuard.Engine.Ads;

/// <summary>
/// The client a world has when it is given none: it initialises at once and never fills, so no ad
/// ever shows (a rewarded placement reports that its load failed).
/// </summary>
public sealed class NoFillAdClient : IAdClient
{
    /// <summary>
    /// One instance serves failed loads and failed shows of all placements.
    /// </summary>
    private static readonly AdError NoFill = new("No ad to show.");
    private readonly Video shared = new();

    public void Initialize(Action onComplete) => onComplete();

    public IAdBanner CreateBanner(string adUnitId, AdSize size, AdPosition position) => new Banner();

    public IAdInterstitial CreateInterstitial(string adUnitId) => new Interstitial();

    public IRewardedPlacement CreateRewardedPlacement(string adUnitId) => new Rewarded();

    public ISharedRewardedVideo SharedRewardedVideo => shared;

    private sealed class Banner : IAdBanner
    {
        public void Load(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }

    private sealed class Interstitial : IAdInterstitial
    {
        /// <summary>
        /// Handlers are accepted and not kept, since this ad never comes on screen and so never
        /// closes.
        /// </summary>
        public event EventHandler<EventArgs>? Closed { add { } remove { } }
        public void Load(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }

    private sealed class Rewarded : IRewardedPlacement
    {
        public event EventHandler<EventArgs>? Loaded { add { } remove { } }
        public event EventHandler<AdError>? FailedToLoad;
        public event EventHandler<EventArgs>? Opening { add { } remove { } }
        public event EventHandler<AdError>? FailedToShow;
        public event EventHandler<AdReward>? UserEarnedReward { add { } remove { } }
        public event EventHandler<EventArgs>? Closed { add { } remove { } }
        public void Load(AdRequest request) => FailedToLoad?.Invoke(this, NoFill);
        public bool IsLoaded() => false;
        /// <summary>
        /// Fails whether or not Load was called first, so a caller waiting for Opening or
        /// FailedToShow gets its answer.
        /// </summary>
        public void Show() => FailedToShow?.Invoke(this, NoFill);
    }

    private sealed class Video : ISharedRewardedVideo
    {
        public event EventHandler<AdReward>? Rewarded { add { } remove { } }
        public event EventHandler<EventArgs>? Closed { add { } remove { } }
        /// <summary>
        /// Silent because the older interface has no failure event: a caller learns that nothing
        /// loaded only from IsLoaded.
        /// </summary>
        public void Load(AdRequest request, string adUnitId) { }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}
