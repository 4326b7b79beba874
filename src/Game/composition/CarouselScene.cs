using System.Numerics;
using CapsuleGuard.Engine.Animation;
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
/// The capsule-family carousel "engel_canvas": the family on show with its badge, the arrows
/// (Left, Right) that slide the carousel, the lock and the level that opens a locked family, and the
/// select button (Enter) with its marker. Onward to the patterns, back to the main screen.
/// </summary>
public static class CarouselScene
{
    public static class Layout
    {
        /// <summary>The panel the carousel and its arrows stand on.</summary>
        public static readonly Place Stage = Place.Centered(new(640, 375), new(900, 370));
        /// <summary>The sliding part: picture, badge, marker and lock move together.</summary>
        public static readonly Place Carousel = Place.Centered(new(640, 375), new(420, 340));
        public static readonly Place Picture = new(Anchors.TopCenter, new(0, -46), new(220, 220));
        public static readonly Place Indicator = new(Anchors.BottomCenter, new(0, 10), new(60, 60));
        /// <summary>The family's name, beside its badge.</summary>
        public static readonly Place FamilyName = new(Anchors.BottomCenter, new(50, 22), new(200, 36)) { Pivot = Anchors.BottomLeft };
        public static readonly TextStyle FamilyNameStyle = new() { FontSize = 30, Align = TextAlign.Left };
        public static readonly Place Marker = new(Anchors.TopRight, new(-50, -40), new(64, 64));
        public static readonly Place Lock = Picture;
        /// <summary>The level that opens a locked family, just above its picture.</summary>
        public static readonly Place LockText = new(Anchors.TopCenter, new(0, 4), new(300, 40)) { Pivot = Anchors.BottomCenter };
        public static readonly TextStyle LockTextStyle = new() { FontSize = 34, Color = new Color(1f, 0.85f, 0.3f) };
        /// <summary>How far the carousel starts to the side when it slides in, and for how long.</summary>
        public static readonly Vector2 SlideFrom = new(160, 0);
        public const float SlideSeconds = 0.25f;

        public static readonly Vector2 LeftArrowCenter = new(320, 390);
        public static readonly Vector2 RightArrowCenter = new(960, 390);
        public static readonly Vector2 ArrowSize = new(130, 130);
        /// <summary>How far an arrow nudges the way it steps, and for how long.</summary>
        public static readonly Vector2 ArrowNudge = new(14, 0);
        public const float NudgeSeconds = 0.2f;

        public static readonly Place SelectButton = Place.Centered(new(640, 150), new(280, 72));
        public static readonly TextStyle SelectCaptionStyle = TextStyle.OnButton(32);
        public static readonly TextStyle LockedCaptionStyle = TextStyle.OnButton(30);
    }

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        var menu = art.Menu;
        kit.Field();
        var canvas = kit.Canvas("Canvas");
        kit.Title(canvas, "Capsule Families", "New families open as you complete levels.");

        kit.Panel(canvas, "sahne", Layout.Stage);
        var carousel = kit.Group(canvas, "kay_kay", Layout.Carousel);
        var display = carousel.Add<seçim1>();
        display.top = kit.Image(carousel, "top", menu.FamilyPictures[0], Layout.Picture);
        display.gösterge = kit.Image(carousel, "gösterge", menu.FamilyIndicators[0], Layout.Indicator);
        var name = carousel.Add<FamilyNameLabel>();
        name.label = kit.Text(carousel, "aile adı", "", Layout.FamilyName, Layout.FamilyNameStyle);
        display.selected = kit.Image(carousel, "selected", menu.SelectedMarker, Layout.Marker).Owner;
        var lockPicture = kit.Image(carousel, "kilit", menu.FamilyLock, Layout.Lock);
        display.kilit = lockPicture.Owner;
        display.kilit_text = kit.Text(display.kilit, "kilit_text", "", Layout.LockText, Layout.LockTextStyle);
        (display.top1, display.top2, display.top3, display.top4) = (menu.FamilyPictures[0], menu.FamilyPictures[1], menu.FamilyPictures[2], menu.FamilyPictures[3]);
        (display.gösterge1, display.gösterge2, display.gösterge3, display.gösterge4) = (menu.FamilyIndicators[0], menu.FamilyIndicators[1], menu.FamilyIndicators[2], menu.FamilyIndicators[3]);

