using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// What the main screen offers around play: the menus, the story, the web site with its rate
/// prompt, the how-to-play panel with its drag lesson, the launcher's look and the developer's log test.
/// </summary>
public static class MainScreenMenus
{
    public static class Layout
    {
        /// <summary>The row of menu buttons along the bottom.</summary>
        public const float MenuRowY = 72;
        public const float MenuSpacing = 250;
        public static readonly Vector2 MenuButtonSize = new(230, 60);
        public static Vector2 MenuButtonCenter(int index) => new(640 + (index - 1.5f) * MenuSpacing, MenuRowY);
        /// <summary>What the waiting rewards bring, just above the menu row.</summary>
        public static readonly Place RewardNews = Place.Centered(new(760, 126), new(640, 30));
        public static readonly TextStyle RewardNewsStyle = new() { FontSize = 22, Color = SceneKit.HighlightText };

        /// <summary>Small icon buttons in the top-left corner, each with a word below it.</summary>
        public const float CornerY = 664;
        public const float CornerFirstX = 56;
        public const float CornerSpacing = 84;
        public static readonly Vector2 CornerButtonSize = new(68, 68);
        public static readonly Vector2 CornerCaptionSize = new(84, 24);
        public const float CornerCaptionDrop = 48;
        public static readonly TextStyle CornerCaptionStyle = TextStyle.Sized(18);
        public static Vector2 CornerButtonCenter(int index) => new(CornerFirstX + index * CornerSpacing, CornerY);

        public static readonly Place DeveloperButton = Place.Centered(new(1170, 596), new(170, 48));

        /// <summary>The launcher wearing the first picked pattern, in canvas pixels, with its caption.</summary>
        public static readonly Vector2 LauncherCenter = new(220, 170);
        public const float LauncherScale = 1.4f;
        public const int LauncherOrder = 5;
        public static readonly Place LauncherCaption = Place.Centered(new(220, 118), new(220, 24));
        public static readonly TextStyle LauncherCaptionStyle = TextStyle.Sized(20);

        // The rate prompt.
        public const int RateSortOrder = 20;
        public static readonly Place RatePanel = new(Anchors.Center, new(0, 20), new(660, 320));
        public static readonly Place RateTitle = new(Anchors.TopCenter, new(0, -36), new(600, 50));
        public static readonly TextStyle RateTitleStyle = TextStyle.Sized(40);
        public static readonly Place RateText = new(Anchors.Center, new(0, 20), new(560, 80));
        public static readonly TextStyle RateTextStyle = TextStyle.Sized(26);
        public static readonly Place RateVisit = new(Anchors.BottomCenter, new(-140, 40), new(250, 64));
        public static readonly Place RateClose = new(Anchors.BottomCenter, new(140, 40), new(220, 64));
        public static readonly ButtonStyle RateCloseStyle = ButtonStyle.Sized(28, Key.Enter, Key.Backspace);

        // The notice of a web site that could not be opened, above the rate prompt.
        public const int WebNoticeSortOrder = 25;
        public static readonly Place WebNoticePanel = new(Anchors.Center, new(0, 20), new(760, 320));
        public static readonly Place WebNoticeText = new(Anchors.Center, new(0, 40), new(680, 40));
        public static readonly Place WebNoticeAddress = new(Anchors.Center, new(0, -10), new(700, 44));
        public static readonly TextStyle WebNoticeAddressStyle = new() { FontSize = 30, Color = SceneKit.HighlightText };
        public static readonly Place WebNoticeButton = new(Anchors.BottomCenter, new(0, 36), new(200, 64));

        // The how-to-play panel; positions inside it are measured from its bottom-left corner.
        public const int HowToPlaySortOrder = 10;
        public static readonly Place HowToPlayPanel = new(Anchors.Center, new(0, 0), new(1040, 620));
        public static readonly Place HowToPlayTitle = new(Anchors.TopCenter, new(0, -34), new(800, 56));
        public static readonly TextStyle HowToPlayTitleStyle = TextStyle.Sized(46);
        public const float PictureRowY = 420;
        public const float PictureSpacing = 310;
        public static readonly Vector2 PictureSize = new(224, 168);
        public const float PictureCaptionDrop = 124;
        public static readonly Vector2 PictureCaptionSize = new(290, 60);
        public static readonly TextStyle PictureCaptionStyle = TextStyle.Sized(22);
        public static Vector2 PictureCenter(int index) => new(520 + (index - 1) * PictureSpacing, PictureRowY);

