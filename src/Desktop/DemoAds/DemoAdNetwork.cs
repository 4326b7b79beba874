using System.Numerics;
using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Desktop.DemoAds;

/// <summary>
/// Our own demo ad network, running inside the game: no real ad network is ever contacted.
/// <list type="bullet">
/// <item>A load takes <see cref="AdSettings.LoadSeconds"/> of real time, then fills with one of our
/// house ads or fails, by unit (<see cref="AdSettings.Fills"/>). A filled ad is used up when shown.</item>
/// <item>A banner shows in its strip at the bottom edge while it is loaded and shown; banners take no input.</item>
/// <item>An interstitial covers the whole screen; its close button works after a short countdown.</item>
/// <item>A rewarded video plays for <see cref="AdSettings.VideoSeconds"/>; the reward comes only when
/// it has played to its end, and closing it before gives none.</item>
/// <item>While an interstitial or a video is on screen it takes all input (the host routes it here):
/// a click on its close button, Escape or Enter close it once its close button works.</item>
/// </list>
/// Everything runs on the main thread: the host calls <see cref="Update"/> with each frame's real
/// time before the world's frame. Events are raised inside these calls; the world's queue holds
/// them for its service-events step.
/// </summary>
internal sealed class DemoAdNetwork : IAdClient
{
    /// <summary>Seconds an interstitial stays before its close button works.</summary>
    public const double InterstitialCloseSeconds = 3;

    /// <summary>Seconds a video plays before its close button works (closing then gives no reward).</summary>
    public const double VideoCloseSeconds = 3;

    private readonly AdSettings settings;
    private readonly IReadOnlyList<HouseAd> houseAds;
    private readonly Log log;
    private readonly List<DemoBanner> banners = new();
    private readonly List<DemoAd> loading = new();
    private readonly DemoSharedVideo shared;
    private int nextHouseAd;
    private bool closeButtonHeld;

    public DemoAdNetwork(AdSettings settings, IReadOnlyList<HouseAd> houseAds, Log log)
    {
        if (houseAds.Count == 0) throw new ArgumentException("The demo network needs at least one house ad.", nameof(houseAds));
        this.settings = settings;
        this.houseAds = houseAds;
        this.log = log;
        shared = new DemoSharedVideo(this);
    }

    /// <summary>Every banner not yet destroyed, in creation order (drawn in that order).</summary>
    public IReadOnlyList<DemoBanner> Banners => banners;

    /// <summary>The interstitial or video on screen, or null.</summary>
    public DemoFullScreenAd? Showing { get; private set; }

    /// <summary>True while a full-screen ad is on screen: all input goes to it.</summary>
    public bool CapturesInput => Showing is not null;

    // ---------------------------------------------------------------- the client

    public void Initialize(Action onComplete) => onComplete();

