/*
 * Builds the screen where the player picks one of the chosen family's four patterns and sees it on
 * the launcher. One loop makes the four buttons with their marks, pictures and locks, and collects
 * them in arrays. Those arrays are then handed to the components that run the screen: görünüm gets
 * the pictures, kilitle_ödül the buttons and locks, PatternMarks the marks, catchers and hint,
 * while top_seçim supplies the click actions. Patterns count from 1, so arrays of four use n - 1
 * and the catchers, which start at pattern 2, use n - 2.
 */
using System.Globalization;
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Ads;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The pattern menu "desen_canvas": the chosen family's four patterns on four buttons (keys 1 to 4)
/// that pick one for the launcher, patterns 2 to 4 locked until earned, and the launcher wearing the
/// pick. On to the rewards that earn patterns, back to the families or the main screen.
/// </summary>
public static class PatternScene
{
    /// <summary>
    /// Places on the canvas and inside a pattern button. PatternPicture, PatternNumber and
    /// PatternLock are relative to the button, and InUseCaption to the mark round it.
    /// </summary>
    public static class Layout
    {
        /// <summary>
        /// Covers y 250 to 550, enough for the buttons (300 to 500), the "In use" caption above
        /// them and the lock hint below.
        /// </summary>
        public static readonly Place Stage = Place.Centered(new(640, 400), new(1100, 300));
        public const float PatternRowY = 400;
        public const float PatternSpacing = 250;
        public static readonly Vector2 PatternButtonSize = new(200, 200);
        public static readonly Place PatternPicture = new(Anchors.Center, new(0, 8), new(150, 150));
        public static readonly Place PatternNumber = new(Anchors.BottomLeft, new(10, 8), new(40, 36));
        public static readonly TextStyle PatternNumberStyle = TextStyle.OnButton(28, TextAlign.Left);
        public static readonly Place PatternLock = new(Anchors.Center, Vector2.Zero, new(110, 110));
        /// <summary>The mark round the pattern in use reaches this far beyond its button, canvas pixels.</summary>
        public const float MarkMargin = 8f;
        public static readonly Color MarkColor = new(1f, 0.85f, 0.3f);
        /// <summary>
        /// Its top edge lies 30 pixels above the mark's and it is 30 high, so it stands exactly on
        /// the mark: the mark ends at 400 + 108 = 508 and the caption covers 508 to 538.
        /// </summary>
        public static readonly Place InUseCaption = new(Anchors.TopCenter, new(0, 30), new(200, 30));
        public static readonly TextStyle InUseStyle = new() { FontSize = 22, Color = SceneKit.HighlightText };
        /// <summary>
        /// Fully transparent: the catchers over locked buttons take presses without being seen.
        /// </summary>
        public static readonly Color Clear = new(1f, 1f, 1f, 0f);
        /// <summary>How a locked pattern opens, under the row of patterns.</summary>
        public static readonly Place LockHint = Place.Centered(new(640, 272), new(1060, 32));
        public static readonly TextStyle LockHintStyle = TextStyle.Sized(24);

        /// <summary>The launcher wearing the chosen family's pick, in canvas pixels, and its scale.</summary>
        public static readonly Vector2 LauncherCenter = new(640, 180);
        /// <summary>
        /// Scales the launcher's sprite for this screen only; the play scene builds its launcher
        /// separately.
        /// </summary>
        public const float LauncherScale = 2f;
        public const int LauncherOrder = 5;
        public static readonly Place LauncherCaption = Place.Centered(new(870, 180), new(260, 30));
        public static readonly TextStyle LauncherCaptionStyle = new() { FontSize = 24, Align = TextAlign.Left };

        /// <summary>
        /// Takes the pattern's number from 1 to 4, not an index. Subtracting 2.5 centres the row on
        /// x 640: the centres are 265, 515, 765 and 1015, with 50 pixels between buttons.
        /// </summary>
        public static Vector2 PatternButtonCenter(int pattern) =>
            new(640 + (pattern - 2.5f) * PatternSpacing, PatternRowY);
    }

    /// <summary>
    /// In pattern order: entry n - 1 presses pattern n's button, so the list must hold at least
    /// four keys.
    /// </summary>
    public static readonly IReadOnlyList<Key> PatternKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    /// <summary>
    /// Creates the components first, since the loop needs pick's methods and marker, and fills in
    /// their widget fields after the loop, when the arrays are complete.
    /// </summary>
    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        var menu = art.Menu;
        kit.Field();
        var canvas = kit.Canvas("Canvas");
        kit.Title(canvas, "Patterns", "Pick the look of your launcher. Rewards open patterns 2 to 4.");
        kit.Panel(canvas, "sahne", Layout.Stage);