        public static readonly Place Lesson = new(Anchors.BottomLeft, new(70, 60), new(680, 170)) { Pivot = Anchors.BottomLeft };
        public static readonly Color LessonColor = new(0.2f, 0.36f, 0.6f);
        public static readonly Place LessonCaption = new(Anchors.TopCenter, new(0, -8), new(640, 34));
        public static readonly TextStyle LessonCaptionStyle = TextStyle.Sized(24);
        /// <summary>Where the capsule and the walker stand in the lesson box, measured from its bottom-left corner.</summary>
        public static readonly Vector2 LessonCapsuleStart = new(110, 66);
        public static readonly Vector2 LessonTarget = new(560, 70);
        public static readonly Vector2 LessonCapsuleSize = new(64, 64);
        public static readonly Vector2 LessonTargetSize = new(110, 110);
        public static readonly Vector2 HandSize = new(56, 56);
        /// <summary>The hand rests a little below and right of the point it shows.</summary>
        public static readonly Vector2 HandOffset = new(22, -26);
        public const float SlideSeconds = 2.4f;

        public static readonly Place HowToPlayClose = Place.Centered(new(1000, 180), new(220, 72));
        public static readonly ButtonStyle HowToPlayCloseStyle = ButtonStyle.Sized(32, Key.Enter, Key.Backspace);
        public static readonly Place HowToPlayCloseHint = Place.Centered(new(1000, 126), new(260, 26));
        public static readonly TextStyle CloseHintStyle = TextStyle.Sized(20);
    }

    private static readonly string[] PictureCaptions =
    [
        "Protect humans with the blue capsule",
        "Poison monsters with the green capsule",
        "Never let a human touch a monster or another human",
    ];

    /// <summary>The Rewards button's place in the menu row.</summary>
    private const int RewardsMenu = 2;

    public static void Build(SceneKit kit, SceneObject canvas)
    {
        var world = kit.World;
        var art = kit.Art;
        var menu = art.Menu;

        // The menus.
        (string Button, Sprite Icon)[] menus =
        [
            ("aileler", menu.FamilyIndicators[0]),
            ("desenler", menu.Patterns[0][1]),
            ("ödüller", menu.IconGift),
            ("güçler", menu.IconStar),
        ];
        var menuButtons = new Button[menus.Length];
        for (var i = 0; i < menus.Length; i++)
            menuButtons[i] = kit.WayButton(canvas, SceneNames.AnaEkran, menus[i].Button, Place.Centered(Layout.MenuButtonCenter(i), Layout.MenuButtonSize), menus[i].Icon);
        // The Rewards button wears a badge while rewards wait, and the line above the row says what they bring.
        kit.RewardBadge(menuButtons[RewardsMenu], kit.Text(canvas, "ödül haberi", "", Layout.RewardNews, Layout.RewardNewsStyle));

        // The story, the web site and the how-to-play panel, in the top-left corner.
        var story = SceneMap.Way(SceneNames.AnaEkran, "hikaye");
        var site = world.Create("url").Add<url>();
        CornerButton(kit, canvas, 0, story.Button!, story.Caption, menu.IconStory, SceneWays.To(world, story.Target));
        CornerButton(kit, canvas, 1, "web", "Web site", menu.IconWeb, site.url_git);
        var help = CornerButton(kit, canvas, 2, "soru", "Help", menu.IconQuestion, null);

        var test = world.Create("deneme").Add<deneme>();
        kit.Button(canvas, "deneme1s", "Log test", Layout.DeveloperButton, test.deneme1s).Owner.SetActive(GameConfig.Of(world).DeveloperMode);

        // The launcher's look: the first pattern picked in any family.
        var launcher = kit.Sprite("fırlatıcı önizleme", art.Launcher, world.Camera.CanvasToWorld(Layout.LauncherCenter), order: Layout.LauncherOrder);
        launcher.Transform.LocalScale = new Vector3(Layout.LauncherScale, Layout.LauncherScale, 1);
        launcher.Add<top_görünüm>().SetPatternSprites(menu.Patterns);
        kit.Text(canvas, "fırlatıcı yazı", "Your launcher", Layout.LauncherCaption, Layout.LauncherCaptionStyle);

        var opener = HowToPlay(kit);
        help.AddListener(opener.soru);
        RatePrompt(kit, site);
        site.notice = WebSiteNotice(kit);
    }

