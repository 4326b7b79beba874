namespace CapsuleGuard.Engine.Ads;

/// <summary>
/// An advertising service, with exactly the operations the game's ad components call. The world
/// owns one (<see cref="Core.World.Ads"/>): whatever client it is made with, every event and
/// completion callback reaches its handler on the main thread at the frame's service-events step,
/// never inside the call that caused it, and never a handler that is a method of a component that
/// has been destroyed.
/// </summary>
public interface IAdClient
{
    /// <summary>Starts the service; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>A banner for an ad unit, of a size, at a position; hidden until shown.</summary>
    IAdBanner CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>A full-screen interstitial for an ad unit.</summary>
    IAdInterstitial CreateInterstitial(string adUnitId);

    /// <summary>A rewarded placement of the newer interface, one per caller.</summary>
    IRewardedPlacement CreateRewardedPlacement(string adUnitId);

    /// <summary>The older interface's rewarded video: one instance shared by the whole application.</summary>
    ISharedRewardedVideo SharedRewardedVideo { get; }
}

/// <summary>A banner view: loaded once, then shown and hidden; gone after <see cref="Destroy"/>.</summary>
public interface IAdBanner
{
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A full-screen ad between moments of play. <see cref="Closed"/> comes when the player closes it.</summary>
public interface IAdInterstitial
{
    event EventHandler<EventArgs>? Closed;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>
/// A rewarded video of the newer interface. After <see cref="Show"/>: <see cref="Opening"/> (or
/// <see cref="FailedToShow"/>), <see cref="UserEarnedReward"/> only if it played to its end, then
/// <see cref="Closed"/>.
/// </summary>
public interface IRewardedPlacement
{
    event EventHandler<EventArgs>? Loaded;
    event EventHandler<AdError>? FailedToLoad;
    event EventHandler<EventArgs>? Opening;
    event EventHandler<AdError>? FailedToShow;
    event EventHandler<AdReward>? UserEarnedReward;
    event EventHandler<EventArgs>? Closed;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>
/// The older interface's rewarded video, one instance for the whole application: loaded for an ad
/// unit, <see cref="Rewarded"/> only if it played to its end, then <see cref="Closed"/>.
/// </summary>
public interface ISharedRewardedVideo
{
    event EventHandler<AdReward>? Rewarded;
    event EventHandler<EventArgs>? Closed;
    void Load(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}