        var looks = world.Create("görünüm").Add<görünüm>();
        looks.SetPatternSprites(menu.Patterns);
        var pick = world.Create("top_seçim").Add<top_seçim>();
        var locks = world.Create("kilitle_ödül").Add<kilitle_ödül>();
        // Entry n - 1 must pick pattern n; the loop pairs actions with buttons by position alone.
        Action[] picks = [pick.buton1, pick.buton2, pick.buton3, pick.buton4];
        var buttons = new Button[4];
        var pictures = new Image[4];
        // Slot 0 stays null, because pattern 1 has no lock. Code that reads this array has to
        // start at index 1.
        var lockPictures = new Image[4];
        var marks = new SceneObject[4];
        var catchers = new Image[3];
        var marker = world.Create("PatternMarks").Add<PatternMarks>();
        // The margin is added on both sides: 200 + 2 * 8 = 216 pixels square, centred on the
        // button.
        var markPlace = new Place(Anchors.Center, Vector2.Zero, Layout.PatternButtonSize + new Vector2(2 * Layout.MarkMargin, 2 * Layout.MarkMargin));
        for (var n = 1; n <= 4; n++)
        {
            var place = Place.Centered(Layout.PatternButtonCenter(n), Layout.PatternButtonSize);
            var button = kit.Button(canvas, "desen" + n, "", place, picks[n - 1], ButtonStyle.Pressed(PatternKeys[n - 1]));
            // The caption below is a child of the mark, so switching the mark off hides both.
            marks[n - 1] = kit.Image(button.Owner, "kullanılan", art.Feedback.Mark, markPlace, new ImageStyle { Color = Layout.MarkColor }).Owner;
            kit.Text(marks[n - 1], "kullanılan yazı", "In use", Layout.InUseCaption, Layout.InUseStyle);
            // Starts with the first family's picture; görünüm receives the image and all families'
            // sprites, so it can put the chosen family's there.
            pictures[n - 1] = kit.Image(button.Owner, "top" + n, menu.Patterns[0][n - 1], Layout.PatternPicture, new ImageStyle { PreserveAspect = true });
            kit.Text(button.Owner, "numara", n.ToString(CultureInfo.InvariantCulture), Layout.PatternNumber, Layout.PatternNumberStyle);
            if (n > 1)
            {
                lockPictures[n - 1] = kit.Image(button.Owner, "kilit" + n, menu.PatternLock, Layout.PatternLock);
                // Over the whole button while it is locked, so a press on it is told how it opens.
                var pattern = n;
                // A sibling of the button in the same place, not its child, so a press on it stops
                // there and does not pick the locked pattern.
                var catcher = kit.Image(canvas, "kilit alanı" + n, art.White, place, new ImageStyle { Color = Layout.Clear, ReceivesPointer = true });
                // The listener captures the copy, not n: the loop variable is shared by all passes
                // and would be 5 by the time of a press.
                catcher.Owner.Add<EventTrigger>().Entries = [new(PointerEventKind.PointerDown) { Listeners = [_ => marker.Tell(pattern)] }];
                catchers[n - 2] = catcher;
            }
            buttons[n - 1] = button;
        }
        marker.marks = marks;
        // Leaves out the empty first slot, so locks and catchers line up: index 0 is pattern 2 in
        // both.
        marker.locks = [lockPictures[1], lockPictures[2], lockPictures[3]];
        marker.catchers = catchers;
        // The catchers stop pointers only, so the marker is given the number keys as well.
        marker.keys = [.. PatternKeys];
        marker.hint = kit.Text(canvas, "kilit ipucu", "", Layout.LockHint, Layout.LockHintStyle);
        // Hidden and empty at the start: no locked pattern has been pressed yet.
        marker.hint.Owner.SetActive(false);
        (looks.top1, looks.top2, looks.top3, looks.top4) = (pictures[0], pictures[1], pictures[2], pictures[3]);
        (locks.top1, locks.top2, locks.top3, locks.top4) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        (locks.kilit2, locks.kilit3, locks.kilit4) = (lockPictures[1], lockPictures[2], lockPictures[3]);

        // The launcher wears the chosen family's pick, as it will in play.
        var launcher = kit.Sprite("fırlatıcı", art.Launcher, world.Camera.CanvasToWorld(Layout.LauncherCenter), order: Layout.LauncherOrder);
        // The launcher is a sprite in the world, not a canvas widget, so it is sized by its
        // transform; its position was converted from canvas pixels above.
        launcher.Transform.LocalScale = new Vector3(Layout.LauncherScale, Layout.LauncherScale, 1);
        var onLauncher = world.Create("selected").Add<selected>();
        // Set up with the same sprites and component as the play scene's launcher, so both show a
        // pick alike.
        onLauncher.SetPatternSprites(menu.Patterns);
        onLauncher.top_atar = launcher;
        kit.Text(canvas, "fırlatıcı yazı", "< Your launcher", Layout.LauncherCaption, Layout.LauncherCaptionStyle);

        // The button names must match rows of the scene map for this scene, which give the
        // captions and targets. The badge hangs from the returned button, in its top-right corner.
        kit.RewardBadge(kit.WayButton(canvas, SceneNames.DesenCanvas, "ödül", MenuLayout.NavigationButton2, menu.IconGift));
        kit.WayButton(canvas, SceneNames.DesenCanvas, "aileler", MenuLayout.NavigationButton3);
        kit.MainScreenButton(canvas, SceneNames.DesenCanvas);
        kit.KeysHint(canvas, "1-4: pick a pattern   Enter: press the focused button   " + MenuKit.FocusKeys);
        AdWiring.Banner<HOHOHO>(kit, canvas);
    }
}
