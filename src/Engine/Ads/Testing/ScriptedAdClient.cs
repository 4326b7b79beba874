namespace CapsuleGuard.Engine.Ads.Testing;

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
/// An ad client for tests that does what its script says, at once and inside the call (the world's
/// queue still holds every event back until its frame step): loads fill now, later or fail; a show
/// can fail; the ad on screen closes with or without the reward when the script says. It records
/// every call, and every placement it made, for the test to look at.
/// </summary>
public sealed class ScriptedAdClient : IAdClient
{
    private readonly List<ScriptedAd> placements = new();

    public ScriptedAdClient() => SharedVideo = new ScriptedSharedVideo(this);

    /// <summary>How loads from now on end.</summary>
    public ScriptedFill Fill { get; set; } = ScriptedFill.Now;

    /// <summary>When set, a show puts nothing on screen (a rewarded placement reports it failed).</summary>
    public bool ShowFails { get; set; }

    /// <summary>Every call the client took, in order, such as "initialize" or "show banner demo-test/banner".</summary>
    public List<string> Calls { get; } = new();

    public List<ScriptedBanner> Banners { get; } = new();
    public List<ScriptedInterstitial> Interstitials { get; } = new();
    public List<ScriptedRewardedPlacement> RewardedPlacements { get; } = new();
    public ScriptedSharedVideo SharedVideo { get; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public ScriptedFullScreenAd? Showing { get; internal set; }

    public ISharedRewardedVideo SharedRewardedVideo => SharedVideo;

    public void Initialize(Action onComplete)
    {
        Calls.Add("initialize");
        onComplete();
    }

    public IAdBanner CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new ScriptedBanner(this, adUnitId, size, position);
        Calls.Add($"create banner {adUnitId}");
        Banners.Add(banner);
        placements.Add(banner);
        return banner;
    }

    public IAdInterstitial CreateInterstitial(string adUnitId)
    {
        var interstitial = new ScriptedInterstitial(this, adUnitId);
        Calls.Add($"create interstitial {adUnitId}");
        Interstitials.Add(interstitial);
        placements.Add(interstitial);
        return interstitial;
    }

    public IRewardedPlacement CreateRewardedPlacement(string adUnitId)
    {
        var placement = new ScriptedRewardedPlacement(this, adUnitId);
        Calls.Add($"create rewarded {adUnitId}");
        RewardedPlacements.Add(placement);
        placements.Add(placement);
        return placement;
    }

    /// <summary>Ends every load that waits: filled, or failed when <paramref name="fill"/> is false.</summary>
    public void FinishLoads(bool fill = true)
    {
        foreach (var ad in placements.ToArray())
            if (ad.IsLoading) ad.EndLoad(fill);
        if (SharedVideo.IsLoading) SharedVideo.EndLoad(fill);
    }

    /// <summary>
    /// The player closes the ad on screen; with <paramref name="earnReward"/> a rewarded video first
    /// reports the reward, as one watched to its end does.
    /// </summary>
    public void CloseShowing(bool earnReward = false)
    {
        var ad = Showing ?? throw new InvalidOperationException("No ad is on screen.");
        Showing = null;
        ad.Close(earnReward);
    }
}

/// <summary>What every scripted placement records.</summary>
public abstract class ScriptedAd
{
    private protected ScriptedAd(ScriptedAdClient client, string adUnitId, string kind)
    {
        Client = client;
        AdUnitId = adUnitId;
        Kind = kind;
    }

    private protected ScriptedAdClient Client { get; }
    private protected string Kind { get; }

    public string AdUnitId { get; private protected set; }
    public int LoadCount { get; private set; }
    public int ShowCount { get; private set; }
    public AdRequest? LastRequest { get; private set; }
    public bool IsLoading { get; private set; }
    public bool HasFill { get; private set; }
    public bool IsDestroyed { get; private set; }

    private protected void Record(string call) => Client.Calls.Add($"{call} {Kind} {AdUnitId}");

    private protected void StartLoad(AdRequest request)
    {
        Record("load");
        LoadCount++;
        LastRequest = request;
        HasFill = false;
        switch (Client.Fill)
        {
            case ScriptedFill.Now: EndLoad(true); break;
            case ScriptedFill.Fail: EndLoad(false); break;
            default: IsLoading = true; break;
        }
    }

    internal void EndLoad(bool fill)
    {
        IsLoading = false;
        HasFill = fill;
        OnLoadEnded(fill);
    }

