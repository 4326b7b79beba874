using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Ads;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// Puts the ad components into a scene the way every builder should: a rotating banner with its
/// close button, the interstitial, the watch button of the newer rewarded video with its notice,
/// and the button that opens the older shared video with its "Reward earned!" text.
/// </summary>
public static class AdWiring
{
    /// <summary>What <see cref="WatchVideo"/> made: the component, its watch button and the notice under it.</summary>
    public sealed record WatchVideoParts(ReklamRewardedVideo Video, Button Watch, Label Notice);

    /// <summary>What <see cref="SharedVideoButton"/> made: the component, its opener, the opener's button and the reward text.</summary>
    public sealed record SharedVideoParts(ödüllü_reklam Video, reklam_aç Opener, Button Open, SceneObject RewardText);

    /// <summary>Sizes and gaps of the ad widgets, in canvas pixels.</summary>
    public static class Layout
    {
        public static readonly Vector2 CloseButtonSize = new(32, 32);
        public const float CloseButtonGap = 4;
    }

    public const string RewardEarnedText = "Reward earned!";

    /// <summary>
    /// A banner component on an object of its own under <paramref name="canvas"/>, with a small
    /// close button bound to <see cref="Banner_yok_etme"/> that shows while the banner is switched
    /// on. The banner itself is drawn by the ad client at the bottom edge (see <see cref="CloseButtonRect"/>).
    /// </summary>
    public static T Banner<T>(SceneKit kit, SceneObject canvas) where T : BannerRotation, new()
    {
        var holder = kit.World.Create(typeof(T).Name, parent: canvas);
        holder.Add<RectLayout>().Fill();
        var rotation = holder.Add<T>();
        var remover = holder.Add<Banner_yok_etme>();
        remover.Banner_reklam = holder;

        var closeRect = CloseButtonRect(rotation.CanvasRect);
        var close = kit.Button(holder, "reklam kapat", "×", Place.Centered(closeRect.Center, closeRect.Size), remover.Banner_YokEtme, ButtonStyle.Sized(24));
        close.Owner.SetActive(false);
        var shown = holder.Add<ShownWithBanner>();
        shown.Banner = rotation;
        shown.Shown = close.Owner;
        return rotation;
    }

    /// <summary>
    /// Where a banner's close button goes: beside the right end of a banner narrower than the
    /// canvas, above the right end of a full-width one; never on the banner, which is drawn on top.
    /// </summary>
    public static Rect CloseButtonRect(Rect banner)
    {
        var size = Layout.CloseButtonSize;
        var gap = Layout.CloseButtonGap;
        var fullWidth = banner.X <= 0;
        var x = fullWidth ? banner.X + banner.Width - gap - size.X : banner.X + banner.Width + gap;
        var y = fullWidth ? banner.Y + banner.Height + gap : banner.Y + (banner.Height - size.Y) / 2;
        return new Rect(x, y, size.X, size.Y);
    }

    /// <summary>The interstitial shown after a lost game; it belongs in the play scene.</summary>
    public static Admob_İnstialize Interstitial(World world) =>
        world.Create("Admob_İnstialize").Add<Admob_İnstialize>();

    /// <summary>
    /// Makes <paramref name="watch"/> the watch button <c>reklams</c> of a new
    /// <see cref="ReklamRewardedVideo"/>, with the notice that says when no video is ready at
    /// <paramref name="notice"/>. Give it a button without listeners (or only ones that should run
    /// first): the notice must hear a press before the video does.
    /// </summary>
    public static WatchVideoParts WatchVideo(SceneKit kit, SceneObject parent, Button watch, Place notice)
    {
        var world = kit.World;
        var video = world.Create("ReklamRewardedVideo").Add<ReklamRewardedVideo>();
        var teller = world.Create("reklam uyarı").Add<WatchVideoNotice>();
        teller.Video = video;
        teller.Message = kit.Text(parent, "reklam uyarı yazı", "", notice, TextStyle.Sized(24));
        teller.Message.Owner.SetActive(false);
        watch.AddListener(teller.Pressed);
        watch.AddListener(video.UserChoseToWatchAd);
        video.reklams = watch;
        return new WatchVideoParts(video, watch, teller.Message);
    }

    /// <summary>
    /// The older shared video: <see cref="ödüllü_reklam"/> on an object of its own (it hides that
    /// object itself), a <see cref="reklam_aç"/> button at <paramref name="button"/> that shows it,
    /// and its <c>yazı</c>, "Reward earned!", at <paramref name="rewardText"/>.
    /// </summary>
    public static SharedVideoParts SharedVideoButton(SceneKit kit, SceneObject parent, string caption, Place button, Place rewardText)
    {
        var world = kit.World;
        var holder = world.Create("ödüllü_reklam");
        var video = holder.Add<ödüllü_reklam>();
        var text = kit.Text(parent, "yazı", RewardEarnedText, rewardText, TextStyle.Sized(28));
        text.Owner.SetActive(false);
        video.yazı = text.Owner;
        var opener = world.Create("reklam_aç").Add<reklam_aç>();
        opener.reklam = holder;
        var open = kit.Button(parent, "reklam_aç button", caption, button, opener.aç, ButtonStyle.Sized(28));
        return new SharedVideoParts(video, opener, open, text.Owner);
    }
}
