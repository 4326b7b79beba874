// The simulated network's placements: banners, interstitials, rewarded placements and the shared
// video, each with its number, unit, load and fill, and the events the game's ad components hear.
// - Assumes their network's driver ends every load it hears of (SimulatedAdNetwork.Apply).
// - Data: per placement its load state, fill number and the counts tests read.

using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Ads.Simulated;

/// <summary>What every placement of the simulated network has: its number, its unit, its load and its fill.</summary>
public abstract class SimulatedAd
{
    private protected SimulatedAd(SimulatedAdNetwork network, int id, string adUnitId, string kind)
    {
        Network = network;
        Id = id;
        AdUnitId = adUnitId;
        Kind = kind;
    }

    private protected SimulatedAdNetwork Network { get; }

    /// <summary>The placement's number, in the order the network made them.</summary>
    public int Id { get; }

    /// <summary>What kind of placement it is, for logs and records: "banner", "interstitial", ...</summary>
    public string Kind { get; }

    public string AdUnitId { get; private protected set; }
    public bool IsLoading { get; private set; }

    /// <summary>The number of the ad its load filled with (the host picks its house ad by it), until shown.</summary>
    public int? Fill { get; private set; }

    public bool IsLoaded => Fill is not null;
    public bool IsDestroyed { get; private set; }

    /// <summary>Loads and shows asked for, whether they did anything or not.</summary>
    public int LoadCount { get; private set; }
    public int ShowCount { get; private set; }
    public AdRequest? LastRequest { get; private set; }

    /// <summary>A load: while one is loading or loaded it goes on as it is; otherwise the driver ends it.</summary>
    private protected void StartLoad(AdRequest request)
    {
        LoadCount++;
        LastRequest = request;
        if (IsDestroyed) return;
        if (!IsLoaded) IsLoading = true;
        Network.Called(this, AdCall.Load);
    }

    internal void EndLoad(int? fill)
    {
        IsLoading = false;
        Fill = fill;
        if (fill is null) OnFailedToLoad();
        else OnLoaded();
    }

    private protected virtual void OnLoaded() { }
    private protected virtual void OnFailedToLoad() { }

    private protected void CountShow()
    {
        ShowCount++;
        Network.Called(this, AdCall.Show);
    }

    /// <summary>A shown ad is used up: the next showing needs a new load.</summary>
    private protected int UseFill()
    {
        var fill = Fill!.Value;
        Fill = null;
        return fill;
    }

    private protected void MarkDestroyed()
    {
        if (IsDestroyed) return;
        Network.Called(this, AdCall.Destroy);
        IsDestroyed = true;
        IsLoading = false;
        Fill = null;
        Network.Remove(this);
    }
}

/// <summary>A banner: drawn in its strip while loaded and shown (hidden until shown); it takes no input.</summary>
public sealed class SimulatedBanner : SimulatedAd, IAdBanner
{
    internal SimulatedBanner(SimulatedAdNetwork network, int id, string adUnitId, AdSize size, AdPosition position)
        : base(network, id, adUnitId, "banner")
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsShown { get; private set; }
    public int HideCount { get; private set; }

    /// <summary>True when the banner is on screen.</summary>
    public bool IsVisible => IsShown && IsLoaded && !IsDestroyed;

    public Rect CanvasRect => Size.CanvasRect(Position);

    public void Load(AdRequest request) => StartLoad(request);

    public void Show()
    {
        CountShow();
        IsShown = true;
    }

    public void Hide()
    {
        HideCount++;
        Network.Called(this, AdCall.Hide);
        IsShown = false;
    }

    public void Destroy()
    {
        IsShown = false;
        MarkDestroyed();
    }
}

/// <summary>An ad that covers the whole screen, and takes all input, while it is on it.</summary>
public abstract class SimulatedFullScreenAd : SimulatedAd
{
    private protected SimulatedFullScreenAd(SimulatedAdNetwork network, int id, string adUnitId, string kind)
        : base(network, id, adUnitId, kind) { }

    /// <summary>The number of the ad on screen (see <see cref="SimulatedAd.Fill"/>).</summary>
    public int OnScreen { get; private set; }

