using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Ads;

/// <summary>
/// A rewarded video on the newer interface, one per scene visit: the placement is made and loaded
/// at start, the watch button shows it once it has loaded, a video watched to its end earns a reward
/// (<see cref="Rewards.Earn"/>: "kazan" = 1, or a place in the queue behind it), and when it closes
/// the watch button stops taking presses until the scene starts anew.
/// </summary>
public sealed class ReklamRewardedVideo : Component
{
    private IRewardedPlacement? rewardedAd;
    /// <summary>The watch button.</summary>
    [Required] public Button reklams = null!;

    /// <summary>True once a video has loaded and not yet been shown.</summary>
    public bool IsVideoReady => rewardedAd is not null && rewardedAd.IsLoaded();

    protected override void OnStart()
    {
        World.Ads.Initialize(NothingToDo);
        rewardedAd = World.Ads.CreateRewardedPlacement(GameConfig.Of(World).AdUnits.Rewarded);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.Load(new AdRequest());
    }

    /// <summary>The watch button: shows the video if it has loaded, otherwise does nothing.</summary>
    public void UserChoseToWatchAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded()) rewardedAd.Show();
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) { }

    public void HandleRewardedAdFailedToLoad(object? sender, AdError args) { }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) { }

    public void HandleRewardedAdFailedToShow(object? sender, AdError args) { }

    /// <summary>
    /// A reward waits for the unlock; its kind and amount do not matter. One earned while another is
    /// pending waits behind it rather than being lost.
    /// </summary>
    public void HandleUserEarnedReward(object? sender, AdReward args)
    {
        Rewards.Earn(Prefs);
        Statistics.Count(Prefs, Statistics.RewardsEarned);
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => reklams.Interactable = false;

    private static void NothingToDo() { }
}

/// <summary>
/// Tells the player, for a few seconds, that no video is ready when the watch button is pressed
/// before one has loaded (or when none could load), where the button alone would do nothing.
/// Listens to the button before <see cref="ReklamRewardedVideo.UserChoseToWatchAd"/>, so it sees
/// the state the press found.
/// </summary>
public sealed class WatchVideoNotice : Component
{
    public const string NoVideoText = "No video available, try again later";

    /// <summary>How long the message stays, in seconds of real time.</summary>
    public const double ShowSeconds = 3;

    [Required] public ReklamRewardedVideo Video = null!;
    [Required] public Label Message = null!;
    private double hideAt;

    public void Pressed()
    {
        if (Video.IsVideoReady) return;
        Message.Text = NoVideoText;
        Message.Owner.SetActive(true);
        hideAt = Time.UnscaledTime + ShowSeconds;
    }

    protected override void OnFrame()
    {
        if (Message.Owner.IsActiveSelf && Time.UnscaledTime >= hideAt) Message.Owner.SetActive(false);
    }
}