    private static Button CornerButton(SceneKit kit, SceneObject canvas, int index, string name, string caption, Sprite icon, Action? onClick) =>
        CornerButton(kit, canvas, Layout.CornerButtonCenter(index), name, caption, icon, onClick);

    /// <summary>A small icon button with its word below it, centred at <paramref name="center"/>.</summary>
    internal static Button CornerButton(SceneKit kit, SceneObject canvas, Vector2 center, string name, string caption, Sprite icon, Action? onClick)
    {
        var button = kit.Button(canvas, name, "", Place.Centered(center, Layout.CornerButtonSize), onClick, new ButtonStyle { Icon = icon });
        kit.Text(canvas, name + " yazı", caption, Place.Centered(center - new Vector2(0, Layout.CornerCaptionDrop), Layout.CornerCaptionSize),
            Layout.CornerCaptionStyle);
        return button;
    }

    /// <summary>The notice that the web site could not be opened, with its address to type: above the rate prompt.</summary>
    private static WebSiteNotice WebSiteNotice(SceneKit kit)
    {
        var (modal, panel) = kit.ModalPanel(kit.Canvas("web canvas", Layout.WebNoticeSortOrder), "web uyarı", Layout.WebNoticePanel);
        kit.Text(panel, "web uyarı başlık", "The web site could not be opened", Layout.RateTitle, Layout.RateTitleStyle);
        kit.Text(panel, "web uyarı yazı", "Type this address into your browser:", Layout.WebNoticeText, Layout.RateTextStyle);
        var notice = kit.World.Create("WebSiteNotice").Add<WebSiteNotice>();
        notice.panel = modal;
        notice.address = kit.Text(panel, "web adresi", "", Layout.WebNoticeAddress, Layout.WebNoticeAddressStyle);
        SceneKit.TakeKeys(modal, kit.Button(panel, "web uyarı tamam", "OK", Layout.WebNoticeButton, notice.Tamam, Layout.RateCloseStyle));
        modal.SetActive(false);
        return notice;
    }

    /// <summary>The rate prompt: hidden until a completed level on an inviting level shows it.</summary>
    private static void RatePrompt(SceneKit kit, url site)
    {
        var world = kit.World;
        var canvas = kit.Canvas("rate canvas", Layout.RateSortOrder);
        var (modal, panel) = kit.ModalPanel(canvas, "rate panel", Layout.RatePanel);
        kit.Text(panel, "rate başlık", "Enjoying Capsule Guard?", Layout.RateTitle, Layout.RateTitleStyle);
        kit.Text(panel, "rate yazı", "Visit our web site and tell us what you think of the game.", Layout.RateText, Layout.RateTextStyle);
        kit.IconButton(panel, "rate git", "Visit", kit.Art.Menu.IconWeb, Layout.RateVisit, site.url_git);
        var close = world.Create("Kapat").Add<Kapat>();
        close.image = modal;
        SceneKit.TakeKeys(modal, kit.Button(panel, "rate kapat", "Close", Layout.RateClose, close.kapatış, Layout.RateCloseStyle));
        world.Create("rate").Add<rate>().image = modal;
        modal.SetActive(false);
    }

