using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.Ads.Simulated;

/// <summary>How the demo's timed driver behaves.</summary>
public sealed record TimedAdSettings
{
    /// <summary>Real seconds a load takes.</summary>
    public double LoadSeconds { get; init; } = 1.5;

    /// <summary>Real seconds a rewarded video plays before its reward.</summary>
    public double VideoSeconds { get; init; } = 8;

    /// <summary>Whether a load for this ad unit fills.</summary>
    public Func<string, bool> Fills { get; init; } = _ => true;
}

/// <summary>
/// The demo's driver: real time decides. A load ends <see cref="TimedAdSettings.LoadSeconds"/> after
/// it started, filled or not by its unit; a video on screen plays to its end after
/// <see cref="TimedAdSettings.VideoSeconds"/>; the player may close the ad on screen once its close
/// countdown has run. Every such outcome comes from <see cref="Advance"/> and <see cref="TryClose"/>
/// only, into the caller's list, and reaches the network through <see cref="SimulatedAdNetwork.Apply"/>:
/// a recorded game feeds the same outcomes back in place of this driver.
/// </summary>
public sealed class TimedAdDriver(TimedAdSettings settings, Log log) : IAdDriver
{
    /// <summary>Seconds an interstitial stays before its close button works.</summary>
    public const double InterstitialCloseSeconds = 3;

    /// <summary>Seconds a video plays before its close button works (closing then gives no reward).</summary>
    public const double VideoCloseSeconds = 3;

    private readonly List<(SimulatedAd Ad, double SecondsLeft)> loading = new();
    private SimulatedFullScreenAd? timed;

    /// <summary>Real seconds the ad on screen has been on it.</summary>
    public double SecondsShown { get; private set; }

    public double VideoSeconds => settings.VideoSeconds;

    public void Called(SimulatedAdNetwork network, SimulatedAd? ad, AdCall call)
    {
        if (call != AdCall.Load || ad is not { IsLoading: true }) return;
        foreach (var (waiting, _) in loading)
            if (waiting == ad) return;
        loading.Add((ad, settings.LoadSeconds));
    }

    public bool AllowsShow(SimulatedFullScreenAd ad) => true;

    /// <summary>Seconds on screen before the ad's close button works.</summary>
    public double CloseAfterSeconds(SimulatedFullScreenAd ad) =>
        ad is SimulatedVideo ? Math.Min(VideoCloseSeconds, settings.VideoSeconds) : InterstitialCloseSeconds;

    /// <summary>Real seconds <paramref name="ad"/> has been on screen: 0 until this driver has seen it come.</summary>
    public double SecondsOnScreen(SimulatedFullScreenAd ad) => ad == timed ? SecondsShown : 0;

    /// <summary>True when the ad on screen may be closed now.</summary>
    public bool CanClose(SimulatedAdNetwork network) => network.Showing is { } ad && CloseCountdown(ad) == 0;

    /// <summary>Whole seconds left until the close button works (0 once it does).</summary>
    public int CloseCountdown(SimulatedFullScreenAd ad) =>
        ad == timed && SecondsShown >= CloseAfterSeconds(ad) ? 0 : (int)Math.Max(1, Math.Ceiling(CloseAfterSeconds(ad) - SecondsOnScreen(ad)));

    /// <summary>How much of the video has played, 0 to 1.</summary>
    public float Progress(SimulatedVideo video) =>
        settings.VideoSeconds <= 0 ? 1 : (float)Math.Min(1, SecondsOnScreen(video) / settings.VideoSeconds);

    /// <summary>Whole seconds left until the video's reward (0 once it is earned).</summary>
    public int SecondsToReward(SimulatedVideo video) =>
        video.HasPlayedToTheEnd ? 0 : Math.Max(0, (int)Math.Ceiling(settings.VideoSeconds - SecondsOnScreen(video)));

    /// <summary>
    /// <paramref name="realSeconds"/> pass: adds to <paramref name="outcomes"/> the loads that end and
    /// a video that reaches its end. The caller applies them.
    /// </summary>
    public void Advance(SimulatedAdNetwork network, double realSeconds, List<DriverOutcome> outcomes)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        for (var i = 0; i < loading.Count; i++)
        {
            var (ad, left) = loading[i];
            left -= realSeconds;
            if (left > 0 && ad.IsLoading)
            {
                loading[i] = (ad, left);
                continue;
            }
            loading.RemoveAt(i--);
            if (!ad.IsLoading) continue;
            var fills = settings.Fills(ad.AdUnitId);
            if (fills) log.Debug($"Demo ad network: {ad.AdUnitId} filled.");
            else log.Debug($"Demo ad network: no fill for {ad.AdUnitId}.");
            outcomes.Add(new(fills ? DriverOutcomeKind.Filled : DriverOutcomeKind.NoFill, ad.Id));
        }

        if (network.Showing != timed)
        {
            timed = network.Showing;
            SecondsShown = 0;
            if (timed is not null) log.Debug($"Demo ad network: showing {timed.Kind} {timed.AdUnitId}.");
        }
        if (timed is null) return;
        var couldClose = SecondsShown >= CloseAfterSeconds(timed);
        var hadEnded = SecondsShown >= settings.VideoSeconds;
        SecondsShown += realSeconds;
        if (!couldClose && SecondsShown >= CloseAfterSeconds(timed)) log.Debug($"Demo ad network: {timed.Kind} {timed.AdUnitId} can be closed.");
        if (timed is SimulatedVideo && !hadEnded && SecondsShown >= settings.VideoSeconds)
        {
            log.Debug($"Demo ad network: {timed.Kind} {timed.AdUnitId} played to its end.");
            outcomes.Add(new(DriverOutcomeKind.PlayedToTheEnd, timed.Id));
        }
    }

    /// <summary>The player asks to close the ad on screen: adds the outcome when its close button works.</summary>
    public bool TryClose(SimulatedAdNetwork network, List<DriverOutcome> outcomes)
    {
        if (!CanClose(network)) return false;
        var ad = network.Showing!;
        log.Debug($"Demo ad network: {ad.Kind} {ad.AdUnitId} closed.");
        outcomes.Add(new(DriverOutcomeKind.Closed, ad.Id));
        return true;
    }
}