    private protected virtual void OnLoadEnded(bool fill) { }

    private protected void CountShow()
    {
        Record("show");
        ShowCount++;
    }

    /// <summary>A shown ad is used up: the next show needs a new load.</summary>
    private protected void UseFill() => HasFill = false;

    private protected void MarkDestroyed()
    {
        Record("destroy");
        IsDestroyed = true;
        IsLoading = false;
        HasFill = false;
        if (Client.Showing == this) Client.Showing = null;
    }
}

/// <summary>A full-screen scripted ad: on screen until the script closes it.</summary>
public abstract class ScriptedFullScreenAd : ScriptedAd
{
    private protected ScriptedFullScreenAd(ScriptedAdClient client, string adUnitId, string kind) : base(client, adUnitId, kind) { }

    /// <summary>True while this ad is on screen.</summary>
    public bool IsShowing => Client.Showing == this;

    /// <summary>Puts the ad on screen when it has a fill, nothing else is on screen and shows do not fail.</summary>
    private protected bool TryPutOnScreen()
    {
        CountShow();
        if (!HasFill || Client.ShowFails || Client.Showing is not null || IsDestroyed) return false;
        UseFill();
        Client.Showing = this;
        return true;
    }

    internal abstract void Close(bool earnReward);
}

public sealed class ScriptedBanner : ScriptedAd, IAdBanner
{
    internal ScriptedBanner(ScriptedAdClient client, string adUnitId, AdSize size, AdPosition position)
        : base(client, adUnitId, "banner")
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsShown { get; private set; }
    public int HideCount { get; private set; }

    public void Load(AdRequest request) => StartLoad(request);

    public void Show()
    {
        CountShow();
        IsShown = true;
    }

    public void Hide()
    {
        Record("hide");
        HideCount++;
        IsShown = false;
    }

    public void Destroy()
    {
        IsShown = false;
        MarkDestroyed();
    }
}

public sealed class ScriptedInterstitial : ScriptedFullScreenAd, IAdInterstitial
{
    internal ScriptedInterstitial(ScriptedAdClient client, string adUnitId) : base(client, adUnitId, "interstitial") { }

    public event EventHandler<EventArgs>? Closed;

    public void Load(AdRequest request) => StartLoad(request);
    public bool IsLoaded() => HasFill;
    public void Show() => TryPutOnScreen();
    public void Destroy() => MarkDestroyed();

    internal override void Close(bool earnReward) => Closed?.Invoke(this, EventArgs.Empty);
}

public sealed class ScriptedRewardedPlacement : ScriptedFullScreenAd, IRewardedPlacement
{
    public static readonly AdReward Reward = new("coins", 1);

    internal ScriptedRewardedPlacement(ScriptedAdClient client, string adUnitId) : base(client, adUnitId, "rewarded") { }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdError>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<AdError>? FailedToShow;
    public event EventHandler<AdReward>? UserEarnedReward;
    public event EventHandler<EventArgs>? Closed;

    public void Load(AdRequest request) => StartLoad(request);
    public bool IsLoaded() => HasFill;

    public void Show()
    {
        if (TryPutOnScreen()) Opening?.Invoke(this, EventArgs.Empty);
        else FailedToShow?.Invoke(this, new AdError("The video could not be shown."));
    }

    private protected override void OnLoadEnded(bool fill)
    {
        if (fill) Loaded?.Invoke(this, EventArgs.Empty);
        else FailedToLoad?.Invoke(this, new AdError("No fill."));
    }

    internal override void Close(bool earnReward)
    {
        if (earnReward) UserEarnedReward?.Invoke(this, Reward);
        Closed?.Invoke(this, EventArgs.Empty);
    }
}

/// <summary>The older interface's one shared video; its ad unit is the one of its latest load.</summary>
public sealed class ScriptedSharedVideo : ScriptedFullScreenAd, ISharedRewardedVideo
{
    internal ScriptedSharedVideo(ScriptedAdClient client) : base(client, "", "video") { }

    public event EventHandler<AdReward>? Rewarded;
    public event EventHandler<EventArgs>? Closed;

    public void Load(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId;
        StartLoad(request);
    }

    public bool IsLoaded() => HasFill;
    public void Show() => TryPutOnScreen();

    internal override void Close(bool earnReward)
    {
        if (earnReward) Rewarded?.Invoke(this, ScriptedRewardedPlacement.Reward);
        Closed?.Invoke(this, EventArgs.Empty);
    }
}