    public IAdBanner CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new DemoBanner(this, adUnitId, size, position);
        banners.Add(banner);
        return banner;
    }

    public IAdInterstitial CreateInterstitial(string adUnitId) => new DemoInterstitial(this, adUnitId);

    public IRewardedPlacement CreateRewardedPlacement(string adUnitId) => new DemoRewardedPlacement(this, adUnitId);

    public ISharedRewardedVideo SharedRewardedVideo => shared;

    // ---------------------------------------------------------------- the host's side

    /// <summary>Advances loads and the ad on screen by <paramref name="realSeconds"/>.</summary>
    public void Update(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        for (var i = 0; i < loading.Count; i++)
        {
            var ad = loading[i];
            ad.LoadSecondsLeft -= realSeconds;
            if (ad.LoadSecondsLeft > 0) continue;
            loading.RemoveAt(i--);
            var fills = settings.Fills(ad.AdUnitId);
            log.Debug(fills ? $"Demo ad network: {ad.AdUnitId} filled." : $"Demo ad network: no fill for {ad.AdUnitId}.");
            ad.EndLoad(fills ? NextHouseAd() : null);
        }
        if (Showing is { } shown)
        {
            var couldClose = shown.CanClose;
            var hadEnded = shown is DemoVideo { HasPlayedToTheEnd: true };
            shown.Advance(realSeconds);
            if (!couldClose && shown.CanClose) log.Debug($"Demo ad network: {shown.Kind} {shown.AdUnitId} can be closed.");
            if (!hadEnded && shown is DemoVideo { HasPlayedToTheEnd: true }) log.Debug($"Demo ad network: {shown.Kind} {shown.AdUnitId} played to its end.");
        }
    }

    /// <summary>A key while an ad is on screen: Escape and Enter close it once its close button works.</summary>
    public void PressKey(Key key)
    {
        if (key is Key.Escape or Key.Enter) TryClose();
    }

    /// <summary>The mouse while an ad is on screen, in canvas pixels: a click on the close button closes it.</summary>
    public void Pointer(PointerPhase phase, Vector2 canvasPosition)
    {
        if (Showing is null) return;
        var onButton = DemoAdLayout.CloseButton.Contains(canvasPosition);
        if (phase == PointerPhase.Down) closeButtonHeld = onButton && Showing.CanClose;
        else if (phase == PointerPhase.Up)
        {
            if (closeButtonHeld && onButton) TryClose();
            closeButtonHeld = false;
        }
    }

    private void TryClose()
    {
        if (Showing is not { CanClose: true } ad) return;
        Showing = null;
        closeButtonHeld = false;
        log.Debug($"Demo ad network: {ad.Kind} {ad.AdUnitId} closed.");
        ad.Close();
    }

    // ---------------------------------------------------------------- for the placements

    internal void StartLoad(DemoAd ad)
    {
        if (ad.IsLoading || ad.IsLoaded || ad.IsDestroyed) return;
        ad.LoadSecondsLeft = settings.LoadSeconds;
        ad.IsLoading = true;
        loading.Add(ad);
    }

    /// <summary>Puts a loaded ad on screen; false when it has no fill or another ad is on screen.</summary>
    internal bool TryShow(DemoFullScreenAd ad)
    {
        if (!ad.IsLoaded || ad.IsDestroyed || Showing is not null) return false;
        ad.PutOnScreen();
        Showing = ad;
        closeButtonHeld = false;
        log.Debug($"Demo ad network: showing {ad.Kind} {ad.AdUnitId}.");
        return true;
    }

    internal void Remove(DemoAd ad)
    {
        loading.Remove(ad);
        if (ad is DemoBanner banner) banners.Remove(banner);
        if (Showing == ad) Showing = null;
    }

    internal double VideoSeconds => settings.VideoSeconds;

    private HouseAd NextHouseAd()
    {
        var ad = houseAds[nextHouseAd];
        nextHouseAd = (nextHouseAd + 1) % houseAds.Count;
        return ad;
    }
}

/// <summary>Where the full-screen ads put their parts, in canvas pixels (origin bottom-left, y up).</summary>
internal static class DemoAdLayout
{
    public static readonly Rect CloseButton = new(1280 - 24 - 64, 720 - 24 - 64, 64, 64);
    public static readonly Rect ProgressBar = new(160, 56, 960, 24);
}

/// <summary>What every placement of the demo network has: its unit, its load and its fill.</summary>
internal abstract class DemoAd(DemoAdNetwork network, string adUnitId)
{
    protected DemoAdNetwork Network { get; } = network;
    public string AdUnitId { get; protected set; } = adUnitId;
    public bool IsLoading { get; internal set; }
    internal double LoadSecondsLeft;

    /// <summary>The house ad it loaded, until shown.</summary>
    public HouseAd? Fill { get; private set; }

    public bool IsLoaded => Fill is not null;
    public bool IsDestroyed { get; private set; }

    internal void EndLoad(HouseAd? fill)
    {
        IsLoading = false;
        Fill = fill;
        if (fill is null) OnFailedToLoad();
        else OnLoaded();
    }

    protected virtual void OnLoaded() { }
    protected virtual void OnFailedToLoad() { }

    /// <summary>A shown ad is used up: the next showing needs a new load.</summary>
    protected HouseAd UseFill()
    {
        var fill = Fill!;
        Fill = null;
        return fill;
    }

    protected void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoading = false;
        Fill = null;
        Network.Remove(this);
    }
}