    /// <summary>True while this ad is on screen.</summary>
    public bool IsShowing => Network.Showing == this;

    /// <summary>Puts the ad on screen when it has a fill, nothing else is on screen and the driver allows it.</summary>
    private protected bool TryPutOnScreen()
    {
        CountShow();
        if (!Network.TryPutOnScreen(this)) return false;
        OnScreen = UseFill();
        return true;
    }

    internal abstract void Close();
}

public sealed class SimulatedInterstitial : SimulatedFullScreenAd, IAdInterstitial
{
    internal SimulatedInterstitial(SimulatedAdNetwork network, int id, string adUnitId) : base(network, id, adUnitId, "interstitial") { }

    public event EventHandler<EventArgs>? Closed;

    public void Load(AdRequest request) => StartLoad(request);
    bool IAdInterstitial.IsLoaded() => IsLoaded;
    public void Show() => TryPutOnScreen();
    public void Destroy() => MarkDestroyed();

    internal override void Close() => Closed?.Invoke(this, EventArgs.Empty);
}

/// <summary>A rewarded video: its reward comes only when it has played to its end.</summary>
public abstract class SimulatedVideo : SimulatedFullScreenAd
{
    public static readonly AdReward Reward = new("pattern", 1);

    private protected SimulatedVideo(SimulatedAdNetwork network, int id, string adUnitId) : base(network, id, adUnitId, "rewarded video") { }

    /// <summary>True once the video on screen has played to its end.</summary>
    public bool HasPlayedToTheEnd { get; private set; }

    private protected bool TryStart()
    {
        HasPlayedToTheEnd = false;
        return TryPutOnScreen();
    }

    internal void PlayToTheEnd()
    {
        if (HasPlayedToTheEnd) return;
        HasPlayedToTheEnd = true;
        OnPlayedToTheEnd();
    }

    private protected abstract void OnPlayedToTheEnd();
}

public sealed class SimulatedRewardedPlacement : SimulatedVideo, IRewardedPlacement
{
    internal SimulatedRewardedPlacement(SimulatedAdNetwork network, int id, string adUnitId) : base(network, id, adUnitId) { }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdError>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<AdError>? FailedToShow;
    public event EventHandler<AdReward>? UserEarnedReward;
    public event EventHandler<EventArgs>? Closed;

    public void Load(AdRequest request) => StartLoad(request);
    bool IRewardedPlacement.IsLoaded() => IsLoaded;

    public void Show()
    {
        var loaded = IsLoaded;
        if (TryStart()) Opening?.Invoke(this, EventArgs.Empty);
        else FailedToShow?.Invoke(this, new AdError(!loaded ? "No video has loaded." : Network.Showing is not null ? "Another ad is on screen." : "The video could not be shown."));
    }

    private protected override void OnLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    private protected override void OnFailedToLoad() => FailedToLoad?.Invoke(this, new AdError($"No fill for {AdUnitId}."));
    private protected override void OnPlayedToTheEnd() => UserEarnedReward?.Invoke(this, Reward);
    internal override void Close() => Closed?.Invoke(this, EventArgs.Empty);
}

/// <summary>The older interface's one video, shared by the whole game; loaded for a unit each time.</summary>
public sealed class SimulatedSharedVideo : SimulatedVideo, ISharedRewardedVideo
{
    internal SimulatedSharedVideo(SimulatedAdNetwork network, int id) : base(network, id, "") { }

    public event EventHandler<AdReward>? Rewarded;
    public event EventHandler<EventArgs>? Closed;

    public void Load(AdRequest request, string adUnitId)
    {
        // The one video serves every unit: one loaded or loading goes on as it is, under the unit asked for last.
        AdUnitId = adUnitId;
        StartLoad(request);
    }

    bool ISharedRewardedVideo.IsLoaded() => IsLoaded;
    public void Show() => TryStart();

    private protected override void OnPlayedToTheEnd() => Rewarded?.Invoke(this, Reward);
    internal override void Close() => Closed?.Invoke(this, EventArgs.Empty);
}
