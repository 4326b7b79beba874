using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Ads;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The reward screen "ÖDÜL": a pending reward earns the chosen family's lowest locked pattern; the
/// screen says which pattern the next reward earns and what is earned. Its watch button (Enter)
/// shows a rewarded video, and says so when none is ready; a second button shows a bonus video
/// through the older shared video. With every pattern of the family open both offers say so instead;
/// after the visit's one video the watch button says why it is grey. A pattern that opens here is
/// named at the top. A menu banner runs along the bottom edge. In developer mode a button earns a
/// reward as a watched video does.
/// </summary>
public static class RewardScene
{
    public static class Layout
    {
        public static readonly Place Stage = Place.Centered(new(640, 385), new(900, 380));
        public static readonly Place NextLook = Place.Centered(new(420, 420), new(200, 200));
        public static readonly Place NextLookCaption = Place.Centered(new(420, 290), new(260, 30));
        public static readonly TextStyle CaptionStyle = TextStyle.Sized(22);
        public static readonly Place Next = new(Anchors.BottomLeft, new(560, 440), new(460, 90)) { Pivot = Anchors.BottomLeft };
        public static readonly TextStyle NextStyle = new() { FontSize = 30, Align = TextAlign.Left };
        public static readonly Place Earned = new(Anchors.BottomLeft, new(560, 390), new(460, 40)) { Pivot = Anchors.BottomLeft };
        public static readonly TextStyle EarnedStyle = new() { FontSize = 26, Align = TextAlign.Left };
        public static readonly Place Watch = Place.Centered(new(790, 320), new(320, 72));
        public static readonly Place VideoNotice = Place.Centered(new(790, 262), new(440, 30));
        public static readonly Place BonusVideo = Place.Centered(new(1000, 150), new(300, 64));
        public static readonly Place RewardEarned = Place.Centered(new(1000, 212), new(400, 36));
        public static readonly Place DevReward = Place.Centered(new(640, 150), new(220, 56));
        /// <summary>The pattern that just opened, along the top of the stage.</summary>
        public static readonly Place News = Place.Centered(new(640, 548), new(860, 36));
        public static readonly TextStyle NewsStyle = new() { FontSize = 28, Color = SceneKit.HighlightText };
        /// <summary>Why the videos cannot be watched now, under the watch button.</summary>
        public static readonly Place OfferReason = Place.Centered(new(790, 262), new(640, 30));
        public static readonly TextStyle OfferReasonStyle = TextStyle.Sized(22);
    }

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        var menu = art.Menu;
        kit.Field();
        var canvas = kit.Canvas("Canvas");
        kit.Title(canvas, "Rewards", "Each reward opens the next pattern of your capsule family.");
        kit.Panel(canvas, "sahne", Layout.Stage);

        // Made first, so a pending reward is spent before the status below is shown in a frame.
        var unlock = world.Create("top_kazan").Add<top_kazan>();
        var status = world.Create("RewardStatus").Add<RewardStatus>();
        status.SetPatternSprites(menu.Patterns);
        status.nextLook = kit.Image(canvas, "sonraki desen", null, Layout.NextLook, new ImageStyle { PreserveAspect = true });
        status.nextCaption = kit.Text(canvas, "sonraki yazı", "Next pattern", Layout.NextLookCaption, Layout.CaptionStyle);
        status.next = kit.Text(canvas, "sonraki", "", Layout.Next, Layout.NextStyle);
        status.earned = kit.Text(canvas, "kazanılan", "", Layout.Earned, Layout.EarnedStyle);
        status.news = kit.Text(canvas, "yeni desen", "", Layout.News, Layout.NewsStyle);

        // The watch button shows a rewarded video; it is also the button the unlock disables once
        // nothing is left to earn.
        var watch = kit.IconButton(canvas, "buton", "Watch a video", menu.IconVideo, Layout.Watch, null, ButtonStyle.Pressed(Key.Enter));
        unlock.buton = watch;
        var video = AdWiring.WatchVideo(kit, canvas, watch, Layout.VideoNotice);
        var bonus = AdWiring.SharedVideoButton(kit, canvas, "Bonus video", Layout.BonusVideo, Layout.RewardEarned);
        var offers = world.Create("RewardOffers").Add<RewardOffers>();
        (offers.watch, offers.bonus, offers.notice) = (watch, bonus.Open, video.Notice);
        offers.reason = kit.Text(canvas, "teklif yazı", "", Layout.OfferReason, Layout.OfferReasonStyle);
        AdWiring.Banner<HOHOHO>(kit, canvas);

        var dev = kit.Button(canvas, "kazan", "+1 reward", Layout.DevReward, () => Rewards.Earn(world.Prefs));
        dev.Owner.SetActive(GameConfig.Of(world).DeveloperMode);

        kit.WayButton(canvas, SceneNames.Ödül, "desenler", MenuLayout.NavigationButton2);
        kit.MainScreenButton(canvas, SceneNames.Ödül);
        kit.KeysHint(canvas, "Enter: watch a video   " + MenuKit.FocusKeys);
    }
}
