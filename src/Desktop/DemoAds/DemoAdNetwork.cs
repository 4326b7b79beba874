using System.Numerics;
using CapsuleGuard.Engine.Ads.Simulated;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Desktop.DemoAds;

/// <summary>
/// The demo ad network as the desktop game runs it: the simulated network, driven by real time
/// (<see cref="TimedAdDriver"/>), with our house ads as its fills and the player's closing keys and
/// clicks. The host calls <see cref="Update"/> with each frame's real time before the world's frame,
/// and hands it all input while a full-screen ad is on screen: Escape, Enter or a click on the close
/// button close the ad once its close button works.
/// </summary>
internal sealed class DemoAdNetwork
{
    private readonly IReadOnlyList<HouseAd> houseAds;
    private readonly List<DriverOutcome> outcomes = new();
    private bool closeButtonHeld;

    public DemoAdNetwork(AdSettings settings, IReadOnlyList<HouseAd> houseAds, Log log)
    {
        if (houseAds.Count == 0) throw new ArgumentException("The demo network needs at least one house ad.", nameof(houseAds));
        this.houseAds = houseAds;
        Timer = new TimedAdDriver(new TimedAdSettings { LoadSeconds = settings.LoadSeconds, VideoSeconds = settings.VideoSeconds, Fills = settings.Fills }, log);
        Network = new SimulatedAdNetwork(Timer);
    }

    /// <summary>The ad client the world is made with.</summary>
    public SimulatedAdNetwork Network { get; }

    public TimedAdDriver Timer { get; }

    /// <summary>True while a full-screen ad is on screen: all input goes to it.</summary>
    public bool CapturesInput => Network.CapturesInput;

    /// <summary>The house ad a fill shows: they take turns.</summary>
    public HouseAd HouseAd(int fill) => houseAds[fill % houseAds.Count];

    /// <summary>Advances loads and the ad on screen by <paramref name="realSeconds"/>.</summary>
    public void Update(double realSeconds)
    {
        Timer.Advance(Network, realSeconds, outcomes);
        ApplyOutcomes();
    }

    /// <summary>A key while an ad is on screen: Escape and Enter close it once its close button works.</summary>
    public void PressKey(Key key)
    {
        if (key is Key.Escape or Key.Enter) TryClose();
    }

    /// <summary>The mouse while an ad is on screen, in canvas pixels: a click on the close button closes it.</summary>
    public void Pointer(PointerPhase phase, Vector2 canvasPosition)
    {
        if (Network.Showing is null) return;
        var onButton = DemoAdLayout.CloseButton.Contains(canvasPosition);
        if (phase == PointerPhase.Down) closeButtonHeld = onButton && Timer.CanClose(Network);
        else if (phase == PointerPhase.Up)
        {
            if (closeButtonHeld && onButton) TryClose();
            closeButtonHeld = false;
        }
    }

    private void TryClose()
    {
        closeButtonHeld = false;
        if (Timer.TryClose(Network, outcomes)) ApplyOutcomes();
    }

    private void ApplyOutcomes()
    {
        foreach (var outcome in outcomes) Network.Apply(outcome);
        outcomes.Clear();
    }
}

/// <summary>Where the full-screen ads put their parts, in canvas pixels (origin bottom-left, y up).</summary>
internal static class DemoAdLayout
{
    public static readonly Rect CloseButton = new(1280 - 24 - 64, 720 - 24 - 64, 64, 64);
    public static readonly Rect ProgressBar = new(160, 56, 960, 24);
}
