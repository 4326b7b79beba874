/*
 * Builds the options board once and serves it two ways: Build makes a screen of its own,
 * BuildOverPause puts the board in a hidden modal and returns the action that shows it. Both hand
 * BuildBoard a parent, on which it lays three volume sliders and five switches, then Controls adds
 * a row per entry of ControlKeys.Actions and the prompt that waits for a key. Nothing here reads
 * or stores a setting: the builders create OptionChoices, VolumeSlider and KeyRebinding, give them
 * the labels they write and pass their methods to the buttons. Each component must therefore exist
 * before the widgets that call it.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Options;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The options "ayarlar": sound, display and accessibility on the left, the play keys on the right.
/// The same board opens over the pause panel in play (<see cref="BuildBoard"/>), where its back
/// button returns to the pause panel instead of the main screen.
/// </summary>
public static class OptionsScene
{
    /// <summary>
    /// Positions are canvas pixels measured from the bottom-left corner, except those anchored
    /// elsewhere with an explicit anchor, so y grows upwards and later rows have smaller y.
    /// </summary>
    public static class Layout
    {
        /// <summary>
        /// Spans x 30 to 630 and y 122 to 602; the right board spans x 650 to 1250, which leaves a
        /// gap of 20 between them.
        /// </summary>
        public static readonly Place LeftBoard = Place.Centered(new(330, 362), new(600, 480));
        public static readonly Place RightBoard = Place.Centered(new(950, 362), new(600, 480));
        public static readonly TextStyle HeadingStyle = new() { FontSize = 30, Color = SceneKit.HighlightText, Align = TextAlign.Left };
        public static readonly TextStyle CaptionStyle = new() { FontSize = 26, Align = TextAlign.Left };
        public static readonly TextStyle ValueStyle = new() { FontSize = 26, Align = TextAlign.Right };
        public static readonly TextStyle SmallStyle = new() { FontSize = 19, Color = SceneKit.SoftText };

        // Left board, canvas pixels.
        public const float LeftX = 70;
        public static readonly Place SoundHeading = Heading(LeftX, 543);
        /// <summary>
        /// Centre of a slider row, counted from 0 at the top: 505, 461 and 417 for the three
        /// volumes. A fourth row would land at 373, on top of the mute switch at 372.
        /// </summary>
        public static float SliderY(int index) => 505 - index * 44;
        public static readonly Vector2 SliderTrackSize = new(250, 34);
        public const float SliderTrackX = 335;
        public static readonly Vector2 KnobSize = new(30, 30);
        /// <summary>
        /// Centred in the 250-wide track, the groove stops 14 pixels short of each end.
        /// </summary>
        public static readonly Vector2 GrooveSize = new(222, 6);
        public static readonly Color TrackTint = new(0.45f, 0.52f, 0.72f);
        public static readonly Color GrooveColor = new(0.1f, 0.12f, 0.24f);
        /// <summary>
        /// The value's box covers x 495 to 575, and ValueStyle aligns right, so the numbers keep
        /// their right edge at 575 however many digits they have.
        /// </summary>
        public static Place SliderValue(int index) => Place.Centered(new(535, SliderY(index)), new(80, 34));
        /// <summary>
        /// Must stay above the switch places that use it: static fields are initialised in the
        /// order they are written, and a place declared earlier would get a size of zero.
        /// </summary>
        public static readonly Vector2 SwitchSize = new(250, 50);
        public static readonly Place Mute = Place.Centered(new(200, 372), SwitchSize);
        public static readonly Place DisplayHeading = Heading(LeftX, 328);
        /// <summary>
        /// The switches stand in two columns, centred on x 200 and 460. At 250 wide they cover 75
        /// to 325 and 335 to 585, inside the left board.
        /// </summary>
        public static readonly Place Fullscreen = Place.Centered(new(200, 286), SwitchSize);
        public static readonly Place FrameRate = Place.Centered(new(460, 286), SwitchSize);
        public static readonly Place AccessibilityHeading = Heading(LeftX, 242);
        public static readonly Place ReduceMotion = Place.Centered(new(200, 200), SwitchSize);
        public static readonly Place LargeText = Place.Centered(new(460, 200), SwitchSize);
        public static readonly ButtonStyle SwitchStyle = ButtonStyle.Sized(22);

        // Right board.
        public const float RightX = 690;
        public static readonly Place ControlsHeading = Heading(RightX, 543);
        /// <summary>
        /// Centre of a key row, counted from 0: row 3 lies at 505 - 3 * 41 = 382. Rows are 36 high,
        /// so 5 pixels separate them; added actions grow the list down towards Message at 262.
        /// </summary>
        public static float KeyRowY(int index) => 505 - index * 41;
        public static readonly Vector2 KeyButtonSize = new(190, 36);
        public const float KeyButtonX = 1100;
        public static readonly TextStyle KeyStyle = TextStyle.OnButton(24);
        public static readonly Place Message = Place.Centered(new(950, 262), new(540, 44));
        public static readonly Place Reset = Place.Centered(new(950, 222), new(260, 44));
        public static readonly Place Gamepad = Place.Centered(new(950, 180), new(540, 44));

        /// <summary>
        /// The same corner as the main screen button of the menus, so leaving sits in one spot
        /// whether the board is a screen or lies over the pause.
        /// </summary>
        public static readonly Place Back = MenuLayout.MainScreenButton;
        /// <summary>Over the pause panel and the play scene's other panels, under the key prompt.</summary>
        public const int OverPauseSortOrder = 35;
        public static readonly Place KeysHint = MenuLayout.KeysHint;

        // The panel that waits for a key.
        public const int PromptSortOrder = 40;
        /// <summary>
        /// The prompt's text and Cancel button are placed inside this panel, so moving or resizing
        /// it carries them along.
        /// </summary>
        public static readonly Place PromptPanel = new(Anchors.Center, new(0, 0), new(760, 240));
        public static readonly Place PromptText = new(Anchors.TopCenter, new(0, -40), new(680, 80));
        public static readonly TextStyle PromptStyle = TextStyle.Sized(32);
        public static readonly Place PromptCancel = new(Anchors.BottomCenter, new(0, 30), new(220, 56));

        /// <summary>
        /// Anchored at the parent's bottom-left but pivoted at its own middle-left, so x is where
        /// the text begins and y is the middle of the line: Heading(70, 543) covers x 70 to 570 and
        /// y 523 to 563.
        /// </summary>
        private static Place Heading(float x, float y) => new(Anchors.BottomLeft, new(x, y), new(500, 40)) { Pivot = Anchors.MiddleLeft };
    }

    /// <summary>
    /// Fixed text in two lines, not derived from any binding: it does not follow the keys the
    /// player picks, and a change to the gamepad's buttons has to be repeated here.
    /// </summary>
    public const string GamepadLayout = "Gamepad: stick or D-pad steer   A fire   X protect\nY poison   Start pause   B back";

    /// <summary>
    /// Fills an empty world with the stand-alone screen. The way back is a scene change looked up
    /// in the scene map, unlike the modal's back button, which only hides the board.
    /// </summary>
    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        kit.Field();
        var canvas = kit.Canvas("Canvas");
        kit.Title(canvas, "Options", "");
        // Set only for the stand-alone screen. BuildOverPause leaves the flag as the component has
        // it, since there the board shares its world with a level in progress.
        BuildBoard(kit, canvas).reloadOnLargeText = true;
        kit.MainScreenButton(canvas, SceneNames.Ayarlar);
        kit.KeysHint(canvas, "Tab: next   Left/Right: move a slider   Space: press   Esc: main screen");
    }

    /// <summary>
    /// The board over the pause panel, on a canvas of its own above it: it dims the paused game, and
    /// its back button (Escape, Enter) closes it, back to the pause panel. Returns what opens it.
    /// </summary>
    public static Action BuildOverPause(SceneKit kit)
    {
        var canvas = kit.Canvas("ayarlar canvas", Layout.OverPauseSortOrder);
        // The modal covers the whole canvas for two reasons: it stops pointers before they reach
        // the pause panel, and places measured from its bottom-left corner equal canvas pixels, so
        // the board's layout fits here unchanged.
        var modal = kit.Image(canvas, "ayarlar", kit.Art.White, Place.Centered(new(Camera.CanvasWidth / 2, Camera.CanvasHeight / 2),
            new(Camera.CanvasWidth, Camera.CanvasHeight)), new ImageStyle { Color = SceneKit.DimmerColor, ReceivesPointer = true }).Owner;
        // Title, board, back button and hint hang from the modal, not the canvas, so switching the
        // modal on or off shows or hides them together.
        kit.Title(modal, "Options", "");
        BuildBoard(kit, modal);
        var back = kit.IconButton(modal, "ayarlar geri", "Back", kit.Art.IconBack, Layout.Back, () => modal.SetActive(false));
        // Only one button is given, so it answers both Escape and Enter; the key prompt in
        // Controls passes a separate one for each.
        SceneKit.TakeKeys(modal, back);
        kit.KeysHint(modal, "Tab: next   Left/Right: move a slider   Space: press   Esc: back to the pause");
        // Hidden once everything is built, so the board stays out of sight until the returned
        // action runs. That action may run again after each closing, as the same objects are
        // reused.
        modal.SetActive(false);
        return () => modal.SetActive(true);
    }

    /// <summary>The sound, display, accessibility and controls boards, on <paramref name="canvas"/>.</summary>
    public static OptionChoices BuildBoard(SceneKit kit, SceneObject canvas)
    {
        var world = kit.World;
        // The panels are only backgrounds: the widgets are parented to the canvas beside them, so
        // moving a board's place does not move what lies on it.
        kit.SolidPanel(canvas, "ses paneli", Layout.LeftBoard);
        kit.SolidPanel(canvas, "tuş paneli", Layout.RightBoard);

        kit.Text(canvas, "ses başlık", "Sound", Layout.SoundHeading, Layout.HeadingStyle);
        Slider(kit, canvas, 0, "Master", VolumeKind.Master);
        Slider(kit, canvas, 1, "Effects", VolumeKind.Effects);
        Slider(kit, canvas, 2, "Music", VolumeKind.Music);

        // Created before the switches because their click actions are its methods. It has no
        // parent, so it stays active while the board over the pause is hidden.
        var choices = world.Create("seçenekler").Add<OptionChoices>();
        // Each call links both directions: a click runs the method on choices, and the returned
        // caption goes into the field through which choices writes the switch's state.
        choices.mute = Switch(kit, canvas, "ses kapalı", Layout.Mute, choices.SwitchMute);
        kit.Text(canvas, "ekran başlık", "Display", Layout.DisplayHeading, Layout.HeadingStyle);
        choices.fullscreen = Switch(kit, canvas, "tam ekran", Layout.Fullscreen, choices.SwitchFullscreen);
        choices.frameRate = Switch(kit, canvas, "kare hızı", Layout.FrameRate, choices.NextFrameCap);
        kit.Text(canvas, "erişim başlık", "Accessibility", Layout.AccessibilityHeading, Layout.HeadingStyle);
        choices.reduceMotion = Switch(kit, canvas, "az hareket", Layout.ReduceMotion, choices.SwitchReduceMotion);
        choices.largeText = Switch(kit, canvas, "büyük yazı", Layout.LargeText, choices.SwitchLargeText);

        // Comes with its own component, KeyRebinding, so nothing of the key rows passes through
        // choices.
        Controls(kit, canvas);
        return choices;
    }

    /// <summary>
    /// Builds one volume row: caption, track with groove and knob, and value text. The index picks
    /// the row, while kind alone decides which volume the row controls, so the two can be reordered
    /// separately.
    /// </summary>
    private static void Slider(SceneKit kit, SceneObject canvas, int index, string caption, VolumeKind kind)
    {
        var y = Layout.SliderY(index);
        kit.Text(canvas, "ses " + index, caption, Place.Centered(new(Layout.LeftX + 92, y), new(170, 34)), Layout.CaptionStyle);
        // The track is a button without a click action; the VolumeSlider added to it does the
        // work. Track names count from 1, while the caption and value names of the same row count
        // from 0.
        var track = kit.Button(canvas, "ses sürgüsü " + (index + 1), "", Place.Centered(new(Layout.SliderTrackX, y), Layout.SliderTrackSize), null,
            new ButtonStyle { Tint = Layout.TrackTint });
        kit.Image(track.Owner, "oluk", kit.Art.White, new Place(Anchors.Center, Vector2.Zero, Layout.GrooveSize), new ImageStyle { Color = Layout.GrooveColor });
        var knob = kit.Image(track.Owner, "topuz", kit.Art.JoystickKnob, new Place(Anchors.Center, Vector2.Zero, Layout.KnobSize));
        var slider = track.Owner.Add<VolumeSlider>();
        slider.kind = kind;
        slider.track = track;
        // The knob is built at the track's centre whatever the volume is; the slider gets its
        // RectLayout so that it can move it.
        slider.knob = knob.Owner.Require<RectLayout>();
        slider.value = kit.Text(canvas, "ses değeri " + index, "", Layout.SliderValue(index), Layout.ValueStyle);
        // Press, drag and release all go to the one slider. The trigger sits on the track, so a
        // press anywhere along it counts, not just one on the knob.
        track.Owner.Add<EventTrigger>().Entries =
        [
            new(PointerEventKind.PointerDown) { Listeners = [slider.OnPointerDown] },
            new(PointerEventKind.Drag) { Listeners = [slider.OnDrag] },
            new(PointerEventKind.PointerUp) { Listeners = [slider.OnPointerUp] },
        ];
    }

    /// <summary>A switch button whose caption its component writes; returns the caption.</summary>
    private static Label Switch(SceneKit kit, SceneObject canvas, string name, Place place, Action onClick)
    {
        // The caption is a space, not empty text, because the next line needs the button to have a
        // label.
        var button = kit.Button(canvas, name, " ", place, onClick, Layout.SwitchStyle);
        // Get yields null for children without a label and OfType drops those. First throws if no
        // label is left, so a button without a caption fails while the scene is built.
        return button.Owner.Transform.Children.Select(c => c.Owner.Get<Label>()).OfType<Label>().First();
    }

    /// <summary>
    /// Builds a row per action, then the reset button, the gamepad text and the key prompt, all
    /// tied to one KeyRebinding.
    /// </summary>
    private static void Controls(SceneKit kit, SceneObject canvas)
    {
        var world = kit.World;
        var rebinding = world.Create("tuş atama").Add<KeyRebinding>();
        kit.Text(canvas, "tuş başlık", "Controls", Layout.ControlsHeading, Layout.HeadingStyle);
        var actions = ControlKeys.Actions;
        // Kept parallel to ControlKeys.Actions: labels[i] shows the key of actions[i], so the two
        // must keep the same order.
        var labels = new Label[actions.Count];
        for (var i = 0; i < actions.Count; i++)
        {
            // A fresh local for each pass, since the click action below captures it. Capturing i
            // instead would leave every button with the loop's final value, which is past the end
            // of the list.
            var action = actions[i];
            var y = Layout.KeyRowY(i);
            kit.Text(canvas, "eylem " + (i + 1), ControlKeys.NameOf(action), Place.Centered(new(Layout.RightX + 140, y), new(280, 36)), Layout.CaptionStyle);
            // Named after the action's field, not its row, so the name holds when the actions are
            // reordered. The empty caption is filled by the label added below.
            var button = kit.Button(canvas, "tuş " + ControlKeys.FieldOf(action), "", Place.Centered(new(Layout.KeyButtonX, y), Layout.KeyButtonSize),
                () => rebinding.Await(action));
            labels[i] = kit.Text(button.Owner, "tuş adı", "", new Place(Anchors.Center, Vector2.Zero, Layout.KeyButtonSize), Layout.KeyStyle);
        }
        rebinding.keyLabels = labels;
        rebinding.message = kit.Text(canvas, "tuş mesajı", "Press a key's button, then the new key.", Layout.Message, Layout.SmallStyle);
        kit.Button(canvas, "varsayılan tuşlar", "Reset to defaults", Layout.Reset, rebinding.ResetToDefaults, ButtonStyle.Sized(24));
        kit.Text(canvas, "oyun kolu", GamepadLayout, Layout.Gamepad, Layout.SmallStyle);

        // The prompt over everything while a key is awaited: Escape cancels, Enter is refused.
        var (modal, panel) = kit.ModalPanel(kit.Canvas("tuş bekleme", Layout.PromptSortOrder), "tuş bekleme paneli", Layout.PromptPanel);
        // The prompt has a canvas of its own, not a child of the board's, so hiding the board does
        // not hide it; KeyRebinding opens and closes it through this field.
        rebinding.prompt = modal;
        rebinding.promptText = kit.Text(panel, "tuş bekleme yazısı", "", Layout.PromptText, Layout.PromptStyle);
        var cancel = kit.Button(panel, "tuş bekleme iptal", "Cancel (Esc)", Layout.PromptCancel, rebinding.Cancel, ButtonStyle.Sized(24));
        // Enter goes to the prompt's own button, which says Enter cannot be a play key; it has no place on screen.
        var enter = world.Create("tuş bekleme enter", parent: panel).Add<Button>();
        // Enter is refused here, not accepted, so it makes no click sound.
        enter.PlaysClickSound = false;
        enter.AddListener(rebinding.RefuseEnter);
        // The order of the arguments matters: the first button takes Escape, the second Enter.
        // Swapped, Escape would be refused and Enter would cancel.
        SceneKit.TakeKeys(modal, cancel, enter);
        modal.Add<PromptKeys>();
        // Hidden last, after its buttons and keys are wired, so the scene starts with no key
        // awaited.
        modal.SetActive(false);
    }
}
