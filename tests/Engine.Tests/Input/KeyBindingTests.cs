/*
 * Checks that a key bound to a UI button clicks it as a pointer would, and that the key is dropped
 * when the button could not be clicked. A test builds a Rig, queues key or pointer events on the
 * world's input, runs a frame so that they are handled, and then reads the click count. The rig
 * has already run one frame when a test receives it, and it counts clicks through an ordinary
 * button listener. The last test lays a covering panel over the rig and uses EscapeCounter to see
 * whether a key still reaches code outside that panel.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Tests.Input;

public sealed class KeyBindingTests
{
    /// <summary>
    /// Holds a world with one canvas, a panel that fills it and a button inside that panel. The
    /// panel is a separate object so that a test can hide it, or put something over it, without
    /// touching the button.
    /// </summary>
    private sealed class Rig
    {
        public readonly World World = new();
        public readonly SceneObject Panel;
        public readonly Button Button;
        public readonly ButtonKeyBinding Binding;
        /// <summary>
        /// Raised by the listener on the button, so it counts whole clicks whether a key or a
        /// pointer caused them.
        /// </summary>
        public int Clicks;

        /// <summary>
        /// With bindingOnButton the binding lives on the button's own object and its Button is left
        /// unset, which exercises the fallback to that object. Otherwise it lives on a separate
        /// "keys" object outside the canvas and has to be told which button to press.
        /// </summary>
        public Rig(Key key = Key.Space, bool bindingOnButton = false)
        {
            var canvas = World.Create("canvas");
            canvas.Add<Canvas>();
            canvas.Add<RectLayout>().Fill();
            Panel = World.Create("panel", parent: canvas);
            Panel.Add<RectLayout>().Fill();
            var fire = World.Create("fire", parent: Panel);
            // Anchored at x = 1, y = 0 and moved by (-100, 100). In a view 1280 wide that is x =
            // 1180, y = 100, the point the pointer test taps. Moving the button means moving that
            // tap too.
            fire.Add<RectLayout>().Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(120, 120));
            fire.Add<Image>();
            Button = fire.Add<Button>();
            Button.AddListener(() => Clicks++);
            Binding = bindingOnButton
                ? fire.Add<ButtonKeyBinding>()
                : World.Create("keys").Add<ButtonKeyBinding>();
            Binding.Key = key;
            if (!bindingOnButton) Binding.Button = Button;
            // Runs a frame before any input is queued, so the first frame of a test is not also
            // the first one for the layout and the components.
            World.Frame(1 / 60.0);
        }

        public void Frame() => World.Frame(1 / 60.0);
    }

    /// <summary>
    /// Ten frames with the key down must give one click, so the binding has to react to the press
    /// and not to the held state. The release in between is what makes the second press count as
    /// new, taking the total to 2.
    /// </summary>
    [Fact]
    public void Pressing_the_key_clicks_the_button_once_however_long_it_is_held()
    {
        var rig = new Rig();
        rig.World.Input.PressKey(Key.Space);
        for (var i = 0; i < 10; i++) rig.Frame();
        Assert.Equal(1, rig.Clicks);

        rig.World.Input.ReleaseKey(Key.Space);
        rig.Frame();
        rig.World.Input.PressKey(Key.Space);
        rig.Frame();
        Assert.Equal(2, rig.Clicks);
    }

    /// <summary>
    /// Both events are queued before the frame runs, so by then the key is already up again. A
    /// binding that asked whether the key is down at that moment would miss the tap.
    /// </summary>
    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        var rig = new Rig();
        rig.World.Input.PressKey(Key.Space);
        rig.World.Input.ReleaseKey(Key.Space);
        rig.Frame();

        Assert.Equal(1, rig.Clicks);
    }

    /// <summary>
    /// Space is the rig's default key, so pressing it here also shows that the key passed to the
    /// rig replaces that default.
    /// </summary>
    [Fact]
    public void Other_keys_do_not_click()
    {
        var rig = new Rig(Key.Digit1);
        rig.World.Input.PressKey(Key.Digit2);
        rig.World.Input.PressKey(Key.Space);
        rig.Frame();

        Assert.Equal(0, rig.Clicks);
    }

    [Fact]
    public void Without_a_button_set_the_binding_presses_the_button_on_its_own_object()
    {
        var rig = new Rig(Key.Enter, bindingOnButton: true);
        rig.World.Input.PressKey(Key.Enter);
        rig.Frame();

        Assert.Equal(1, rig.Clicks);
    }

    /// <summary>
    /// Each case blocks the button in another way: its component, its interactable flag, an
    /// inactive ancestor, or an image lying on top. The binding itself stays enabled on its own
    /// object, so the click has to be refused because of the button's state.
    /// </summary>
    [Theory]
    [InlineData("disabled")]
    [InlineData("not interactive")]
    [InlineData("panel hidden")]
    [InlineData("covered by a panel")]
    public void A_button_that_cannot_be_clicked_ignores_the_key(string why)
    {
        var rig = new Rig();
        switch (why)
        {
            case "disabled": rig.Button.Enabled = false; break;
            case "not interactive": rig.Button.Interactable = false; break;
            case "panel hidden": rig.Panel.SetActive(false); break;
            case "covered by a panel":
                // Made after the panel under the same canvas, so it is the later sibling and lies
                // over the panel and its button. The image gives it something to be hit; it has no
                // button or listener of its own.
                var cover = rig.World.Create("cover", parent: rig.Panel.Parent);
                cover.Add<RectLayout>().Fill();
                cover.Add<Image>();
                break;
        }
        rig.World.Input.PressKey(Key.Space);
        rig.Frame();

        Assert.Equal(0, rig.Clicks);
    }

    [Fact]
    public void The_key_and_a_pointer_tap_drive_the_same_listeners()
    {
        var rig = new Rig();
        // Down and up at the same point are queued in one frame and make the first click. The key
        // press in the next frame makes the second.
        rig.World.Input.Pointer(0, PointerPhase.Down, new Vector2(1180, 100));
        rig.World.Input.Pointer(0, PointerPhase.Up, new Vector2(1180, 100));
        rig.Frame();
        rig.World.Input.PressKey(Key.Space);
        rig.Frame();

        Assert.Equal(2, rig.Clicks);
    }

    /// <summary>
    /// Three parties want the same keys: the dialog's ok button, the rig's binding on Enter and the
    /// Escape counter. Each assert compares the counts in that order: ok, Escape counter, rig
    /// button.
    /// </summary>
    [Fact]
    public void An_open_covering_panel_takes_Escape_and_Enter_so_the_screens_own_bindings_wait_until_it_is_closed()
    {
        var rig = new Rig(Key.Enter);
        var heard = new List<string>();
        var canvas = rig.World.Find("canvas")!;
        var dialog = rig.World.Create("dialog", parent: canvas);
        dialog.Add<RectLayout>().Fill();
        dialog.Add<Image>();
        var ok = rig.World.Create("ok", parent: dialog);
        ok.Add<RectLayout>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
        ok.Add<Image>();
        var okButton = ok.Add<Button>();
        // Hides the dialog from inside the click. The key that closed it is therefore still
        // pressed in that frame when other components look, and the zeros in the first two asserts
        // show that they must not see it.
        okButton.AddListener(() => { heard.Add("ok"); dialog.SetActive(false); });
        var panel = dialog.Add<CoveringPanel>();
        // One button serves as both Close and Main, so Escape and Enter each lead to the same
        // listener and add one "ok".
        panel.Close = panel.Main = okButton;
        var escapes = 0;
        rig.World.Create("back").Add<EscapeCounter>().Pressed = () => escapes++;
        rig.Frame();

        rig.World.Input.PressKey(Key.Escape);
        rig.Frame();
        Assert.Equal((1, 0, 0), (heard.Count, escapes, rig.Clicks));   // the panel closed; nothing below heard it

        dialog.SetActive(true);
        rig.World.Input.PressKey(Key.Enter);
        rig.Frame();
        Assert.Equal((2, 0, 0), (heard.Count, escapes, rig.Clicks));

        // Both keys have been down since their first press. They are released and a frame is run
        // so that the next presses count as new ones.
        rig.World.Input.ReleaseKey(Key.Enter);
        rig.World.Input.ReleaseKey(Key.Escape);
        rig.Frame();
        rig.World.Input.PressKey(Key.Escape);
        rig.World.Input.PressKey(Key.Enter);
        rig.Frame();
        Assert.Equal((2, 1, 1), (heard.Count, escapes, rig.Clicks));   // no panel open: the screen's own keys
    }

    /// <summary>
    /// Stands for game code that polls the input directly instead of going through a button
    /// binding, so the panel has to hide the key from WasPressed as well.
    /// </summary>
    private sealed class EscapeCounter : Component
    {
        public Action Pressed = () => { };

        protected internal override void OnFrame()
        {
            if (World.Input.WasPressed(Key.Escape)) Pressed();
        }
    }
}
