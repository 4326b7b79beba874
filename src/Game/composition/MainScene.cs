using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Ads;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The main screen "ana ekran": the play button with the level caption, the level picture, the
/// target of the next level, the best score, the capsule model with its thirteen model buttons, and
/// a rotating banner at the bottom edge. Escape quits the game from here.
/// </summary>
public static class MainScene
{
    /// <summary>Where everything is, in canvas pixels, and how its text looks.</summary>
    public static class Layout
    {
        public static readonly Place Title = new(Anchors.TopCenter, new(0, -40), new(900, 110));
        public static readonly TextStyle TitleStyle = TextStyle.Sized(84);
        public static readonly Place Subtitle = new(Anchors.TopCenter, new(0, -140), new(900, 40));

        public static readonly Place LevelCaption = Place.Centered(new(640, 430), new(400, 56));
        public static readonly TextStyle LevelCaptionStyle = TextStyle.Sized(48);
        public static readonly Place LevelPicture = Place.Centered(new(220, 350), new(150, 150));
        public static readonly Place LevelPictureCaption = Place.Centered(new(220, 250), new(300, 36));
        public static readonly TextStyle LevelPictureCaptionStyle = TextStyle.Sized(22);

        public static readonly Vector2 PlayButtonCenter = new(640, 330);
        public static readonly Place PlayButton = Place.Centered(PlayButtonCenter, new(320, 96));
        public static readonly Place PlayIcon = new(Anchors.MiddleLeft, new(28, 0), new(56, 56));
        public static readonly Place PlayWord = new(Anchors.MiddleLeft, new(100, 0), new(200, 50));
        public static readonly TextStyle PlayWordStyle = TextStyle.OnButton(44, TextAlign.Left);

        public static readonly Place Target = Place.Centered(new(640, 235), new(700, 40));
        public static readonly Place BestCaption = Place.Centered(new(1060, 480), new(240, 36));
        public static readonly Place Best = Place.Centered(new(1060, 435), new(240, 52));
        public static readonly TextStyle BestStyle = TextStyle.Sized(44);

        /// <summary>Along the top edge, between the corner buttons and the gift clock: the bottom edge holds the menu row and the banner.</summary>
        public static readonly Place KeysHint = new(Anchors.TopCenter, new(0, -2), new(640, 28));
        public static readonly TextStyle HintStyle = TextStyle.Sized(18);

        /// <summary>The chosen capsule model on show, by its centre in canvas pixels, and its scale.</summary>
        public static readonly Vector2 ModelCenter = new(1060, 300);
        public const float ModelScale = 1.5f;
        public const int ModelRingOrder = 5;
        public const int ModelBallOrder = 6;

        public static readonly Vector2 ModelsButtonCenter = new(1060, 190);
        public static readonly Place ModelsButton = Place.Centered(ModelsButtonCenter, new(200, 64));
        public static readonly ButtonStyle ModelsButtonStyle = ButtonStyle.Sized(30);
        /// <summary>Wide enough to cover the models button and the model on show, so nothing of the screen pokes out beside it.</summary>
        public static readonly Place ModelPanel = new(Anchors.Center, new(0, -20), new(1080, 480));
        public const int ModelsSortOrder = 15;

        /// <summary>The notice of a saved file set aside: above every other panel of the screen.</summary>
        public const int NoticeSortOrder = 30;
        public static readonly Place NoticePanel = new(Anchors.Center, new(0, 0), new(940, 400));
        public static readonly Place NoticeTitle = new(Anchors.TopCenter, new(0, -34), new(860, 52));
        public static readonly TextStyle NoticeTitleStyle = TextStyle.Sized(40);
        public static readonly Place NoticeText = new(Anchors.TopCenter, new(0, -100), new(820, 64));
        public static readonly TextStyle NoticeTextStyle = TextStyle.Sized(24);
        public static readonly Place NoticeFile = new(Anchors.TopCenter, new(0, -176), new(860, 36));
        public static readonly TextStyle NoticeFileStyle = new() { FontSize = 28, Color = SceneKit.HighlightText };
        public static readonly Place NoticeFolder = new(Anchors.TopCenter, new(0, -216), new(860, 56));
        public static readonly TextStyle NoticeFolderStyle = new() { FontSize = 20, Color = SceneKit.SoftText };
        public static readonly Place NoticeButton = new(Anchors.BottomCenter, new(0, 34), new(200, 64));
        public static readonly ButtonStyle NoticeButtonStyle = ButtonStyle.Sized(30);
        public static readonly Place ModelTitle = new(Anchors.TopCenter, new(0, -24), new(800, 50));
        public static readonly TextStyle ModelTitleStyle = TextStyle.Sized(38);
        public static readonly Vector2 ModelButtonSize = new(96, 96);
        public static readonly Vector2 ModelPictureSize = new(72, 72);
        /// <summary>The mark round the chosen model's button reaches this far beyond it, canvas pixels.</summary>
        public const float ModelMarkMargin = 6f;
        public static readonly Color ModelMarkColor = new(1f, 0.85f, 0.3f);
        public static readonly Place ModelsCloseButton = new(Anchors.BottomCenter, new(0, 24), new(220, 64));
        public static readonly ButtonStyle ModelsCloseStyle = ButtonStyle.Sized(30, Key.Backspace);
        public static readonly Place ModelsCloseHint = new(Anchors.BottomCenter, new(250, 40), new(260, 30));
        public static readonly TextStyle ModelsHintStyle = new() { FontSize = 20, Color = SceneKit.SoftText };