/// <summary>A banner: drawn in its strip while loaded and shown (hidden until shown).</summary>
internal sealed class DemoBanner(DemoAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    : DemoAd(network, adUnitId), IAdBanner
{
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;
    public bool IsShown { get; private set; }

    /// <summary>True when the banner is on screen.</summary>
    public bool IsVisible => IsShown && IsLoaded && !IsDestroyed;

    public Rect CanvasRect => Size.CanvasRect(Position);

    public void Load(AdRequest request) => Network.StartLoad(this);
    public void Show() => IsShown = true;
    public void Hide() => IsShown = false;
    public void Destroy() => MarkDestroyed();
}

/// <summary>An ad that covers the whole screen while it is on it.</summary>
internal abstract class DemoFullScreenAd(DemoAdNetwork network, string adUnitId) : DemoAd(network, adUnitId)
{
    /// <summary>The house ad on screen.</summary>
    public HouseAd? OnScreen { get; private set; }

    /// <summary>Real seconds since it came on screen.</summary>
    public double SecondsShown { get; private set; }

    /// <summary>Seconds on screen before the close button works.</summary>
    public abstract double CloseAfterSeconds { get; }

    public bool CanClose => SecondsShown >= CloseAfterSeconds;

    /// <summary>What kind of ad it is, for the log.</summary>
    public abstract string Kind { get; }

    /// <summary>Whole seconds left until the close button works (0 once it does).</summary>
    public int CloseCountdown => CanClose ? 0 : (int)Math.Ceiling(CloseAfterSeconds - SecondsShown);

    internal void PutOnScreen()
    {
        OnScreen = UseFill();
        SecondsShown = 0;
    }

    internal void Advance(double realSeconds)
    {
        SecondsShown += realSeconds;
        OnAdvanced();
    }

    protected virtual void OnAdvanced() { }

    internal abstract void Close();
}

internal sealed class DemoInterstitial(DemoAdNetwork network, string adUnitId) : DemoFullScreenAd(network, adUnitId), IAdInterstitial
{
    public event EventHandler<EventArgs>? Closed;

    public override double CloseAfterSeconds => DemoAdNetwork.InterstitialCloseSeconds;
    public override string Kind => "interstitial";

    public void Load(AdRequest request) => Network.StartLoad(this);
    bool IAdInterstitial.IsLoaded() => IsLoaded;
    public void Show() => Network.TryShow(this);
    public void Destroy() => MarkDestroyed();

    internal override void Close() => Closed?.Invoke(this, EventArgs.Empty);
}

/// <summary>A rewarded video: plays for the set length; its reward comes when it reaches the end.</summary>
internal abstract class DemoVideo(DemoAdNetwork network, string adUnitId) : DemoFullScreenAd(network, adUnitId)
{
    public static readonly AdReward Reward = new("pattern", 1);

    public double LengthSeconds { get; private set; }
    public bool HasPlayedToTheEnd { get; private set; }

    /// <summary>How much of the video has played, 0 to 1.</summary>
    public float Progress => LengthSeconds <= 0 ? 1 : (float)Math.Min(1, SecondsShown / LengthSeconds);

    /// <summary>Whole seconds left until the reward (0 once it is earned).</summary>
    public int SecondsToReward => HasPlayedToTheEnd ? 0 : (int)Math.Ceiling(LengthSeconds - SecondsShown);

    public override double CloseAfterSeconds => Math.Min(DemoAdNetwork.VideoCloseSeconds, LengthSeconds);
    public override string Kind => "rewarded video";

    protected bool TryStart()
    {
        LengthSeconds = Network.VideoSeconds;
        HasPlayedToTheEnd = false;
        return Network.TryShow(this);
    }

    protected override void OnAdvanced()
    {
        if (HasPlayedToTheEnd || SecondsShown < LengthSeconds) return;
        HasPlayedToTheEnd = true;
        OnPlayedToTheEnd();
    }

    protected abstract void OnPlayedToTheEnd();
}

internal sealed class DemoRewardedPlacement(DemoAdNetwork network, string adUnitId) : DemoVideo(network, adUnitId), IRewardedPlacement
{
    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdError>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<AdError>? FailedToShow;
    public event EventHandler<AdReward>? UserEarnedReward;
    public event EventHandler<EventArgs>? Closed;

    public void Load(AdRequest request) => Network.StartLoad(this);
    bool IRewardedPlacement.IsLoaded() => IsLoaded;

    public void Show()
    {
        if (TryStart()) Opening?.Invoke(this, EventArgs.Empty);
        else FailedToShow?.Invoke(this, new AdError(IsLoaded ? "Another ad is on screen." : "No video has loaded."));
    }

    protected override void OnLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    protected override void OnFailedToLoad() => FailedToLoad?.Invoke(this, new AdError($"No fill for {AdUnitId}."));
    protected override void OnPlayedToTheEnd() => UserEarnedReward?.Invoke(this, Reward);
    internal override void Close() => Closed?.Invoke(this, EventArgs.Empty);
}

/// <summary>The older interface's one video, shared by the whole game; loaded for a unit each time.</summary>
internal sealed class DemoSharedVideo(DemoAdNetwork network) : DemoVideo(network, ""), ISharedRewardedVideo
{
    public event EventHandler<AdReward>? Rewarded;
    public event EventHandler<EventArgs>? Closed;

    public void Load(AdRequest request, string adUnitId)
    {
        // A video loaded or loading for this unit stays as it is.
        if ((IsLoaded || IsLoading) && adUnitId == AdUnitId) return;
        AdUnitId = adUnitId;
        Network.StartLoad(this);
    }

    bool ISharedRewardedVideo.IsLoaded() => IsLoaded;
    public void Show() => TryStart();

    protected override void OnPlayedToTheEnd() => Rewarded?.Invoke(this, Reward);
    internal override void Close() => Closed?.Invoke(this, EventArgs.Empty);
}