        var carouselClips = carousel.Add<ClipPlayer>();
        var home = Layout.Carousel.Offset;
        carouselClips.Add(Slide(animasyon_kay_kay.CarouselForward, home + Layout.SlideFrom, home));
        carouselClips.Add(Slide(animasyon_kay_kay.CarouselBack, home - Layout.SlideFrom, home));

        var slider = carousel.Add<animasyon_kay_kay>();
        var left = Arrow(kit, canvas, "buton_sol", menu.ArrowLeft, Layout.LeftArrowCenter, slider.geri2, Key.Left);
        var right = Arrow(kit, canvas, "buton_sağ", menu.ArrowRight, Layout.RightArrowCenter, slider.ileri1, Key.Right);
        slider.buton = right.Owner;
        slider.buton_geri = left.Owner;
        display.buton_sol = left.Owner;
        display.buton_sağ = right.Owner;

        // The select button reads "Locked" while its family is locked: the open caption, on a face
        // of its own, covers that word and is hidden with the lock shown.
        var select = kit.Button(canvas, "seçim_buton", "", Layout.SelectButton, display.selected1, ButtonStyle.Pressed(Key.Enter));
        display.seçim_buton = select.Owner;
        var whole = new Place(Anchors.Center, Vector2.Zero, Layout.SelectButton.Size);
        kit.Text(select.Owner, "kilitli", "Locked", whole, Layout.LockedCaptionStyle);
        var openFace = kit.Image(select.Owner, "seçim_text", art.ButtonFrame, whole, new ImageStyle { Color = SceneKit.ButtonTint });
        display.seçim_text = openFace.Owner;
        display.select = kit.Text(openFace.Owner, "select", "Select", whole, Layout.SelectCaptionStyle);

        kit.WayButton(canvas, SceneNames.EngelCanvas, "desenler", MenuLayout.NavigationButton2);
        kit.MainScreenButton(canvas, SceneNames.EngelCanvas);
        kit.KeysHint(canvas, "Left/Right: browse   Enter: select   " + MenuKit.FocusKeys);
        AdWiring.Banner<HOHOHO>(kit, canvas);
    }

    private static Button Arrow(SceneKit kit, SceneObject canvas, string name, Sprite icon, Vector2 center, Action step, Key key)
    {
        var arrow = kit.Button(canvas, name, "", Place.Centered(center, Layout.ArrowSize), step, new ButtonStyle { Icon = icon, Keys = [key] });
        var clips = arrow.Owner.Add<ClipPlayer>();
        clips.Add(Nudge(animasyon_kay_kay.ArrowNext, center, Layout.ArrowNudge));
        clips.Add(Nudge(animasyon_kay_kay.ArrowPrevious, center, -Layout.ArrowNudge));
        return arrow;
    }

    private static Clip Slide(string name, Vector2 from, Vector2 to) =>
        new ClipBuilder(name, Layout.SlideSeconds)
            .Field<RectLayout, Vector2>(null, static (l, v) => l.AnchoredPosition = v, (0f, from), (Layout.SlideSeconds, to))
            .Build();

    private static Clip Nudge(string name, Vector2 home, Vector2 by) =>
        new ClipBuilder(name, Layout.NudgeSeconds)
            .Field<RectLayout, Vector2>(null, static (l, v) => l.AnchoredPosition = v,
                (0f, home), (Layout.NudgeSeconds / 2, home + by), (Layout.NudgeSeconds, home))
            .Build();
}