        /// <summary>The model panel's bottom-left corner on the canvas, where its buttons are measured from.</summary>
        public static readonly Vector2 ModelPanelCorner = new(
            Camera.CanvasWidth / 2 + ModelPanel.Offset.X - ModelPanel.Size.X / 2,
            Camera.CanvasHeight / 2 + ModelPanel.Offset.Y - ModelPanel.Size.Y / 2);

        /// <summary>The model buttons stand in two rows centred on this x, this far apart.</summary>
        public const float ModelRowsCenterX = 640;
        public const float ModelButtonSpacing = 110;
        public const float ModelTopRowY = 420;
        public const float ModelBottomRowY = 300;
        public const int ModelsInTopRow = 7;

        /// <summary>Centre of model button m (1 to 13) on the canvas, in a row of seven and a row of six.</summary>
        public static Vector2 ModelButtonCenter(int model)
        {
            var isTopRow = model <= ModelsInTopRow;
            var column = isTopRow ? model - 1 : model - ModelsInTopRow - 1;
            var count = isTopRow ? ModelsInTopRow : 13 - ModelsInTopRow;
            var x = ModelRowsCenterX + (column - (count - 1) / 2f) * ModelButtonSpacing;
            return new Vector2(x, isTopRow ? ModelTopRowY : ModelBottomRowY);
        }
    }

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        kit.Field();

        var canvas = kit.Canvas("Canvas");
        kit.Text(canvas, "title", "Capsule Guard", Layout.Title, Layout.TitleStyle);
        kit.Text(canvas, "subtitle", "Protect the humans. Poison the monsters.", Layout.Subtitle);

        // The level, said once: its caption above the play button ("Level 1" already on a fresh
        // install). The badge beside it says what it is. The second caption and the play button's
        // own would say the level again, so their labels are on no canvas and are seen nowhere.
        var levelDisplay = world.Create("level").Add<level>();
        levelDisplay.level_text = kit.Text(canvas, "level_text", "", Layout.LevelCaption, Layout.LevelCaptionStyle);
        levelDisplay.level_text.Owner.Add<LevelCaption>();
        levelDisplay.bölüm = kit.Image(canvas, "bölüm", art.LevelPictureNone, Layout.LevelPicture);
        levelDisplay.level2_text = world.Create("level2_text").Add<Label>();
        kit.Text(canvas, "rozet yazı", "", Layout.LevelPictureCaption, Layout.LevelPictureCaptionStyle).Owner.Add<BadgeCaption>();
        levelDisplay.bölüm_1 = art.LevelPictures[0];
        levelDisplay.bölüm_2 = art.LevelPictures[1];
        levelDisplay.bölüm_3 = art.LevelPictures[2];

        var start = world.Create("başlatma_level").Add<başlatma_level>();
        var play = kit.Button(canvas, "Başlatma", "", Layout.PlayButton, start.Başlatma, ButtonStyle.Pressed(Key.Enter));
        kit.Image(play.Owner, "play icon", art.IconPlay, Layout.PlayIcon);
        kit.Text(play.Owner, "play word", "Play", Layout.PlayWord, Layout.PlayWordStyle);
        start.level_text = world.Create("play caption").Add<Label>();

        // Target of the next level and the best score.
        kit.Text(canvas, "hedef", "", Layout.Target).Owner.Add<hedef>();
        kit.Text(canvas, "best caption", "Best score", Layout.BestCaption);
        var best = world.Create("score_gösterim").Add<score_gösterim>();
        best.score_tür_göster = kit.Text(canvas, "best", "0", Layout.Best, Layout.BestStyle);

        BuildModels(kit, canvas);
        kit.Text(canvas, "keys", "Enter: play   Tab: next button   Space: press it   Esc: quit   F11: full screen", Layout.KeysHint, Layout.HintStyle);
        MainScreenMenus.Build(kit, canvas);
        MainScreenPages.Build(kit, canvas);
        AdWiring.Banner<Admob_Banneer>(kit, canvas);