    /// <summary>The how-to-play panel with its close button; returns the component that opens it.</summary>
    private static oynanış_2 HowToPlay(SceneKit kit)
    {
        var world = kit.World;
        var menu = kit.Art.Menu;
        var canvas = kit.Canvas("oynanış canvas", Layout.HowToPlaySortOrder);
        var (modal, panel) = kit.ModalPanel(canvas, "oynanış panel", Layout.HowToPlayPanel);
        kit.Text(panel, "oynanış başlık", "How to play", Layout.HowToPlayTitle, Layout.HowToPlayTitleStyle);
        for (var i = 0; i < 3; i++)
        {
            var center = Layout.PictureCenter(i);
            kit.Image(panel, "resim" + (i + 1), menu.HowToPlay[i], Place.Centered(center, Layout.PictureSize));
            kit.Text(panel, "resim yazı" + (i + 1), PictureCaptions[i],
                Place.Centered(center - new Vector2(0, Layout.PictureCaptionDrop), Layout.PictureCaptionSize), Layout.PictureCaptionStyle);
        }
        DragLesson(kit, panel);

        var closeButton = kit.Button(canvas, "oynanış kapat", "Got it!", Layout.HowToPlayClose, null, Layout.HowToPlayCloseStyle);
        // In the panel, so it goes with it; the hint's place is given on the canvas.
        kit.Text(panel, "oynanış kapat yazı", "Enter or Esc: got it", Layout.HowToPlayCloseHint.Moved(-HowToPlayPanelCorner()), Layout.CloseHintStyle);

        var closer = world.Create("oynanış").Add<oynanış>();
        (closer.image, closer.buton) = (modal, closeButton.Owner);
        closeButton.AddListener(closer.kapanış);
        // The close button sits on the canvas, beside the panel, and goes with it.
        SceneKit.TakeKeys(modal, closeButton);
        var opener = world.Create("oynanış_2").Add<oynanış_2>();
        (opener.image, opener.buton) = (modal, closeButton.Owner);
        return opener;
    }

    /// <summary>
    /// A box where the player drags a capsule onto a walker: the pointer going down anywhere in the
    /// box brings the capsule under it, and a sliding hand shows the move.
    /// </summary>
    private static void DragLesson(SceneKit kit, SceneObject panel)
    {
        var world = kit.World;
        var art = kit.Art;
        var box = kit.Image(panel, "ders", art.White, Layout.Lesson, new ImageStyle { Color = Layout.LessonColor, ReceivesPointer = true });
        var caption = kit.Text(box.Owner, "ders yazı", DragLessonText, Layout.LessonCaption, Layout.LessonCaptionStyle);
        var target = kit.Image(box.Owner, "ders hedef", art.Menu.DragTarget, Place.Centered(Layout.LessonTarget, Layout.LessonTargetSize));

        var capsule = kit.Image(box.Owner, "ders kapsül", art.CapsuleProtect, Place.Centered(Layout.LessonCapsuleStart, Layout.LessonCapsuleSize),
            new ImageStyle { PreserveAspect = true });
        capsule.Owner.Add<FollowTransform>();
        var boxCorner = HowToPlayPanelCorner() + Layout.Lesson.Offset;
        capsule.Owner.Transform.Position = world.Camera.CanvasToWorld(boxCorner + Layout.LessonCapsuleStart);

        var mover = box.Owner.Add<Inputders>();
        mover.obje = capsule.Owner;
        box.Owner.Add<EventTrigger>().Entries =
        [
            new(PointerEventKind.PointerDown) { Listeners = [mover.OnPointerDown] },
            new(PointerEventKind.Drag) { Listeners = [mover.OnDrag] },
        ];

        var lesson = world.Create("DragLesson").Add<DragLesson>();
        lesson.capsule = capsule.Owner.Require<RectLayout>();
        lesson.target = target.Owner.Require<RectLayout>();
        lesson.caption = caption;

        // The hand slides from the capsule to the walker and starts again.
        var from = Layout.LessonCapsuleStart + Layout.HandOffset;
        var to = Layout.LessonTarget + Layout.HandOffset;
        var hand = kit.Image(box.Owner, "el", art.Menu.HowToPlaySlide, Place.Centered(from, Layout.HandSize));
        var clips = hand.Owner.Add<ClipPlayer>();
        clips.Add(new ClipBuilder(kayma_script.ClipName, Layout.SlideSeconds, isLooping: true)
            .Field<RectLayout, Vector2>(null, static (l, v) => l.AnchoredPosition = v,
                (0f, from), (Layout.SlideSeconds * 0.2f, from), (Layout.SlideSeconds * 0.75f, to), (Layout.SlideSeconds, to))
            .Build());
        hand.Owner.Add<kayma_script>();
    }

    private const string DragLessonText = Menu.DragLesson.Ask;

    private static Vector2 HowToPlayPanelCorner() =>
        new Vector2(Camera.CanvasWidth, Camera.CanvasHeight) / 2 + Layout.HowToPlayPanel.Offset - Layout.HowToPlayPanel.Size / 2;
}
