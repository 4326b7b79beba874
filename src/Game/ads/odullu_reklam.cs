using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Ads;

/// <summary>
/// A rewarded video on the older interface, whose one video instance the whole application shares.
/// At start it subscribes, starts the first load and hides its own object; a <see cref="reklam_aç"/>
/// button shows the object again, and its frame step then shows the video as soon as one has loaded.
/// A video watched to its end earns a reward (<see cref="Rewards.Earn"/>: "kazan" = 1, or a place
/// in the queue behind it) and shows <see cref="yazı"/>; every close loads the next video.
/// </summary>
/// <remarks>
/// Two things differ from showing "while active": the object hides itself again once it has shown
/// a video, so one press of the button shows one video, not video after video; and it takes its
/// handlers off the shared instance when it is destroyed, so earlier scene visits leave nothing
/// subscribed behind.
/// </remarks>
public sealed class ödüllü_reklam : Component
{
    private ISharedRewardedVideo? reklamObjesi;
    /// <summary>Shown when a reward is earned ("Reward earned!").</summary>
    [Required] public SceneObject yazı = null!;

    protected override void OnStart()
    {
        World.Ads.Initialize(NothingToDo);
        reklamObjesi = World.Ads.SharedRewardedVideo;
        reklamObjesi.Rewarded += OyuncuyuOdullendir;
        reklamObjesi.Closed += YeniReklamAl;
        YeniReklamAl(null, EventArgs.Empty);
        Owner.SetActive(false);
    }

    /// <summary>Loads the shared video for this component's unit; at start and after every close.</summary>
    public void YeniReklamAl(object? sender, EventArgs args) =>
        reklamObjesi?.Load(new AdRequest(), GameConfig.Of(World).AdUnits.TestRewarded);

    public void OyuncuyuOdullendir(object? sender, AdReward odul)
    {
        Rewards.Earn(Prefs);
        Statistics.Count(Prefs, Statistics.RewardsEarned);
        yazı.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (reklamObjesi is null || !reklamObjesi.IsLoaded()) return;
        reklamObjesi.Show();
        Owner.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (reklamObjesi is null) return;
        reklamObjesi.Rewarded -= OyuncuyuOdullendir;
        reklamObjesi.Closed -= YeniReklamAl;
        reklamObjesi = null;
    }

    private static void NothingToDo() { }
}

/// <summary>A button's way to show a hidden object (the one carrying <see cref="ödüllü_reklam"/>).</summary>
public sealed class reklam_aç : Component
{
    [Required] public SceneObject reklam = null!;

    public void aç() => reklam.SetActive(true);
}