        world.Create("çıkış").Add<çıkış>();
        SetAsideNotice(kit);

        MainSceneLife.Build(kit, canvas);
    }

    /// <summary>The notice that saved progress was set aside, over everything else of the screen.</summary>
    private static void SetAsideNotice(SceneKit kit)
    {
        var (modal, panel) = kit.ModalPanel(kit.Canvas("bozuk dosya canvas", Layout.NoticeSortOrder), "bozuk dosya", Layout.NoticePanel);
        kit.Text(panel, "bozuk dosya başlık", "Saved progress set aside", Layout.NoticeTitle, Layout.NoticeTitleStyle);
        kit.Text(panel, "bozuk dosya yazı", "Your saved progress could not be read, so the game started afresh. The old file is kept, renamed:",
            Layout.NoticeText, Layout.NoticeTextStyle);
        var notice = kit.World.Create("bozuk dosya bildirimi").Add<SavedProgressNotice>();
        notice.fileName = kit.Text(panel, "bozuk dosya adı", "", Layout.NoticeFile, Layout.NoticeFileStyle);
        notice.folder = kit.Text(panel, "bozuk dosya klasörü", "", Layout.NoticeFolder, Layout.NoticeFolderStyle);
        notice.panel = modal;
        SceneKit.TakeKeys(modal, kit.Button(panel, "bozuk dosya tamam", "OK", Layout.NoticeButton, notice.Tamam, Layout.NoticeButtonStyle));
        modal.SetActive(false);
    }

    /// <summary>The capsule model on show, and a panel of thirteen buttons that choose it.</summary>
    private static void BuildModels(SceneKit kit, SceneObject canvas)
    {
        var art = kit.Art;
        var world = kit.World;
        var modelCenter = world.Camera.CanvasToWorld(Layout.ModelCenter);
        var ring = kit.Sprite("circle", art.ModelRings[0], modelCenter, order: Layout.ModelRingOrder);
        var ball = kit.Sprite("top", art.ModelBalls[0], modelCenter, order: Layout.ModelBallOrder);
        ring.Transform.LocalScale = ball.Transform.LocalScale = new Vector3(Layout.ModelScale, Layout.ModelScale, 1);
        var display = world.Create("top_sprite1").Add<top_sprite1>();
        display.top = ball;
        display.circle = ring;
        display.top1 = [.. art.ModelBalls];
        display.circle1 = [.. art.ModelRings];

        // The open panel is a solid panel over a veil that dims the whole screen and keeps its
        // pointers, on a canvas of its own above everything else of the screen.
        var open = kit.Button(canvas, "models", "Models", Layout.ModelsButton, null, Layout.ModelsButtonStyle);
        var (modal, panel) = kit.ModalPanel(kit.Canvas("model canvas", Layout.ModelsSortOrder), "model panel", Layout.ModelPanel);
        kit.Text(panel, "model title", "Choose a capsule model", Layout.ModelTitle, Layout.ModelTitleStyle);
        var models = world.Create("NewBehaviourScript").Add<NewBehaviourScript>();
        var choices = models.Buttons;
        var picture = new Place(Anchors.Center, Vector2.Zero, Layout.ModelPictureSize);
        var marks = new SceneObject[13];
        var markPlace = new Place(Anchors.Center, Vector2.Zero, Layout.ModelButtonSize + new Vector2(2 * Layout.ModelMarkMargin, 2 * Layout.ModelMarkMargin));
        for (var m = 1; m <= 13; m++)
        {
            var center = Layout.ModelButtonCenter(m) - Layout.ModelPanelCorner;
            var button = kit.Button(panel, "a" + m, "", Place.Centered(center, Layout.ModelButtonSize), choices[m - 1]);
            kit.Image(button.Owner, "ring", art.ModelRings[m - 1], picture);
            kit.Image(button.Owner, "ball", art.ModelBalls[m - 1], picture);
            marks[m - 1] = kit.Image(button.Owner, "seçili", art.Feedback.Mark, markPlace, new ImageStyle { Color = Layout.ModelMarkColor }).Owner;
        }
        world.Create("seçili model").Add<ChosenModelMark>().marks = marks;
        var done = kit.Button(panel, "close", "Done", Layout.ModelsCloseButton, () => modal.SetActive(false), Layout.ModelsCloseStyle);
        kit.Text(panel, "close hint", "Enter or Esc: done", Layout.ModelsCloseHint, Layout.ModelsHintStyle);
        SceneKit.TakeKeys(modal, done);
        modal.SetActive(false);
        open.AddListener(() => modal.SetActive(true));
    }
}
