/*
 * Drives keyboard focus through whole frames: which button Tab, Shift+Tab and the arrows reach,
 * and which one Enter or Space clicks. Most tests build a Screen, send it keys with Tap or
 * TabThrough, and read the focused button's name or the list of clicks. Key presses are followed
 * by a frame before the results are read. The last test checks instead that unloading a scene lets
 * go of the focused button.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Tests.UI;

public sealed class KeyboardFocusTests
{
    /// <summary>
    /// A screen of three buttons (two in the top row, one below) and a panel, hidden at first, that
    /// covers the left top button and holds one button of its own.
    /// </summary>
    private sealed class Screen
    {
        public readonly World World = new();
        public readonly SceneObject Canvas;
        public readonly SceneObject Panel;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();

        public Screen()
        {
            Canvas = World.Create("canvas");
            Canvas.Add<Canvas>();
            Canvas.Add<RectLayout>().Fill();
            // The right button is made before the left one, so the order left, right, below in the
            // tests comes from the positions and not from the order of creation.
            Add(Canvas, "right", new Vector2(900, 500));
            Add(Canvas, "left", new Vector2(300, 500));
            Add(Canvas, "below", new Vector2(600, 200));
            Panel = World.Create("panel", parent: Canvas);
            // The panel spans 100 to 500 across and 300 to 700 up, which covers the left button
            // (220 to 380 by 460 to 540) and leaves the right (from 820) and below (up to 240)
            // free. Its own button is placed relative to it, centred at (300, 400).
            Panel.Add<RectLayout>().Place(Vector2.Zero, new Vector2(100, 300), new Vector2(400, 400), Vector2.Zero);
            Panel.Add<Image>();
            Add(Panel, "close", new Vector2(200, 100));
            Panel.SetActive(false);
            Frame();
        }

        private void Add(SceneObject parent, string name, Vector2 center)
        {
            var o = World.Create(name, parent: parent);
            o.Add<RectLayout>().Place(Vector2.Zero, center, new Vector2(160, 80), new Vector2(0.5f, 0.5f));
            o.Add<Image>();
            var button = o.Add<Button>();
            button.AddListener(() => Clicks.Add(name));
            Buttons[name] = button;
        }

        public void Frame() => World.Frame(1 / 60.0);

        /// <summary>
        /// Press and release take a frame each, so the press is seen while the key is down and the
        /// next Tap can press the same key afresh. Shift goes down before the key and comes up
        /// after it, so it is held for the whole press.
        /// </summary>
        public void Tap(Key key, bool shift = false)
        {
            if (shift) World.Input.PressKey(Key.Shift);
            World.Input.PressKey(key);
            Frame();
            World.Input.ReleaseKey(key);
            if (shift) World.Input.ReleaseKey(Key.Shift);
            Frame();
        }

        public string? Focused => World.Ui.Focus.Visible?.Owner.Name;

        public List<string?> TabThrough(int count, bool shift = false)
        {
            var seen = new List<string?>();
            for (var i = 0; i < count; i++)
            {
                Tap(Key.Tab, shift);
                seen.Add(Focused);
            }
            return seen;
        }
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        var screen = new Screen();
        Assert.Null(screen.Focused);

        // Three buttons and four presses: the last one shows the wrap. The walk back then starts
        // from left, so its first step wraps to below.
        Assert.Equal(["left", "right", "below", "left"], screen.TabThrough(4));
        Assert.Equal(["below", "right", "left"], screen.TabThrough(3, shift: true));
    }

    [Fact]
    public void An_open_panel_comes_first_and_the_buttons_it_covers_are_skipped()
    {
        var screen = new Screen();
        screen.Panel.SetActive(true);

        // The close button lies lower (400) than the top row (500) and still comes first, and
        // left, under the panel, is missing from the round.
        Assert.Equal(["close", "right", "below", "close"], screen.TabThrough(4));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("not interactive")]
    [InlineData("hidden")]
    public void A_button_that_cannot_be_clicked_takes_no_focus_and_no_key_press(string why)
    {
        var screen = new Screen();
        screen.Tap(Key.Tab);
        Assert.Equal("left", screen.Focused);

        var left = screen.Buttons["left"];
        switch (why)
        {
            case "disabled": left.Enabled = false; break;
            case "not interactive": left.Interactable = false; break;
            case "hidden": left.Owner.SetActive(false); break;
        }
        screen.Frame();
        Assert.Null(screen.Focused);
        screen.Tap(Key.Enter);
        screen.Tap(Key.Space);
        Assert.Empty(screen.Clicks);

        // With left gone, the round is the two others, so the third Tab is already the wrap to
        // right.
        Assert.Equal(["right", "below", "right"], screen.TabThrough(3));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_presses_the_focused_button_once(Key key)
    {
        var screen = new Screen();
        screen.TabThrough(2);
        screen.Tap(key);

        Assert.Equal(["right"], screen.Clicks);
    }

    [Fact]
    public void A_key_bound_to_a_button_keeps_its_meaning_while_another_button_has_the_focus()
    {
        var screen = new Screen();
        var binding = screen.Buttons["below"].Owner.Add<ButtonKeyBinding>();
        binding.Key = Key.Enter;
        screen.TabThrough(1);

        // Enter goes to the bound button below; Space has no binding and clicks the focused left.
        // One click for each key shows that the bound key does not click the focused button too.
        screen.Tap(Key.Enter);
        screen.Tap(Key.Space);

        Assert.Equal(["below", "left"], screen.Clicks);
    }

    [Fact]
    public void Without_buttons_tab_focuses_nothing_and_enter_does_nothing()
    {
        var world = new World();
        var canvas = world.Create("canvas");
        canvas.Add<Canvas>();
        canvas.Add<RectLayout>().Fill();
        world.Input.PressKey(Key.Tab);
        world.Input.PressKey(Key.Enter);
        world.Frame(1 / 60.0);

        Assert.Null(world.Ui.Focus.Focused);
    }

    /// <summary>
    /// Has no behaviour of its own; it only serves as the component that claims an arrow key.
    /// </summary>
    private sealed class Steering : Component;

    [Theory]
    // focused first, the arrow pressed, focused after (left and right top, below under them)
    [InlineData("left", Key.Right, "right")]
    [InlineData("right", Key.Left, "left")]
    [InlineData("below", Key.Right, "left")]     // wraps as Tab does
    [InlineData("left", Key.Down, "below")]
    [InlineData("right", Key.Down, "below")]
    [InlineData("below", Key.Up, "left")]        // the nearest above: as near as right, and first in reading order
    [InlineData("left", Key.Up, "below")]        // nothing above: one step back, as Shift+Tab
    public void The_arrow_keys_move_the_focus_as_tab_does_and_up_and_down_go_to_the_row_above_or_below(string from, Key arrow, string to)
    {
        var screen = new Screen();
        screen.World.Ui.Focus.Focus(screen.Buttons[from]);

        screen.Tap(arrow);

        Assert.Equal(to, screen.Focused);
    }

    [Theory]
    [InlineData("bound to a button")]
    [InlineData("claimed by a component")]
    public void An_arrow_another_part_of_the_screen_owns_leaves_the_focus_where_it_is(string how)
    {
        var screen = new Screen();
        screen.World.Ui.Focus.Focus(screen.Buttons["left"]);
        if (how == "bound to a button")
        {
            var binding = screen.Buttons["below"].Owner.Add<ButtonKeyBinding>();
            binding.Key = Key.Right;
        }
        else screen.World.Ui.Focus.Claim(screen.World.Create("steering").Add<Steering>(), Key.Right);
        screen.Frame();

        screen.Tap(Key.Right);

        Assert.Equal("left", screen.Focused);
    }

    [Fact]
    public void Enter_and_space_together_as_a_pads_a_press_the_focused_button_alone()
    {
        var screen = new Screen();
        var binding = screen.Buttons["below"].Owner.Add<ButtonKeyBinding>();
        binding.Key = Key.Enter;
        screen.TabThrough(2);

        // Both keys go down in the same frame. Enter alone would click its bound button, as single
        // taps do in the earlier binding test, but with Space beside it only the focused right
        // button is clicked, and once.
        screen.World.Input.PressKey(Key.Enter);
        screen.World.Input.PressKey(Key.Space);
        screen.Frame();

        Assert.Equal(["right"], screen.Clicks);
    }

    [Fact]
    public void The_focus_goes_with_its_scene_and_keeps_nothing_of_it_alive()
    {
        var world = new World();
        // The button is made in a separate method that is not inlined, so no local variable of
        // this test keeps it reachable.
        var button = FocusedButtonOfAScene(world);

        world.UnloadScene();

        Assert.Null(world.Ui.Focus.Focused);
        GC.Collect();
        // Objects with finalizers outlive the first collection; the second can reclaim them once
        // their finalizers have run.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(button.IsAlive);
    }

    /// <summary>A scene of one button that the focus holds; only a weak reference to it is kept.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference FocusedButtonOfAScene(World world)
    {
        var canvas = world.Create("canvas");
        canvas.Add<Canvas>();
        canvas.Add<RectLayout>().Fill();
        var o = world.Create("button", parent: canvas);
        o.Add<RectLayout>().Place(Vector2.Zero, new Vector2(300, 300), new Vector2(160, 80), new Vector2(0.5f, 0.5f));
        o.Add<Image>();
        var button = o.Add<Button>();
        world.Input.PressKey(Key.Tab);
        world.Frame(1 / 60.0);
        world.Input.ReleaseKey(Key.Tab);
        world.Frame(1 / 60.0);
        // Proves that the focus held the button before the unload; without this, the null
        // afterwards would say nothing.
        Assert.Same(button, world.Ui.Focus.Focused);
        return new WeakReference(button);
    }
}
